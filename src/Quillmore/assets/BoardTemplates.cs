namespace Quillmore.Assets;

/// <summary>
/// An authored object template: a factory that builds the object tree with its behaviours and field
/// values. "Copying" a template calls the factory; the copy is created at the origin with no rotation.
/// </summary>
public sealed class Template
{
    readonly Func<GameRuntime, SceneObject> _build;

    public Template(string name, Func<GameRuntime, SceneObject> build)
    {
        this.name = name;
        _build = build;
    }

    public string name { get; }

    /// <summary>Builds a fresh copy at the origin, unparented.</summary>
    public SceneObject Instantiate(GameRuntime runtime) => _build(runtime);

    /// <summary>Builds a fresh copy and parents it at a local position.</summary>
    public SceneObject Instantiate(GameRuntime runtime, SceneObject? parent, Vector3 localPosition)
    {
        var o = _build(runtime);
        if (parent != null) o.SetParent(parent);
        o.localPosition = localPosition;
        return o;
    }

    public override string ToString() => $"Template({name})";
}

namespace Quillmore.Game;

/// <summary>
/// The frame of corner brackets drawn around a piece (its <c>corners</c>). It lies in its object's local x-y
/// plane, measured in tenths of a cell, like the piece's invalid markers that hang under it.
/// </summary>
public sealed class SelectionFrame : Behaviour
{
    /// <summary>Width and height of the frame in tenths of a cell.</summary>
    public Vector2 size { get; private set; } = new(12, 12);
    public Color color { get; private set; } = new(0.2f, 0.2f, 0.2f, 1);
    /// <summary>Thickness of the bracket arms in tenths of a cell.</summary>
    public float thickness = 0.9f;

    readonly List<SceneObject> _bars = new();
    Material? _material;

    protected override void Awake()
    {
        _material = new Material("Piece Corners", color);
        for (int i = 0; i < 8; i++)
        {
            var bar = Runtime.Scene.Create("Corner Bar " + i, gameObject);
            bar.AddRenderer(MeshKind.Cube, _material).unlit = true;
            _bars.Add(bar);
        }
        Layout();
    }

    /// <summary>Sets the frame's size (tenths of a cell) and lays the brackets out again.</summary>
    public void SetSize(Vector2 newSize)
    {
        size = newSize;
        Layout();
    }

    /// <summary>Tints the brackets.</summary>
    public void SetColor(Color c)
    {
        color = c;
        _material?.SetColor("_Color", c);
    }

    void Layout()
    {
        if (_bars.Count < 8) return;
        float w = size.X, h = size.Y, t = thickness;
        float arm = MathF.Max(t * 2, MathF.Min(w, h) * 0.3f);
        int n = 0;
        foreach (int sx in new[] { -1, 1 })
            foreach (int sy in new[] { -1, 1 })
            {
                var across = _bars[n++];
                across.localPosition = new Vector3(sx * (w * 0.5f - arm * 0.5f), sy * (h * 0.5f - t * 0.5f), 0);
                across.localScale = new Vector3(arm, t, 0.4f);
                var along = _bars[n++];
                along.localPosition = new Vector3(sx * (w * 0.5f - t * 0.5f), sy * (h * 0.5f - arm * 0.5f), 0);
                along.localScale = new Vector3(t, arm, 0.4f);
            }
    }
}

namespace Quillmore.Game;

/// <summary>
/// The top decal of the cabinet: a plaque beyond the top wall. Until the authored decal pictures and
/// level names come, it shows the level's name ("1 - 3") in a caption that follows the plaque on screen.
/// </summary>
public class DecalManager : Behaviour
{
    /// <summary>Picture renderer of the decal.</summary>
    public Renderer? sprite;
    /// <summary>The place of the caption on the plaque.</summary>
    public SceneObject? text;
    public string caption = "";
    /// <summary>The caption as drawn on the screen's canvas.</summary>
    public UIText? label;
    UICanvas? _canvas;
    Camera? _camera;

    public virtual void PlaceDecal(World world, int levelNum)
    {
        caption = world.worldNum == 11 ? "!?!" : (world.worldNum + 1) + " - " + (levelNum + 1);
        if (text != null) text.name = caption;
        if (sprite != null && world.decal_Top != null)
        {
            sprite.material.SetTexture("_MainTex", world.decal_Top);
            sprite.material.SetVector("_MainTex_ST", new Vector4(1, 1, 0, 0));
        }
        // The decal hangs turned half round; put it just beyond the top wall of this board.
        var builder = FindObjectOfType<PinballBuilder>();
        if (builder != null)
        {
            float z = -(builder.gridSize.Y + 0.35f);
            if (sprite != null) sprite.gameObject.localPosition = new Vector3(0, sprite.gameObject.localPosition.Y, z);
            if (text != null) text.localPosition = new Vector3(0, text.localPosition.Y, z);
        }
        var manager = FindObjectOfType<PinballManager>();
        _canvas = manager?.canvas;
        _camera = manager?.camera;
        if (_canvas == null) return;
        label ??= _canvas.Add(new UIText("Decal Caption", "", 30)
        {
            anchorMin = Vector2.Zero, anchorMax = Vector2.Zero, sizeDelta = new Vector2(300, 40),
            color = new Color(1, 1, 1, 0.9f), bold = true,
        });
        label.text = caption;
        Follow();
    }

    protected internal override void Update() => Follow();

    void Follow()
    {
        if (label == null || _canvas == null || _camera == null || text == null) return;
        var p = _camera.WorldToScreenPoint(text.position);
        label.anchoredPosition = _canvas.ScreenToCanvas(new Vector2(p.X, p.Y));
    }

    protected override void OnDestroy() => label?.RemoveFromParent();
}

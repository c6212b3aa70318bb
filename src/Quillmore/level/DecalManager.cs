namespace Quillmore.Game;

/// <summary>
/// The top decal of the cabinet, a plaque beyond the top wall: the world's top picture, or in the second
/// world (number 1) the level's name instead, in a caption that follows the plaque on screen.
/// </summary>
public class DecalManager : Behaviour
{
    /// <summary>Picture renderer of the decal.</summary>
    public Renderer? sprite;
    /// <summary>The place of the caption on the plaque.</summary>
    public SceneObject? text;
    /// <summary>The caption's text; kept as it is for a level without a name.</summary>
    public string caption = "";
    /// <summary>The caption as drawn on the screen's canvas (world 1 only).</summary>
    public UIText? label;
    public MenuText strings = MenuText.English;
    /// <summary>Half the plaque's width in world units.</summary>
    public float PlaqueHalfWidth = 1.1f;
    UICanvas? _canvas;
    Camera? _camera;

    /// <summary>The name world 1 gives its level, or null when the level has none.</summary>
    public static string? LevelName(MenuText strings, int levelNum) =>
        levelNum >= 0 && levelNum <= 8 && strings.Has("levelName1_" + levelNum) ? strings["levelName1_" + levelNum] : null;

    public virtual void PlaceDecal(World world, int levelNum, LevelManager? levelManager = null)
    {
        bool named = world.worldNum == 1;
        if (sprite != null)
        {
            sprite.enabled = !named;
            if (!named && world.decal_Top != null)
            {
                sprite.material.SetTexture("_MainTex", world.decal_Top);
                sprite.material.SetVector("_MainTex_ST", new Vector4(1, 1, 0, 0));
            }
        }
        if (named && LevelName(strings, levelNum) is { } name) caption = name;
        if (text != null) text.name = caption;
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
            id = "decal",
            anchorMin = Vector2.Zero, anchorMax = Vector2.Zero, sizeDelta = new Vector2(420, 44),
            color = world.UIIconColor, bold = true,
        });
        label.text = caption;
        label.SetActive(named);
        Follow();
    }

    protected internal override void Update() => Follow();

    void Follow()
    {
        if (label == null || _canvas == null || _camera == null || text == null) return;
        var p = _camera.WorldToScreenPoint(text.position);
        label.anchoredPosition = _canvas.ScreenToCanvas(new Vector2(p.X, p.Y));
        // The caption keeps to the plaque's width on screen (a long name is drawn smaller rather than
        // running under the screen's buttons in a narrow window).
        var left = _camera.WorldToScreenPoint(text.position - text.right * PlaqueHalfWidth);
        var right = _camera.WorldToScreenPoint(text.position + text.right * PlaqueHalfWidth);
        float width = MathF.Abs(right.X - left.X) / MathF.Max(_canvas.scaleFactor, 1e-4f);
        if (width > 1) label.sizeDelta = new Vector2(width * 1.6f, label.sizeDelta.Y);
    }

    protected override void OnDestroy() => label?.RemoveFromParent();
}

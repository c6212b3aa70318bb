namespace Quillmore.Game;

/// <summary>
/// The short line that tells the player why a run was lost, in their language, at the cell where it happened,
/// with a ring round that cell; for a shut goal the unlit toggles pulse. It takes no pointer events (the undo
/// and every button stay reachable through it) and fades as soon as the player does anything: a key, a
/// button, a click, or the board leaving its lost-run state (an undo, a restart).
/// </summary>
public class RunCauseLine : Behaviour
{
    /// <summary>Text size in canvas units (the canvas is 1080 units high).</summary>
    public const float FontSize = 44f;
    /// <summary>How long the fade takes.</summary>
    public const float FadeSeconds = 0.3f;
    /// <summary>Space kept between the line and the screen's edges, in canvas units.</summary>
    const float Margin = 24f;

    public RunCause? cause;
    public UIElement? panel;
    public UIText? text;
    public UIImage? ring;
    public Camera? camera;
    public UICanvas? canvas;
    public PinballManager? pinballManager;
    /// <summary>Set once the fade has begun.</summary>
    public bool fading;

    readonly HashSet<Key> _keys = new();
    readonly HashSet<GamepadButton> _pads = new();
    readonly bool[] _mouse = new bool[3];
    float _time;

    /// <summary>
    /// Shows the line for <paramref name="cause"/> on <paramref name="pm"/>'s game screen, or nothing when the screen
    /// has no canvas or the cause no cell.
    /// </summary>
    public static RunCauseLine? Show(PinballManager pm, RunCause cause)
    {
        var canvas = pm.canvas;
        var cell = cause.at ?? pm.goalBlock ?? pm.startingBlock;
        if (canvas == null || pm.camera == null || cell == null || !cell.IsAttached) return null;
        var rt = pm.Runtime;
        var world = pm.GetCurrentWorld();
        string line = MenuText.For(rt)[cause.MessageKey];

        var panel = new UIElement("Run Cause") { id = "cause:line", anchorMin = Vector2.Zero, anchorMax = Vector2.Zero, blocksRaycasts = false };
        var size = SizeFor(line);
        panel.sizeDelta = size;
        panel.Add(new UIImage("Run Cause Shade", world.UIShadowColor) { shape = ImageShape.RoundedRect, cornerRadius = 0.4f, anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = Vector2.Zero, anchoredPosition = new Vector2(0, 6) });
        panel.Add(new UIImage("Run Cause Back", world.UIBackgroundColor) { shape = ImageShape.RoundedRect, cornerRadius = 0.4f, anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = Vector2.Zero });
        var text = panel.Add(new UIText("Run Cause Text", line, FontSize)
        {
            id = "cause:text", color = world.UIIconColor, bold = true, wrap = true,
            anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = new Vector2(-32, 0),
        });
        var ring = new UIImage("Run Cause Ring", world.UIIconColor) { id = "cause:ring", shape = ImageShape.Circle, outline = 8f, anchorMin = Vector2.Zero, anchorMax = Vector2.Zero, blocksRaycasts = false };
        pm.FindObjectOfType<LanguageManager>()?.Follow(text);
        canvas.Add(ring);
        canvas.Add(panel);

        var anchor = pm.Scene.Create("Run Cause", cell.gameObject, Vector3.Zero);
        var shown = anchor.AddComponent(new RunCauseLine { cause = cause, panel = panel, text = text, ring = ring, camera = pm.camera, canvas = canvas, pinballManager = pm });
        shown.Remember();
        shown.Place();
        // A shut goal: the toggles still unlit pulse while the line shows.
        foreach (var c in cause.unlit)
            foreach (var it in c.interactablesList)
                if (it is GoalToggleInteractable toggle && !toggle.isLit)
                    toggle.StartRoutine(toggle.PulseWhileUnlit(() => shown.IsAttached && !shown.gameObject.IsDestroyed && !shown.fading));
        return shown;
    }

    /// <summary>The panel's size for a line: its width from the text's length, wrapped to two rows past a third of the canvas.</summary>
    public static Vector2 SizeFor(string line)
    {
        float width = 0;
        foreach (var r in line.EnumerateRunes()) width += r.Value >= 0x2E80 ? FontSize : FontSize * 0.56f;
        width += 64;
        const float maxWidth = 980f;
        int rows = width > maxWidth ? 2 : 1;
        return new Vector2(MathF.Min(width, maxWidth), 30 + rows * FontSize * 1.25f);
    }

    protected internal override void Update()
    {
        _time += Time.deltaTime;
        if (!fading && (PlayerActed() || pinballManager == null || pinballManager.boardState != BoardState.ballComplete)) FadeOut();
        Remember();
        Place();
    }

    /// <summary>Starts the fade; the line and its ring go when it has ended.</summary>
    public void FadeOut()
    {
        if (fading) return;
        fading = true;
        if (!IsAttached || gameObject.IsDestroyed) { Remove(); return; }
        StartRoutine(Fade());
    }

    IEnumerator Fade()
    {
        float t = 0;
        while (t < FadeSeconds)
        {
            t += Time.deltaTime;
            float a = Math.Clamp(1f - t / FadeSeconds, 0f, 1f);
            if (panel != null) panel.alpha = a;
            if (ring != null) ring.alpha = a;
            yield return null;
        }
        if (pinballManager != null && ReferenceEquals(pinballManager.runCauseLine, this)) pinballManager.runCauseLine = null;
        gameObject.Destroy();
    }

    /// <summary>A key, a gamepad button or a mouse button went down since the last frame.</summary>
    bool PlayerActed()
    {
        var d = Runtime.Input.Devices;
        foreach (var k in d.keys) if (!_keys.Contains(k)) return true;
        foreach (var b in d.gamepadButtons) if (!_pads.Contains(b)) return true;
        for (int i = 0; i < _mouse.Length; i++) if (d.mouseButtons[i] && !_mouse[i]) return true;
        return false;
    }

    void Remember()
    {
        var d = Runtime.Input.Devices;
        _keys.Clear();
        _keys.UnionWith(d.keys);
        _pads.Clear();
        _pads.UnionWith(d.gamepadButtons);
        Array.Copy(d.mouseButtons, _mouse, _mouse.Length);
    }

    /// <summary>Puts the ring on the cell and the line just above it, kept inside the screen.</summary>
    void Place()
    {
        if (panel == null || camera == null || canvas == null || !IsAttached) return;
        var cell = gameObject.position;
        var centre = canvas.ScreenToCanvas(Flat(camera.WorldToScreenPoint(cell)));
        var edge = canvas.ScreenToCanvas(Flat(camera.WorldToScreenPoint(cell + new Vector3(0.5f, 0, 0))));
        float cellHalf = MathF.Max(MathF.Abs(edge.X - centre.X), 20f);
        if (ring != null)
        {
            float pulse = fading ? 1f : 1f + 0.08f * MathF.Sin(_time * MathF.PI * 3f);
            ring.sizeDelta = new Vector2(cellHalf * 2.3f, cellHalf * 2.3f);
            ring.localScale = new Vector2(pulse, pulse);
            ring.anchoredPosition = centre;
        }
        var size = panel.sizeDelta;
        float w = canvas.canvasWidth, h = canvas.canvasHeight;
        // Above the cell; below it where the top of the screen is too near.
        float y = centre.Y - cellHalf * 1.3f - size.Y / 2f;
        if (y - size.Y / 2f < Margin) y = centre.Y + cellHalf * 1.3f + size.Y / 2f;
        float x = Math.Clamp(centre.X, Margin + size.X / 2f, MathF.Max(Margin + size.X / 2f, w - Margin - size.X / 2f));
        y = Math.Clamp(y, Margin + size.Y / 2f, MathF.Max(Margin + size.Y / 2f, h - Margin - size.Y / 2f));
        panel.anchoredPosition = new Vector2(x, y);
    }

    static Vector2 Flat(Vector3 p) => new(p.X, p.Y);

    void Remove()
    {
        panel?.RemoveFromParent();
        ring?.RemoveFromParent();
    }

    protected override void OnDestroy()
    {
        Remove();
        if (pinballManager != null && ReferenceEquals(pinballManager.runCauseLine, this)) pinballManager.runCauseLine = null;
    }
}

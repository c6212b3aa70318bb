namespace Quillmore.Game;

/// <summary>
/// The short line that tells the player why a run was lost, in their language, at the cell where it happened,
/// with a ring round that cell; for a shut goal the unlit toggles pulse. It takes no pointer events (the undo
/// and every button stay reachable through it) and fades as soon as the player does anything: a key, a
/// button, a click, or the board leaving its lost-run state (an undo, a restart).
/// </summary>
public class RunCauseLine : BoardCaption
{
    /// <summary>How long the fade takes.</summary>
    public const float FadeSeconds = 0.3f;

    public RunCause? cause;
    public UIImage? ring;
    /// <summary>Set once the fade has begun.</summary>
    public bool fading;

    readonly HashSet<Key> _keys = new();
    readonly HashSet<GamepadButton> _pads = new();
    readonly bool[] _mouse = new bool[3];
    float _time;
    Vector4? _placedFor;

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
        string line = MenuText.For(rt)[cause.LineKey(world)];

        var (panel, text) = BuildPanel(world, "Run Cause", "cause", line, FontSize);
        var ring = new UIImage("Run Cause Ring", world.UIIconColor) { id = "cause:ring", shape = ImageShape.Circle, outline = 8f, anchorMin = Vector2.Zero, anchorMax = Vector2.Zero, blocksRaycasts = false };
        pm.FindObjectOfType<LanguageManager>()?.Follow(text);
        canvas.Add(ring);
        canvas.Add(panel);

        var anchor = pm.Scene.Create("Run Cause", cell.gameObject, Vector3.Zero);
        var shown = anchor.AddComponent(new RunCauseLine { cause = cause, panel = panel, text = text, ring = ring, camera = pm.camera, canvas = canvas, pinballManager = pm });
        shown.Remember();
        shown.Place();
        // A shut goal: the toggles still unlit pulse while the line shows, those on the board and those of the
        // pieces still in the tray (each keeps the goal shut until it is placed where a ball lights it).
        var unlit = new List<GoalToggleInteractable>();
        foreach (var c in cause.unlit)
            foreach (var it in c.interactablesList)
                if (it is GoalToggleInteractable toggle && !toggle.isLit) unlit.Add(toggle);
        if (cause.kind == RunCauseKind.goalClosed && pm.pinballBuilder?.trayManager is { } tray)
            foreach (var piece in tray.pieceList)
                if (!piece.onBoard)
                    foreach (var it in piece.currentInteractablesList)
                        if (it is GoalToggleInteractable { isLit: false } toggle && !unlit.Contains(toggle)) unlit.Add(toggle);
        foreach (var toggle in unlit)
            toggle.StartRoutine(toggle.PulseWhileUnlit(() => shown.IsAttached && !shown.gameObject.IsDestroyed && !shown.fading));
        return shown;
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

    /// <summary>Puts the ring on the cell and the line beside it, kept inside the screen.</summary>
    void Place()
    {
        if (panel == null || camera == null || canvas == null || !IsAttached) return;
        var (centre, cellHalf) = CellOnCanvas(gameObject.position);
        if (ring != null)
        {
            float pulse = fading ? 1f : 1f + 0.08f * MathF.Sin(_time * MathF.PI * 3f);
            ring.sizeDelta = new Vector2(cellHalf * 2.3f, cellHalf * 2.3f);
            ring.localScale = new Vector2(pulse, pulse);
            ring.anchoredPosition = centre;
        }
        // The place is chosen again only when the cell moves on screen or the screen changes size (a level
        // sliding in, a resized window): the balls are at rest once a run has ended.
        var key = new Vector4(centre.X, centre.Y, canvas.canvasWidth, canvas.canvasHeight);
        if (_placedFor is { } last && Vector4.DistanceSquared(last, key) < 0.25f) return;
        _placedFor = key;
        // Beside the cause's cell the goal and the goal toggles still unlit stay in sight too.
        var kept = new List<Block?> { pinballManager?.goalBlock };
        if (cause != null) kept.AddRange(cause.unlit);
        panel.anchoredPosition = ChoosePlace(centre, cellHalf, kept);
    }

    protected override bool IsOwn(UIElement e) => ReferenceEquals(e, panel) || ReferenceEquals(e, ring);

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

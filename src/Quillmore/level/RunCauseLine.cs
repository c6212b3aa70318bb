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
    public const float FontSize = 38f;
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
        string line = MenuText.For(rt)[RunCause.LineKeyOf(cause.kind, world)];

        var panel = new UIElement("Run Cause") { id = "cause:line", anchorMin = Vector2.Zero, anchorMax = Vector2.Zero, blocksRaycasts = false };
        var size = SizeFor(line);
        panel.sizeDelta = size;
        panel.Add(new UIImage("Run Cause Shade", world.UIShadowColor) { shape = ImageShape.RoundedRect, cornerRadius = 0.4f, anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = Vector2.Zero, anchoredPosition = new Vector2(0, 6) });
        panel.Add(new UIImage("Run Cause Back", world.UIBackgroundColor) { shape = ImageShape.RoundedRect, cornerRadius = 0.4f, anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = Vector2.Zero });
        int rows = RowsFor(line);
        var text = panel.Add(new UIText("Run Cause Text", line, FontSize)
        {
            id = "cause:text", color = world.UIIconColor, bold = true, wrap = rows > 1,
            anchorMin = new Vector2(0, 0.5f), anchorMax = new Vector2(1, 0.5f), sizeDelta = new Vector2(-32, rows * FontSize * 1.25f),
        });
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

    /// <summary>The widest the panel grows, in canvas units (the narrowest canvas, 4:3, is 1440 wide).</summary>
    public const float MaxWidth = 1200f;

    /// <summary>Rows the line takes: past <see cref="MaxWidth"/> a line with spaces wraps to two; one without stays on one.</summary>
    public static int RowsFor(string line) => EstimatedWidth(line) > MaxWidth && line.Contains(' ') ? 2 : 1;

    /// <summary>The line's width as drawn, estimated from its characters (wide ones for the CJK scripts), with the panel's padding.</summary>
    public static float EstimatedWidth(string line)
    {
        float width = 0;
        foreach (var r in line.EnumerateRunes()) width += r.Value is >= 0xAC00 and <= 0xD7A3 ? FontSize * 0.8f : r.Value >= 0x2E80 ? FontSize : FontSize * 0.56f;
        return width + 64;
    }

    /// <summary>The panel's size for a line.</summary>
    public static Vector2 SizeFor(string line)
        => new(MathF.Min(EstimatedWidth(line), MaxWidth), 30 + RowsFor(line) * FontSize * 1.25f);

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
        // The place is chosen again only when the cell moves on screen or the screen changes size (a level
        // sliding in, a resized window): the balls are at rest once a run has ended.
        var key = new Vector4(centre.X, centre.Y, w, h);
        if (_placedFor is { } last && Vector4.DistanceSquared(last, key) < 0.25f) return;
        _placedFor = key;
        Vector2 Inside(float x, float y) => new(
            Math.Clamp(x, Margin + size.X / 2f, MathF.Max(Margin + size.X / 2f, w - Margin - size.X / 2f)),
            Math.Clamp(y, Margin + size.Y / 2f, MathF.Max(Margin + size.Y / 2f, h - Margin - size.Y / 2f)));
        // Off the board first, so the cells that tell the story stay in sight: beside it at the cell's height
        // (right, then left), then above or below the whole board; only then on the board, just above or below
        // the cell. Of these the first that hides the least: a ball or the cell itself worst, then a button of
        // the screen, the goal or an unlit goal toggle, the tray's pieces, and last any of the board.
        var board = BoardRect(cellHalf);
        float middle = (board.left + board.right) / 2f;
        var places = new[]
        {
            Inside(board.right + 16f + size.X / 2f, centre.Y),
            Inside(board.left - 16f - size.X / 2f, centre.Y),
            Inside(middle, board.top - 16f - size.Y / 2f),
            Inside(middle, board.bottom + 16f + size.Y / 2f),
            Inside(centre.X, centre.Y - cellHalf * 1.3f - size.Y / 2f),
            Inside(centre.X, centre.Y + cellHalf * 1.3f + size.Y / 2f),
        };
        var buttons = Buttons();
        var kept = KeptCells(cellHalf);
        var tray = TrayRects();
        var boardRect = new List<(float, float, float, float)> { (board.left - 8f, board.top - 8f, board.right - board.left + 16f, board.bottom - board.top + 16f) };
        int best = int.MaxValue;
        var chosen = places[0];
        foreach (var p in places)
        {
            int cost = (HidesABall(p, size, cellHalf, centre) ? 16 : 0) + (CoversAny(p, size, buttons) ? 8 : 0)
                + (CoversAny(p, size, kept) ? 4 : 0) + (CoversAny(p, size, tray) ? 2 : 0) + (CoversAny(p, size, boardRect) ? 1 : 0);
            if (cost >= best) continue;
            best = cost;
            chosen = p;
        }
        panel.anchoredPosition = chosen;
    }

    /// <summary>The cells the player needs to see to understand the loss besides the cause's own: the goal and the goal toggles still unlit.</summary>
    List<(float x, float y, float w, float h)> KeptCells(float cellHalf)
    {
        var list = new List<(float, float, float, float)>();
        if (camera == null || canvas == null) return list;
        var cells = new List<Block?> { pinballManager?.goalBlock };
        if (cause != null) cells.AddRange(cause.unlit);
        foreach (var c in cells)
        {
            if (c == null || !c.IsAttached) continue;
            var p = canvas.ScreenToCanvas(Flat(camera.WorldToScreenPoint(c.gameObject.position)));
            list.Add((p.X - cellHalf, p.Y - cellHalf, cellHalf * 2f, cellHalf * 2f));
        }
        return list;
    }

    /// <summary>Where the tray's pieces stand, in canvas units.</summary>
    List<(float x, float y, float w, float h)> TrayRects()
    {
        var list = new List<(float, float, float, float)>();
        if (canvas == null) return list;
        foreach (var (x, y, w, h) in TrayManager.ScreenAreas(Runtime))
        {
            var a = canvas.ScreenToCanvas(new Vector2(x, y));
            var b = canvas.ScreenToCanvas(new Vector2(x + w, y + h));
            list.Add((MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y)));
        }
        return list;
    }

    /// <summary>The board's edges in canvas units.</summary>
    (float left, float right, float top, float bottom) BoardRect(float cellHalf)
    {
        float left = float.MaxValue, right = float.MinValue, top = float.MaxValue, bottom = float.MinValue;
        var cells = pinballManager?.pinballBuilder?.blockList;
        if (cells != null && camera != null && canvas != null)
            foreach (var c in cells)
            {
                if (c == null || !c.IsAttached) continue;
                var p = canvas.ScreenToCanvas(Flat(camera.WorldToScreenPoint(c.gameObject.position)));
                left = MathF.Min(left, p.X - cellHalf);
                right = MathF.Max(right, p.X + cellHalf);
                top = MathF.Min(top, p.Y - cellHalf);
                bottom = MathF.Max(bottom, p.Y + cellHalf);
            }
        if (left == float.MaxValue) return (0, 0, 0, 0);
        return (left, right, top, bottom);
    }

    /// <summary>The rectangles of the screen's buttons and switches that are showing: the line must not hide them.</summary>
    List<(float x, float y, float w, float h)> Buttons()
    {
        var list = new List<(float, float, float, float)>();
        if (canvas == null) return list;
        var stack = new Stack<UIElement>();
        stack.Push(canvas.root);
        while (stack.Count > 0)
        {
            var e = stack.Pop();
            if (!e.activeSelf || ReferenceEquals(e, panel) || ReferenceEquals(e, ring)) continue;
            if (e is UIButton or UISlider && e.effectiveAlpha > 0.01f) list.Add(e.Rect);
            foreach (var c in e.children) stack.Push(c);
        }
        return list;
    }

    static bool CoversAny(Vector2 at, Vector2 size, List<(float x, float y, float w, float h)> rects)
    {
        foreach (var (x, y, w, h) in rects)
            if (at.X - size.X / 2f < x + w && at.X + size.X / 2f > x && at.Y - size.Y / 2f < y + h && at.Y + size.Y / 2f > y) return true;
        return false;
    }

    /// <summary>Whether the panel at <paramref name="at"/> would cover a ball still on the board, or the cell where it happened.</summary>
    bool HidesABall(Vector2 at, Vector2 size, float cellHalf, Vector2 cell)
    {
        float r = cellHalf * 0.7f;
        bool Covers(Vector2 p) => MathF.Abs(p.X - at.X) < size.X / 2f + r && MathF.Abs(p.Y - at.Y) < size.Y / 2f + r;
        if (Covers(cell)) return true;
        var balls = pinballManager?.currentBallList;
        if (balls == null || camera == null || canvas == null) return false;
        foreach (var b in balls)
        {
            if (b.IsDestroyed || b.isSunk || !b.IsAttached) continue;
            if (Covers(canvas.ScreenToCanvas(Flat(camera.WorldToScreenPoint(b.gameObject.position))))) return true;
        }
        return false;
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

namespace Quillmore.Game;

/// <summary>
/// A short line on the game screen about something that just happened at a cell of the board: a rounded panel in
/// the world's button colours, put beside the board where it hides the least of what the player needs to see. It
/// takes no pointer events. The line of a lost run and the line of a won level are two of these.
/// </summary>
public abstract class BoardCaption : Behaviour
{
    /// <summary>Text size in canvas units (the canvas is 1080 units high).</summary>
    public const float FontSize = 38f;
    /// <summary>The widest the panel grows, in canvas units (the narrowest canvas, 4:3, is 1440 wide).</summary>
    public const float MaxWidth = 1200f;
    /// <summary>Space kept between the line and the screen's edges, in canvas units.</summary>
    const float Margin = 24f;

    public UIElement? panel;
    public UIText? text;
    public Camera? camera;
    public UICanvas? canvas;
    public PinballManager? pinballManager;

    /// <summary>Rows the line takes: past <see cref="MaxWidth"/> a line with spaces wraps to two; one without stays on one.</summary>
    public static int RowsFor(string line, float fontSize = FontSize) => EstimatedWidth(line, fontSize) > MaxWidth && line.Contains(' ') ? 2 : 1;

    /// <summary>The line's width as drawn, estimated from its characters (wide ones for the CJK scripts), with the panel's padding.</summary>
    public static float EstimatedWidth(string line, float fontSize = FontSize)
    {
        float width = 0;
        foreach (var r in line.EnumerateRunes()) width += r.Value is >= 0xAC00 and <= 0xD7A3 ? fontSize * 0.8f : r.Value >= 0x2E80 ? fontSize : fontSize * 0.56f;
        return width + 64;
    }

    /// <summary>The panel's size for a line.</summary>
    public static Vector2 SizeFor(string line, float fontSize = FontSize)
        => new(MathF.Min(EstimatedWidth(line, fontSize), MaxWidth), 30 + RowsFor(line, fontSize) * fontSize * 1.25f);

    /// <summary>The panel of a line in the world's colours: a shade under a rounded back, the text in bold on it.</summary>
    protected static (UIElement panel, UIText text) BuildPanel(World world, string name, string id, string line, float fontSize)
    {
        var panel = new UIElement(name) { id = id + ":line", anchorMin = Vector2.Zero, anchorMax = Vector2.Zero, blocksRaycasts = false };
        panel.sizeDelta = SizeFor(line, fontSize);
        panel.Add(new UIImage(name + " Shade", world.UIShadowColor) { shape = ImageShape.RoundedRect, cornerRadius = 0.4f, anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = Vector2.Zero, anchoredPosition = new Vector2(0, 6) });
        panel.Add(new UIImage(name + " Back", world.UIBackgroundColor) { shape = ImageShape.RoundedRect, cornerRadius = 0.4f, anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = Vector2.Zero });
        int rows = RowsFor(line, fontSize);
        var text = panel.Add(new UIText(name + " Text", line, fontSize)
        {
            id = id + ":text", color = world.UIIconColor, bold = true, wrap = rows > 1,
            anchorMin = new Vector2(0, 0.5f), anchorMax = new Vector2(1, 0.5f), sizeDelta = new Vector2(-32, rows * fontSize * 1.25f),
        });
        return (panel, text);
    }

    /// <summary>A cell's centre on the canvas and half its width there (at least 20 units).</summary>
    protected (Vector2 centre, float cellHalf) CellOnCanvas(Vector3 cell)
    {
        var centre = canvas!.ScreenToCanvas(Flat(camera!.WorldToScreenPoint(cell)));
        var edge = canvas.ScreenToCanvas(Flat(camera.WorldToScreenPoint(cell + new Vector3(0.5f, 0, 0))));
        return (centre, MathF.Max(MathF.Abs(edge.X - centre.X), 20f));
    }

    /// <summary>Elements of this caption besides its panel (a ring round the cell): they are not buttons it must keep clear of.</summary>
    protected virtual bool IsOwn(UIElement e) => ReferenceEquals(e, panel);

    /// <summary>
    /// Where the panel goes for the cell at <paramref name="centre"/>, kept inside the screen. Off the board first, so
    /// the cells that tell the story stay in sight: beside it at the cell's height (right, then left), then above or
    /// below the whole board; only then on the board, just above or below the cell. Of these the first that hides
    /// the least: a ball or the cell itself worst, then a button of the screen, the cells in <paramref name="kept"/>,
    /// the tray's pieces, and last any of the board.
    /// </summary>
    protected Vector2 ChoosePlace(Vector2 centre, float cellHalf, IEnumerable<Block?> kept)
    {
        var size = panel!.sizeDelta;
        float w = canvas!.canvasWidth, h = canvas.canvasHeight;
        Vector2 Inside(float x, float y) => new(
            Math.Clamp(x, Margin + size.X / 2f, MathF.Max(Margin + size.X / 2f, w - Margin - size.X / 2f)),
            Math.Clamp(y, Margin + size.Y / 2f, MathF.Max(Margin + size.Y / 2f, h - Margin - size.Y / 2f)));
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
        var keptRects = CellRects(kept, cellHalf);
        var tray = TrayRects();
        var boardRect = new List<(float, float, float, float)> { (board.left - 8f, board.top - 8f, board.right - board.left + 16f, board.bottom - board.top + 16f) };
        int best = int.MaxValue;
        var chosen = places[0];
        foreach (var p in places)
        {
            int cost = (HidesABall(p, size, cellHalf, centre) ? 16 : 0) + (CoversAny(p, size, buttons) ? 8 : 0)
                + (CoversAny(p, size, keptRects) ? 4 : 0) + (CoversAny(p, size, tray) ? 2 : 0) + (CoversAny(p, size, boardRect) ? 1 : 0);
            if (cost >= best) continue;
            best = cost;
            chosen = p;
        }
        return chosen;
    }

    List<(float x, float y, float w, float h)> CellRects(IEnumerable<Block?> cells, float cellHalf)
    {
        var list = new List<(float, float, float, float)>();
        if (camera == null || canvas == null) return list;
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
            if (!e.activeSelf || IsOwn(e)) continue;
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

    protected static Vector2 Flat(Vector3 p) => new(p.X, p.Y);
}

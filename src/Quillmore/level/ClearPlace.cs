namespace Quillmore.Game;

/// <summary>A rectangle on the game screen's canvas, in canvas units (x, y of the top-left corner; y grows downwards).</summary>
public readonly record struct CanvasArea(float x, float y, float w, float h)
{
    public float Right => x + w;
    public float Bottom => y + h;
    public Vector2 Centre => new(x + w / 2f, y + h / 2f);
    public Vector2 Size => new(w, h);

    public static CanvasArea Around(Vector2 centre, Vector2 size) => new(centre.X - size.X / 2f, centre.Y - size.Y / 2f, size.X, size.Y);

    public static CanvasArea Of((float x, float y, float w, float h) r) => new(r.x, r.y, r.w, r.h);

    public bool Overlaps(CanvasArea o) => x < o.Right && o.x < Right && y < o.Bottom && o.y < Bottom;

    public CanvasArea Grown(float by) => new(x - by, y - by, w + 2f * by, h + 2f * by);
}

/// <summary>
/// What an overlay of the game screen (a tutorial banner or hand, the first-meeting card, a lost run's line) keeps
/// clear of, measured once in canvas units: the board, each cell that holds an object, the buttons and switches
/// showing with the key captions under them, and the tray's pieces. An overlay offers its candidate places and
/// takes the one that hides the least; each overlay weighs what it hides in its own way.
/// </summary>
public sealed class ClearPlace
{
    /// <summary>Space kept between an overlay and the screen's edges.</summary>
    public const float Margin = 24f;

    public CanvasArea board;
    public bool hasBoard;
    /// <summary>Half a cell's width on the screen, in canvas units.</summary>
    public float cellHalf = 20f;
    public float width, height;
    /// <summary>The cells holding a board object (a placed piece's too), and the plunger.</summary>
    public readonly List<CanvasArea> objects = new();
    public readonly List<CanvasArea> buttons = new();
    /// <summary>The other overlays that teach: the tutorial aids and the first-meeting card.</summary>
    public readonly List<CanvasArea> overlays = new();
    public readonly List<CanvasArea> tray = new();

    /// <summary>Measures the screen of <paramref name="pm"/>; the elements in <paramref name="own"/> (the overlay's own) are left out.</summary>
    public static ClearPlace Measure(PinballManager pm, UICanvas canvas, Camera camera, params UIElement?[] own)
    {
        var place = new ClearPlace { width = canvas.canvasWidth, height = canvas.canvasHeight };
        var cells = pm.pinballBuilder?.blockList;
        if (cells != null)
        {
            float left = float.MaxValue, right = float.MinValue, top = float.MaxValue, bottom = float.MinValue;
            bool first = true;
            foreach (var c in cells)
            {
                if (c == null || c.IsDestroyed || !c.IsAttached) continue;
                var centre = CanvasPoint(camera, canvas, c.gameObject.position);
                if (first)
                {
                    var edge = CanvasPoint(camera, canvas, c.gameObject.position + new Vector3(0.5f, 0, 0));
                    place.cellHalf = MathF.Max(MathF.Abs(edge.X - centre.X), 4f);
                    first = false;
                }
                float h = place.cellHalf;
                left = MathF.Min(left, centre.X - h);
                right = MathF.Max(right, centre.X + h);
                top = MathF.Min(top, centre.Y - h);
                bottom = MathF.Max(bottom, centre.Y + h);
                if (c.interactablesList.Count > 0) place.objects.Add(CanvasArea.Around(centre, new Vector2(2 * h, 2 * h)));
            }
            if (!first)
            {
                // The cabinet's walls stand round the cells, and its top plaque above them: they are the board too.
                float wall = place.cellHalf * 0.7f;
                place.board = new CanvasArea(left - wall, top - wall * 3f, right - left + 2 * wall, bottom - top + wall * 4f);
                place.hasBoard = true;
            }
        }
        // The plunger is a thing the player handles: its rod and its knob count as an object.
        if (pm.plunger is { } plunger && !plunger.IsDestroyed)
            place.objects.Add(AreaOf(camera, canvas, plunger.gameObject.position + new Vector3(0, 0.25f, -1.95f), new Vector3(0.3f, 0.2f, 0.8f)));
        foreach (var (x, y, w, h) in TrayManager.ScreenAreas(pm.Runtime))
        {
            var a = canvas.ScreenToCanvas(new Vector2(x, y));
            var b = canvas.ScreenToCanvas(new Vector2(x + w, y + h));
            place.tray.Add(new CanvasArea(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y)));
        }
        // The controls, with the texts that go with them: the labels beside a switch, and the texts standing on the
        // screen itself (the level label, the key captions under the buttons and beside the plunger).
        var stack = new Stack<UIElement>();
        stack.Push(canvas.root);
        while (stack.Count > 0)
        {
            var e = stack.Pop();
            if (!e.activeSelf || Array.IndexOf(own, e) >= 0) continue;
            bool holdsControl = false;
            foreach (var c in e.children) if (c.activeSelf && IsControl(c)) holdsControl = true;
            foreach (var c in e.children)
            {
                if (!c.activeSelf || Array.IndexOf(own, c) >= 0 || !Shown(c)) continue;
                if (e == canvas.root && c.id is { } id && (id.StartsWith("tutorial:", StringComparison.Ordinal) || id == "firstMeeting")) place.overlays.Add(CanvasArea.Of(c.Rect));
                else if (IsControl(c)) place.buttons.Add(CanvasArea.Of(c.Rect));
                // A switch's labels where their words are; the captions and labels on the screen itself whole.
                else if (c is UIText text && text.text.Length > 0 && e == canvas.root) place.buttons.Add(CanvasArea.Of(c.Rect));
                else if (c is UIText label && label.text.Length > 0 && holdsControl) place.buttons.Add(TextArea(label));
            }
            foreach (var c in e.children) stack.Push(c);
        }
        return place;
    }

    static bool IsControl(UIElement e) => e is UIButton or UISlider;

    /// <summary>
    /// Where a line of text is drawn inside its rectangle, estimated from its characters (wide ones for the CJK
    /// scripts) and its alignment: a label's rectangle is often far wider than its word.
    /// </summary>
    public static CanvasArea TextArea(UIText t)
    {
        var r = CanvasArea.Of(t.Rect);
        if (t.wrap) return r;
        float size = t.fontSize * t.lossyScale.Y, width = 0;
        foreach (var rune in t.text.EnumerateRunes()) width += rune.Value >= 0x2E80 ? size : size * 0.6f;
        width = MathF.Min(width + size * 0.3f, r.w);
        float height = MathF.Min(size * 1.3f, r.h);
        float x = t.alignment switch
        {
            TextAlign.Left => r.x,
            TextAlign.Right => r.Right - width,
            _ => r.Centre.X - width / 2f,
        };
        return new CanvasArea(x, r.Centre.Y - height / 2f, width, height);
    }

    static bool Shown(UIElement e) => e.effectiveAlpha > 0.01f && e.lossyScale.X > 0.01f && e.activeInHierarchy;

    /// <summary>Where a point of the board is seen, in canvas units.</summary>
    public static Vector2 CanvasPoint(Camera camera, UICanvas canvas, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return canvas.ScreenToCanvas(new Vector2(p.X, p.Y));
    }

    /// <summary>The area a box of the board's space (centre and half sizes along the world's axes) takes on the screen.</summary>
    public static CanvasArea AreaOf(Camera camera, UICanvas canvas, Vector3 centre, Vector3 half)
    {
        float x0 = float.MaxValue, x1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = centre + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            var p = CanvasPoint(camera, canvas, corner);
            x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X);
            y0 = MathF.Min(y0, p.Y); y1 = MathF.Max(y1, p.Y);
        }
        return new CanvasArea(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The centre <paramref name="centre"/> moved as little as needed for an area of <paramref name="size"/> to lie inside the screen.</summary>
    public Vector2 Inside(Vector2 centre, Vector2 size, float margin = Margin) => new(
        Math.Clamp(centre.X, margin + size.X / 2f, MathF.Max(margin + size.X / 2f, width - margin - size.X / 2f)),
        Math.Clamp(centre.Y, margin + size.Y / 2f, MathF.Max(margin + size.Y / 2f, height - margin - size.Y / 2f)));

    /// <summary>Whether the area lies wholly on the screen, the margin kept.</summary>
    public bool OnScreen(CanvasArea a, float margin = 0f) => a.x >= margin - 0.5f && a.y >= margin - 0.5f && a.Right <= width - margin + 0.5f && a.Bottom <= height - margin + 0.5f;

    public static bool CoversAny(CanvasArea a, List<CanvasArea> areas)
    {
        foreach (var o in areas) if (a.Overlaps(o)) return true;
        return false;
    }

    /// <summary>The index of the candidate with the lowest cost; the first of equal ones.</summary>
    public static int Cheapest<T>(IReadOnlyList<T> candidates, Func<T, float> cost)
    {
        int best = 0;
        float least = float.MaxValue;
        for (int i = 0; i < candidates.Count; i++)
        {
            float c = cost(candidates[i]);
            if (c < least) { least = c; best = i; }
        }
        return best;
    }
}

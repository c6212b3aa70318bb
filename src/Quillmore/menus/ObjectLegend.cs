namespace Quillmore.Game;

/// <summary>
/// The info panel's legend of the board objects met so far: the panel's frame is shared between its
/// scrolling text (left) and the legend (right), one row per kind the save records as met, each with its
/// picture and line. It is built again whenever the panel opens, so a kind met in the game is listed the
/// next time the player looks, and when the language changes. Only the first rows fit the frame: the rest are
/// reached with the wheel or a drag, and a bar at the legend's right, as beside the text, shows there is more.
/// </summary>
public sealed class ObjectLegend : Behaviour
{
    public UIElement? panel;
    public UIScrollView? view;
    /// <summary>The wheel and the bar of the legend's view.</summary>
    public ReadingScroll? reading;
    public Color ink = Color.white;
    /// <summary>The kinds listed now.</summary>
    public List<GuideKind> listed = new();

    /// <summary>Share of the frame's width the info text keeps; the legend takes the rest.</summary>
    public const float TextShare = 0.56f;

    bool _wasOpen;
    int _language = -1;
    int _signature = -1;

    /// <summary>Splits <paramref name="frame"/> between the info text's view and a new legend view, and makes the legend.</summary>
    public static ObjectLegend Build(GameRuntime rt, UIElement panel, UIElement frame, UIScrollView textView, Color ink)
    {
        textView.anchorMin = Vector2.Zero;
        textView.anchorMax = new Vector2(TextShare, 1);
        textView.sizeDelta = new Vector2(-60, -60);
        var view = frame.Add(new UIScrollView("Legend View")
        {
            id = "legend", horizontal = false, anchorMin = new Vector2(TextShare, 0), anchorMax = Vector2.One, sizeDelta = new Vector2(-50, -60),
        });
        view.content.anchorMax = new Vector2(1, 0);
        var reading = ReadingScroll.Build(rt, view, null, ink);
        return rt.Scene.Create("Object Legend").AddComponent(new ObjectLegend { panel = panel, view = view, ink = ink, reading = reading });
    }

    protected internal override void Update()
    {
        if (panel == null || view == null) return;
        bool open = panel.activeInHierarchy;
        int language = Runtime.Save.Load("Language", 0);
        int signature = 0;
        foreach (var k in ObjectGuide.All) if (ObjectGuide.Met(Runtime.Save, k)) signature |= 1 << (int)k;
        if (open && (!_wasOpen || language != _language || signature != _signature)) Refresh();
        _wasOpen = open;
        _language = language;
        _signature = signature;
    }

    /// <summary>Lays the legend out again from the save.</summary>
    public void Refresh()
    {
        if (view == null) return;
        var content = view.content;
        foreach (var c in content.children.ToList()) c.RemoveFromParent();
        var text = MenuText.For(Runtime);
        var languages = FindObjectOfType<LanguageManager>();
        var (_, _, width, _) = view.Rect;
        width = MathF.Max(width, 300);
        var title = content.Add(new UIText("Legend Title", text["legendTitle"], 40)
        {
            id = "legend:title", color = ink, alignment = TextAlign.Left,
            anchorMin = Vector2.Zero, anchorMax = Vector2.Zero, pivot = Vector2.Zero, sizeDelta = new Vector2(width, 50),
        });
        languages?.Follow(title);
        listed = ObjectGuide.MetKinds(Runtime.Save);
        float height = 70;
        if (listed.Count == 0)
        {
            var empty = content.Add(new UIText("Legend Empty", text["legendEmpty"], GuideRows.LineSize)
            {
                id = "legend:empty", wrap = true, color = ink.WithAlpha(0.85f), alignment = TextAlign.Left,
                anchorMin = Vector2.Zero, anchorMax = Vector2.Zero, pivot = Vector2.Zero, anchoredPosition = new Vector2(0, height), sizeDelta = new Vector2(width, 200),
            });
            languages?.Follow(empty);
            height += 200;
        }
        // The last row needs no gap under it: the view scrolls only as far as there is something to show.
        else height += GuideRows.Add(content, listed, text, ink, width, height, languages, "legend") - GuideRows.Gap;
        content.sizeDelta = new Vector2(0, height);
        view.value = 0;
        view.Layout();
    }
}

namespace Quillmore.Game;

/// <summary>
/// The first screen: asks for 61 frames a second, puts the window back in the display mode and size the
/// player chose (the first launch takes the whole display in full screen and stores that), shows the
/// maker's mark fading into the game's logo, then opens the level select with no world to return to.
/// </summary>
public class StartUpManager : Behaviour
{
    public const string ScreenName = "StartUp";
    public const int FrameRate = 61;
    /// <summary>Seconds from the start of the logo sequence to the level select.</summary>
    public const float SequenceSeconds = 5.2f;

    public UIElement? logoCanvasGroup;
    public UIElement? quillmoreLogo;
    Tween? _fade;

    protected override void Start()
    {
        Time.targetFrameRate = FrameRate;
        RestoreDisplayMode(Runtime);
        StartRoutine(LogoSequence());
    }

    /// <summary>
    /// The stored display mode and size when "FullScreen" is stored; otherwise full screen at the display's
    /// size, stored for next time. A stored size that cannot be used (missing, not a number, too large)
    /// is fitted by the window host; full screen refused by the display leaves a window.
    /// </summary>
    public static DisplayMode RestoreDisplayMode(GameRuntime rt)
    {
        var save = rt.Save;
        var display = rt.Display;
        if (save.KeyExists("FullScreen"))
        {
            bool full = save.Load("FullScreen", true);
            var res = save.Load("ScreenRes", new Vector2(float.NaN, float.NaN));
            int w = float.IsFinite(res.X) ? (int)MathF.Round(Math.Clamp(res.X, -1f, 100000f)) : 0;
            int h = float.IsFinite(res.Y) ? (int)MathF.Round(Math.Clamp(res.Y, -1f, 100000f)) : 0;
            if (w <= 0 || h <= 0) (w, h) = (display.DisplayResolution.width, display.DisplayResolution.height);
            return display.SetResolution(w, h, full);
        }
        var current = display.DisplayResolution;
        var applied = display.SetResolution(current.width, current.height, true);
        save.Save("FullScreen", true);
        save.Save("ScreenRes", new Vector2(current.width, current.height));
        return applied;
    }

    IEnumerator LogoSequence()
    {
        yield return Wait.Seconds(1f);
        var group = logoCanvasGroup;
        if (group != null)
            _fade = Runtime.Tweens.Value(group, 1, 0, 1f).SetEase(Ease.easeInOutQuad).OnUpdate(v => group.alpha = v);
        yield return Wait.Seconds(2f);
        quillmoreLogo?.SetActive(true);
        yield return Wait.Seconds(2f);
        Runtime.Prefs.SetInt("Current World", -1);
        yield return Wait.Seconds(0.2f);
        Runtime.Screens.LoadScreen(QuillmoreGame.LevelSelectScreen);
    }

    /// <summary>Builds the start-up screen: the maker's mark over the game's logo.</summary>
    public static StartUpManager Build(GameRuntime rt, World[] worlds, GameOptions options, MenuText? text = null)
    {
        QuillmoreGame.EnsurePlayerConfiguration(rt, options);
        text ??= MenuText.For(rt);
        var first = worlds.FirstOrDefault(w => w != null) ?? new World();
        var camObject = rt.Scene.Create("Main Camera");
        camObject.AddComponent(new Camera { backgroundColor = first.BackgroundColor });
        var canvas = rt.Scene.Create("Canvas").AddComponent(new UICanvas());
        var logo = canvas.Add(new UIElement("Quillmore Logo") { id = "logo", anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = Vector2.Zero });
        logo.Add(new UIImage("Logo Ball", first.UIIconColor) { shape = ImageShape.Circle, anchoredPosition = new Vector2(0, -170), sizeDelta = new Vector2(150, 150) });
        logo.Add(new UIImage("Logo Ring", first.outerBorder) { shape = ImageShape.Circle, outline = 14, anchoredPosition = new Vector2(0, -170), sizeDelta = new Vector2(210, 210) });
        logo.Add(new UIText("Logo Title", text["logoTitle"], 150) { anchoredPosition = new Vector2(0, 60), sizeDelta = new Vector2(1400, 200), color = first.UIIconColor, bold = true });
        logo.SetActive(false);
        var mark = canvas.Add(new UIElement("Maker Mark") { id = "logo:maker", anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = Vector2.Zero });
        mark.Add(new UIImage("Mark Backdrop", first.UIShadowColor) { anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = Vector2.Zero });
        for (int i = 0; i < 3; i++)
            mark.Add(new UIImage("Mark Dot " + i, i == 1 ? first.outerBorder : first.UIIconColor) { shape = ImageShape.Circle, anchoredPosition = new Vector2(-90 + 90 * i, -60), sizeDelta = new Vector2(60, 60) });
        mark.Add(new UIText("Mark Caption", text["logoMaker"], 48) { anchoredPosition = new Vector2(0, 60), sizeDelta = new Vector2(1200, 70), color = first.UIIconColor });
        return rt.Scene.Create("StartUpManager").AddComponent(new StartUpManager { logoCanvasGroup = mark, quillmoreLogo = logo });
    }
}

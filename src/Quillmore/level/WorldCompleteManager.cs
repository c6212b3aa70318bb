/*
 * Runs the end-of-world screen in two stages. Awake builds one set of hidden, uncoloured elements
 * and wraps the panel and its background in separate fade helpers; TurnOnCanvas then repaints and
 * refills those same elements for each finished world, so nothing is rebuilt between worlds.
 * Visibility and pointer handling belong to the two CanvasFadeUtility objects, which IsShowing and
 * TurnOffCanvas also go through. The buttons hold no logic of their own: they pass the click to
 * PinballManager.
 */
namespace Quillmore.Game;

/// <summary>
/// The panel that closes a world: it fades in over its background in the world's palette, names the
/// world, shows the world's line (in English only, or the demo's thank-you after the third world in
/// any language), plays the world's completion sound, and leads on through its next-world button.
/// </summary>
public class WorldCompleteManager : Behaviour
{
    public UICanvas? canvas;
    public UIPanel? worldCompleteCanvas;
    public UIElement? worldCompleteBGCanvas;
    public UIImage? bg;
    public UIText? worldText, worldBGText, completeText, completeBGText;
    public UIButton? homeButton;
    public UIButton? nextWorldButton;
    public UIImage? nextWorldButton_Outer, nextWorldButton_Inner, nextWorldButton_Triangle, nextWorldButton_Dash;
    public UIImage? bottomBar, diamondBar;
    public UIText? phrase, ad;
    public List<UIImage> bulbsList = new();
    public AudioSource? audioSource;
    /// <summary>
    /// Fallback sounds, used when the finished world's own set has no CompletedWorld entry.
    /// </summary>
    public SFXSet sfxSet = new();
    public PinballManager? pinballManager;
    public MenuText text = MenuText.English;
    public CanvasFadeUtility? worldCompleteFadeUtility, backgroundFadeUtility;
    public bool worldCompleteOn;
    /// <summary>
    /// Set by TurnOnCanvas and kept after the panel closes, so a non-null value does not mean the
    /// panel is visible; IsShowing tells that.
    /// </summary>
    public World? shownWorld;
    /// <summary>The language in use (0 is English); read from the stored choice when the panel opens.</summary>
    public int languageNumber;
    public bool isDemoBuild;

    /// <summary>
    /// Build has to run before the fade helpers are made: each helper keeps the element it is given
    /// in its constructor, and one given null would ignore every call to turn on or off.
    /// </summary>
    protected override void Awake()
    {
        pinballManager = FindObjectOfType<PinballManager>();
        canvas = gameObject.GetComponent<UICanvas>() ?? gameObject.AddComponent(new UICanvas());
        canvas.sortingOrder = 10;
        audioSource = gameObject.AddAudioSource();
        audioSource.outputAudioMixerGroup = Runtime.Audio.Mixer.Group("SFX");
        Build(canvas);
        worldCompleteFadeUtility = new CanvasFadeUtility(this, worldCompleteCanvas);
        backgroundFadeUtility = new CanvasFadeUtility(this, worldCompleteBGCanvas);
    }

    void Build(UICanvas c)
    {
        var white = Color.white;
        var back = c.Add(new UIElement("World Complete Background") { anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = Vector2.Zero, alpha = 0, blocksRaycasts = false });
        bg = back.Add(new UIImage("Background", white.WithAlpha(0.94f)) { anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = Vector2.Zero, raycastTarget = true });
        worldCompleteBGCanvas = back;

        // Starts transparent, unusable and open to the pointer, the state a finished fade-out also
        // leaves; TurnOnCanvas on the fade helper reverses all three.
        var panel = c.Add(new UIPanel("World Complete") { id = "worldComplete", anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = Vector2.Zero, alpha = 0, blocksRaycasts = false, interactable = false });
        var middle = panel.Add(new UIElement("Middle") { sizeDelta = new Vector2(1200, 900) });
        // Seven bulbs 90 apart, centred on the panel: x runs from -270 through 0 (i = 3) to 270. A
        // different count needs a new starting x to stay centred.
        for (int i = 0; i < 7; i++)
            bulbsList.Add(middle.Add(new UIImage("Bulb " + i, white) { shape = ImageShape.Circle, anchoredPosition = new Vector2(-270 + i * 90, -370), sizeDelta = new Vector2(34, 34) }));
        diamondBar = middle.Add(new UIImage("Diamond Bar", white) { rotation = 45, anchoredPosition = new Vector2(0, -300), sizeDelta = new Vector2(40, 40) });
        // Each word is a pair of texts at the same height, the shadow shifted by (6, 8) and added
        // before its title. The box height follows the font size: 120 gives 168, 100 gives 140.
        UIText Title(string name, string? id, float y, float size, Vector2 shift) =>
            middle.Add(new UIText(name, "", size) { id = id, anchoredPosition = new Vector2(0, y) + shift, sizeDelta = new Vector2(1200, size * 1.4f), bold = true });
        worldBGText = Title("World Shadow", null, -190, 120, new Vector2(6, 8));
        worldText = Title("World Title", "worldComplete:title", -190, 120, Vector2.Zero);
        completeBGText = Title("Complete Shadow", null, -50, 100, new Vector2(6, 8));
        completeText = Title("Complete Title", "worldComplete:complete", -50, 100, Vector2.Zero);
        bottomBar = middle.Add(new UIImage("Bottom Bar", white) { shape = ImageShape.RoundedRect, cornerRadius = 0.5f, anchoredPosition = new Vector2(0, 40), sizeDelta = new Vector2(620, 14) });
        phrase = middle.Add(new UIText("Phrase", "", 50) { id = "worldComplete:phrase", anchoredPosition = new Vector2(0, 110), sizeDelta = new Vector2(1200, 70) });
        ad = middle.Add(new UIText("Caption", "", 34) { anchoredPosition = new Vector2(0, 175), sizeDelta = new Vector2(1200, 50) });

        nextWorldButton = middle.Add(new UIButton("Next World", white)
        {
            id = "worldComplete:next", shape = ImageShape.Circle, anchoredPosition = new Vector2(90, 320), sizeDelta = new Vector2(170, 170), showSelectionRing = true,
        });
        // The outer ring is the button itself, not a child, so colouring nextWorldButton_Outer
        // colours the button's body.
        nextWorldButton_Outer = nextWorldButton;
        // Stretched to the button and 34 smaller each way: 136 across inside 170, which leaves a
        // visible ring 17 wide.
        nextWorldButton_Inner = nextWorldButton.Add(new UIImage("Inner", white) { shape = ImageShape.Circle, anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = new Vector2(-34, -34) });
        nextWorldButton_Triangle = nextWorldButton.Add(new UIImage("Triangle", white) { shape = ImageShape.Icon, icon = "play", anchoredPosition = new Vector2(6, 0), sizeDelta = new Vector2(80, 80) });
        nextWorldButton_Dash = nextWorldButton.Add(new UIImage("Dash", white) { anchoredPosition = new Vector2(0, 58), sizeDelta = new Vector2(60, 8) });
        // The manager is looked up again on click if Awake found none; if there is still none, the
        // click does nothing.
        nextWorldButton.onClick += () => (pinballManager ??= FindObjectOfType<PinballManager>())?.NextWorldButton();
        homeButton = middle.Add(new UIButton("Home", white)
        {
            id = "worldComplete:home", anchoredPosition = new Vector2(-150, 320), sizeDelta = new Vector2(120, 120), icon = "home",
        });
        homeButton.onClick += () => (pinballManager ??= FindObjectOfType<PinballManager>())?.MainMenu();
        nextWorldButton.navLeft = homeButton;
        homeButton.navRight = nextWorldButton;
        worldCompleteCanvas = panel;
        // Both parts stay inactive until the first TurnOnCanvas activates them. Fading out does
        // not deactivate them again; they remain active at alpha 0.
        panel.SetActive(false);
        back.SetActive(false);
    }

    /// <summary>The world's closing line: English only, except the demo's thank-you after the third world, which every language shows.</summary>
    public static (string text, bool shown) Phrase(int worldNum, int languageNumber, bool isDemoBuild, MenuText text, string current, string? demoThanks = null)
    {
        bool shown = languageNumber == 0;
        // The caller's text comes back unchanged when the world number lies outside 0 to 10 or the
        // table has no phrase for it.
        string line = current;
        // Worlds count from 0, so 2 is the third. This test comes first so that the thanks replace
        // worldPhrase2: with language 3, a demo returns the thanks and true, a full build returns
        // worldPhrase2 and false.
        if (worldNum == 2 && isDemoBuild)
        {
            line = string.IsNullOrEmpty(demoThanks) ? text["thanksforplayingdemo"] : demoThanks;
            shown = true;
        }
        else if (worldNum >= 0 && worldNum <= 10 && text.Has("worldPhrase" + worldNum)) line = text["worldPhrase" + worldNum];
        return (line, shown);
    }

    /// <summary>Fades the panel in for the finished world in its colours, with its line and sound.</summary>
    public virtual void TurnOnCanvas(World world)
    {
        shownWorld = world;
        text = MenuText.For(Runtime);
        // A stored number outside the list reads as the nearest language, as everywhere else.
        languageNumber = text.languageNumber;
        // Without a configuration manager the field keeps the value it already had.
        isDemoBuild = PlayerConfigurationManager.Find(Runtime)?.isDemoBuild ?? isDemoBuild;
        // The background starts fading at once and the panel 0.75 s later. With the one-second
        // fade, the buttons become usable after about 1.75 s, though the panel blocks the pointer
        // from the start.
        worldCompleteFadeUtility?.TurnOnCanvas(0.75f);
        backgroundFadeUtility?.TurnOnCanvas(0);

        // This alpha is the backdrop's own translucency; the fade works on the parent element's
        // alpha and leaves it alone.
        if (bg != null) bg.color = world.UIBackgroundColor.WithAlpha(0.94f);
        foreach (var t in new[] { worldText, completeText }) if (t != null) t.color = world.UIIconColor;
        if (ad != null) ad.color = world.UIIconColor;
        if (phrase != null) phrase.color = world.UIIconColor;
        foreach (var t in new[] { worldBGText, completeBGText }) if (t != null) t.color = world.UIShadowColor;
        if (homeButton != null)
        {
            homeButton.color = world.UIShadowColor;
            homeButton.depthColor = world.UIIconColor;
            homeButton.iconColor = world.UIIconColor;
        }
        // The two buttons use the palette in opposite ways: icon colour on a shadow-coloured body
        // for home, the reverse here. Checking the outer image also covers nextWorldButton, since
        // both are the same object.
        if (nextWorldButton_Outer != null) { nextWorldButton_Outer.color = world.UIIconColor; nextWorldButton!.depthColor = world.UIShadowColor; }
        if (nextWorldButton_Inner != null) nextWorldButton_Inner.color = world.UIShadowColor;
        // The triangle lies on the inner circle: it takes a colour that stands out from it.
        if (nextWorldButton_Triangle != null) nextWorldButton_Triangle.color = UIManager.IconColour(world.UIIconColor, world, world.UIShadowColor);
        if (nextWorldButton_Dash != null) nextWorldButton_Dash.color = world.UIShadowColor;
        if (bottomBar != null) bottomBar.color = world.UIShadowColor;
        if (diamondBar != null) diamondBar.color = world.UIIconColor;
        foreach (var b in bulbsList) b.color = world.UIIconColor;

        // The banner's two words, "World" and "Complete", in the chosen language where its record has them.
        var language = LanguageManager.Current(Runtime);
        // A missing language record, or a null or empty field in it, falls back to the menu text
        // table.
        string Word(string field) => language?.Get(field) is { Length: > 0 } w ? w : text[field];
        string title = Word("world");
        if (worldText != null) worldText.text = title;
        if (worldBGText != null) worldBGText.text = title;
        if (completeText != null) completeText.text = Word("complete");
        if (completeBGText != null) completeBGText.text = Word("complete");
        if (ad != null) ad.text = text["worldCompleteAd"];
        if (phrase != null)
        {
            var (line, shown) = Phrase(world.worldNum, languageNumber, isDemoBuild, text, phrase.text, language?.thanksforplayingdemo);
            phrase.text = line;
            // Set on every opening, because the same text element serves every world: a line
            // hidden for one must be able to return for the next.
            phrase.SetActive(shown);
        }

        var clip = (world.sfxSet.Has(InteractableType.CompletedWorld) ? world.sfxSet : sfxSet).GetClip(InteractableType.CompletedWorld, Runtime.Random);
        // Plays immediately, without waiting for the panel's delay; a null clip leaves the screen
        // silent.
        if (audioSource != null && clip != null)
        {
            audioSource.clip = clip;
            audioSource.Play();
        }
    }

    /// <summary>Fades the panel and its background out.</summary>
    public virtual void TurnOffCanvas()
    {
        worldCompleteOn = false;
        // With no delay, the helper cancels any fade still pending or running, sets alpha to 1 and
        // fades from there, even if the panel was only partly visible. The buttons stop working at
        // once, but the pointer stays blocked until alpha reaches 0.
        worldCompleteFadeUtility?.TurnOffCanvas(0);
        backgroundFadeUtility?.TurnOffCanvas(0);
    }

    /// <summary>Whether the panel is shown or still fading.</summary>
    public bool IsShowing => worldCompleteFadeUtility?.IsShowing ?? false;
}

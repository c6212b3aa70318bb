using Quillmore.Assets;

namespace Quillmore.Game;

/// <summary>
/// The level-select screen's controller: builds the map's state from the stored progress (which
/// buttons are open, passed and starred, the completed-levels counter), creates the progress keys an
/// older store lacks, switches between the level, settings and info panels, and leads into the game
/// screen with a circular wipe and a music fade.
/// </summary>
public class LevelSelectManager : Behaviour, ILevelSelectMenu
{
    public const int WorldSize = 9;
    public const string GameScreen = "Game";
    /// <summary>Seconds from choosing a level to the game screen.</summary>
    public const float TransitionSeconds = 1.5f;
    /// <summary>Seconds the wipe takes to cover the screen: it ends a moment before the game screen opens.</summary>
    public const float WipeSeconds = TransitionSeconds - 0.05f;

    /// <summary>The wipe's diameter that just covers a screen of <paramref name="w"/> by <paramref name="h"/> from <paramref name="centre"/> (with a small edge for rounding).</summary>
    public static float WipeDiameter(Vector2 centre, float w, float h)
    {
        float dx = MathF.Max(MathF.Abs(centre.X), MathF.Abs(w - centre.X));
        float dy = MathF.Max(MathF.Abs(centre.Y), MathF.Abs(h - centre.Y));
        return 2f * MathF.Sqrt(dx * dx + dy * dy) + 8f;
    }

    public bool isMobileBuild, isDemoBuild;
    public UIImage? diagonalTransition;
    public World? bonusWorld;
    public UIPanel? LevelSelectCanvas, SettingsCanvas, InfoCanvas, CustomCanvas;
    /// <summary>The custom panel's contents (the players' own levels), read again each time it opens.</summary>
    public CustomLevelsPanel? customPanel;
    public UIElement? TopBarSteamCanvas, TopBarMobileCanvas;
    public UICanvas? OverlayCanvas;
    public UIElement? AreYouSureRect;
    /// <summary>Icons of the top-bar A and B buttons: the panel each leads to.</summary>
    public string levelselectButtonImage = "grid", settingsButtonImage = "gear", infoButtonImage = "info";
    public UIButton? AButton, BButton;
    public UIButton? bonusButton;
    public UIElement? bonusHighlight;
    public UIElement? exitButton, mobileInfoButton;
    public UIElement? cursorTransform, canvasTransform;
    public UICanvas? canvas;
    public UIImage? ringSelector;
    /// <summary>The panel title (its text is the title of the panel showing).</summary>
    public UIText? HeaderImage;
    public string LevelSelectHeader = "levelSelectTitle", SettingsHeader = "settingsTitle", InfoHeader = "infoTitle", CustomHeader = "customTitle";
    public UIElement? burst;
    public UIElement? viewport;
    public ReadingScroll? infoScroll;
    public UIImage? arcadePoster, screenshot;
    public Texture? arcadePoster_Locked, screenshot_Locked;
    public World[] worlds = Array.Empty<World>();
    public AudioSource? audioSourceABButton;
    public AudioClip? abClick;
    public UIEventSystem? eventSystem;
    public UIScrollView? scrollRect;
    public Swipe? swipe;
    public UIText? levelCounterText;
    public List<LevelButton> mapLevelButtons = new();
    public LevelSelectMaker? mapMaker;
    public UIElement? content;
    public bool settingsOn { get; set; }
    public bool infoOn { get; set; }
    public bool levelSelectOn { get; set; }
    public bool customOn { get; set; }
    /// <summary>Set when the screen comes back from a custom level or the editor: it opens on the custom panel.</summary>
    public bool OpenCustomOnStart { get; set; }
    public MusicManager? musicManager;
    public ISettingsMenu? settingsManager;
    public LevelSelectControlSchemeManager? schemeManager;
    public int worldSize = WorldSize;
    /// <summary>The control selected when the settings panel opens (the settings put their music slider here).</summary>
    public UIElement? settingsFirstSelection;
    /// <summary>The interface strings.</summary>
    public MenuText text = MenuText.English;
    /// <summary>Made when a level is chosen: the wipe that grows from its button.</summary>
    public UIImage? currentCircle;

    readonly Dictionary<LevelButton, (int group, int level, int position)> _buttonInfo = new();
    Tween? _levelFade, _settingsFade, _infoFade, _customFade;
    public bool IsDuplicate { get; private set; }

    PlayerConfigurationManager? Config => PlayerConfigurationManager.Find(Runtime);

    /// <summary>Global 1-based number of the level button last chosen in this run.</summary>
    public int currentLevel
    {
        get => Config?.levelSelectCurrentLevel ?? 1;
        set { if (Config is { } c) c.levelSelectCurrentLevel = value; }
    }

    /// <summary>The copy of "HighestLevel": how many levels were passed in order.</summary>
    public int topPassedLevel
    {
        get => Config?.levelSelectTopPassedLevel ?? 0;
        set { if (Config is { } c) c.levelSelectTopPassedLevel = value; }
    }

    /// <summary>The screen's controller in a running game.</summary>
    public static LevelSelectManager? Instance(GameRuntime rt)
    {
        foreach (var m in rt.Scene.FindObjectsOfType<LevelSelectManager>()) if (!m.IsDuplicate) return m;
        return null;
    }

    protected override void Awake()
    {
        foreach (var other in Scene.FindObjectsOfType<LevelSelectManager>())
            if (other != this && !other.IsDuplicate)
            {
                IsDuplicate = true;
                enabled = false;
                gameObject.Destroy();
                return;
            }
        musicManager ??= FindObjectOfType<MusicManager>();
        settingsManager ??= FindObjectOfType<ISettingsMenu>();
        schemeManager ??= FindObjectOfType<LevelSelectControlSchemeManager>();
        var config = Config;
        eventSystem = config?.eventSystem ?? Runtime.EventSystem;
        config?.cursorManager?.HandOver(cursorTransform, canvasTransform, canvas, schemeManager, game: false, board: null);
        config?.AssignCamera();
        isDemoBuild = config?.isDemoBuild ?? false;
        isMobileBuild = config?.isMobileBuild ?? false;
        if (OverlayCanvas != null) OverlayCanvas.root.alpha = 1f;
    }

    Vector2 _pointerAtOpen;
    float _openFor;
    /// <summary>Seconds the screen watches where the pointer rests before a move counts: the window reports the pointer's place only after its first frames.</summary>
    public const float PointerSettleSeconds = 0.25f;

    /// <summary>Whether the pointer has moved since the screen settled (a pointer at rest over a button is not the player pointing at it).</summary>
    public bool PointerMovedSinceOpen => _openFor >= PointerSettleSeconds && Vector2.DistanceSquared(Runtime.Input.Devices.mousePosition, _pointerAtOpen) > 1f;

    protected internal override void Update()
    {
        if (_openFor < PointerSettleSeconds) _pointerAtOpen = Runtime.Input.Devices.mousePosition;
        _openFor += Time.deltaTime;
    }

    protected override void Start()
    {
        if (isMobileBuild)
        {
            ringSelector?.SetActive(false);
            arcadePoster?.SetActive(false);
            screenshot?.SetActive(false);
            exitButton?.SetActive(false);
            if (AreYouSureRect != null) AreYouSureRect.localScale = new Vector2(0.5f, 0.5f);
            TopBarMobileCanvas?.SetActive(true);
            TopBarSteamCanvas?.SetActive(false);
            mobileInfoButton?.SetActive(true);
            burst?.SetActive(false);
            viewport?.SetActive(false);
        }
        else mobileInfoButton?.SetActive(false);

        levelSelectOn = true;
        var maker = mapMaker;
        if (maker == null) { Runtime.Notices.Once("map-maker", "The level map has no group container: the map is not built."); return; }
        if (maker.levelGroups == null) { Runtime.Notices.Once("map-groups", "The level map's container has no groups: the map is not built."); return; }
        if (content == null) { Runtime.Notices.Once("map-content", "The level-select screen has no map rectangle: the map is not built."); return; }

        var groups = maker.levelGroups.Where(g => g != null).Select(g => g!).ToList();
        if (maker.mapType == MapType.Vertical) groups.Reverse();

        mapLevelButtons.Clear();
        for (int gi = 0; gi < groups.Count; gi++)
            foreach (var b in groups[gi].levelButtons)
            {
                b.worldNum = gi;
                mapLevelButtons.Add(b);
            }
        int n = mapLevelButtons.Count;

        ColourOpeningTransition(groups);

        var save = Runtime.Save;
        save.Save("HighestPossibleLevel", n);
        if (save.KeyExists("HighestLevel")) topPassedLevel = ReadHighestLevel(save, n, topPassedLevel);

        InitialiseMissingKeys(save, worlds.Length);
        // The finished bonus world counts as one, so it counts in the total too: everything done reads n+1 of n+1.
        int total = n + (bonusWorld != null ? 1 : 0);
        int completed = Math.Min(CountCompletedLevels(save), total);
        if (levelCounterText != null) levelCounterText.text = completed + "/" + total;

        _buttonInfo.Clear();
        for (int i = 0; i < n; i++)
        {
            var b = mapLevelButtons[i];
            int s = i + 1, group = b.worldNum, level = b.levelNum;
            _buttonInfo[b] = (group, level, i);
            var world = groups[group].world;
            b.onClick += () => ChooseLevel(b, s, group, level, world);
            b.levelSelectManager = this;
            bool active = s == currentLevel || s == topPassedLevel + 1;
            bool isPassed = topPassedLevel >= s;
            b.SetActive(active, isPassed, save);
            b.numberText.text = (group + 1) + "-" + (s - group * WorldSize);
            b.levelNum = s;
            b.cursorManager = Config?.cursorManager;
            b.isMobile = isMobileBuild;
            if (b.dragButton != null) { b.dragButton.scrollRect = scrollRect; b.dragButton.swipe = swipe; }
        }

        ScrollToLastWorld();
        swipe?.SelectFirstAvailableLevel();
        schemeManager?.ShowMouseUI();
        // The screen opens with its map showing from the first frame: the level panel's fade began at nothing.
        ShowLevelSelect(at: 1f);
        if (FindObjectOfType<LanguageManager>() is { } languages) languages.Applied += _ => SetTitle(_titleKey);
        SetTitle(_titleKey);
        if (OpenCustomOnStart)
        {
            OpenCustomOnStart = false;
            levelSelectOn = false;
            HideLevelSelect();
            ShowCustom();
        }
    }

    /// <summary>"HighestLevel" made safe: a whole number between 0 and the number of buttons; another type keeps <paramref name="fallback"/>.</summary>
    public static int ReadHighestLevel(SaveStore save, int buttons, int fallback)
    {
        int v = save.Load("HighestLevel", int.MinValue);
        if (v == int.MinValue)
        {
            float f = save.Load("HighestLevel", float.NaN);
            if (!float.IsFinite(f)) return fallback;
            v = (int)MathF.Floor(Math.Clamp(f, -1f, buttons + 1f));
        }
        return Math.Clamp(v, 0, Math.Max(buttons, 0));
    }

    /// <summary>
    /// Creates the progress keys a store lacks: a store without "CompletedWorld0" gets every world's
    /// keys; one without "CompletedWorld8" (from before worlds 8 to 11) gets the keys of those worlds.
    /// A key that is already there keeps its value, so a store that lost only its "CompletedWorld0"
    /// does not lose the levels it records as completed.
    /// </summary>
    public static void InitialiseMissingKeys(SaveStore save, int worldCount)
    {
        void Create(string key) => save.SaveIfMissing(key, false);
        if (!save.KeyExists("CompletedWorld0"))
        {
            for (int w = 0; w < worldCount; w++) Create("CompletedWorld" + w);
            for (int w = 0; w < worldCount; w++)
                for (int l = 0; l < WorldSize; l++) Create("CompletedLevel" + w + l);
        }
        if (!save.KeyExists("CompletedWorld8"))
        {
            for (int w = 8; w <= 10; w++)
                for (int l = 0; l < WorldSize; l++) Create("CompletedLevel" + w + l);
            for (int w = 8; w <= 11; w++) Create("CompletedWorld" + w);
        }
    }

    /// <summary>Completed levels of worlds 0 to 10, plus one for a finished bonus world ("CompletedWorld11" is created when missing).</summary>
    public static int CountCompletedLevels(SaveStore save)
    {
        int count = 0;
        for (int w = 0; w <= 10; w++)
            for (int l = 0; l < WorldSize; l++)
                if (save.Load("CompletedLevel" + w + l, false)) count++;
        if (!save.KeyExists("CompletedWorld11")) save.SaveIfMissing("CompletedWorld11", false);
        else if (save.Load("CompletedWorld11", false)) count++;
        return count;
    }

    void ColourOpeningTransition(List<LevelGroup> groups)
    {
        var prefs = Runtime.Prefs;
        if (diagonalTransition == null) return;
        if (!prefs.HasKey("Current World") || prefs.GetInt("Current World") == -1)
        {
            diagonalTransition.SetActive(false);
            return;
        }
        int w = prefs.GetInt("Current World");
        bool dark = Runtime.Save.Load("DarkMode", false);
        Color c;
        if (w == 11 && bonusWorld != null) c = bonusWorld.BackgroundColor;
        else if (w < 0 || w >= groups.Count) c = groups.Count > 0 ? groups[0].world.BackgroundColor : diagonalTransition.color;
        else
        {
            var world = groups[w].world;
            c = world.hasDarkMode && dark ? world.Background_DarkMode : world.BackgroundColor;
        }
        diagonalTransition.color = c;
        diagonalTransition.SetActive(true);
        // The colour the game screen faded into covers the whole screen and fades away to show the map.
        // It used to slide off to the lower right as a flat block, which read as a large dark rectangle
        // crossing the menu rather than as a transition.
        var img = diagonalTransition;
        img.anchorMin = Vector2.Zero;
        img.anchorMax = Vector2.One;
        img.sizeDelta = Vector2.Zero;
        img.anchoredPosition = Vector2.Zero;
        img.alpha = 1f;
        Runtime.Tweens.Value(img, 1f, 0f, OpeningFadeSeconds).SetEase(Ease.easeInOutQuad).SetDelay(0.1f)
            .OnUpdate(v => img.alpha = v)
            .OnComplete(() => img.SetActive(false));
    }

    /// <summary>Seconds the colour of the screen just left takes to fade off the level select.</summary>
    public const float OpeningFadeSeconds = 0.6f;

    void ScrollToLastWorld()
    {
        var prefs = Runtime.Prefs;
        int world = prefs.HasKey("Current World") ? prefs.GetInt("Current World") : 0;
        if (world < 0 || world > 10) return;
        if (swipe != null && world < (mapMaker?.levelGroups.Count ?? 0)) swipe.JumpToWorld(world);
        int index = world * WorldSize;
        if (index < mapLevelButtons.Count) eventSystem?.SetSelectedGameObject(mapLevelButtons[index]);
    }

    void ChooseLevel(LevelButton b, int s, int group, int level, World world)
    {
        currentLevel = s;
        Runtime.Prefs.SetInt("Current World", group);
        Runtime.Prefs.SetInt("Current Level", level);
        LoadNextScene(b, world);
    }

    /// <summary>The ring of the selection goes onto a button, and the preview shows its level.</summary>
    public void ShowRingOn(LevelButton b)
    {
        if (ringSelector != null)
        {
            b.Add(ringSelector);
            ringSelector.color = b.ringColor;
            ringSelector.SetActive(!isMobileBuild);
        }
        if (screenshot == null) return;
        int carouselWorld = swipe?.currentWorldNum ?? b.worldNum;
        var world = carouselWorld >= 0 && carouselWorld < worlds.Length ? worlds[carouselWorld] : null;
        if (b.isLocked) screenshot.texture = screenshot_Locked;
        else if (world != null)
        {
            int index = b.levelNum - carouselWorld * WorldSize - 1;
            // The world's own preview of the level where it has one, else a picture drawn from the level.
            if (index >= 0 && index < WorldSize)
                screenshot.texture = index < world.screenshots.Length ? world.screenshots[index] : LevelPreview.For(world, index);
        }
        PlayIn(screenshot);
    }

    /// <summary>A preview's small grow-in when it changes.</summary>
    public void PlayIn(UIElement e)
    {
        Runtime.Tweens.Cancel(e);
        Runtime.Tweens.Value(e, 0.85f, 1f, 0.25f).SetEase(Ease.easeOutQuad).OnUpdate(v => e.localScale = new Vector2(v, v));
    }

    /// <summary>The carousel centred another world: the screen takes its colours and music stays as it is.</summary>
    public virtual void OnWorldCentred(World w)
    {
        if (HeaderImage != null) HeaderImage.color = TitleColour(w, backdrop?.color ?? w.BackgroundColor);
    }

    /// <summary>The screen's background behind the title (it keeps the first world's colour on a desktop build).</summary>
    public UIImage? backdrop;

    /// <summary>
    /// The title in the centred world's icon colour where that reads on the screen's background, else the
    /// colour of the world's palette that stands out most from it: the icon colour is made for the world's
    /// buttons, and several worlds' is dark, which vanished on the dark background of the screen.
    /// </summary>
    public static Color TitleColour(World w, Color backdrop) => UIManager.ReadableColor(w.UIIconColor, backdrop, w);

    /// <summary>Selects a hovered button a frame later.</summary>
    public void SelectNextFrame(UIElement b) => StartRoutine(SelectAfterFrame(b));

    IEnumerator SelectAfterFrame(UIElement b)
    {
        yield return null;
        if (b.activeInHierarchy) eventSystem?.SetSelectedGameObject(b);
    }

    // ---- the panels ----
    void PlayAB()
    {
        if (audioSourceABButton != null && abClick != null) audioSourceABButton.PlayOneShot(abClick);
    }

    public void LevelSelectButton()
    {
        if (levelSelectOn) return;
        levelSelectOn = true;
        PlayAB();
        HideInfo();
        HideSettings();
        HideCustom();
        ShowLevelSelect();
    }

    /// <summary>Opens the custom panel: the players' own levels, read from their folder now.</summary>
    public void CustomButton()
    {
        if (customOn) return;
        PlayAB();
        HideLevelSelect();
        HideSettings();
        HideInfo();
        ShowCustom();
    }

    public void SettingsButton()
    {
        if (settingsOn) return;
        settingsOn = true;
        PlayAB();
        HideLevelSelect();
        HideInfo();
        HideCustom();
        ShowSettings();
    }

    public void InfoButton()
    {
        if (infoOn) return;
        infoOn = true;
        PlayAB();
        HideLevelSelect();
        HideSettings();
        HideCustom();
        ShowInfo();
    }

    public void AButtonPress()
    {
        PlayAB();
        // From the custom panel the A button leads back to the levels, as from the settings.
        if (customOn) { HideCustom(); ShowLevelSelect(); }
        else if (levelSelectOn) { HideLevelSelect(); ShowSettings(); }
        else if (infoOn) { HideInfo(); ShowSettings(); }
        else { HideSettings(); ShowLevelSelect(); }
    }

    public void BButtonPress()
    {
        PlayAB();
        if (customOn) { HideCustom(); ShowInfo(); }
        else if (levelSelectOn) { HideLevelSelect(); ShowInfo(); }
        else if (settingsOn) { ShowInfo(); HideSettings(); }
        else { HideInfo(); ShowLevelSelect(); }
    }

    void SetIcons(string? a, string? b)
    {
        if (a != null && AButton != null) AButton.icon = a;
        if (b != null && BButton != null) BButton.icon = b;
        SetPrompts();
    }

    string _titleKey = "levelSelectTitle";

    /// <summary>The fields of the language record that hold the panel titles.</summary>
    static readonly Dictionary<string, string> s_titleFields = new() { ["levelSelectTitle"] = "levelSelectTitle", ["settingsTitle"] = "options", ["infoTitle"] = "infoTitle" };

    /// <summary>A panel's title in the chosen language (the menus' own English when the language has none).</summary>
    void SetTitle(string key)
    {
        _titleKey = key;
        if (HeaderImage == null) return;
        var language = LanguageManager.Current(Runtime);
        string? fromLanguage = language != null && s_titleFields.TryGetValue(key, out var field) ? language.Get(field) : null;
        HeaderImage.text = string.IsNullOrEmpty(fromLanguage) ? text[key] : fromLanguage;
    }

    /// <summary>Shows, under the A and B buttons, the key of the panel each leads to.</summary>
    void SetPrompts()
    {
        string Action(string? icon) => icon == settingsButtonImage ? "SettingsButton" : icon == infoButtonImage ? "InfoButton" : "LevelSelectButton";
        foreach (var (button, prompts) in new[] { (AButton, aPrompts), (BButton, bPrompts) })
            foreach (var (device, t) in prompts)
                t.text = GameInputBindings.PromptLabel(Action(button?.icon), device) ?? "";
    }

    /// <summary>The key and gamepad prompts under the A and B buttons, by device.</summary>
    public List<(string device, UIText text)> aPrompts = new(), bPrompts = new();

    /// <summary>Takes the menus' strings of a newly chosen language: the title of the panel showing follows at once.</summary>
    public void ChangeText(MenuText newText)
    {
        text = newText;
        SetTitle(settingsOn ? SettingsHeader : infoOn ? InfoHeader : customOn ? CustomHeader : LevelSelectHeader);
    }

    void ShowLevelSelect(float at = 0f)
    {
        SetTitle(LevelSelectHeader);
        SetIcons(settingsButtonImage, infoButtonImage);
        levelSelectOn = true;
        _levelFade = FadePanel(LevelSelectCanvas, _levelFade, at, 1, () => levelSelectOn);
        // Back from the settings or the info panel the selection would stay on a control of the panel
        // just hidden, where the keys and the gamepad can neither move it nor press it: it goes to the
        // level the carousel preselects instead.
        var selected = (eventSystem ?? Runtime.EventSystem).currentSelectedGameObject;
        if (selected is not LevelButton) swipe?.SelectFirstAvailableLevel();
    }

    void HideLevelSelect()
    {
        levelSelectOn = false;
        _levelFade = FadePanel(LevelSelectCanvas, _levelFade, 1, 0, () => levelSelectOn);
    }

    void ShowCustom()
    {
        SetTitle(CustomHeader);
        SetIcons(levelselectButtonImage, infoButtonImage);
        customOn = true;
        customPanel?.Refresh();
        _customFade = FadePanel(CustomCanvas, _customFade, 0, 1, () => customOn);
        if (customPanel?.FirstSelection() is { } first) eventSystem?.SetSelectedGameObject(first);
    }

    void HideCustom()
    {
        if (!customOn) return;
        customOn = false;
        customPanel?.CloseDialogs();
        SetIcons(settingsButtonImage, infoButtonImage);
        _customFade = FadePanel(CustomCanvas, _customFade, 1, 0, () => customOn);
    }

    void ShowSettings()
    {
        SetTitle(SettingsHeader);
        SetIcons(levelselectButtonImage, null);
        if (settingsFirstSelection != null) eventSystem?.SetSelectedGameObject(settingsFirstSelection);
        settingsOn = true;
        _settingsFade = FadePanel(SettingsCanvas, _settingsFade, 0, 1, () => settingsOn);
    }

    void HideSettings()
    {
        SetIcons(settingsButtonImage, null);
        settingsOn = false;
        _settingsFade = FadePanel(SettingsCanvas, _settingsFade, 1, 0, () => settingsOn);
    }

    void ShowInfo()
    {
        SetTitle(InfoHeader);
        SetIcons(null, levelselectButtonImage);
        infoScroll?.Open();
        infoOn = true;
        _infoFade = FadePanel(InfoCanvas, _infoFade, 0, 1, () => infoOn);
        if (bonusButton != null) eventSystem?.SetSelectedGameObject(bonusButton);
    }

    void HideInfo()
    {
        SetIcons(null, infoButtonImage);
        infoOn = false;
        _infoFade = FadePanel(InfoCanvas, _infoFade, 1, 0, () => infoOn);
    }

    /// <summary>
    /// A panel's quick fade (a hundredth of a second): it is usable from the moment it is shown, takes the
    /// pointer when fully shown and lets it through when fully hidden.
    /// </summary>
    Tween? FadePanel(UIPanel? panel, Tween? running, float from, float to, Func<bool> flag)
    {
        if (panel == null) return null;
        Runtime.Tweens.Cancel(running);
        bool showing = to > from || to == 1f;
        panel.interactable = showing;
        if (showing) panel.SetActive(true);
        void At(float v)
        {
            panel.alpha = v;
            if (v == 1f && flag()) panel.blocksRaycasts = true;
            else if (v == 0f && !flag()) { panel.blocksRaycasts = false; panel.SetActive(false); }
        }
        At(from);
        return Runtime.Tweens.Value(panel, from, to, 0.01f).SetEase(Ease.easeInOutQuad).OnUpdate(At).OnComplete(() => At(to));
    }

    // ---- leaving for the game ----
    public void BonusButton()
    {
        if (bonusWorld == null) return;
        Runtime.Prefs.SetInt("Current World", 11);
        Runtime.Prefs.SetInt("Current Level", 0);
        LoadNextScene(bonusButton, bonusWorld);
    }

    public void ShowBonusHighlight() => bonusHighlight?.SetActive(true);
    public void HideBonusHighlight() => bonusHighlight?.SetActive(false);

    /// <summary>Forgets the run's level-select memory (progress was cleared).</summary>
    public void ClearGame()
    {
        topPassedLevel = 0;
        currentLevel = 1;
    }

    /// <summary>Every level button can be chosen only while <paramref name="activity"/> holds and it is open.</summary>
    public void SetControlActivity(bool activity)
    {
        foreach (var b in mapLevelButtons) b.interactable = activity && b.Interactable;
    }

    /// <summary>The wipe in the world's colour from the chosen button, the music fading out, then the game screen.</summary>
    public void LoadNextScene(UIElement? button, World world)
    {
        SetControlActivity(false);
        if (bonusButton != null) bonusButton.interactable = false;
        bool dark = Runtime.Save.Load("DarkMode", false);
        var colour = world.hasDarkMode && dark ? world.Background_DarkMode : world.BackgroundColor;
        if (OverlayCanvas != null)
        {
            var centre = Vector2.Zero;
            if (button != null) { var (x, y, w, h) = button.Rect; centre = new Vector2(x + w / 2, y + h / 2); }
            var circle = OverlayCanvas.Add(new UIImage("Circle Transition", colour)
            {
                shape = ImageShape.Circle, anchorMin = Vector2.Zero, anchorMax = Vector2.Zero,
                anchoredPosition = centre, sizeDelta = Vector2.Zero, raycastTarget = true,
            });
            currentCircle = circle;
            // The circle reaches the farthest corner of the screen just before the game screen opens: sooner, the
            // player looked at an empty screen of the wipe's colour for up to a second.
            float reach = WipeDiameter(centre, OverlayCanvas.canvasWidth, OverlayCanvas.canvasHeight);
            Runtime.Tweens.Value(circle, 0, reach, WipeSeconds).SetEase(Ease.easeInQuad).OnUpdate(v => circle.sizeDelta = new Vector2(v, v));
        }
        musicManager?.Fade(MusicManager.StoredVolume(Runtime.Save), 0.001f);
        StartRoutine(LoadGameAfter(TransitionSeconds));
    }

    IEnumerator LoadGameAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        Runtime.Screens.LoadScreen(GameScreen);
    }

    /// <summary>Does nothing: buttons answer the event system's own submit.</summary>
    public void EnterButton() { }
}

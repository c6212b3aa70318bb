/*
 * Assembles the level-select screen in one pass of Build and keeps it fitted to the window
 * afterwards. Build creates scene objects and UI elements in dependency order, hands references to
 * Swipe, LevelSelectLayout and LevelSelectManager, hooks the button events to the manager, and
 * returns it. Elements that depend on the window get placeholder geometry in Build;
 * LevelSelectLayout.Apply computes their real sizes and positions from the canvas on start and on
 * each update. The two classes share the height constants and the caption size, so a change to one
 * of those moves both. Y grows downward throughout: an anchor or pivot of 0 means the top edge.
 */
using Quillmore.Assets;

namespace Quillmore.Game;

/// <summary>
/// Builds the level-select screen: the top bar with its title, counter and A and B buttons, the level
/// panel (the scrolling map of world groups, the frame, the poster and level preview, the carousel of
/// world buttons), the settings panel's slot, the info panel with its scrolling text and the bonus
/// button, and the overlay that carries the transitions. Element ids name every part tools look at.
/// </summary>
public static class LevelSelectScreen
{
    /// <summary>
    /// Both are in canvas units. Build uses the bar height to place the settings slot and the info
    /// frame, and Apply subtracts both heights from the canvas to find the room for the map.
    /// </summary>
    public const float TopBarHeight = 150f, CarouselHeight = 150f;

    /// <summary>
    /// Null entries in worlds are skipped for the map and the bonus world, but the array goes on
    /// unfiltered to the custom panel, the settings and the daily button. With text left null, the
    /// texts come from MenuText.For. The returned manager is already in the scene with its events
    /// connected.
    /// </summary>
    public static LevelSelectManager Build(GameRuntime rt, World[] worlds, GameOptions options, MenuText? text = null)
    {
        var config = QuillmoreGame.EnsurePlayerConfiguration(rt, options);
        text ??= MenuText.For(rt);
        rt.EventSystem.submitFromDevices = true;
        // Position in this filtered array, not worldNum, is what the carousel buttons and the
        // saved world index count by, so the order of worlds decides the order on screen.
        var mapWorlds = worlds.Where(w => w != null && w.worldNum <= 10).ToArray();
        World? bonus = worlds.FirstOrDefault(w => w != null && w.worldNum == 11);
        // Nearly all colours of the screen come from this world. With no map worlds a default
        // World stands in, so the code below can read colours without null checks.
        var first = mapWorlds.Length > 0 ? mapWorlds[0] : new World();
        int lastWorld = rt.Prefs.HasKey("Current World") ? rt.Prefs.GetInt("Current World") : 0;
        // The saved number is an index into mapWorlds, with 11 set apart for the bonus world. So 3
        // plays the fourth map world's music, 11 plays the bonus world's when there is one, and a
        // negative or otherwise unmatched number falls back to the first world.
        var musicWorld = lastWorld >= 0 && lastWorld < mapWorlds.Length ? mapWorlds[lastWorld] : lastWorld == 11 && bonus != null ? bonus : first;

        var inputManager = rt.Scene.Create("LevelSelectControlSchemeManager").AddComponent(new LevelSelectControlSchemeManager());
        var camObject = rt.Scene.Create("Main Camera");
        camObject.position = new Vector3(0, QuillmoreGame.CameraHeightY, -28);
        camObject.localEulerAngles = new Vector3(72, 0, 0);
        camObject.AddComponent(new Camera { backgroundColor = first.BackgroundColor });

        var music = rt.Scene.Create("MusicManager").AddComponent(new MusicManager { startClip = musicWorld.music });

        var canvas = rt.Scene.Create("Canvas").AddComponent(new UICanvas());
        var ink = first.UIIconColor;
        // Anchors from zero to one with a zero sizeDelta make an element fill its parent; a
        // non-zero sizeDelta is added to the parent's size. The panels below use the same pattern.
        var background = canvas.Add(new UIImage("Background", first.BackgroundColor) { anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = Vector2.Zero });

        // ---- the level panel: frame, map, previews and carousel ----
        var levels = canvas.Add(new UIPanel("Level Select Panel") { id = "panel:levels", anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = Vector2.Zero });
        // The outer border, the inner border and the map are added in this order so that each lies
        // over the one before. They carry no size here; Apply sets it.
        var outer = levels.Add(new UIImage("Outer Border", first.outerBorder) { shape = ImageShape.RoundedRect, cornerRadius = 0.06f, anchorMin = Vector2.Zero, anchorMax = Vector2.Zero, pivot = new Vector2(0.5f, 0) });
        var inner = levels.Add(new UIImage("Inner Border", first.BackgroundColor) { shape = ImageShape.RoundedRect, cornerRadius = 0.05f, anchorMin = Vector2.Zero, anchorMax = Vector2.Zero, pivot = new Vector2(0.5f, 0) });
        var scroll = levels.Add(new UIScrollView("Map") { id = "map", anchorMin = Vector2.Zero, anchorMax = Vector2.Zero, pivot = new Vector2(0.5f, 0) });
        var maker = scroll.content.Add(new LevelSelectMaker("Map Content") { anchorMin = Vector2.Zero, anchorMax = Vector2.Zero, pivot = Vector2.Zero });

        rt.Scene.Create("InterfaceSounds").AddComponent(new InterfaceSounds());
        var managerObject = rt.Scene.Create("LevelSelectManager");
        var uiSound = managerObject.AddAudioSource();
        uiSound.outputAudioMixerGroup = rt.Audio.Mixer.Group("SFX");
        var click = SoundSynth.Standard.Get("ButtonClick");
        var select = InteractableSounds.Select;

        var swipeObject = rt.Scene.Create("Swipe");
        // The swipe is created now because the borders and button handlers need it, but it joins
        // its scene object only further down, after its button lists and containers are filled.
        var swipe = new Swipe { scrollbar = scroll, content = maker, audioSource = uiSound, clickSound = click, background = background, innerBorder = inner, outerBorder = outer };
        // The ring gets no parent here; it is only handed to the manager. Its anchors make it 40
        // units larger than whatever element it is put in.
        var ring = new UIImage("Ring Selector", first.outerBorder) { shape = ImageShape.RoundedRect, cornerRadius = 0.2f, outline = 9, anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = new Vector2(40, 40) };

        foreach (var world in mapWorlds)
        {
            // The template gives each button an id made of world number and index, such as
            // level:2-5, and a DragButton of its own, while the sounds and the audio source are
            // shared.
            var group = new LevelGroup("World " + world.worldNum, world, world.levels.Length)
            {
                buttonTemplate = (w, i) => new LevelButton($"Level {w.worldNum}-{i}", w)
                {
                    id = $"level:{w.worldNum}-{i}", audioSource = uiSound, clickSound = click, selectSound = select, dragButton = new DragButton(),
                },
            };
            group.Create(rt.Notices);
            // The name sits 470 units above the group's centre, just past half of the 900-unit
            // span that Apply scales groups by. As a child of the group it shrinks along with it.
            // The id is used again when the language changes.
            group.Add(new UIText(group.name + " Name", text.WorldName(world), 54) { id = $"worldName:{world.worldNum}", anchoredPosition = new Vector2(0, -470), sizeDelta = new Vector2(900, 70), color = world.UIIconColor, bold = true });
            maker.AddGroup(group);
        }
        // Flattens the groups into one list in map order. It has to run after the loop, since a
        // group added later would be missing from it.
        maker.levelButtons = maker.levelGroups.SelectMany(g => g!.levelButtons).ToList();

        // A slowly turning star behind the poster (left out on phones).
        var burst = levels.Add(new UIImage("Burst", first.outerBorder.WithAlpha(0.25f)) { shape = ImageShape.Icon, icon = "star", anchorMin = Vector2.Zero, anchorMax = Vector2.Zero });
        managerObject.AddComponent(new RotationCycle { image = burst, speed = 40f });
        var poster = levels.Add(new UIImage("Arcade Poster", Color.white) { id = "poster", shape = ImageShape.RoundedRect, anchorMin = Vector2.Zero, anchorMax = Vector2.Zero, pivot = new Vector2(0.5f, 0.5f) });
        var preview = levels.Add(new UIImage("Level Preview", Color.white) { id = "preview", anchorMin = Vector2.Zero, anchorMax = Vector2.Zero, pivot = new Vector2(0.5f, 0.5f) });
        // One picture serves both the locked poster and the locked screenshot. It is built from
        // the first world's colours, whichever world is locked.
        var lockedPicture = LockedPicture(first);

        // A row of round world buttons under the map: the full set, and the demo edition's (the worlds it can reach).
        UIElement WorldButtons(string name, string id, int count, List<UIButton> into)
        {
            // Each button has a slot 84 units wide. With 10 worlds the row is 840 wide and the
            // last button is centred at 42 + 84 * 9 = 798, again 42 from the edge. A count of zero
            // still leaves a row one slot wide.
            var row = levels.Add(new UIElement(name) { id = id, anchorMin = new Vector2(0.5f, 1), anchorMax = new Vector2(0.5f, 1), pivot = new Vector2(0.5f, 1), anchoredPosition = new Vector2(0, -20), sizeDelta = new Vector2(84 * Math.Max(count, 1), 110) });
            for (int i = 0; i < count; i++)
            {
                var b = row.Add(new UIButton(name + " " + i, Color.white)
                {
                    id = (id == "carousel" ? "world:" : "world:demo:") + i, shape = ImageShape.Circle, anchorMin = new Vector2(0, 0.5f), anchorMax = new Vector2(0, 0.5f),
                    anchoredPosition = new Vector2(42 + 84 * i, 0), sizeDelta = new Vector2(46, 46), showSelectionRing = false, playsOwnSound = true,
                });
                // b is declared inside the loop, so each handler keeps its own button rather than
                // the last one made.
                b.onClick += () => swipe.WhichBtnClicked(b);
                into.Add(b);
            }
            return row;
        }
        var carousel = WorldButtons("World Buttons", "carousel", mapWorlds.Length, swipe.worldSelectionButtonsSteam);
        swipe.buttonContainerSteam = carousel;
        // The demo row offers at most three worlds, fewer if the map has fewer. It starts hidden,
        // and the swipe holds both rows.
        var demoCarousel = WorldButtons("Demo World Buttons", "carousel:demo", Math.Min(3, mapWorlds.Length), swipe.worldSelectionButtonsDemo);
        swipe.buttonContainerDemo = demoCarousel;
        demoCarousel.SetActive(false);
        // A press on the map itself (between buttons, or on a locked one) holds the carousel as a button's does.
        scroll.pointerDown += _ => swipe.PointerDown();
        scroll.pointerUp += _ => swipe.PointerUp();
        // Prompts exist in a keyboard and a gamepad version from the start, registered in the
        // scheme manager's two lists. The gamepad ones start hidden, so the two versions do not
        // show on top of each other.
        var scrollLeftKey = PromptText(levels, "WorldScrollLeft", "Keyboard", ink);
        var scrollRightKey = PromptText(levels, "WorldScrollRight", "Keyboard", ink);
        var scrollLeftPad = PromptText(levels, "WorldScrollLeft", "Gamepad", ink);
        var scrollRightPad = PromptText(levels, "WorldScrollRight", "Gamepad", ink);
        inputManager.keyboardIcons.AddRange(new[] { scrollLeftKey, scrollRightKey });
        inputManager.gamepadIcons.AddRange(new[] { scrollLeftPad, scrollRightPad });
        scrollLeftPad.SetActive(false);
        scrollRightPad.SetActive(false);

        // ---- the settings panel's slot: the settings fill it ----
        var settings = canvas.Add(new UIPanel("Settings Panel") { id = "panel:settings", anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = Vector2.Zero, alpha = 0, blocksRaycasts = false });
        // Created ahead of the settings because SettingsPanel.Build takes it, and its Applied
        // event is used at the end to renew the screen's texts.
        var languages = rt.Scene.Create("LanguageManager").AddComponent(new LanguageManager());
        rt.Scene.Create("GPGSManager").AddComponent(new GPGSManager());
        rt.Scene.Create("GoogleAchievementsManager").AddComponent(new GoogleAchievementsManager());
        // The slot starts below the top bar and is shorter than the panel by the bar's height. The
        // top pivot matters: when Apply scales the slot down, its upper edge stays under the bar.
        var settingsSlot = settings.Add(new UIElement("Settings Content") { anchorMin = Vector2.Zero, anchorMax = Vector2.One, pivot = new Vector2(0.5f, 0), sizeDelta = new Vector2(0, -TopBarHeight), anchoredPosition = new Vector2(0, TopBarHeight) });

        // ---- the info panel ----
        var info = canvas.Add(new UIPanel("Info Panel") { id = "panel:info", anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = Vector2.Zero, alpha = 0, blocksRaycasts = false });
        var infoFrame = info.Add(new UIImage("Info Frame", first.UIShadowColor.WithAlpha(0.85f)) { shape = ImageShape.RoundedRect, cornerRadius = 0.05f, anchorMin = new Vector2(0.5f, 0), anchorMax = new Vector2(0.5f, 0), pivot = new Vector2(0.5f, 0), anchoredPosition = new Vector2(0, TopBarHeight + 10) });
        var infoView = infoFrame.Add(new UIScrollView("Info Text View") { horizontal = false, anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = new Vector2(-80, -60) });
        // Stretches the content to the view's width, so the text wraps to the frame and scrolls
        // only vertically. The height does not follow the text: content and text both have a fixed
        // 2600 units and should be changed together.
        infoView.content.anchorMax = new Vector2(1, 0);
        infoView.content.sizeDelta = new Vector2(0, 2600);
        var infoText = infoView.content.Add(new UIText("Info Text", text["info"], 42) { id = "info:text", wrap = true, anchorMin = Vector2.Zero, anchorMax = new Vector2(1, 0), pivot = Vector2.Zero, sizeDelta = new Vector2(0, 2600), color = first.UIIconColor, alignment = TextAlign.Center });
        var infoScroll = ReadingScroll.Build(rt, infoView, infoText, first.UIIconColor);
        ObjectLegend.Build(rt, info, infoFrame, infoView, first.UIIconColor);
        var bonusButton = info.Add(new UIButton("Bonus Button", first.UIBackgroundColor)
        {
            id = "bonus", anchorMin = new Vector2(0.5f, 1), anchorMax = new Vector2(0.5f, 1), pivot = new Vector2(0.5f, 1), anchoredPosition = new Vector2(0, -40),
            sizeDelta = new Vector2(420, 130), caption = text["bonusWorld"], iconColor = first.UIIconColor, depthColor = first.UIShadowColor, icon = "star",
        });
        var bonusHighlight = bonusButton.Add(new UIImage("Bonus Highlight", first.outerBorder) { shape = ImageShape.RoundedRect, outline = 8, anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = new Vector2(30, 30) });
        bonusHighlight.SetActive(false);
        managerObject.AddComponent(new PointerEnterExitHandler { target = bonusButton, highlight = bonusHighlight });
        var bonusCaption = info.Add(new UIText("Bonus Caption", text["bonusCaption"], 34) { anchorMin = new Vector2(0.5f, 1), anchorMax = new Vector2(0.5f, 1), pivot = new Vector2(0.5f, 1), anchoredPosition = new Vector2(0, -176), sizeDelta = new Vector2(600, 44), color = first.UIIconColor });
        // Without a world 11 the button stays on the panel but cannot be pressed.
        if (bonus == null) bonusButton.interactable = false;
        info.SetActive(false);

        // ---- the custom panel: the players' own levels ----
        var custom = CustomLevelsPanel.Build(rt, canvas, worlds, first, text);

        // ---- the top bar ----
        var top = canvas.Add(new UIElement("Top Bar") { anchorMin = Vector2.Zero, anchorMax = new Vector2(1, 0), pivot = new Vector2(0.5f, 0), sizeDelta = new Vector2(0, TopBarHeight) });
        var header = top.Add(new UIText("Header", text["levelSelectTitle"], 72) { id = "title", anchorMin = new Vector2(0.5f, 0.5f), anchorMax = new Vector2(0.5f, 0.5f), sizeDelta = new Vector2(480, 100), color = ink, bold = true });
        // x is measured from the bar's centre. These buttons keep the default anchors, which
        // KeyUnder relies on to place captions.
        UIButton TopButton(string name, string id, float x, string icon) => top.Add(new UIButton(name, first.UIBackgroundColor)
        {
            id = id, anchoredPosition = new Vector2(x, 0), sizeDelta = new Vector2(110, 110), icon = icon, iconColor = first.UIIconColor, depthColor = first.UIShadowColor,
            playsOwnSound = true,
        });
        var aButton = TopButton("A Button", "topbar:a", -310, "gear");
        var bButton = TopButton("B Button", "topbar:b", 310, "info");
        var customButton = TopButton("Custom Button", "topbar:custom", 430, "pencil");
        var exit = top.Add(new UIButton("Exit Button", first.UIBackgroundColor)
        {
            id = "exit", anchorMin = new Vector2(1, 0.5f), anchorMax = new Vector2(1, 0.5f), pivot = new Vector2(1, 0.5f), anchoredPosition = new Vector2(-40, 0),
            sizeDelta = new Vector2(96, 96), icon = "close", iconColor = first.UIIconColor, depthColor = first.UIShadowColor,
        });
        top.Add(new UIImage("Counter Star", first.BulbColorLit) { shape = ImageShape.Icon, icon = "star", anchorMin = new Vector2(0, 0.5f), anchorMax = new Vector2(0, 0.5f), pivot = new Vector2(0, 0.5f), anchoredPosition = new Vector2(40, 0), sizeDelta = new Vector2(70, 70) });
        var counter = top.Add(new UIText("Level Counter", "", 48) { id = "counter", anchorMin = new Vector2(0, 0.5f), anchorMax = new Vector2(0, 0.5f), pivot = new Vector2(0, 0.5f), anchoredPosition = new Vector2(120, 0), sizeDelta = new Vector2(150, 70), color = ink, bold = true, alignment = TextAlign.Left });
        // Index 0 holds the prompts of the A button and index 1 those of the B button, each paired
        // with its device name. The manager receives them as aPrompts and bPrompts.
        var abPrompts = new List<(string, UIText)>[] { new(), new() };
        var customKey = KeyUnder(top, customButton, "CustomButton", "Keyboard", ink);
        inputManager.keyboardIcons.Add(customKey);
        var customPad = KeyUnder(top, customButton, "CustomButton", "Gamepad", ink);
        customPad.SetActive(false);
        inputManager.gamepadIcons.Add(customPad);
        // Every prompt made here goes into two collections: the scheme manager's list for its
        // device and the button's own list. The latter also feeds the layout's topCaptions, so a
        // caption left out of it would shrink with the bar.
        foreach (var (b, action, k) in new[] { (aButton, "SettingsButton", 0), (bButton, "InfoButton", 1) })
        {
            var key = KeyUnder(top, b, action, "Keyboard", ink);
            inputManager.keyboardIcons.Add(key);
            var pad = KeyUnder(top, b, action, "Gamepad", ink);
            pad.SetActive(false);
            inputManager.gamepadIcons.Add(pad);
            abPrompts[k].Add(("Keyboard", key));
            abPrompts[k].Add(("Gamepad", pad));
        }

        // ---- the daily puzzle: its button left of the settings button, the streak as its caption ----
        var dailyButton = top.Add(new UIButton("Daily Button", first.UIBackgroundColor)
        {
            id = "daily", anchoredPosition = new Vector2(-480, 0), sizeDelta = new Vector2(150, 110), icon = "star", caption = "0",
            iconColor = first.UIIconColor, depthColor = first.UIShadowColor,
        });
        var dailyLabel = top.Add(new UIText("Daily Label", text["daily"], KeyCaptionSize)
        {
            id = "daily:label", anchoredPosition = dailyButton.anchoredPosition + new Vector2(0, 78), sizeDelta = new Vector2(220, KeyCaptionSize + 6), color = ink.WithAlpha(0.9f), bold = true,
        });
        var dailyRing = new UIImage[8];
        for (int i = 0; i < dailyRing.Length; i++)
        {
            // The dots run clockwise from the top on an ellipse just outside the button. Dot 0
            // lies at (0, -62), dot 2 at about (88, 0) on the right, dot 4 at (0, 62) at the
            // bottom.
            double a = 2 * Math.PI * i / dailyRing.Length;
            dailyRing[i] = dailyButton.Add(new UIImage("Daily Progress " + i, first.BulbColorLit)
            {
                id = i == 0 ? "daily:progress" : null, shape = ImageShape.Circle,
                anchoredPosition = new Vector2((float)(Math.Sin(a) * 88), (float)(-Math.Cos(a) * 62)), sizeDelta = new Vector2(18, 18),
            });
            // All dots start hidden; the DailyButton component receives the array in this
            // clockwise order.
            dailyRing[i].SetActive(false);
        }
        // The two work flags are opposites: a headless run sets waitForWork and turns makeAhead
        // off, a normal run does the reverse.
        managerObject.AddComponent(new Quillmore.Game.Generator.DailyButton
        {
            button = dailyButton, label = dailyLabel, ring = dailyRing, worlds = worlds, text = text,
            iconColor = first.UIIconColor, litColor = first.BulbColorLit, dotColor = first.UIIconColor, waitForWork = options.headless, makeAhead = !options.headless,
        });

        // ---- the overlay with the transitions ----
        var overlay = rt.Scene.Create("Overlay Canvas").AddComponent(new UICanvas { sortingOrder = 30 });
        // Made 400 units wider and taller than the canvas, so it reaches past the edges of the
        // screen.
        var diagonal = overlay.Add(new UIImage("Diagonal Transition", first.BackgroundColor) { anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = new Vector2(400, 400), rotation = 0 });
        diagonal.SetActive(false);
        var settingsOverlay = overlay.Add(new UIElement("Settings Overlay") { anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = Vector2.Zero });
        // Fills the slot while the settings panel is still active; the panel is hidden only
        // afterwards. The result also supplies the manager with the control to select first.
        var settingsManager = SettingsPanel.Build(rt, settingsSlot, settingsOverlay, worlds, languages);
        settings.SetActive(false);

        // topCaptions must be complete at this point: the layout records the captions' widths once
        // and matches them by index from then on.
        rt.Scene.Create("Layout").AddComponent(new LevelSelectLayout
        {
            canvas = canvas, top = top, topCaptions = new[] { customKey, customPad, dailyLabel }.Concat(abPrompts.SelectMany(p => p.Select(e => e.Item2))).ToArray(), map = scroll, maker = maker, outerBorder = outer, innerBorder = inner, settingsContent = settingsSlot, burst = burst,
            poster = poster, preview = preview, carousel = carousel, infoFrame = infoFrame, infoText = infoView,
            scrollLeftPrompts = new[] { scrollLeftKey, scrollLeftPad }, scrollRightPrompts = new[] { scrollRightKey, scrollRightPad },
        });
        // By now the swipe has its button rows and containers. Its link to the manager follows
        // once the manager exists.
        swipeObject.AddComponent(swipe);

        var manager = new LevelSelectManager
        {
            worlds = mapWorlds, bonusWorld = bonus, text = text, diagonalTransition = diagonal,
            LevelSelectCanvas = levels, SettingsCanvas = settings, InfoCanvas = info, CustomCanvas = custom.panel, customPanel = custom, OverlayCanvas = overlay, TopBarSteamCanvas = top,
            AButton = aButton, BButton = bButton, bonusButton = bonusButton, bonusHighlight = bonusHighlight, exitButton = exit,
            canvas = canvas, canvasTransform = canvas.root, ringSelector = ring, HeaderImage = header, backdrop = background, infoScroll = infoScroll,
            arcadePoster = poster, screenshot = preview, arcadePoster_Locked = lockedPicture, screenshot_Locked = lockedPicture,
            audioSourceABButton = uiSound, abClick = click, scrollRect = scroll, swipe = swipe, levelCounterText = counter,
            mapMaker = maker, content = scroll.content, musicManager = music, schemeManager = inputManager, viewport = scroll, burst = burst,
            settingsManager = settingsManager, settingsFirstSelection = settingsManager.musicSlider,
            aPrompts = abPrompts[0], bPrompts = abPrompts[1],
        };
        // The panels' open actions and the top buttons call the same manager methods, so opening a
        // panel either way follows one path.
        levels.open = manager.LevelSelectButton;
        settings.open = manager.SettingsButton;
        info.open = manager.InfoButton;
        custom.panel!.open = manager.CustomButton;
        customButton.onClick += manager.CustomButton;
        aButton.onClick += manager.AButtonPress;
        bButton.onClick += manager.BButtonPress;
        bonusButton.onClick += manager.BonusButton;
        // The settings menu is looked up at the moment of the press: the manager's own first, else
        // one found in the scene. If neither exists, the press does nothing.
        exit.onClick += () => (manager.settingsManager ?? rt.Scene.FindObjectOfType<ISettingsMenu>())?.QuitButton();
        managerObject.AddComponent(manager);
        swipe.levelSelectManager = manager;
        // A language chosen in the settings reaches the screen's own texts at once.
        languages.Applied += _ =>
        {
            // Fetches the texts afresh, because the captured text variable still holds the ones
            // the screen was built with.
            var now = MenuText.For(rt);
            manager.ChangeText(now);
            infoText.text = now["info"];
            bonusCaption.text = now["bonusCaption"];
            bonusButton.caption = now["bonusWorld"];
            // World names are found by their ids, and a label that is missing or is not a UIText
            // is skipped.
            foreach (var world in mapWorlds)
                if (rt.Scene.FindById($"worldName:{world.worldNum}") is UIText name) name.text = now.WorldName(world);
            custom.ChangeText(now);
        };
        // Back from a custom level or the editor, the screen opens on the custom panel.
        if (CustomPlay.TakeOpenCustomPanel(rt)) manager.OpenCustomOnStart = true;
        return manager;
    }

    /// <summary>The picture shown for a locked world or level: the world's shadow with a lock-grey pattern.</summary>
    static Texture LockedPicture(World w) => TextureFactory.Stripes("Locked Preview", w.UIShadowColor, Color.Lerp(w.UIShadowColor, w.UIBackgroundColor, 0.35f), 8, "diagonal", 48, 64);

    /// <summary>
    /// Leaves the position unset, since Apply places these prompts beside the carousel. An action
    /// without a label for the device gives an empty text.
    /// </summary>
    static UIText PromptText(UIElement parent, string action, string device, Color ink) =>
        parent.Add(new UIText($"{action} {device} Prompt", GameInputBindings.PromptLabel(action, device) ?? "", 34)
        {
            anchorMin = new Vector2(0.5f, 1), anchorMax = new Vector2(0.5f, 1), pivot = new Vector2(0.5f, 1), sizeDelta = new Vector2(120, 50), color = ink.WithAlpha(0.75f), bold = true,
        });

    /// <summary>
    /// Copies the button's position and moves 78 units down. This works only for a button that
    /// already has its position and uses the default anchors; the exit button, anchored to the
    /// right edge, would get its caption in the wrong place.
    /// </summary>
    static UIText KeyUnder(UIElement parent, UIButton b, string action, string device, Color ink) =>
        parent.Add(new UIText($"{b.name} {device} Prompt", GameInputBindings.PromptLabel(action, device) ?? "", KeyCaptionSize)
        {
            anchoredPosition = b.anchoredPosition + new Vector2(0, 78), sizeDelta = new Vector2(160, KeyCaptionSize + 6), color = ink.WithAlpha(0.9f), bold = true,
        });

    /// <summary>
    /// Size of the key and gamepad captions under the top buttons, in canvas units: at the smallest window
    /// (480x360, a third of the canvas's height) it is still 12 pixels high.
    /// </summary>
    public const int KeyCaptionSize = 36;
}

/// <summary>
/// Fits the level-select screen to the window each frame: the map takes the room between the top bar and
/// the carousel, one world wide; the poster and the level preview stand beside it when the screen is wide
/// enough, and the map's groups shrink to fit short or narrow windows.
/// </summary>
public sealed class LevelSelectLayout : Behaviour
{
    /// <summary>
    /// Apply does nothing until canvas, map and maker are set. The other elements are optional, and
    /// the step for a missing one is skipped.
    /// </summary>
    public UICanvas? canvas;
    public UIElement? top, carousel, infoFrame;
    /// <summary>The captions under the top bar's buttons: they keep their size when the bar shrinks.</summary>
    public UIText[] topCaptions = Array.Empty<UIText>();
    /// <summary>
    /// The canvas width the top bar needs: the counter on the left, the daily button, the settings button,
    /// the title, the info, custom and exit buttons side by side. A narrower canvas shrinks the bar to fit.
    /// </summary>
    public const float TopBarDesignWidth = 1680f;
    /// <summary>
    /// The captions' widths as first laid out, recorded on the first Apply that has a top bar.
    /// Dividing the current width instead would make the captions grow every frame on a narrow
    /// window.
    /// </summary>
    float[]? _captionWidths;
    /// <summary>The settings panel's content, laid out for a wide screen and scaled down to fit narrower ones.</summary>
    public UIElement? settingsContent;
    public float settingsDesignWidth = 1800f;
    public UIScrollView? map, infoText;
    public LevelSelectMaker? maker;
    public UIImage? outerBorder, innerBorder, poster, preview, burst;
    public UIElement[] scrollLeftPrompts = Array.Empty<UIElement>(), scrollRightPrompts = Array.Empty<UIElement>();
    /// <summary>The canvas width from which the poster and preview show beside the map.</summary>
    public float sideColumnsFrom = 1700f;
    /// <summary>
    /// Side of the square, in canvas units, that a group needs at full size.
    /// </summary>
    const float GroupSpan = 900f;

    protected override void Start() => Apply();
    /// <summary>
    /// Runs every frame, so each value must be worked out anew from the canvas size rather than
    /// built on the last frame's result.
    /// </summary>
    protected internal override void Update() => Apply();

    public void Apply()
    {
        if (canvas == null || map == null || maker == null) return;
        float W = canvas.canvasWidth, H = canvas.canvasHeight;
        // On a canvas 1920 by 1080 the map runs from 178 to 920, which makes it 742 high. On a
        // very low canvas the height stops at 200, even if the map then reaches into the
        // carousel's room.
        float mapTop = LevelSelectScreen.TopBarHeight + 28, mapBottom = H - LevelSelectScreen.CarouselHeight - 10;
        float vh = MathF.Max(mapBottom - mapTop, 200);
        bool sides = W >= sideColumnsFrom;
        // At width 1920 the side column is min(380, 420) = 380 and the map gets 1920 - 2 * 450 =
        // 1020. At 1700 the column is 310 and the map 940. Without columns the map takes the width
        // less 60. Both cases are capped at 1500.
        float side = sides ? MathF.Min(380f, (W - 1000f) / 2f - 40f) : 0;
        float vw = sides ? W - 2 * (side + 70) : W - 60;
        vw = MathF.Min(vw, 1500f);
        if (top != null)
        {
            // Narrower than the bar was laid out for: the whole bar shrinks to the window's width, its ends at
            // the window's edges, its captions at their own size so they still read.
            float s = MathF.Min(1f, W / TopBarDesignWidth);
            top.localScale = new Vector2(s, s);
            // The bar is widened first so that scaling brings it back to the window's width. At W
            // = 1440, s is about 0.857: the added 240 makes the bar 1680 wide, which is drawn as
            // 1440.
            top.sizeDelta = new Vector2(W / s - W, LevelSelectScreen.TopBarHeight);
            _captionWidths ??= topCaptions.Select(c => c.sizeDelta.X).ToArray();
            for (int i = 0; i < topCaptions.Length; i++)
            {
                // Dividing by s cancels the bar's scale. At W = 1440 the font size becomes 42 and
                // is drawn at 36.
                topCaptions[i].fontSize = MathF.Round(LevelSelectScreen.KeyCaptionSize / s);
                topCaptions[i].sizeDelta = new Vector2(_captionWidths[i] / s, topCaptions[i].sizeDelta.Y);
            }
        }
        map.anchoredPosition = new Vector2(W / 2, mapTop);
        map.sizeDelta = new Vector2(vw, vh);
        // The borders start 8 and 20 units above the map and are 16 and 40 larger, which gives an
        // even rim on all sides. Changing one number means changing its partner.
        if (innerBorder != null) { innerBorder.anchoredPosition = new Vector2(W / 2, mapTop - 8); innerBorder.sizeDelta = new Vector2(vw + 16, vh + 16); }
        if (outerBorder != null) { outerBorder.anchoredPosition = new Vector2(W / 2, mapTop - 20); outerBorder.sizeDelta = new Vector2(vw + 40, vh + 40); }
        int groups = maker.levelGroups.Count;
        // One viewport width per group, so five groups in a 1020-wide map make the content 5100
        // wide. At least one width is kept when there are no groups.
        map.content.sizeDelta = new Vector2(vw * Math.Max(groups, 1), vh);
        maker.sizeDelta = map.content.sizeDelta;
        // Must come before the loop below, which adds to the groups' positions. Without fresh
        // positions in each pass, the groups would creep downward frame by frame.
        maker.Rearrange(vw, vh);
        // The smaller side of the viewport decides, and groups are never enlarged. A map 1020 by
        // 742 gives 742 / 900, about 0.82.
        float scale = MathF.Min(1f, MathF.Min(vh, vw) / GroupSpan);
        foreach (var g in maker.levelGroups)
            if (g != null)
            {
                g.localScale = new Vector2(scale, scale);
                // The grid sits a little low so the world's name above it fits.
                g.anchoredPosition += new Vector2(0, 40 * scale);
            }
        // Called last for the map, once the size of the view, its content and its groups are
        // settled.
        map.Layout();
        if (poster != null)
        {
            poster.SetActive(sides);
            // The poster keeps a 3:4 shape, limited by 80% of the map's height and by the column's
            // width. With a column of 380 and a map 742 high it is about 507 high and exactly 380
            // wide.
            float ph = MathF.Min(vh * 0.8f, side * 4f / 3f);
            poster.sizeDelta = new Vector2(ph * 0.75f, ph);
            poster.anchoredPosition = new Vector2(side / 2 + 40, mapTop + vh / 2);
        }
        if (burst != null && poster != null)
        {
            // The pattern also matches when no configuration is found, so the star is left out
            // only when a mobile build is confirmed. This block reads the poster's size and
            // position and so has to follow the poster's.
            burst.SetActive(sides && PlayerConfigurationManager.Find(Runtime) is not { isMobileBuild: true });
            burst.anchoredPosition = poster.anchoredPosition;
            burst.sizeDelta = new Vector2(poster.sizeDelta.Y * 1.35f, poster.sizeDelta.Y * 1.35f);
        }
        if (preview != null)
        {
            preview.SetActive(sides);
            float ps = MathF.Min(side, vh * 0.6f);
            var tex = preview.texture;
            // The longer side of the picture gets ps and the other follows its proportions: with
            // ps at 380, a 16:9 picture is 380 by about 214. Without a texture the preview is
            // square.
            float aspect = tex != null ? (float)tex.Width / tex.Height : 1f;
            preview.sizeDelta = aspect >= 1 ? new Vector2(ps, ps / aspect) : new Vector2(ps * aspect, ps);
            preview.anchoredPosition = new Vector2(W - side / 2 - 40, mapTop + vh / 2);
        }
        if (carousel != null)
        {
            float width = carousel.sizeDelta.X;
            // Keeps 300 units free for the two prompts, each of which reaches 140 past the row. A
            // row of 840 on a canvas 960 wide shrinks to 660 / 840, about 0.79. The inner Max
            // avoids dividing by zero.
            float fit = MathF.Min(1f, (W - 300) / MathF.Max(width, 1));
            carousel.localScale = new Vector2(fit, fit);
            foreach (var p in scrollLeftPrompts) p.anchoredPosition = new Vector2(-width * fit / 2 - 80, -50);
            foreach (var p in scrollRightPrompts) p.anchoredPosition = new Vector2(width * fit / 2 + 80, -50);
        }
        if (settingsContent != null)
        {
            // Narrower than the settings were laid out for: the whole panel shrinks to the window's width.
            float s = MathF.Min(1f, W / settingsDesignWidth);
            float h = H - LevelSelectScreen.TopBarHeight;
            settingsContent.localScale = new Vector2(s, s);
            // The slot's height is the canvas height plus this value, which comes to h / s, and
            // scaling brings it back to h. At 1440 by 1080, s is 0.8 and h is 930: the slot is
            // laid out 1162.5 high and drawn 930 high, ending at the window's bottom.
            settingsContent.sizeDelta = new Vector2(W / s - W, h / s - h - LevelSelectScreen.TopBarHeight);
        }
        if (infoFrame != null)
        {
            // Leaves a margin of 60 on each side up to a width of 1200. The height leaves room at
            // the bottom for the bonus button and its caption, but does not go below 200.
            infoFrame.sizeDelta = new Vector2(MathF.Min(1200, W - 120), MathF.Max(H - LevelSelectScreen.TopBarHeight - 330, 200));
        }
    }
}

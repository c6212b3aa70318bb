/*
 * Builds the settings controls in code and wires them to the managers that act on them. Build
 * makes one SettingsManager, fills its fields while laying out the two cards and the overlays,
 * joins the focus links, and attaches the manager at the very end. User input runs from a
 * control's event into a manager method or the save, while words run the other way: texts start
 * empty and get their wording from the LanguageManager, through its fields, Bind or handlers on
 * Applied. The small helpers (Column, Title, Button, Slider, Switch, Stepper) hold the shared look
 * and place things by x from the parent's middle and y downward from its top. GameDarkModeSwitch
 * reuses Switch for a single control outside the panel.
 */
namespace Quillmore.Game;

/// <summary>
/// Lays out the settings panel inside the level select's settings slot: volumes and switches on the
/// left, display, language, achievements and the three confirmed actions on the right, and the
/// language, achievements and confirmation panels over it all. Returns the wired settings manager.
/// Element ids (for the headless inspection) are set on every control.
/// </summary>
public static class SettingsPanel
{
    /// <summary>The window sizes offered, largest first; sizes above the display are fitted to it when applied.</summary>
    public static readonly ResItem[] Resolutions =
    {
        new(3840, 2160), new(2560, 1440), new(1920, 1080), new(1600, 900), new(1366, 768), new(1280, 720), new(1024, 576), new(800, 450),
    };

    /// <summary>
    /// Ink is the text colour, Card the panel background, Accent the main button and knob colour,
    /// and Soft the tracks and the quieter buttons.
    /// </summary>
    static readonly Color Ink = new(0.22f, 0.16f, 0.33f);
    static readonly Color Card = new(0.97f, 0.94f, 0.88f);
    static readonly Color Accent = new(0.36f, 0.25f, 0.52f);
    static readonly Color Soft = new(0.84f, 0.79f, 0.72f);

    /// <summary>
    /// Builds the panel into <paramref name="slot"/> (the settings panel of the level select) and the
    /// overlays into <paramref name="overlay"/> (a layer drawn over the whole screen).
    /// </summary>
    public static SettingsManager Build(GameRuntime rt, UIElement slot, UIElement overlay, World[] worlds, LanguageManager languages)
    {
        // The manager's own scene object also carries the audio source for the volume sample,
        // routed to the SFX group so that the sample is heard through the mixer group of the sound
        // effects.
        var o = rt.Scene.Create("SettingsManager");
        var sample = o.AddAudioSource();
        sample.outputAudioMixerGroup = rt.Audio.Mixer.Group("SFX");
        // With no worlds, first is null and the sample clip stays null too; the rest of the panel
        // is still built.
        var first = worlds.Length > 0 ? worlds[0] : null;
        // worldCount is at least 12 to match the twelve entries that BuildAchievementsPanel lays
        // out, however few worlds are passed in.
        var manager = new SettingsManager
        {
            audioSourceSoundFX = sample,
            volumeSample = first?.sfxSet.GetClip(InteractableType.JingleIn, rt.Random),
            worldCount = Math.Max(12, worlds.Length),
        };
        // The resolution stepper's labels are made from this same array in the same order, so a
        // position in the stepper and a position in this list mean the same size. Reorder or
        // filter one only together with the other.
        manager.resolutionsList.AddRange(Resolutions);

        // Anchors from zero to one with a zero sizeDelta stretch the group over the whole slot.
        // The second group is given to the manager empty and inactive; all the controls go into
        // this one.
        var desktop = slot.Add(new UIElement("Settings Desktop") { anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = Vector2.Zero });
        manager.steamSettingsGroup = desktop;
        var mobile = slot.Add(new UIElement("Settings Mobile") { anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = Vector2.Zero });
        manager.mobileSettingsGroup = mobile;
        mobile.SetActive(false);

        // Two cards side by side about the middle, each 620 wide, so both fit the narrowest canvas (1280).
        var left = desktop.Add(Column("Settings Left", -320));
        var right = desktop.Add(Column("Settings Right", 320));

        // Volumes.
        languages.music = Title(left, "Music Title", 20);
        (manager.musicSliderSnap, manager.musicSlider) = Slider(rt, left, "settings:music", 90, manager.SetMusicVolume);
        // Only the snap is kept for this slider; the focus chain further down reaches the slider
        // itself through sfxSliderSnap.slider.
        languages.sfx = Title(left, "Sound Effects Title", 170);
        (manager.sfxSliderSnap, _) = Slider(rt, left, "settings:sfx", 240, manager.SetSoundFXVolume);

        // Switches, one a row: the title on the left, the switch with its two words on the right.
        var dark = Switch<DarkModeBooleanSlider>(rt, left, "settings:darkMode", 330, languages, s => s.isLevelSelect = true, row: true);
        // The language manager has named fields for the words of the dark-mode and tap-to-hold
        // switches. The calm-lights switch has its title bound by key instead, and its two words
        // copied from the shared on and off texts each time Applied is raised.
        languages.darkMode = dark.title; languages.darkMode_On = dark.on; languages.darkMode_Off = dark.off;
        var tap = Switch<TapToHoldBooleanSlider>(rt, left, "settings:tapToHold", 410, languages, null, row: true);
        languages.taptohold = tap.title; languages.on = tap.on; languages.off = tap.off;
        var calm = Switch<CalmLightsBooleanSlider>(rt, left, "settings:calmLights", 490, languages, null, row: true);
        languages.Bind(calm.title!, "calmLights");
        languages.Applied += l => { calm.on!.text = l.on; calm.off!.text = l.off; };

        // The interface size of the game screen.
        var sizeTitle = Title(left, "Interface Size Title", 580);
        languages.Bind(sizeTitle, "interfaceSize");
        // One label per entry of InterfaceScales, in the same order, so the option number can
        // index that array directly.
        var size = Stepper(rt, left, "settings:uiScale", 650, ComfortSettings.InterfaceScales.Select(p => p + " %").ToList());
        // UpdateOption takes a step, not a target, so the current number is subtracted: to get
        // from option 0 to option 2 the step is 2 - 0 = 2. This runs before the Changed handler is
        // added, so showing the stored size does not write it back to the save.
        size.UpdateOption(Array.IndexOf(ComfortSettings.InterfaceScales, ComfortSettings.InterfaceScale(rt)) - size.optionNum);
        // The scale itself is saved, not its position, so the order of the steps can change
        // without altering what a stored value means.
        size.Changed += n => rt.Save.Save(ComfortSettings.InterfaceScaleKey, ComfortSettings.InterfaceScales[n]);
        manager.interfaceSizeOption = size;

        // Display options: the mode stepper, the resolution stepper and the apply button.
        var displayTitle = Title(right, "Display Title", 20);
        languages.Bind(displayTitle, "resolution");
        // The two empty strings hold the places for the display words; the list needs two entries
        // because the buttons below select options 0 and 1.
        var mode = Stepper(rt, right, "settings:display", 100, new List<string> { "", "" });
        manager.displayOption = mode;
        languages.displayOptions = mode;
        // These two buttons are shortcuts onto the mode stepper and hold no state of their own.
        // Going to option 0 is a step of -optionNum, and going to option 1 a step of 1 -
        // optionNum, which is 0 when that mode is already chosen.
        var fullscreen = right.Add(Button("settings:fullscreen", new Vector2(-150, 190), new Vector2(280, 70)));
        fullscreen.onClick += () => { mode.UpdateOption(-mode.optionNum); };
        var windowed = right.Add(Button("settings:windowed", new Vector2(150, 190), new Vector2(280, 70)));
        windowed.onClick += () => { mode.UpdateOption(1 - mode.optionNum); };
        languages.Applied += l => { fullscreen.caption = l.fullscreen; windowed.caption = l.windowed; };
        var resolutionLabels = Resolutions.Select(r => r.horizontal + " x " + r.vertical).ToList();
        manager.resoutionOption = Stepper(rt, right, "settings:resolution", 280, resolutionLabels);
        var apply = right.Add(Button("settings:apply", new Vector2(0, 370), new Vector2(420, 76)));
        // The buttons and steppers above only move options; this click is what calls the manager's
        // ApplyChanges.
        apply.onClick += manager.ApplyChanges;
        languages.Applied += l => apply.caption = l.applyChanges;

        // Language, achievements and the three confirmed actions.
        var languageButton = right.Add(Button("settings:languagePanel", new Vector2(-150, 470), new Vector2(280, 76)));
        languageButton.onClick += manager.ShowLanguagePanel;
        languages.Applied += l => languageButton.caption = l.language;
        var achievementsButton = right.Add(Button("settings:achievements", new Vector2(150, 470), new Vector2(280, 76)));
        achievementsButton.onClick += manager.ShowAchievements;
        languages.Applied += l => achievementsButton.caption = l.achievements;
        // Clear, unlock and quit pass a colour, which also switches their iconColor from white to
        // Ink, setting them apart from the accent buttons.
        var clear = right.Add(Button("settings:clearProgress", new Vector2(-150, 560), new Vector2(280, 76), Soft));
        clear.onClick += manager.ClearProgressButton;
        languages.Applied += l => clear.caption = l.clearprogress;
        var unlock = right.Add(Button("settings:unlockLevels", new Vector2(150, 560), new Vector2(280, 76), Soft));
        unlock.onClick += manager.UnlockLevelsButton;
        languages.Applied += l => unlock.caption = l.unlockLevels;
        var quit = right.Add(Button("settings:quit", new Vector2(0, 660), new Vector2(380, 76), Soft));
        quit.onClick += manager.QuitButton;
        languages.Applied += l => quit.caption = l.quit;

        // The overlays: a shade, the language panel, the achievements panel and the confirmation.
        var shade = overlay.Add(new UIImage("Settings Shade", new Color(0, 0, 0, 0.5f)) { anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = Vector2.Zero, raycastTarget = true });
        shade.SetActive(false);
        manager.Shade = shade;
        BuildLanguagePanel(rt, overlay, manager, languages);
        BuildAchievementsPanel(overlay, manager, languages, worlds);
        BuildConfirmation(overlay, manager, languages);

        // Keyboard and gamepad: down the left column, then the right.
        Chain(manager.musicSlider, manager.sfxSliderSnap?.slider, dark.bg, tap.bg, calm.bg, size.displayText?.parent as UIElement);
        // The right column has pairs of buttons, and the chain runs through the left one of each
        // pair. The right-hand partners are joined by hand below, after the chain, because Chain
        // would overwrite any up or down links set earlier on the same controls.
        Chain(fullscreen, manager.resoutionOption.displayText?.parent as UIElement, apply, languageButton, clear, quit);
        // The sliders take left and right themselves; the switches lead across to the display options.
        if (dark.bg != null) dark.bg.navRight = fullscreen;
        // Tap-to-hold and calm lights lead to the clear button, while dark mode leads to
        // fullscreen, whose left link goes back to dark mode.
        if (tap.bg != null) tap.bg.navRight = clear;
        if (calm.bg != null) calm.bg.navRight = clear;
        fullscreen.navLeft = dark.bg;
        // Down from windowed goes straight to apply, past the resolution stepper; up from apply
        // still goes to that stepper, as the chain set it.
        fullscreen.navRight = windowed; windowed.navLeft = fullscreen; windowed.navDown = apply;
        languageButton.navRight = achievementsButton; achievementsButton.navLeft = languageButton; achievementsButton.navDown = unlock;
        // Both clear and unlock lead down to quit, but quit has a single up link, which the chain
        // has pointed at clear.
        clear.navRight = unlock; unlock.navLeft = clear; unlock.navDown = quit;

        // The language manager fills the settings texts only on a screen that has the language label;
        // here the label is the language button's caption, so this text stays off screen.
        languages.language ??= new UIText("Language Label", "");
        // Attached last, when the controls and panels are already in its fields, so code that runs
        // on attaching finds them set. Handlers that need manager.Runtime read it when they are
        // called, not while the panel is being built.
        o.AddComponent(manager);
        return manager;
    }

    /// <summary>The game screen's dark-mode switch, under the level label; the screen's interface manager shows and colours it.</summary>
    public static DarkModeBooleanSlider GameDarkModeSwitch(GameRuntime rt, UICanvas canvas, LanguageManager languages)
    {
        // Pinned to the corner by its zero anchors and pivot, 20 in and 130 down.
        var corner = canvas.Add(new UIElement("Dark Mode Corner")
        {
            anchorMin = Vector2.Zero, anchorMax = Vector2.Zero, pivot = Vector2.Zero,
            anchoredPosition = new Vector2(20, 130), sizeDelta = new Vector2(420, 200),
        });
        // The switch is stacked here, as row is left out: title at 0 to 64, track at 76 to 140, so
        // the note placed at 150 starts just under it. Switch attaches the component before
        // returning, so the note assigned next is not yet there for code that runs on attaching.
        var s = Switch<DarkModeBooleanSlider>(rt, corner, "darkMode", 0, languages, d => d.isLevelSelect = false);
        // The line under the switch keeps to the screen's edge, in two lines at most, clear of a board that
        // fills a narrow window.
        s.alwaysDarkNote = corner.Add(new UIText("darkMode:always", "", 32)
        {
            id = "darkMode:always", wrap = true, alignment = TextAlign.Left,
            anchorMin = Vector2.Zero, anchorMax = Vector2.Zero, pivot = Vector2.Zero,
            anchoredPosition = new Vector2(10, 150), sizeDelta = new Vector2(250, 84), color = Ink,
        });
        s.alwaysDarkNote.SetActive(false);
        // Build fills these same three fields, so if both methods are given one language manager,
        // the texts of the later call replace those of the earlier.
        languages.darkMode = s.title;
        languages.darkMode_On = s.on;
        languages.darkMode_Off = s.off;
        return s;
    }

    /// <summary>
    /// With centres at -320 and 320 and a width of 620, the cards cover -630 to -10 and 10 to 630,
    /// leaving 20 between them and 1260 in all. Controls inside must end above 770; the lowest,
    /// quit, ends at 660 + 76 = 736.
    /// </summary>
    static UIElement Column(string name, float x) => new UIImage(name, Card.WithAlpha(0.94f))
    {
        shape = ImageShape.RoundedRect, cornerRadius = 0.06f,
        anchorMin = new Vector2(0.5f, 0), anchorMax = new Vector2(0.5f, 0), pivot = new Vector2(0.5f, 0),
        anchoredPosition = new Vector2(x, 20), sizeDelta = new Vector2(620, 770),
    };

    /// <summary>
    /// The id comes from the name: "Sound Effects Title" becomes "settings:title:soundeffects". The
    /// " Title" ending has to go before the spaces do, or it would no longer match. Renaming a
    /// title therefore changes its id.
    /// </summary>
    static UIText Title(UIElement parent, string name, float y) => parent.Add(new UIText(name, "", 46)
    {
        id = "settings:title:" + name.Replace(" Title", "").Replace(" ", "").ToLowerInvariant(),
        anchorMin = new Vector2(0.5f, 0), anchorMax = new Vector2(0.5f, 0), pivot = new Vector2(0.5f, 0),
        anchoredPosition = new Vector2(0, y), sizeDelta = new Vector2(580, 64), bold = true, color = Ink,
    });

    /// <summary>
    /// Leaving out the colour gives an accent button with a white iconColor; passing any colour,
    /// even Accent, gives Ink. The caption stays empty until the caller's Applied handler sets it.
    /// </summary>
    static UIButton Button(string id, Vector2 at, Vector2 size, Color? color = null) => new(id, color ?? Accent)
    {
        id = id,
        anchorMin = new Vector2(0.5f, 0), anchorMax = new Vector2(0.5f, 0), pivot = new Vector2(0.5f, 0),
        anchoredPosition = at, sizeDelta = size, caption = "", iconColor = color == null ? Color.white : Ink,
    };

    /// <summary>
    /// Makes the slider and its value text, and puts a SliderSnap over both. The setter listens to
    /// the snap rather than to the raw slider, so it receives the values the snap reports. The
    /// track covers -250 to 150 and the text 165 to 285, which keeps them apart.
    /// </summary>
    static (SliderSnap snap, UISlider slider) Slider(GameRuntime rt, UIElement parent, string id, float y, System.Action<float> setter)
    {
        var slider = parent.Add(new UISlider(id)
        {
            id = id,
            anchorMin = new Vector2(0.5f, 0), anchorMax = new Vector2(0.5f, 0), pivot = new Vector2(0.5f, 0),
            anchoredPosition = new Vector2(-50, y), sizeDelta = new Vector2(400, 56), trackColor = Soft, fillColor = Accent,
        });
        var label = parent.Add(new UIText(id + ":value", "", 40)
        {
            id = id + ":value",
            anchorMin = new Vector2(0.5f, 0), anchorMax = new Vector2(0.5f, 0), pivot = new Vector2(0.5f, 0),
            anchoredPosition = new Vector2(225, y), sizeDelta = new Vector2(120, 56), color = Ink,
        });
        var snap = rt.Scene.Create(id).AddComponent(new SliderSnap { slider = slider, sliderText = label });
        snap.onValueChanged += setter;
        return (snap, slider);
    }

    /// <summary>
    /// An on/off switch with its title and its two words. Stacked (the title over the switch) unless
    /// <paramref name="row"/>, which puts the title on the left and the switch on the right of one row.
    /// </summary>
    static T Switch<T>(GameRuntime rt, UIElement parent, string id, float y, LanguageManager languages, System.Action<T>? configure, bool row = false) where T : BooleanSlider, new()
    {
        // In a row the title covers -300 to 0, which leaves the right half of the 620 wide card
        // for the switch and its words.
        var title = parent.Add(new UIText(id + ":title", "", row ? 40 : 46)
        {
            id = id + ":title",
            anchorMin = new Vector2(0.5f, 0), anchorMax = new Vector2(0.5f, 0), pivot = new Vector2(0.5f, 0),
            anchoredPosition = new Vector2(row ? -150 : 0, y), sizeDelta = new Vector2(row ? 300 : 580, 64), bold = true, color = Ink,
            alignment = row ? TextAlign.Left : TextAlign.Center,
        });
        // Stacked, the track sits 76 below the title's top: 64 for the title and a gap of 12.
        float trackY = row ? y : y + 76;
        var track = parent.Add(new UIToggle(id, Soft)
        {
            id = id,
            anchorMin = new Vector2(0.5f, 0), anchorMax = new Vector2(0.5f, 0), pivot = new Vector2(0.5f, 0),
            anchoredPosition = new Vector2(row ? 155 : 0, trackY), sizeDelta = new Vector2(150, 64), cornerRadius = 0.5f,
        });
        var knob = track.Add(new UIImage(id + ":knob", Accent)
        {
            shape = ImageShape.Circle, anchorMin = new Vector2(0, 0.5f), anchorMax = new Vector2(0, 0.5f), pivot = new Vector2(0, 0.5f),
            anchoredPosition = new Vector2(6, 0), sizeDelta = new Vector2(52, 52),
        });
        // Both words share the track's y and height, so they line up with it in either layout.
        UIText State(string name, float x, float width, TextAlign align) => parent.Add(new UIText(id + ":" + name, "", row ? 32 : 38)
        {
            id = id + ":" + name,
            anchorMin = new Vector2(0.5f, 0), anchorMax = new Vector2(0.5f, 0), pivot = new Vector2(0.5f, 0),
            anchoredPosition = new Vector2(x, trackY), sizeDelta = new Vector2(width, 64), color = Ink, alignment = align,
        });
        // In a row, off covers 5 to 75, the track 80 to 230 and on 234 to 310, which is exactly
        // the card's right edge, so nothing here can grow without moving the rest. Stacked, the
        // words end and start 15 away from the track. Aligning off to the right and on to the left
        // keeps each word close to the switch.
        var off = row ? State("off", 40, 70, TextAlign.Right) : State("off", -190, 200, TextAlign.Right);
        var on = row ? State("on", 272, 76, TextAlign.Left) : State("on", 190, 200, TextAlign.Left);
        var o = rt.Scene.Create(id);
        // The knob's travel is the track's 150 less the knob's 52 and a margin of 6 at either end,
        // so 86. It rests at 6 and ends at 92, where its far side is at 144. Change the track, the
        // knob or the margin and this sum has to follow.
        var animator = o.AddAnimator(BooleanSlider.Controller(knob, 150 - 52 - 12));
        var s = new T { bg = track, toggle = knob, title = title, off = off, on = on, animator = animator };
        // The toggle asks the switch for its state each time instead of keeping a copy, so the two
        // cannot drift apart.
        track.state = () => s.isOn;
        // Runs before the component is attached, so a setting such as isLevelSelect is already in
        // place for code that runs on attaching.
        configure?.Invoke(s);
        o.AddComponent(s);
        return s;
    }

    /// <summary>
    /// Builds a box with an arrow at either end and the current option between them, driven by a
    /// ToggleOption. The caller gets that option, and reaches the box through its displayText.
    /// </summary>
    static ToggleOption Stepper(GameRuntime rt, UIElement parent, string id, float y, List<string> options)
    {
        var box = parent.Add(new UIImage(id, Card)
        {
            id = id, shape = ImageShape.RoundedRect,
            anchorMin = new Vector2(0.5f, 0), anchorMax = new Vector2(0.5f, 0), pivot = new Vector2(0.5f, 0),
            anchoredPosition = new Vector2(0, y), sizeDelta = new Vector2(540, 76),
        });
        // Stretched over the box but 200 narrower, so 340 of the 540; the two arrows take 76 each,
        // which leaves 24 free on either side of the text.
        var label = box.Add(new UIText(id + ":value", "", 40) { id = id + ":value", anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = new Vector2(-200, 0), color = Ink });
        var leftArrow = box.Add(new UIButton(id + ":left", Accent) { id = id + ":left", anchorMin = new Vector2(0, 0.5f), anchorMax = new Vector2(0, 0.5f), pivot = new Vector2(0, 0.5f), sizeDelta = new Vector2(76, 76), icon = "arrow", iconRotation = 180 });
        var rightArrow = box.Add(new UIButton(id + ":right", Accent) { id = id + ":right", anchorMin = new Vector2(1, 0.5f), anchorMax = new Vector2(1, 0.5f), pivot = new Vector2(1, 0.5f), sizeDelta = new Vector2(76, 76), icon = "arrow" });
        var option = rt.Scene.Create(id).AddComponent(new ToggleOption { displayText = label, optionsList = options });
        leftArrow.onClick += option.ToggleLeft;
        rightArrow.onClick += option.ToggleRight;
        return option;
    }

    /// <summary>
    /// Links neighbours both ways, down and up. A null entry breaks the chain instead of being
    /// bridged: for a, null, c neither a nor c gets a link. Links are overwritten, so later calls
    /// win; empty and single-item lists do nothing.
    /// </summary>
    static void Chain(params UIElement?[] items)
    {
        for (int i = 0; i + 1 < items.Length; i++)
        {
            if (items[i] == null || items[i + 1] == null) continue;
            items[i]!.navDown = items[i + 1];
            items[i + 1]!.navUp = items[i];
        }
    }

    /// <summary>
    /// Panels start hidden; they are handed to the manager, whose methods the opening and closing
    /// buttons call.
    /// </summary>
    static UIImage Overlay(UIElement overlay, string id, Vector2 size)
    {
        var panel = overlay.Add(new UIImage(id, Card) { id = id, shape = ImageShape.RoundedRect, cornerRadius = 0.06f, sizeDelta = size, raycastTarget = true });
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The id is built from the panel's, giving for example "settings:languages:title", so the
    /// panel needs its id first.
    /// </summary>
    static UIText PanelTitle(UIElement panel, string name) => panel.Add(new UIText(name, "", 60)
    {
        id = panel.id + ":title",
        anchorMin = new Vector2(0.5f, 0), anchorMax = new Vector2(0.5f, 0), pivot = new Vector2(0.5f, 0),
        anchoredPosition = new Vector2(0, 30), sizeDelta = new Vector2(900, 80), bold = true, color = Ink,
    });

    static void BuildLanguagePanel(GameRuntime rt, UIElement overlay, SettingsManager manager, LanguageManager languages)
    {
        var panel = Overlay(overlay, "settings:languages", new Vector2(1100, 860));
        manager.languagePanel = panel;
        languages.languagePanel = PanelTitle(panel, "Language Panel Title");
        // The configured list decides how many buttons there are, and the number of LanguageType
        // values stands in only when there is no configuration or no list. A list that is present
        // but empty gives no buttons at all.
        var list = PlayerConfigurationManager.Find(rt)?.languagesList;
        int count = list?.Count ?? Enum.GetValues<LanguageType>().Length;
        var buttons = new List<UIButton>();
        for (int i = 0; i < count; i++)
        {
            // A for loop has one variable shared by all its lambdas, so without this copy every
            // button would choose the value i has after the loop.
            int n = i;
            // Two to a row: button 3 lands at x 250 and y 140 + 1 * 110 = 250. Five rows, so ten
            // languages, end at 670, above the close button at 720; a sixth row would cover 690 to
            // 780 and run into it.
            var b = panel.Add(new UIButton("settings:language:" + i, languages.beige)
            {
                id = "settings:language:" + i,
                anchorMin = new Vector2(0.5f, 0), anchorMax = new Vector2(0.5f, 0), pivot = new Vector2(0.5f, 0),
                anchoredPosition = new Vector2(i % 2 == 0 ? -250 : 250, 140 + (i / 2) * 110), sizeDelta = new Vector2(460, 90),
            });
            var text = b.Add(new UIText("settings:language:" + i + ":name", "", 44) { id = "settings:language:" + i + ":name", anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = new Vector2(-20, 0), color = languages.purple });
            b.onClick += () => languages.Choose(n);
            // Added in loop order, so a button's place in this list is the same number that its
            // click passes to Choose.
            languages.languageButtons.Add(new LanguageButton { buttonBase = b, buttonText = text });
            buttons.Add(b);
        }
        // Focus follows the grid: even buttons pair with the next one to the right, and each leads
        // to the button two further on, one row down. With five buttons, 3 and 4 have nothing
        // below them, and the links to the close button after the loop pick up just those two.
        for (int i = 0; i < buttons.Count; i++)
        {
            if (i % 2 == 0 && i + 1 < buttons.Count) { buttons[i].navRight = buttons[i + 1]; buttons[i + 1].navLeft = buttons[i]; }
            if (i + 2 < buttons.Count) { buttons[i].navDown = buttons[i + 2]; buttons[i + 2].navUp = buttons[i]; }
        }
        // Whichever language comes first in the list ends up here, so the list's order matters;
        // with no buttons it is null.
        manager.englishButton = buttons.Count > 0 ? buttons[0] : null;
        var close = panel.Add(Button("settings:languages:close", new Vector2(0, 720), new Vector2(360, 90)));
        close.onClick += manager.CloseLanguagePanel;
        languages.Applied += l => close.caption = l.close;
        var highlight = close.Add(new UIImage("Close Highlight", Color.white.WithAlpha(0.25f)) { anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = new Vector2(12, 12), shape = ImageShape.RoundedRect });
        highlight.SetActive(false);
        manager.closeLanguageButtonHighlight = highlight;
        // The check is needed because ^2 is out of range with fewer than two buttons.
        if (buttons.Count > 1) { buttons[^1].navDown = close; buttons[^2].navDown = close; close.navUp = buttons[^1]; }
    }

    static void BuildAchievementsPanel(UIElement overlay, SettingsManager manager, LanguageManager languages, World[] worlds)
    {
        // Twelve entries, three to a row: the world's badge, then its name, whether the achievement is earned and
        // what earns it (up to two lines, under the rest so a short one leaves the room at the bottom).
        const float CellWidth = 390, CellHeight = 182, RowPitch = 190, FirstRow = 122, TextX = 112, TextWidth = CellWidth - TextX;
        // Four rows make the height 122 + 760 + 130 = 1012; the 130 holds the close button, which
        // covers 896 to 986.
        var panel = Overlay(overlay, "achievements", new Vector2(1240, FirstRow + 4 * RowPitch + 130));
        manager.achievementsPanel = panel;
        languages.achievementsPanel = PanelTitle(panel, "Achievements Title");
        // Entry 0 is the neutral grey that the badges start with, so the colour of world w is at w
        // + 1. The image and state lists have no such extra entry and use w itself.
        manager.achievementsSprites.Add(new Color(0.62f, 0.6f, 0.58f));
        for (int w = 0; w < 12; w++)
        {
            // Worlds are matched by worldNum, not by their place in the array, and null entries
            // are passed over. A world that is not found gets the accent colour and a made-up
            // name.
            var world = worlds.FirstOrDefault(x => x != null && x.worldNum == w);
            manager.achievementsSprites.Add(world?.UIBackgroundColor ?? Accent);
            // For w = 7, col is 1 and row is 2, so the cell is centred at x 0 and starts at y 122
            // + 2 * 190 = 502.
            int col = w % 3, row = w / 3;
            var cell = panel.Add(new UIElement("achievement:" + w)
            {
                id = "achievement:" + w,
                anchorMin = new Vector2(0.5f, 0), anchorMax = new Vector2(0.5f, 0), pivot = new Vector2(0.5f, 0),
                anchoredPosition = new Vector2((col - 1) * 400, FirstRow + row * RowPitch), sizeDelta = new Vector2(CellWidth, CellHeight),
            });
            var image = cell.Add(new UIImage("achievement:" + w + ":image", manager.achievementsSprites[0])
            {
                shape = ImageShape.Circle, anchorMin = new Vector2(0, 0.5f), anchorMax = new Vector2(0, 0.5f), pivot = new Vector2(0, 0.5f),
                sizeDelta = new Vector2(100, 100),
            });
            // Numbers are shown from one, so world 0 reads "1"; the last entry shows "!?!" instead
            // of 12, as its fallback name below does.
            image.Add(new UIText("achievement:" + w + ":number", w == 11 ? "!?!" : (w + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 44) { anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = Vector2.Zero, bold = true });
            manager.achievementsImageList.Add(image);
            var name = cell.Add(new UIText("achievement:" + w + ":name", world?.name ?? "", 38)
            {
                id = "achievement:" + w + ":name",
                anchorMin = new Vector2(0, 0), anchorMax = new Vector2(0, 0), pivot = new Vector2(0, 0),
                anchoredPosition = new Vector2(TextX, 0), sizeDelta = new Vector2(TextWidth, 52), color = Ink, bold = true, alignment = TextAlign.Left,
            });
            // Without a usable name, the text is the language's word for world and the number, so
            // w = 2 ends in 3. Otherwise MenuText is asked for the name on each Applied, which
            // keeps it in step with the chosen language.
            if (world == null || world.name.Length == 0)
            {
                int number = w;
                languages.Applied += l => name.text = number == 11 ? "!?!" : l.world + " " + (number + 1);
            }
            else languages.Applied += _ => name.text = MenuText.For(manager.Runtime).WorldName(world);
            manager.achievementsStateTexts.Add(cell.Add(new UIText("achievement:" + w + ":state", "", 32)
            {
                id = "achievement:" + w + ":state",
                anchorMin = new Vector2(0, 0), anchorMax = new Vector2(0, 0), pivot = new Vector2(0, 0),
                anchoredPosition = new Vector2(TextX, 52), sizeDelta = new Vector2(TextWidth, 42), color = Ink, alignment = TextAlign.Left,
            }));
            // The rule is looked up once per entry, while its sentence is made anew on each
            // Applied.
            var rule = AchievementRule.For(w);
            var earns = cell.Add(new UIText("achievement:" + w + ":rule", "", 34)
            {
                id = "achievement:" + w + ":rule",
                anchorMin = new Vector2(0, 0), anchorMax = new Vector2(0, 0), pivot = new Vector2(0, 0),
                anchoredPosition = new Vector2(TextX, 96), sizeDelta = new Vector2(TextWidth, 86), color = Ink, alignment = TextAlign.Left, wrap = true,
            });
            languages.Applied += _ => earns.text = rule.Line(MenuText.For(manager.Runtime));
        }
        var close = panel.Add(Button("achievements:close", new Vector2(0, FirstRow + 4 * RowPitch + 14), new Vector2(360, 90)));
        close.onClick += manager.CloseAchievements;
        languages.Applied += l => close.caption = l.close;
        manager.closeAchievementsButtonSteam = close;
    }

    static void BuildConfirmation(UIElement overlay, SettingsManager manager, LanguageManager languages)
    {
        // The card is a child of this layer, so hiding the layer hides the question and both
        // buttons with it.
        var dim = overlay.Add(new UIImage("confirm", new Color(0, 0, 0, 0.5f)) { id = "confirm", anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = Vector2.Zero, raycastTarget = true });
        dim.SetActive(false);
        var card = dim.Add(new UIImage("Confirm Card", Card) { shape = ImageShape.RoundedRect, cornerRadius = 0.08f, sizeDelta = new Vector2(1100, 440) });
        var question = card.Add(new UIText("confirm:question", "", 50)
        {
            id = "confirm:question",
            anchorMin = new Vector2(0.5f, 0), anchorMax = new Vector2(0.5f, 0), pivot = new Vector2(0.5f, 0),
            anchoredPosition = new Vector2(0, 60), sizeDelta = new Vector2(1000, 160), color = Ink, bold = true, wrap = true,
        });
        // One card serves all the confirmed actions: the question starts empty and is the
        // manager's to fill, and yes and no call the same two methods whichever action asked.
        manager.areyousureText = question;
        var yes = card.Add(Button("confirm:yes", new Vector2(-220, 280), new Vector2(360, 100)));
        var no = card.Add(Button("confirm:no", new Vector2(220, 280), new Vector2(360, 100), Soft));
        manager.areYouSureNoButton = no;
        yes.onClick += manager.AreYouSureYes;
        no.onClick += manager.AreYouSureNo;
        yes.navRight = no; no.navLeft = yes;
        languages.Applied += l => { yes.caption = l.yes; no.caption = l.no; };
        // Stretched with 12 to spare, each highlight is slightly larger than its button and shows
        // as a rim around it. Both start hidden and are handed to the manager.
        var yesHighlight = yes.Add(new UIImage("Yes Highlight", Color.white.WithAlpha(0.25f)) { anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = new Vector2(12, 12), shape = ImageShape.RoundedRect });
        var noHighlight = no.Add(new UIImage("No Highlight", Color.white.WithAlpha(0.25f)) { anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = new Vector2(12, 12), shape = ImageShape.RoundedRect });
        yesHighlight.SetActive(false);
        noHighlight.SetActive(false);
        manager.areYouSureYesHighlight = yesHighlight;
        manager.areYouSureNoHighlight = noHighlight;
        manager.AreYouSurePanel = card;
        manager.AreYouSureCanvas = dim;
    }
}

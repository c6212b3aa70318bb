using System.Reflection;
using Quillmore.Assets;

namespace Quillmore.Game;

/// <summary>Build flags and start-up choices of one run of the game.</summary>
public sealed class GameOptions
{
    public bool isMobileBuild;
    public bool isDemoBuild;
    public bool isVRBuild;
    /// <summary>A standalone level to play instead of the shipped ones, in the theme of <see cref="overrideWorld"/>.</summary>
    public Level? levelOverride;
    public int overrideWorld;
    /// <summary>Running without a window (tests, the harness, benches).</summary>
    public bool headless;
    /// <summary>The interface languages; when not given they are read from the content folder.</summary>
    public LanguagesList? languages;
    /// <summary>Shows developer aids on the screens (the board state's name under the level label).</summary>
    public bool debug;
}

/// <summary>The application's bootstrap: the screens of the game and the run-wide player configuration.</summary>
public static class QuillmoreGame
{
    public const string GameScreen = "Game";
    public const string LevelSelectScreen = "LevelSelect";
    public const string StartUpScreen = StartUpManager.ScreenName;

    /// <summary>Registers the screens "Game", "LevelSelect" and the start-up screen on the runtime.</summary>
    public static void Install(GameRuntime rt, World[] worlds, GameOptions options)
    {
        var played = EffectiveWorlds(worlds, options);
        rt.Screens.Register(GameScreen, r => BuildGameScreen(r, played, options));
        rt.Screens.Register(LevelSelectScreen, r => BuildLevelSelect(r, played, options));
        rt.Screens.Register(StartUpScreen, r => StartUpManager.Build(r, played, options));
        Editor.EditorScreen.Register(rt, worlds, options);
    }

    /// <summary>Writes the world and level to open and loads the game screen.</summary>
    public static void StartGame(GameRuntime rt, int world, int level)
    {
        rt.Prefs.SetInt("Current World", world);
        rt.Prefs.SetInt("Current Level", level);
        rt.Screens.LoadScreen(GameScreen);
    }

    /// <summary>The worlds as played: with a level override, its world holds just that level.</summary>
    static World[] EffectiveWorlds(World[] worlds, GameOptions options) =>
        options.levelOverride == null ? worlds : WorldsWith(worlds, options.levelOverride, options.overrideWorld);

    /// <summary>The worlds with world <paramref name="worldNum"/> holding just <paramref name="level"/>, in that world's look.</summary>
    public static World[] WorldsWith(World[] worlds, Level level, int worldNum)
    {
        int n = Math.Max(worlds.Length, worldNum + 1);
        var copy = new World[n];
        Array.Copy(worlds, copy, worlds.Length);
        var theme = worldNum < worlds.Length ? worlds[worldNum] : worlds.Length > 0 ? worlds[0] : new World();
        var w = CopyWorld(theme);
        w.worldNum = worldNum;
        w.levels = new[] { level };
        copy[worldNum] = w;
        for (int i = 0; i < n; i++) copy[i] ??= w;
        return copy;
    }

    static readonly MethodInfo s_memberwiseClone = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    static World CopyWorld(World w) => (World)s_memberwiseClone.Invoke(w, null)!;

    /// <summary>The run-wide object, created with the first screen and kept across screens.</summary>
    public static PlayerConfigurationManager EnsurePlayerConfiguration(GameRuntime rt, GameOptions options)
    {
        var existing = PlayerConfigurationManager.Find(rt);
        if (existing != null) return existing;
        var o = rt.Scene.Create("PlayerConfiguration");
        o.DontDestroyOnLoad = true;
        return o.AddComponent(new PlayerConfigurationManager
        {
            isMobileBuild = options.isMobileBuild,
            isDemoBuild = options.isDemoBuild,
            isVRBuild = options.isVRBuild,
            languagesList = options.languages ?? LoadLanguages(rt),
        });
    }

    /// <summary>The languages of the content folder; when they cannot be read the interface keeps its own texts, said once.</summary>
    static LanguagesList? LoadLanguages(GameRuntime rt)
    {
        try { return LanguageReader.LoadAll(ContentPaths.DefaultContentDir()); }
        catch (ContentException e)
        {
            rt.Notices.Once("languages", "The interface languages could not be read: " + e.Message);
            return null;
        }
    }

    /// <summary>Makes sure the progress keys the level select creates exist (also when the game screen is opened directly).</summary>
    public static void EnsureProgressKeys(GameRuntime rt, World[] worlds)
    {
        var save = rt.Save;
        for (int w = 0; w < Math.Max(12, worlds.Length); w++)
        {
            save.SaveIfMissing("CompletedWorld" + w, false);
            for (int l = 0; l < 9; l++)
                save.SaveIfMissing("CompletedLevel" + w + l, false);
        }
        int buttons = 0;
        foreach (var w in worlds) if (w != null && w.worldNum != 11) buttons += w.levels.Length;
        save.Save("HighestPossibleLevel", buttons);
    }

    // ---- the game screen ----
    static void BuildGameScreen(GameRuntime rt, World[] worlds, GameOptions options)
    {
        var config = EnsurePlayerConfiguration(rt, options);
        if (options.levelOverride != null || !rt.Save.KeyExists("HighestPossibleLevel")) EnsureProgressKeys(rt, worlds);
        int worldNum = rt.Prefs.HasKey("Current World") ? rt.Prefs.GetInt("Current World") : 0;
        // A player's level: its theme's world holds just that level for this screen.
        var custom = CustomPlay.Current(rt);
        if (custom != null)
        {
            worldNum = Math.Clamp(custom.Theme, 0, Math.Max(worlds.Length - 1, 0));
            worlds = WorldsWith(worlds, custom.Level, worldNum);
        }
        if (worldNum < 0 || worldNum >= worlds.Length) worldNum = 0;
        var world = worlds[worldNum];

        // Camera: orthographic, looking north and down over the board.
        var camObject = rt.Scene.Create("Main Camera");
        camObject.position = new Vector3(0, CameraHeightY, -28);
        camObject.localEulerAngles = new Vector3(72, 0, 0);
        var camera = camObject.AddComponent(new Camera { backgroundColor = world.BackgroundColor, nearClipPlane = 0.3f, farClipPlane = 1000f });
        config.playerCamera = camera;

        // Interface: the level label at the top, the status label under it, the screen's buttons.
        var canvasObject = rt.Scene.Create("Canvas");
        var canvas = canvasObject.AddComponent(new UICanvas { interfaceScale = ComfortSettings.InterfaceFactor(rt) });
        var ink = new Color(0.96f, 0.96f, 0.94f);
        var levelText = canvas.Add(new UIText("Level Text", "", 72)
        {
            id = "level",
            anchorMin = Vector2.Zero, anchorMax = Vector2.Zero, pivot = Vector2.Zero,
            anchoredPosition = new Vector2(40, 28), sizeDelta = new Vector2(420, 90), color = ink, bold = true,
            alignment = TextAlign.Left,
        });
        // The board state's name is a developer aid, shown only when asked for.
        var stateText = !options.debug ? null : canvas.Add(new UIText("Board State Text", "", 34)
        {
            id = "debug:boardState",
            anchorMin = Vector2.Zero, anchorMax = Vector2.Zero, pivot = Vector2.Zero,
            anchoredPosition = new Vector2(44, 120), sizeDelta = new Vector2(420, 48), color = ink.WithAlpha(0.8f),
            alignment = TextAlign.Left,
        });
        // The undo prompts shown after a failed run: a shade behind the undo button with the key or button
        // to press, or a hand pointing at it.
        UIElement UndoPrompt(string name, UIElement prompt)
        {
            prompt.anchorMin = new Vector2(1, 0); prompt.anchorMax = new Vector2(1, 0); prompt.pivot = new Vector2(0.5f, 0.5f);
            prompt.anchoredPosition = new Vector2(-30 - 130 - 55, 30 + 55);
            prompt.SetActive(false);
            canvas.Add(prompt);
            return prompt;
        }
        var undoKeyboardShade = UndoPrompt("Undo Keyboard Shade", new UIButton("Undo Keyboard Shade", world.UIShadowColor) { sizeDelta = new Vector2(150, 150), caption = "Z", raycastTarget = false });
        var undoGamepadShade = UndoPrompt("Undo Gamepad Shade", new UIButton("Undo Gamepad Shade", world.UIShadowColor) { sizeDelta = new Vector2(150, 150), caption = "X", raycastTarget = false });
        var undoPointerHand = UndoPrompt("Undo Pointer Hand", new UIImage("Undo Pointer Hand", ink) { shape = ImageShape.Icon, icon = "hand", sizeDelta = new Vector2(90, 90) });
        undoPointerHand.anchoredPosition += new Vector2(0, 110);

        var uiObject = rt.Scene.Create("UIManager");
        var ui = uiObject.AddComponent(new UIManager { overlayCanvas = canvas, levelText = levelText, background = camera });
        ui.undoPrompts.AddRange(new[] { undoKeyboardShade, undoGamepadShade, undoPointerHand });
        string[] icons = { "home", "undo", "restart", "hint" };
        for (int i = 0; i < icons.Length; i++)
        {
            var b = canvas.Add(new UIButton(icons[i] + " Button", world.UIBackgroundColor)
            {
                id = icons[i],
                anchorMin = new Vector2(1, 0), anchorMax = new Vector2(1, 0), pivot = new Vector2(1, 0),
                anchoredPosition = new Vector2(-30 - i * 130, 30), sizeDelta = new Vector2(110, 110),
                icon = icons[i], iconColor = world.UIIconColor,
            });
            ui.buttons.Add(b);
        }
        // The hint button greys out once every hint of the level is shown.
        var hintButton = ui.buttons[3];
        hintButton.greyedOut = hintButton.Add(new UIImage("Hint Greyed Out", world.UIShadowColor.WithAlpha(0.7f))
        {
            anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = Vector2.Zero, shape = ImageShape.RoundedRect,
        });
        hintButton.greyedOut.SetActive(false);

        // Screen collaborators.
        rt.Scene.Create("MusicManager").AddComponent(new MusicManager());
        var inputManager = rt.Scene.Create("GameControlSchemeManager").AddComponent(new GameControlSchemeManager());
        inputManager.gameObject.AddComponent(new SelectionMarker());
        AddButtonPrompts(canvas, ui.buttons, inputManager, ink);
        foreach (var prompt in inputManager.keyboardIcons.Concat(inputManager.gamepadIcons)) if (prompt is UIText t) ui.buttonPrompts.Add(t);
        var plungerPrompt = PlungerPrompt.Add(inputManager.gameObject, canvas, inputManager, ink, ButtonPromptSize);
        ui.otherPrompts.Add(plungerPrompt.keyboard!);
        ui.otherPrompts.Add(plungerPrompt.gamepad!);
        var languages = rt.Scene.Create("LanguageManager").AddComponent(new LanguageManager());
        ui.darkMode_Slider = SettingsPanel.GameDarkModeSwitch(rt, canvas, languages);
        rt.Scene.Create("GPGSManager").AddComponent(new GPGSManager());
        rt.Scene.Create("GoogleAchievementsManager").AddComponent(new GoogleAchievementsManager());
        rt.Scene.Create("GoogleRatingManager").AddComponent(new GoogleRatingManager());
        rt.Scene.Create("WorldCompleteManager").AddComponent(new WorldCompleteManager());

        // The builder with its templates, the tray and the tutorial aids.
        var builderObject = rt.Scene.Create("PinballBuilder");
        var interactables = BoardTemplates.Interactables();
        var builder = new PinballBuilder { camera = camera };
        BoardTemplates.Configure(builder, interactables);
        BoardTemplates.Preloader(rt, builder);
        builderObject.AddComponent(builder);
        builder.trayManager = builderObject.AddComponent(new TrayManager
        {
            observableInteractablesList = interactables,
            trayIcon = new Template("TrayIcon", PieceTemplates.TrayIcon),
            Piece = new Template("Piece", PieceTemplates.Piece),
        });
        builder.tutorialManager = builderObject.AddComponent(new TutorialManager { pinballBuilder = builder });
        builder.savePinballBoardUtility = builderObject.AddComponent(new SavePinballBoardUtility { pinballBuilder = builder });

        // The level controller: its creation is the screen start (it builds the first level).
        var managerObject = rt.Scene.Create("PinballManager");
        var fx = managerObject.AddAudioSource();
        fx.outputAudioMixerGroup = rt.Audio.Mixer.Group("SFX");
        var manager = new PinballManager
        {
            camera = camera,
            worlds = worlds,
            levelText = levelText,
            boardStateText = stateText,
            canvas = canvas,
            canvasTransform = canvas.root,
            m_Ball = BallTemplates.BallTemplate(),
            as_SoundFX = fx,
            home = SoundSynth.Standard.Home,
            undoKeyboardShade = undoKeyboardShade,
            undoGamepadShade = undoGamepadShade,
            undoPointerHand = undoPointerHand,
            pinballBuilder = builder,
            savePinballBoardUtility = builder.savePinballBoardUtility,
            custom = custom,
        };
        ui.buttons[0].onClick += manager.MainMenu;
        ui.buttons[1].onClick += manager.Undo;
        ui.buttons[2].onClick += manager.Restart;
        if (ui.buttons.Count > 3) ui.buttons[3].onClick += builder.RevealHints;
        builder.pinballManager = manager;
        managerObject.AddComponent(manager);
        rt.Scene.Create("InterfaceSounds").AddComponent(new InterfaceSounds());
        rt.Scene.Create("FirstMeetingCaption").AddComponent(new FirstMeetingCaption { canvas = canvas, builder = builder, manager = manager });
    }

    /// <summary>The actions the screen's buttons stand for, in button order.</summary>
    static readonly string[] s_buttonActions = { "Quit", "Undo", "Restart", "Hint" };

    /// <summary>Text size of the key and gamepad captions under the screen's buttons and beside the plunger.</summary>
    public const float ButtonPromptSize = Game.LevelSelectScreen.KeyCaptionSize;

    /// <summary>Under each button, the key and the gamepad button that do the same: the keyboard and gamepad prompt groups.</summary>
    static void AddButtonPrompts(UICanvas canvas, List<UIButton> buttons, ControlSchemeManager manager, Color ink)
    {
        for (int i = 0; i < buttons.Count && i < s_buttonActions.Length; i++)
        {
            var b = buttons[i];
            UIText Prompt(string device)
            {
                var label = GameInputBindings.PromptLabel(s_buttonActions[i], device) ?? "";
                return canvas.Add(new UIText(b.name + " " + device + " Prompt", label, ButtonPromptSize)
                {
                    anchorMin = b.anchorMin, anchorMax = b.anchorMax, pivot = new Vector2(b.pivot.X, 0),
                    anchoredPosition = b.anchoredPosition + new Vector2(0, b.sizeDelta.Y + 6), sizeDelta = new Vector2(b.sizeDelta.X, Game.LevelSelectScreen.KeyCaptionSize + 6),
                    color = ink.WithAlpha(0.9f), alignment = TextAlign.Center, bold = true,
                });
            }
            manager.keyboardIcons.Add(Prompt("Keyboard"));
            var pad = Prompt("Gamepad");
            pad.SetActive(false);
            manager.gamepadIcons.Add(pad);
        }
    }

    /// <summary>
    /// Height of the game camera. Looking down at 72 degrees from a depth of about -28, this height puts the
    /// middle of the view on the board rows just north of the origin, with the tray below them.
    /// </summary>
    public const float CameraHeightY = 90f;

    // ---- the level select ----
    static void BuildLevelSelect(GameRuntime rt, World[] worlds, GameOptions options) => Game.LevelSelectScreen.Build(rt, worlds, options);
}

using Quillmore.Assets;

namespace Quillmore.Game;

/// <summary>
/// The controller of the game screen: which world and level to play, the board state every interactive
/// part consults, the launch of the ball, the goal toggles that keep the goal closed, and the win
/// sequence (progress, the board's light show, the slide to the next level or the next world).
/// </summary>
public partial class PinballManager : Behaviour
{
    public Camera? camera;
    public bool isDemoBuild;
    public World[] worlds = Array.Empty<World>();
    public UIText? levelText;
    /// <summary>The words that the level is won, while the won board is on the screen.</summary>
    public WinCaption? winCaption;
    public Block? startingBlock;
    public Block? goalBlock;
    public SceneObject? handIcon;
    public int goalCount;
    public int ballCount;
    public Template? m_Ball;
    public List<SceneObject> displayBallsList = new();
    public UIText? boardStateText, debugText;
    public UIElement? canvasTransform;
    public UICanvas? canvas;
    public UIElement? cursorTransform;
    public List<SceneObject> launchedBallsList = new();
    public Piece? lastPiecePlaced, currentDraggingPiece, currentHoveringPiece;
    BoardState _boardState;
    public AudioSource? as_SoundFX, as_Music;
    public AudioClip? home;
    public UIElement? undoKeyboardShade, undoGamepadShade, undoPointerHand;
    public float halfBlockWidth = 0.5f;
    public SceneObject? g_currentBall;
    public List<Ball> currentBallList = new();
    public List<Ball> oldBallList = new();
    public int worldNum, levelNum;
    /// <summary>The player's level this screen plays, when it is not a shipped one: its win is kept apart from the worlds' progress.</summary>
    public CustomPlayRequest? custom;
    public Routine? ballActionQueueRoutine;
    public UndoActionQueue? undoActionQueue;
    public UndoAction? currentUndo;
    public ActionQueue? boardActionQueue;
    public SceneObject? previousLevel;
    public PinballBuilder? pinballBuilder;
    public UIManager? uiManager;
    public MusicManager? musicManager;
    public BlinkingManager? blinkManager;
    public WorldCompleteManager? worldCompleteManager;
    public GoogleRatingManager? googleRatingManager;
    public SavePinballBoardUtility? savePinballBoardUtility;
    public CanvasFadeUtility? worldCompleteFadeUtility, bgFadeUtility, googleRatingFadeUtility;
    public Plunger? plunger;
    public SceneObject? currentPlunger;
    public GoogleAchievementsManager? googleAchievementsManager;
    public Color disappearLinesColor;
    public bool newWorldSetUp;
    public GameControlSchemeManager? schemeManager;
    public int currentBallCount;
    public bool tapToHold;
    public bool darkModeBooleanSlider;

    /// <summary>Board-state names as the status label shows them ("Setup", "Play", "BallComplete").</summary>
    static readonly string[] s_stateNames = BuildStateNames();

    static string[] BuildStateNames()
    {
        var values = Enum.GetValues<BoardState>();
        int max = 0;
        foreach (var v in values) max = Math.Max(max, (int)v);
        var names = new string[max + 1];
        foreach (var v in values)
        {
            var n = v.ToString();
            names[(int)v] = char.ToUpperInvariant(n[0]) + n[1..];
        }
        return names;
    }

    /// <summary>The status label text for a board state.</summary>
    public static string StateName(BoardState s) => (int)s >= 0 && (int)s < s_stateNames.Length ? s_stateNames[(int)s] : s.ToString();

    /// <summary>The board state (see the state machine of the level flow). Every change is traced.</summary>
    public BoardState boardState
    {
        get => _boardState;
        set
        {
            if (_boardState != value && IsAttached && Runtime.Trace.Enabled) Runtime.Trace.Record("state", value.ToString(), null);
            _boardState = value;
            if (boardStateText != null) boardStateText.text = StateName(value);
        }
    }

    public World GetCurrentWorld() => worlds[worldNum];

    PlayerConfigurationManager? Config => PlayerConfigurationManager.Find(Runtime);
    TrayManager? Tray => pinballBuilder?.trayManager;

    // ---- screen start ----
    protected override void Awake()
    {
        // Collaborators on the screen, found once.
        pinballBuilder ??= FindObjectOfType<PinballBuilder>();
        uiManager ??= FindObjectOfType<UIManager>();
        musicManager ??= FindObjectOfType<MusicManager>();
        schemeManager ??= FindObjectOfType<GameControlSchemeManager>();
        worldCompleteManager ??= FindObjectOfType<WorldCompleteManager>();
        googleAchievementsManager ??= FindObjectOfType<GoogleAchievementsManager>();
        googleRatingManager ??= FindObjectOfType<GoogleRatingManager>();
        if (worldCompleteManager != null)
        {
            worldCompleteFadeUtility = worldCompleteManager.worldCompleteFadeUtility;
            bgFadeUtility = worldCompleteManager.backgroundFadeUtility;
        }

        // The cursor and input of the run-wide player configuration.
        var config = Config;
        config?.cursorManager?.HandOver(cursorTransform, canvasTransform, canvas, schemeManager, game: true, pinballBuilder);

        // Which world and level to open, and the build flags.
        worldNum = 0;
        levelNum = 0;
        isDemoBuild = config?.isDemoBuild ?? false;
        var prefs = Runtime.Prefs;
        if (prefs.HasKey("Current World")) worldNum = prefs.GetInt("Current World");
        if (prefs.HasKey("Current Level")) levelNum = prefs.GetInt("Current Level");
        if (custom != null)
        {
            worldNum = Math.Clamp(custom.Theme, 0, Math.Max(worlds.Length - 1, 0));
            levelNum = 0;
        }

        // The board action queue and the undo stack with its button.
        boardActionQueue = new ActionQueue { Actions = new List<Action>() };
        var undoButton = uiManager != null && uiManager.buttons.Count > 1 ? uiManager.buttons[1] : null;
        undoActionQueue = new UndoActionQueue(undoButton);

        var builder = pinballBuilder;
        if (builder == null || worlds.Length == 0) return;

        // The world and level records for the builder.
        var world = GetCurrentWorld();
        builder.world = world;
        builder.currentLevel = world.levels[levelNum];

        // The level label on the cabinet top.
        SetLevelLabel();

        // Grid numbers the builder works from.
        builder.currentWorldInt = worldNum;
        builder.currentLevelInt = levelNum;
        builder.gridSize = builder.currentLevel.gridSize;
        if (camera != null)
        {
            camera.orthographicSize = builder.ReturnOrthographicSize();
            camera.minimumHalfWidth = builder.ReturnMinimumHalfWidth();
        }

        // The world's music.
        musicManager?.Play(world.music);

        // Nothing responds until the board has slid in.
        boardState = BoardState.pause;

        // Control prompts for the active scheme.
        ShowPrompts();

        // The stored tap-to-hold setting.
        if (Runtime.Save.KeyExists("TapToHold")) tapToHold = Runtime.Save.Load<bool>("TapToHold");

        // Build the board, cabinet and tray.
        ReleaseOtherWorldsAudio();
        builder.CreateLevel();

        // The bulbs greet the new level.
        if (blinkManager != null) blinkManager.Play(blinkManager.AlternateAllBlinking(0.25f, 2f));

        // Path lines fade in the world's hit colour.
        disappearLinesColor = world.hitLinesColor;

        // The jingle of a level coming in.
        if (as_SoundFX != null)
        {
            as_SoundFX.clip = world.sfxSet.GetClip(InteractableType.JingleIn, Runtime.Random);
            as_SoundFX.Play();
        }
    }

    /// <summary>
    /// The level label names the board in the middle of the screen while two slide past each other: it fades out as
    /// the won board starts to leave, takes the next level's name halfway through the slide (the boards pass the
    /// middle together), and fades in as the new board settles. Changed at once, it read the next level's name over
    /// the won board for the whole slide.
    /// </summary>
    void LabelFollowsSlide(float delay, float seconds)
    {
        var label = levelText;
        if (label == null) { SetLevelLabel(); return; }
        Runtime.Tweens.Cancel(label);
        float half = seconds / 2f;
        Runtime.Tweens.Value(label, label.alpha, 0f, half).SetDelay(delay).SetEase(Ease.easeInQuad).OnUpdate(v => label.alpha = v)
            .OnComplete(() =>
            {
                SetLevelLabel();
                Runtime.Tweens.Value(label, 0f, 1f, half).SetEase(Ease.easeOutQuad).OnUpdate(v => label.alpha = v)
                    .OnComplete(() => label.alpha = 1f);
            });
    }

    void SetLevelLabel()
    {
        if (levelText == null) return;
        if (custom != null)
        {
            levelText.text = custom.Label;
            return;
        }
        levelText.text = worldNum == 11 ? "!?! - !?!" : (worldNum + 1) + " - " + (levelNum + 1);
    }

    void ShowPrompts()
    {
        if (schemeManager == null) return;
        switch (Runtime.Input.currentControlScheme)
        {
            case "Keyboard&Mouse":
                if (Config?.cursorManager?.useKeyboard ?? false) schemeManager.ShowKeyboardUI();
                else schemeManager.ShowMouseUI();
                break;
            case "Gamepad": schemeManager.ShowGamepadIcons(); break;
            case "Touch": schemeManager.ShowMouseUI(); break;
        }
    }

    protected internal override void Update()
    {
        if (boardStateText != null) boardStateText.text = s_stateNames[(int)_boardState];
    }

    // ---- the launch ----
    /// <summary>Called by the plunger when it fires.</summary>
    public virtual void LaunchBall()
    {
        boardState = BoardState.pause;
        currentBallCount++;
        if (currentBallCount >= 2)
        {
            currentBallCount = 0;
            boardState = BoardState.play;
            return;
        }
        if (startingBlock == null || m_Ball == null) return;
        ForgetRunCause();
        var p = startingBlock.gameObject.position;
        var ballObject = m_Ball.Instantiate(Runtime);
        ballObject.position = new Vector3(p.X, p.Y + halfBlockWidth, p.Z - 1);
        // Balls of earlier runs that are gone leave the list: each would hold its run's level in memory.
        launchedBallsList.RemoveAll(o => o.IsDestroyed);
        launchedBallsList.Add(ballObject);
        var ball = ballObject.GetComponent<Ball>();
        if (ball != null)
        {
            ball.ballID = currentBallCount;
            ball.world = GetCurrentWorld();
            ball.pinballManager = this;
            currentBallList.Add(ball);
        }
        if (goalBlock != null) goalBlock.stateChanged = false;
        var undo = new UndoPlungerAction { isBall = true, ball = ballObject, pinballManager = this };
        currentUndo = undo;
        undoActionQueue?.AddAction(undo);
        ball?.Launch(startingBlock, Direction.north);
    }

    // ---- goal counting ----
    public void IncreaseGoalCount()
    {
        goalCount++;
        if (goalCount > 0 && goalBlock != null) goalBlock.lockedEntry = true;
    }

    public void DecreaseGoalCount()
    {
        goalCount--;
        if (goalCount <= 0 && goalBlock != null) OpenGoal();
    }

    public void OpenGoal()
    {
        if (goalBlock == null) return;
        goalBlock.lockedEntry = false;
        goalBlock.stateChanged = true;
        var goal = goalBlock.interactablesList.Count > 0 ? goalBlock.interactablesList[0] : null;
        goal?.gameObject.animator?.SetTrigger("Open");
        if (goal is GoalInteractable g)
        {
            g.goalDecalAnimator?.SetTrigger("Sink");
            g.ShowOpen(true);
        }
    }

    public void CheckBoardStateForDrag()
    {
        if (currentDraggingPiece != null) boardState = BoardState.dragging;
        else if (boardState == BoardState.ballComplete || boardState == BoardState.undo) boardState = BoardState.play;
    }

    /// <summary>The bulbs' fail flash.</summary>
    public void PlungerFail()
    {
        if (blinkManager == null) return;
        blinkManager.StopAll();
        blinkManager.Play(blinkManager.FailFlash());
    }

    public void SetGoalToggleGuideArrows(bool activate)
    {
        if (pinballBuilder != null)
            foreach (var o in pinballBuilder.interactableList)
                if (o.GetComponent<GoalToggleInteractable>() is { isTutorial: false, isHit: false } t) t.guideArrowGrp?.SetActive(activate);
        var tray = Tray;
        if (tray == null) return;
        foreach (var piece in tray.pieceList)
            foreach (var i in piece.currentInteractablesList)
                if (i is GoalToggleInteractable { isHit: false } t) t.guideArrowGrp?.SetActive(activate);
    }

    // The undo request and its routine live beside the queue runner (simulation/PinballManager.Run.cs).

    // ---- restart and leaving ----
    public void Restart()
    {
        if (boardState == BoardState.win) return;
        Runtime.Screens.ReloadCurrent();
    }

    public void MainMenu() => StartRoutine(LoadMainMenu());

    /// <summary>Seconds the screen takes to fade out when the player leaves for the level select (it then waits for the music's fade).</summary>
    public const float LeaveFadeSeconds = 1f;

    public IEnumerator LoadMainMenu()
    {
        if (as_SoundFX != null && home != null)
        {
            as_SoundFX.clip = home;
            as_SoundFX.Play();
        }
        var world = worlds.Length > worldNum ? GetCurrentWorld() : null;
        if (world != null && uiManager != null)
        {
            bool dark = world.hasDarkMode && Runtime.Save.KeyExists("DarkMode") && Runtime.Save.Load<bool>("DarkMode");
            // The screen fades into the world's background colour before the level select opens.
            if (uiManager.CreateFadeBox(dark ? world.Background_DarkMode : world.BackgroundColor) is { } box)
            {
                box.alpha = 0f;
                Runtime.Tweens.Value(box, 0f, 1f, LeaveFadeSeconds).SetEase(Ease.easeInOutQuad).OnUpdate(v => box.alpha = v);
            }
        }
        bool lastLevelWon = levelNum >= 8 && boardState == BoardState.win;
        if (!lastLevelWon && musicManager != null && Runtime.Save.KeyExists(MusicManager.VolumeKey))
        {
            float stored = MusicManager.StoredVolume(Runtime.Save);
            if (stored > -50f) musicManager.Fade(stored, 0.001f);
        }
        yield return Wait.Seconds(1.5f);
        // Left during a win's light show, before the win stored the next level: it is stored now, so a
        // level won and left at once still opens the next one.
        if (boardState == BoardState.win && !_winStored) StoreNextLevel();
        // A player's level leads back where it was opened from (the custom panel, or the editor).
        if (custom != null) CustomPlay.Return(Runtime);
        else Runtime.Screens.LoadScreen("LevelSelect");
    }

    // ---- the win ----
    public IEnumerator CompleteLevel()
    {
        var save = Runtime.Save;
        // The win is stored at once, and said in words beside the goal.
        boardState = BoardState.win;
        winCaption = WinCaption.Show(this);
        _winStored = worldNum == 11 || custom != null;
        // A player's level is recorded under its content alone: no shipped level, world or achievement moves.
        if (custom != null) custom.Win(Runtime);
        else save.Save("CompletedLevel" + worldNum + levelNum, true);

        // A world whose nine levels are all won, or a won bonus level, completes the world and grants its
        // achievement: the rule the achievements panel reads out.
        if (custom == null && AchievementRule.For(worldNum).EarnedBy(save, Math.Max(GetCurrentWorld().levels.Length, levelNum + 1)))
        {
            save.Save("CompletedWorld" + worldNum, true);
            googleAchievementsManager?.GrantAchievement(worldNum);
        }

        // Nothing stays selected; tutorial aids go.
        Runtime.EventSystem.SetSelectedGameObject(null);
        pinballBuilder?.tutorialManager?.RemoveTutorial();

        // The objects to flash: the board's and the placed pieces'.
        var boardObjects = new List<Interactable>();
        if (pinballBuilder != null)
            foreach (var o in pinballBuilder.interactableList)
                if (o.GetComponent<Interactable>() is { } it) { it.isLocked = true; boardObjects.Add(it); }
        var tray = Tray;
        if (tray != null) foreach (var p in tray.pieceList) p.isLocked = true;

        // A second to watch the ball in the goal.
        yield return Wait.Seconds(1f);

        // Light show: bulbs alternate, objects flash.
        if (blinkManager != null) blinkManager.Play(blinkManager.AlternateAllBlinking(0.25f, 2f));
        StartRoutine(FlashInteractables(boardObjects));
        var trayCopy = tray != null ? new List<Interactable>(tray.interactablesList) : new List<Interactable>();
        StartRoutine(FlashInteractables(trayCopy));
        StartRoutine(FlashInteractables(trayCopy));
        StartRoutine(FlashLightsBlocks(trayCopy));
        // The cabinet's wall segments flash their panels with the bulbs.
        if (pinballBuilder?.g_currentLevel is { } won)
            foreach (var wall in won.GetComponentsInChildren<CabinetWall>()) wall.StartRoutine(wall.FlashLights());

        // Another second for the show.
        yield return Wait.Seconds(1f);

        // The won board is let go; its tray empties.
        tray?.interactablesList.Clear();
        goalBlock = null;
        previousLevel = pinballBuilder?.g_currentLevel;
        TakeBallsAlong(previousLevel);

        // A player's level leads back to where it was opened from.
        if (custom != null)
        {
            yield return LoadMainMenu();
            yield break;
        }

        // A finished bonus world grants its achievement.
        if (worldNum == 11)
        {
            googleAchievementsManager?.GrantAchievement(11);
            yield return LoadMainMenu();
            yield break;
        }

        // Advance to the next level where one is unlocked, and store the highest level.
        StoreNextLevel();

        var world = GetCurrentWorld();
        var builder = pinballBuilder;
        if (levelNum < world.levels.Length)
        {
            // The next level of this world slides in while the won board leaves past the left edge; the label
            // goes over to the next level's name with the boards.
            LabelFollowsSlide(0.25f, 0.75f);
            if (builder != null)
            {
                builder.currentLevelInt = levelNum;
                builder.currentLevel = world.levels[levelNum];
            }
            float l = 0;
            if (camera != null) l = camera.ScreenToWorldPoint(new Vector2(0, Runtime.ScreenHeight), camera.nearClipPlane).X;
            var old = previousLevel;
            if (old != null)
            {
                float oldWidth = builder?.gridSize.X ?? 0;
                Runtime.Tweens.MoveX(old, oldWidth > 6 ? l - 9 : l - 7, 0.75f)
                    .SetEase(Ease.easeInOutQuad).SetDelay(0.25f).OnComplete(DestroyLevel);
                var lm = old.GetComponent<LevelManager>();
                if (lm != null)
                {
                    var c = lm.canvas;
                    Runtime.Tweens.Value(lm.t_trayCanvas, c.anchoredPosition.X, -Runtime.ScreenWidth - 700, 0.75f)
                        .SetEase(Ease.easeInOutQuad).SetDelay(0.25f).OnUpdate(v => c.anchoredPosition = new Vector2(v, c.anchoredPosition.Y));
                }
            }
            builder?.CreateLevel();
        }
        else
        {
            // After the last level of a world: the music fades and the world-complete panel shows.
            musicManager?.Fade(musicManager.currentMusicVolume, 0.001f);
            newWorldSetUp = true;
            uiManager?.EnableButtons(false);
            builder?.interactableList.Clear();
            if (worldCompleteManager != null)
            {
                Runtime.EventSystem.SetSelectedGameObject(worldCompleteManager.nextWorldButton);
                worldCompleteManager.TurnOnCanvas(world);
            }
            Scene.Destroy(previousLevel, 2f);
        }
    }

    /// <summary>
    /// The balls of the won level go with its board: they were objects of their own, so a ball that did not
    /// end in the goal (a dispensed one that fell off or came to rest) stayed where it was while the next
    /// level slid in under it. Held by the old board they slide out with it and go when it goes.
    /// </summary>
    void TakeBallsAlong(SceneObject? board)
    {
        var balls = new HashSet<SceneObject>();
        foreach (var b in currentBallList) if (b.IsAttached && !b.IsDestroyed) balls.Add(b.gameObject);
        foreach (var b in oldBallList) if (b.IsAttached && !b.IsDestroyed) balls.Add(b.gameObject);
        foreach (var o in launchedBallsList) if (!o.IsDestroyed) balls.Add(o);
        foreach (var o in balls)
        {
            if (o.IsDestroyed) continue;
            if (board != null && !board.IsDestroyed) o.SetParent(board, keepWorld: true);
            else o.Destroy();
        }
        launchedBallsList.Clear();
    }

    /// <summary>Set once the won level's next level and the highest level are stored; a new win clears it.</summary>
    bool _winStored = true;

    /// <summary>The win's last store: the next level where the map has a button for it, "HighestLevel" and "Current Level".</summary>
    void StoreNextLevel()
    {
        var save = Runtime.Save;
        int highestPossible = save.KeyExists("HighestPossibleLevel") ? save.Load<int>("HighestPossibleLevel") : 0;
        if (highestPossible >= levelNum + 1) levelNum++;
        SaveHighScore();
        Runtime.Prefs.SetInt("Current Level", levelNum);
        _winStored = true;
    }

    /// <summary>Raises "HighestLevel" to the global index of the current level, never lowering it.</summary>
    public void SaveHighScore()
    {
        int h = levelNum + worldNum * 9;
        var save = Runtime.Save;
        if (!save.KeyExists("HighestLevel") || save.Load<int>("HighestLevel") < h) save.SaveAtLeast("HighestLevel", h);
    }

    /// <summary>Flashes half of the objects (in random order) at once and the other half 0.2 s later.</summary>
    public IEnumerator FlashInteractables(List<Interactable> list)
    {
        list.Shuffle(Runtime.Random);
        int n = list.Count;
        int half = n / 2;
        for (int i = 0; i < half; i++) StartFlash(list[i]);
        yield return Wait.Seconds(0.2f);
        for (int i = half; i < list.Count; i++) StartFlash(list[i]);
    }

    static void StartFlash(Interactable i)
    {
        if (i.IsDestroyed || !i.IsAttached || i.gameObject.IsDestroyed) return;
        i.StartRoutine(i.FlashLights());
    }

    /// <summary>Four rounds of the cells and fillers between their two lit looks; cells stay on the alternate one.</summary>
    public IEnumerator FlashLightsBlocks(List<Interactable> list)
    {
        var cells = pinballBuilder != null ? new List<Block?>(pinballBuilder.blockList) : new List<Block?>();
        float step = ComfortSettings.LightStep(Runtime, 0.2f);
        for (int round = 0; round < 4; round++)
        {
            foreach (var c in cells) c?.LightUp(false);
            foreach (var i in list) if (i.isFiller) i.LightUpFiller(false);
            yield return Wait.Seconds(step);
            foreach (var c in cells) c?.LightUp(true);
            foreach (var i in list) if (i.isFiller) i.LightUpFiller(true);
            yield return Wait.Seconds(step);
        }
    }

    /// <summary>Completion of the slide-out: the old level goes a second later.</summary>
    public void DestroyLevel() => StartRoutine(DestroyPreviousLevel(previousLevel));

    IEnumerator DestroyPreviousLevel(SceneObject? old)
    {
        yield return Wait.Seconds(1f);
        if (old == null) yield break;
        var bm = old.GetComponent<BlinkingManager>();
        if (bm != null && bm.currentBlinkRoutine != null) bm.StopRoutine(bm.currentBlinkRoutine);
        old.Destroy();
    }

    // ---- the next world ----
    public void NextWorldButton()
    {
        var save = Runtime.Save;
        if (isDemoBuild && worldNum >= 2) { StartRoutine(LoadMainMenu()); return; }
        save.SaveIfMissing("gameReview", false);
        if ((worldNum == 2 || worldNum == 5) && !save.Load<bool>("gameReview"))
        {
            worldCompleteFadeUtility?.TurnOffCanvas(0.5f);
            googleRatingFadeUtility?.TurnOnCanvas(0);
            googleRatingManager?.ShowPrompt();
            return;
        }
        if (worldNum <= 9 && newWorldSetUp && worldNum + 1 < worlds.Length)
        {
            newWorldSetUp = false;
            StartRoutine(SetUpNextWorld());
            return;
        }
        StartRoutine(LoadMainMenu());
    }

    public IEnumerator SetUpNextWorld()
    {
        // A moment after the panel's button.
        yield return Wait.Seconds(0.1f);
        // The jingle and the panels fade out; past the last world, back to level select.
        var finished = GetCurrentWorld();
        if (as_SoundFX != null)
        {
            as_SoundFX.clip = finished.sfxSet.GetClip(InteractableType.JingleIn, Runtime.Random);
            as_SoundFX.Play();
        }
        if (worldCompleteManager != null && worldCompleteManager.IsShowing) worldCompleteFadeUtility?.TurnOffCanvas(0);
        if (googleRatingFadeUtility is { IsShowing: true }) googleRatingFadeUtility.TurnOffCanvas(0);
        if (bgFadeUtility is { IsShowing: true }) bgFadeUtility.TurnOffCanvas(0.25f);
        if (worldNum + 1 >= worlds.Length)
        {
            // No further world is loaded: back to level select rather than past the end of the list.
            yield return LoadMainMenu();
            yield break;
        }
        // The next world's first level becomes current.
        levelNum = 0;
        worldNum++;
        Runtime.Prefs.SetInt("Current Level", 0);
        Runtime.Prefs.SetInt("Current World", worldNum);
        // The builder takes the new world.
        var world = GetCurrentWorld();
        var builder = pinballBuilder;
        if (builder != null)
        {
            builder.currentLevel = world.levels[0];
            builder.currentWorldInt = worldNum;
            builder.currentLevelInt = 0;
            builder.world = world;
        }
        // The music comes back up in the new world.
        if (musicManager != null)
        {
            musicManager.Play(world.music);
            musicManager.Fade(0.001f, musicManager.currentMusicVolume);
        }
        // Label, tray icons and background colour of the new world.
        if (levelText != null) levelText.text = (worldNum + 1) + " - 1";
        Tray?.trayIconsList.Clear();
        if (camera != null) camera.backgroundColor = world.BackgroundColor;
        uiManager?.ColorUI(world);
        // Half a second before building.
        yield return Wait.Seconds(0.5f);
        // Buttons back on, and the new world's first level is built.
        uiManager?.EnableButtons(true);
        ReleaseOtherWorldsAudio();
        builder?.CreateLevel();
    }

    /// <summary>The worlds not being played let go of their rendered music and sounds (made again if they come back).</summary>
    void ReleaseOtherWorldsAudio()
    {
        for (int w = 0; w < worlds.Length; w++)
            if (w != worldNum && !ReferenceEquals(worlds[w], worlds[worldNum])) worlds[w]?.ReleaseRenderedAudio();
    }
}

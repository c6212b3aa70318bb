using Quillmore.Assets;

namespace Quillmore.Game;

/// <summary>
/// Turns the current level and world into a playable board: the level object off-screen, the cells
/// with their cabinet walls and bulbs, the plunger, the top decal, the drop targets, the fixed objects,
/// the tray, the camera framing, and the slide into view. Owns the lists of cells and board objects.
/// </summary>
public partial class PinballBuilder : Behaviour
{
    public Camera? camera;
    public UIEventSystem? eventSystem;
    public Template g_level = null!;
    public Template blockA = null!, blockB = null!;
    public Template dropCollider = null!;
    public Template Plunger = null!;
    public Template Decal_Top = null!;
    public Template g_WallTop = null!, g_WallRight = null!, g_WallLeft = null!, g_WallBottom = null!,
        g_Wall_UpLeft_Corner = null!, g_Wall_UpRight_Corner = null!, g_Wall_BottomLeft_Corner = null!, g_Wall_BottomRight_Corner = null!;
    public Material m_cabinet = null!, m_cabinetTop = null!, m_cabinetBottom = null!, m_galaxy = null!, m_galaxyTube = null!;
    public SceneObject? preloadedTextures;
    public Renderer? mr_cabinet, mr_cabinetLit, mr_cabinetLitFlipped, mr_bumper, mr_bumperLit, mr_pop, mr_popLit,
        mr_goalToggle, mr_goalToggleLit, mr_flipper, mr_flipperLit, mr_zipper, mr_zipperLit, mr_zipperBelt, mr_zipperBeltLit, mr_Hint;
    public Texture? lineConnection, halfConnection, cornerConnection;
    public int onBoardLayerInteractable = LayerMask.Of(9);
    public InteractablesList observableInteractablesList = null!;
    public Material? BlockMaterial;
    public SceneObject? goalIcon;
    /// <summary>Every cell at list position y + x*H; places without a cell hold null.</summary>
    public List<Block?> blockList = new();
    public List<SceneObject> interactableList = new();
    public List<SceneObject> dropCollidersList = new();
    public List<CabinetWall> cabinetWallsLeft = new(), cabinetWallsRight = new(), cabinetWallsCenter = new();
    public BlinkingManager? currentBlinkingManager;
    public Vector2 gridSize;
    public int currentWorldInt, currentLevelInt;
    public World world = null!;
    public Level currentLevel = null!;
    public SceneObject? g_currentLevel;
    public LevelManager? currentLevelManager;
    public int startBlockLoc;
    public int spacing = 1;
    public TrayManager? trayManager;
    public TutorialManager? tutorialManager;
    public Vector3 defaultTrayScale = new(100, 100, 100);
    public List<Block> switchBlocksList = new();
    public PinballManager? pinballManager;
    public SavePinballBoardUtility? savePinballBoardUtility;
    public bool preloadTextures = true;
    public int leftOrRight;
    public int upOrDown = 1;
    public int bumperColorID, popColorID, flipperColorID;
    /// <summary>
    /// Told of every cell the routing looks up (the neighbour a ball looks at, the cell it moves into).
    /// The solver listens to learn which cells a run depended on; the game itself never sets it.
    /// </summary>
    public System.Action<Block>? cellLookedUp;
    public float cameraHeight = -28f;
    public float cameraHeightIncrement = 0.25f;
    public bool hintsBegun;
    public int hintCount;
    public List<AHint> aHintsList = new();
    public bool revealingHints;

    /// <summary>The build flags (from the player configuration).</summary>
    bool IsMobileBuild => PlayerConfigurationManager.Find(Runtime)?.isMobileBuild ?? false;
    bool IsVRBuild => PlayerConfigurationManager.Find(Runtime)?.isVRBuild ?? false;

    protected override void Awake()
    {
        pinballManager = FindObjectOfType<PinballManager>();
    }

    int W => (int)gridSize.X;
    int H => (int)gridSize.Y;

    /// <summary>Builds the board for <see cref="world"/> and <see cref="currentLevel"/>; the slide-in ends 1 s later.</summary>
    public virtual void CreateLevel()
    {
        // event system, player camera, controller
        var config = PlayerConfigurationManager.Find(Runtime);
        eventSystem = config?.eventSystem ?? Runtime.EventSystem;
        if (config != null && config.playerCamera == null) config.playerCamera = Scene.FindCamera();
        pinballManager ??= FindObjectOfType<PinballManager>();
        var pm = pinballManager;

        // controller counters, size
        if (pm != null)
        {
            pm.startingBlock = null;
            pm.goalCount = 0;
            pm.ballCount = currentLevel.ballCount;
        }
        gridSize = currentLevel.gridSize;

        // the level object, three units beyond the right edge of the view
        float r = 0;
        if (camera != null) r = camera.ScreenToWorldPoint(new Vector2(Runtime.ScreenWidth, 0), camera.nearClipPlane).X;
        g_currentLevel = g_level.Instantiate(Runtime);
        g_currentLevel.position = new Vector3(r + 3, 0, 1);
        currentLevelManager = g_currentLevel.GetComponent<LevelManager>();
        if (currentLevelManager != null) currentLevelManager.canvas.worldCamera = camera;

        // cabinet materials
        m_cabinet.mainTexture = world.tex_cabinetColors;
        m_cabinetTop.SetTexture("_Alb", world.tex_cabinetTop);
        m_cabinetBottom.SetTexture("_Alb", world.tex_cabinetBottom);

        // the bulbs' manager
        currentBlinkingManager = g_currentLevel.AddComponent(new BlinkingManager { pinballBuilder = this });
        currentBlinkingManager.Init();
        if (pm != null) pm.blinkManager = currentBlinkingManager;

        // setup
        if (pm != null)
        {
            pm.boardState = BoardState.setup;
            pm.currentBallCount = 0;
        }

        // texture warm-up
        if (preloadTextures) PreloadTextures();

        GenerateBlocks();
        PlaceDecal();
        SetUpDragAndDropGrid();
        SetUpInteractables();
        SetOrthographicSize();
        BuildTray();
        CheckGoal();

        // keyboard or gamepad focus
        string scheme = Runtime.Input.currentControlScheme;
        if (scheme == "Gamepad" || (scheme == "Keyboard&Mouse" && (config?.cursorManager?.useKeyboard ?? false)))
            SelectFirstAvailablePiece();

        // bulbs dark, idle clock stopped
        currentBlinkingManager.ResetTimer();
        currentBlinkingManager.BeginBlinking();

        // tutorial
        if (currentLevel.isTutorial && tutorialManager != null && pm != null)
            tutorialManager.SetUpTutorial(pm.worldNum, pm.levelNum);

        ResetHints();
        MoveCabinet();
    }

    void PreloadTextures()
    {
        SetMain(mr_cabinet, world.tex_cabinetColors);
        SetMain(mr_cabinetLit, world.tex_cabinetColors_Bright);
        SetMain(mr_cabinetLitFlipped, world.tex_cabinetBright_Flipped);
        SetMain(mr_bumper, world.tex_BumperOff);
        SetMain(mr_bumperLit, world.tex_BumperOn);
        SetMain(mr_pop, world.tex_PopBumperOff);
        SetMain(mr_popLit, world.tex_PopBumperOn);
        SetMain(mr_goalToggle, world.tex_goalToggleOff);
        SetMain(mr_goalToggleLit, world.tex_goalToggleOn);
        SetMain(mr_flipper, world.tex_FlipperOff);
        SetMain(mr_flipperLit, world.tex_FlipperOn);
        SetMain(mr_zipper, world.tex_Zipper_Off);
        SetMain(mr_zipperLit, world.tex_Zipper_On);
        mr_zipperBelt?.material.SetTexture("_Alb", world.tex_ZipperBelt);
        mr_zipperBeltLit?.material.SetTexture("_Alb", world.tex_ZipperBelt_On);
        SetMain(mr_Hint, world.tex_cabinetColors);
        preloadedTextures?.SetActive(false);
    }

    static void SetMain(Renderer? r, Texture? t) => r?.material.SetTexture("_MainTex", t);

    /// <summary>Builds every cell column by column, so each cell's list position is y + x*H.</summary>
    public virtual void GenerateBlocks()
    {
        blockList.Clear();
        interactableList.Clear();
        switchBlocksList.Clear();
        cabinetWallsLeft.Clear();
        cabinetWallsRight.Clear();
        cabinetWallsCenter.Clear();
        for (int x = 0; x < W; x++)
            for (int y = 0; y < H; y++)
                GenerateBlock(x, y);
    }

    void GenerateBlock(int x, int y)
    {
        int n = y + x * H;
        var records = currentLevel.blocksArray;
        var rec = records != null && n < records.Length ? records[n] : null;
        if (rec == null)
        {
            // A hole keeps its place in the list so that every other cell stays at y + x*H.
            blockList.Add(null);
            return;
        }
        bool isA = (x + y) % 2 == 0;
        var o = (isA ? blockA : blockB).Instantiate(Runtime);
        o.name = "(" + x + "," + y + ")";
        o.SetParent(currentLevelManager!.t_Blocks);
        o.localPosition = new Vector3(x, 0, y);
        var block = o.GetComponent<Block>()!;
        block.blockColorID = isA ? 0 : 1;
        blockList.Add(block);
        block.SetUpBlock(world, rec, m_cabinet);
        if (rec.blockState == BlockState.empty)
        {
            bool Hole(int hx, int hy) => hx >= 0 && hy >= 0 && hx < W && hy < H
                && hy + hx * H < records!.Length && records[hy + hx * H] is { blockState: BlockState.empty };
            block.OpenRimSides((Hole(x + 1, y) ? HoleEdges.OpenEast : 0) | (Hole(x - 1, y) ? HoleEdges.OpenWest : 0)
                               | (Hole(x, y + 1) ? HoleEdges.OpenNorth : 0) | (Hole(x, y - 1) ? HoleEdges.OpenSouth : 0));
        }

        if (rec.isStart)
        {
            var plunger = Plunger.Instantiate(Runtime, o, Vector3.Zero);
            ApplyPalette(plunger);
            var p = plunger.GetComponentInChildren<Plunger>();
            if (p != null)
            {
                if (p.plungerHead != null && world.plungerHead != null) p.plungerHead.material.SetTexture("_MainTex", world.plungerHead);
                p.eventSystem = eventSystem;
                if (pinballManager != null) pinballManager.plunger = p;
            }
            startBlockLoc = n;
            if (pinballManager != null) pinballManager.currentPlunger = plunger;
        }

        var wallObject = GenerateCabinetWall(x, y);
        if (wallObject == null) return;
        wallObject.SetParent(o);
        wallObject.localPosition = Vector3.Zero;
        wallObject.localEulerAngles = new Vector3(0, 180, 0);
        var wall = wallObject.GetComponent<CabinetWall>()!;
        wall.SetUpCabinet(m_cabinet, m_cabinetTop, m_cabinetBottom, m_galaxy, m_galaxyTube,
            world.tex_cabinetColors, world.tex_cabinetColors_Bright, world.tex_glowDisc, world.worldNum == 10);

        var bm = currentBlinkingManager!;
        if (x == 0) AddBulbstoList(wall, cabinetWallsLeft, bm.bulbs_Left, bm.bulbs_Top, 0, y);
        else if (x == W - 1) AddBulbstoList(wall, cabinetWallsRight, bm.bulbs_Right, bm.bulbs_Top, x, y);
        else if (x >= 1 && x < W - 1 && IsTopOfColumn(x, y)) AddBulbstoList(wall, cabinetWallsCenter, bm.bulbs_Top, bm.bulbs_Top, x, y);
    }

    /// <summary>
    /// Whether no cell stands above (x, y) in its column: the cell closes its part of the board at the top, so it
    /// carries the top rail even below the grid's top row (a board in two parts has a top on each part).
    /// </summary>
    public bool IsTopOfColumn(int x, int y)
    {
        var records = currentLevel.blocksArray;
        if (records == null) return y == H - 1;
        for (int above = y + 1; above < H; above++)
        {
            int n = above + x * H;
            if (n < records.Length && records[n] != null) return false;
        }
        return true;
    }

    /// <summary>Which wall piece an edge cell gets (a fresh copy at the origin), or none.</summary>
    public SceneObject? GenerateCabinetWall(int x, int y)
    {
        float w1 = gridSize.X - 1;
        bool top = IsTopOfColumn(x, y);
        Template? t;
        if (x == 0 && y == 0) t = g_Wall_BottomLeft_Corner;
        else if (x == 0 && top) t = g_Wall_UpLeft_Corner;
        else if (x == w1 && y == 0) t = g_Wall_BottomRight_Corner;
        else if (x == w1 && top) t = g_Wall_UpRight_Corner;
        else if (x == w1) t = gridSize.X == 1 ? g_WallLeft : g_WallRight;
        else if (x == 0) t = g_WallLeft;
        else if (y == 0) t = g_WallBottom;
        else if (top) t = g_WallTop;
        else t = null;
        return t?.Instantiate(Runtime);
    }

    /// <summary>Records a wall and its bulbs (top corners: bulbs 2 and 3 to the top row first) and tints the bulbs unlit.</summary>
    public void AddBulbstoList(CabinetWall wall, List<CabinetWall> wallList, List<Renderer> bulbsSide, List<Renderer> bulbsTop, int x, int y)
    {
        wallList.Add(wall);
        var bulbs = wall.cabinet_Bulbs;
        if (IsTopOfColumn(x, y) && (x == 0 || x == W - 1))
        {
            if (bulbs.Count > 2) bulbsTop.Add(bulbs[2]);
            if (bulbs.Count > 3) bulbsTop.Add(bulbs[3]);
        }
        if (bulbs.Count > 0) bulbsSide.Add(bulbs[0]);
        if (bulbs.Count > 1) bulbsSide.Add(bulbs[1]);
        foreach (var b in bulbs) b.material.SetColor(BlinkingManager.BulbColorProperty, world.BulbColor);
    }

    void PlaceDecal()
    {
        var decal = Decal_Top.Instantiate(Runtime);
        decal.SetParent(currentLevelManager!.t_Level);
        decal.localEulerAngles = new Vector3(0, 180, 0);
        decal.localPosition = new Vector3(W * 0.5f - 0.5f, 0, 0);
        ApplyPalette(decal);
        decal.GetComponent<DecalManager>()?.PlaceDecal(world, currentLevelInt, currentLevelManager);
    }

    void SetUpDragAndDropGrid()
    {
        foreach (var d in dropCollidersList) d.Destroy();
        dropCollidersList.Clear();
        for (int i = 0; i <= W + 1; i++)
            for (int j = 0; j <= H + 1; j++)
            {
                var d = dropCollider.Instantiate(Runtime);
                var c = d.GetComponent<DragDropCollider>();
                if (c != null) c.gridLoc = new Vector2(i - 1, j - 1);
                d.SetParent(currentLevelManager!.t_DropColliders);
                d.localPosition = new Vector3(i - 1, -0.025f, j - 1);
                dropCollidersList.Add(d);
            }
    }

    void SetUpInteractables()
    {
        bumperColorID = 0;
        popColorID = 0;
        flipperColorID = 0;
        var pm = pinballManager;
        var t = observableInteractablesList;
        foreach (var aI in currentLevel.interactablesArray)
        {
            int n = (int)aI.gridLoc.Y + (int)aI.gridLoc.X * (int)gridSize.Y;
            var cell = n >= 0 && n < blockList.Count ? blockList[n] : null;
            switch (aI.interactableType)
            {
                case InteractableType.goal:
                    if (cell != null) cell.lockedEntry = true;
                    if (pm != null) pm.goalBlock = cell;
                    CreateInteractable(aI, t.Goal, cell);
                    cell?.meshRenderer?.gameObject.SetActive(false);
                    break;
                case InteractableType.goalToggle:
                    pm?.IncreaseGoalCount();
                    CreateInteractable(aI, t.goalToggle, cell);
                    break;
                case InteractableType.bumper: CreateInteractable(aI, t.Bumper, cell); break;
                case InteractableType.pop: CreateInteractable(aI, t.PopBumper, cell); break;
                case InteractableType.portal: CreateInteractable(aI, t.Portal, cell); break;
                case InteractableType.flipper: CreateInteractable(aI, t.Flipper, cell); break;
                case InteractableType.zipper: CreateInteractable(aI, t.Zipper, cell); break;
                case InteractableType.dispenser: CreateInteractable(aI, t.ballDispenser, cell); break;
                case InteractableType.dispenserSwitch: CreateInteractable(aI, t.dispenserSwitch, cell); break;
            }
        }
        foreach (var o in interactableList) o.GetComponent<PortalInteractable>()?.FindPortalPair(blockList);
        PortalInteractable.NumberPairs(interactableList.Select(o => o.GetComponent<PortalInteractable>()).OfType<PortalInteractable>());
        foreach (var o in interactableList) o.GetComponent<DispenserSwitchInteractable>()?.FindDispenser(blockList);
    }

    /// <summary>Builds one fixed board object on its cell.</summary>
    public virtual void CreateInteractable(AInteractable aI, Template template, Block? cell)
    {
        var o = template.Instantiate(Runtime);
        interactableList.Add(o);
        o.SetParent(currentLevelManager!.t_Interactables);
        o.localPosition = new Vector3(aI.gridLoc.X, 0, aI.gridLoc.Y);
        o.layer = 9;
        var it = o.GetComponent<Interactable>();
        if (it == null) return;
        it.g_interactable = o;
        if (cell != null)
        {
            cell.interactablesList.Add(it);
            cell.blockBehaviour = it.blockBehaviour;
            if (it.blockBehaviour != null) it.blockBehaviour.block = cell;
        }
        int slot = 0;
        switch (aI.interactableType)
        {
            case InteractableType.bumper:
                it.isLocked = true;
                slot = bumperColorID;
                bumperColorID = NextSlot(bumperColorID, world.tex_LockedBumperOff.Count);
                break;
            case InteractableType.pop:
                slot = popColorID;
                popColorID = NextSlot(popColorID, world.tex_PopBumperLockedOff.Count);
                break;
            case InteractableType.flipper:
                slot = flipperColorID;
                flipperColorID = NextSlot(flipperColorID, world.tex_FlipperLockedOff.Count);
                break;
        }
        ApplyPalette(o);
        it.SetUpInteractable(aI, world, cell, slot);
        it.eventSystem = eventSystem;
        if (cell != null) cell.isLocked = true;
    }

    /// <summary>Parts of a template that show a region of the cabinet palette get the world's palette.</summary>
    public void ApplyPalette(SceneObject o)
    {
        foreach (var r in o.GetRenderersInChildren())
        {
            var m = r.sharedMaterial;
            if (m.HasVector("_MainTex_ST") && m.GetTexture("_MainTex") == null) r.material.SetTexture("_MainTex", world.tex_cabinetColors);
        }
    }

    static int NextSlot(int c, int count)
    {
        c++;
        return c >= count ? 0 : c;
    }

    /// <summary>The camera's orthographic size for the current level's width, height and tray.</summary>
    public float ReturnOrthographicSize() => OrthographicSizeFor((int)gridSize.X, (int)gridSize.Y, currentLevel?.piecesList.Count ?? 0);

    /// <summary>
    /// The least half width the camera must show: the board with its walls in the middle share of the screen,
    /// clear of the buttons down the sides, which only a window narrower than the board was laid out for needs.
    /// </summary>
    public float ReturnMinimumHalfWidth() => ((int)gridSize.X / 2f + BoardSideRoom) / BoardScreenShare;

    /// <summary>World units beside the board's cells taken by its walls and rails.</summary>
    const float BoardSideRoom = 0.75f;

    /// <summary>The share of a narrow screen's width the board may take, leaving the rest to the interface.</summary>
    const float BoardScreenShare = 0.62f;

    /// <summary>
    /// The size table by board width, height and number of tray pieces. A board wider than tall gets the
    /// close view of 5 only while that shows it whole, up to five rows; a wider board of six rows or more
    /// (7x6) would lose its top wall and plaque off the top of the screen, so it takes its height's size.
    /// </summary>
    public static float OrthographicSizeFor(int w, int h, int p)
    {
        if (w > h && h <= 5) return 5f;
        if (p >= 5)
            return h switch { 5 => 6.75f, 6 => 7f, 7 => 7.25f, 8 => 8f, 9 => 9f, _ => 5.25f };
        if (h == 5) return w == 5 ? 7f : 6f;
        if (h == 6) return 6.5f;
        if (w == 7) return h == 9 ? 9f : 8.5f;
        return h switch { 7 => 7.25f, 8 => 8f, 9 => 9f, _ => 5.5f };
    }

    /// <summary>The camera's depth position for a board height and number of tray pieces.</summary>
    public float CameraDepthFor(int h, int p)
    {
        if (p >= 5)
        {
            float c = h switch { 6 => 0.33f, 7 => 0.16f, 8 => 0f, 9 => -0.16f, _ => 0.5f };
            return (h - 4) * cameraHeightIncrement + cameraHeight - c;
        }
        return h <= 4 ? cameraHeight - 0.5f : (h - 4) * cameraHeightIncrement + cameraHeight;
    }

    void SetOrthographicSize()
    {
        float z = CameraDepthFor((int)gridSize.Y, currentLevel.piecesList.Count);
        if (camera == null) return;
        camera.minimumHalfWidth = ReturnMinimumHalfWidth();
        var camObject = camera.gameObject;
        Runtime.Tweens.MoveZ(camObject, z, 1f).SetEase(Ease.easeInOutQuad);
        Runtime.Tweens.Value(camObject, camera.orthographicSize, ReturnOrthographicSize(), 1f)
            .SetEase(Ease.easeInOutQuad).OnUpdate(ScaleCameraView);
    }

    /// <summary>Sets the camera's orthographic size.</summary>
    public void ScaleCameraView(float f)
    {
        if (camera != null) camera.orthographicSize = f;
    }

    void BuildTray()
    {
        var lm = currentLevelManager!;
        if (trayManager != null)
        {
            trayManager.currentLevel = currentLevel;
            trayManager.currentLevelManager = lm;
            trayManager.BuildTray();
        }
        int p = currentLevel.piecesList.Count;
        lm.canvas.anchoredPosition = p >= 5 ? new Vector2(Runtime.ScreenWidth + 600, 250) : new Vector2(Runtime.ScreenWidth + 700, 150);
        lm.t_Tray.SetParent(lm.t_trayCanvas);
        ScaleTray();
        lm.canvas.Place();
    }

    void ScaleTray()
    {
        var lm = currentLevelManager!;
        if (IsMobileBuild)
        {
            lm.t_Tray.localScale = new Vector3(200, 200, 200);
            lm.t_Tray.localPosition = new Vector3(0, 125, 0);
        }
        else
        {
            lm.trayCanvasScaler.referenceResolution = new Vector2(1920, 1080);
            lm.t_Tray.localScale = defaultTrayScale;
            lm.t_Tray.localPosition = new Vector3(0, -50, 0);
        }
    }

    void CheckGoal()
    {
        if (pinballManager != null && pinballManager.goalCount == 0) pinballManager.OpenGoal();
    }

    void MoveCabinet()
    {
        pinballManager?.undoActionQueue?.ClearActions();
        if (IsVRBuild && g_currentLevel != null)
        {
            g_currentLevel.localScale = new Vector3(0.1f, 0.1f, 0.1f);
            g_currentLevel.position = new Vector3(0, 0.6f, 0.5f);
            if (pinballManager != null) pinballManager.boardState = BoardState.play;
            return;
        }
        MoveBoardToCenter();
    }

    /// <summary>The level object's x after the slide: -(W-1)/2 for widths 3 to 7, else 0.</summary>
    public static float CenterFor(int w) => w switch { 3 => -1f, 4 => -1.5f, 5 => -2f, 6 => -2.5f, 7 => -3f, _ => 0f };

    /// <summary>
    /// Slides board and tray into view; the board is playable a second later either way. Beside a won board that
    /// leaves at the same time, the new one waits a quarter second and eases in and out with it. Onto an empty
    /// screen (the game screen just opened, a restart, a new world) it sets off at once and slows into place: the
    /// wait and the slow start left the screen empty for more than half a second after the wipe of the level select.
    /// </summary>
    void MoveBoardToCenter()
    {
        var lm = currentLevelManager!;
        bool besideLeaving = pinballManager?.previousLevel is { IsDestroyed: false } old && Runtime.Tweens.IsTweening(old);
        var (delay, seconds, ease) = besideLeaving ? (0.25f, 0.75f, Ease.easeInOutQuad) : (0f, 1f, Ease.easeOutQuad);
        Runtime.Tweens.MoveX(g_currentLevel!, CenterFor((int)gridSize.X), seconds)
            .SetEase(ease).SetDelay(delay).OnComplete(CreateLevelComplete);
        var canvas = lm.canvas;
        Runtime.Tweens.Value(lm.t_trayCanvas, canvas.anchoredPosition.X, 0f, seconds)
            .SetEase(ease).SetDelay(delay).OnUpdate(v => canvas.anchoredPosition = new Vector2(v, canvas.anchoredPosition.Y));
    }

    /// <summary>The slide-in has ended: the board is ready to play.</summary>
    public void CreateLevelComplete()
    {
        if (pinballManager != null) pinballManager.boardState = BoardState.play;
    }

    /// <summary>Gives keyboard or gamepad focus to the first tray piece not on the board, else to the board's turnable objects, else to a placed piece.</summary>
    public void SelectFirstAvailablePiece()
    {
        var es = eventSystem ?? Runtime.EventSystem;
        var pieces = trayManager?.pieceList;
        if (pieces != null)
            foreach (var p in pieces)
                if (!p.onBoard)
                {
                    es.SetSelectedGameObject(p.gameObject);
                    // Shown here too: the piece may have kept the selection while the pointer hid its highlight.
                    p.trayIcon?.ShowHighlight();
                    return;
                }
        bool found = false;
        foreach (var o in interactableList)
        {
            var it = o.GetComponent<Interactable>();
            if (it is PopInteractable || it is FlipperInteractable)
            {
                es.SetSelectedGameObject(it.gameObject);
                found = true;
            }
        }
        if (found || pieces == null) return;
        foreach (var p in pieces)
            if (p.onBoard)
            {
                es.SetSelectedGameObject(p.gameObject);
                p.corners?.SetActive(true);
                return;
            }
    }
}

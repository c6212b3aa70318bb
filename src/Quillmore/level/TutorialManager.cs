namespace Quillmore.Game;

/// <summary>The kinds of tutorial aid: which prompt list of the screen's input manager each one joins.</summary>
public enum TutorialKind { hand, keyboard, gamepad, mouse, board, tapToMove }

/// <summary>
/// The teaching aids of the tutorial levels: an animated hand and the key, button and pointer prompts,
/// each placed at a point of the board (the plunger, the tray, the level, a cell) and drawn on the
/// screen's canvas where that point is seen. The input manager shows the prompts of the control
/// scheme in use; the aids go when the level is won or the taught move is made.
/// </summary>
public class TutorialManager : Behaviour
{
    public InputSystem? playerInput;
    public PinballBuilder? pinballBuilder;
    public GameControlSchemeManager? schemeManager;
    public CursorManager? cursorManager;
    public MenuText text = MenuText.English;

    // The objects of the current level, one per kind.
    public SceneObject? currentTutorialHand, currentTutorialKeyboard, currentTutorialGamepad, currentTutorialBoard, currentTutorialTapToMove;
    /// <summary>Every aid of the current level (several of one kind can exist; the newest is the current one).</summary>
    public readonly List<TutorialAid> aids = new();
    Block? _dropCell;

    /// <summary>Places the aids of a tutorial level, then shows the prompts of the control scheme in use.</summary>
    public virtual void SetUpTutorial(int worldNum, int levelNum)
    {
        var config = PlayerConfigurationManager.Find(Runtime);
        text = MenuText.For(Runtime);
        playerInput = config?.Input ?? Runtime.Input;
        cursorManager = config?.cursorManager;
        schemeManager ??= FindObjectOfType<GameControlSchemeManager>();
        pinballBuilder ??= FindObjectOfType<PinballBuilder>();
        var b = pinballBuilder;
        var pm = b?.pinballManager ?? FindObjectOfType<PinballManager>();
        var lm = b?.currentLevelManager;
        var tray = lm?.t_Tray;
        var level = b?.g_currentLevel;
        var plunger = pm?.plunger?.gameObject ?? pm?.currentPlunger;
        string Key(string action) => GameInputBindings.PromptLabel(action, "Keyboard") ?? "";
        switch ((worldNum, levelNum))
        {
            case (0, 0):
                Hand(plunger, new Vector3(0, 0, -2), "PullDown");
                Create(Prompt("Space Bar", false, Key("PullPlunger")), tray, new Vector3(1.5f, 2.5f, 0.5f), TutorialKind.keyboard);
                Create(Prompt("Game Button", true, "B"), tray, new Vector3(1.5f, 2.5f, 0.5f), TutorialKind.gamepad);
                ActivateGoalToggleArrow();
                break;
            case (0, 1):
                Hand(tray, new Vector3(0, 2, 0), "DragDrop");
                Create(Prompt("Bumper Placement", false, text["tutorialPlacePiece"], 300), level, new Vector3(0, 1, 0), TutorialKind.board);
                Create(Prompt("Enter Arrow Keys", false, Key("Enter") + " + " + text["tutorialArrows"], 300), tray, new Vector3(1.25f, 0.25f, 0), TutorialKind.keyboard);
                Create(Prompt("A Button Joystick", true, "A"), tray, new Vector3(1.25f, 0.25f, 0), TutorialKind.gamepad);
                if (b != null && b.blockList.Count > 2 && b.blockList[2] is { } cell)
                {
                    _dropCell = cell;
                    cell.OnDrop += OnTaughtDrop;
                }
                ActivateGoalToggleArrow();
                break;
            case (0, 2):
                ActivateGoalToggleArrow();
                break;
            case (0, 3):
                Hand(tray, new Vector3(-0.07f, 2, 0), "TapRotate");
                Create(Prompt("Mouse", false, text["tutorialTapToMove"], 420), tray, new Vector3(1.25f, 0.25f, 0), TutorialKind.tapToMove);
                Create(Prompt("Control Key", false, Key("RotateCounterClockwise") + "  " + Key("RotatePiece")), tray, new Vector3(1.25f, 0.25f, 0), TutorialKind.keyboard);
                Create(Prompt("Shoulders", false, GameInputBindings.PromptLabel("RotateCounterClockwise", "Gamepad") + "  " + GameInputBindings.PromptLabel("RotatePiece", "Gamepad")), tray, new Vector3(1.25f, 0.25f, 0), TutorialKind.gamepad);
                break;
            case (3, 4):
                CellAids(b, 5, 0.06f);
                break;
            case (5, 0):
                CellAids(b, 9, -0.08f);
                if (b != null && b.blockList.Count > 9 && b.blockList[9] is { } c && c.interactablesList.Count > 0)
                    Runtime.EventSystem.SetSelectedGameObject(c.interactablesList[0].gameObject);
                break;
        }
        if (schemeManager == null) return;
        switch ((playerInput ?? Runtime.Input).currentControlScheme)
        {
            case "Keyboard&Mouse":
                if (cursorManager?.useKeyboard ?? false) schemeManager.ShowKeyboardUI();
                else schemeManager.ShowMouseUI();
                break;
            case "Gamepad": schemeManager.ShowGamepadIcons(); break;
            case "Touch": schemeManager.ShowMouseUI(); break;
        }
    }

    void CellAids(PinballBuilder? b, int index, float handX)
    {
        if (b == null || index >= b.blockList.Count || b.blockList[index] is not { } cell) return;
        var at = cell.gameObject;
        Hand(at, new Vector3(handX, 2, 0.5f), "Tap");
        Create(Prompt("Enter", false, GameInputBindings.PromptLabel("Enter", "Keyboard") ?? ""), at, new Vector3(0, 2, 0.5f), TutorialKind.keyboard);
        Create(Prompt("Game Button", true, "A"), at, new Vector3(0, 2, 0.5f), TutorialKind.gamepad);
    }

    TutorialButton Prompt(string name, bool round, string caption, float width = 0)
    {
        var size = round ? new Vector2(110, 110) : new Vector2(MathF.Max(width, 60 + 34 * caption.Length), 96);
        var p = new TutorialButton(name, round, size);
        var world = pinballBuilder?.world;
        if (world != null) p.ColorButton(world, caption);
        else p.textMesh.text = caption;
        FindObjectOfType<LanguageManager>()?.Follow(p.textMesh);
        return p;
    }

    void Hand(SceneObject? parent, Vector3 position, string trigger)
    {
        var world = pinballBuilder?.world;
        var hand = new UIImage("Tutorial Hand", world?.UIIconColor ?? Color.white) { id = "tutorial:hand", shape = ImageShape.Icon, icon = "hand", sizeDelta = new Vector2(120, 120) };
        var aid = Create(hand, parent, position, TutorialKind.hand);
        if (aid != null) aid.trigger = trigger;
    }

    /// <summary>Makes an aid at a point of <paramref name="parent"/> and hands it to the prompt list of its kind.</summary>
    public TutorialAid? Create(UIElement element, SceneObject? parent, Vector3 position, TutorialKind kind)
    {
        var pm = pinballBuilder?.pinballManager ?? FindObjectOfType<PinballManager>();
        var canvas = pm?.canvas;
        if (parent == null || canvas == null) return null;
        var anchor = Scene.Create("Tutorial " + kind, parent, position);
        element.id ??= "tutorial:" + kind;
        element.anchorMin = element.anchorMax = Vector2.Zero;
        canvas.Add(element);
        var aid = anchor.AddComponent(new TutorialAid { element = element, kind = kind, camera = pm!.camera, canvas = canvas });
        aids.Add(aid);
        var s = schemeManager ??= FindObjectOfType<GameControlSchemeManager>();
        switch (kind)
        {
            case TutorialKind.hand:
                currentTutorialHand = anchor;
                // Shown by the pointer prompts only: the keys and the gamepad have prompts of their own.
                if (s != null)
                {
                    s.tutorialHands.Add(element);
                    element.SetActive(s.shownPrompts is "" or "mouse");
                }
                break;
            case TutorialKind.mouse:
                s?.tutorialMouseIcons.Add(element);
                element.localScale = Vector2.Zero;
                break;
            case TutorialKind.board:
                currentTutorialBoard = anchor;
                s?.boardIcons.Add(anchor);
                anchor.localScale = Vector3.Zero;
                break;
            case TutorialKind.gamepad:
                currentTutorialGamepad = anchor;
                s?.gamepadIcons.Add(element);
                element.SetActive(false);
                break;
            case TutorialKind.keyboard:
                currentTutorialKeyboard = anchor;
                s?.tutorialKeyboardIcons.Add(element);
                element.SetActive(false);
                break;
            case TutorialKind.tapToMove:
                currentTutorialTapToMove = anchor;
                s?.tutorialTapToMove.Add(element);
                element.SetActive(false);
                break;
        }
        aid.Follow();
        return aid;
    }

    /// <summary>Every goal toggle on the board shows its guide arrows for good.</summary>
    public void ActivateGoalToggleArrow()
    {
        var b = pinballBuilder;
        if (b == null) return;
        foreach (var o in b.interactableList)
            if (o.GetComponent<GoalToggleInteractable>() is { } t)
            {
                t.isTutorial = true;
                t.guideArrowGrp?.SetActive(true);
            }
    }

    void OnTaughtDrop() => DestroyTutorialObjects();

    /// <summary>Takes the aids out of the prompt lists and removes them.</summary>
    public void DestroyTutorialObjects()
    {
        var s = schemeManager;
        foreach (var aid in aids)
        {
            if (aid.element != null && s != null)
            {
                s.keyboardIcons.Remove(aid.element);
                s.gamepadIcons.Remove(aid.element);
                s.mouseIcons.Remove(aid.element);
                s.tutorialKeyboardIcons.Remove(aid.element);
                s.tutorialMouseIcons.Remove(aid.element);
                s.tutorialTapToMove.Remove(aid.element);
                s.tutorialHands.Remove(aid.element);
            }
            if (aid.IsAttached && !aid.gameObject.IsDestroyed)
            {
                s?.boardIcons.Remove(aid.gameObject);
                aid.gameObject.Destroy();
            }
            aid.element?.RemoveFromParent();
        }
        aids.Clear();
        if (_dropCell != null) { _dropCell.OnDrop -= OnTaughtDrop; _dropCell = null; }
        currentTutorialHand = currentTutorialKeyboard = currentTutorialGamepad = currentTutorialBoard = currentTutorialTapToMove = null;
    }

    /// <summary>The same as <see cref="DestroyTutorialObjects"/> (the level flow's name for it).</summary>
    public virtual void RemoveTutorial() => DestroyTutorialObjects();

    protected override void OnDestroy() => DestroyTutorialObjects();
}

/// <summary>
/// A tutorial aid's place on the board: keeps its prompt on the canvas where that point is seen, hides
/// it while the point is hidden or scaled away, and moves the hand as its trigger says.
/// </summary>
public class TutorialAid : Behaviour
{
    public UIElement? element;
    public TutorialKind kind;
    public Camera? camera;
    public UICanvas? canvas;
    /// <summary>The hand's motion: "PullDown", "DragDrop", "TapRotate" or "Tap".</summary>
    public string? trigger;
    float _time;

    protected internal override void Update()
    {
        _time += Time.deltaTime;
        Follow();
    }

    public void Follow()
    {
        if (element == null || camera == null || canvas == null || !IsAttached) return;
        var o = gameObject;
        var p = camera.WorldToScreenPoint(o.position);
        var at = canvas.ScreenToCanvas(new Vector2(p.X, p.Y));
        Vector2 offset = Vector2.Zero;
        float pulse = 1f;
        switch (trigger)
        {
            case "PullDown": offset = new Vector2(0, 70 * Wave(1.4f)); break;
            case "DragDrop": offset = new Vector2(0, -260 * Wave(1.8f)); break;
            case "TapRotate":
            case "Tap": pulse = 1f - 0.18f * Wave(0.9f); break;
        }
        element.anchoredPosition = at + offset;
        if (trigger != null) element.localScale = new Vector2(pulse, pulse);
        // A board prompt shows only while its point is scaled up (keyboard and gamepad play).
        if (kind == TutorialKind.board) element.SetActive(o.activeInHierarchy && o.lossyScale.X > 0.01f);
    }

    /// <summary>0 to 1 and back over a period, easing at both ends.</summary>
    float Wave(float period)
    {
        float t = _time % period / period;
        return 0.5f - 0.5f * MathF.Cos(t * MathF.PI * 2);
    }

    protected override void OnDestroy() => element?.RemoveFromParent();
}

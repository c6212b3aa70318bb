namespace Quillmore.Game;

/// <summary>
/// Everything that points: the cursor shape (open hand, closed fist, pointing finger), the virtual mouse
/// that the gamepad's left stick drives, and whether the player is steering with keys or the pointer.
/// Reacts to control-scheme changes by switching the prompts and cleaning up a half-finished drag.
/// Lives on the run-wide player configuration; each screen hands it its cursor image, canvas and input manager.
/// </summary>
public class CursorManager : Behaviour
{
    public const string mouseScheme = "Keyboard&Mouse";
    public const string gamepadScheme = "Gamepad";
    public const string touchScheme = "Touch";

    /// <summary>Nominal width in pixels of the drawn cursor pictures (the hot spot is a third of it in).</summary>
    public const int CursorImageWidth = 48;

    public UIEventSystem? eventSystem;
    public string openCursor = "Open", fistCursor = "Grab", pointCursor = "Point";
    /// <summary>Layers that count as something usable under the pointer: board objects, pieces and the plunger.</summary>
    public int _layerMask = LayerMask.Of(9, Piece.PieceLayer, PlungerLayer);
    public bool hitInteractable;
    public bool grabbing;
    public bool useKeyboard = true;
    public Vector2 cursorOffset;
    public InputSystem? playerInput;
    public float cursorSpeed = 1000f;
    public float padding = 35f;
    public UIElement? cursorTransform;
    public UIElement? canvasTransform;
    public UICanvas? canvas;
    public ControlSchemeManager? schemeManager;
    public Camera? mainCamera;
    public string previousControlScheme = "";
    public bool previousMouseState;
    public InputDevices? virtualMouse;
    public Vector2 previousPosition;
    public PinballBuilder? pinballBuilder;
    /// <summary>The game screen is showing (set by its controller).</summary>
    public bool isGame;

    /// <summary>
    /// A screen takes the cursor over: its cursor image, canvas and prompts, whether it is the game screen, and
    /// its board (null on the level select, so nothing of a board left behind is reached through the cursor).
    /// </summary>
    public void HandOver(UIElement? cursorImage, UIElement? canvasRoot, UICanvas? screenCanvas, ControlSchemeManager? prompts, bool game, PinballBuilder? board)
    {
        isGame = game;
        pinballBuilder = board;
        cursorTransform = cursorImage;
        canvasTransform = canvasRoot;
        canvas = screenCanvas;
        schemeManager = prompts;
    }

    /// <summary>The layer of the plunger's pointer target.</summary>
    public const int PlungerLayer = 11;

    bool _subscribed;
    Vector2 _lastRayPosition = new(float.NaN, float.NaN);
    int _idleFrames;

    /// <summary>The shape now shown.</summary>
    public string? currentShape => (playerInput ?? Runtime.Input).cursorShape;

    protected override void OnEnable()
    {
        mainCamera = Runtime.MainCamera;
        var config = PlayerConfigurationManager.Find(Runtime);
        playerInput = config?.Input ?? Runtime.Input;
        eventSystem = config?.eventSystem ?? Runtime.EventSystem;
        if (virtualMouse == null || playerInput.VirtualMouse != virtualMouse)
            virtualMouse = playerInput.AddVirtualMouse();
        if (cursorTransform != null) virtualMouse.mousePosition = CanvasToScreen(cursorTransform.anchoredPosition);
        if (!_subscribed)
        {
            playerInput.AfterUpdate += MotionUpdate;
            _keyAction = playerInput["UseKeyboard"];
            if (_keyAction != null) _keyAction.performed += OnKeyUsed;
            _subscribed = true;
        }
    }

    InputAction? _keyAction;

    void OnKeyUsed(InputActionContext _) => CheckKeyboardUse();

    protected override void OnDisable()
    {
        var input = playerInput ?? Runtime.Input;
        if (virtualMouse != null && input.VirtualMouse == virtualMouse) input.RemoveVirtualMouse();
        virtualMouse = null;
        if (_subscribed)
        {
            input.AfterUpdate -= MotionUpdate;
            if (_keyAction != null) _keyAction.performed -= OnKeyUsed;
            _keyAction = null;
            _subscribed = false;
        }
    }

    protected override void Start()
    {
        pinballBuilder ??= FindObjectOfType<PinballBuilder>();
        cursorOffset = new Vector2(CursorImageWidth / 3, 0);
        Open();
        if (PlayerConfigurationManager.Find(Runtime)?.isMobileBuild ?? false) useKeyboard = false;
    }

    // ---- shapes ----

    /// <summary>The closed fist: the player holds something.</summary>
    public void Grab()
    {
        SetShape(fistCursor);
        grabbing = true;
    }

    /// <summary>The open hand, unless something is held.</summary>
    public void Open()
    {
        if (grabbing) return;
        SetShape(openCursor);
    }

    /// <summary>The pointing finger: something usable is under the pointer.</summary>
    public void Point() => SetShape(pointCursor);

    void SetShape(string shape) => (playerInput ?? Runtime.Input).cursorShape = shape;

    // ---- the virtual mouse ----

    /// <summary>After every input update: the stick moves the virtual mouse, the A button clicks it, and a moving real mouse ends keyboard steering.</summary>
    void MotionUpdate()
    {
        if (IsDestroyed || !IsAttached) return;
        var input = playerInput ?? Runtime.Input;
        var vm = virtualMouse;
        if (vm == null) return;
        var dev = input.Devices;
        float dt = Time.timeScale > 0 ? Time.deltaTime / Time.timeScale : Time.deltaTime;
        Vector2 move = dev.gamepadConnected ? dev.leftStick * cursorSpeed * dt : Vector2.Zero;
        // Stick up moves the pointer up the screen, whose rows count downwards.
        move.Y = -move.Y;
        var pos = vm.mousePosition + move;
        float w = Runtime.ScreenWidth, h = Runtime.ScreenHeight;
        pos.X = Math.Clamp(pos.X, padding, MathF.Max(padding, w - padding));
        pos.Y = Math.Clamp(pos.Y, padding, MathF.Max(padding, h - padding));
        vm.mousePosition = pos;
        vm.mouseDelta = move;
        if (dev.gamepadConnected)
        {
            bool a = dev.Pad(GamepadButton.South);
            if (a != previousMouseState)
            {
                vm.mouseButtons[0] = a;
                previousMouseState = a;
            }
        }
        if (input.currentControlScheme == mouseScheme)
        {
            var real = dev.mousePosition;
            if (Vector2.DistanceSquared(real, previousPosition) >= 1e-10f)
            {
                input.cursorVisible = true;
                useKeyboard = false;
                schemeManager?.ShowMouseUI();
                HideTrayHighlights();
            }
            previousPosition = real;
        }
        if (cursorTransform != null) cursorTransform.anchoredPosition = ScreenToCanvas(pos);
    }

    Vector2 ScreenToCanvas(Vector2 screen) => canvas != null ? canvas.ScreenToCanvas(screen) : screen;
    Vector2 CanvasToScreen(Vector2 c) => canvas != null ? canvas.CanvasToScreen(c) : c;

    // ---- every frame ----

    protected internal override void Update()
    {
        var input = playerInput ?? Runtime.Input;
        string scheme = input.currentControlScheme;
        if (scheme != previousControlScheme) ControlsChanged(scheme);
        previousControlScheme = scheme;
        if (grabbing) return;
        // A resting pointer needs no new ray, except now and then for objects moving under it.
        var mouse = input.Devices.mousePosition;
        if (mouse == _lastRayPosition && ++_idleFrames < 10) return;
        _idleFrames = 0;
        _lastRayPosition = mouse;
        bool usable = false;
        var cam = Runtime.MainCamera;
        if (cam != null)
        {
            var ray = cam.ScreenPointToRay(mouse);
            usable = Runtime.Physics.Raycast(ray, out _, 1000f, _layerMask);
        }
        // An interface button under the pointer points too.
        if (!usable && (eventSystem ?? Runtime.EventSystem).hoveredElement is UIButton { effectiveInteractable: true } b && b.activeInHierarchy)
            usable = true;
        if (usable)
        {
            Point();
            hitInteractable = true;
        }
        else if (hitInteractable)
        {
            Open();
            hitInteractable = false;
        }
    }

    bool OnGameScreen => isGame && pinballBuilder != null && !pinballBuilder.IsDestroyed && pinballBuilder.IsAttached;
    PinballManager? GameController => OnGameScreen ? pinballBuilder!.pinballManager ?? FindObjectOfType<PinballManager>() : null;
    bool HasScreenManager => schemeManager != null && !schemeManager.IsDestroyed && schemeManager.IsAttached;

    void ControlsChanged(string scheme)
    {
        var input = playerInput ?? Runtime.Input;
        var es = eventSystem ?? Runtime.EventSystem;
        var pm = GameController;
        switch (scheme)
        {
            case mouseScheme:
                es.useVirtualMouse = false;
                if (!HasScreenManager) return;
                if (useKeyboard) schemeManager!.ShowKeyboardUI();
                else
                {
                    schemeManager!.ShowMouseUI();
                    HideTrayHighlights();
                }
                input.cursorLocked = false;
                Open();
                if (pm?.currentDraggingPiece != null) CancelDrag(pm);
                break;
            case gamepadScheme:
                if (virtualMouse != null && !es.useVirtualMouse) virtualMouse.mousePosition = input.Devices.mousePosition;
                es.useVirtualMouse = true;
                input.cursorLocked = true;
                input.cursorVisible = false;
                if (HasScreenManager) schemeManager!.ShowGamepadIcons();
                if (pm != null)
                {
                    if (pm.currentDraggingPiece != null) CancelDrag(pm);
                    else pinballBuilder!.SelectFirstAvailablePiece();
                }
                break;
            case touchScheme:
                es.useVirtualMouse = false;
                if (HasScreenManager) schemeManager!.ShowMouseUI();
                if (pm?.currentDraggingPiece != null) CancelDrag(pm);
                break;
        }
    }

    /// <summary>A scheme change in the middle of a drag undoes it; with nothing on the undo stack the piece is simply sent back.</summary>
    static void CancelDrag(PinballManager pm)
    {
        if (pm.undoActionQueue != null && pm.undoActionQueue.Actions.Count > 0)
        {
            pm.Undo();
            return;
        }
        var piece = pm.currentDraggingPiece;
        if (piece == null) return;
        piece.MovePiecetoTray();
        pm.currentDraggingPiece = null;
        if (pm.boardState == BoardState.dragging) pm.boardState = BoardState.play;
    }

    /// <summary>A keyboard key was used: steering with keys begins, with a piece or a turnable board object selected.</summary>
    public void CheckKeyboardUse()
    {
        var input = playerInput ?? Runtime.Input;
        if (PlayerConfigurationManager.Find(Runtime)?.isMobileBuild ?? false) return;
        if (input.currentControlScheme != mouseScheme || useKeyboard) return;
        useKeyboard = true;
        input.cursorLocked = false;
        input.cursorVisible = false;
        if (HasScreenManager) schemeManager!.ShowKeyboardUI();
        if (!OnGameScreen) return;
        var es = eventSystem ?? Runtime.EventSystem;
        var tray = pinballBuilder!.trayManager;
        if (tray != null)
            foreach (var p in tray.pieceList)
                if (!p.onBoard && !p.IsDestroyed)
                {
                    es.SetSelectedGameObject(p.gameObject);
                    p.trayIcon?.ShowHighlight();
                    return;
                }
        foreach (var o in pinballBuilder.interactableList)
            if (o.GetComponent<Interactable>() is { isLocked: true } it && (it is PopInteractable || it is FlipperInteractable))
                es.SetSelectedGameObject(o);
    }

    /// <summary>Hides the highlight of every tray slot (not after the level is won).</summary>
    public void HideTrayHighlights()
    {
        if (!OnGameScreen) return;
        var pm = GameController;
        if (pm != null && pm.boardState == BoardState.win) return;
        var tray = pinballBuilder!.trayManager;
        if (tray == null) return;
        foreach (var p in tray.pieceList) p.trayIcon?.HideHighlight();
    }
}

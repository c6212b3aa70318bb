namespace Quillmore.Game;

/// <summary>
/// Base of the per-screen input managers: binds the screen's actions at its first frame, removes them when
/// the screen closes, and shows the prompt groups that fit the control scheme in use.
/// </summary>
public class ControlSchemeManager : Behaviour
{
    public InputSystem? playerInput;
    public UIEventSystem? eventsystem;
    /// <summary>On-screen keyboard-key prompts (shown by activating them).</summary>
    public List<UIElement> keyboardIcons = new();
    /// <summary>Gamepad-button prompts (shown by activating them).</summary>
    public List<UIElement> gamepadIcons = new();
    /// <summary>Pointer buttons and prompts (shown by scale 1, hidden by scale 0).</summary>
    public List<UIElement> mouseIcons = new();
    /// <summary>Prompts drawn on the board for keyboard or gamepad play (scale 1 or 0).</summary>
    public List<SceneObject> boardIcons = new();
    public List<UIElement> tutorialKeyboardIcons = new();
    public List<UIElement> tutorialMouseIcons = new();
    public List<UIElement> tutorialTapToMove = new();
    /// <summary>The tutorial's animated hands: they show how the pointer plays, so they show only for pointer play.</summary>
    public List<UIElement> tutorialHands = new();
    public PinballManager? pinballManager;

    /// <summary>Which group was shown last ("keyboard", "gamepad" or "mouse").</summary>
    public string shownPrompts = "";

    readonly List<(InputAction action, Action<InputActionContext> handler, bool canceled)> _subscriptions = new();
    bool _bound;

    protected override void Start()
    {
        var config = PlayerConfigurationManager.Find(Runtime);
        playerInput = config?.Input ?? Runtime.Input;
        eventsystem = config?.eventSystem ?? Runtime.EventSystem;
        pinballManager = FindObjectOfType<PinballManager>();
        SetUpBindings();
        _bound = true;
        if (config?.isMobileBuild ?? false) ShowMouseUI();
    }

    protected override void OnEnable()
    {
        // Coming back after being disabled: bind again (the first binding happens at the first frame).
        if (_bound && _subscriptions.Count == 0) SetUpBindings();
    }

    protected override void OnDisable() => RemoveBindings();

    /// <summary>Looks the screen's actions up and subscribes their handlers.</summary>
    public virtual void SetUpBindings() { }

    /// <summary>Subscribes a handler to an action's performed (or canceled) phase and remembers it for removal.</summary>
    protected InputAction Bind(string actionName, Action<InputActionContext> handler, bool canceled = false)
    {
        var input = playerInput ?? Runtime.Input;
        var action = input.Get(actionName);
        if (canceled) action.canceled += handler;
        else action.performed += handler;
        _subscriptions.Add((action, handler, canceled));
        return action;
    }

    /// <summary>Removes every handler this manager subscribed.</summary>
    public void RemoveBindings()
    {
        foreach (var (action, handler, canceled) in _subscriptions)
        {
            if (canceled) action.canceled -= handler;
            else action.performed -= handler;
        }
        _subscriptions.Clear();
    }

    bool IsMobile => PlayerConfigurationManager.Find(Runtime)?.isMobileBuild ?? false;

    public void ShowKeyboardUI()
    {
        shownPrompts = "keyboard";
        SetActive(keyboardIcons, true);
        SetActive(gamepadIcons, false);
        SetScale(mouseIcons, 0);
        SetScale(boardIcons, 1);
        SetActive(tutorialKeyboardIcons, true);
        SetScale(tutorialMouseIcons, 0);
        SetActive(tutorialTapToMove, false);
        SetActive(tutorialHands, false);
        ShowUndoPrompt(0);
    }

    public void ShowGamepadIcons()
    {
        shownPrompts = "gamepad";
        SetActive(keyboardIcons, false);
        SetActive(gamepadIcons, true);
        SetScale(mouseIcons, 0);
        SetScale(boardIcons, 1);
        SetActive(tutorialKeyboardIcons, false);
        SetScale(tutorialMouseIcons, 0);
        SetActive(tutorialTapToMove, false);
        SetActive(tutorialHands, false);
        ShowUndoPrompt(1);
    }

    public void ShowMouseUI()
    {
        shownPrompts = "mouse";
        SetActive(keyboardIcons, !IsMobile);
        SetActive(gamepadIcons, false);
        SetScale(mouseIcons, 1);
        SetScale(boardIcons, 0);
        SetActive(tutorialKeyboardIcons, false);
        SetActive(tutorialHands, true);
        if (pinballManager != null)
        {
            pinballManager = FindObjectOfType<PinballManager>() ?? pinballManager;
            if (pinballManager.tapToHold && tutorialTapToMove.Count > 0)
            {
                SetActive(tutorialTapToMove, true);
                SetScale(tutorialMouseIcons, 0);
            }
            else
            {
                SetScale(tutorialMouseIcons, 1);
                SetActive(tutorialTapToMove, false);
            }
        }
        else
        {
            SetScale(tutorialMouseIcons, 1);
            SetActive(tutorialTapToMove, false);
        }
        ShowUndoPrompt(2);
    }

    /// <summary>After a failed run exactly one undo prompt shows: 0 keyboard, 1 gamepad, 2 pointer.</summary>
    void ShowUndoPrompt(int which)
    {
        var pm = pinballManager;
        if (pm == null || pm.boardState != BoardState.ballComplete) return;
        pm.undoKeyboardShade?.SetActive(which == 0);
        pm.undoGamepadShade?.SetActive(which == 1);
        pm.undoPointerHand?.SetActive(which == 2);
    }

    static void SetActive(List<UIElement> list, bool on)
    {
        foreach (var e in list) e.SetActive(on);
    }

    static void SetScale(List<UIElement> list, float s)
    {
        foreach (var e in list) e.localScale = new Vector2(s, s);
    }

    static void SetScale(List<SceneObject> list, float s)
    {
        foreach (var o in list) if (!o.IsDestroyed) o.localScale = new Vector3(s, s, s);
    }

    /// <summary>The selected object's component of type <typeparamref name="T"/>, if the selection is (on) such an object.</summary>
    protected T? Selected<T>() where T : class
    {
        var sel = (eventsystem ?? Runtime.EventSystem).currentSelectedGameObject;
        return sel switch
        {
            T t => t,
            SceneObject so when !so.IsDestroyed => so.GetComponent<T>(),
            Behaviour b when b.IsAttached && !b.IsDestroyed => b.gameObject.GetComponent<T>(),
            _ => null,
        };
    }
}

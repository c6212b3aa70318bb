using System.Numerics;

namespace Quillmore.Platform;

/// <summary>
/// The member names are part of the binding format: InputBinding parses the control part of a path
/// into this enum, ignoring case, so renaming Digit1 would break "&lt;Keyboard&gt;/digit1".
/// </summary>
public enum Key
{
    None, Space, Enter, Escape, Backspace, Tab, LeftShift, RightShift, LeftCtrl, RightCtrl,
    Up, Down, Left, Right,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>
/// The numeric values index InputDevices.mouseButtons, so a new member needs a longer array there
/// and a longer copy in CopyPrevious.
/// </summary>
public enum MouseButton { Left, Right, Middle }

/// <summary>
/// Unlike keys, these are not parsed from binding paths; a new member can be bound only after it
/// gets its own case in InputAction.Sample.
/// </summary>
public enum GamepadButton
{
    South, East, West, North, LeftShoulder, RightShoulder, LeftTrigger, RightTrigger,
    Start, Select, DpadUp, DpadDown, DpadLeft, DpadRight, LeftStickPress, RightStickPress,
}

/// <summary>
/// The raw state of the devices this frame. The desktop host copies the real devices into it; tests and
/// the harness write it directly. The pointer position is in screen pixels, origin top-left.
/// </summary>
public sealed class InputDevices
{
    public readonly HashSet<Key> keys = new();
    public readonly bool[] mouseButtons = new bool[3];
    public Vector2 mousePosition;
    public Vector2 mouseDelta;
    public Vector2 scroll;
    public bool gamepadConnected;
    public readonly HashSet<GamepadButton> gamepadButtons = new();
    public Vector2 leftStick, rightStick;
    /// <summary>Set by the host when the real mouse moved or clicked this frame.</summary>
    public bool mouseActivity;
    /// <summary>The characters typed since the last frame (the host's text input, with the keyboard's layout applied).</summary>
    public readonly System.Text.StringBuilder typed = new();

    public bool Key(Key k) => keys.Contains(k);
    public bool Mouse(MouseButton b) => mouseButtons[(int)b];
    public bool Pad(GamepadButton b) => gamepadButtons.Contains(b);
}

/// <summary>A binding path: "&lt;Keyboard&gt;/space", "&lt;Mouse&gt;/leftButton", "&lt;Mouse&gt;/position", "&lt;Mouse&gt;/scroll", "&lt;Gamepad&gt;/buttonSouth", "&lt;Gamepad&gt;/leftStick", "&lt;VirtualMouse&gt;/position"...</summary>
public sealed record InputBinding(string path, string? scheme = null)
{
    // Worked out once: actions sample their bindings every frame.
    public string Device { get; } = path.Length > 1 && path[0] == '<' ? path[1..path.IndexOf('>')] : "";
    /// <summary>
    /// Cuts at the first slash only, so "&lt;Gamepad&gt;/dpad/up" gives "dpad/up". Without a slash
    /// IndexOf returns -1 and the whole path is kept.
    /// </summary>
    public string Control { get; } = path[(path.IndexOf('/') + 1)..];
    /// <summary>
    /// Null when the control names no key, as with "leftButton"; Sample then reports a keyboard
    /// binding as having no source.
    /// </summary>
    internal Key? KeyControl { get; } = Enum.TryParse<Key>(path[(path.IndexOf('/') + 1)..], true, out var k) ? k : null;
}

/// <summary>
/// Button reduces its bindings to pressed or not; Value keeps the sampled vector and can follow a
/// pointer position.
/// </summary>
public enum InputActionType { Button, Value }

/// <summary>
/// Holds no value of its own: reads go to the live action, and one context serves all of its
/// callbacks. A handler that keeps it and reads later gets the value of that later time.
/// </summary>
public sealed class InputActionContext
{
    public InputActionContext(InputAction action) => this.action = action;
    public InputAction action { get; }
    public float ReadValue() => action.ReadValue();
    public Vector2 ReadVector2() => action.ReadVector2();
}

/// <summary>A named action with bindings; performed when pressed (or when its value changes), cancelled on release.</summary>
public sealed class InputAction
{
    readonly InputActionContext _ctx;
    bool _pressed;
    /// <summary>
    /// Written only for Value actions, so ReadVector2 on a Button action stays at zero.
    /// </summary>
    Vector2 _value;

    public InputAction(string name, InputActionType type = InputActionType.Button)
    {
        this.name = name;
        this.type = type;
        _ctx = new InputActionContext(this);
    }

    public string name { get; }
    public InputActionType type { get; }
    public List<InputBinding> bindings { get; } = new();
    public bool enabled { get; private set; } = true;
    public event Action<InputActionContext>? performed;
    public event Action<InputActionContext>? canceled;
    /// <summary>The device that last drove the action ("Keyboard", "Mouse", "Gamepad"...).</summary>
    public string? lastDevice { get; private set; }

    /// <summary>
    /// Prefer this to adding to the list directly: it marks the owner dirty, and without that the
    /// new binding is not sampled until a device changes. The owner is null until the action is
    /// added to an InputSystem.
    /// </summary>
    public InputAction AddBinding(string path, string? scheme = null) { bindings.Add(new InputBinding(path, scheme)); owner?.MarkDirty(); return this; }
    public void Enable() { enabled = true; owner?.MarkDirty(); }
    /// <summary>
    /// Drops the press without raising canceled. If the button is still down when the action is
    /// enabled again, the next evaluation counts it as a new press.
    /// </summary>
    public void Disable() { enabled = false; _pressed = false; owner?.MarkDirty(); }
    internal InputSystem? owner;
    public bool IsPressed() => _pressed;
    public float ReadValue() => type == InputActionType.Button ? (_pressed ? 1f : 0f) : _value.X;
    public Vector2 ReadVector2() => _value;
    public int PerformedListenerCount => performed?.GetInvocationList().Length ?? 0;

    /// <summary>Fires <see cref="performed"/> as if the action was triggered (scripts and tests).</summary>
    public void Trigger() => performed?.Invoke(_ctx);

    /// <summary>
    /// State is stored before each event is raised, so a handler that reads the action sees the new
    /// value.
    /// </summary>
    internal void Evaluate(InputDevices dev, InputDevices? virtualMouse)
    {
        if (!enabled) return;
        if (type == InputActionType.Button)
        {
            bool now = false;
            string? device = null;
            // The first binding past halfway wins, so list order sets which device is reported.
            // Only X is tested: a stick at (0.6, 0) presses the action, one at (0, 1) does not.
            foreach (var b in bindings)
                if (Sample(b, dev, virtualMouse, out var v) && v.X > 0.5f) { now = true; device = b.Device; break; }
            // Fires on the change only. Moving from one held binding to another without a gap
            // raises nothing and leaves lastDevice as it was.
            if (now && !_pressed) { _pressed = true; lastDevice = device; performed?.Invoke(_ctx); }
            else if (!now && _pressed) { _pressed = false; canceled?.Invoke(_ctx); }
        }
        else
        {
            Vector2 value = Vector2.Zero;
            string? device = null;
            foreach (var b in bindings)
                if (Sample(b, dev, virtualMouse, out var v) && v != Vector2.Zero) { value = v; device = b.Device; break; }
            // The first binding alone decides this for the whole action. Positions need their own
            // path because (0, 0) is a valid place on the screen, not a release.
            bool isPosition = bindings.Count > 0 && bindings[0].Control == "position";
            if (isPosition)
            {
                // Positions report every change, and keep their last value.
                foreach (var b in bindings) if (Sample(b, dev, virtualMouse, out var v)) { value = v; device = b.Device; break; }
                if (value != _value) { _value = value; lastDevice = device; performed?.Invoke(_ctx); }
                return;
            }
            // Raised on each evaluation with a non-zero value, even an unchanged one; canceled
            // comes once, when the value returns to zero.
            if (value != Vector2.Zero) { _value = value; lastDevice = device; performed?.Invoke(_ctx); }
            else if (_value != Vector2.Zero) { _value = Vector2.Zero; canceled?.Invoke(_ctx); }
        }
    }

    /// <summary>
    /// False means the binding has no source now, such as an unplugged gamepad or an unknown
    /// control; true with a zero value means the control is there but at rest. The position branch
    /// of Evaluate relies on this difference.
    /// </summary>
    static bool Sample(InputBinding b, InputDevices dev, InputDevices? vm, out Vector2 value)
    {
        value = Vector2.Zero;
        string c = b.Control;
        switch (b.Device)
        {
            case "Keyboard":
                if (b.KeyControl is { } k) { value = new Vector2(dev.Key(k) ? 1 : 0, 0); return true; }
                return false;
            case "Mouse":
            case "VirtualMouse":
                // Both devices share the control names below; a virtual mouse that has not been
                // added gives no sample.
                var d = b.Device == "Mouse" ? dev : vm;
                if (d == null) return false;
                switch (c)
                {
                    case "leftButton": value = new Vector2(d.Mouse(MouseButton.Left) ? 1 : 0, 0); return true;
                    case "rightButton": value = new Vector2(d.Mouse(MouseButton.Right) ? 1 : 0, 0); return true;
                    case "middleButton": value = new Vector2(d.Mouse(MouseButton.Middle) ? 1 : 0, 0); return true;
                    case "position": value = d.mousePosition; return true;
                    case "scroll": value = d.scroll; return true;
                    // The vertical amount is moved into X, since ReadValue and the button
                    // threshold look only there.
                    case "scroll/y": value = new Vector2(d.scroll.Y, 0); return true;
                }
                return false;
            case "Gamepad":
                if (!dev.gamepadConnected) return false;
                switch (c)
                {
                    case "leftStick": value = dev.leftStick; return true;
                    case "rightStick": value = dev.rightStick; return true;
                    case "buttonSouth": value = Btn(dev, GamepadButton.South); return true;
                    case "buttonEast": value = Btn(dev, GamepadButton.East); return true;
                    case "buttonWest": value = Btn(dev, GamepadButton.West); return true;
                    case "buttonNorth": value = Btn(dev, GamepadButton.North); return true;
                    case "leftShoulder": value = Btn(dev, GamepadButton.LeftShoulder); return true;
                    case "rightShoulder": value = Btn(dev, GamepadButton.RightShoulder); return true;
                    case "leftTrigger": value = Btn(dev, GamepadButton.LeftTrigger); return true;
                    case "rightTrigger": value = Btn(dev, GamepadButton.RightTrigger); return true;
                    case "start": value = Btn(dev, GamepadButton.Start); return true;
                    case "select": value = Btn(dev, GamepadButton.Select); return true;
                    case "dpad/up": value = Btn(dev, GamepadButton.DpadUp); return true;
                    case "dpad/down": value = Btn(dev, GamepadButton.DpadDown); return true;
                    case "dpad/left": value = Btn(dev, GamepadButton.DpadLeft); return true;
                    case "dpad/right": value = Btn(dev, GamepadButton.DpadRight); return true;
                }
                return false;
        }
        return false;
    }

    static Vector2 Btn(InputDevices d, GamepadButton b) => new(d.Pad(b) ? 1 : 0, 0);
}

/// <summary>The player's actions and the control scheme that follows the last device used.</summary>
public sealed class InputSystem
{
    readonly Dictionary<string, InputAction> _actions = new();
    /// <summary>
    /// Holds only what CopyPrevious copies; its scroll, mouse delta and mouse activity are not
    /// maintained.
    /// </summary>
    readonly InputDevices _previous = new();

    public InputDevices Devices { get; } = new();
    /// <summary>The virtual mouse the game adds and feeds from the gamepad stick (null until added).</summary>
    public InputDevices? VirtualMouse { get; private set; }
    public string currentControlScheme { get; private set; } = "Keyboard&Mouse";
    public event Action<string>? ControlsChanged;
    /// <summary>Raised after every input update, once the actions have fired (the virtual mouse is fed here).</summary>
    public event Action? AfterUpdate;
    public IEnumerable<InputAction> Actions => _actions.Values;

    // System cursor requests; the desktop host applies them.
    public bool cursorVisible { get; set; } = true;
    public bool cursorLocked { get; set; }
    /// <summary>The cursor shape the game wants drawn ("Open", "Grab", "Point", or null for the system arrow).</summary>
    public string? cursorShape { get; set; }

    /// <summary>
    /// Calling it again returns the same device with its state kept; after a removal it starts from
    /// a new, empty one.
    /// </summary>
    public InputDevices AddVirtualMouse() => VirtualMouse ??= new InputDevices();
    public void RemoveVirtualMouse() => VirtualMouse = null;

    /// <summary>
    /// An action with the same name is replaced. Setting the owner lets later binding and enable
    /// changes force an evaluation.
    /// </summary>
    public InputAction Add(InputAction action) { _actions[action.name] = action; action.owner = this; _dirty = true; return action; }
    public InputAction? this[string name] => _actions.TryGetValue(name, out var a) ? a : null;
    public InputAction Get(string name) => _actions.TryGetValue(name, out var a) ? a : throw new KeyNotFoundException($"no input action \"{name}\"");
    public void Remove(string name) { _actions.Remove(name); _dirty = true; }
    public void Clear() { _actions.Clear(); _dirty = true; }

    // Actions only change when the devices do: frames with the same device state skip the evaluation.
    bool _dirty = true;
    internal void MarkDirty() => _dirty = true;

    /// <summary>
    /// Scroll is tested against zero because it is cleared after each update. No copy of the
    /// virtual mouse is kept, so while one exists the actions are evaluated every frame.
    /// </summary>
    bool SameAsPrevious()
    {
        var d = Devices;
        var p = _previous;
        return d.mousePosition == p.mousePosition && d.scroll == Vector2.Zero
            && d.mouseButtons[0] == p.mouseButtons[0] && d.mouseButtons[1] == p.mouseButtons[1] && d.mouseButtons[2] == p.mouseButtons[2]
            && d.gamepadConnected == p.gamepadConnected && d.leftStick == p.leftStick && d.rightStick == p.rightStick
            && d.keys.SetEquals(p.keys) && d.gamepadButtons.SetEquals(p.gamepadButtons)
            && VirtualMouse == null;
    }

    public void SetControlScheme(string scheme)
    {
        if (scheme == currentControlScheme) return;
        currentControlScheme = scheme;
        ControlsChanged?.Invoke(scheme);
    }

    /// <summary>
    /// Rebuilt at the start of each Update, so WasKeyPressed answers for the latest update until
    /// the next one begins.
    /// </summary>
    readonly HashSet<Key> _pressedThisFrame = new();
    readonly List<InputAction> _evaluating = new();

    /// <summary>The characters typed this frame, for a field that takes text; taken from the devices once per frame.</summary>
    public string typedText { get; private set; } = "";

    internal void Update()
    {
        typedText = Devices.typed.Length == 0 ? "" : Devices.typed.ToString();
        Devices.typed.Clear();
        _pressedThisFrame.Clear();
        foreach (var k in Devices.keys) if (!_previous.keys.Contains(k)) _pressedThisFrame.Add(k);
        DetectScheme();
        // A copy, so callbacks may add or remove actions; the buffer is reused to keep frames allocation-free.
        if (_dirty || !SameAsPrevious())
        {
            _dirty = false;
            _evaluating.Clear();
            _evaluating.AddRange(_actions.Values);
            foreach (var a in _evaluating) a.Evaluate(Devices, VirtualMouse);
        }
        AfterUpdate?.Invoke();
        CopyPrevious();
        Devices.scroll = Vector2.Zero;
        Devices.mouseDelta = Vector2.Zero;
        Devices.mouseActivity = false;
    }

    void DetectScheme()
    {
        var d = Devices;
        // Buttons count when the held set changes and is not empty, so letting go of the last one
        // does not switch the scheme. Sticks need a length above 0.3, which ignores slight drift:
        // (0.2, 0.2) is about 0.28 and does not count.
        bool pad = d.gamepadConnected && (d.gamepadButtons.Count > 0 && !d.gamepadButtons.SetEquals(_previous.gamepadButtons)
                   || d.leftStick.Length() > 0.3f || d.rightStick.Length() > 0.3f);
        bool kbm = !d.keys.SetEquals(_previous.keys) && d.keys.Count > 0
                   || d.mouseActivity
                   || d.mouseButtons[0] != _previous.mouseButtons[0] || d.mouseButtons[1] != _previous.mouseButtons[1]
                   || d.scroll != Vector2.Zero;
        // The gamepad wins when both kinds of device were used in the same frame.
        if (pad) SetControlScheme("Gamepad");
        else if (kbm) SetControlScheme("Keyboard&Mouse");
    }

    void CopyPrevious()
    {
        _previous.keys.Clear(); _previous.keys.UnionWith(Devices.keys);
        Array.Copy(Devices.mouseButtons, _previous.mouseButtons, 3);
        _previous.gamepadButtons.Clear(); _previous.gamepadButtons.UnionWith(Devices.gamepadButtons);
        _previous.mousePosition = Devices.mousePosition;
        _previous.gamepadConnected = Devices.gamepadConnected;
        _previous.leftStick = Devices.leftStick;
        _previous.rightStick = Devices.rightStick;
    }

    /// <summary>True during the frame in which the key went down.</summary>
    public bool WasKeyPressed(Key k) => _pressedThisFrame.Contains(k);
}

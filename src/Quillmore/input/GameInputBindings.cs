namespace Quillmore.Game;

/// <summary>
/// The player's action set: every named action of the game screen and of the level-select screen with
/// its keyboard, mouse and gamepad bindings, in one table. Actions both screens use ("Quit", "Enter",
/// "UseKeyboard") exist once; each screen's input manager subscribes its own handlers to them.
/// </summary>
public static class GameInputBindings
{
    public const string KeyboardMouse = "Keyboard&Mouse";
    public const string Gamepad = "Gamepad";
    public const string Touch = "Touch";

    /// <summary>One action: its name, its type and its bindings (path and the scheme it belongs to).</summary>
    public sealed record Entry(string name, InputActionType type, params (string path, string scheme)[] bindings);

    static readonly (string, string)[] s_everyKey = BuildEveryKey();

    /// <summary>The table. Keyboard keys are named as the platform's <see cref="Key"/> values.</summary>
    public static readonly Entry[] Table =
    {
        // ---- game screen ----
        new("Undo", InputActionType.Button,
            ("<Keyboard>/z", KeyboardMouse), ("<Keyboard>/backspace", KeyboardMouse), ("<Keyboard>/u", KeyboardMouse),
            ("<Gamepad>/buttonWest", Gamepad)),
        new("Restart", InputActionType.Button,
            ("<Keyboard>/r", KeyboardMouse),
            ("<Gamepad>/select", Gamepad)),
        new("Hint", InputActionType.Button,
            ("<Keyboard>/h", KeyboardMouse),
            ("<Gamepad>/buttonNorth", Gamepad)),
        new("Quit", InputActionType.Button,
            ("<Keyboard>/escape", KeyboardMouse),
            ("<Gamepad>/start", Gamepad)),
        new("RotatePiece", InputActionType.Button,
            ("<Keyboard>/e", KeyboardMouse), ("<Keyboard>/x", KeyboardMouse),
            ("<Gamepad>/rightShoulder", Gamepad)),
        new("RotateCounterClockwise", InputActionType.Button,
            ("<Keyboard>/q", KeyboardMouse),
            ("<Gamepad>/leftShoulder", Gamepad)),
        new("Enter", InputActionType.Button,
            ("<Keyboard>/enter", KeyboardMouse),
            ("<Gamepad>/buttonSouth", Gamepad)),
        new("UseKeyboard", InputActionType.Button, s_everyKey),
        new("PullPlunger", InputActionType.Button,
            ("<Keyboard>/space", KeyboardMouse), ("<Keyboard>/p", KeyboardMouse),
            ("<Gamepad>/rightTrigger", Gamepad), ("<Gamepad>/buttonEast", Gamepad)),
        new("TouchPosition", InputActionType.Value,
            ("<Mouse>/position", KeyboardMouse)),
        new("MouseScroll", InputActionType.Value,
            ("<Mouse>/scroll/y", KeyboardMouse)),
        new("DarkMode", InputActionType.Button,
            ("<Keyboard>/d", KeyboardMouse),
            ("<Gamepad>/leftTrigger", Gamepad)),

        // ---- level-select screen ----
        new("LevelSelectButton", InputActionType.Button,
            ("<Keyboard>/l", KeyboardMouse),
            ("<Gamepad>/leftTrigger", Gamepad)),
        new("SettingsButton", InputActionType.Button,
            ("<Keyboard>/s", KeyboardMouse),
            ("<Gamepad>/select", Gamepad)),
        new("InfoButton", InputActionType.Button,
            ("<Keyboard>/i", KeyboardMouse),
            ("<Gamepad>/buttonNorth", Gamepad)),
        new("WorldScrollLeft", InputActionType.Button,
            ("<Keyboard>/q", KeyboardMouse),
            ("<Gamepad>/leftShoulder", Gamepad)),
        new("WorldScrollRight", InputActionType.Button,
            ("<Keyboard>/e", KeyboardMouse),
            ("<Gamepad>/rightShoulder", Gamepad)),
        new("CustomButton", InputActionType.Button,
            ("<Keyboard>/c", KeyboardMouse),
            ("<Gamepad>/rightTrigger", Gamepad)),
    };

    /// <summary>Names of the game screen's actions.</summary>
    public static readonly string[] GameActions =
        { "Undo", "Restart", "Hint", "Quit", "RotatePiece", "RotateCounterClockwise", "Enter", "UseKeyboard", "PullPlunger", "TouchPosition", "MouseScroll", "DarkMode" };

    /// <summary>Names of the level-select screen's actions.</summary>
    public static readonly string[] LevelSelectActions =
        { "Quit", "Enter", "LevelSelectButton", "SettingsButton", "InfoButton", "WorldScrollLeft", "WorldScrollRight", "CustomButton", "UseKeyboard" };

    /// <summary>The label of an action's first binding on a device ("Keyboard" or "Gamepad"), as a prompt shows it: "Z", "Esc", "X", "Back"...</summary>
    public static string? PromptLabel(string actionName, string device)
    {
        foreach (var e in Table)
        {
            if (e.name != actionName) continue;
            foreach (var (path, _) in e.bindings)
            {
                var b = new InputBinding(path);
                if (b.Device == device) return ControlLabel(b.Device, b.Control);
            }
        }
        return null;
    }

    static string ControlLabel(string device, string control) => (device, control) switch
    {
        ("Keyboard", "escape") => "Esc",
        ("Keyboard", "enter") => "Enter",
        ("Keyboard", "space") => "Space",
        ("Keyboard", "backspace") => "Backspace",
        ("Keyboard", _) => control.ToUpperInvariant(),
        ("Gamepad", "buttonSouth") => "A",
        ("Gamepad", "buttonEast") => "B",
        ("Gamepad", "buttonWest") => "X",
        ("Gamepad", "buttonNorth") => "Y",
        ("Gamepad", "leftShoulder") => "LB",
        ("Gamepad", "rightShoulder") => "RB",
        ("Gamepad", "leftTrigger") => "LT",
        ("Gamepad", "rightTrigger") => "RT",
        ("Gamepad", "select") => "Back",
        ("Gamepad", "start") => "Start",
        _ => control,
    };

    static (string, string)[] BuildEveryKey()
    {
        var list = new List<(string, string)>();
        foreach (var k in Enum.GetValues<Key>())
            if (k != Key.None) list.Add(("<Keyboard>/" + char.ToLowerInvariant(k.ToString()[0]) + k.ToString()[1..], KeyboardMouse));
        return list.ToArray();
    }

    /// <summary>Adds every action of the table that the input system does not have yet, and completes the bindings of those it has.</summary>
    public static void Install(InputSystem input)
    {
        foreach (var e in Table)
        {
            var action = input[e.name];
            if (action == null || action.type != e.type)
            {
                var fresh = new InputAction(e.name, e.type);
                if (action != null)
                    foreach (var b in action.bindings) fresh.AddBinding(b.path, b.scheme);
                action = input.Add(fresh);
            }
            foreach (var (path, scheme) in e.bindings)
                if (!action.bindings.Exists(b => b.path == path)) action.AddBinding(path, scheme);
        }
    }
}

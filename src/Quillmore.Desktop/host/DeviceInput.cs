using System.Numerics;
using Quillmore.Platform;
using Raylib_cs;
using GameKey = Quillmore.Platform.Key;
using GamePad = Quillmore.Platform.GamepadButton;
using RlPad = Raylib_cs.GamepadButton;

namespace Quillmore.Desktop.Host;

/// <summary>Copies the real keyboard, mouse and first gamepad into the game's device state once per frame.</summary>
public sealed class DeviceInput
{
    /// <summary>Each game key with the window library's key.</summary>
    public static readonly (GameKey key, KeyboardKey raylib)[] KeyMap = BuildKeyMap();

    static readonly (GamePad button, RlPad raylib)[] s_padMap =
    {
        (GamePad.South, RlPad.RightFaceDown), (GamePad.East, RlPad.RightFaceRight),
        (GamePad.West, RlPad.RightFaceLeft), (GamePad.North, RlPad.RightFaceUp),
        (GamePad.LeftShoulder, RlPad.LeftTrigger1), (GamePad.RightShoulder, RlPad.RightTrigger1),
        (GamePad.LeftTrigger, RlPad.LeftTrigger2), (GamePad.RightTrigger, RlPad.RightTrigger2),
        (GamePad.Start, RlPad.MiddleRight), (GamePad.Select, RlPad.MiddleLeft),
        (GamePad.DpadUp, RlPad.LeftFaceUp), (GamePad.DpadDown, RlPad.LeftFaceDown),
        (GamePad.DpadLeft, RlPad.LeftFaceLeft), (GamePad.DpadRight, RlPad.LeftFaceRight),
        (GamePad.LeftStickPress, RlPad.LeftThumb), (GamePad.RightStickPress, RlPad.RightThumb),
    };

    const float StickDeadZone = 0.15f;
    /// <summary>
    /// NaN means no poll has happened yet; zero would not do, since (0, 0) is a real mouse
    /// position.
    /// </summary>
    Vector2 _lastMouse = new(float.NaN);

    static (GameKey, KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(GameKey, KeyboardKey)>
        {
            (GameKey.Space, KeyboardKey.Space), (GameKey.Enter, KeyboardKey.Enter), (GameKey.Escape, KeyboardKey.Escape),
            (GameKey.Backspace, KeyboardKey.Backspace), (GameKey.Tab, KeyboardKey.Tab),
            (GameKey.LeftShift, KeyboardKey.LeftShift), (GameKey.RightShift, KeyboardKey.RightShift),
            (GameKey.LeftCtrl, KeyboardKey.LeftControl), (GameKey.RightCtrl, KeyboardKey.RightControl),
            (GameKey.Up, KeyboardKey.Up), (GameKey.Down, KeyboardKey.Down), (GameKey.Left, KeyboardKey.Left), (GameKey.Right, KeyboardKey.Right),
        };
        // Counting up from the first member relies on both enums listing letters, digits and
        // function keys in unbroken order.
        for (int i = 0; i < 26; i++) list.Add((GameKey.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((GameKey.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((GameKey.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }

    /// <summary>The stick value the game reads: y up, small deflections ignored.</summary>
    public static Vector2 Stick(float rawX, float rawY)
    {
        // The library reports a stick pushed down as positive y, hence the sign change. The dead
        // zone is round and nothing is rescaled: (0.1, 0.1) has length 0.14 and becomes zero,
        // while (0.1, 0.12) has 0.156 and passes as (0.1, -0.12).
        var v = new Vector2(rawX, -rawY);
        return v.Length() < StickDeadZone ? Vector2.Zero : v;
    }

    /// <summary>What the samples taken between frames saw held down, and the wheel they saw turn.</summary>
    public readonly InputLatch Latch = new();

    /// <summary>
    /// Looks at the devices between two frames, after the window library has fetched its events again: a key
    /// or button pressed and let go within one frame is only ever seen held by such a look, so the next frame
    /// shows it down once (and the frame after, up) instead of never.
    /// </summary>
    public void Sample()
    {
        for (int b = 0; b < 3; b++) if (Raylib.IsMouseButtonDown((Raylib_cs.MouseButton)b)) Latch.Mouse(b);
        foreach (var (key, raylib) in KeyMap) if (Raylib.IsKeyDown(raylib)) Latch.Key(key);
        if (Raylib.IsKeyDown(KeyboardKey.KpEnter)) Latch.Key(GameKey.Enter);
        Latch.Wheel(Raylib.GetMouseWheelMoveV());
        // The window library forgets the characters typed at each fetch of its events: they are kept here.
        TakeTyped(_typedBetweenFrames);
    }

    readonly System.Text.StringBuilder _typedBetweenFrames = new();

    /// <summary>Moves the characters the window library holds into <paramref name="into"/> (at most 256 a frame).</summary>
    static void TakeTyped(System.Text.StringBuilder into)
    {
        for (int c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
            if (c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF) && into.Length < 256) into.Append(char.ConvertFromUtf32(c));
    }

    public void Poll(InputDevices d)
    {
        d.keys.Clear();
        foreach (var (key, raylib) in KeyMap) if (Raylib.IsKeyDown(raylib)) d.keys.Add(key);
        // The keypad's Enter submits as well.
        if (Raylib.IsKeyDown(KeyboardKey.KpEnter)) d.keys.Add(GameKey.Enter);
        // Characters typed since the last poll, for a field that takes text: those seen between frames first.
        d.typed.Append(_typedBetweenFrames);
        _typedBetweenFrames.Clear();
        TakeTyped(d.typed);

        Vector2 mouse = Raylib.GetMousePosition();
        bool left = Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left);
        bool right = Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Right);
        bool middle = Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Middle);
        (left, right, middle) = Latch.Apply(d, left, right, middle, Raylib.GetMouseWheelMoveV());
        bool moved = !float.IsNaN(_lastMouse.X) && mouse != _lastMouse;
        bool clicked = left != d.mouseButtons[0] || right != d.mouseButtons[1] || middle != d.mouseButtons[2];
        d.mouseDelta += float.IsNaN(_lastMouse.X) ? Vector2.Zero : mouse - _lastMouse;
        d.mousePosition = mouse;
        d.mouseButtons[0] = left;
        d.mouseButtons[1] = right;
        d.mouseButtons[2] = middle;
        if (moved || clicked) d.mouseActivity = true;
        _lastMouse = mouse;

        d.gamepadButtons.Clear();
        d.gamepadConnected = Raylib.IsGamepadAvailable(0);
        if (d.gamepadConnected)
        {
            foreach (var (button, raylib) in s_padMap) if (Raylib.IsGamepadButtonDown(0, raylib)) d.gamepadButtons.Add(button);
            d.leftStick = Stick(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            d.rightStick = Stick(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY));
        }
        else
        {
            d.leftStick = d.rightStick = Vector2.Zero;
        }
    }
}

/// <summary>
/// Presses seen between frames. The window library reads the devices once a frame and keeps only whether a
/// button is down at that moment: a click shorter than a frame (a touchpad tap, a quick click) came and went
/// between two reads and was lost. Looks taken while the frame waits are kept here; the next frame takes
/// each press seen as held for that frame.
/// </summary>
public sealed class InputLatch
{
    readonly bool[] _mouse = new bool[3];
    readonly HashSet<GameKey> _keys = new();
    Vector2 _wheel;

    bool _sampled;

    public void Mouse(int button) { _mouse[button] = true; _sampled = true; }
    public void Key(GameKey key) { _keys.Add(key); _sampled = true; }
    /// <summary>The wheel's turn fetched by the last read of the devices; every look calls it once, seen or not.</summary>
    public void Wheel(Vector2 turn) { _wheel += turn; _sampled = true; }

    /// <summary>
    /// The frame's device state with the presses seen since the last frame: their keys are added, their
    /// buttons held, the wheel's turns added (<paramref name="wheel"/>, the last read's, when nothing looked since). Returns the three mouse buttons (left, right, middle) as the frame
    /// takes them; the latch starts empty again.
    /// </summary>
    public (bool left, bool right, bool middle) Apply(InputDevices d, bool left, bool right, bool middle, Vector2 wheel)
    {
        foreach (var k in _keys) d.keys.Add(k);
        // The last look saw the turn of the last read already: the wheel is counted once.
        d.scroll += _sampled ? _wheel : wheel;
        _sampled = false;
        var result = (left || _mouse[0], right || _mouse[1], middle || _mouse[2]);
        Array.Clear(_mouse);
        _keys.Clear();
        _wheel = Vector2.Zero;
        return result;
    }
}

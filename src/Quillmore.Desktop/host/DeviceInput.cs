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
        for (int i = 0; i < 26; i++) list.Add((GameKey.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((GameKey.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((GameKey.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }

    /// <summary>The stick value the game reads: y up, small deflections ignored.</summary>
    public static Vector2 Stick(float rawX, float rawY)
    {
        var v = new Vector2(rawX, -rawY);
        return v.Length() < StickDeadZone ? Vector2.Zero : v;
    }

    public void Poll(InputDevices d)
    {
        d.keys.Clear();
        foreach (var (key, raylib) in KeyMap) if (Raylib.IsKeyDown(raylib)) d.keys.Add(key);
        // The keypad's Enter submits as well.
        if (Raylib.IsKeyDown(KeyboardKey.KpEnter)) d.keys.Add(GameKey.Enter);
        // Characters typed since the last poll, for a field that takes text.
        for (int c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
            if (c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF) && d.typed.Length < 256) d.typed.Append(char.ConvertFromUtf32(c));

        Vector2 mouse = Raylib.GetMousePosition();
        bool left = Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left);
        bool right = Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Right);
        bool middle = Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Middle);
        bool moved = !float.IsNaN(_lastMouse.X) && mouse != _lastMouse;
        bool clicked = left != d.mouseButtons[0] || right != d.mouseButtons[1] || middle != d.mouseButtons[2];
        d.mouseDelta += float.IsNaN(_lastMouse.X) ? Vector2.Zero : mouse - _lastMouse;
        d.mousePosition = mouse;
        d.mouseButtons[0] = left;
        d.mouseButtons[1] = right;
        d.mouseButtons[2] = middle;
        d.scroll += Raylib.GetMouseWheelMoveV();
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

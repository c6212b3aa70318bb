/*
 * Checks how the cursor manager follows the device in use: the hand's shape over pieces and
 * buttons, the virtual mouse that a gamepad moves and clicks, and the switches between mouse,
 * keyboard and gamepad. Each test starts a small board, changes the input devices directly or
 * through the fixture's pointer moves, and lets the host step so the change is read. The tests
 * then look at the cursor manager together with the selection, the prompts and the board, because
 * a change of device touches all of them.
 */
using Quillmore.Game;
using Quillmore.Tests.Pieces;
using static Quillmore.Tests.Pieces.PieceFixture;

namespace Quillmore.Tests.Input;

/// <summary>The cursor shapes, the gamepad's virtual mouse, keyboard use and control-scheme changes.</summary>
public class CursorTests
{
    static readonly string[] Rows = { "...", "...", "...", "...", ".S." };

    static PieceFixture Game(params APiece[] pieces) => Start(Level(Rows, pieces));

    static CursorManager Cursor(PieceFixture f) => PlayerConfigurationManager.Find(f.rt)!.cursorManager!;

    /// <summary>
    /// Sets the button up or down and steps one frame, so a full press takes two calls. It also
    /// connects the gamepad and leaves it connected; a test that goes back to the mouse has to
    /// disconnect it.
    /// </summary>
    static void PadButton(PieceFixture f, GamepadButton b, bool down)
    {
        f.rt.Input.Devices.gamepadConnected = true;
        if (down) f.rt.Input.Devices.gamepadButtons.Add(b); else f.rt.Input.Devices.gamepadButtons.Remove(b);
        f.host.Step();
    }

    [Fact]
    public void The_hand_points_over_a_piece_closes_while_holding_and_opens_on_release()
    {
        var f = Game(Piece(1, 1, InteractableType.bumper));
        var c = Cursor(f);
        f.MoveTo(new Vector2(15, 15));
        Assert.Equal("Open", c.currentShape);
        f.MoveTo(f.PieceScreen(f.pieces[0]));
        Assert.Equal("Point", c.currentShape);
        f.Press();
        Assert.Equal("Grab", c.currentShape);
        Assert.True(c.grabbing);
        // Held: passing over an interface button keeps the fist.
        var button = f.rt.Scene.FindObjectOfType<UIManager>()!.buttons[2];
        var canvas = button.canvas!;
        var (x, y, w, h) = button.Rect;
        // The button's rectangle is in canvas units, so its centre is converted to screen units
        // before the pointer glides there with the piece still held.
        f.Glide(canvas.CanvasToScreen(new Vector2(x + w / 2, y + h / 2)), 4);
        Assert.Equal("Grab", c.currentShape);
        f.Release();
        Assert.False(c.grabbing);
        // Released over the button, which points.
        f.host.Step();
        Assert.Equal("Point", c.currentShape);
        f.MoveTo(new Vector2(15, 15));
        Assert.Equal("Open", c.currentShape);
    }

    [Fact]
    public void The_stick_drives_the_virtual_mouse_at_the_cursor_speed_and_stops_short_of_the_edge()
    {
        var f = Game();
        var c = Cursor(f);
        var vm = f.rt.Input.VirtualMouse!;
        Assert.Same(c.virtualMouse, vm);
        PadButton(f, GamepadButton.North, true);
        PadButton(f, GamepadButton.North, false);
        // A known start makes the distance checkable: 61 frames are one second, in which the
        // pointer covers cursorSpeed, compared to the whole pixel because the frame steps add up
        // with rounding. Two more seconds carry it to the right edge, where it halts short by the
        // padding.
        vm.mousePosition = new Vector2(200, 300);
        f.rt.Input.Devices.leftStick = new Vector2(1, 0);
        f.host.Step(61);
        Assert.Equal(200 + c.cursorSpeed, vm.mousePosition.X, 0);
        Assert.Equal(300, vm.mousePosition.Y, 3);
        f.host.Run(2f);
        Assert.Equal(f.rt.ScreenWidth - c.padding, vm.mousePosition.X, 3);
        // Up on the stick is up the screen.
        f.rt.Input.Devices.leftStick = new Vector2(0, 1);
        f.host.Step(10);
        // Screen y grows downward, so a pointer going up ends below the 300 it started from.
        Assert.True(vm.mousePosition.Y < 300);
        Assert.Equal("Gamepad", f.rt.Input.currentControlScheme);
        Assert.True(f.rt.EventSystem.useVirtualMouse);
    }

    [Fact]
    public void Holding_the_a_button_is_one_press_of_the_virtual_mouse_and_letting_go_one_release()
    {
        var f = Game();
        var vm = f.rt.Input.VirtualMouse!;
        var changes = new List<bool>();
        // Only changes from the last seen state are recorded, so the 20 held frames add nothing. A
        // button pressed anew in each frame would give more than two entries.
        bool last = vm.mouseButtons[0];
        f.rt.Input.AfterUpdate += () => { if (vm.mouseButtons[0] != last) { last = vm.mouseButtons[0]; changes.Add(last); } };
        PadButton(f, GamepadButton.South, true);
        f.host.Step(20);
        PadButton(f, GamepadButton.South, false);
        f.host.Step(5);
        Assert.Equal(new[] { true, false }, changes);
    }

    [Fact]
    public void A_key_starts_keyboard_steering_with_the_first_free_piece_and_only_a_moving_mouse_ends_it()
    {
        var f = Game(Piece(1, 1, InteractableType.bumper), Piece(1, 1, InteractableType.pop));
        var c = Cursor(f);
        // With the first piece on the board the first free one is the second, so the selection
        // checked below can't be right by merely taking the first piece.
        f.Drag(f.pieces[0], 1, 1);
        Assert.False(c.useKeyboard);
        f.rt.Input.Devices.keys.Add(Key.Right);
        f.host.Step();
        f.rt.Input.Devices.keys.Clear();
        Assert.True(c.useKeyboard);
        Assert.Same(f.pieces[1].gameObject, f.rt.EventSystem.currentSelectedGameObject);
        Assert.True(f.pieces[1].trayIcon!.highlight!.activeSelf);
        Assert.False(f.rt.Input.cursorVisible);
        Assert.Equal("keyboard", f.rt.Scene.FindObjectOfType<GameControlSchemeManager>()!.shownPrompts);
        // Thirty frames without input must not end keyboard use, while a mouse move of a single
        // pixel must.
        f.host.Step(30);
        Assert.True(c.useKeyboard);
        f.MoveTo(f.rt.Input.Devices.mousePosition + new Vector2(1, 0));
        Assert.False(c.useKeyboard);
        Assert.True(f.rt.Input.cursorVisible);
        Assert.False(f.pieces[1].trayIcon!.highlight!.activeSelf);
        Assert.Equal("mouse", f.rt.Scene.FindObjectOfType<GameControlSchemeManager>()!.shownPrompts);
    }

    [Fact]
    public void Keyboard_use_with_every_piece_placed_and_no_locked_turnable_object_keeps_the_selection()
    {
        var f = Game(Piece(1, 1, InteractableType.bumper));
        var c = Cursor(f);
        f.Drag(f.pieces[0], 1, 1);
        var chosen = f.Cell(2, 2).gameObject;
        f.rt.EventSystem.SetSelectedGameObject(chosen);
        // Called directly, with no key press that could move the selection by itself. The only
        // piece is already placed, so there is none to select, yet keyboard use still begins.
        c.CheckKeyboardUse();
        Assert.True(c.useKeyboard);
        Assert.Same(chosen, f.rt.EventSystem.currentSelectedGameObject);
    }

    [Fact]
    public void Taking_up_the_gamepad_selects_the_first_free_piece_but_in_the_middle_of_a_drag_undoes_the_drag()
    {
        var f = Game(Piece(1, 1, InteractableType.bumper), Piece(1, 1, InteractableType.pop));
        f.rt.EventSystem.SetSelectedGameObject(null);
        PadButton(f, GamepadButton.North, true);
        PadButton(f, GamepadButton.North, false);
        Assert.Equal("Gamepad", f.rt.Input.currentControlScheme);
        Assert.Same(f.pieces[0].gameObject, f.rt.EventSystem.currentSelectedGameObject);
        Assert.True(f.rt.Input.cursorLocked);
        Assert.Equal("gamepad", f.rt.Scene.FindObjectOfType<GameControlSchemeManager>()!.shownPrompts);

        // Back to the mouse, place a piece, and start dragging the other one.
        f.rt.Input.Devices.gamepadConnected = false;
        // The gamepad was disconnected just before, so this drag is done under the mouse scheme
        // again and the next gamepad button is a fresh change of scheme.
        f.Drag(f.pieces[1], 2, 3);
        Assert.Equal("Keyboard&Mouse", f.rt.Input.currentControlScheme);
        f.rt.EventSystem.SetSelectedGameObject(null);
        var p = f.pieces[0];
        f.PickUp(p);
        // The first piece is still held when the gamepad takes over. It goes back to its tray,
        // while the piece placed earlier stays at (2, 3): the change takes back the drag and not
        // the last placement.
        PadButton(f, GamepadButton.North, true);
        Assert.False(p.dragging);
        Assert.Null(f.manager.currentDraggingPiece);
        Assert.Same(p.trayLoc, p.gameObject.parent);
        Assert.Equal(BoardState.play, f.manager.boardState);
        Assert.Equal(new Vector2(2, 3), Anchor(f.pieces[1]));
    }
}

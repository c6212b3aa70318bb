using Quillmore.Game;
using Quillmore.Tests.Board;
using static Quillmore.Tests.Board.BoardFixture;

namespace Quillmore.Tests.Input;

/// <summary>
/// A level played with the keyboard alone and with a gamepad alone: the tests write only key and button
/// states into the devices and step frames, so every selection, pick-up, turn, drop, press and launch goes
/// through the real input actions and the interface event system.
/// </summary>
public class KeyboardPlayTests
{
    /// <summary>
    /// A 3 x 4 board: the ball leaves the start at (1, 0) northwards to a fixed flipper on (1, 1) that faces east
    /// (it must face north to send the ball west), then needs a bumper facing north on (0, 1) to go up into the
    /// goal on (0, 3). The tray's one piece is that bumper, facing west. A pop bumper on (2, 2) stands aside.
    /// </summary>
    public static Level TwoStepLevel()
    {
        var level = Parse("...", "...", "...", ".S.");
        level.interactablesArray = new[]
        {
            Obj(InteractableType.flipper, 1, 1, Direction.east),
            Obj(InteractableType.goal, 0, 3, Direction.south),
            Obj(InteractableType.pop, 2, 2, Direction.north),
        };
        level.piecesList.Add(new APiece { gridSize = new Vector2(1, 1), interactablesArray = { new AInteractable { interactableType = InteractableType.bumper, direction = Direction.west } } });
        return level;
    }

    sealed class Player
    {
        public BoardFixture.Game g = null!;
        public bool pad;
        public PinballManager pm => g.manager;
        public object? Selected => g.rt.EventSystem.currentSelectedGameObject;

        public void Hold(Key key, GamepadButton button, bool down)
        {
            var d = g.rt.Input.Devices;
            if (pad)
            {
                if (down) d.gamepadButtons.Add(button); else d.gamepadButtons.Remove(button);
            }
            else if (down) d.keys.Add(key);
            else d.keys.Remove(key);
            g.host.Step();
        }

        /// <summary>One press and release, then a moment for what it started.</summary>
        public void Tap(Key key, GamepadButton button, float settle = 0.3f)
        {
            Hold(key, button, true);
            Hold(key, button, false);
            g.host.Run(settle);
        }

        public void Left() => Tap(Key.Left, GamepadButton.DpadLeft);
        public void Up() => Tap(Key.Up, GamepadButton.DpadUp);
        public void Enter() => Tap(Key.Enter, GamepadButton.South, 0.6f);
        public void Rotate() => Tap(Key.E, GamepadButton.RightShoulder, 0.6f);

        public void Launch()
        {
            var plunger = pm.plunger!;
            Hold(Key.Space, GamepadButton.RightTrigger, true);
            Assert.True(g.host.RunUntil(() => plunger.z <= plunger.pullLimit + 1e-3f, 3f), "the plunger never reached its limit");
            Hold(Key.Space, GamepadButton.RightTrigger, false);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_level_with_a_piece_and_a_turnable_flipper_is_won_with_the_keyboard_alone_or_the_gamepad_alone(bool pad)
    {
        var g = StartLevel(TwoStepLevel());
        g.UntilPlay();
        var d = g.rt.Input.Devices;
        // The mouse rests in a corner away from everything; it moved once, so the keys are not in use yet.
        d.mousePosition = new Vector2(5, 5);
        d.mouseActivity = true;
        g.host.Step(2);
        d.gamepadConnected = pad;
        var cursor = g.rt.Scene.FindObjectOfType<CursorManager>()!;
        Assert.False(cursor.useKeyboard);
        var p = new Player { g = g, pad = pad };
        var piece = g.builder.trayManager!.pieceList[0];
        var flipper = (FlipperInteractable)g.builder.interactableList.Select(o => o.GetComponent<Interactable>()).First(i => i is FlipperInteractable)!;
        var pop = g.builder.interactableList.Select(o => o.GetComponent<Interactable>()).First(i => i is PopInteractable)!;
        Block Cell(int x, int y) => g.builder.blockList[y + x * 4]!;

        // The first key or button gives the tray's piece the selection, and the tray shows it.
        p.Left();
        Assert.Equal(pad ? "Gamepad" : "Keyboard&Mouse", g.rt.Input.currentControlScheme);
        Assert.Same(piece.gameObject, p.Selected);
        Assert.True(piece.trayIcon!.highlight!.activeSelf);

        // Pick it up: it hovers over the first free spot from the lower-left corner, its frame and cells lit.
        p.Enter();
        Assert.True(piece.keyboardDragging);
        Assert.Equal(BoardState.dragging, p.pm.boardState);
        Assert.Equal(new Vector2(0, 0), piece.hoverLoc);
        Assert.True(piece.corners!.activeSelf);
        Assert.True(Cell(0, 0).keyboardHighlight!.activeSelf);

        p.Rotate();
        Assert.Equal(Direction.north, piece.currentInteractablesList[0].direction);
        p.Up();
        Assert.Equal(new Vector2(0, 1), piece.hoverLoc);
        Assert.True(Cell(0, 1).keyboardHighlight!.activeSelf);
        Assert.False(Cell(0, 0).keyboardHighlight!.activeSelf);

        // The drop lands it; with no free piece left the selection goes to a board object, whose cell lights.
        p.Enter();
        Assert.True(piece.onBoard);
        Assert.Same(Cell(0, 1), piece.anchorBlock);
        Assert.Equal(BoardState.play, p.pm.boardState);
        Assert.Same(pop.gameObject, p.Selected);
        Assert.True(Cell(2, 2).highlight_Dark!.activeSelf || Cell(2, 2).highlight_Light!.activeSelf);

        // Over to the flipper, which turns a quarter per press.
        p.Left();
        Assert.Same(flipper.gameObject, p.Selected);
        Assert.False(Cell(2, 2).highlight_Dark!.activeSelf || Cell(2, 2).highlight_Light!.activeSelf);
        Assert.True(Cell(1, 1).highlight_Dark!.activeSelf || Cell(1, 1).highlight_Light!.activeSelf);
        for (int i = 0; i < 3; i++) p.Enter();
        Assert.Equal(Direction.north, flipper.direction);

        p.Launch();
        Assert.True(g.host.RunUntil(() => p.pm.boardState == BoardState.win, 20f), "the run ended in " + p.pm.boardState);
    }

    [Fact]
    public void The_hint_key_turns_and_locks_the_flipper_and_enter_on_it_then_only_shakes_it()
    {
        var level = TwoStepLevel();
        level.hintList.Add(new AHint { gridLoc = new Vector2(1, 1), direction = Direction.north, hintType = HintType.board, hintInteractableType = HintInteractableType.flipper });
        var g = StartLevel(level);
        g.UntilPlay();
        var p = new Player { g = g };
        var flipper = (FlipperInteractable)g.builder.interactableList.Select(o => o.GetComponent<Interactable>()).First(i => i is FlipperInteractable)!;
        p.Tap(Key.H, GamepadButton.North);
        Assert.Equal(Direction.north, flipper.direction);
        Assert.True(flipper.isLocked);
        g.rt.EventSystem.SetSelectedGameObject(flipper.gameObject);
        flipper.animator!.ClearFired();
        p.Enter();
        Assert.Equal(Direction.north, flipper.direction);
        Assert.False(flipper.isPressed);
        Assert.True(flipper.animator.HasFired("Shake"));
    }

    [Fact]
    public void Enter_on_a_piece_during_a_run_takes_the_run_back_before_the_piece_is_picked_up()
    {
        var g = StartLevel(TwoStepLevel());
        g.UntilPlay();
        var p = new Player { g = g };
        var piece = g.builder.trayManager!.pieceList[0];
        var plunger = p.pm.plunger!;
        p.Hold(Key.Space, GamepadButton.RightTrigger, true);
        Assert.True(g.host.RunUntil(() => plunger.z <= plunger.pullLimit + 1e-3f, 3f));
        // The pull takes the selection away.
        Assert.Null(p.Selected);
        p.Hold(Key.Space, GamepadButton.RightTrigger, false);
        Assert.True(g.host.RunUntil(() => p.pm.boardState == BoardState.ball, 2f));
        // A key used during the run gives the tray's piece the selection again (as keyboard use begins), and Enter takes it.
        g.rt.EventSystem.SetSelectedGameObject(piece.gameObject);
        p.Hold(Key.Enter, GamepadButton.South, true);
        p.Hold(Key.Enter, GamepadButton.South, false);
        Assert.True(g.host.RunUntil(() => p.pm.boardState is not (BoardState.undo or BoardState.ball), 10f));
        g.host.Run(1f);
        Assert.True(piece.keyboardDragging, $"state {p.pm.boardState}, dragging {piece.dragging}, on board {piece.onBoard}");
        Assert.Equal(BoardState.dragging, p.pm.boardState);
        Assert.DoesNotContain(p.pm.currentBallList, b => !b.IsDestroyed);
        Assert.Empty(p.pm.undoActionQueue!.Actions);
        // The carried piece drops as usual and the level plays on.
        p.Enter();
        Assert.True(piece.onBoard);
        Assert.Equal(BoardState.play, p.pm.boardState);
    }

    [Fact]
    public void After_a_failed_run_the_keys_find_a_selection_again_without_an_undo_first()
    {
        var g = StartLevel(TwoStepLevel());
        g.UntilPlay();
        var p = new Player { g = g };
        p.Launch();
        Assert.True(g.host.RunUntil(() => p.pm.boardState == BoardState.ballComplete, 10f));
        g.host.Step(2);
        var piece = g.builder.trayManager!.pieceList[0];
        Assert.Same(piece.gameObject, p.Selected);
        Assert.True(piece.trayIcon!.highlight!.activeSelf);
        // Enter takes the run back and picks the piece up.
        p.Enter();
        Assert.True(g.host.RunUntil(() => p.pm.boardState == BoardState.dragging && piece.keyboardDragging, 5f));
    }
}

/*
 * Drives the game screen and the level select without a display by changing the simulated devices,
 * stepping the headless host and reading back what the actions did. The game-screen tests build a
 * level through Game or Start, which return a PieceFixture holding the runtime, host, manager and
 * pieces, and then tap keys with Key or move the pointer. Input takes effect only as the host
 * steps, so device state is set first, then a step is run, then the result is asserted. Rotate and
 * Enter act on the event system's selection, so those tests select a piece beforehand. The
 * level-select test sets up its own runtime and puts a recording Menu in place of the panels.
 */
using Quillmore.Game;
using Quillmore.Tests.Pieces;
using static Quillmore.Tests.Pieces.PieceFixture;

namespace Quillmore.Tests.Input;

/// <summary>The run-wide player configuration, the action set and the game screen's handlers.</summary>
public class ControlSchemeTests
{
    /// <summary>
    /// Three columns by five rows, with S in column 1 of the bottom row. Cell (0, 0) beside it is
    /// free, which the Enter test relies on for its first drop spot.
    /// </summary>
    static readonly string[] Rows = { "...", "...", "...", "...", ".S." };

    /// <summary>
    /// With no arguments the level has no pieces, which is enough for tests that look only at
    /// bindings, prompts or screen changes.
    /// </summary>
    static PieceFixture Game(params APiece[] pieces) => Start(Level(Rows, pieces));

    /// <summary>
    /// Holds the key for one step and releases it for another, so calling this twice with the same
    /// key makes two presses and not one long one. In an expression inside this class the simple
    /// name Key means this method, which is why call sites write the enum out in full.
    /// </summary>
    static void Key(PieceFixture f, Quillmore.Platform.Key k)
    {
        f.rt.Input.Devices.keys.Add(k);
        f.host.Step();
        f.rt.Input.Devices.keys.Remove(k);
        f.host.Step();
    }

    [Fact]
    public void The_player_configuration_outlives_every_screen_and_later_copies_remove_themselves()
    {
        var f = Game();
        var config = PlayerConfigurationManager.Find(f.rt)!;
        // Kept from before the first screen change, so that the later checks compare object
        // identity across game, level select and game again, not just that some configuration
        // exists.
        var cursor = config.cursorManager!;
        f.rt.Screens.LoadScreen(QuillmoreGame.LevelSelectScreen);
        f.host.Step(2);
        Assert.Same(config, PlayerConfigurationManager.Find(f.rt));
        // A second configuration created by some screen goes, the first one stays.
        var copy = f.rt.Scene.Create("Another").AddComponent(new PlayerConfigurationManager());
        // The copy is judged only after a step has run, which gives it the chance to find the
        // first configuration and remove itself.
        f.host.Step();
        Assert.True(copy.isDuplicate);
        Assert.True(copy.gameObject.IsDestroyed);
        Assert.Single(f.rt.Scene.FindObjectsOfType<PlayerConfigurationManager>());
        QuillmoreGame.StartGame(f.rt, 0, 0);
        f.game.UntilPlay();
        Assert.Same(config, PlayerConfigurationManager.Find(f.rt));
        Assert.Same(cursor, config.cursorManager);
        Assert.False(config.gameObject.IsDestroyed);
        // The surviving configuration has to point at the runtime's present main camera, not at
        // one held from before the screens changed.
        Assert.Same(f.rt.MainCamera, config.playerCamera);
    }

    [Fact]
    public void Every_action_of_both_screens_exists_and_the_buttons_answer_to_a_key_and_a_gamepad_button()
    {
        var f = Game();
        var input = f.rt.Input;
        // Three cases: TouchPosition and MouseScroll need a mouse binding, UseKeyboard is left to
        // the count after the loop, and all other names need both a keyboard and a gamepad
        // binding. That count follows the Key enum less one value, so a key added to the enum
        // without a binding fails the test.
        foreach (var name in GameInputBindings.GameActions.Concat(GameInputBindings.LevelSelectActions))
        {
            var a = input[name];
            Assert.NotNull(a);
            if (name is "TouchPosition" or "MouseScroll")
                Assert.Contains(a!.bindings, b => b.Device == "Mouse");
            else if (name != "UseKeyboard")
            {
                Assert.Contains(a!.bindings, b => b.Device == "Keyboard");
                Assert.Contains(a.bindings, b => b.Device == "Gamepad");
            }
        }
        // Every keyboard key counts as keyboard use.
        Assert.Equal(Enum.GetValues<Key>().Length - 1, input["UseKeyboard"]!.bindings.Count);
    }

    [Fact]
    public void Leaving_the_game_screen_and_coming_back_leaves_each_handler_bound_once()
    {
        var f = Game(Piece(1, 1, InteractableType.bumper));
        // Baseline taken while the game screen is open. Later counts are compared with it and not
        // with 1, because an action may have listeners besides the screen's own.
        var counts = GameInputBindings.GameActions.ToDictionary(n => n, n => f.rt.Input[n]!.PerformedListenerCount);
        f.rt.Screens.LoadScreen(QuillmoreGame.LevelSelectScreen);
        f.host.Step(2);
        // Leaving takes off exactly one Restart listener, the game screen's.
        Assert.Equal(counts["Restart"] - 1, f.rt.Input["Restart"]!.PerformedListenerCount);
        QuillmoreGame.StartGame(f.rt, 0, 0);
        f.game.UntilPlay();
        // A handler left bound on leaving would make a count higher than the baseline, and one not
        // bound again on return would make it lower.
        foreach (var n in GameInputBindings.GameActions) Assert.Equal(counts[n], f.rt.Input[n]!.PerformedListenerCount);
        // And a key press does what it should, once: one quarter turn, not two.
        f.rt.EventSystem.SetSelectedGameObject(f.pieces[0].gameObject);
        Key(f, Quillmore.Platform.Key.E);
        Assert.Equal(Direction.east, f.pieces[0].direction);
    }

    [Fact]
    public void Undo_while_a_piece_is_carried_sends_it_back_and_leaves_the_stack_and_board_alone()
    {
        var f = Game(Piece(1, 1, InteractableType.bumper), Piece(1, 1, InteractableType.pop));
        // Placing the second piece first puts one action on the undo stack. If Z popped the stack
        // while the other piece is carried, this piece would leave (0, 3) and the stack would be
        // empty.
        f.Drag(f.pieces[1], 0, 3);
        var p = f.pieces[0];
        f.PickUp(p);
        Key(f, Quillmore.Platform.Key.Z);
        Assert.False(p.dragging);
        Assert.Null(f.manager.currentDraggingPiece);
        Assert.Equal(BoardState.play, f.manager.boardState);
        Assert.Single(f.manager.undoActionQueue!.Actions);
        Assert.Equal(new Vector2(0, 3), Anchor(f.pieces[1]));
        // The pointer was still holding when Z ended the carry. Letting go afterwards must not
        // drop the piece on the board.
        f.Release();
        Assert.False(p.onBoard);
        Assert.Same(p.trayLoc, p.gameObject.parent);
    }

    [Fact]
    public void Undo_with_an_empty_stack_and_nothing_held_does_nothing()
    {
        var f = Game(Piece(1, 1, InteractableType.bumper));
        Key(f, Quillmore.Platform.Key.Z);
        Assert.Equal(BoardState.play, f.manager.boardState);
        Assert.False(f.builder.trayManager!.pieceList[0].onBoard);
        // Button 1 is the undo button, which must not be clickable while there is nothing to take
        // back.
        Assert.False(f.rt.Scene.FindObjectOfType<UIManager>()!.buttons[1].interactable);
    }

    [Fact]
    public void The_rotate_keys_turn_the_selected_piece_but_not_while_it_turns_nor_anything_else()
    {
        var f = Game(Piece(1, 2, InteractableType.bumper, InteractableType.pop));
        var p = f.pieces[0];
        var es = f.rt.EventSystem;
        // With nothing selected the key has no piece to turn, so the direction stays north.
        es.SetSelectedGameObject(null);
        Key(f, Quillmore.Platform.Key.E);
        Assert.Equal(Direction.north, p.direction);
        es.SetSelectedGameObject(p.gameObject);
        Key(f, Quillmore.Platform.Key.E);
        Assert.Equal(Direction.east, p.direction);
        // Two separate presses from east: the first turns the piece to north, the second to west.
        Key(f, Quillmore.Platform.Key.Q);
        Key(f, Quillmore.Platform.Key.Q);
        Assert.Equal(Direction.west, p.direction);
        // Set by hand to imitate a turn in progress, during which a further rotate key must be
        // ignored and not queued.
        p.isRotating = true;
        Key(f, Quillmore.Platform.Key.E);
        Assert.Equal(Direction.west, p.direction);
        p.isRotating = false;
        // A board object selected: the rotate key leaves everything as it is.
        es.SetSelectedGameObject(f.builder.interactableList.Count > 0 ? f.builder.interactableList[0] : f.Cell(0, 0).gameObject);
        Key(f, Quillmore.Platform.Key.E);
        Assert.Equal(Direction.west, p.direction);
    }

    [Fact]
    public void A_wheel_step_over_a_piece_turns_it_up_counter_clockwise_and_down_clockwise()
    {
        var f = Game(Piece(1, 2, InteractableType.bumper, InteractableType.pop));
        var p = f.pieces[0];
        // Sets the wheel movement and runs the one step that reads it.
        void Wheel(float y) { f.rt.Input.Devices.scroll = new Vector2(0, y); f.host.Step(); }
        // A point away from the piece, so the first wheel step has nothing to turn.
        f.MoveTo(new Vector2(20, 20));
        Wheel(1);
        Assert.Equal(Direction.north, p.direction);
        f.MoveTo(f.PieceScreen(p));
        Assert.Same(p, f.manager.currentHoveringPiece);
        Wheel(1);
        Assert.Equal(Direction.west, p.direction);
        f.host.Step();
        // The size of the movement does not count, only its sign: -3 gives a single quarter turn
        // clockwise, from west back to north.
        Wheel(-3);
        Assert.Equal(Direction.north, p.direction);
    }

    [Fact]
    public void Enter_picks_a_selected_piece_up_and_drops_it_but_does_nothing_during_set_up()
    {
        var f = Game(Piece(1, 1, InteractableType.bumper));
        var p = f.pieces[0];
        f.rt.EventSystem.SetSelectedGameObject(p.gameObject);
        // The state is forced so that Enter is tried during set-up with the same selection that
        // works once the state is play.
        f.manager.boardState = BoardState.setup;
        Key(f, Quillmore.Platform.Key.Enter);
        Assert.False(p.keyboardDragging);
        f.manager.boardState = BoardState.play;
        Key(f, Quillmore.Platform.Key.Enter);
        Assert.True(p.keyboardDragging);
        Assert.Equal(BoardState.dragging, f.manager.boardState);
        // Carried over the first free spot, column by column from the lower left: (0, 0).
        Assert.Equal(Vector2.Zero, p.hoverLoc);
        // The second Enter drops the piece where it hovers, so its anchor becomes the (0, 0)
        // checked above.
        Key(f, Quillmore.Platform.Key.Enter);
        Assert.True(p.onBoard);
        Assert.Equal(Vector2.Zero, Anchor(p));
        Assert.Equal(BoardState.play, f.manager.boardState);
    }

    [Fact]
    public void Enter_on_a_piece_after_a_failed_run_undoes_the_run_then_picks_the_piece_up()
    {
        var f = Game(Piece(1, 1, InteractableType.bumper));
        var p = f.pieces[0];
        // A hand-made launch action stands for a played run. It has to be both currentUndo and on
        // the stack, with the board in ballComplete, for Enter to meet the situation after a lost
        // run without any ball being launched.
        var run = new UndoPlungerAction { isBall = true, pinballManager = f.manager };
        f.manager.currentUndo = run;
        f.manager.undoActionQueue!.AddAction(run);
        f.manager.boardState = BoardState.ballComplete;
        f.rt.EventSystem.SetSelectedGameObject(p.gameObject);
        Key(f, Quillmore.Platform.Key.Enter);
        Assert.DoesNotContain(run, f.manager.undoActionQueue.Actions);
        Assert.True(p.keyboardDragging);
        // The piece is already marked as carried here, but the board state may still need further
        // steps to reach dragging.
        f.Until(BoardState.dragging);
    }

    /// <summary>
    /// A 3 x 5 board whose goal on (1, 3) opens only once the toggle on (2, 2) is lit; the one piece, a bumper
    /// facing east, dropped on (1, 2) sends the ball onto the toggle, where it stops against the wall.
    /// </summary>
    static Level ToggleDeadEnd()
    {
        // The ball goes north from S through (1, 1) to the piece on (1, 2), then east to (2, 2).
        // Column 2 is the last, so the wall lies directly beyond the toggle. The run is therefore
        // lost with the toggle lit, which gives the undo something to turn dark again.
        var level = PieceFixture.Level(Rows, Piece(1, 1, Slot(InteractableType.bumper, Direction.east)));
        level.interactablesArray = new[]
        {
            Board.BoardFixture.Obj(InteractableType.goal, 1, 3, Direction.east),
            Board.BoardFixture.Obj(InteractableType.goalToggle, 2, 2),
            Board.BoardFixture.Obj(InteractableType.bumper, 2, 1, Direction.west),
            Board.BoardFixture.Obj(InteractableType.bumper, 2, 3, Direction.south),
        };
        return level;
    }

    [Fact]
    public void Undo_key_after_a_lost_run_with_the_placed_piece_selected_takes_the_run_back_and_leaves_the_piece()
    {
        var f = Start(ToggleDeadEnd());
        var p = f.pieces[0];
        f.Drag(p, 1, 2);
        Assert.Equal(new Vector2(1, 2), Anchor(p));
        // Taken after the piece is placed and before the launch, so an undo that also moved the
        // piece would no longer match it.
        string before = f.BoardSignature();
        // Launched with the space bar: the keys steer from here on.
        f.rt.Input.Devices.keys.Add(Quillmore.Platform.Key.Space);
        // Space is held for 0.6 s, not tapped through Key, so the plunger has time to be drawn
        // back before the key comes up.
        f.host.Run(0.6f);
        f.rt.Input.Devices.keys.Remove(Quillmore.Platform.Key.Space);
        f.Until(BoardState.ballComplete);
        f.host.Run(0.6f);
        var toggle = f.builder.interactableList.Select(o => o.GetComponent<Interactable>()).First(i => i?.interactableType == InteractableType.goalToggle)!;
        Assert.True(toggle.isLit);
        // The list may still hold destroyed balls, so the checks here filter on IsDestroyed and do
        // not rely on its length.
        Assert.Contains(f.manager.currentBallList, b => !b.IsDestroyed);
        // With no piece left in the tray the keys find the placed piece selected, its frame showing.
        Assert.Same(p.gameObject, f.rt.EventSystem.currentSelectedGameObject);
        Key(f, Quillmore.Platform.Key.Z);
        // The undo plays out over many steps, so the board is given up to 30 s to return to play
        // before anything is compared.
        Assert.True(f.host.RunUntil(() => f.manager.boardState is BoardState.play, 30f), "the undo did not end (at " + f.manager.boardState + ")");
        f.host.Run(0.6f);
        // The run is taken back, not the piece: no ball left, the toggle dark, the goal shut, the piece where it lay.
        Assert.DoesNotContain(f.manager.currentBallList, b => !b.IsDestroyed);
        Assert.False(toggle.isLit);
        Assert.Equal(before, f.BoardSignature());
        // The stack held the drag and the run. Only the drag may remain, or Z took back the wrong
        // one or both.
        Assert.Single(f.manager.undoActionQueue!.Actions);
        // The next launch sends one ball.
        f.rt.Input.Devices.keys.Add(Quillmore.Platform.Key.Space);
        f.host.Run(0.6f);
        f.rt.Input.Devices.keys.Remove(Quillmore.Platform.Key.Space);
        f.host.Run(0.3f);
        Assert.Single(f.manager.currentBallList, b => !b.IsDestroyed);
    }

    [Fact]
    public void The_dark_mode_key_does_nothing_in_a_world_without_a_dark_variant()
    {
        var f = Game();
        // Changed on the world the builder holds, so the same level is tried with and without a
        // dark variant.
        f.builder.world.hasDarkMode = false;
        Key(f, Quillmore.Platform.Key.D);
        Assert.False(f.manager.darkModeBooleanSlider);
        f.builder.world.hasDarkMode = true;
        // A world with a dark variant recolours the interface as it opens, which makes the switch usable.
        f.rt.Scene.FindObjectOfType<UIManager>()?.ColorUI(f.builder.world);
        Key(f, Quillmore.Platform.Key.D);
        Assert.True(f.manager.darkModeBooleanSlider);
        // The switch must also reach the save, not only the manager's own flag.
        Assert.True(f.rt.Save.Load<bool>("DarkMode"));
    }

    [Fact]
    public void Each_prompt_group_shows_its_lists_and_after_a_failed_run_exactly_one_undo_prompt()
    {
        var f = Game();
        var m = f.rt.Scene.FindObjectOfType<GameControlSchemeManager>()!;
        UIElement E(string n) => new(n);
        var key = E("key"); var pad = E("pad"); var mouse = E("mouse"); var tutKey = E("tutKey"); var tutMouse = E("tutMouse"); var tap = E("tap");
        var board = f.rt.Scene.Create("board prompt");
        // One marker goes into each list, so a change in a marker shows which group the manager
        // switched.
        m.keyboardIcons.Add(key); m.gamepadIcons.Add(pad); m.mouseIcons.Add(mouse); m.boardIcons.Add(board);
        m.tutorialKeyboardIcons.Add(tutKey); m.tutorialMouseIcons.Add(tutMouse); m.tutorialTapToMove.Add(tap);
        var pm = f.manager;
        // Fills in only the prompts the screen did not create, so existing ones are tested as they
        // are.
        pm.undoKeyboardShade ??= E("undoKey"); pm.undoGamepadShade ??= E("undoPad"); pm.undoPointerHand ??= E("undoHand");
        // Keyboard, gamepad and tap groups are read by their active flag, the mouse and board
        // groups by a horizontal scale of 0 or 1, as that is how each is hidden.
        string State() => $"{key.activeSelf} {pad.activeSelf} {mouse.localScale.X} {board.localScale.X} {tutKey.activeSelf} {tutMouse.localScale.X} {tap.activeSelf}";

        m.ShowKeyboardUI();
        Assert.Equal("True False 0 1 True 0 False", State());
        m.ShowGamepadIcons();
        Assert.Equal("False True 0 1 False 0 False", State());
        m.ShowMouseUI();
        // Mouse mode keeps the plain keyboard icons on and hides only the tutorial ones, while the
        // board prompts shrink to 0.
        Assert.Equal("True False 1 0 False 1 False", State());
        // With tapToHold on, the tutorial's mouse prompt gives way to the tap prompt and the rest
        // stays the same.
        pm.tapToHold = true;
        m.ShowMouseUI();
        Assert.Equal("True False 1 0 False 0 True", State());

        // Outside a failed run the undo prompts are left alone.
        pm.undoKeyboardShade!.SetActive(false); pm.undoGamepadShade!.SetActive(false); pm.undoPointerHand!.SetActive(false);
        m.ShowKeyboardUI();
        Assert.False(pm.undoKeyboardShade.activeSelf);
        pm.boardState = BoardState.ballComplete;
        m.ShowKeyboardUI();
        Assert.Equal((true, false, false), (pm.undoKeyboardShade.activeSelf, pm.undoGamepadShade.activeSelf, pm.undoPointerHand.activeSelf));
        // Each switch follows directly on the last, so it must turn the previous undo prompt off
        // as well as its own on.
        m.ShowGamepadIcons();
        Assert.Equal((false, true, false), (pm.undoKeyboardShade.activeSelf, pm.undoGamepadShade.activeSelf, pm.undoPointerHand.activeSelf));
        m.ShowMouseUI();
        Assert.Equal((false, false, true), (pm.undoKeyboardShade.activeSelf, pm.undoGamepadShade.activeSelf, pm.undoPointerHand.activeSelf));
    }
}

/// <summary>The level-select screen's input manager against stand-ins for its panels.</summary>
public class LevelSelectControlsTests
{
    /// <summary>
    /// One object plays all three roles, so the calls land in a single list and their order across
    /// the panels can be checked.
    /// </summary>
    sealed class Menu : Behaviour, ILevelSelectMenu, ISettingsMenu, IWorldScroller
    {
        public readonly List<string> calls = new();
        public bool settingsOn { get; set; }
        public bool infoOn { get; set; }
        public void LevelSelectButton() => calls.Add("levels");
        public void SettingsButton() => calls.Add("settings");
        public void InfoButton() => calls.Add("info");
        public void QuitButton() => calls.Add("quit");
        public void ScrollTo(int side) => calls.Add("scroll" + side);
    }

    /// <summary>
    /// The same press and release as in the game-screen tests, but with the runtime and host passed
    /// in, since no PieceFixture is used here.
    /// </summary>
    static void Key(GameRuntime rt, HeadlessHost host, Quillmore.Platform.Key k)
    {
        rt.Input.Devices.keys.Add(k);
        host.Step();
        rt.Input.Devices.keys.Remove(k);
        host.Step();
    }

    [Fact]
    public void Quit_always_reaches_the_settings_and_the_world_scroll_waits_for_the_panels_to_close()
    {
        var rt = new GameRuntime(seed: 1);
        var host = new HeadlessHost(rt);
        QuillmoreGame.Install(rt, Board.BoardFixture.Worlds(), new GameOptions { headless = true });
        rt.Screens.LoadScreen(QuillmoreGame.LevelSelectScreen);
        var menu = rt.Scene.Create("Menu").AddComponent(new Menu());
        var manager = rt.Scene.FindObjectOfType<LevelSelectControlSchemeManager>()!;
        // The stand-in takes the places of the screen's own panels and carousel before the first frame binds them.
        manager.levelSelectManager = menu;
        manager.settingsManager = menu;
        manager.swipe = menu;
        host.Step(2);
        Assert.Same(manager, PlayerConfigurationManager.Find(rt)!.cursorManager!.schemeManager);
        manager.settingsManager = menu;   // the screen's own settings panel stands aside for the recording one

        Key(rt, host, Quillmore.Platform.Key.Q);
        Key(rt, host, Quillmore.Platform.Key.E);
        Key(rt, host, Quillmore.Platform.Key.L);
        Key(rt, host, Quillmore.Platform.Key.S);
        Key(rt, host, Quillmore.Platform.Key.I);
        Assert.Equal(new[] { "scroll0", "scroll1", "levels", "settings", "info" }, menu.calls);
        menu.calls.Clear();
        // With the settings open, and then with only the info open, the scroll key must add
        // nothing while Escape still adds a quit, which leaves exactly two entries.
        menu.settingsOn = true;
        Key(rt, host, Quillmore.Platform.Key.Q);
        Key(rt, host, Quillmore.Platform.Key.Escape);
        menu.settingsOn = false;
        menu.infoOn = true;
        Key(rt, host, Quillmore.Platform.Key.E);
        Key(rt, host, Quillmore.Platform.Key.Escape);
        Assert.Equal(new[] { "quit", "quit" }, menu.calls);

        // On to the game screen: the level select's handlers are gone.
        QuillmoreGame.StartGame(rt, 0, 0);
        host.Step(2);
        // The recorder is still held by the local variable after its screen has gone, so a
        // level-select handler left bound would add "levels" when L is pressed.
        menu.calls.Clear();
        Key(rt, host, Quillmore.Platform.Key.L);
        Assert.Empty(menu.calls);
    }
}

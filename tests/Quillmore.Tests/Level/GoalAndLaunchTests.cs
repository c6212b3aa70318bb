/*
 * Covers the count that keeps the goal closed, the launch of a ball, and the start, restart and
 * leaving of the game screen. Toggles on the board and in the tray set the count during the build;
 * the manager lowers it as they light and opens the goal when it reaches zero. Tests that need
 * toggles get their level from WithToggles. Those that launch, restart or leave wait with
 * UntilPlay first, because a fresh board is still in setup.
 */
using Quillmore.Game;
using Quillmore.Tests.Board;

namespace Quillmore.Tests.LevelFlow;

public class GoalAndLaunchTests
{
    /// <summary>
    /// The grid's own objects, such as its goal, must stay, so the toggles are appended to a copy
    /// of the array that is then written back. Board toggles get the first coordinates 0, 1, 2 and
    /// so on, which keeps them in separate cells; each tray toggle is a piece of its own.
    /// </summary>
    static Level WithToggles(int boardToggles, int trayToggles)
    {
        var level = BoardFixture.Grid(5, 5);
        var list = level.interactablesArray.ToList();
        for (int i = 0; i < boardToggles; i++) list.Add(BoardFixture.Obj(InteractableType.goalToggle, i, 2));
        level.interactablesArray = list.ToArray();
        for (int i = 0; i < trayToggles; i++) level.piecesList.Add(BoardFixture.Piece1(InteractableType.goalToggle));
        return level;
    }

    [Fact]
    public void A_level_without_toggles_opens_its_goal_during_the_build()
    {
        var g = BoardFixture.StartLevel(WithToggles(0, 0));
        // Still in setup: the goal opened before the slide-in.
        Assert.Equal(BoardState.setup, g.manager.boardState);
        var cell = g.manager.goalBlock!;
        var goal = (GoalInteractable)cell.interactablesList[0];
        Assert.Equal(0, g.manager.goalCount);
        Assert.False(cell.lockedEntry);
        // The build leaves this mark set after opening the goal; LaunchBall clears it, as the
        // launch test below shows.
        Assert.True(cell.stateChanged);
        Assert.True(goal.isOpen);
        Assert.True(goal.gameObject.animator!.HasFired("Open"));
        Assert.True(goal.goalDecalAnimator!.HasFired("Sink"));
    }

    [Theory]
    [InlineData(2, 0, 2)]
    [InlineData(0, 1, 1)]
    [InlineData(1, 2, 3)]
    public void Toggles_on_the_board_and_in_the_tray_keep_the_goal_closed(int board, int tray, int expected)
    {
        // The count is the sum of both places: one toggle on the board and two in the tray give 3.
        // A toggle that has not been placed yet holds the goal closed just like one on the board.
        var g = BoardFixture.StartLevel(WithToggles(board, tray));
        var cell = g.manager.goalBlock!;
        var goal = (GoalInteractable)cell.interactablesList[0];
        Assert.Equal(expected, g.manager.goalCount);
        Assert.True(cell.lockedEntry);
        Assert.False(goal.isOpen);
        Assert.False(goal.gameObject.animator!.HasFired("Open"));
    }

    [Fact]
    public void Lighting_every_toggle_opens_the_goal_and_darkening_one_locks_its_entry_again()
    {
        // The manager is called directly, so the count runs 2, 1, 0 and back to 1 without any
        // toggle changing its lights.
        var g = BoardFixture.StartLevel(WithToggles(2, 0));
        var m = g.manager;
        var cell = m.goalBlock!;
        var goal = (GoalInteractable)cell.interactablesList[0];
        m.DecreaseGoalCount();
        Assert.Equal(1, m.goalCount);
        Assert.True(cell.lockedEntry);
        Assert.False(goal.isOpen);
        m.DecreaseGoalCount();
        Assert.Equal(0, m.goalCount);
        Assert.False(cell.lockedEntry);
        Assert.True(goal.isOpen);
        // The animation must fire once, on the step to zero, and not on both decreases.
        Assert.Equal(1, goal.gameObject.animator!.CountFired("Open"));
        m.IncreaseGoalCount();
        Assert.Equal(1, m.goalCount);
        // The lock and isOpen part here: lockedEntry follows the count back up, so an open-looking
        // goal can still refuse entry.
        Assert.True(cell.lockedEntry);
        // The open look is not reverted here.
        Assert.True(goal.isOpen);
        Assert.False(goal.gameObject.animator.HasFired("Close"));
    }

    [Fact]
    public void Goal_counting_without_a_goal_cell_only_counts()
    {
        // Without a goal cell goalBlock is null, yet the count must still go 1, 2, 1. The closing
        // OpenGoal call has no assertion after it, because returning without an exception is the
        // check.
        var level = BoardFixture.Grid(3, 5, goal: false);
        var g = BoardFixture.StartLevel(level);
        var m = g.manager;
        Assert.Null(m.goalBlock);
        m.IncreaseGoalCount();
        m.IncreaseGoalCount();
        m.DecreaseGoalCount();
        Assert.Equal(1, m.goalCount);
        m.OpenGoal();
    }

    [Fact]
    public void Lit_toggles_light_the_cells_glow_and_count_down()
    {
        var g = BoardFixture.StartLevel(WithToggles(1, 0));
        var toggle = g.builder.interactableList.Select(o => o.GetComponent<GoalToggleInteractable>()).Single(t => t != null)!;
        toggle.ToggleLights();
        Assert.True(toggle.isLit);
        Assert.True(toggle.isLocked);
        Assert.True(toggle.blockBehaviour!.block!.glow!.activeSelf);
        Assert.True(((GoalInteractable)g.manager.goalBlock!.interactablesList[0]).isOpen);
        // The toggle is locked by now, but the lock does not stop ToggleLights: the glow goes out
        // and the count returns from 0 to 1.
        toggle.ToggleLights();
        Assert.False(toggle.blockBehaviour.block.glow.activeSelf);
        Assert.Equal(1, g.manager.goalCount);
    }

    [Fact]
    public void Launching_creates_the_first_ball_south_of_the_start_cell_and_records_the_run()
    {
        var g = BoardFixture.StartLevel(BoardFixture.Grid(3, 5));
        g.UntilPlay();
        var m = g.manager;
        // Set by hand so that the later check proves the launch clears it; a mark that was false
        // from the start would prove nothing.
        m.goalBlock!.stateChanged = true;
        m.LaunchBall();
        // The launch hands the ball to its launch routine, whose first step sets the ball state at once.
        Assert.Equal(BoardState.ball, m.boardState);
        Assert.Equal(1, m.currentBallCount);
        var ball = m.currentBallList.Single();
        var start = m.startingBlock!.gameObject.position;
        // South is negative Z, so the ball appears one unit along that axis and half a unit above
        // the start cell.
        Assert.Equal(start + new Vector3(0, 0.5f, -1), ball.gameObject.position);
        Assert.Equal(1, ball.ballID);
        Assert.Same(m.GetCurrentWorld(), ball.world);
        Assert.Same(ball.gameObject, m.launchedBallsList.Single());
        Assert.False(m.goalBlock.stateChanged);
        var undo = Assert.IsType<UndoPlungerAction>(m.currentUndo);
        Assert.True(undo.isBall);
        Assert.Same(ball.gameObject, undo.ball);
        Assert.Same(undo, m.undoActionQueue!.Actions.Single());
        // Index 1 is the undo button, which a fresh build leaves disabled; the recorded launch
        // enables it.
        Assert.True(g.rt.Scene.FindObjectsOfType<UIManager>().Single().buttons[1].interactable);
    }

    [Fact]
    public void A_second_release_while_a_ball_is_out_launches_nothing_and_returns_to_play()
    {
        var g = BoardFixture.StartLevel(BoardFixture.Grid(3, 5));
        g.UntilPlay();
        var m = g.manager;
        m.LaunchBall();
        // The first ball is still out, so this call ends in the play state with a count of 0. The
        // ball stays in currentBallList and no second undo action is added, which means that the
        // count and the list length can differ.
        m.LaunchBall();
        Assert.Equal(BoardState.play, m.boardState);
        Assert.Equal(0, m.currentBallCount);
        Assert.Single(m.currentBallList);
        Assert.Single(m.undoActionQueue!.Actions);
    }

    [Fact]
    public void Each_build_clears_the_undo_stack_and_disables_the_undo_button()
    {
        var g = BoardFixture.StartLevel(BoardFixture.Grid(3, 5));
        var button = g.rt.Scene.FindObjectsOfType<UIManager>().Single().buttons[1];
        Assert.False(button.interactable);
        Assert.Empty(g.manager.undoActionQueue!.Actions);
    }

    [Fact]
    public void Restart_reloads_the_screen_except_during_a_win()
    {
        var g = BoardFixture.StartLevel(BoardFixture.Grid(3, 5));
        g.UntilPlay();
        // After a reload g.manager gives the new screen's manager, so the old one is kept here for
        // the comparison.
        var first = g.manager;
        int loads = g.rt.Screens.LoadCount;
        first.boardState = BoardState.win;
        first.Restart();
        // One frame passes before the load count is read, so a reload that waits for the next
        // frame would show up too.
        g.host.Step();
        Assert.Equal(loads, g.rt.Screens.LoadCount);
        first.boardState = BoardState.play;
        first.Restart();
        g.host.Step();
        Assert.Equal(loads + 1, g.rt.Screens.LoadCount);
        Assert.NotSame(first, g.manager);
        Assert.Equal(BoardState.setup, g.manager.boardState);
        // The player configuration survives the reload.
        Assert.Single(g.rt.Scene.FindObjectsOfType<PlayerConfigurationManager>());
    }

    [Fact]
    public void Main_menu_plays_the_home_sound_fades_and_loads_level_select_after_one_and_a_half_seconds()
    {
        var g = BoardFixture.StartLevel(BoardFixture.Grid(3, 5));
        g.UntilPlay();
        // A short silent clip with a known name makes the sound easy to find in the list of played
        // clips.
        g.manager.home = new AudioClip("home", new float[100]);
        g.manager.MainMenu();
        Assert.Contains(g.rt.Audio.Played, p => p.clip == "home");
        var ui = g.rt.Scene.FindObjectsOfType<UIManager>().Single();
        Assert.Equal(g.worlds[0].BackgroundColor, ui.fadeBox!.color);
        // The checks at 1.4 and at 1.4 + 0.15 = 1.55 seconds lie on both sides of the
        // one-and-a-half-second mark.
        g.host.Run(1.4f);
        Assert.Equal("Game", g.rt.Screens.Current);
        g.host.Run(0.15f);
        Assert.Equal("LevelSelect", g.rt.Screens.Current);
    }

    [Fact]
    public void The_screen_start_reads_world_and_level_and_labels_them()
    {
        var g = BoardFixture.Start(BoardFixture.Worlds(), 2, 6);
        Assert.Equal("3 - 7", g.manager.levelText!.text);
        Assert.Same(g.worlds[2], g.builder.world);
        Assert.Same(g.worlds[2].levels[6], g.builder.currentLevel);
        Assert.Equal(2, g.builder.currentWorldInt);
        Assert.Equal(6, g.builder.currentLevelInt);
        Assert.Contains(g.rt.Audio.Played, p => p.clip == "jingle in");
        var bonus = BoardFixture.Start(BoardFixture.Worlds(), 11, 1);
        // World 11 hides its numbers; the usual one-based label would read "12 - 2".
        Assert.Equal("!?! - !?!", bonus.manager.levelText!.text);
    }

    [Fact]
    public void Without_stored_choices_the_game_opens_world_zero_level_zero()
    {
        // Set up without BoardFixture's start helpers, so no world or level has been chosen in the
        // preferences. The missing values must read as zero, and the board must still reach play
        // within 1.1 seconds.
        var rt = new GameRuntime(seed: 3);
        var host = new HeadlessHost(rt);
        var worlds = BoardFixture.Worlds();
        QuillmoreGame.Install(rt, worlds, new GameOptions { headless = true });
        rt.Screens.LoadScreen("Game");
        var m = rt.Scene.FindObjectOfType<PinballManager>()!;
        Assert.Equal(0, m.worldNum);
        Assert.Equal(0, m.levelNum);
        Assert.Equal("1 - 1", m.levelText!.text);
        host.Run(1.1f);
        Assert.Equal(BoardState.play, m.boardState);
    }
}

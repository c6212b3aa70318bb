/*
 * Checks the routine that carries out the balls' action queues by filling them with probe steps
 * that log their start and finish and note the frame. AddBall puts balls with ready-made queues
 * into the manager's list, and Run sets the board state and starts the routine; the tests then
 * step the host and compare log, frames and board state. The balls and the state must be in place
 * before the routine starts, since its first phase runs inside the starting call and the state
 * decides between a run and an undo.
 */
using Quillmore.Game;
using Quillmore.Game.Harness;
using Action = Quillmore.Game.Action;

namespace Quillmore.Tests.Simulation;

/// <summary>The queue runner on hand-made queues: lock-step cycles, the one-frame rule, the undo path and the end of a run.</summary>
public class QueueRunnerTests
{
    /// <summary>A step that records when it started and finished; it lasts <see cref="frames"/> updates (0: never sets m_Started).</summary>
    sealed class Probe(string name, List<string> log, GameRuntime rt, int frames = 0) : Action
    {
        /// <summary>
        /// Stays at -1 until the step really starts or finishes, so a step that was never reached
        /// can be told from one that ran in frame 0.
        /// </summary>
        public long started = -1, finished = -1;
        public int updates;
        /// <summary>
        /// Called in the middle of the start phase, which lets a test change the ball list while a
        /// cycle is under way. The full name is needed because Action alone means the game's own
        /// type here.
        /// </summary>
        public System.Action? onStart;

        public override void HandleStart()
        {
            started = rt.Time.frameCount;
            log.Add("start " + name);
            onStart?.Invoke();
            // With 0 frames the flag stays unset, and the runner then finishes the step without a
            // single update.
            if (frames > 0) m_Started = true;
        }

        public override void HandleUpdate()
        {
            updates++;
            // With 3 frames the third update clears the flag. The runner then stops updating this
            // step, even if it has to wait for other balls.
            if (updates >= frames) m_Started = false;
        }

        public override void HandleFinished()
        {
            finished = rt.Time.frameCount;
            log.Add("finish " + name);
        }
    }

    /// <summary>
    /// Never sets m_Started, so it is over after a single cycle; its own words in the log keep it
    /// apart from an ordinary step.
    /// </summary>
    sealed class UndoProbe(string name, List<string> log) : UndoAction
    {
        public override void HandleStart() => log.Add("undo " + name);
        public override void HandleFinished() => log.Add("undone " + name);
    }

    /// <summary>
    /// Adds the ball at the end of the list, so the order of calls is the order in which the runner
    /// serves the balls, whatever their ids. Without actions the queue is empty but not null.
    /// </summary>
    static Ball AddBall(PlaySession s, int id, params Action[] actions)
    {
        var o = s.Runtime.Scene.Create("Probe Ball " + id);
        var ball = o.AddComponent(new Ball { ballID = id, pinballManager = s.Manager });
        ball.ballActionQueue = new ActionQueue { Actions = new List<Action>(actions) };
        s.Manager.currentBallList.Add(ball);
        return ball;
    }

    /// <summary>
    /// Passes the first ball's queue, or an empty one when there is no ball; the queues of the
    /// other balls are reached through the manager's list. The returned routine tells when the run
    /// is over.
    /// </summary>
    static Routine Run(PlaySession s, BoardState state = BoardState.ball)
    {
        var pm = s.Manager;
        pm.boardState = state;
        var queue = pm.currentBallList.Count > 0 ? pm.currentBallList[0].ballActionQueue! : new ActionQueue { Actions = new List<Action>() };
        return pm.StartRoutine(pm.ExecuteActionQueue(queue));
    }

    [Fact]
    public void Balls_move_in_lock_step_the_faster_one_idles_until_the_slowest_step_of_the_cycle_ends()
    {
        var s = SimFixture.Start("sim-straight");
        var log = new List<string>();
        var rt = s.Runtime;
        var fast1 = new Probe("fast", log, rt, 3);
        var slow1 = new Probe("slow", log, rt, 6);
        var fast2 = new Probe("fast next", log, rt);
        var slow2 = new Probe("slow next", log, rt);
        AddBall(s, 1, fast1, fast2);
        AddBall(s, 2, slow1, slow2);
        long f0 = rt.Time.frameCount;
        var runner = Run(s);

        // The first start phase and update happen inside the call that starts the runner.
        Assert.Equal(f0, fast1.started);
        Assert.Equal(1, fast1.updates);
        s.Host.RunUntil(() => runner.IsDone, 5);
        // Both first steps retire together, after the slow one's sixth update; the next steps start in the same frame.
        Assert.Equal(6, slow1.updates);
        // The fast step was done after three updates and got no more while the slow one went on.
        Assert.Equal(3, fast1.updates);
        Assert.Equal(fast1.finished, slow1.finished);
        // The first update falls on f0 itself, so the slow step's sixth falls on f0 + 5 and the
        // next steps start one frame later.
        Assert.Equal(f0 + 6, fast2.started);
        Assert.Equal(fast2.started, slow2.started);
        Assert.Equal(new[] { "start fast", "start slow", "finish fast", "finish slow", "start fast next", "start slow next", "finish fast next", "finish slow next" },
            log.Take(8));
    }

    [Fact]
    public void A_step_that_never_sets_started_still_takes_one_full_frame_of_the_runner()
    {
        var s = SimFixture.Start("sim-straight");
        var log = new List<string>();
        var a = new Probe("a", log, s.Runtime);
        var b = new Probe("b", log, s.Runtime);
        AddBall(s, 1, a, b);
        var runner = Run(s);
        s.Host.RunUntil(() => runner.IsDone, 5);
        // No update at all, yet the step lasts until the next frame, in which it finishes and the
        // following step starts. A queue of such steps therefore moves on by one step per frame.
        Assert.Equal(0, a.updates);
        Assert.Equal(a.started + 1, b.started);
        Assert.Equal(a.started + 1, a.finished);
    }

    [Fact]
    public void The_order_of_the_ball_list_decides_the_order_of_starts_and_a_ball_added_during_a_cycle_joins_the_next()
    {
        var s = SimFixture.Start("sim-straight");
        var log = new List<string>();
        var rt = s.Runtime;
        var late = new Probe("late", log, rt);
        // The new ball joins the list while ball 1 is starting, with ball 2 still to come in the
        // same phase.
        var first = new Probe("1", log, rt) { onStart = () => AddBall(s, 4, late) };
        AddBall(s, 3, new Probe("3", log, rt));
        AddBall(s, 1, first, new Probe("1 next", log, rt));
        AddBall(s, 2, new Probe("2", log, rt));
        var runner = Run(s);
        s.Host.RunUntil(() => runner.IsDone, 5);
        // Starts follow the list order 3, 1, 2 and not the ids. The late ball is missing from the
        // first cycle's finishes too, and comes after ball 1 in the second; balls 3 and 2 have run
        // dry and are passed over.
        Assert.Equal(new[]
        {
            "start 3", "start 1", "start 2", "finish 3", "finish 1", "finish 2",
            "start 1 next", "start late", "finish 1 next", "finish late",
        }, log);
        Assert.Equal(first.started + 1, late.started);
    }

    [Fact]
    public void A_ball_added_during_the_last_cycle_is_left_when_every_ball_of_the_snapshot_has_run_dry()
    {
        var s = SimFixture.Start("sim-straight");
        var log = new List<string>();
        var late = new Probe("late", log, s.Runtime);
        // The only ball has a single step, so no further cycle follows in which the added ball
        // could take part.
        AddBall(s, 1, new Probe("1", log, s.Runtime) { onStart = () => AddBall(s, 2, late) });
        var runner = Run(s);
        s.Host.RunUntil(() => runner.IsDone, 2);
        Assert.Equal(-1, late.started);
        Assert.Equal(BoardState.ballComplete, s.Manager.boardState);
    }

    [Fact]
    public void A_run_that_ends_without_a_win_fails_with_the_jingle_the_arrows_the_flash_and_then_the_undo_prompt()
    {
        var s = SimFixture.Start("sim-toggles");
        var pm = s.Manager;
        var toggle = s.Object<GoalToggleInteractable>(1, 1);
        AddBall(s, 1, new Probe("only", new List<string>(), s.Runtime));
        double t0 = s.Time;
        var runner = Run(s);
        s.Host.Step(2);

        Assert.Equal(BoardState.ballComplete, pm.boardState);
        Assert.Equal(0, pm.currentBallCount);
        // The world may offer several clips for the jingle, so any of them is accepted.
        var jingles = pm.GetCurrentWorld().sfxSet.sfx.Single(e => e.type == InteractableType.JingleFail).clips.Select(c => c.Name).ToHashSet();
        Assert.Contains(s.Runtime.Audio.Played, p => ReferenceEquals(p.source, pm.gameObject) && jingles.Contains(p.clip) && p.time >= t0);
        Assert.True(toggle.guideArrowGrp!.activeSelf);
        // The failure shows in two stages: state, jingle and arrows come at once, while the
        // routine stays alive and holds the prompt back.
        Assert.Empty(s.UndoPrompts());
        Assert.False(runner.IsDone);
        s.Host.RunUntil(() => runner.IsDone, 2);
        // The prompt comes half a second after the run began and failed, with about 0.05 seconds
        // allowed for the few frames around it.
        Assert.InRange(s.Time - t0, 0.5, 0.5 + 3.0 / 61);
        Assert.Single(s.UndoPrompts());
    }

    [Fact]
    public void A_failed_run_whose_first_ball_sank_plays_no_jingle()
    {
        var s = SimFixture.Start("sim-straight");
        var pm = s.Manager;
        var ball = AddBall(s, 1, new Probe("only", new List<string>(), s.Runtime));
        // Set before the run starts, so the runner finds the ball sunk when it comes to choose the
        // ending.
        ball.isSunk = true;
        double t0 = s.Time;
        var runner = Run(s);
        s.Host.RunUntil(() => runner.IsDone, 2);
        Assert.Equal(BoardState.ballComplete, pm.boardState);
        // Stricter than looking for the jingle: the manager may play no sound whatever.
        Assert.DoesNotContain(s.Runtime.Audio.Played, p => ReferenceEquals(p.source, pm.gameObject) && p.time >= t0);
        Assert.Single(s.UndoPrompts());
    }

    [Theory]
    [InlineData(BoardState.play)]
    [InlineData(BoardState.dragging)]
    [InlineData(BoardState.win)]
    public void The_runner_ends_silently_when_the_board_left_the_run_meanwhile(BoardState switchedTo)
    {
        var s = SimFixture.Start("sim-straight");
        var pm = s.Manager;
        AddBall(s, 1, new Probe("long", new List<string>(), s.Runtime, 10));
        var runner = Run(s);
        // Switched while the ten-frame step is still under way. The runner has to notice and stop
        // without putting its own end state over the new one.
        pm.boardState = switchedTo;
        s.Host.RunUntil(() => runner.IsDone, 2);
        Assert.Equal(switchedTo, pm.boardState);
        Assert.Empty(s.UndoPrompts());
    }

    [Fact]
    public void In_the_undo_state_the_runner_carries_out_only_the_last_undo_record_of_its_queue()
    {
        var s = SimFixture.Start("sim-straight");
        var pm = s.Manager;
        var log = new List<string>();
        var older = new UndoProbe("older", log);
        var other = new Probe("other", log, s.Runtime);
        var newer = new UndoProbe("newer", log);
        // The last entry is an undo record, and so is the first. Only the last is carried out and
        // taken off; the older record and the ordinary step stay for later.
        var queue = new ActionQueue { Actions = new List<Action> { older, other, newer } };
        pm.currentUndo = new UndoPieceAction();
        pm.boardState = BoardState.undo;
        var runner = pm.StartRoutine(pm.ExecuteActionQueue(queue));
        s.Host.RunUntil(() => runner.IsDone, 2);
        Assert.Equal(new[] { "undo newer", "undone newer" }, log);
        Assert.Equal(new Action[] { older, other }, queue.Actions);
        // The current record is a piece move: the board returns to play.
        Assert.Equal(BoardState.play, pm.boardState);
    }

    [Fact]
    public void An_undo_of_a_run_leaves_the_board_in_undo_for_the_undo_routine_to_finish()
    {
        var s = SimFixture.Start("sim-straight");
        var pm = s.Manager;
        // The run's undo routine is under way, and the entry now on top of the stack is a piece move: that entry
        // is not what ends the undo, the routine is.
        pm.undoingRun = true;
        // Without undoingRun this same record would send the board back to play, as in the test
        // above; the flag is what keeps it in undo.
        pm.currentUndo = new UndoPieceAction();
        pm.boardState = BoardState.undo;
        var runner = pm.StartRoutine(pm.ExecuteActionQueue(new ActionQueue { Actions = new List<Action>() }));
        // With an empty queue there is nothing to wait for, so the routine ends inside the call
        // that starts it and no frame is needed.
        Assert.True(runner.IsDone);
        Assert.Equal(BoardState.undo, pm.boardState);
    }

    [Fact]
    public void A_ball_being_undone_drops_every_step_offered_to_it()
    {
        var s = SimFixture.Start("sim-straight");
        var ball = AddBall(s, 1);
        // The flag alone decides: the same ball refuses a step while it is set and takes one as
        // soon as it is cleared.
        ball.isUndo = true;
        ball.AddAction(new Probe("dropped", new List<string>(), s.Runtime));
        Assert.Empty(ball.ballActionQueue!.Actions);
        ball.isUndo = false;
        ball.AddAction(new Probe("kept", new List<string>(), s.Runtime));
        Assert.Single(ball.ballActionQueue.Actions);
    }
}

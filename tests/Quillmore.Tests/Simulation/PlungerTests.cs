/*
 * Drives a whole play session frame by frame and checks how the plunger turns pointer drags and
 * the Space key into a launch, an undo or a spring back, and how a run ends when the start cell
 * holds a hole, a bumper or the goal. Each test starts its own session from a fixture level,
 * changes the input devices or calls the plunger, steps the host, then reads the plunger's depth,
 * the board state and the log of played sounds. A device change is seen only once the host steps,
 * so the pointer helper steps after each write, and the pointer must be over the rod before the
 * button goes down.
 */
using Quillmore.Game;
using Quillmore.Game.Harness;

namespace Quillmore.Tests.Simulation;

/// <summary>The plunger by pointer and by keyboard, and the launch cases of the start cell.</summary>
public class PlungerTests
{
    /// <summary>A pointer written to the devices, one frame per move, through the real event system.</summary>
    sealed class Pointer(PlaySession s)
    {
        /// <summary>
        /// Sets the position and the activity flag together, then runs one frame so that the event
        /// system sees this position before the next one replaces it.
        /// </summary>
        public void MoveTo(Vector2 screen)
        {
            s.Runtime.Input.Devices.mousePosition = screen;
            s.Runtime.Input.Devices.mouseActivity = true;
            s.Host.Step();
        }

        /// <summary>
        /// The button stays down in the devices until Up clears it, so the moves between the two
        /// calls count as a drag.
        /// </summary>
        public void Down() { s.Runtime.Input.Devices.mouseButtons[0] = true; s.Host.Step(); }
        public void Up() { s.Runtime.Input.Devices.mouseButtons[0] = false; s.Host.Step(); }

        /// <summary>
        /// Starts from wherever the devices last had the pointer, so a MoveTo has to come first.
        /// With 12 steps the first move covers 1/12 of the way and the last lands exactly on the
        /// target; the cast to float keeps the division from giving 0 until the final step.
        /// </summary>
        public void Glide(Vector2 to, int steps = 12)
        {
            var from = s.Runtime.Input.Devices.mousePosition;
            for (int i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        }

        /// <summary>The screen point over the plunger rod with its depth moved by <paramref name="dz"/> board units.</summary>
        public Vector2 OverRod(Plunger p, float dz = 0)
        {
            // Measured from where the plunger is now, so a target has to be worked out before the
            // drag moves it. The callers do so by passing the result straight to Glide. A negative
            // dz lies on the pull side, because pulling lowers z.
            var world = p.gameObject.position + new Vector3(0, 0, -0.45f + dz);
            // The height is set to 0 so that the point projected to the screen lies on the board
            // plane, whatever the plunger's own height.
            var sp = s.Runtime.MainCamera!.WorldToScreenPoint(new Vector3(world.X, 0, world.Z));
            return new Vector2(sp.X, sp.Y);
        }
    }

    static Plunger PlungerOf(PlaySession s) => s.Manager.plunger!;

    /// <summary>
    /// Compares the source by reference, so sounds of other objects are left out, and keeps the
    /// order in which the clips were played.
    /// </summary>
    static List<string> Clips(PlaySession s, Plunger p, double since)
        => s.Runtime.Audio.Played.Where(x => ReferenceEquals(x.source, p.gameObject) && x.time >= since).Select(x => x.clip).ToList();

    [Fact]
    public void Pulling_to_the_limit_with_the_pointer_powers_up_once_ticks_with_rising_pitch_and_letting_go_launches()
    {
        var s = SimFixture.Start("sim-straight");
        var p = PlungerOf(s);
        var pointer = new Pointer(s);
        double t0 = s.Time;
        // Rest is at -1.25 and a pull makes z smaller, which is why the limit and the pull checks
        // below all lie under this value.
        Assert.Equal(-1.25f, p.z, 3);
        pointer.MoveTo(pointer.OverRod(p));
        pointer.Down();
        Assert.True(p.dragging);
        // Far past the limit, then back a little without letting go: the power-up stays.
        pointer.Glide(pointer.OverRod(p, -1.6f));
        // The pointer asked for 1.6 units, but the plunger stops at its limit instead of
        // following.
        Assert.Equal(p.pullLimit, p.z, 3);
        Assert.True(p.poweredUp);
        // Collected before the button is let go, so the release sound cannot be among them; the
        // pull sound is taken out by name.
        var ticks = s.Runtime.Audio.Played.Where(x => ReferenceEquals(x.source, p.gameObject) && x.time >= t0 && x.clip.Contains("Plunger") && x.clip != p.plunger_pull!.Name).ToList();
        Assert.NotEmpty(ticks);
        // Pairs each tick with the one after it and demands a strict rise, so two equal pitches in
        // a row would fail.
        Assert.True(ticks.Zip(ticks.Skip(1)).All(t => t.Second.pitch > t.First.pitch), "the tick's pitch rises with the pull");
        Assert.InRange(ticks[^1].pitch, 1.15f, 1.2251f);
        // The power-up sound plays once, although the glide goes on for several frames after the
        // limit is reached.
        Assert.Single(Clips(s, p, t0), c => c == p.plunger_pull!.Name);
        pointer.Up();
        Assert.Contains(p.plunger_release!.Name, Clips(s, p, t0));
        // RunUntil gives false when the time runs out first, so a launch that never happens fails
        // here with the message instead of hanging.
        Assert.True(s.Host.RunUntil(() => s.Manager.boardState == BoardState.win, 5), "the released plunger launched no ball");
        Assert.False(p.poweredUp);
    }

    /// <summary>Pulls by pointer of so many board units out of rest (negative: pushed in), and whether each launches.</summary>
    public static TheoryData<float, bool> Pulls() => new()
    {
        { 0.6f, true },    // two thirds of the way: a weak launch
        { 0.1f, true },    // a short pull the player can see
        { Plunger.MinLaunchPull + 0.01f, true },
        { 0.02f, false },  // a press with a tremble, not a pull
        { -0.2f, false },  // pushed in
    };

    /// <summary>
    /// Both outcomes share the same drag and split only after the button is let go. The shortest
    /// launching case is built from MinLaunchPull, so it follows that constant if it changes.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pulls))]
    public void Any_pull_that_can_be_seen_launches_weaker_the_shorter_it_is_and_a_plunger_barely_moved_springs_back(float pull, bool launches)
    {
        var s = SimFixture.Start("sim-straight");
        var p = PlungerOf(s);
        var pointer = new Pointer(s);
        double t0 = s.Time;
        pointer.MoveTo(pointer.OverRod(p));
        pointer.Down();
        pointer.Glide(pointer.OverRod(p, -pull));
        // A pull of 0.6 from -1.25 should end near -1.85, so z may lie from -1.93 to -1.77. The
        // limits cut the range where the tolerance would reach past the plunger's travel, as a
        // push of 0.2 might.
        Assert.InRange(p.z, Math.Max(p.startPos - pull - 0.08f, p.pullLimit), Math.Min(p.startPos - pull + 0.08f, p.pushLimit));
        Assert.False(p.poweredUp);
        // Read before the release, because letting go moves the plunger and the share of the pull
        // would be lost.
        float share = p.PullShare();
        pointer.Up();
        if (launches)
        {
            var release = s.Runtime.Audio.Played.Last(x => ReferenceEquals(x.source, p.gameObject) && x.clip == p.plunger_release!.Name);
            // Last alone could find an older release, so its time ties the sound to this pull.
            Assert.True(release.time >= t0);
            // The weaker the pull, the lower the release sounds; the run is the same as a full pull's.
            Assert.Equal(0.8f + 0.2f * share, release.pitch, 3);
            Assert.True(release.pitch < 1f);
            Assert.Equal(share, p.launchStrength, 3);
            Assert.True(s.Host.RunUntil(() => s.Manager.boardState == BoardState.win, 5), "the short pull launched no ball");
            return;
        }
        // A pull too short to launch plays the undo sound in place of the release sound and tweens
        // the plunger home, leaving the board in play with no ball made.
        Assert.DoesNotContain(p.plunger_release!.Name, Clips(s, p, t0));
        Assert.Contains(p.plunger_undo!.Name, Clips(s, p, t0));
        Assert.True(p.isTweening);
        s.Wait(0.6f);
        Assert.Equal(p.startPos, p.z, 3);
        Assert.False(p.isTweening);
        Assert.Equal(BoardState.play, s.Manager.boardState);
        Assert.Empty(s.Manager.currentBallList);
    }

    [Fact]
    public void Where_the_plunger_and_a_tray_piece_overlap_under_the_pointer_the_plunger_takes_it()
    {
        var s = SimFixture.Start("sim-straight");
        var p = PlungerOf(s);
        var rod = p.gameObject.collider!;
        Assert.True(rod.pointerPriority > 0);
        // A piece's collider laid over the plunger's grab area, nearer the camera than the rod.
        var other = s.Runtime.Scene.Create("Near Piece", null, p.gameObject.position + new Vector3(0, 2f, -0.45f));
        // On the plunger's own layer, so that the layer cannot be the reason why the rod wins.
        other.layer = p.gameObject.layer;
        other.AddBoxCollider(new Vector3(2, 0.5f, 2));
        var at = new Pointer(s).OverRod(p);
        var ray = s.Runtime.MainCamera!.ScreenPointToRay(at);
        // The plain physics ray stops at the nearer piece, while the event system gives the
        // plunger for the same point. Only together do the two checks show that the priority
        // outranks the distance.
        Assert.True(s.Runtime.Physics.Raycast(ray, out var nearest));
        Assert.Same(other, nearest.gameObject);
        Assert.Same(p.gameObject, s.Runtime.EventSystem.RaycastPointer(at, out _));
        // A pull through that spot moves the plunger.
        var pointer = new Pointer(s);
        pointer.MoveTo(at);
        pointer.Down();
        pointer.Glide(pointer.OverRod(p, -0.5f), 6);
        Assert.True(p.dragging);
        // The pull asks for 0.5 units and 0.3 is enough here: the point is that the plunger took
        // the drag, not how exactly it follows.
        Assert.True(p.z < p.startPos - 0.3f);
    }

    [Fact]
    public void The_plunger_shows_its_key_and_gamepad_button_beside_it_as_the_top_buttons_do()
    {
        var s = SimFixture.Start("sim-straight");
        s.Host.Step();
        var key = (UIText)s.Runtime.Scene.FindById("plunger:keyboard")!;
        var pad = (UIText)s.Runtime.Scene.FindById("plunger:gamepad")!;
        Assert.Equal(GameInputBindings.PromptLabel("PullPlunger", "Keyboard"), key.text);
        Assert.Equal(GameInputBindings.PromptLabel("PullPlunger", "Gamepad"), pad.text);
        Assert.False(string.IsNullOrWhiteSpace(key.text));
        Assert.False(string.IsNullOrWhiteSpace(pad.text));
        // In the look of the captions under the top buttons.
        var top = s.Runtime.Scene.FindObjectOfType<UIManager>()!.buttonPrompts[0];
        Assert.Equal((top.fontSize, top.color, top.bold), (key.fontSize, key.color, key.bold));
        // Beside the plunger: just right of its rod, level with its body, and shown.
        var pm = s.Manager;
        var canvas = pm.canvas!;
        var p = PlungerOf(s);
        // Taken from the space of the plunger's parent to the world, then to the screen, then to
        // canvas units, since the label's anchored position can only be compared in the last of
        // these.
        var body = p.gameObject.parent!.TransformPoint(new Vector3(0, 0.2f, -2.5f));
        var sp = pm.camera!.WorldToScreenPoint(body);
        var at = canvas.ScreenToCanvas(new Vector2(sp.X, sp.Y));
        Assert.InRange(key.anchoredPosition.X - at.X, 10f, 120f);
        Assert.InRange(MathF.Abs(key.anchoredPosition.Y - at.Y), 0f, 30f);
        Assert.Equal(1f, key.alpha);
        Assert.True(key.activeInHierarchy);
        // The label sits close to the rod, so it must let pointer presses through.
        Assert.False(key.blocksRaycasts);
        // The control scheme in use decides which one shows.
        var scheme = s.Runtime.Scene.FindObjectOfType<GameControlSchemeManager>()!;
        // Switched both ways, because each call has to show its own label and also hide the other.
        scheme.ShowGamepadIcons();
        Assert.True(pad.activeSelf);
        Assert.False(key.activeSelf);
        scheme.ShowKeyboardUI();
        Assert.True(key.activeSelf);
        Assert.False(pad.activeSelf);
    }

    [Fact]
    public void The_spring_follows_the_pull()
    {
        var s = SimFixture.Start("sim-straight");
        var p = PlungerOf(s);
        s.Host.Step();
        float rest = p.coil_Joints[0].localPosition.X;
        p.PullPlunger();
        // Longer than the half second a pull takes, so the coil has come to rest at its end
        // position.
        s.Wait(0.6f);
        Assert.Equal(p.jointMax, p.coil_Joints[^1].localPosition.X, 3);
        // In spite of the names, jointMax is the smaller number: pulling lowers the joint's X, and
        // rest lies between the two.
        Assert.True(rest > p.jointMax && rest < p.jointMin);
    }

    [Fact]
    public void Dragging_the_plunger_after_a_failed_run_asks_for_the_undo_instead_of_moving_it()
    {
        var s = SimFixture.Start("sim-edge");
        s.Launch();
        Assert.Equal(BoardState.ballComplete, s.Manager.boardState);
        var p = PlungerOf(s);
        // Outlasts the half second between a failed run and its undo prompt.
        s.Wait(0.6f);
        var pointer = new Pointer(s);
        pointer.MoveTo(pointer.OverRod(p));
        pointer.Down();
        pointer.Glide(pointer.OverRod(p, -0.5f), 4);
        // The drag does not pull it: the undo only sends it back to rest.
        Assert.InRange(p.z, p.startPos - 1e-3f, p.pushLimit);
        Assert.Contains(p.plunger_undo!.Name, Clips(s, p, 0));
        pointer.Up();
        Assert.True(s.Host.RunUntil(() => s.Manager.boardState == BoardState.play, 3), "the drag did not undo the run");
        // The run's record has been used up, so a further undo would find nothing left of it.
        Assert.Empty(s.Manager.undoActionQueue!.Actions);
    }

    [Fact]
    public void The_PullPlunger_key_pulls_while_held_and_launches_from_wherever_the_plunger_is_when_let_go()
    {
        var s = SimFixture.Start("sim-straight");
        var p = PlungerOf(s);
        var keys = s.Runtime.Input.Devices.keys;
        keys.Add(Key.Space);
        s.Host.Step();
        // By key the plunger is powered up in the first frame, long before it reaches the limit; a
        // partial pull by pointer never powers it up.
        Assert.True(p.poweredUp);
        s.Wait(0.2f);
        Assert.True(p.z > p.pullLimit && p.z < p.startPos, "the pull takes half a second");
        keys.Remove(Key.Space);
        s.Host.Step();
        Assert.True(s.Host.RunUntil(() => s.Manager.boardState == BoardState.win, 5), "the key release launched no ball");
    }

    /// <summary>
    /// However long the key is held (a tap, part of the half-second pull, past it), the plunger springs forward on the
    /// launch and stays there through the lost run: a pull still under way must not draw it back again. The undo then
    /// brings it to rest.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.2f)]
    [InlineData(0.45f)]
    [InlineData(0.7f)]
    public void After_a_lost_run_the_plunger_stands_sprung_forward_whatever_the_key_pull_and_the_undo_brings_it_to_rest(float held)
    {
        var s = SimFixture.Start("sim-edge");
        var p = PlungerOf(s);
        var keys = s.Runtime.Input.Devices.keys;
        keys.Add(Key.Space);
        s.Host.Step();
        s.Wait(held);
        keys.Remove(Key.Space);
        s.Host.Step();
        Assert.True(s.Host.RunUntil(() => s.Manager.boardState == BoardState.ballComplete, 10), "the run did not end lost");
        // Looks at 0, 0.25, 0.5 and 0.75 seconds, which spans more than a whole half-second pull,
        // so a pull that was still running would show up in one of the checks.
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(p.pushLimit, p.z, 3);
            s.Wait(0.25f);
        }
        s.Undo();
        s.Wait(0.6f);
        Assert.Equal(p.startPos, p.z, 3);
        Assert.False(p.isTweening);
    }

    [Fact]
    public void Releasing_the_key_after_a_failed_run_undoes_it()
    {
        var s = SimFixture.Start("sim-edge");
        s.Launch();
        var keys = s.Runtime.Input.Devices.keys;
        keys.Add(Key.Space);
        s.Host.Step();
        // Pressing the key changes nothing yet; the undo comes with the release.
        Assert.Equal(BoardState.ballComplete, s.Manager.boardState);
        keys.Remove(Key.Space);
        s.Host.Step();
        Assert.True(s.Host.RunUntil(() => s.Manager.boardState == BoardState.play, 3));
        // Destroyed balls may still be in the list, so the check is that no living one remains
        // rather than that the list is empty.
        Assert.DoesNotContain(s.Manager.currentBallList, b => !b.IsDestroyed);
    }

    [Fact]
    public void A_floorless_start_cell_drops_the_ball_at_once_and_the_run_fails_without_the_jingle()
    {
        var s = SimFixture.Start("sim-start-hole");
        var run = s.Launch();
        Assert.Equal("fail", run.result);
        // The ball counts as sunk, and a run whose first ball sank fails without the jingle.
        Assert.False(run.failJingle);
        var ball = s.FirstBall();
        Assert.True(ball.isSunk);
        // The path holds the start cell alone: the ball dropped there and entered no other cell.
        Assert.Equal(new[] { (0, 0) }, SimFixture.Path(ball));
        Assert.Contains("Sink_North", ball.animator!.Fired.Select(f => f.trigger));
        var burst = s.CellAt(0, 0)!.gameObject.children.Single(c => c.particles != null);
        Assert.Equal(new Vector3(0, 0.05f, -0.4f), burst.localPosition);
    }

    [Fact]
    public void A_start_bumper_closed_to_the_launch_throws_the_ball_back_and_the_run_fails_a_frame_later()
    {
        var s = SimFixture.Start("sim-start-bumper");
        var bumper = s.Object<BumperInteractable>(0, 0);
        var start = s.CellAt(0, 0)!;
        var pm = s.Manager;
        var p = PlungerOf(s);
        p.PullPlunger();
        // Lets the half-second pull finish, so this is a launch at full strength.
        s.Wait(0.6f);
        p.ReleasePlunger();
        Assert.True(s.Host.RunUntil(() => pm.currentBallList.Count > 0, 1));
        // Taken in the frame in which the ball is first seen in the list; the time of the bump is
        // measured from here.
        double launched = s.Time;
        var ball = pm.currentBallList[0];
        Assert.Equal(BoardState.ball, pm.boardState);
        // The run is already over by now, while the ball's throw and return are still to be played
        // out, hence the wait before its position is read.
        s.Host.Step(2);
        Assert.Equal(BoardState.ballComplete, pm.boardState);
        s.Wait(0.5f);
        // Up to board depth 0.45, then back to 0.1 of the start cell.
        Assert.Equal(start.gameObject.position.Z + 0.1f, ball.gameObject.position.Z, 3);
        var bump = bumper.animator!.Fired.Single(f => f.trigger == "Bump_Bottom");
        // The bump comes 0.1 seconds after the launch at the earliest, with about 0.033 seconds
        // allowed for the frame it falls in.
        Assert.InRange(bump.time - launched, 0.1, 0.1 + 2.0 / 61);
        Assert.Equal(new[] { (0, 0) }, SimFixture.Path(ball));
    }

    /// <summary>
    /// The goal in the start cell does not count as a win here. The run has to leave the ball state
    /// by itself, because the undo that follows must bring the board back to play.
    /// </summary>
    [Fact]
    public void A_start_cell_holding_the_goal_ends_the_run_as_a_failure_instead_of_leaving_the_ball_state_for_good()
    {
        var s = SimFixture.Start("sim-start-goal");
        var run = s.Launch();
        Assert.Equal("fail", run.result);
        Assert.Equal(BoardState.ballComplete, s.Manager.boardState);
        Assert.Equal(new[] { (0, 0) }, SimFixture.Path(s.FirstBall()));
        s.Undo();
        Assert.Equal(BoardState.play, s.Manager.boardState);
    }
}

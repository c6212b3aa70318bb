using Quillmore.Game;
using Quillmore.Game.Harness;
using Quillmore.Tests.Simulation;

namespace Quillmore.Tests.Collisions;

/// <summary>What collisions do besides stopping balls: the nudge of a resting ball, the bumps, jiggles and
/// weak hits of the objects between two balls, and the undo of all of it. The boards are those of
/// <see cref="CollisionRunTests"/>: ball 1 comes north up column 2 and hits the switch at the start.</summary>
public class CollisionEffectTests
{
    const string Switch = "dispenserSwitch 2,0";
    static readonly string[] Column5 = { "#...#", "#...#", "#...#", "#...#", "##S##" };
    static readonly string[] Row2Open = { "#...#", "#...#", "....#", "#...#", "##S##" };

    static Vector3 Centre(PlaySession s, int x, int y, Ball b)
    {
        var c = s.CellAt(x, y)!.gameObject.position;
        return new Vector3(c.X, b.gameObject.position.Y, c.Z);
    }

    static void Near(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, found {actual}");

    static PlaySession Run(string[] rows, params string[] objects)
    {
        var s = DispensedBoard.Start(rows, objects);
        Assert.Equal("fail", s.Launch(new Steps()));
        s.Wait(1f);
        return s;
    }

    [Theory]
    // Ball 2 rests against a closed bumper: the arriving ball pushes it a quarter cell on.
    [InlineData("bumper 3,3 east", "dispenser 1,3 east", 2, 3, 0.25f)]
    // Ball 2 rests in the top row, against the board's edge in ball 1's direction: it cannot be pushed.
    [InlineData("bumper 3,4 east", "dispenser 1,4 east", 3, 4, 0f)]
    public void A_ball_running_into_a_resting_ball_stops_at_its_edge_and_nudges_it_unless_it_lies_against_the_edge(
        string bumper, string dispenser, int stopRow, int restRow, float nudge)
    {
        var s = Run(Column5, Switch, bumper, dispenser);
        var moving = s.BallNo(1);
        var resting = s.BallNo(2);
        Assert.True(resting.JustCollided);
        Assert.Same(resting, moving.collidedBall);
        Assert.Equal((2, stopRow), SimFixture.At(moving.currentBlockLogic));
        Assert.Equal((2, restRow), SimFixture.At(resting.currentBlockLogic));
        // The side collision swings the ball out to its cell's edge, a little beyond and back.
        Near(Centre(s, 2, stopRow, moving) + new Vector3(0, 0, 0.5f), moving.gameObject.position);
        // The push runs along the arriving ball's direction from wherever the resting ball's own bounce
        // has it at that moment.
        Assert.Equal(Centre(s, 2, restRow, resting).Z + nudge, resting.gameObject.position.Z, 3);
    }

    [Theory]
    // The balls would swap places through the bumper or the flipper; the pop bumper would kick both east.
    [InlineData("bumper 2,2 south")]
    [InlineData("flipper 2,2 north")]
    [InlineData("pop 2,2 east")]
    public void Balls_heading_into_an_object_at_once_both_stop_and_bump_it_weakly_and_the_undo_restores_it(string obj)
    {
        var s = DispensedBoard.Start(Row2Open, new[] { Switch, obj, "dispenser 0,2 east" });
        var it = BlockBehaviour.TopOf(s.CellAt(2, 2))!;
        double t0 = s.Time;
        Assert.Equal("fail", s.Launch(new Steps()));
        s.Wait(0.5f);
        var fired = SimFixture.FiredSince(it.animator, t0);
        Assert.Same(s.BallNo(2), s.BallNo(1).collidedBall);
        Assert.Same(s.BallNo(1), s.BallNo(2).collidedBall);
        if (it is FlipperInteractable flipper)
        {
            // One weak bump from each ball's side; no swing and no hit.
            Assert.True(flipper.bumpWeak);
            Assert.Equal(2, fired.Count(f => f.StartsWith("Bump_Weak_")));
            Assert.Equal(Direction.north, flipper.direction);
            Assert.False(flipper.isHit);
        }
        else if (it is PopInteractable pop)
        {
            // A weak bump from each ball, no kick: the pop bumper keeps its facing.
            Assert.Equal(new[] { "Weak", "Weak" }, fired);
            Assert.Equal(Direction.east, pop.direction);
            Assert.False(pop.isHit);
        }
        else
        {
            Assert.Equal(new[] { "Bump_Weak", "Bump_Weak" }, fired);
        }
        if (it is not PopInteractable) Assert.Contains(s.CellAt(2, 2), s.Manager.currentUndo!.blocksList);

        // The undo takes both balls off and gives the object its state before the run.
        var balls = s.Manager.currentBallList.ToList();
        s.Undo();
        s.Wait(1f);
        Assert.Equal(BoardState.play, s.Manager.boardState);
        Assert.All(balls, b => Assert.True(b.IsDestroyed));
        if (it is FlipperInteractable f2) Assert.False(f2.bumpWeak);
    }

    [Fact]
    public void A_flipper_met_from_both_sides_jiggles_and_throws_neither_ball()
    {
        var s = DispensedBoard.Start(Column5, new[] { Switch, "flipper 2,2 north", "dispenser 2,4 south" });
        var flipper = s.Object<FlipperInteractable>(2, 2);
        double t0 = s.Time;
        Assert.Equal("fail", s.Launch(new Steps()));
        s.Wait(0.5f);
        var fired = SimFixture.FiredSince(flipper.animator, t0);
        // Neither ball is thrown: no strong bump as they come in. Both hits on the way out find the
        // flipper marked and jiggle it; the first hit's light clears the mark, so the second hit's
        // light swings the flipper a quarter turn as any hit does once the balls have left.
        Assert.Equal(2, fired.Count(f => f == "Jiggle"));
        Assert.DoesNotContain(fired, f => f is "Bump_Left" or "Bump_Right");
        Assert.Equal(Direction.west, flipper.direction);
        Assert.False(flipper.doubleSidedHit);
        Assert.Equal(Direction.west, s.BallNo(1).direction);
        Assert.Equal(Direction.east, s.BallNo(2).direction);
    }

    [Fact]
    public void A_ball_turned_by_a_bumper_into_an_oncoming_ball_is_hit_there_and_the_undo_forgets_the_anticipated_hit()
    {
        string[] rows = { "#...#", "....#", "#...#", "#...#", "##S##" };
        var s = DispensedBoard.Start(rows, new[] { Switch, "bumper 2,3 south", "dispenser 0,3 east" });
        var bumper = s.Object<BumperInteractable>(2, 3);
        double t0 = s.Time;
        Assert.Equal("fail", s.Launch(new Steps()));
        s.Wait(1f);
        var one = s.BallNo(1);
        var two = s.BallNo(2);
        // Ball 2 was turned south inside the bumper before the hit; it stays in the bumper's cell.
        Assert.Equal(Direction.south, two.direction);
        Assert.Same(two, one.collidedBall);
        Assert.False(two.isSecondaryBounce);
        Assert.True(bumper.anticipatedHit);
        Assert.Equal(new[] { "Bump_Weak" }, SimFixture.FiredSince(bumper.animator, t0));
        // Ball 2's head-on motion in a bumper cell returns to the centre; ball 1's secondary motion ends
        // a fifth of a cell beyond its centre.
        Near(Centre(s, 2, 3, two), two.gameObject.position);
        Near(Centre(s, 2, 2, one) + new Vector3(0, 0, 0.2f), one.gameObject.position);

        s.Undo();
        Assert.False(bumper.anticipatedHit);
        // Played again, the run repeats exactly.
        var steps = new Steps();
        Assert.Equal("fail", s.Launch(steps));
        Assert.Equal(new[] { "2,0 2,1 2,2 | secondary", "0,3 1,3 2,3 | headOn" }, DispensedBoard.Outcome(s, steps));
        Assert.True(bumper.anticipatedHit);
    }

    [Fact]
    public void A_ball_stopped_head_on_on_a_goal_toggle_still_lights_it()
    {
        // Ball 1 has just entered the toggle's cell when ball 2, coming the other way, sees it across the
        // boundary: both stop, and the toggle ball 1 stands on counts as hit though ball 1 never leaves it.
        string[] rows = { "##.##", "#...#", "#...#", "#...#", "#...#", "##S##" };
        var s = DispensedBoard.Start(rows, new[] { Switch, "goalToggle 2,2", "dispenser 2,5 south" });
        var toggle = s.Object<GoalToggleInteractable>(2, 2);
        var steps = new Steps();
        Assert.Equal("fail", s.Launch(steps));
        Assert.Equal(new[] { "2,0 2,1 2,2 | headOn", "2,5 2,4 2,3 | headOn" }, DispensedBoard.Outcome(s, steps));
        Assert.True(toggle.isHit);
        Assert.Equal(0, s.Manager.goalCount);
        Assert.Contains(s.CellAt(2, 2), s.Manager.currentUndo!.blocksList);

        s.Undo();
        Assert.False(toggle.isHit);
        Assert.Equal(1, s.Manager.goalCount);
    }
}

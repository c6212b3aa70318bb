/*
 * Pins the pure routing rules as tables of facing and ball direction, then checks that the
 * flipper's animation and contact points agree with them. Most cases call static functions or a
 * bare BlockBehaviour and need no level; the BumpBumper tests start a session because they read
 * the animator of a real flipper. Reflect ties the parts together: the contact test feeds its
 * result into FlipperContact.Leaving, so a change to the flipper table shows up there too.
 */
using Quillmore.Game;
using static Quillmore.Core.Direction;

namespace Quillmore.Tests.Simulation;

/// <summary>The direction tables of bumpers and flippers, the bounce delay, and the flipper's bump and contact tables.</summary>
public class RoutingTableTests
{
    /// <summary>
    /// In these rows a bumper is open on the side it faces and on the next side clockwise, and a
    /// ball entering by one leaves by the other. Facing north, the open sides are north and east: a
    /// ball moving south comes in from the north and leaves east, one moving west comes in from the
    /// east and leaves north.
    /// </summary>
    public static TheoryData<Direction, Direction, bool, Direction> BumperCases() => new()
    {
        // bumper facing, ball moving, open, ball moving afterwards (a closed side gives the bumper's own facing)
        { north, south, true, east }, { north, west, true, north }, { north, north, false, north }, { north, east, false, north },
        { east, north, true, east }, { east, west, true, south }, { east, east, false, east }, { east, south, false, east },
        { south, north, true, west }, { south, east, true, south }, { south, south, false, south }, { south, west, false, south },
        { west, east, true, north }, { west, south, true, west }, { west, west, false, west }, { west, north, false, west },
        { none, north, false, none },
    };

    [Theory]
    [MemberData(nameof(BumperCases))]
    public void A_bumper_is_open_on_two_sides_and_turns_the_ball_like_a_mirror(Direction bumper, Direction ball, bool open, Direction after)
    {
        Assert.Equal(open, DiagonalBlockBehaviour.IsOpen(bumper, ball));
        Assert.Equal(after, DiagonalBlockBehaviour.Reflect(bumper, ball));
    }

    /// <summary>
    /// Opposite facings share one axis and so give the same turns: north and south both send a
    /// northbound ball west, east and west both send it east. A ball without direction takes the
    /// flipper's facing, and a flipper without facing gives none.
    /// </summary>
    public static TheoryData<Direction, Direction, Direction> FlipperCases() => new()
    {
        // flipper facing, ball moving, ball moving afterwards
        { north, north, west }, { north, west, north }, { north, east, south }, { north, south, east },
        { south, north, west }, { south, west, north }, { south, east, south }, { south, south, east },
        { east, north, east }, { east, east, north }, { east, south, west }, { east, west, south },
        { west, north, east }, { west, east, north }, { west, south, west }, { west, west, south },
        { east, none, east }, { none, north, none },
    };

    [Theory]
    [MemberData(nameof(FlipperCases))]
    public void A_flipper_turns_a_ball_from_every_side_by_its_axis(Direction flipper, Direction ball, Direction after)
        => Assert.Equal(after, FlipperBlockBehaviour.Reflect(flipper, ball));

    /// <summary>
    /// The expected values fit a base of 0.1 and an offset of 0.05. Speeds around 0.05 get the
    /// offset alone, slower ones and those up to 0.065 the base, and faster ones the base plus one
    /// offset per 0.01 above 0.06: 0.08 gives 0.1 + 2 * 0.05 = 0.2.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0.05f)]
    [InlineData(0.045f, 0.05f)]
    [InlineData(0.055f, 0.05f)]
    [InlineData(0.001f, 0.1f)]
    [InlineData(0.04f, 0.1f)]
    [InlineData(0.06f, 0.1f)]
    [InlineData(0.065f, 0.1f)]
    [InlineData(0.07f, 0.15f)]
    [InlineData(0.08f, 0.2f)]
    [InlineData(0.1f, 0.3f)]
    public void The_bounce_sound_waits_by_the_ball_speed(float speed, float delay)
    {
        var b = new BlockBehaviour();
        Assert.Equal(delay, b.CalculateDelay(speed), 4);
    }

    [Fact]
    public void The_bounce_delay_follows_the_behaviours_own_tuning()
    {
        var b = new BlockBehaviour { wallBumpDelay = 0.3f, wallBumpOffset = 0.02f };
        Assert.Equal(0.02f, b.CalculateDelay(0.05f), 4);
        Assert.Equal(0.3f, b.CalculateDelay(0.06f), 4);
        Assert.Equal(0.3f + 0.02f * 2, b.CalculateDelay(0.08f), 4);
    }

    /// <summary>
    /// The trigger is Left when the ball moves the way the flipper faces or a quarter clockwise
    /// from it, and Right for the other two directions. BumpBumper's weak triggers, tested below,
    /// name the opposite side for the same pair, so the two tables cannot be merged.
    /// </summary>
    [Theory]
    [InlineData(north, north, "Bump_Weak_Left")]
    [InlineData(north, east, "Bump_Weak_Left")]
    [InlineData(north, south, "Bump_Weak_Right")]
    [InlineData(north, west, "Bump_Weak_Right")]
    [InlineData(east, east, "Bump_Weak_Left")]
    [InlineData(east, south, "Bump_Weak_Left")]
    [InlineData(east, north, "Bump_Weak_Right")]
    [InlineData(east, west, "Bump_Weak_Right")]
    [InlineData(south, south, "Bump_Weak_Left")]
    [InlineData(south, west, "Bump_Weak_Left")]
    [InlineData(south, north, "Bump_Weak_Right")]
    [InlineData(south, east, "Bump_Weak_Right")]
    [InlineData(west, north, "Bump_Weak_Left")]
    [InlineData(west, west, "Bump_Weak_Left")]
    [InlineData(west, east, "Bump_Weak_Right")]
    [InlineData(west, south, "Bump_Weak_Right")]
    [InlineData(north, none, null)]
    public void A_bounce_inside_a_flipper_cell_bumps_the_side_the_ball_comes_from(Direction flipper, Direction ball, string? trigger)
        => Assert.Equal(trigger, BallWallbounceAnimAction.WeakFlipperTrigger(flipper, ball));

    /// <summary>
    /// The clockwise column matches the turn the ball makes in the flipper table: facing north, a
    /// northbound ball goes west, a left turn, so false; an eastbound one goes south, a right turn,
    /// so true.
    /// </summary>
    [Theory]
    // flipper facing, ball moving, strong trigger, weak trigger, collision trigger, swing clockwise
    [InlineData(north, north, "Bump_Right", "Bump_Weak_Right", "Collision_Left", false)]
    [InlineData(north, east, "Bump_Right", "Bump_Weak_Right", "Collision_Left", true)]
    [InlineData(north, south, "Bump_Left", "Bump_Weak_Left", "Collision_Right", false)]
    [InlineData(north, west, "Bump_Left", "Bump_Weak_Left", "Collision_Right", true)]
    [InlineData(east, north, "Bump_Left", "Bump_Weak_Left", "Collision_Right", true)]
    [InlineData(east, east, "Bump_Right", "Bump_Weak_Right", "Collision_Left", false)]
    [InlineData(west, north, "Bump_Right", "Bump_Weak_Right", "Collision_Left", true)]
    [InlineData(south, west, "Bump_Right", "Bump_Weak_Right", "Collision_Left", true)]
    public void A_flipper_bump_picks_its_side_and_the_sense_of_the_next_swing(Direction facing, Direction ball, string strong, string weak, string collision, bool clockwise)
    {
        var s = SimFixture.Start("sim-flipper");
        var f = s.Object<FlipperInteractable>(1, 1);
        f.direction = facing;
        f.BumpBumper(ball, false);
        f.BumpBumper(ball, true);
        // An anticipated hit swaps the bump for the collision trigger, which names the opposite
        // side.
        f.anticipatedHit = true;
        f.BumpBumper(ball, false);
        Assert.Equal(new[] { strong, weak, collision }, f.animator!.Fired.Select(t => t.trigger).TakeLast(3));
        Assert.Equal(clockwise, f.isClockWise);
    }

    [Fact]
    public void A_flipper_bump_with_no_facing_or_no_ball_direction_does_nothing()
    {
        var s = SimFixture.Start("sim-flipper");
        var f = s.Object<FlipperInteractable>(1, 1);
        int before = f.animator!.Fired.Count;
        // The missing ball direction has to be tried first, while the flipper still has a real
        // facing; the next line takes that away.
        f.BumpBumper(none, false);
        f.direction = none;
        f.BumpBumper(north, false);
        Assert.Equal(before, f.animator.Fired.Count);
    }

    /// <summary>
    /// The spot lies in the quarter of the cell between the side the ball comes from and the side
    /// it leaves by. A northbound ball on a north flipper comes from the south and leaves west,
    /// hence (-0.25, -0.25). If the two functions disagreed, the ball would jump inside the cell.
    /// </summary>
    [Theory]
    // ball moving, flipper facing, entering (east, north), leaving in the turned direction (east, north)
    [InlineData(north, north, -0.25f, -0.25f)]
    [InlineData(east, south, -0.25f, -0.25f)]
    [InlineData(south, north, 0.25f, 0.25f)]
    [InlineData(west, south, 0.25f, 0.25f)]
    [InlineData(north, east, 0.25f, -0.25f)]
    [InlineData(east, west, -0.25f, 0.25f)]
    [InlineData(south, east, -0.25f, 0.25f)]
    [InlineData(west, west, 0.25f, -0.25f)]
    public void A_ball_leaves_a_flipper_from_the_spot_where_it_met_it(Direction ball, Direction flipper, float east, float north)
    {
        var entering = FlipperContact.Entering(ball, flipper);
        Assert.Equal(new Vector3(east, 0, north), entering);
        var turned = FlipperBlockBehaviour.Reflect(flipper, ball);
        Assert.Equal(entering, FlipperContact.Leaving(turned, flipper));
    }
}

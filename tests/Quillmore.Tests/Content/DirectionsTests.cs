
/*
 * Pins the arithmetic of Directions and the numeric values of the enumerations. One theory walks
 * the four compass directions through turns, angles and grid steps, and the facts cover
 * Direction.none and the fixed numbers.
 */
namespace Quillmore.Tests.Content;

/// <summary>
/// Holds no state, so the tests can run in any order.
/// </summary>
public class DirectionsTests
{
    [Theory]
    [InlineData(Direction.north, Direction.east, Direction.south, 0f, 0, 1)]
    [InlineData(Direction.east, Direction.south, Direction.west, 90f, 1, 0)]
    [InlineData(Direction.south, Direction.west, Direction.north, 180f, 0, -1)]
    [InlineData(Direction.west, Direction.north, Direction.east, 270f, -1, 0)]
    public void Turns_angles_and_steps(Direction d, Direction clockwise, Direction opposite, float angle, int dx, int dy)
    {
        Assert.Equal(clockwise, Directions.Clockwise(d));
        Assert.Equal(d, Directions.CounterClockwise(clockwise));
        Assert.Equal(opposite, Directions.Opposite(d));
        Assert.Equal(angle, Directions.Angle(d));
        Assert.Equal((dx, dy), Directions.Step(d));
        // Angles must survive whole turns and small errors. For east the last check passes 90 -
        // 720 + 20 = -610, which is 110 after two full turns and goes to the nearest quarter, 90.
        Assert.Equal(d, Directions.FromAngle(angle));
        Assert.Equal(d, Directions.FromAngle(angle + 360f));
        Assert.Equal(d, Directions.FromAngle(angle - 720f + 20f));
    }

    [Fact]
    public void None_has_no_turn_step_or_rotation()
    {
        Assert.Equal(Direction.none, Directions.Clockwise(Direction.none));
        Assert.Equal(Direction.none, Directions.Opposite(Direction.none));
        Assert.Equal((0, 0), Directions.Step(Direction.none));
        // With no direction the second argument comes back as the rotation; a real direction
        // ignores it.
        Assert.Equal(123f, Directions.RotationFor(Direction.none, 123f));
        Assert.Equal(90f, Directions.RotationFor(Direction.east, 123f));
    }

    /// <summary>
    /// Adding or reordering a member ahead of these would shift their values and fail here.
    /// </summary>
    [Fact]
    public void Enumeration_numbers_are_fixed()
    {
        Assert.Equal(4, (int)Direction.none);
        Assert.Equal(10, (int)InteractableType.zipper);
        Assert.Equal(20, (int)InteractableType.RevealHint);
        Assert.Equal(22, (int)InteractableType.dispenserSwitch);
        Assert.Equal(7, (int)BoardState.ball);
        Assert.Equal(3, (int)CollideType.anticipated);
        Assert.Equal(10, (int)HintInteractableType.dispenserSwitch);
        Assert.Equal(4, (int)TutorialType.tapToMove);
        Assert.Equal(1, (int)MapType.Horizontal);
        Assert.Equal(0, (int)BlockState.empty);
    }
}

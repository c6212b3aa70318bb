namespace Quillmore.Core;

/// <summary>Direction arithmetic on the grid.</summary>
public static class Directions
{
    /// <summary>The four real facings, in clockwise order from north.</summary>
    public static readonly Direction[] All = { Direction.north, Direction.east, Direction.south, Direction.west };

    /// <summary>A clockwise quarter turn: (d + 1) mod 4. <c>none</c> stays <c>none</c>.</summary>
    public static Direction Clockwise(Direction d) => d == Direction.none ? d : (Direction)(((int)d + 1) % 4);

    /// <summary>A counter-clockwise quarter turn: (d + 3) mod 4. <c>none</c> stays <c>none</c>.</summary>
    public static Direction CounterClockwise(Direction d) => d == Direction.none ? d : (Direction)(((int)d + 3) % 4);

    /// <summary>The opposite facing: (d + 2) mod 4. <c>none</c> stays <c>none</c>.</summary>
    public static Direction Opposite(Direction d) => d == Direction.none ? d : (Direction)(((int)d + 2) % 4);

    /// <summary>
    /// Rotation about the vertical axis in degrees: 0 north, 90 east, 180 south, 270 west.
    /// <c>none</c> has no facing and gives 0; use <see cref="RotationFor"/> where a rotation must stay as it is.
    /// </summary>
    public static float Angle(Direction d) => d switch
    {
        Direction.east => 90f,
        Direction.south => 180f,
        Direction.west => 270f,
        _ => 0f,
    };

    /// <summary>The rotation for facing <paramref name="d"/>; <c>none</c> keeps <paramref name="current"/>.</summary>
    public static float RotationFor(Direction d, float current) => d == Direction.none ? current : Angle(d);

    /// <summary>The grid step of a facing; <c>none</c> does not move.</summary>
    public static (int dx, int dy) Step(Direction d) => d switch
    {
        Direction.north => (0, 1),
        Direction.east => (1, 0),
        Direction.south => (0, -1),
        Direction.west => (-1, 0),
        _ => (0, 0),
    };

    /// <summary>The facing nearest to a rotation in degrees (any multiple of 360 added).</summary>
    public static Direction FromAngle(float degrees)
    {
        if (float.IsNaN(degrees) || float.IsInfinity(degrees)) return Direction.none;
        int quarter = (int)MathF.Round(degrees / 90f);
        return (Direction)(((quarter % 4) + 4) % 4);
    }

    /// <summary>Number of clockwise quarter turns from <paramref name="from"/> to <paramref name="to"/> (0..3).</summary>
    public static int TurnsBetween(Direction from, Direction to)
    {
        if (from == Direction.none || to == Direction.none) return 0;
        return (((int)to - (int)from) % 4 + 4) % 4;
    }
}

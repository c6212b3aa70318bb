using Quillmore.Game;
using Quillmore.Tests.Board;

namespace Quillmore.Tests.AuditBoard;

/// <summary>
/// The connection line a cell can carry: its shape by id and its direction. The line must lie on the
/// floor, seen from the camera above, and run in its direction.
/// </summary>
public class ConnectionLineAuditTests
{
    static Texture Picture(string name) => new(name, 2, 2);

    [Theory]
    [InlineData(0, Direction.north, null)]
    [InlineData(1, Direction.east, "corner")]
    [InlineData(2, Direction.south, "half")]
    [InlineData(2, Direction.west, "half")]
    [InlineData(5, Direction.east, null)]
    public void A_connection_takes_its_shape_lies_on_the_floor_and_runs_its_way(int id, Direction direction, string? picture)
    {
        var g = BoardFixture.StartLevel(BoardFixture.Grid(3, 5));
        g.UntilPlay();
        var b = g.builder;
        b.halfConnection = Picture("half");
        b.cornerConnection = Picture("corner");
        var cell = b.blockList[0]!;
        var line = cell.switchConnection!;
        var before = line.material.mainTexture;
        cell.SetUpBlock(g.worlds[0], new ABlock
        {
            gridLoc = cell.gridLoc, blockState = BlockState.filled,
            switchConnectionOn = true, ConnectionID = id, switchConnectionDirection = direction,
        }, b.m_cabinet);

        Assert.True(line.gameObject.activeSelf);
        if (picture == null) Assert.Same(before, line.material.mainTexture);
        else Assert.Equal(picture, line.material.mainTexture!.Name);
        Assert.Equal(Directions.Angle(direction), line.gameObject.localEulerAngles.Y, 3);
        // Flat on the floor: its face looks up at the camera and its length runs along the board.
        var up = line.gameObject.up;
        Assert.Equal(1f, up.Y, 3);
        float a = Directions.Angle(direction) * MathF.PI / 180f;
        var along = line.gameObject.forward;
        Assert.Equal(MathF.Sin(a), along.X, 3);
        Assert.Equal(0f, along.Y, 3);
        Assert.Equal(MathF.Cos(a), along.Z, 3);
    }

    [Fact]
    public void A_connection_without_a_direction_keeps_the_templates_turn()
    {
        var g = BoardFixture.StartLevel(BoardFixture.Grid(3, 5));
        var cell = g.builder.blockList[0]!;
        var line = cell.switchConnection!;
        line.gameObject.localEulerAngles = new Vector3(0, 45, 0);
        cell.SetUpBlock(g.worlds[0], new ABlock
        {
            gridLoc = cell.gridLoc, blockState = BlockState.filled,
            switchConnectionOn = true, switchConnectionDirection = Direction.none,
        }, g.builder.m_cabinet);
        Assert.True(line.gameObject.activeSelf);
        Assert.Equal(new Vector3(0, 45, 0).Y, line.gameObject.localEulerAngles.Y, 3);
        Assert.Equal(1f, line.gameObject.up.Y, 3);
    }
}

/// <summary>The shipped connection pictures: a line across the cell, a half line and a corner, with the picture's top towards north.</summary>
public class ConnectionPictureTests
{
    static bool Opaque(Texture t, int x, int y) => t.GetPixel(x, y).a > 0.5f;

    [Fact]
    public void The_builder_carries_three_distinct_pictures_that_reach_the_edges_their_shape_names()
    {
        var g = BoardFixture.StartLevel(BoardFixture.Grid(3, 5));
        var b = g.builder;
        var straight = b.lineConnection!;
        var half = b.halfConnection!;
        var corner = b.cornerConnection!;
        int mid = straight.Width / 2, last = straight.Width - 1;
        // (x, y) with y = 0 at the top (north): north, south, east and west edge midpoints.
        Assert.Equal((true, true, false, false), (Opaque(straight, mid, 0), Opaque(straight, mid, last), Opaque(straight, last, mid), Opaque(straight, 0, mid)));
        Assert.Equal((true, false, false, false), (Opaque(half, mid, 0), Opaque(half, mid, last), Opaque(half, last, mid), Opaque(half, 0, mid)));
        Assert.Equal((true, false, true, false), (Opaque(corner, mid, 0), Opaque(corner, mid, last), Opaque(corner, last, mid), Opaque(corner, 0, mid)));
        // Cells without a corner or half id keep the straight line their template carries.
        Assert.Same(straight, b.blockList[0]!.switchConnection!.sharedMaterial.mainTexture);
    }
}

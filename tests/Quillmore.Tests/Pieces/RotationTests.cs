using Quillmore.Game;
using static Quillmore.Tests.Pieces.PieceFixture;

namespace Quillmore.Tests.Pieces;

/// <summary>Quarter turns of a piece: direction, size, the order of its objects and each object's facing.</summary>
public class RotationTests
{
    static readonly string[] Board = { "...", "...", "...", "...", "...", ".S." };

    /// <summary>
    /// Plays a comma-separated list of turns in order. Only "cw" is clockwise; any other entry
    /// turns the piece the other way.
    /// </summary>
    static void Turn(Piece p, string turns)
    {
        foreach (var t in turns.Split(',', StringSplitOptions.RemoveEmptyEntries)) p.SetRotation(t == "cw");
    }

    /// <summary>
    /// The last column gives, for each new place, the index the object had before. In a 2 x 2 piece
    /// 0 and 1 are the left column from the bottom up, 2 and 3 the right one. A clockwise turn
    /// brings the lower right object to the lower left, so 2 comes first, then 0 above it, then 3
    /// and 1 in the right column: "2,0,3,1".
    /// </summary>
    [Theory]
    [InlineData(1, 3, "cw", Direction.east, 3, 1, "0,1,2")]
    [InlineData(1, 3, "ccw", Direction.west, 3, 1, "2,1,0")]
    [InlineData(1, 3, "cw,cw,cw,cw", Direction.north, 1, 3, "0,1,2")]
    [InlineData(2, 2, "cw", Direction.east, 2, 2, "2,0,3,1")]
    [InlineData(2, 2, "ccw", Direction.west, 2, 2, "1,3,0,2")]
    [InlineData(2, 3, "cw,ccw", Direction.north, 2, 3, "0,1,2,3,4,5")]
    [InlineData(2, 3, "ccw,cw", Direction.north, 2, 3, "0,1,2,3,4,5")]
    [InlineData(2, 3, "cw,cw", Direction.south, 2, 3, "5,4,3,2,1,0")]
    [InlineData(2, 3, "cw,cw,cw,cw", Direction.north, 2, 3, "0,1,2,3,4,5")]
    [InlineData(3, 1, "ccw,ccw,ccw", Direction.east, 1, 3, "2,1,0")]
    [InlineData(3, 1, "ccw", Direction.west, 1, 3, "0,1,2")]
    public void A_turn_re_orders_the_objects_column_by_column_and_each_stands_where_its_slot_is(
        int w, int h, string turns, Direction dir, int cw, int ch, string order)
    {
        var slots = Enumerable.Range(0, w * h).Select(_ => Slot(InteractableType.bumper)).ToArray();
        var f = Start(Level(Board, Piece(w, h, slots)));
        var p = f.pieces[0];
        // A copy taken before the turns, because the piece's own list is re-ordered by them.
        var original = p.currentInteractablesList.ToList();
        Turn(p, turns);

        Assert.Equal(dir, p.direction);
        Assert.Equal(new Vector2(cw, ch), p.currentGridSize);
        var expected = order.Split(',').Select(int.Parse).Select(i => original[i]).ToList();
        Assert.Equal(expected, p.currentInteractablesList);
        // The list of game objects runs parallel to the list of interactables, so both must be
        // re-ordered alike.
        Assert.Equal(expected.Select(i => i.gameObject), p.currentInteractableObjectsList);
        Assert.Equal(Directions.Angle(dir), p.gameObject.localEulerAngles.Y, 3);

        // The object listed at (column c, row r) stands at that place of the turned piece.
        var centre = p.gameObject.position;
        // The piece is in the tray, where it is drawn at another scale, so the distances between
        // its objects shrink or grow with it.
        float scale = p.gameObject.lossyScale.X;
        for (int k = 0; k < p.currentInteractablesList.Count; k++)
        {
            // Uses the size after the turns. For a piece now 3 wide and 1 tall, k = 2 gives column
            // 2, row 0, which is one scaled cell east of the middle and level with it.
            int c = k / ch, r = k % ch;
            var at = p.currentInteractableObjectsList[k].position - centre;
            Assert.Equal((c - (cw - 1) * 0.5f) * scale, at.X, 3);
            Assert.Equal((r - (ch - 1) * 0.5f) * scale, at.Z, 3);
        }
    }

    [Theory]
    [InlineData(InteractableType.bumper, Direction.east, "cw", Direction.south)]
    [InlineData(InteractableType.bumper, Direction.east, "ccw", Direction.north)]
    [InlineData(InteractableType.bumper, Direction.north, "cw,cw,cw", Direction.west)]
    [InlineData(InteractableType.pop, Direction.north, "cw", Direction.east)]
    [InlineData(InteractableType.pop, Direction.north, "ccw", Direction.west)]
    [InlineData(InteractableType.zipper, Direction.south, "ccw", Direction.east)]
    [InlineData(InteractableType.flipper, Direction.north, "cw", Direction.east)]
    [InlineData(InteractableType.flipper, Direction.north, "ccw", Direction.east)]
    [InlineData(InteractableType.flipper, Direction.west, "ccw,ccw", Direction.east)]
    [InlineData(InteractableType.goalToggle, Direction.north, "ccw", Direction.north)]
    public void Each_kind_of_object_keeps_its_own_rule_for_facing(InteractableType type, Direction start, string turns, Direction after)
    {
        var f = Start(Level(Board, Piece(1, 1, Slot(type, start))));
        var p = f.pieces[0];
        var it = p.currentInteractablesList[0];
        Turn(p, turns);
        // Long enough for the shake of a refused turn too (a lone goal toggle looks the same turned, so its turn is refused).
        f.host.Run(0.5f);
        Assert.Equal(after, it.direction);
        var o = it.gameObject;
        float worldYaw = MathUtil.Wrap360(o.eulerAngles.Y);
        switch (type)
        {
            case InteractableType.bumper:
                var b = (BumperInteractable)it;
                Assert.Single(new[] { b.shadowLL, b.shadowUL, b.shadowUR, b.shadowLR }, s => s!.activeSelf);
                // The body turns with the piece, so the bumper faces its direction in the world.
                Assert.Equal(Directions.Angle(after), MathUtil.Wrap360((b.mr_Bumper?.gameObject ?? o).eulerAngles.Y), 2);
                // The shadow that shows lies under the wedge in the world, not in the cell's empty half.
                var shown = new[] { b.shadowLL, b.shadowUL, b.shadowUR, b.shadowLR }.Single(s => s!.activeSelf)!;
                Assert.Equal(Directions.Angle(after), MathUtil.Wrap360(shown.eulerAngles.Y), 2);
                break;
            case InteractableType.pop:
            case InteractableType.zipper:
                Assert.Equal(Directions.Angle(after), worldYaw, 2);
                break;
            case InteractableType.flipper:
                // The flipper's frame stays level with the board and its blade swings to the new facing.
                Assert.Equal(0f, worldYaw, 2);
                var fl = (FlipperInteractable)it;
                Assert.Equal(Directions.Angle(after), MathUtil.Wrap360(fl.rotationOffset!.eulerAngles.Y), 1);
                break;
            case InteractableType.goalToggle:
                Assert.Equal(0f, worldYaw, 2);
                break;
        }
    }

    [Fact]
    public void A_goal_toggle_in_a_piece_shows_the_same_world_orientation_in_every_direction()
    {
        var f = Start(Level(Board, Piece(2, 1, Slot(InteractableType.goalToggle), Slot(InteractableType.bumper))));
        var p = f.pieces[0];
        var toggle = p.currentInteractablesList[0].gameObject;
        for (int i = 0; i < 4; i++)
        {
            p.SetRotation(i % 2 == 0);
            // The toggle is a child of the piece, so it keeps a world angle of 0 only if it is
            // turned back by as much as the piece turns.
            Assert.Equal(0f, MathUtil.Wrap360(toggle.eulerAngles.Y), 2);
        }
    }

    [Fact]
    public void The_selection_frame_sits_around_the_turned_piece()
    {
        var f = Start(Level(Board, Piece(2, 3, Enumerable.Repeat(InteractableType.bumper, 6).ToArray())));
        var p = f.pieces[0];
        var corners = p.corners!;
        // Compares by distance, since positions worked out through rotations can differ in the
        // last digits.
        static void Near(Vector3 e, Vector3 a) => Assert.True(Vector3.Distance(e, a) < 1e-4f, $"expected {e}, was {a}");
        Near(new Vector3(5, 20, 7), corners.localPosition);
        // Measured in the piece's own turned frame: always around its middle, shifted a little to the south of the world.
        p.SetRotation(true);
        // With the piece facing east, its local x axis points south in the world, so the southward
        // shift now shows in x, from 5 to 8. Facing west, the same axis points north and x drops
        // to 2.
        Near(new Vector3(8, 20, 10), corners.localPosition);
        p.SetRotation(true);
        Near(new Vector3(5, 20, 14), corners.localPosition);
        p.SetRotation(true);
        Near(new Vector3(2, 20, 10), corners.localPosition);
    }

    /// <summary>A piece of two places whose only object is a pop bumper in its far end: the player sees one pop bumper.</summary>
    static APiece PopInFarEnd() => Piece(1, 2, Slot(InteractableType.empty), Slot(InteractableType.pop, Direction.south));

    // A tap on a placed piece whose turn about its corner would carry its only object off its cell turns it
    // about that object instead: by the right wall (where the turned piece no longer fits at its corner and
    // used to land one row down) and in the open (where it used to jump diagonally, then left), tap after tap.
    [Theory]
    [InlineData(3, 2, 1, Direction.east, 2, 3)]
    [InlineData(1, 2, 1, Direction.east, 0, 3)]
    [InlineData(1, 2, 2, Direction.south, 1, 3)]
    [InlineData(1, 2, 3, Direction.west, 1, 3)]
    public void A_tapped_piece_whose_only_object_is_in_one_end_turns_that_object_on_its_cell(
        int x, int y, int taps, Direction dir, int ax, int ay)
    {
        var f = Start(Level(new[] { "....", "....", "....", "....", "....", "...S" }, PopInFarEnd()));
        var p = f.pieces[0];
        f.Drag(p, x, y);
        Assert.Equal(new Vector2(x, y), Anchor(p));
        var still = p.currentInteractablesList[1];
        var cell = still.currentBlock!.gridLoc;
        for (int t = 0; t < taps; t++)
        {
            f.Tap(f.Screen(still.gameObject.position));
            f.host.Run(0.6f);
        }
        Assert.Equal((dir, (Vector2?)new Vector2(ax, ay)), (p.direction, Anchor(p)));
        Assert.Equal(cell, still.currentBlock?.gridLoc);
        Assert.Contains(still, f.Cell((int)cell.X, (int)cell.Y).interactablesList);
    }
}

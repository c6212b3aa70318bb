using Quillmore.Tests.Audit;
using static Quillmore.Tests.AuditPieces.PiecePlay;

namespace Quillmore.Tests.AuditPieces;

/// <summary>Where a dropped piece lands: free cells, fixed objects, the ring around the board, the edge, holes.</summary>
public class PlacementAuditTests
{
    [Fact]
    public void A_bumper_piece_on_a_free_cell_turns_the_ball_and_undo_takes_it_back()
    {
        // The east bumper on (0,1) turns the ball moving north to the east, into the open west-facing goal.
        var won = Play("bumper-free-cell", Moves(Place(0, 0, 1), Launch));
        Assert.Equal(new[] { "place 0: board 0,1 north depth 1", "launch: win" }, won.Steps());
        var run = won.Run0();
        Assert.Equal("win", (string?)run["result"]);
        Assert.Equal("[[0,0],[0,1],[1,1],[2,1]]", won.PathOf());
        Assert.True((bool)won.Ball0()["inGoal"]!);
        Assert.Equal(new[] { "0,1 bumper east piece", "2,1 goal west" }, AuditPlay.Objects(run["objects"]!).Select(s => s.Replace(" locked", "")));
        Assert.Equal(2, won.Depth());

        // Undo of the first placement sends the piece to the tray and frees the cell.
        var undone = Play("bumper-free-cell", Moves(Place(0, 0, 1), Undo));
        Assert.Equal(new[] { "tray north" }, undone.FinalPieces());
        Assert.Equal(new[] { "2,1 goal west" }, undone.FinalObjects());
        Assert.Equal(0, undone.Depth());
    }

    [Fact]
    public void A_drop_on_a_fixed_object_tries_the_cell_above_right_below_and_left_then_goes_back_to_the_tray()
    {
        // Fixed bumpers stand on (1,1) and its four neighbours. (1,2): above is off the board, right (2,2) is free.
        // (1,1): every neighbour holds a bumper, so the piece returns to the tray and no step is recorded.
        // (2,1): above (2,2) now holds piece 0, right is off the board, below (2,0) is free.
        // (1,0): above and right are taken, below is off the board, left (0,0) is free.
        var report = Play("fixed-object-refused", Moves(Place(0, 1, 2), Place(1, 1, 1), Place(1, 2, 1), Place(2, 1, 0)));
        Assert.Equal(new[]
        {
            "place 0: board 2,2 north depth 1",
            "place 1: tray north depth 1",
            "place 1: board 2,0 north depth 2",
            "place 2: board 0,0 north depth 3",
        }, report.Steps());
        Assert.Equal(new[]
        {
            "0,0 bumper south piece", "0,1 bumper north locked", "1,0 bumper north locked", "1,1 bumper north locked",
            "1,2 bumper north locked", "2,0 bumper south piece", "2,1 bumper north locked", "2,2 bumper south piece",
        }, report.FinalObjects());
    }

    [Fact]
    public void A_drop_on_the_ring_around_the_board_is_brought_inside_and_a_release_off_the_board_is_a_move()
    {
        // x = -1 -> 0; x = W -> W-1; y = -1 -> 0; (-1,-1) -> (0,-1) -> (0,0); the 1x2 piece at (1,3) comes to (1,2),
        // hangs over the top edge there, finds (1,3) and (2,2) refused and lands one row down on (1,1).
        // Released beyond the ring it goes back to the tray as a recorded move; undo puts it back on (1,1).
        var report = Play("outer-ring", Moves(Place(0, -1, 1), Place(1, 3, 2), Place(2, 1, -1), Place(3, -1, -1),
            Place(4, 1, 3), Place(4, 5, 1), Undo));
        Assert.Equal(new[]
        {
            "place 0: board 0,1 north depth 1",
            "place 1: board 2,2 north depth 2",
            "place 2: board 1,0 north depth 3",
            "place 3: board 0,0 north depth 4",
            "place 4: board 1,1 north depth 5",
            "place 4: tray north depth 6",
            "undo: play depth 5",
        }, report.Steps());
        Assert.Equal(new[] { "0,0 pop west piece", "0,1 pop north piece", "1,0 pop south piece", "1,1 bumper north piece",
            "1,2 bumper east piece", "2,2 pop east piece" }, report.FinalObjects());
    }

    [Theory]
    // A 1x3 piece hanging over the top edge: above and right refused too, it lands one row down.
    [InlineData("[" + "{\"do\":\"place\",\"piece\":0,\"anchor\":[1,2]}" + "]", "board 1,1 north",
        new[] { "1,1 bumper north piece", "1,2 bumper east piece", "1,3 bumper south piece" })]
    // A 2x1 piece whose empty east place hangs over the right edge is still refused there (a place off the
    // board fails before the empty-place rule); up, right and down fail as well, the left column takes it.
    [InlineData("[" + "{\"do\":\"place\",\"piece\":1,\"anchor\":[3,2]}" + "]", "board 2,2 north",
        new[] { "2,2 pop north piece" })]
    // The same 1x3 piece turned once (3x1, order kept) over the top right corner slides left.
    [InlineData("[" + "{\"do\":\"place\",\"piece\":0,\"anchor\":[2,3],\"turns\":1}" + "]", "board 1,3 east",
        new[] { "1,3 bumper east piece", "2,3 bumper south piece", "3,3 bumper west piece" })]
    public void A_piece_half_over_the_edge_moves_to_the_first_neighbour_where_it_lies_whole(string moves, string where, string[] objects)
    {
        var report = Play("over-the-edge", moves);
        var piece = (int)report["steps"]![0]!["index"]!;
        Assert.Equal(where, report.FinalPieces()[piece]);
        Assert.Equal(objects, report.FinalObjects());
        Assert.Equal(1, report.Depth());
    }

    [Fact]
    public void A_filler_piece_fills_holes_only_and_a_plain_bumper_is_refused_on_a_hole()
    {
        // The bumper on the hole (1,2): the goal above, the holes right, below and left all refuse it.
        // The filler piece on solid (0,0): itself, above, right refuse, below and left are off the board.
        // Without a floor at (1,1) the ball sinks leaving the start cell; with the filler it rolls into the goal.
        var report = Play("filler-hole", Moves(Place(1, 1, 2), Place(0, 0, 0), Launch, Undo, Place(0, 1, 1)));
        Assert.Equal(new[] { "place 1: tray north depth 0", "place 0: tray north depth 0", "launch: ballComplete",
            "undo: play depth 0", "place 0: board 1,1 north depth 1" }, report.Steps());
        Assert.Equal("[[1,0]]", report.PathOf());
        Assert.True((bool)report.Ball0()["sunk"]!);
        Assert.Equal(new[] { "1,1 filler north piece", "1,2 filler north piece", "1,3 goal south" }, report.FinalObjects());

        var won = Play("filler-hole", Moves(Place(0, 1, 1), Launch));
        Assert.Equal("win", (string?)won.Run0()["result"]);
        Assert.Equal("[[1,0],[1,1],[1,2],[1,3]]", won.PathOf());
    }

    [Fact]
    public void A_bumper_on_a_filler_base_goes_on_a_hole_and_locks_it()
    {
        // Dropped on solid (0,1) it is refused there, above, and lands on the hole to the right. A plain filler
        // is then refused on (1,1) (locked) and on every solid neighbour. The ball turns east off the bumper.
        var report = Play("filler-bumper", Moves(Place(0, 0, 1), Place(1, 1, 1), Launch));
        Assert.Equal(new[] { "place 0: board 1,1 north depth 1", "place 1: tray north depth 1", "launch: ballComplete" }, report.Steps());
        Assert.Equal("[[1,0],[1,1],[2,1]]", report.PathOf());
        Assert.Equal("east", (string?)report.Ball0()["direction"]);
        Assert.False((bool)report.Ball0()["sunk"]!);
    }

    [Fact]
    public void A_goal_carried_by_a_piece_opens_with_the_last_toggle_and_moves_with_its_piece()
    {
        // The board toggle keeps the goal count at 1 until the ball lights it; the goal is wherever its piece lies.
        Assert.Equal(1, (int)Play("goal-piece", "[]")["final"]!["goalCount"]!);
        var won = Play("goal-piece", Moves(Place(0, 1, 3), Launch));
        Assert.Equal("win", (string?)won.Run0()["result"]);
        Assert.Equal("[[1,0],[1,1],[1,2],[1,3]]", won.PathOf());

        var moved = Play("goal-piece", Moves(Place(0, 1, 3), Place(0, 0, 3), Launch));
        Assert.Equal("fail", (string?)moved.Run0()["result"]);
        Assert.Equal("[[1,0],[1,1],[1,2],[1,3]]", moved.PathOf());
        Assert.Equal(new[] { "0,3 goal south piece", "1,1 goalToggle north hit+lit+locked" }, AuditPlay.Objects(moved.Run0()["objects"]!));

        // With no goal toggles at all the goal that arrives in a piece is open.
        var open = Play("goal-piece-no-toggle", Moves(Place(0, 1, 3), Launch));
        Assert.Equal("win", (string?)open.Run0()["result"]);
    }
}

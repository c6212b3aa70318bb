using Quillmore.Tests.Audit;
using static Quillmore.Tests.AuditPieces.PiecePlay;

namespace Quillmore.Tests.AuditPieces;

/// <summary>
/// Turning pieces: the order of their places, each object's facing, flippers (always a quarter clockwise),
/// goal toggles (keep their facing), turns on the board and rotation-locked pieces.
/// </summary>
public class RotationAuditTests
{
    // The 1x3 piece holds, south to north: a north bumper, an east pop bumper, an east flipper. A clockwise
    // turn keeps the order of its places (the south end goes west), the next one reverses it.
    [Theory]
    [InlineData(0, "north", new[] { "1,1 bumper north piece", "1,2 pop east piece", "1,3 flipper east piece" })]
    [InlineData(1, "east", new[] { "1,1 bumper east piece", "2,1 pop south piece", "3,1 flipper south piece" })]
    [InlineData(2, "south", new[] { "1,1 flipper west piece", "1,2 pop west piece", "1,3 bumper south piece" })]
    [InlineData(3, "west", new[] { "1,1 flipper north piece", "2,1 pop north piece", "3,1 bumper west piece" })]
    [InlineData(4, "north", new[] { "1,1 bumper north piece", "1,2 pop east piece", "1,3 flipper east piece" })]
    public void A_1x3_piece_turned_clockwise_in_the_tray(int turns, string direction, string[] objects)
    {
        var report = Play("rotate-1x3", Moves(Place(0, 1, 1, turns)));
        Assert.Equal(new[] { $"board 1,1 {direction}" }, report.FinalPieces());
        Assert.Equal(objects, report.FinalObjects());
    }

    [Theory]
    // Clockwise then counter-clockwise: back to the first order and facings, but the flipper went a quarter
    // clockwise twice (east -> west), which for a flipper is the same flipper.
    [InlineData(new[] { true, false }, "north", new[] { "1,1 bumper north piece", "1,2 pop east piece", "1,3 flipper west piece" })]
    // One counter-clockwise turn reverses the order; bumper and pop bumper go a quarter back, the flipper a
    // quarter forward (east -> south), unlike three clockwise turns (north).
    [InlineData(new[] { false }, "west", new[] { "1,1 flipper south piece", "2,1 pop north piece", "3,1 bumper west piece" })]
    [InlineData(new[] { false, false }, "south", new[] { "1,1 flipper west piece", "1,2 pop west piece", "1,3 bumper south piece" })]
    public void A_1x3_piece_turned_both_ways_in_the_tray(bool[] turns, string direction, string[] objects)
    {
        var moves = turns.Select(cw => Rotate(0, cw)).Append(Place(0, 1, 1)).ToArray();
        var report = Play("rotate-1x3", Moves(moves));
        Assert.All(report.Steps().Take(turns.Length), s => Assert.EndsWith("depth 0", s));
        Assert.Equal(new[] { $"board 1,1 {direction}" }, report.FinalPieces());
        Assert.Equal(objects, report.FinalObjects());
    }

    // The 2x2 piece: south-west a north bumper, north-west a goal toggle, south-east a west pop bumper,
    // north-east empty. A clockwise turn moves south-west to north-west, north-west to north-east, and so on.
    // The toggle keeps its facing; the empty place may lie over the fixed bumper on (3,3).
    [Theory]
    [InlineData(0, 2, 2, "board 2,2 north", new[] { "0,3 goal south", "2,2 bumper north piece", "2,3 goalToggle north piece", "3,2 pop west piece", "3,3 bumper north locked" })]
    // Turned once the toggle would stand on the fixed bumper; above and right are off the board, one row down fits.
    [InlineData(1, 2, 2, "board 2,1 east", new[] { "0,3 goal south", "2,1 pop north piece", "2,2 bumper east piece", "3,2 goalToggle north piece", "3,3 bumper north locked" })]
    [InlineData(2, 0, 0, "board 0,0 south", new[] { "0,1 pop east piece", "0,3 goal south", "1,0 goalToggle north piece", "1,1 bumper south piece", "3,3 bumper north locked" })]
    [InlineData(3, 0, 0, "board 0,0 west", new[] { "0,0 goalToggle north piece", "0,3 goal south", "1,0 bumper west piece", "1,1 pop south piece", "3,3 bumper north locked" })]
    [InlineData(4, 0, 0, "board 0,0 north", new[] { "0,0 bumper north piece", "0,1 goalToggle north piece", "0,3 goal south", "1,0 pop west piece", "3,3 bumper north locked" })]
    public void A_2x2_piece_with_a_toggle_and_an_empty_place_turned_clockwise(int turns, int x, int y, string where, string[] objects)
    {
        var report = Play("rotate-2x2", Moves(Place(0, x, y, turns)));
        Assert.Equal(new[] { where }, report.FinalPieces());
        Assert.Equal(objects, report.FinalObjects());
        // The toggle in the piece keeps the goal closed wherever the piece lies.
        Assert.Equal(1, (int)report["final"]!["goalCount"]!);
        Assert.False((bool)report["final"]!["goalOpen"]!);
    }

    [Fact]
    public void A_2x2_piece_turned_counter_clockwise_once_lies_as_after_three_clockwise_turns()
    {
        var report = Play("rotate-2x2", Moves(Rotate(0, false), Place(0, 0, 0)));
        Assert.Equal(new[] { "board 0,0 west" }, report.FinalPieces());
        Assert.Equal(new[] { "0,0 goalToggle north piece", "0,3 goal south", "1,0 bumper west piece", "1,1 pop south piece", "3,3 bumper north locked" },
            report.FinalObjects());
    }

    [Fact]
    public void Turning_a_placed_piece_drops_it_again_and_each_turn_is_a_move()
    {
        var report = Play("rotate-1x3", Moves(Place(0, 1, 1), Rotate(0), Rotate(0)));
        Assert.Equal(new[] { "place 0: board 1,1 north depth 1", "rotate 0: board 1,1 east depth 2", "rotate 0: board 1,1 south depth 3" },
            report.Steps());
        Assert.Equal(new[] { "1,1 flipper west piece", "1,2 pop west piece", "1,3 bumper south piece" }, report.FinalObjects());
    }

    [Fact]
    public void A_turned_placed_piece_that_no_longer_fits_moves_right_then_left_and_undo_turns_it_back()
    {
        // At (2,1) the turned 3x1 would hang over the right edge; one column right is worse, one column left
        // fits. Undo lays it back at (2,1) facing north with one counter-clockwise turn, which moves the flipper
        // a further quarter clockwise (south -> west).
        var report = Play("rotate-1x3", Moves(Place(0, 2, 1), Rotate(0), Undo));
        Assert.Equal(new[] { "place 0: board 2,1 north depth 1", "rotate 0: board 1,1 east depth 2", "undo: play depth 1" }, report.Steps());
        Assert.Equal(new[] { "board 2,1 north" }, report.FinalPieces());
        Assert.Equal(new[] { "2,1 bumper north piece", "2,2 pop east piece", "2,3 flipper west piece" }, report.FinalObjects());
    }

    [Fact]
    public void A_turned_placed_piece_tries_right_before_up()
    {
        // The 3x1 piece lies with its empty west place over the fixed bumper on (1,1). Turned, its bumpers
        // would come onto (1,1) and (1,2); the column to the right fits (one row up would fit as well).
        var report = Play("rotate-board-order", Moves(Place(0, 1, 1), Rotate(0)));
        Assert.Equal("rotate 0: board 2,1 east depth 2", report.Steps()[1]);
        Assert.Equal(new[] { "1,1 bumper north locked", "2,1 bumper south piece", "2,2 bumper east piece" }, report.FinalObjects());
    }

    [Fact]
    public void A_turned_placed_piece_that_fits_nowhere_near_goes_to_the_tray_and_undo_brings_it_back()
    {
        var report = Play("rotate-1x3", Moves(Place(0, 3, 0), Rotate(0), Undo));
        Assert.Equal(new[] { "place 0: board 3,0 north depth 1", "rotate 0: tray east depth 2", "undo: play depth 1" }, report.Steps());
        Assert.Equal(new[] { "board 3,0 north" }, report.FinalPieces());
        Assert.Equal(new[] { "3,0 bumper north piece", "3,1 pop east piece", "3,2 flipper west piece" }, report.FinalObjects());
    }

    [Fact]
    public void Undo_across_a_return_and_a_half_turn_restores_the_tray_then_the_first_spot()
    {
        // Placed north at (1,1), returned, turned twice in the tray (not moves), placed south at (2,0).
        // Undo: back to the tray, still facing south; undo again: two clockwise turns and back on (1,1).
        var report = Play("rotate-1x3", Moves(Place(0, 1, 1), Return(0), Rotate(0), Rotate(0), Place(0, 2, 0), Undo));
        Assert.Equal(new[] { "tray south" }, report.FinalPieces());
        Assert.Equal(2, report.Depth());
        var again = Play("rotate-1x3", Moves(Place(0, 1, 1), Return(0), Rotate(0), Rotate(0), Place(0, 2, 0), Undo, Undo));
        Assert.Equal(new[] { "board 1,1 north" }, again.FinalPieces());
        Assert.Equal(new[] { "1,1 bumper north piece", "1,2 pop east piece", "1,3 flipper east piece" }, again.FinalObjects());
        Assert.Equal(1, again.Depth());
    }

    [Fact]
    public void A_rotation_locked_piece_keeps_its_facing_in_the_tray_and_on_the_board()
    {
        Assert.Equal(new[] { "rotate 0: tray north depth 0" }, Play("rotation-locked", Moves(Rotate(0))).Steps());
        var placed = Play("rotation-locked", Moves(Place(0, 0, 1, 1), Rotate(0)));
        Assert.Equal(new[] { "place 0: board 0,1 north depth 1", "rotate 0: board 0,1 north depth 1" }, placed.Steps());
        Assert.Equal(new[] { "0,1 bumper north piece", "0,2 pop east piece" }, placed.FinalObjects());
    }

    [Fact]
    public void A_flipper_in_a_piece_swings_on_a_hit_and_the_run_undo_turns_it_back()
    {
        // The east flipper turns the ball moving north to the east and swings to south; undo restores east.
        var report = Play("flipper-piece", Moves(Place(0, 0, 1), Launch, Undo));
        Assert.Equal("[[0,0],[0,1],[1,1],[2,1]]", report.PathOf());
        Assert.Equal(new[] { "0,1 flipper south hit+piece" }, AuditPlay.Objects(report.Run0()["objects"]!));
        Assert.Equal(new[] { "0,1 flipper east piece" }, report.FinalObjects());
        Assert.Equal(new[] { "board 0,1 north" }, report.FinalPieces());
    }
}

using Quillmore.Tests.Audit;
using static Quillmore.Tests.AuditPieces.PiecePlay;

namespace Quillmore.Tests.AuditPieces;

/// <summary>Pieces laid on top of filler pieces: the lower piece is locked while anything lies on it.</summary>
public class LayeringAuditTests
{
    [Fact]
    public void A_bumper_on_a_placed_filler_locks_the_filler_piece_and_returning_it_unlocks_the_filler()
    {
        // A second filler is refused on the filled hole and on every solid neighbour. The bumper goes on top of
        // the filler and takes over the cell's routing; the locked filler piece cannot be picked up. Returning
        // the bumper leaves the filler in charge, so the next ball rolls over it to the top edge.
        var report = Play("layered", Moves(Place(0, 1, 1), Place(2, 1, 1), Place(1, 1, 1), Place(0, 0, 2), Launch, Undo,
            Return(1), Launch));
        Assert.Equal(new[]
        {
            "place 0: board 1,1 north depth 1",
            "place 2: tray north depth 1",
            "place 1: board 1,1 north depth 2",
            "place 0: board 1,1 north depth 2",
            "launch: ballComplete",
            "undo: play depth 2",
            "return 1: tray north depth 3",
            "launch: ballComplete",
        }, report.Steps());
        var runs = report["runs"]!.AsArray();
        Assert.Equal("[[1,0],[1,1],[2,1]]", runs[0]!["balls"]![0]!["path"]!.ToJsonString());
        Assert.Equal(new[] { "1,1 filler north piece", "1,1 bumper east piece", "2,3 goal south" }, AuditPlay.Objects(runs[0]!["objects"]!));
        Assert.Equal("[[1,0],[1,1],[1,2],[1,3]]", runs[1]!["balls"]![0]!["path"]!.ToJsonString());
        Assert.Equal(new[] { "board 1,1 north", "tray north", "tray north" }, report.FinalPieces());
    }

    [Fact]
    public void While_the_bumper_lies_on_the_filler_the_filler_is_locked_and_undo_lays_the_bumper_back_on_it()
    {
        var layered = Play("layered", Moves(Place(0, 1, 1), Place(1, 1, 1), Rotate(0), Return(0)));
        Assert.Equal(new[] { "board 1,1 north locked", "board 1,1 north", "tray north" }, layered.FinalPieces());
        Assert.Equal(2, layered.Depth());

        var undone = Play("layered", Moves(Place(0, 1, 1), Place(1, 1, 1), Return(1), Undo));
        Assert.Equal(new[] { "board 1,1 north locked", "board 1,1 north", "tray north" }, undone.FinalPieces());
        Assert.Equal(new[] { "1,1 filler north piece", "1,1 bumper east piece", "2,3 goal south" }, undone.FinalObjects());

        var twice = Play("layered", Moves(Place(0, 1, 1), Place(1, 1, 1), Return(1), Undo, Undo));
        Assert.Equal(new[] { "board 1,1 north", "tray north", "tray north" }, twice.FinalPieces());
        Assert.Equal(1, twice.Depth());
    }

    [Fact]
    public void A_filler_piece_carrying_two_pieces_stays_locked_until_both_have_left()
    {
        // The 1x2 filler covers the holes (1,1) and (1,2); one bumper lies on each. With only the first bumper
        // returned, the second still lies on the filler: picking the filler up must do nothing and leave both
        // pieces and their objects where they are. Once the second bumper is gone the filler moves again.
        var report = Play("layered-two-tops", Moves(Place(0, 1, 1), Place(1, 1, 1), Place(2, 1, 2), Return(1),
            Place(0, 0, 1), Return(0)));
        Assert.Equal(new[] { "board 1,1 north locked", "tray north", "board 1,2 north", "tray north" }, report.FinalPieces());
        Assert.Equal(new[] { "1,1 filler north piece", "1,2 filler north piece", "1,2 bumper west piece", "2,3 goal south" },
            report.FinalObjects());
        Assert.Equal(4, report.Depth());

        var freed = Play("layered-two-tops", Moves(Place(0, 1, 1), Place(1, 1, 1), Place(2, 1, 2), Return(1), Return(2), Return(0)));
        Assert.Equal(new[] { "tray north", "tray north", "tray north", "tray north" }, freed.FinalPieces());
        Assert.Equal(new[] { "2,3 goal south" }, freed.FinalObjects());

        // Undo of the second bumper's placement, with the first one laid back on the filler: still locked.
        var undone = Play("layered-two-tops", Moves(Place(0, 1, 1), Place(1, 1, 1), Place(2, 1, 2), Undo));
        Assert.Equal(new[] { "board 1,1 north locked", "board 1,1 north", "tray north", "tray north" }, undone.FinalPieces());
    }

    [Fact]
    public void Turning_a_piece_that_lies_on_a_filler_lays_it_down_again_on_the_filler()
    {
        // The 1x2 bumper piece on the 1x2 filler turns clockwise into a 2x1 at the same anchor: its south bumper
        // stays on the filler at (1,1) (east -> south), the other goes to (2,1) (west -> north).
        var report = Play("layered-two-tops", Moves(Place(0, 1, 1), Place(3, 1, 1), Rotate(3)));
        Assert.Equal("rotate 3: board 1,1 east depth 3", report.Steps()[2]);
        Assert.Equal(new[] { "board 1,1 north locked", "tray north", "tray north", "board 1,1 east" }, report.FinalPieces());
        Assert.Equal(new[] { "1,1 filler north piece", "1,1 bumper south piece", "1,2 filler north piece", "2,1 bumper north piece",
            "2,3 goal south" }, report.FinalObjects());
    }
}

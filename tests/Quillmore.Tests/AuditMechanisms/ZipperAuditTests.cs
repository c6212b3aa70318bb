using Quillmore.Game;
using Quillmore.Game.Harness;
using Quillmore.Tests.Simulation;
using static Quillmore.Tests.AuditMechanisms.MechPlay;

namespace Quillmore.Tests.AuditMechanisms;

/// <summary>Zippers worked out by hand: a belt carries a ball met from the side out along it, throws one met
/// head-on back the way it came and lets one moving along it roll through.</summary>
public class ZipperAuditTests
{
    [Theory]
    // An east belt on (1,1) met from the south: carried out east, then against the wall.
    [InlineData("zipper-side", "fail", "1 [[1,0],[1,1],[2,1]] (2,1) east")]
    // A south belt met by a ball moving north: thrown back south into the start cell, against the wall there.
    [InlineData("zipper-against", "fail", "1 [[1,0],[1,1],[1,0]] (1,0) south")]
    // A north belt met by a ball moving north: rolled through into the goal beyond.
    [InlineData("zipper-along", "win", "1 [[1,0],[1,1],[1,2]] (1,2) north goal")]
    // A row: from the side onto the first east belt, along the second, from the side onto a north belt, home.
    [InlineData("zipper-row", "win", "1 [[1,0],[1,1],[2,1],[3,1],[3,2],[3,3]] (3,3) north goal")]
    // An east belt on the board's east edge carries the ball against the wall: it stops on the belt.
    [InlineData("zipper-edge", "fail", "1 [[2,0],[2,1]] (2,1) east")]
    // A south belt above the start cell (1,1) throws the ball back over it into the hole on (1,0).
    [InlineData("zipper-back-into-hole", "fail", "1 [[1,1],[1,2],[1,1]] (1,1) south sunk")]
    public void A_belt_carries_throws_back_or_lets_through(string level, string result, string ball)
    {
        var report = Play(level);
        Assert.Equal(result, Result(report));
        Assert.Equal(new[] { ball }, Balls(report));
        // Every belt the ball crossed is hit.
        Assert.All(Objects(report["runs"]![0]!["objects"]!, "zipper"), z => Assert.Contains("hit", z));
    }

    // A one-slot piece with a north belt, turned T times in the tray and dropped on (1,1): the belt takes the
    // piece's turn and carries the ball its new way.
    [Theory]
    [InlineData(0, "north", "1 [[1,0],[1,1],[1,2]] (1,2) north")]
    [InlineData(1, "east", "1 [[1,0],[1,1],[2,1]] (2,1) east")]
    [InlineData(2, "south", "1 [[1,0],[1,1],[1,0]] (1,0) south")]
    [InlineData(3, "west", "1 [[1,0],[1,1],[0,1]] (0,1) west")]
    public void A_belt_turned_in_its_piece_carries_the_ball_its_new_way(int turns, string facing, string ball)
    {
        var report = Play("zipper-piece", $$"""[{"do":"place","piece":0,"anchor":[1,1],"turns":{{turns}}},{"do":"launch"}]""");
        Assert.Equal(new[] { $"1,1 {facing} hit+piece" }, Objects(report["runs"]![0]!["objects"]!, "zipper"));
        Assert.Equal(new[] { ball }, Balls(report));
    }

    [Fact]
    public void Belts_run_fast_from_the_pull_through_a_failed_run_and_slow_again_after_its_undo()
    {
        var s = PlaySession.Start(SimFixture.Worlds, 0, 0, ContentLoader.LoadLevelFile(Level("zipper-side")));
        var zipper = s.Object<ZipperInteractable>(1, 1);
        float Speed() => zipper.mr_ZipperBelt!.material.GetFloat("_Speed");
        Assert.Equal(8f, Speed());
        var outcome = s.Launch();
        Assert.Equal("fail", outcome.result);
        Assert.Equal(40f, Speed());
        s.Undo();
        Assert.Equal(BoardState.play, s.Manager.boardState);
        Assert.Equal(8f, Speed());
        // A second launch powers the belt up again.
        s.Launch();
        Assert.Equal(40f, Speed());
    }
}

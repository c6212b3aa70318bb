using Quillmore.Tests.Audit;
using static Quillmore.Tests.AuditMechanisms.MechPlay;

namespace Quillmore.Tests.AuditMechanisms;

/// <summary>
/// Portals worked out by hand. A ball entering a portal comes out of the partner portal moving as it went in.
/// Its path jumps from the cell before the portal to the cell beyond the partner: the portal steps never change
/// the ball's cell, only the step out of the partner does.
/// </summary>
public class PortalAuditTests
{
    // portal-north/east/south/west: portals on (2,2) and (1,3) of a 5 x 5 board, the first one entered from each
    // of its four sides (bumpers turn the ball onto it). The ball leaves (1,3) in the same direction and runs on
    // to the board's edge.
    [Theory]
    [InlineData("portal-north", "fail", true, "1 [[2,0],[2,1],[1,4]] (1,4) north")]
    [InlineData("portal-east", "fail", true, "1 [[0,0],[0,1],[0,2],[1,2],[2,3],[3,3],[4,3]] (4,3) east")]
    [InlineData("portal-south", "fail", true, "1 [[4,0],[4,1],[4,2],[4,3],[4,4],[3,4],[2,4],[2,3],[1,2],[1,1],[1,0]] (1,0) south")]
    [InlineData("portal-west", "fail", true, "1 [[4,0],[4,1],[4,2],[3,2],[0,3]] (0,3) west")]
    // Beyond the partner the goal's open side: the ball drops in.
    [InlineData("portal-goal", "win", false, "1 [[1,0],[0,4],[0,5]] (0,5) north goal")]
    // The partner on the top edge: nothing beyond it, the ball stays on the partner and the run fails there.
    [InlineData("portal-edge", "fail", true, "1 [[1,0],[0,2]] (0,2) north")]
    // A hole beyond the partner: the ball flies out over it and falls; its cell is still the one before the
    // portal, and a first ball lost that way plays no fail jingle.
    [InlineData("portal-hole", "fail", false, "1 [[1,0]] (1,0) north sunk")]
    // A bumper beyond the partner facing north is closed to a ball moving north: the step out first makes the
    // bumper's cell the ball's, then the bounce puts it back on the partner.
    [InlineData("portal-closed-bumper", "fail", true, "1 [[1,0],[0,2],[0,1]] (0,1) north")]
    // The same bumper facing east takes the ball on its open side and turns it east.
    [InlineData("portal-open-bumper", "fail", true, "1 [[1,0],[0,2],[1,2],[2,2]] (2,2) east")]
    // Three portals (1,2), (2,2), (3,1): each pairs with the last other portal in column order, so (3,1) goes to
    // (2,2) and (1,2) to (3,1). Entered at (3,1) moving west, the ball comes out of (2,2) straight into (1,2),
    // which sends it on from (3,1): on west to the edge.
    [InlineData("portal-chain", "fail", true, "1 [[4,0],[4,1],[1,2],[2,1],[1,1],[0,1]] (0,1) west")]
    public void A_portal_sends_the_ball_on_from_its_partner(string level, string result, bool jingle, string ball)
    {
        var report = Play(level);
        Assert.Equal(result, Result(report));
        Assert.Equal(jingle, FailJingle(report));
        Assert.Equal(new[] { ball }, Balls(report));
    }

    [Fact]
    public void A_closed_bumper_beyond_the_partner_bumps_at_once_and_the_ball_hits_the_wall_on_the_partner()
    {
        var report = Play("portal-closed-bumper", trace: true);
        var bump = Assert.Single(report.Triggers(), t => t.name.StartsWith("Bump_"));
        Assert.Equal(("0,2", "Bump_Bottom"), (bump.cell, bump.name));
        var hit = Assert.Single(report.Sounds(), s => s.name == "BallWallHit");
        Assert.Equal("0,1", hit.cell);
        Assert.Equal(bump.t, hit.t, 3);
    }

    [Fact]
    public void A_ball_caught_between_two_portals_that_send_it_to_each_other_fails_within_the_run_limit()
    {
        // Portals (2,1), (2,2), (3,2): (3,2) pairs with (2,2) and both others with (3,2). Entered at (2,1) moving
        // west the ball comes out of (3,2) into (2,2), which sends it out of (3,2) into (2,2) again, for ever.
        var report = Play("portal-loop");
        Assert.Equal("fail", Result(report));
        Assert.Equal("1", Balls(report)[0].Split(' ')[0]);
        Assert.True((double)report["runs"]![0]!["seconds"]! < 120);
        Assert.Equal("play", (string?)Quillmore.Tests.Audit.AuditPlay.Play(Level("portal-loop"), """[{"do":"launch"},{"do":"undo"}]""")["final"]!["boardState"]);
    }

    [Fact]
    public void A_ball_resting_on_a_partner_at_the_edge_is_there_and_not_in_the_cell_before_the_portal()
    {
        // Ball 1 hits the switch on (1,1), goes through the portal on (1,2) and stays on the partner (0,4) at the
        // top edge. Ball 2, put out west from (3,1), comes to (1,1) after ball 1 has come to rest: nothing rests
        // there any more, so it rolls on to the west wall.
        var report = Play("portal-edge-rest");
        Assert.Equal(new[] { "1 [[1,0],[1,1],[0,4]] (0,4) north", "2 [[3,1],[2,1],[1,1],[0,1]] (0,1) west" }, Balls(report));
    }
}

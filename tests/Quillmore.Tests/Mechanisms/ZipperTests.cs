/*
 * Checks how a ball and the belt at cell (1, 2) of the "zipper" level act on each other, with the
 * belt turned to various facings. The route test plays whole runs through AuditPlay and reads the
 * cells, result and triggers from its report. The other two drive a live PlaySession, because they
 * need what a finished report is not asked for here: the ball's position in each frame, which
 * Follow collects, and the belt's material at chosen moments of the pull, the hit and the undo.
 */
using Quillmore.Game;
using Quillmore.Game.Harness;
using Quillmore.Tests.Audit;
using Quillmore.Tests.Simulation;

namespace Quillmore.Tests.Mechanisms;

/// <summary>Zippers: the three ways a ball meets a belt, and the belt's speed and look.</summary>
public class ZipperTests
{
    /// <summary>Releases the plunger and steps frame by frame to the end of the run, noting where the ball is in each frame.</summary>
    static List<(Block? cell, Vector3 pos)> Follow(PlaySession s)
    {
        var pm = s.Manager;
        var plunger = pm.plunger!;
        plunger.PullPlunger();
        // The pull takes several frames and lowers z, so the release waits until z is within 0.001
        // of pullLimit.
        s.Host.RunUntil(() => plunger.z <= plunger.pullLimit + 1e-3f, 2f);
        plunger.ReleasePlunger();
        var seen = new List<(Block?, Vector3)>();
        // Stops after 610 frames at the latest, so a run that never ends still returns what was
        // seen.
        for (int i = 0; i < 61 * 10 && pm.boardState is not (BoardState.ballComplete or BoardState.win); i++)
        {
            s.Host.Step(1);
            // Only the first ball is followed, and frames without a ball add nothing, so an index
            // in the list is not a frame number.
            if (pm.currentBallList.Count > 0) seen.Add((pm.currentBallList[0].currentBlockLogic, pm.currentBallList[0].gameObject.position));
        }
        return seen;
    }

    /// <summary>
    /// The ball climbs column 1 from (1, 0), heading north when it reaches (1, 2). East and west
    /// belts are therefore met from the side, south head on and north along the belt. Only east
    /// leads to the win, at (2, 2); south sends the ball back down through (1, 1) to (1, 0).
    /// </summary>
    public static TheoryData<string, string, string, string> Meetings => new()
    {
        // belt facing, result, the ball's cells, its last direction
        { "east", "win", "[[1,0],[1,1],[1,2],[2,2]]", "east" },
        { "west", "fail", "[[1,0],[1,1],[1,2],[0,2]]", "west" },
        { "south", "fail", "[[1,0],[1,1],[1,2],[1,1],[1,0]]", "south" },
        { "north", "fail", "[[1,0],[1,1],[1,2],[1,3]]", "north" },
    };

    [Theory]
    [MemberData(nameof(Meetings))]
    public void A_belt_met_from_the_side_carries_the_ball_out_along_it_one_met_head_on_throws_it_back_and_one_along_it_lets_it_through(
        string facing, string result, string path, string direction)
    {
        var report = AuditPlay.Play(AuditPlay.WithFacing(MechFixture.LevelPath("zipper"), 1, 2, facing), AuditPlay.Launch, trace: true);
        var run = report.Run0();
        Assert.Equal(result, (string)run["result"]!);
        Assert.Equal(path, report.PathOf());
        Assert.Equal(direction, (string)report.Ball0()["direction"]!);
        // Every way through kicks the belt once.
        Assert.Single(report.Triggers(), t => t.cell == "1,2" && t.name == "Flip");
        // Single also fails the test if the level holds no zipper or more than one.
        var zipper = run["objects"]!.AsArray().Single(o => (string)o!["type"]! == "zipper")!;
        Assert.True((bool)zipper["isHit"]!);
    }

    [Fact]
    public void From_the_side_the_ball_swings_past_the_centre_and_leaves_at_once_against_the_belt_it_eases_to_the_centre_and_back()
    {
        var side = MechFixture.Start("zipper");
        var centre = side.CellAt(1, 2)!.gameObject.position;
        var inSide = Follow(side).Where(f => f.cell == side.CellAt(1, 2)).Select(f => f.pos).ToList();
        // Assert.All passes on an empty list, so this makes sure the ball was seen in the cell at
        // all.
        Assert.NotEmpty(inSide);
        // Distance from the cell's centre in the X and Z plane; height is left out.
        float Flat(Vector3 p) => MathF.Sqrt((p.X - centre.X) * (p.X - centre.X) + (p.Z - centre.Z) * (p.Z - centre.Z));
        Assert.All(inSide, p => Assert.True(Flat(p) > 0.1f, $"{p} is at the centre"));
        // The swing ends at the belt's east edge.
        Assert.True(inSide.Max(p => p.X) > centre.X + 0.3f);

        var path = AuditPlay.WithFacing(MechFixture.LevelPath("zipper"), 1, 2, "south");
        var back = PlaySession.Start(SimFixture.Worlds, 0, 0, ContentLoader.LoadLevelFile(path));
        var inBack = Follow(back).Where(f => f.cell == back.CellAt(1, 2)).Select(f => f.pos).ToList();
        // The centre comes from the first session, which works because both sessions lay out the
        // same grid. Contains also proves the list is not empty before the check on X, which must
        // stay on the column's line to three decimals.
        Assert.Contains(inBack, p => Flat(p) < 0.05f);
        Assert.All(inBack, p => Assert.Equal(centre.X, p.X, 3));
    }

    [Fact]
    public void The_belt_runs_slow_at_rest_fast_from_the_pull_to_the_undo_and_lights_as_it_takes_a_ball()
    {
        var s = MechFixture.Start("zipper");
        var zipper = s.Object<ZipperInteractable>(1, 2);
        var belt = zipper.mr_ZipperBelt!.material;
        Assert.Equal(zipper.beltSpeedSlow, belt.GetFloat("_Speed"));
        Assert.Same(zipper.tex_ZipperBelt, belt.GetTexture("_Alb"));

        var plunger = s.Manager.plunger!;
        plunger.PullPlunger();
        // poweredUp is awaited first, to read the speed during the pull and before the release.
        s.Host.RunUntil(() => plunger.poweredUp, 2f);
        Assert.Equal(zipper.beltSpeedFast, belt.GetFloat("_Speed"));
        s.Host.RunUntil(() => plunger.z <= plunger.pullLimit + 1e-3f, 2f);
        plunger.ReleasePlunger();
        Assert.True(s.Host.RunUntil(() => zipper.isHit, 5));
        // The order of the waits matters: the lit textures are read 0.1 after the hit, and 0.5
        // later the plain one must be back while the speed is still fast.
        s.Wait(0.1f);
        Assert.Same(zipper.tex_ZipperBelt_On, belt.GetTexture("_Alb"));
        Assert.Same(zipper.tex_Zipper_On, zipper.mr_Zipper!.material.mainTexture);
        s.Wait(0.5f);
        Assert.Same(zipper.tex_ZipperBelt, belt.GetTexture("_Alb"));
        Assert.Equal(zipper.beltSpeedFast, belt.GetFloat("_Speed"));

        // A run that fails keeps the belts fast until its undo.
        var edge = PlaySession.Start(SimFixture.Worlds, 0, 0, ContentLoader.LoadLevelFile(AuditPlay.WithFacing(MechFixture.LevelPath("zipper"), 1, 2, "north")));
        var fast = edge.Object<ZipperInteractable>(1, 2);
        Assert.Equal("fail", edge.Launch().result);
        Assert.Equal(fast.beltSpeedFast, fast.mr_ZipperBelt!.material.GetFloat("_Speed"));
        edge.Undo();
        // Read straight after the undo with no further wait, so the belt must already be slow when
        // Undo returns.
        Assert.Equal(fast.beltSpeedSlow, fast.mr_ZipperBelt.material.GetFloat("_Speed"));
    }
}

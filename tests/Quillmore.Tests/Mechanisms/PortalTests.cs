using Quillmore.Game;
using Quillmore.Game.Harness;
using Quillmore.Tests.Audit;
using Quillmore.Tests.Simulation;

namespace Quillmore.Tests.Mechanisms;

/// <summary>Portals: the pairing, the look-up beyond the partner and the three ways a trip through a portal ends.</summary>
public class PortalTests
{
    [Fact]
    public void A_ball_through_a_portal_comes_out_of_its_partner_and_rolls_on_into_the_goal()
    {
        var s = MechFixture.Start("portal-onward", trace: true);
        var a = s.Object<PortalInteractable>(1, 1);
        var b = s.Object<PortalInteractable>(2, 2);
        Assert.Same(s.CellAt(2, 2), a.portalBlockPair);
        Assert.Same(s.CellAt(1, 1), b.portalBlockPair);
        double t0 = s.Time;
        var run = s.Launch();

        Assert.Equal("win", run.result);
        var ball = s.FirstBall();
        // The ball's own cell goes from the start straight to the cell beyond the partner: the portal routine
        // carries it across.
        Assert.Equal(new[] { (1, 0), (2, 3), (2, 4) }, SimFixture.Path(ball));
        var fired = ball.animator!.Fired.Where(f => f.time >= t0).Select(f => f.trigger).ToList();
        Assert.Equal(new[] { "Enter_Portal", "Exit_Portal", "Goal" }, fired);
        // Both ends spin and light up, and the way in swallows with the portal's sound.
        Assert.Single(a.animator!.Fired, f => f.trigger == "Spin");
        Assert.Single(b.animator!.Fired, f => f.trigger == "Spin");
        Assert.Contains(s.PlayedFrom(a.gameObject, t0), p => p.clip == a.enterPortal!.Name);
        Assert.Contains(s.PlayedFrom(s.CellAt(1, 1)!.gameObject, t0), p => p.clip.Contains("portal"));
        // Entering took 0.425 s from the portal's centre to the partner, then 0.1 s before the ball rolls out.
        var enter = ball.animator.Fired.Single(f => f.trigger == "Enter_Portal").time;
        var exit = ball.animator.Fired.Single(f => f.trigger == "Exit_Portal").time;
        Assert.InRange(exit - enter, 0.39, 0.43);
    }

    [Fact]
    public void The_pipe_lights_for_a_moment_on_each_pass()
    {
        var s = MechFixture.Start("portal-onward");
        var a = s.Object<PortalInteractable>(1, 1);
        Assert.Same(a.tex_PortalOff, a.mr_Pipe!.material.mainTexture);
        var plunger = s.Manager.plunger!;
        plunger.PullPlunger();
        s.Host.RunUntil(() => plunger.z <= plunger.pullLimit + 1e-3f, 2f);
        plunger.ReleasePlunger();
        Assert.True(s.Host.RunUntil(() => a.animator!.HasFired("Spin"), 5));
        Assert.Same(a.tex_PortalOn, a.mr_Pipe.material.mainTexture);
        s.Wait(0.5f);
        Assert.Same(a.tex_PortalOff, a.mr_Pipe.material.mainTexture);
    }

    [Fact]
    public void A_partner_at_the_board_edge_keeps_the_ball_on_it_and_the_run_fails()
    {
        var s = MechFixture.Start("portal-wall");
        var run = s.Launch();
        Assert.Equal("fail", run.result);
        Assert.True(run.failJingle);
        var ball = s.FirstBall();
        Assert.Same(s.CellAt(2, 3), ball.currentBlockLogic);
        Assert.False(ball.isSunk);
        var partner = s.CellAt(2, 3)!.gameObject.position;
        Assert.Equal(partner.X, ball.gameObject.position.X, 3);
        Assert.Equal(partner.Z, ball.gameObject.position.Z, 3);
        // The ball shows again on the partner.
        Assert.Contains("Exit_Portal", ball.animator!.Fired.Select(f => f.trigger));
        Assert.Null(s.Object<PortalInteractable>(1, 1).GetPortalNeighborBlock(Direction.north));
        Assert.Same(s.CellAt(1, 3), s.Object<PortalInteractable>(1, 1).GetPortalNeighborBlock(Direction.west));
    }

    [Fact]
    public void A_fail_jingle_that_played_counts_even_when_the_worlds_let_go_of_their_sounds_before_the_run_ends()
    {
        // Games on the same worlds (other tests, the solver's threads) open other worlds, and each opening lets
        // the worlds not in play go of their rendered sounds: a jingle that already played must still count.
        var s = MechFixture.Start("portal-wall");
        var outcome = new PlaySession.LaunchOutcome();
        foreach (var _ in s.LaunchFrames(outcome))
        {
            s.Host.Step(1);
            foreach (var w in SimFixture.Worlds) w.ReleaseRenderedAudio();
        }
        Assert.Equal("fail", outcome.result);
        Assert.True(outcome.failJingle);
    }

    [Fact]
    public void A_hole_beyond_the_partner_swallows_the_ball_after_it_flies_out_and_no_fail_jingle_plays()
    {
        var s = MechFixture.Start("portal-hole");
        double t0 = s.Time;
        var run = s.Launch();
        Assert.Equal("fail", run.result);
        Assert.False(run.failJingle);
        var ball = s.FirstBall();
        Assert.True(ball.isSunk);
        Assert.Contains("Exit_Portal_High", ball.animator!.Fired.Select(f => f.trigger));
        // It flew one cell on over the hole and dropped.
        var hole = s.CellAt(2, 3)!.gameObject.position;
        Assert.Equal(hole.Z, ball.gameObject.position.Z, 2);
        Assert.Equal(-1.5f, ball.gameObject.position.Y, 3);
        var portal = s.Object<PortalInteractable>(1, 1);
        Assert.Contains(s.PlayedFrom(s.CellAt(1, 1)!.gameObject, t0), p => p.clip == portal.ballWhoosh!.Name);
        // The fall plays the world's abyss sound from the partner's cell.
        Assert.Contains(s.PlayedFrom(s.CellAt(2, 2)!.gameObject, t0), p => p.clip.Contains("Abyss"));
    }

    [Fact]
    public void A_bumper_closed_to_the_ball_beyond_the_partner_bumps_and_the_ball_bounces_back_on_the_partner()
    {
        var report = AuditPlay.Play(MechFixture.LevelPath("portal-bumper"), AuditPlay.Launch, trace: true);
        var ball = report.Ball0();
        Assert.Equal("fail", (string)report.Run0()["result"]!);
        Assert.Equal("[2,1]", ball["cell"]!.ToJsonString());
        var triggers = report.Triggers();
        Assert.Contains(triggers, t => t.cell == "2,2" && t.name == "Bump_Bottom");
        Assert.Contains(report.Sounds(), t => t.cell == "2,1" && t.name == "BallWallHit");
    }

    [Fact]
    public void A_level_built_in_code_with_a_lone_portal_ends_the_run_there_as_a_failed_run_and_undoes()
    {
        var level = ContentLoader.LoadLevelFile(MechFixture.LevelPath("portal-onward"));
        // Drop the second portal: the loader refuses such a file, a level built in code can still have it.
        level.interactablesArray = level.interactablesArray.Where(a => a.gridLoc != new Vector2(2, 2)).ToArray();
        var s = Quillmore.Game.Harness.PlaySession.Start(SimFixture.Worlds, 0, 0, level);
        var portal = s.Object<PortalInteractable>(1, 1);
        Assert.Null(portal.portalBlockPair);
        Assert.Null(portal.GetPortalNeighborBlock(Direction.north));

        var run = s.Launch();
        Assert.Equal("fail", run.result);
        var ball = s.FirstBall();
        var cell = s.CellAt(1, 1)!.gameObject.position;
        Assert.Equal(cell.Z, ball.gameObject.position.Z, 3);
        Assert.Contains("Exit_Portal", ball.animator!.Fired.Select(f => f.trigger));
        s.Undo();
        Assert.Equal(BoardState.play, s.Manager.boardState);
        Assert.Equal(0, MechFixture.LiveBalls(s));
    }

    [Theory]
    // goal facing, whether a toggle keeps it shut, result
    [InlineData("south", false, "win")]
    [InlineData("north", false, "fail")]
    [InlineData("south", true, "fail")]
    public void A_goal_right_beyond_the_partner_takes_the_ball_only_open_and_from_its_open_side(string facing, bool shut, string result)
    {
        // The ball goes in at (1, 1) and comes out of (0, 2) moving north, straight at the goal on (0, 3); the toggle
        // on (2, 4) lies off its way.
        string toggle = shut ? ", { \"type\": \"goalToggle\", \"at\": [2, 4] }" : "";
        var s = MechFixture.StartText($$"""
            { "gridSize": [3, 5], "cells": ["...", "...", "...", "...", ".S."],
              "interactables": [ { "type": "portal", "at": [1, 1] }, { "type": "portal", "at": [0, 2] },
                                 { "type": "goal", "at": [0, 3], "direction": "{{facing}}" }{{toggle}} ] }
            """, trace: true);
        var run = s.Launch();
        Assert.Equal(result, run.result);
        var ball = s.FirstBall();
        Assert.Equal(result == "win", ball.inGoal);
        if (result == "fail")
        {
            // Turned away, the ball bounces back on the partner and the goal bumps.
            Assert.Same(s.CellAt(0, 2), ball.currentBlockLogic);
            Assert.Contains("Bump", s.Object<GoalInteractable>(0, 3).animator!.Fired.Select(f => f.trigger));
        }
    }

    [Fact]
    public void A_ball_coming_out_straight_into_a_further_portal_goes_through_that_one_too()
    {
        // Two pairs wired in code: out of the first pair's far end the ball rolls straight into a portal of
        // the second pair, which sends it on to the goal.
        var s = MechFixture.StartText("""
            { "gridSize": [3, 5], "cells": ["...", "...", "...", "...", ".S."],
              "interactables": [ { "type": "portal", "at": [1, 1] }, { "type": "portal", "at": [2, 1] },
                                 { "type": "portal", "at": [2, 2] }, { "type": "portal", "at": [0, 2] },
                                 { "type": "goal", "at": [0, 4], "direction": "south" } ] }
            """);
        s.Object<PortalInteractable>(1, 1).portalBlockPair = s.CellAt(2, 1);
        s.Object<PortalInteractable>(2, 2).portalBlockPair = s.CellAt(0, 2);
        var run = s.Launch();
        Assert.Equal("win", run.result);
        Assert.Equal(new[] { (1, 0), (2, 2), (0, 3), (0, 4) }, SimFixture.Path(s.FirstBall()));
        Assert.Equal(2, s.FirstBall().animator!.CountFired("Enter_Portal"));
    }

    [Fact]
    public void A_launch_onto_a_portal_start_cell_goes_through_the_portal()
    {
        var s = MechFixture.StartText("""
            { "gridSize": [3, 4], "cells": ["...", "...", "...", ".S."],
              "interactables": [ { "type": "portal", "at": [1, 0] }, { "type": "portal", "at": [2, 1] },
                                 { "type": "goal", "at": [2, 3], "direction": "south" } ] }
            """);
        var run = s.Launch();
        Assert.Equal("win", run.result);
        Assert.Equal(new[] { (1, 0), (2, 2), (2, 3) }, SimFixture.Path(s.FirstBall()));
    }
}

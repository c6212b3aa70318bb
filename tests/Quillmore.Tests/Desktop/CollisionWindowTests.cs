using Quillmore.Desktop.Host;
using Quillmore.Desktop.Rendering;
using Quillmore.Game;
using Quillmore.Tests.Collisions;
using Quillmore.Tests.Simulation;

namespace Quillmore.Tests.Desktop;

/// <summary>A collision played in the real window: the picture after the run shows where the nudge left the balls.</summary>
[Collection("Window")]
public sealed class CollisionWindowTests
{
    [WindowFact]
    public void A_ball_running_into_a_resting_ball_nudges_it_on_in_the_window()
    {
        string path = TestPictures.TempPng("collision-nudge");
        var runtime = new GameRuntime(seed: 1);
        PinballManager? pm = null;
        // Ball 1 hits the switch at the start; the dispensed ball bounces off the closed bumper and rests
        // until ball 1 runs into it from behind.
        var level = ContentLoader.LoadLevelText(DispensedBoard.Json(new[] { "#...#", "#...#", "#...#", "#...#", "##S##" },
            DispensedBoard.Object("dispenserSwitch 2,0"), DispensedBoard.Object("bumper 3,3 east"), DispensedBoard.Object("dispenser 1,3 east")), "inline.json");
        int code = WindowHost.Run(new WindowOptions { ScreenshotPath = path, Seconds = 5f }, rt =>
        {
            QuillmoreGame.Install(rt, SimFixture.Worlds, new GameOptions { levelOverride = level });
            QuillmoreGame.StartGame(rt, 0, 0);
            rt.Routines.Start(WindowPlay.LaunchWhenPlayable(rt, m => pm = m));
        }, null, runtime);
        Assert.Equal(0, code);
        Assert.Equal(BoardState.ballComplete, pm!.boardState);
        var moving = pm.currentBallList[0];
        var resting = pm.currentBallList[1];
        Assert.Same(resting, moving.collidedBall);

        var picture = Picture.Load(path);
        var camera = runtime.MainCamera!;
        var vp = CameraMath.ViewProjection(camera, picture.Width / (float)picture.Height);
        Vector2 Screen(Vector3 world) => CameraMath.ToScreen(vp, world, picture.Width, picture.Height);
        var movingAt = Screen(moving.gameObject.position);
        var restingAt = Screen(resting.gameObject.position);
        var restingCell = Screen(resting.currentBlockLogic!.gameObject.position);
        // The resting ball was pushed north (up the screen) past its cell's centre, towards the cell's far
        // edge; the arriving ball waits at the edge of its own cell, just below.
        Assert.True(restingAt.Y < restingCell.Y - 5, $"the resting ball at {restingAt} should sit above its cell's centre {restingCell}");
        Assert.True(movingAt.Y > restingAt.Y, "the arriving ball should be below the resting one");
        // Both balls are drawn where they are, the dispensed one in its own look: their colours differ from
        // the bare floor and from each other.
        var probe = Screen(FloorProbe(pm));
        var floor = picture.Around(probe.X, probe.Y);
        foreach (var at in new[] { movingAt, restingAt })
        {
            var c = picture.Around(at.X, at.Y - 3);
            double diff = Math.Abs(c.r - floor.r) + Math.Abs(c.g - floor.g) + Math.Abs(c.b - floor.b);
            Assert.True(diff > 60, $"no ball drawn at {at}: {c} against the floor's {floor}");
        }
        var c1 = picture.Around(movingAt.X, movingAt.Y - 3);
        var c2 = picture.Around(restingAt.X, restingAt.Y - 3);
        Assert.True(Math.Abs(c1.r - c2.r) + Math.Abs(c1.g - c2.g) + Math.Abs(c1.b - c2.b) > 40, $"the balls look alike: {c1} and {c2}");
        TestPictures.Done(path, "collision-nudge");
    }

    /// <summary>The middle of a cell the balls never reach, at floor height.</summary>
    static Vector3 FloorProbe(PinballManager pm)
    {
        var builder = pm.pinballBuilder!;
        // Cell (3, 1): beside ball 1's column, below the bumper.
        var p = builder.blockList[1 + 3 * (int)builder.gridSize.Y]!.gameObject.position;
        return new Vector3(p.X, 0, p.Z);
    }
}

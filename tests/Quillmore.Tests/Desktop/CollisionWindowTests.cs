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
        Ball? moving = null, resting = null;
        IEnumerator Drive(GameRuntime rt)
        {
            while ((pm = rt.Scene.FindObjectOfType<PinballManager>()) == null || pm.boardState != BoardState.play) yield return null;
            var plunger = pm.plunger!;
            plunger.PullPlunger();
            while (plunger.z > plunger.pullLimit + 1e-3f) yield return null;
            plunger.ReleasePlunger();
            while (pm.boardState != BoardState.ball || pm.currentBallList.Count != 1) yield return null;
            moving = pm.currentBallList[0];
            var builder = rt.Scene.FindObjectOfType<PinballBuilder>()!;
            var cell = builder.blockList[2 + 1 * (int)builder.gridSize.Y]!;
            resting = ExtraBalls.Add(rt, pm, cell, new ExtraBalls.Spot(1, 2, Direction.east));
        }
        int code = WindowHost.Run(new WindowOptions { ScreenshotPath = path, Seconds = 5f }, rt =>
        {
            QuillmoreGame.Install(rt, SimFixture.Worlds, new GameOptions { levelOverride = SimFixture.Level("collide-blocker") });
            QuillmoreGame.StartGame(rt, 0, 0);
            rt.Routines.Start(Drive(rt));
        }, null, runtime);
        Assert.Equal(0, code);
        Assert.NotNull(moving);
        Assert.Equal(BoardState.ballComplete, pm!.boardState);
        Assert.Same(resting, moving!.collidedBall);

        var picture = Picture.Load(path);
        var camera = runtime.MainCamera!;
        var vp = CameraMath.ViewProjection(camera, picture.Width / (float)picture.Height);
        Vector2 Screen(Vector3 world) => CameraMath.ToScreen(vp, world, picture.Width, picture.Height);
        var movingAt = Screen(moving.gameObject.position);
        var restingAt = Screen(resting!.gameObject.position);
        var restingCell = Screen(resting.currentBlockLogic!.gameObject.position);
        // The resting ball was pushed north (up the screen) past its cell's centre, towards the cell's far
        // edge; the arriving ball waits at the edge of its own cell, just below.
        Assert.True(restingAt.Y < restingCell.Y - 5, $"the resting ball at {restingAt} should sit above its cell's centre {restingCell}");
        Assert.True(movingAt.Y > restingAt.Y, "the arriving ball should be below the resting one");
        // Both balls are drawn where they are: their colour differs from the bare floor next to them.
        var probe = Screen(FloorProbe(pm));
        var floor = picture.Around(probe.X, probe.Y);
        foreach (var at in new[] { movingAt, restingAt })
        {
            var c = picture.Around(at.X, at.Y - 3);
            double diff = Math.Abs(c.r - floor.r) + Math.Abs(c.g - floor.g) + Math.Abs(c.b - floor.b);
            Assert.True(diff > 60, $"no ball drawn at {at}: {c} against the floor's {floor}");
        }
        TestPictures.Done(path, "collision-nudge");
    }

    /// <summary>The middle of a cell the balls never reach, at floor height.</summary>
    static Vector3 FloorProbe(PinballManager pm)
    {
        var builder = pm.pinballBuilder!;
        var p = builder.blockList[0]!.gameObject.position;
        return new Vector3(p.X, 0, p.Z);
    }
}

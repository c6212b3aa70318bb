using Quillmore.Desktop.Host;
using Quillmore.Game;
using Quillmore.Tests.Desktop;

namespace Quillmore.Tests.Mechanisms;

/// <summary>The mechanisms in the real window: a run through a switch, a belt and a portal, with the extra ball out.</summary>
[Collection("Window")]
public sealed class MechanismWindowTests
{
    /// <summary>
    /// Opens the window on the fixture level for <paramref name="seconds"/> of frame time; with <paramref name="launch"/>
    /// the plunger is pulled and let go as soon as the board is playable.
    /// </summary>
    static (Picture picture, GameRuntime runtime) Run(string path, float seconds, bool launch)
    {
        var content = Quillmore.Desktop.LoadedContent.Load();
        Assert.True(content.Ok, content.Error);
        var runtime = new GameRuntime(seed: 7);
        bool pulled = false, released = false;
        var options = new WindowOptions
        {
            ScreenshotPath = path,
            Seconds = seconds,
            DrawCursor = false,
            AfterInputPoll = rt =>
            {
                var pm = rt.Scene.FindObjectOfType<PinballManager>();
                var plunger = pm?.plunger;
                if (!launch || pm == null || plunger == null || released) return;
                if (!pulled && pm.boardState == BoardState.play) { plunger.PullPlunger(); pulled = true; }
                else if (pulled && plunger.z <= plunger.pullLimit + 1e-3f) { plunger.ReleasePlunger(); released = true; }
            },
        };
        var level = ContentLoader.LoadLevelFile(MechFixture.LevelPath("window"));
        int code = WindowHost.Run(options, rt =>
        {
            QuillmoreGame.Install(rt, content.Worlds, new GameOptions { levelOverride = level, overrideWorld = 0 });
            QuillmoreGame.StartGame(rt, 0, 0);
        }, null, runtime);
        Assert.Equal(0, code);
        return (Picture.Load(path), runtime);
    }

    static Vector2 Screen(GameRuntime rt, Vector3 w)
    {
        var p = rt.MainCamera!.WorldToScreenPoint(w);
        return new Vector2(p.X, p.Y);
    }

    static double Difference((double r, double g, double b) a, (double r, double g, double b) b)
        => Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b);

    [WindowFact]
    public void After_the_run_the_extra_ball_shows_in_its_own_colour_and_the_first_ball_rests_beyond_the_portal()
    {
        var path = TestPictures.TempPng("mechanisms-run");
        var (picture, rt) = Run(path, 6f, launch: true);
        var pm = rt.Scene.FindObjectOfType<PinballManager>()!;
        Assert.Equal(BoardState.ballComplete, pm.boardState);
        Assert.Equal(2, pm.currentBallList.Count);
        var first = pm.currentBallList[0];
        var extra = pm.currentBallList[1];
        // The first ball went through the switch, along the belt and out of the far portal to the top right.
        Assert.Equal(new Vector2(4, 4), first.currentBlockLogic!.gridLoc);
        Assert.Equal(new Vector2(0, 5), extra.currentBlockLogic!.gridLoc);

        var a = picture.Around(Screen(rt, first.mr_Ball!.gameObject.position).X, Screen(rt, first.mr_Ball.gameObject.position).Y, 2);
        var b = picture.Around(Screen(rt, extra.mr_Ball!.gameObject.position).X, Screen(rt, extra.mr_Ball.gameObject.position).Y, 2);
        // The extra ball is cyan: clearly bluer and greener than red; the first ball is a neutral chrome.
        Assert.True(b.g > b.r + 40 && b.b > b.r + 40, $"extra ball {b}");
        Assert.True(Math.Abs(a.r - a.b) < 40, $"first ball {a}");
        Assert.True(Difference(a, b) > 80, $"{a} against {b}");
        TestPictures.Done(path, "mechanisms-run");
    }

    [WindowFact]
    public void The_belt_picture_moves_while_the_board_stands_still()
    {
        var early = TestPictures.TempPng("belt-early");
        var late = TestPictures.TempPng("belt-late");
        var (p1, rt1) = Run(early, 2.0f, launch: false);
        var (p2, rt2) = Run(late, 3.0f, launch: false);
        var builder = rt1.Scene.FindObjectOfType<PinballBuilder>()!;
        var belt = builder.blockList[2 + 2 * 6]!.interactablesList[0].gameObject.Find("Body")!.Find("Belt")!;
        // The belt's stripes are read beside the chevrons at its middle, which stand still to show its way.
        var centre = Screen(rt1, belt.position + new Vector3(0, 0, 0.25f));
        // Both windows frame the board the same way.
        var cell = builder.blockList[3 + 3 * 6]!.gameObject.position;
        Assert.True(Vector2.Distance(Screen(rt1, cell), Screen(rt2, cell)) < 0.5f);
        // Along the belt the stripes have moved; a floor cell beside it has not.
        double moved = 0;
        for (int k = -6; k <= 6; k += 3) moved += Difference(p1.Around(centre.X + k, centre.Y, 1), p2.Around(centre.X + k, centre.Y, 1));
        var floor = Screen(rt1, cell);
        double still = Difference(p1.Around(floor.X, floor.Y, 2), p2.Around(floor.X, floor.Y, 2));
        Assert.True(moved > 60, $"belt changed by {moved}");
        Assert.True(still < 20, $"floor changed by {still}");
        TestPictures.Done(early, "belt-early");
        TestPictures.Done(late, "belt-late");
    }
}

using System.Text.Json.Nodes;
using Quillmore.Game;
using Quillmore.Game.Harness;
using Quillmore.Tests.Collisions;
using Quillmore.Tests.Simulation;

namespace Quillmore.Tests.Harness;

/// <summary>
/// Why a lost run was lost: small boards, one for each way a run is lost, played through <c>quillmore play</c>
/// for the report's <c>cause</c>, and on the game screen for the line the player reads.
/// Boards are written from the top row down; y counts from the bottom row, the ball leaves S heading north.
/// </summary>
public class RunCauseTests
{
    public sealed record Board(string[] Rows, string[] Objects, int BallCount = 1)
    {
        public string Json()
        {
            var json = DispensedBoard.Json(Rows, Objects.Select(DispensedBoard.Object).ToArray());
            return BallCount == 1 ? json : json.Insert(1, $" \"ballCount\": {BallCount},");
        }
    }

    /// <summary>
    /// Each board, the cause its run must report, a language to read the line in, and the line's words (a fall on
    /// the fixture's first world, a water world, is said as a fall into the water).
    /// </summary>
    public static TheoryData<string, Board, string, int, string> Cases() => new()
    {
        // The ball reaches the goal's open side with one toggle of two still dark.
        { "goalClosed", new Board(new[] { "...", "...", "...", ".S." }, new[] { "goalToggle 1,1", "goalToggle 0,3", "goal 1,3 south" }),
            """{"kind":"goalClosed","at":[1,3],"ball":1,"unlit":[[0,3]]}""", 0, "causeGoalClosed" },
        // An open goal (no toggles) met from its back.
        { "goalSide", new Board(new[] { "...", "...", ".S." }, new[] { "goal 1,2 north" }),
            """{"kind":"goalSide","at":[1,2],"ball":1}""", 1, "causeGoalSide" },
        // Shut and met from the side: opening it would not help, so the side is what counts.
        { "goalSide, shut", new Board(new[] { "...", "...", ".S." }, new[] { "goalToggle 0,0", "goal 1,2 east" }),
            """{"kind":"goalSide","at":[1,2],"ball":1}""", 2, "causeGoalSide" },
        // A hole straight ahead: the cell without floor is where it happened.
        { "fell", new Board(new[] { ".~.", "...", ".S." }, new[] { "goal 0,2 south" }),
            """{"kind":"fell","at":[1,2],"ball":1}""", 3, "causeFellWater" },
        // Launched straight into a hole.
        { "fell at the start", new Board(new[] { "...", "...", ".s." }, new[] { "goal 0,2 south" }),
            """{"kind":"fell","at":[1,0],"ball":1}""", 4, "causeFellWater" },
        // The board's top wall.
        { "wall", new Board(new[] { "...", "...", ".S." }, new[] { "goal 0,2 south" }),
            """{"kind":"wall","at":[1,2],"ball":1}""", 5, "causeWall" },
        // A bumper's closed side counts as a wall in the report, the ball resting in front of it, and the line names the bumper.
        { "wall, closed bumper", new Board(new[] { "...", "...", ".S." }, new[] { "bumper 1,2 west", "goal 0,2 south" }),
            """{"kind":"wall","at":[1,1],"ball":1}""", 6, "causeWallBumper" },
        // Turned by one bumper straight into the back of the next: the line names the bumper, not a wall.
        { "wall, a bumper's back after a turn", new Board(new[] { "...", "...", ".S." }, new[] { "bumper 1,1 east", "bumper 2,1 north", "goal 0,2 south" }),
            """{"kind":"wall","at":[1,1],"ball":1}""", 7, "causeWallBumper" },
        // Turned by a bumper into the board's side: a wall it is, though a bumper stands on the cell the ball rests on.
        { "wall, the side after a turn", new Board(new[] { "...", "...", ".S." }, new[] { "bumper 1,1 east", "goal 0,2 south" }),
            """{"kind":"wall","at":[2,1],"ball":1}""", 8, "causeWall" },
        // Out of a portal against a bumper's back beyond its partner: the ball rests on the partner.
        { "wall, a bumper's back beyond a portal", new Board(new[] { "...", "...", "...", ".S." }, new[] { "portal 1,1", "portal 2,1", "bumper 2,2 west", "goal 0,3 south" }),
            """{"kind":"wall","at":[2,1],"ball":1}""", 9, "causeWallBumper" },
        // Straight into a dispenser, and turned by a bumper into one: the dispenser is named.
        { "wall, a dispenser", new Board(new[] { "...", "...", ".S." }, new[] { "dispenser 1,2 west", "goal 0,2 south" }),
            """{"kind":"wall","at":[1,1],"ball":1}""", 1, "causeWallDispenser" },
        { "wall, a dispenser after a turn", new Board(new[] { "...", "...", ".S." }, new[] { "bumper 1,1 east", "dispenser 2,1 north", "goal 0,2 south" }),
            """{"kind":"wall","at":[1,1],"ball":1}""", 6, "causeWallDispenser" },
        // Ball 1 lights the switch, the dispensed ball stops it from the side.
        { "collided", new Board(new[] { ".....", ".....", ".....", ".....", ".S..." }, new[] { "dispenserSwitch 1,1 north", "dispenser 3,3 west", "goal 4,0 west" }),
            """{"kind":"collided","at":[1,2],"ball":1}""", 7, "causeCollided" },
        // A ring of belts carries the ball round for ever until the runner stops it.
        { "endless", new Board(new[] { "...", "...", "...", ".S." }, new[] { "zipper 1,1 east", "zipper 2,1 north", "zipper 2,2 west", "zipper 1,2 south", "goal 0,3 south" }),
            null!, 8, "causeEndless" },
        // The only ball sinks, but the goal wants two and the dispenser's switch was never hit.
        { "ballsShort", new Board(new[] { "...", "...", ".S." }, new[] { "dispenserSwitch 0,0", "dispenser 2,0 north", "goal 1,2 south" }, BallCount: 2),
            """{"kind":"ballsShort","at":[1,2],"ball":null}""", 9, "causeBallsShort" },
        // Out of a portal whose partner stands at the board's edge: the ball rests on the partner.
        { "wall, portal partner at the edge", new Board(new[] { "...", "...", "...", ".S." }, new[] { "portal 1,1", "portal 2,3", "goal 0,3 south" }),
            """{"kind":"wall","at":[2,3],"ball":1}""", 0, "causeWall" },
        // Out of a portal straight at the shut goal's open side: the goal, with the toggle still dark.
        { "goalClosed beyond a portal", new Board(new[] { "...", "...", "...", ".S." }, new[] { "portal 1,1", "portal 0,2", "goal 0,3 south", "goalToggle 2,3" }),
            """{"kind":"goalClosed","at":[0,3],"ball":1,"unlit":[[2,3]]}""", 1, "causeGoalClosed" },
        // Leaving the last toggle the goal opens, but the ball meets it from a side it does not open to.
        { "goalSide from the last toggle", new Board(new[] { "...", "...", ".S." }, new[] { "goalToggle 1,1", "goal 1,2 east" }),
            """{"kind":"goalSide","at":[1,2],"ball":1}""", 2, "causeGoalSide" },
        // Ball 1 sinks; of the two dispensed balls that stop each other, the one dispensed first is to blame.
        { "collided, a dispensed ball", new Board(new[] { ".....", ".....", ".....", ".....", "..S.." }, new[] { "dispenserSwitch 2,1", "goal 2,4 south", "dispenser 0,2 east", "dispenser 4,2 west" }, BallCount: 3),
            """{"kind":"collided","at":[1,2],"ball":2}""", 3, "causeCollided" },
        // Ball 1 sinks; the dispensed ball falls at its first step.
        { "fell, a dispensed ball", new Board(new[] { "...", "...", "..~", ".S." }, new[] { "dispenserSwitch 1,1", "dispenser 2,0 north", "goal 1,3 south" }, BallCount: 2),
            """{"kind":"fell","at":[2,1],"ball":2}""", 4, "causeFellWater" },
        // Ball 1 falls while the ball it dispensed goes round a ring of belts until the runner stops the run:
        // ball 1's fall lost the run, at the hole, not an endless run at the cell ball 1 fell from.
        { "fell before another ball's endless ring", new Board(new[] { "....", "~...", "....", "....", "S..." }, new[] { "dispenserSwitch 0,1", "dispenser 3,0 north", "zipper 3,1 west", "zipper 2,1 north", "zipper 2,2 east", "zipper 3,2 south", "goal 1,4 south" }, BallCount: 2),
            """{"kind":"fell","at":[0,3],"ball":1}""", 5, "causeFellWater" },
        // The same with ball 1 at rest against the top wall.
        { "wall before another ball's endless ring", new Board(new[] { "....", "....", "....", "....", "S..." }, new[] { "dispenserSwitch 0,1", "dispenser 3,0 north", "zipper 3,1 west", "zipper 2,1 north", "zipper 2,2 east", "zipper 3,2 south", "goal 1,4 south" }, BallCount: 2),
            """{"kind":"wall","at":[0,4],"ball":1}""", 6, "causeWall" },
        // Ball 1 meets the dispensed ball head on, stepping onto a toggle: both stop, and ball 1, the first, is to blame.
        { "collided head on, ball 1", new Board(new[] { "...", "...", "...", "...", ".S." }, new[] { "dispenserSwitch 1,1", "goalToggle 1,2", "dispenser 1,4 south", "goal 0,4 south" }),
            """{"kind":"collided","at":[1,2],"ball":1}""", 8, "causeCollided" },
        // Ball 1 sinks into the open goal; the dispensed ball is turned into it from its side.
        { "goalSide, a dispensed ball", new Board(new[] { "...", "...", "...", ".S." }, new[] { "goal 1,3 south", "dispenserSwitch 1,1", "dispenser 0,0 north", "bumper 0,3 east" }, BallCount: 2),
            """{"kind":"goalSide","at":[1,3],"ball":2}""", 9, "causeGoalSide" },
        // Ball 1 sinks, the dispensed ball goes round the ring: that ball is stopped as endless.
        { "endless, a dispensed ball", new Board(new[] { "....", "....", "....", "S..." }, new[] { "dispenserSwitch 0,1", "goal 0,3 south", "dispenser 3,0 north", "zipper 3,1 west", "zipper 2,1 north", "zipper 2,2 east", "zipper 3,2 south" }, BallCount: 2),
            null!, 7, "causeEndless" },
    };

    static string LevelFile(Board b)
    {
        var path = Path.Combine(Path.GetTempPath(), $"quillmore-cause-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, b.Json());
        return path;
    }

    static JsonObject Play(string level, string moves)
    {
        var movesPath = Path.Combine(Path.GetTempPath(), $"quillmore-moves-{Guid.NewGuid():N}.json");
        File.WriteAllText(movesPath, moves);
        var output = new StringWriter();
        var error = new StringWriter();
        int code = new PlayCommand().Run(new[] { "--level", level, "--moves", movesPath }, output, error);
        Assert.True(code == 0, error.ToString());
        return JsonNode.Parse(output.ToString())!.AsObject();
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void ALostRunReportsWhyAndTheLineOnScreenSaysTheSame(string name, Board board, string? expected, int language, string lineKey)
    {
        var report = Play(LevelFile(board), """[{"do":"launch"},{"do":"undo"},{"do":"launch"}]""");
        var runs = report["runs"]!.AsArray();
        Assert.Equal(2, runs.Count);
        var cause = runs[0]!["cause"]!.AsObject();
        Assert.Equal("fail", (string?)runs[0]!["result"]);
        if (expected != null) Assert.Equal(expected, cause.ToJsonString());
        else
        {
            // The belts' ring: the ball stops wherever the cycle limit caught it, on the ring.
            Assert.Equal("endless", (string?)cause["kind"]);
            var at = ((int)cause["at"]![0]!, (int)cause["at"]![1]!);
            if (board.BallCount == 1)
            {
                Assert.Equal(1, (int)cause["ball"]!);
                Assert.Contains(at, new[] { (1, 1), (2, 1), (2, 2), (1, 2) });
            }
            else
            {
                Assert.Equal(2, (int)cause["ball"]!);
                Assert.Contains(at, new[] { (3, 1), (2, 1), (2, 2), (3, 2) });
            }
        }
        // The run after an undo is the same run again, with the same cause.
        Assert.Equal(cause.ToJsonString(), runs[1]!["cause"]!.ToJsonString());

        // On the game screen, in the language chosen, the line says this cause at once.
        var s = PlaySession.Start(SimFixture.Worlds, 0, 0, ContentLoader.LoadLevelText(board.Json(), name + ".json"));
        s.Runtime.Save.Save("Language", language);
        var pm = s.Manager;
        LaunchUntilOver(s, name);
        var line = pm.runCauseLine;
        Assert.NotNull(line);
        Assert.Equal(cause.ToJsonString(), PlayReport.Cause(pm.lastRunCause!).ToJsonString());
        Assert.Equal(lineKey, pm.lastRunCause!.LineKey(pm.GetCurrentWorld()));
        var said = MenuText.For(s.Runtime)[lineKey];
        Assert.False(string.IsNullOrWhiteSpace(said));
        Assert.Equal(said, line!.text!.text);
        Assert.Equal(said, ((UIText)s.Runtime.Scene.FindById("cause:text")!).text);
        // It stands where it happened and takes no pointer: the undo under it stays reachable.
        Assert.Same(pm.lastRunCause!.at, line.gameObject.parent!.GetComponent<Block>());
        Assert.False(line.panel!.effectiveBlocks);
        Assert.False(line.ring!.effectiveBlocks);
    }

    static void LaunchUntilOver(PlaySession s, string name)
    {
        var pm = s.Manager;
        var plunger = pm.plunger!;
        plunger.PullPlunger();
        s.Host.RunUntil(() => plunger.z <= plunger.pullLimit + 1e-3f, 2f);
        plunger.ReleasePlunger();
        Assert.True(s.Host.RunUntil(() => pm.boardState == BoardState.ballComplete, 60f), name + ": the run never ended");
    }

    /// <summary>A fall is said as the world tells it: into the water on a water world's board, into space on a space world's.</summary>
    [Theory]
    [InlineData(0, InteractableType.AbyssWater, "causeFellWater", "water")]
    [InlineData(2, InteractableType.AbyssSpace, "causeFellSpace", "space")]
    public void AFallIsSaidAsTheWorldTellsIt(int world, InteractableType fallSound, string key, string word)
    {
        var board = new Board(new[] { ".~.", "...", ".S." }, new[] { "goal 0,2 south" });
        var s = PlaySession.Start(SimFixture.Worlds, world, 0, ContentLoader.LoadLevelText(board.Json(), "fall.json"));
        var pm = s.Manager;
        Assert.Equal(fallSound, pm.GetCurrentWorld().abyssSFXType);
        LaunchUntilOver(s, "a fall in world " + world);
        Assert.Equal(RunCauseKind.fell, pm.lastRunCause!.kind);
        var said = pm.runCauseLine!.text!.text;
        Assert.Equal(MenuText.For(s.Runtime)[key], said);
        Assert.Contains(word, said);
        Assert.DoesNotContain("off the board", said);
    }

    static PlaySession LoseOnAShutGoal()
    {
        var board = new Board(new[] { "...", "...", "...", ".S." }, new[] { "goalToggle 1,1", "goalToggle 0,3", "goal 1,3 south" });
        var s = PlaySession.Start(SimFixture.Worlds, 0, 0, ContentLoader.LoadLevelText(board.Json(), "shut.json"));
        var pm = s.Manager;
        var plunger = pm.plunger!;
        plunger.PullPlunger();
        s.Host.RunUntil(() => plunger.z <= plunger.pullLimit + 1e-3f, 2f);
        plunger.ReleasePlunger();
        Assert.True(s.Host.RunUntil(() => pm.boardState == BoardState.ballComplete, 10f));
        return s;
    }

    /// <summary>How a player acts after a lost run, each of which must fade the line.</summary>
    public static TheoryData<string> Acts() => new() { "key", "mouse", "gamepad", "undo" };

    [Theory]
    [MemberData(nameof(Acts))]
    public void TheLineStaysUntilThePlayerActsThenFadesAndTheUnlitTogglesPulseMeanwhile(string act)
    {
        var s = LoseOnAShutGoal();
        var pm = s.Manager;
        var dark = s.Object<GoalToggleInteractable>(0, 3);
        var lit = s.Object<GoalToggleInteractable>(1, 1);
        Assert.True(lit.isLit);
        var looks = new HashSet<Texture?>();
        var litLooks = new HashSet<Texture?>();
        // Left alone, the line stays, and only the dark toggle changes its look.
        for (int i = 0; i < 61 * 3; i++)
        {
            s.Host.Step();
            looks.Add(dark.mr_Button!.material.mainTexture);
            litLooks.Add(lit.mr_Button!.material.mainTexture);
        }
        var line = pm.runCauseLine;
        Assert.NotNull(line);
        Assert.False(line!.fading);
        Assert.Equal(1f, line.panel!.effectiveAlpha);
        Assert.Equal(new HashSet<Texture?> { dark.tex_GoalToggleOff, dark.tex_GoalToggleOn }, looks);
        Assert.Single(litLooks);

        var devices = s.Runtime.Input.Devices;
        switch (act)
        {
            case "key": devices.keys.Add(Key.A); break;
            case "mouse": devices.mouseButtons[(int)MouseButton.Left] = true; break;
            case "gamepad": devices.gamepadButtons.Add(GamepadButton.South); break;
            case "undo": pm.Undo(); break;
        }
        s.Host.Step(2);
        Assert.True(line.fading);
        s.Wait(RunCauseLine.FadeSeconds + 0.1f);
        devices.keys.Clear();
        devices.mouseButtons[(int)MouseButton.Left] = false;
        devices.gamepadButtons.Clear();
        Assert.True(line.gameObject.IsDestroyed);
        Assert.Null(pm.runCauseLine);
        Assert.Null(s.Runtime.Scene.FindById("cause:line"));
        Assert.Null(s.Runtime.Scene.FindById("cause:ring"));
        s.Wait(1f);
        // The pulse is over: the dark toggle shows dark again.
        Assert.Same(dark.tex_GoalToggleOff, dark.mr_Button!.material.mainTexture);
        // The lost run is still there to undo (or was undone by the act itself).
        if (act != "undo") s.Undo();
        Assert.Equal(BoardState.play, pm.boardState);
    }

    [Fact]
    public void AGoalToggleStillInTheTrayPulsesWithTheBoardsDarkOnesWhileTheLineShows()
    {
        // The board's only toggle is lit on the way; the one in the tray keeps the goal shut.
        var board = new Board(new[] { "...", "...", ".S." }, new[] { "goalToggle 1,1", "goal 1,2 south" });
        var json = board.Json();
        json = json[..json.LastIndexOf('}')] + """, "pieces": [ { "size": [1, 1], "slots": [ { "type": "goalToggle" } ] } ] }""";
        var s = PlaySession.Start(SimFixture.Worlds, 0, 0, ContentLoader.LoadLevelText(json, "tray-toggle.json"));
        var pm = s.Manager;
        var outcome = s.Launch();
        Assert.Equal("fail", outcome.result);
        Assert.Equal(RunCauseKind.goalClosed, pm.lastRunCause!.kind);
        var inTray = s.Builder.trayManager!.pieceList[0].currentInteractablesList.OfType<GoalToggleInteractable>().Single();
        var looks = new HashSet<Texture?>();
        for (int i = 0; i < 61 * 2; i++)
        {
            s.Host.Step();
            looks.Add(inTray.mr_Button!.material.mainTexture);
        }
        Assert.Equal(new HashSet<Texture?> { inTray.tex_GoalToggleOff, inTray.tex_GoalToggleOn }, looks);
        // Once the player acts the pulse ends dark.
        pm.Undo();
        s.Wait(1.5f);
        Assert.Same(inTray.tex_GoalToggleOff, inTray.mr_Button!.material.mainTexture);
    }

    [Fact]
    public void TheUndoButtonTakesAClickThroughTheLine()
    {
        var s = LoseOnAShutGoal();
        var pm = s.Manager;
        var line = pm.runCauseLine!;
        var canvas = line.canvas!;
        // Wherever the line and its ring stand, a click there reaches what lies under them, never the line.
        foreach (var e in new UIElement[] { line.panel!, line.ring! })
        {
            var hit = canvas.HitTest(canvas.CanvasToScreen(e.anchoredPosition));
            Assert.True(hit == null || !IsWithin(hit, e), e.name);
        }
        var undo = pm.uiManager!.buttons[1];
        var onUndo = canvas.HitTest(canvas.CanvasToScreen(CentreOf(undo)));
        Assert.True(onUndo != null && IsWithin(onUndo, undo), onUndo?.name);
        pm.Undo();
        s.Wait(1.5f);
        Assert.Equal(BoardState.play, pm.boardState);
        Assert.Null(pm.runCauseLine);
    }

    static bool IsWithin(UIElement e, UIElement ancestor)
    {
        for (var x = e; x != null; x = x.parent) if (ReferenceEquals(x, ancestor)) return true;
        return false;
    }

    static Vector2 CentreOf(UIElement e)
    {
        var (x, y, w, h) = e.Rect;
        return new Vector2(x + w / 2, y + h / 2);
    }

    [Fact]
    public void AWonRunHasNoCause()
    {
        var report = Play(SimFixture.LevelPath("sim-toggles"), """[{"do":"launch"}]""");
        var run = report["runs"]![0]!.AsObject();
        Assert.Equal("win", (string?)run["result"]);
        Assert.False(run.ContainsKey("cause"));
    }
}

/*
 * Runs the play command in process on small levels and move files, and compares its JSON report,
 * exit code and error text with values worked out by hand. Report is the way in for plays that
 * must succeed: it writes the moves to a temporary file through Moves, runs the command through
 * Play, demands exit code 0 and parses the output. Tests of refusals call Play directly, because
 * Report would fail on exit code 2. The frame budget test builds its own command, since the budget
 * has to be set before Run. Cells are written [x, y], with y growing to the north.
 */
using System.Text;
using System.Text.Json.Nodes;
using Quillmore.Game.Harness;
using Quillmore.Tests.Simulation;

namespace Quillmore.Tests.Harness;

/// <summary>
/// <c>quillmore play</c> through the game's harness, against reports worked out by hand from the rules: the
/// path of every ball, the objects, the counts and the timing at 61 frames per second.
/// </summary>
public class PlayCommandTests
{
    /// <summary>
    /// Each call gets a new command and two writers of its own, so nothing carries over from one
    /// play to the next and the report can be told apart from a refusal. No process is started; the
    /// exit code is simply what Run returns.
    /// </summary>
    static (int code, string output, string error) Play(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = new PlayCommand().Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// The GUID in the name gives each call its own file, so tests running side by side can't
    /// overwrite one another's moves. The text goes in unchecked, which lets the refusal cases hand
    /// over broken JSON.
    /// </summary>
    static string Moves(string json)
    {
        var path = Path.Combine(Path.GetTempPath(), $"quillmore-moves-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, json);
        return path;
    }

    /// <summary>
    /// The error text serves as the assertion's message, so a play that is refused against
    /// expectation shows the command's own reason. The exit code is checked before the parse,
    /// because a refused play leaves the output empty and the parser would then fail with a less
    /// useful complaint.
    /// </summary>
    static JsonObject Report(string level, string moves, params string[] extra)
    {
        var args = new List<string> { "--level", level, "--moves", Moves(moves) };
        args.AddRange(extra);
        var (code, output, error) = Play(args.ToArray());
        Assert.True(code == 0, error);
        return JsonNode.Parse(output)!.AsObject();
    }

    /// <summary>
    /// Builds one entry of an objects list in the report's own property order, since the callers
    /// compare serialised text and another order would fail them. onPiece is fixed at false, so
    /// this suits only objects reported that way. Each call makes a new node, which matters because
    /// a JsonNode can have only one parent.
    /// </summary>
    static JsonNode Obj(int x, int y, string type, string dir, bool hit, bool lit, bool locked) => new JsonObject
    {
        ["at"] = new JsonArray(x, y), ["type"] = type, ["direction"] = dir,
        ["isHit"] = hit, ["isLit"] = lit, ["isLocked"] = locked, ["onPiece"] = false,
    };

    [Fact]
    public void Two_toggles_and_a_goal_give_the_hand_worked_report()
    {
        var level = SimFixture.LevelPath("sim-toggles");
        var report = Report(level, """[{"do":"launch"}]""");

        // Release, 3 frames to the launch (0.04 s), 7 frames of slide-in (0.1 s), then five half-cell moves of
        // 4 frames each at speed 0.05 and the goal entry of 5 frames (0.075 s): 35 frames of 1/61 s.
        var objects = new JsonArray(
            // The win locks every board object at once.
            Obj(1, 1, "goalToggle", "north", true, true, true),
            Obj(1, 2, "goalToggle", "north", true, true, true),
            Obj(1, 3, "goal", "south", false, false, true));
        // The time is 35 / 61 = 0.5738, reported to three decimals as 0.574. goalCount is 0
        // because both toggles are lit, and undoDepth is 1 because the launch left one entry on
        // the undo stack. The same object list appears under the run and under final, and as a
        // node can't hang in two places, each gets a deep clone.
        var expected = new JsonObject
        {
            ["level"] = level,
            ["steps"] = new JsonArray(new JsonObject { ["do"] = "launch", ["launched"] = true, ["run"] = 0, ["boardState"] = "win" }),
            ["runs"] = new JsonArray(new JsonObject
            {
                ["result"] = "win", ["boardState"] = "win", ["seconds"] = 0.574, ["failJingle"] = false,
                ["goalCount"] = 0, ["ballCount"] = 0, ["goalOpen"] = true,
                ["balls"] = new JsonArray(new JsonObject
                {
                    ["id"] = 1,
                    ["path"] = new JsonArray(new JsonArray(1, 0), new JsonArray(1, 1), new JsonArray(1, 2), new JsonArray(1, 3)),
                    ["sunk"] = false, ["inGoal"] = true, ["cell"] = new JsonArray(1, 3), ["direction"] = "north",
                }),
                ["objects"] = objects.DeepClone(),
            }),
            ["final"] = new JsonObject
            {
                ["boardState"] = "win", ["undoDepth"] = 1, ["goalCount"] = 0, ["goalOpen"] = true,
                ["pieces"] = new JsonArray(), ["objects"] = objects.DeepClone(), ["hints"] = new JsonArray(),
            },
        };
        // Comparing the text checks more than the values: a property that is added, dropped or
        // moved fails the test, as does a number written in another form.
        Assert.Equal(expected.ToJsonString(), report.ToJsonString());
    }

    [Fact]
    public void A_run_off_the_board_edge_reports_the_fail_after_the_undo_prompt()
    {
        var report = Report(SimFixture.LevelPath("sim-edge"), """[{"do":"launch"}]""");
        var run = report["runs"]![0]!;
        // A failed run is described twice: result says how it ended, while boardState gives the
        // state the board is left in.
        Assert.Equal("fail", (string?)run["result"]);
        Assert.Equal("ballComplete", (string?)run["boardState"]);
        // 22 frames to the start of the last enter, which decides the bounce; the bounce lasts one frame,
        // the retire follows a frame later, and the undo prompt 0.5 s (31 frames) after that: 58 frames.
        Assert.Equal(0.951, (double)run["seconds"]!);
        // The frame count gives 58 / 61 = 0.9508, hence 0.951. ballCount stays at 1 here, where
        // the won run in the test before ends at 0.
        Assert.True((bool)run["failJingle"]!);
        Assert.Equal(1, (int)run["ballCount"]!);
        Assert.False((bool)run["goalOpen"]!);
        var ball = run["balls"]![0]!;
        // Turning back at the edge adds no cell: the path ends at [0,2], which is also where the
        // ball is reported.
        Assert.Equal("[[0,0],[0,1],[0,2]]", ball["path"]!.ToJsonString());
        Assert.Equal("[0,2]", ball["cell"]!.ToJsonString());
        Assert.False((bool)ball["sunk"]!);
        Assert.False((bool)ball["inGoal"]!);
        Assert.Empty(run["objects"]!.AsArray());
        var final = report["final"]!;
        Assert.Equal("ballComplete", (string?)final["boardState"]);
        // The failed launch keeps its entry on the undo stack, so the depth is 1 just as after a
        // win.
        Assert.Equal(1, (int)final["undoDepth"]!);
    }

    [Fact]
    public void Press_launch_undo_and_wait_are_reported_move_by_move()
    {
        // The press comes first so that the flipper faces south when the ball is launched; the
        // path of the run and the facing after the undo both depend on it.
        var report = Report(SimFixture.LevelPath("sim-undo"),
            """[{"do":"press","at":[2,2]},{"do":"launch"},{"do":"undo"},{"do":"wait","seconds":0.5}]""");
        var steps = report["steps"]!.AsArray();
        Assert.Equal(4, steps.Count);
        Assert.Equal("""{"do":"press","at":[2,2],"type":"flipper","direction":"south","boardState":"play"}""", steps[0]!.ToJsonString());
        Assert.Equal("ballComplete", (string?)steps[1]!["boardState"]);
        // The launch put one entry on the stack and the undo took it off, which leaves 0. Had the
        // press been recorded too, the depth would be 1, so this also shows that pressing a board
        // object is not an undo step.
        Assert.Equal("""{"do":"undo","boardState":"play","undoDepth":0}""", steps[2]!.ToJsonString());
        Assert.Equal("wait", (string?)steps[3]!["do"]);

        // The south flipper sends the ball from the pop bumper down to the bottom row, where it bounces.
        var run = report["runs"]![0]!;
        // The ball goes north from [1,0] through the toggle at [1,1] to the pop bumper at [1,2],
        // which faces east and sends it to [2,2]; the flipper there faces south and sends it
        // through [2,1] to [2,0].
        Assert.Equal("[[1,0],[1,1],[1,2],[2,2],[2,1],[2,0]]", run["balls"]![0]!["path"]!.ToJsonString());
        Assert.Equal("south", (string?)run["balls"]![0]!["direction"]);
        // The run lit the toggle (the goal opened), flipped the pop bumper and swung the flipper clockwise.
        Assert.Equal(0, (int)run["goalCount"]!);
        Assert.True((bool)run["goalOpen"]!);
        // The objects of this level are listed by column and then by row, so index 0 is the goal
        // at [0,4], which is passed over here, and indexes 1 to 3 are the toggle, the bumper and
        // the flipper.
        var runObjects = run["objects"]!.AsArray();
        Assert.Equal(Obj(1, 1, "goalToggle", "north", true, true, true).ToJsonString(), runObjects[1]!.ToJsonString());
        Assert.Equal(Obj(1, 2, "pop", "west", true, false, false).ToJsonString(), runObjects[2]!.ToJsonString());
        Assert.Equal(Obj(2, 2, "flipper", "west", true, false, false).ToJsonString(), runObjects[3]!.ToJsonString());

        // After the undo all is back, with the flipper still in the pressed facing.
        var final = report["final"]!;
        Assert.Equal("play", (string?)final["boardState"]);
        Assert.Equal(0, (int)final["undoDepth"]!);
        // goalCount is the number of toggles still unlit: the run brought it from 1 to 0, and the
        // undo puts the 1 back and shuts the goal.
        Assert.Equal(1, (int)final["goalCount"]!);
        Assert.False((bool)final["goalOpen"]!);
        var expected = new JsonArray(
            Obj(0, 4, "goal", "south", false, false, false),
            Obj(1, 1, "goalToggle", "north", false, false, false),
            Obj(1, 2, "pop", "east", false, false, false),
            Obj(2, 2, "flipper", "south", false, false, false));
        // The flipper faced west after the run, so finding it south shows that the undo turned it
        // back to where the press had left it and no further.
        Assert.Equal(expected.ToJsonString(), final["objects"]!.ToJsonString());
    }

    [Fact]
    public void Moves_after_a_winning_run_are_skipped()
    {
        // The first launch wins this level, so the undo and the wait are not played but counted, 2
        // in all. Leftover moves are no error, since Report has already demanded exit code 0.
        var report = Report(SimFixture.LevelPath("sim-straight"), """[{"do":"launch"},{"do":"undo"},{"do":"wait","seconds":3}]""");
        Assert.Single(report["steps"]!.AsArray());
        Assert.Equal(2, (int)report["skippedMoves"]!);
        Assert.Equal("win", (string?)report["final"]!["boardState"]);
    }

    [Fact]
    public void The_trace_lists_triggers_sounds_and_state_changes_with_their_cells()
    {
        var report = Report(SimFixture.LevelPath("sim-straight"), """[{"do":"launch"}]""", "--trace");
        var events = report["events"]!.AsArray();
        Assert.Contains(events, e => (string?)e!["kind"] == "state" && (string?)e["name"] == "ball");
        Assert.Contains(events, e => (string?)e!["kind"] == "trigger" && (string?)e["name"] == "Goal" && e["cell"]!.ToJsonString() == "[1,3]");
        // A sound without a cell is passed over by the ?. instead of throwing, so the search goes
        // on to the one at the launch cell.
        Assert.Contains(events, e => (string?)e!["kind"] == "sound" && e["cell"]?.ToJsonString() == "[1,0]");
        // The sorted list equals the unsorted one exactly when no time is smaller than the one
        // before it; events that share a time are allowed.
        var times = events.Select(e => (double)e!["time"]!).ToList();
        Assert.Equal(times.OrderBy(t => t), times);
    }

    /// <summary>
    /// Each case pairs a moves text with a part of the message it must cause. Moves are numbered
    /// from 0: of the two waits of 3000 seconds the first is within the 3600 allowed, the sum of
    /// 6000 is not, so move 1 is blamed. The surrogates are written with a doubled backslash, so
    /// the file holds a JSON escape and not a damaged character. Too large is kept apart from the
    /// wrong kind: 3000000000 doesn't fit an int and is quoted back as written, while 2.5 is told
    /// to be a whole number.
    /// </summary>
    [Theory]
    [InlineData("[{\"do\":", "not valid JSON")]
    [InlineData("{\"do\":\"launch\"}", "JSON array")]
    [InlineData("[{\"do\":\"jump\"}]", "unknown move \"jump\"")]
    [InlineData("[{\"at\":[1,1]}]", "\"do\" is missing")]
    [InlineData("[{\"do\":\"launch\"},{\"do\":\"press\",\"at\":[0,0]}]", "no pop bumper or flipper")]
    [InlineData("[{\"do\":\"press\",\"at\":[9,9]}]", "no cell at [9, 9]")]
    [InlineData("[{\"do\":\"press\",\"at\":[1]}]", "[X, Y]")]
    [InlineData("[{\"do\":\"wait\",\"seconds\":-1}]", "\"seconds\"")]
    [InlineData("[{\"do\":\"wait\"}]", "\"seconds\" is missing")]
    [InlineData("[{\"do\":\"\\ud800\"}]", "move 0: a text holds a lone surrogate")]
    [InlineData("[{\"do\":\"wait\",\"seconds\":1},{\"do\":\"wait\",\"\\udc00\":1}]", "move 1: a field name holds a lone surrogate")]
    [InlineData("[{\"do\":\"press\",\"at\":[null,0]}]", "two whole numbers")]
    [InlineData("[{\"do\":\"press\",\"at\":[\"a\",1]}]", "two whole numbers")]
    [InlineData("[{\"do\":\"place\",\"piece\":0,\"anchor\":[\"a\",1]}]", "two whole numbers")]
    [InlineData("[{\"do\":\"place\",\"piece\":0,\"anchor\":[1,1],\"turns\":2000000000}]", "\"turns\" must be 0 to 8")]
    [InlineData("[{\"do\":\"wait\",\"seconds\":3000},{\"do\":\"wait\",\"seconds\":3000}]", "move 1 (wait): the waits add up to more than 3600")]
    [InlineData("[{\"do\":\"wait\",\"seconds\":1,\"seconds\":2}]", "\"seconds\" is written twice")]
    // A value of the right kind but too large, or a "do" that is not text, is said as such.
    [InlineData("[{\"do\":5}]", "\"do\" must be the move's name in quotes")]
    [InlineData("[{\"do\":[\"launch\"]}]", "\"do\" must be the move's name in quotes")]
    [InlineData("[{\"do\":\"return\",\"piece\":1e10}]", "\"piece\" is 1e10, larger than any the game counts to")]
    [InlineData("[{\"do\":\"rotate\",\"piece\":3000000000}]", "\"piece\" is 3000000000, larger than any the game counts to")]
    [InlineData("[{\"do\":\"place\",\"piece\":0,\"anchor\":[1,1],\"turns\":1e12}]", "\"turns\" is 1e12, larger than any the game counts to")]
    [InlineData("[{\"do\":\"press\",\"at\":[-5,99999999999]}]", "\"at\" is [-5,99999999999], a cell far beyond any board")]
    [InlineData("[{\"do\":\"place\",\"piece\":0,\"anchor\":[-3e10,0]}]", "\"anchor\" is [-3e10,0], a cell far beyond any board")]
    [InlineData("[{\"do\":\"return\",\"piece\":2.5}]", "\"piece\" must be a whole number, 0 or more")]
    public void A_bad_moves_file_exits_with_two_and_plays_nothing(string moves, string message)
    {
        var (code, output, error) = Play("--level", SimFixture.LevelPath("sim-undo"), "--moves", Moves(moves));
        Assert.Equal(2, code);
        // The output must be empty even where the first move is good, as in the launch followed by
        // a bad press, so a refused play leaves no partial report.
        Assert.Equal("", output);
        Assert.Contains(message, error);
        // A refusal is one line: the final line break is trimmed off, and a second line or a stack
        // trace would make the split give more than one part.
        Assert.Single(error.TrimEnd().Split('\n'));
    }

    /// <summary>
    /// The first file holds 10001 waits, one over the limit, and as they last zero seconds they
    /// can't run into the limit on waiting time, so only the count can be refused. In the second,
    /// the byte 0xFE, which can't occur in UTF-8, sits inside a string of otherwise well-formed
    /// JSON. The cases are bytes because a string written out as UTF-8 could not carry such a byte.
    /// </summary>
    public static TheoryData<string, byte[], string> MovesFileCases => new()
    {
        { "more moves than a file holds", Encoding.UTF8.GetBytes("[" + string.Join(",", Enumerable.Repeat("{\"do\":\"wait\",\"seconds\":0}", PlayCommand.MaxMoves + 1)) + "]"), "at most 10000" },
        { "a byte that is not UTF-8", [.. "[{\"do\":\"wait\",\"seconds\":1,\"x\":\""u8, 0xFE, .. "\"}]"u8], "not valid UTF-8" },
    };

    [Theory]
    [MemberData(nameof(MovesFileCases))]
    public void A_moves_file_too_long_or_damaged_is_refused(string name, byte[] bytes, string message)
    {
        // Moves is called just for a fresh path; its empty file is then overwritten with the raw
        // bytes. The case's name is the assertion's message, which tells the two cases apart when
        // one fails.
        var path = Moves("");
        File.WriteAllBytes(path, bytes);
        var (code, output, error) = Play("--level", SimFixture.LevelPath("sim-undo"), "--moves", path);
        Assert.True(code == 2, name);
        Assert.Equal("", output);
        Assert.Contains(message, error);
    }

    [Fact]
    public void A_moves_path_that_is_a_folder_is_refused_as_a_folder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "quillmore-moves-folder-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var (code, output, error) = Play("--level", SimFixture.LevelPath("sim-undo"), "--moves", folder);
            Assert.Equal(2, code);
            Assert.Equal("", output);
            Assert.Contains($"{folder}: is a folder, not a file", error);
        }
        finally
        {
            // This form of Delete removes only an empty folder, so it would throw if the command
            // had written anything inside.
            Directory.Delete(folder);
        }
    }

    [Fact]
    public void An_endless_moves_input_is_refused_after_a_bounded_read()
    {
        // The device gives zero bytes without end, so its size can't be known in advance and only
        // a limit on the bytes read can stop the command. Where there is no /dev/zero, as on
        // Windows, the test returns at once.
        if (!File.Exists("/dev/zero")) return;
        var (code, _, error) = Play("--level", SimFixture.LevelPath("sim-undo"), "--moves", "/dev/zero");
        Assert.Equal(2, code);
        Assert.Contains("larger than", error);
    }

    [Fact]
    public void A_play_that_steps_past_its_frame_budget_is_stopped_with_a_refusal()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // At 61 frames a second a wait of 5 seconds takes 305 frames. Move 0 ends near frame 305
        // and move 1 would end near 610, past the budget of 600, so move 1 is named and the third
        // wait is not reached. The whole play is refused, so not even the part that ran is
        // reported.
        var command = new PlayCommand { FrameBudget = 600 };
        int code = command.Run(new[] { "--level", SimFixture.LevelPath("sim-undo"), "--moves",
            Moves("""[{"do":"wait","seconds":5},{"do":"wait","seconds":5},{"do":"wait","seconds":5}]""") }, output, error);
        Assert.Equal(2, code);
        Assert.Equal("", output.ToString());
        Assert.Contains("past 600 frames", error.ToString());
        Assert.Contains("by move 1", error.ToString());
    }

    [Fact]
    public void Bad_arguments_exit_with_two()
    {
        // Where the level is one of the fixtures, the option after it is the only thing wrong, so
        // the exit code can be put down to that option.
        Assert.Equal(2, Play().code);
        Assert.Equal(2, Play("--level", SimFixture.LevelPath("sim-edge"), "--fps", "0").code);
        Assert.Equal(2, Play("--level", "0-77").code);
        Assert.Equal(2, Play("--level", SimFixture.LevelPath("sim-edge"), "--world", "99").code);
        Assert.Equal(2, Play("--level", SimFixture.LevelPath("sim-edge"), "--moves", "/no/such/moves.json").code);
        // Asking for help counts as success: exit code 0, with the text on the normal output.
        var (code, output, _) = Play("--help");
        Assert.Equal(0, code);
        Assert.Contains("--moves", output);
    }

    // The levels whose solution turns board objects (the others are solved with pieces).
    // The moves follow each level's hints: every hinted pop bumper or flipper is pressed until it shows the hinted facing.
    [Theory]
    [InlineData(0, "[[1,2]]")]
    [InlineData(2, "[[1,2]]")]
    [InlineData(4, "[[1,2],[4,2]]")]
    [InlineData(6, "[[2,1],[2,3]]")]
    [InlineData(8, "[[3,1],[1,3],[3,3],[5,3]]")]
    public void Every_board_cases_level_turned_by_its_hints_is_won_and_lost_without_them(int level, string presses)
    {
        // For level 4 the presses [[1,2],[4,2]] become two press moves and then a launch. The
        // cells are cloned because they still belong to the parsed array and can't have a second
        // parent.
        var cells = JsonNode.Parse(presses)!.AsArray();
        var moves = new JsonArray();
        foreach (var c in cells) moves.Add(new JsonObject { ["do"] = "press", ["at"] = c!.DeepClone() });
        moves.Add(new JsonObject { ["do"] = "launch" });
        var file = SimFixture.LevelPath("cases-" + level);
        var won = Report(file, moves.ToJsonString());
        // Presses add steps but no run, so the launch is run 0 although it is the last move.
        Assert.Equal("win", (string?)won["runs"]![0]!["result"]);
        Assert.True((bool)won["runs"]![0]!["balls"]![0]!["inGoal"]!);

        // The same level with a bare launch must fail, which shows that the presses are what wins
        // it.
        var lost = Report(file, """[{"do":"launch"}]""");
        Assert.Equal("fail", (string?)lost["runs"]![0]!["result"]);
    }
}

/*
 * Checks generated puzzles by difficulty, then the generator's wider promises and the command line
 * in front of it. The difficulty classes take their puzzles from GeneratorFixture, which makes
 * each request once and shares it, and hand them to its list of problems, where an empty list
 * means a pass. Tests of repeatability call the generator directly as well, since the fixture
 * would only return the puzzle it already holds. Levels are judged by replaying moves, where a
 * null result means a win, and by counting solutions.
 */
using Quillmore.Desktop.Cli;
using Quillmore.Game.Generator;
using Quillmore.Game.Harness;
using Quillmore.Game.Solver;
using Quillmore.Tests.Simulation;

namespace Quillmore.Tests.Generator;

/// <summary>Easy puzzles of every world: the world's first-level style, one piece, everything proven.</summary>
public sealed class GeneratedEasyTests
{
    public static TheoryData<int, long> Requests()
    {
        var data = new TheoryData<int, long>();
        // Seeds 1 and 2 for each world, so a pass does not rest on one lucky seed.
        for (int w = 0; w < WorldKit.Worlds; w++)
            foreach (long seed in new long[] { 1, 2 }) data.Add(w, seed);
        return data;
    }

    [Theory]
    [MemberData(nameof(Requests))]
    public void EasyPuzzlesAreProvenAndShowTheWorldsIdeaAlone(int world, long seed)
    {
        var p = GeneratorFixture.Make(world, Difficulty.easy, seed);
        // Problems returns its reasons as text, so a failing assertion prints what is wrong with
        // the puzzle.
        Assert.Empty(GeneratorFixture.Problems(p));
        // The first level of a world shows its idea almost alone: one piece in the tray.
        Assert.Single(p.level["pieces"]!.AsArray());
    }
}

/// <summary>Medium puzzles of every world.</summary>
public sealed class GeneratedMediumTests
{
    public static TheoryData<int, long> Requests()
    {
        var data = new TheoryData<int, long>();
        // Worlds whose number divides by three get two seeds and the rest one: world 3 gives (3,
        // 1) and (3, 2), world 4 only (4, 1).
        for (int w = 0; w < WorldKit.Worlds; w++)
            foreach (long seed in w % 3 == 0 ? new long[] { 1, 2 } : new long[] { 1 }) data.Add(w, seed);
        return data;
    }

    [Theory]
    [MemberData(nameof(Requests))]
    public void MediumPuzzlesAreProven(int world, long seed) =>
        Assert.Empty(GeneratorFixture.Problems(GeneratorFixture.Make(world, Difficulty.medium, seed)));
}

/// <summary>Hard puzzles: proven, and out of reach of random play.</summary>
public sealed class GeneratedHardTests
{
    public static TheoryData<int, long> Requests() => new() { { 0, 1 }, { 0, 2 }, { 3, 1 }, { 5, 2 }, { 7, 1 }, { 8, 1 }, { 9, 2 }, { 10, 1 } };

    [Theory]
    [MemberData(nameof(Requests))]
    public void HardPuzzlesAreProven(int world, long seed) =>
        Assert.Empty(GeneratorFixture.Problems(GeneratorFixture.Make(world, Difficulty.hard, seed)));

    /// <summary>Random play (random cells and turns, random taps, the plunger) wins less than once in twenty tries.</summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(3, 1)]
    [InlineData(7, 1)]
    public void RandomPlayRarelyWinsAHardPuzzle(int world, long seed) => GeneratorFixture.AssertRandomPlayRarelyWins(world, GeneratorFixture.Make(world, Difficulty.hard, seed));
}

/// <summary>An expert puzzle: proven, scored above every hard one, and out of reach of random play.</summary>
public sealed class GeneratedExpertTests
{
    [Fact]
    public void AnExpertPuzzleIsProvenAndScoresAboveTheHardBand()
    {
        var p = GeneratorFixture.Make(1, Difficulty.expert, 1);
        Assert.Empty(GeneratorFixture.Problems(p));
        // The comparison is strict, so a score equal to the top of the hard band fails.
        Assert.True(p.score.value > DifficultyScore.Band(Difficulty.hard).hi);
        Assert.True(p.level["pieces"]!.AsArray().Count >= 4);
        GeneratorFixture.AssertRandomPlayRarelyWins(1, p);
    }
}

/// <summary>The generator's promises beyond a single level: repeatable, bounded in time, everything on the board needed.</summary>
public sealed class GeneratorTests
{
    /// <summary>A request made afresh gives the file the fixture made for it; the request with the next seed, another.</summary>
    [Fact]
    public void TheSameRequestGivesTheSameFileAndAnotherSeedAnother()
    {
        var a = GeneratorFixture.Make(3, Difficulty.medium, 1);
        // Calls the generator itself: a second Make with the same request would return the stored
        // object, and the comparison would prove nothing.
        var b = PuzzleGenerator.Generate(SimFixture.Worlds, 3, Difficulty.medium, 1, GeneratorFixture.Unhurried());
        var c = GeneratorFixture.Make(3, Difficulty.medium, 2);
        Assert.Equal(BoardSketch.Write(a.level), BoardSketch.Write(b.level));
        Assert.NotEqual(BoardSketch.Write(a.level), BoardSketch.Write(c.level));
    }

    /// <summary>
    /// Catches state that belongs to a thread, which would make the level depend on where the
    /// generator runs.
    /// </summary>
    [Fact]
    public void TheSameRequestGivesTheSameFileOnAnotherThread()
    {
        var here = GeneratorFixture.Make(1, Difficulty.easy, 1);
        GeneratedPuzzle? there = null;
        var thread = new Thread(() => there = PuzzleGenerator.Generate(SimFixture.Worlds, 1, Difficulty.easy, 1, GeneratorFixture.Unhurried()));
        thread.Start();
        // Join must come before the read of the result, which the other thread assigns.
        thread.Join();
        Assert.Equal(BoardSketch.Write(here.level), BoardSketch.Write(there!.level));
    }

    [Fact]
    public void AJobOutOfTimeSaysSoAndGivesNoLevel()
    {
        // Unlike the other requests here this one has a real clock, too short for a hard puzzle,
        // and must end in an exception rather than a partial level.
        var e = Assert.Throws<GeneratorFailure>(() => PuzzleGenerator.Generate(SimFixture.Worlds, 0, Difficulty.hard, 1, new GenerateOptions { budgetSeconds = 0.05 }));
        Assert.Contains("no hard puzzle for world 0", e.Message);
    }

    /// <summary>
    /// Taking away any fixed object but the goal, or any hole or missing cell no piece bridges, changes the
    /// puzzle: the hinted moves no longer win, a bare launch wins, or it no longer has exactly one solution.
    /// (A piece matters by construction: the one solution places every piece.)
    /// </summary>
    [Theory]
    [InlineData(0, Difficulty.hard, 1)]
    [InlineData(3, Difficulty.medium, 1)]
    [InlineData(6, Difficulty.medium, 1)]
    public void EverythingOnTheBoardMatters(int world, Difficulty d, long seed)
    {
        var p = GeneratorFixture.Make(world, d, seed);
        var json = p.level;
        var level = GeneratorFixture.LevelOf(p);
        var hint = HintSolution.Read(new SolverSession(SimFixture.Worlds, world, 0, level));
        Assert.Null(hint.problem);
        // Each piece must have its hint, or the set of bridged cells below would lack some and
        // those cells would be tested as if nothing covered them.
        Assert.Equal(level.piecesList.Count, hint.pieces.Count);
        var bridged = hint.pieceCells.Values.SelectMany(c => c).ToHashSet();
        var variants = new List<(string what, System.Text.Json.Nodes.JsonObject level)>();
        var objects = json["interactables"]!.AsArray();
        for (int i = 0; i < objects.Count; i++)
        {
            string type = objects[i]!["type"]!.GetValue<string>();
            // A board without its goal cannot be won, so removing it would tell nothing; the
            // dispenser is left in place too.
            if (type is "goal" or "dispenser") continue;
            // Each variant edits its own deep clone, so index i still points at the same object
            // and removals do not add up.
            var v = (System.Text.Json.Nodes.JsonObject)json.DeepClone();
            var list = v["interactables"]!.AsArray();
            if (type == "portal")
                foreach (var node in list.Where(n => n!["type"]!.GetValue<string>() == "portal").ToList()) list.Remove(node);
            else list.RemoveAt(i);
            variants.Add(($"the {type} at {objects[i]!["at"]!.ToJsonString()}", v));
        }
        var rows = json["cells"]!.AsArray().Select(r => r!.GetValue<string>()).ToArray();
        for (int r = 0; r < rows.Length; r++)
            for (int x = 0; x < rows[r].Length; x++)
            {
                // Rows are written from the top while y counts from the bottom: with 5 rows, row 0
                // is y = 4 and row 4 is y = 0. The bridged cells use the same upward y.
                int y = rows.Length - 1 - r;
                if (rows[r][x] is not ('~' or '#') || bridged.Contains((x, y))) continue;
                var v = (System.Text.Json.Nodes.JsonObject)json.DeepClone();
                var cells = rows.ToArray();
                // Swaps one character for a plain cell and keeps the row's length: "#.~." with x =
                // 2 becomes "#." + "." + ".", which is "#...".
                cells[r] = cells[r][..x] + "." + cells[r][(x + 1)..];
                v["cells"] = new System.Text.Json.Nodes.JsonArray(cells.Select(c => (System.Text.Json.Nodes.JsonNode)c!).ToArray());
                variants.Add(($"the cell '{rows[r][x]}' at [{x},{y}]", v));
            }
        foreach (var (what, v) in variants)
        {
            var without = ContentLoader.LoadLevelText(v.ToJsonString(), "variant");
            // The puzzle counts as unchanged only if the hinted moves still win, an empty list of
            // moves still does not, and exactly one solution is proven. One broken condition is
            // enough to show that the removed thing mattered. The solution count comes last, so
            // the search is skipped when a replay has already settled the answer.
            bool same = SolutionReplay.Check(SimFixture.Worlds, world, 0, without, SolutionReplay.Moves(hint.moves)) == null
                && SolutionReplay.Check(SimFixture.Worlds, world, 0, without, SolutionReplay.Moves(Array.Empty<SolverMove>())) != null
                && GeneratorFixture.Count(world, without) is { proven: true, count: 1 };
            Assert.False(same, $"taking away {what} leaves the puzzle as it was");
        }
    }

    /// <summary>
    /// The refused seeds differ in kind: 99999999999999999999 overflows a long, 1000000000001 fits
    /// in one but lies past the accepted range, and 1e3 is not written in plain digits. Difficulty
    /// 2 has its own case because .NET enum parsing accepts numbers as well as names.
    /// </summary>
    [Theory]
    [InlineData("--world 12", "there is no world \"12\"")]
    [InlineData("--world -1", "there is no world \"-1\"")]
    [InlineData("--world two", "there is no world \"two\"")]
    [InlineData("--difficulty insane", "--difficulty wants easy, medium, hard or expert, not \"insane\"")]
    [InlineData("--difficulty 2", "--difficulty wants easy, medium, hard or expert")]
    [InlineData("--seed -5", "--seed wants a whole number from 0 to")]
    [InlineData("--seed 99999999999999999999", "--seed wants a whole number from 0 to")]
    [InlineData("--seed 1000000000001", "--seed wants a whole number from 0 to")]
    [InlineData("--seed 1e3", "--seed wants a whole number from 0 to")]
    public void BadRequestsAreRefusedInOneLine(string args, string message)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // Splitting on spaces works because no argument here contains one: "--world -1" becomes
        // generate, --world and -1.
        int code = QuillmoreCommandLine.Run(("generate " + args).Split(' '), output, error);
        Assert.Equal(2, code);
        Assert.Equal("", output.ToString());
        var lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Blank lines are dropped by the split, so this holds the refusal to a single line of
        // text, with no usage listing or stack trace after it.
        Assert.Single(lines);
        Assert.Contains(message, lines[0]);
    }

    [Fact]
    public void TheCommandWritesTheLevelWithItsGeneratedObject()
    {
        // The process id and a fresh GUID keep test runs that share the temp folder from writing
        // to each other's file.
        string file = Path.Combine(Path.GetTempPath(), $"quillmore-generate-{Environment.ProcessId}-{Guid.NewGuid():N}.json");
        try
        {
            var error = new StringWriter();
            int code = QuillmoreCommandLine.Run(new[] { "generate", "--world", "1", "--difficulty", "easy", "--seed", "1", "--out", file }, new StringWriter(), error);
            Assert.Equal(0, code);
            var level = ContentLoader.LoadLevelFile(file);
            var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!;
            // The saved file may end in a newline that the sketch text lacks, so it is trimmed
            // before the comparison. The rest must match the fixture's puzzle character for
            // character, which ties the command to the same generator result.
            Assert.Equal(BoardSketch.Write(GeneratorFixture.Make(1, Difficulty.easy, 1).level), File.ReadAllText(file).TrimEnd('\n'));
            Assert.Equal("easy", json["generated"]!["difficulty"]!.GetValue<string>());
            Assert.NotEmpty(level.hintList);
        }
        finally
        {
            // Runs after a failed assertion too, and File.Delete does not throw if the command
            // never wrote the file.
            File.Delete(file);
        }
    }
}

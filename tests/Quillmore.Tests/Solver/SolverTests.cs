using System.Text.Json.Nodes;
using Quillmore.Desktop.Cli;
using Quillmore.Game.Solver;
using Quillmore.Tests.Simulation;

namespace Quillmore.Tests.Solver;

/// <summary>
/// The solver on small fixture levels whose solutions were worked out by hand from the routing rules, a search
/// checked against trying every arrangement, and the budget on the largest board.
/// </summary>
public sealed class SolverTests
{
    static SolveResult Solve(string fixture, double budget = 60, int keep = 5)
        => LevelSolver.Solve(SimFixture.Worlds, 0, 0, SimFixture.Level(fixture), new SolveOptions { budgetSeconds = budget, keep = keep }, fixture);

    static string Moves(Solution s) => SolutionReplay.Moves(s.moves).ToJsonString();

    public static TheoryData<string, int, string[]> HandWorked => new()
    {
        // A ball heading north must turn west at (1, 3) into the goal; a bumper anywhere else sends it into a wall.
        { "solve-unique", 1, new[] { """[{"do":"place","piece":0,"anchor":[1,3],"turns":2},{"do":"launch"}]""" } },
        // A hole blocks the middle column: four bumpers take the ball round it on the east or on the west.
        { "solve-mirror", 2, new[]
        {
            """[{"do":"place","piece":0,"anchor":[1,1],"turns":1},{"do":"place","piece":1,"anchor":[2,1],"turns":3},{"do":"place","piece":2,"anchor":[2,3],"turns":2},{"do":"place","piece":3,"anchor":[1,3],"turns":0},{"do":"launch"}]""",
            """[{"do":"place","piece":0,"anchor":[1,1],"turns":2},{"do":"place","piece":1,"anchor":[0,1],"turns":0},{"do":"place","piece":2,"anchor":[0,3],"turns":1},{"do":"place","piece":3,"anchor":[1,3],"turns":3},{"do":"launch"}]""",
        } },
        // The turn west lies over a hole: the filler goes down first, the bumper on top of it.
        { "solve-layered", 1, new[] { """[{"do":"place","piece":1,"anchor":[1,3],"turns":0},{"do":"place","piece":0,"anchor":[1,3],"turns":2},{"do":"launch"}]""" } },
        // The board flipper sends the ball west into a wall until one tap turns it east, towards the goal.
        { "solve-flipper", 1, new[] { """[{"do":"press","at":[1,2]},{"do":"launch"}]""" } },
        // The only piece is a filler and there is no hole: the ball never turns towards the goal.
        { "solve-none", 0, Array.Empty<string>() },
        // A switch anywhere on the way below the belt makes the dispenser in the corner (0, 0) put out the second
        // ball the goal needs; it climbs to the board bumper and rides the belt in behind the first.
        { "solve-switch", 3, new[]
        {
            """[{"do":"place","piece":0,"anchor":[1,0],"turns":0},{"do":"launch"}]""",
            """[{"do":"place","piece":0,"anchor":[1,1],"turns":0},{"do":"launch"}]""",
            """[{"do":"place","piece":0,"anchor":[1,2],"turns":0},{"do":"launch"}]""",
        } },
        // The goal stands straight ahead: the bare launch wins, and any bumper on the way spoils it.
        { "solve-free", 1, new[] { """[{"do":"launch"}]""" } },
    };

    [Theory]
    [MemberData(nameof(HandWorked))]
    public void FixtureLevelsHaveTheirHandWorkedSolutions(string fixture, int count, string[] solutions)
    {
        var r = Solve(fixture);
        Assert.Null(r.error);
        Assert.True(r.proven);
        Assert.True(r.finished);
        Assert.Equal(count, r.count);
        Assert.Equal(solutions.OrderBy(s => s), r.solutions.Select(Moves).OrderBy(s => s));
        // Each printed solution was played again from a fresh board through the harness and won.
        Assert.All(r.solutions, s => Assert.Null(s.replayError));
    }

    /// <summary>
    /// Every arrangement of a small level, each played on a freshly built board: a bumper in every turn on every
    /// cell or in the tray, a filler on the hole or in the tray, the board pop bumper in both facings. The search
    /// must find exactly the same distinct wins.
    /// </summary>
    [Fact]
    public void TheSearchFindsExactlyTheWinsThatTryingEveryArrangementFinds()
    {
        var level = SimFixture.Level("solve-cross");
        var layouts = new SolverSession(SimFixture.Worlds, 0, 0, level).Layouts;
        var wins = new HashSet<string>();
        int w = level.Width, h = level.Height;
        var bumperPlaces = new List<(int turns, int x, int y)?> { null };
        foreach (var layout in layouts[0])
            for (int x = 0; x < w; x++)
                for (int y = 0; y < h; y++)
                    bumperPlaces.Add((layout.turns, x, y));
        foreach (bool filler in new[] { false, true })
            foreach (bool press in new[] { false, true })
                foreach (var bumper in bumperPlaces)
                {
                    var s = new SolverSession(SimFixture.Worlds, 0, 0, level);
                    if (press && !s.Press(2, 1)) throw new InvalidOperationException("the board pop bumper did not turn");
                    if (filler && !s.Place(1, 0, 1, 3)) continue;
                    if (bumper is { } b && !(s.CanPlace(0, b.turns, b.x, b.y) && s.Place(0, b.turns, b.x, b.y))) continue;
                    var run = s.Run();
                    if (run.win) wins.Add(LevelSolver.Signature(run));
                }
        var r = LevelSolver.Solve(SimFixture.Worlds, 0, 0, level, new SolveOptions { keep = 100 }, "cross");
        Assert.True(r.proven);
        Assert.True(wins.Count >= 2, $"the fixture should have several wins, found {wins.Count}");
        Assert.Equal(wins.OrderBy(x => x), r.solutions.Select(x => x.signature).OrderBy(x => x));
        Assert.Equal(wins.Count, r.count);
    }

    /// <summary>
    /// The largest board with a full tray: a corridor winding over a 7x9 board with seven corners, a hole and a
    /// pair of holes. Seven bumper pieces must take the corners, the goal toggle on its filler base the lone
    /// hole, the pair of fillers the pair of holes. Trying every arrangement would mean some 10^15 candidates;
    /// branching only where the ball goes proves the single solution in a few hundred launches at most.
    /// </summary>
    [Fact]
    public void TheLargestBoardWithNinePiecesIsSolvedAndItsSingleSolutionProven()
    {
        var r = Solve("solve-large");
        Assert.Null(r.error);
        Assert.True(r.proven);
        Assert.Equal(1, r.count);
        Assert.InRange(r.nodes, 1, 1000);

        var play = new Quillmore.Game.Harness.PlayCommand();
        var level = SimFixture.Level("solve-large");
        var moves = new List<Quillmore.Game.Harness.PlayMove>();
        Assert.Null(play.ParseMoves(Moves(r.solutions[0]), "solution", level, moves));
        var report = play.Play(SimFixture.Worlds, 0, 0, level, "large", moves, 61f, false);
        var objects = report["final"]!["objects"]!.AsArray()
            .Select(o => ((int)o!["at"]![0]!, (int)o["at"]![1]!, (string)o["type"]!, (string)o["direction"]!))
            .Where(o => o.Item3 != "goal").OrderBy(o => o).ToArray();
        var expected = new[]
        {
            (0, 2, "bumper", "east"), (0, 4, "bumper", "north"), (0, 6, "bumper", "east"),
            (2, 6, "filler", "north"), (3, 4, "goalToggle", "north"), (3, 6, "filler", "north"),
            (6, 2, "bumper", "west"), (6, 4, "bumper", "south"), (6, 6, "bumper", "west"), (6, 8, "bumper", "south"),
        };
        Assert.Equal(expected, objects);
        Assert.Equal("win", (string)report["runs"]!.AsArray()[^1]!["result"]!);
    }

    [Fact]
    public void ALevelTooLargeForTheBudgetIsReportedNotFinishedNeverUnsolvable()
    {
        var r = Solve("solve-huge", budget: 1.5);
        Assert.False(r.finished);
        Assert.False(r.proven);
        Assert.True(r.nodes > 0);
        Assert.Contains("not finished", SolveRunner.Line(r));
        Assert.DoesNotContain("no solution", SolveRunner.Line(r));

        var output = new StringWriter();
        var error = new StringWriter();
        int code = QuillmoreCommandLine.Run(new[] { "solve", "--level", SimFixture.LevelPath("solve-huge"), "--budget", "1", "--json" }, output, error);
        Assert.Equal(1, code);
        var json = JsonNode.Parse(output.ToString())!.AsObject();
        Assert.False(json["proven"]!.GetValue<bool>());
        Assert.False(json["finished"]!.GetValue<bool>());
    }

    [Fact]
    public void SolveSpeaksTheContractsJsonAndExitCodes()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = QuillmoreCommandLine.Run(new[] { "solve", "--level", SimFixture.LevelPath("solve-mirror"), "--json", "--max", "1" }, output, error);
        Assert.Equal(0, code);
        var json = JsonNode.Parse(output.ToString())!.AsObject();
        Assert.Equal(new[] { "level", "solutions", "count", "proven", "nodes", "seconds" }, json.Select(p => p.Key).Take(6));
        Assert.Equal(2, json["count"]!.GetValue<int>());
        var solutions = json["solutions"]!.AsArray();
        Assert.Single(solutions);
        var first = solutions[0]!.AsArray();
        Assert.Equal("launch", first[first.Count - 1]!["do"]!.GetValue<string>());

        code = QuillmoreCommandLine.Run(new[] { "solve", "--level", SimFixture.LevelPath("solve-none") }, new StringWriter(), new StringWriter());
        Assert.Equal(1, code);
    }

    [Fact]
    public void ABadLevelFileIsRefusedWithFileLevelAndField()
    {
        var path = Path.Combine(Path.GetTempPath(), $"quillmore-solve-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, """{ "gridSize": [3, 5], "cells": ["...", "...", "...", "...", ".S."], "pieces": [ { "size": [1, 1], "slots": [ { "type": "bumpr" } ] } ] }""");
        var error = new StringWriter();
        int code = QuillmoreCommandLine.Run(new[] { "solve", "--level", path }, new StringWriter(), error);
        Assert.Equal(2, code);
        Assert.Contains(path, error.ToString());
        Assert.Contains("pieces[0].slots[0].type", error.ToString());
        File.Delete(path);
    }
}

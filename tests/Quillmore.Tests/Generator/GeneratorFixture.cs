using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Quillmore.Game.Generator;
using Quillmore.Game.Harness;
using Quillmore.Game.Solver;
using Quillmore.Tests.Simulation;

namespace Quillmore.Tests.Generator;

/// <summary>Generated puzzles made once per request for all the generator's tests, and the checks every one must pass.</summary>
public static class GeneratorFixture
{
    static readonly ConcurrentDictionary<(int, Difficulty, long), Lazy<GeneratedPuzzle>> s_made = new();

    /// <summary>
    /// Options without a clock. The generator's work is bounded by the candidates it tries and the launches of each
    /// count, and the level it makes does not depend on the time it is given: the clock only bounds a player's
    /// job. A test that gave it a time would fail on a busy machine (the suite runs many searches at once) with
    /// nothing wrong in the level.
    /// </summary>
    public static GenerateOptions Unhurried() => new() { budgetSeconds = double.PositiveInfinity };

    /// <summary>The puzzle for a request, made once for every test that asks for it.</summary>
    public static GeneratedPuzzle Make(int world, Difficulty d, long seed) =>
        s_made.GetOrAdd((world, d, seed), key => new Lazy<GeneratedPuzzle>(() =>
            PuzzleGenerator.Generate(SimFixture.Worlds, key.Item1, key.Item2, key.Item3, Unhurried()))).Value;

    public static Level LevelOf(GeneratedPuzzle p) => ContentLoader.LoadLevelText(p.level.ToJsonString(), "generated");

    /// <summary>The shipped worlds with world <paramref name="world"/> (a fresh copy) holding the level twice, so it can be checked as its level 1.</summary>
    public static World[] WorldsWith(int world, Level level)
    {
        var copy = SimFixture.Worlds.ToArray();
        var fresh = ContentLoader.LoadWorldFile(Path.Combine(ContentPaths.DefaultContentDir(), "worlds", $"world{world:00}.json"));
        fresh.levels = new[] { level, level };
        copy[world] = fresh;
        return copy;
    }

    /// <summary>The solver's count on the level, stopped at two; without a clock, as the search of a small board ends by itself.</summary>
    public static SolveResult Count(int world, Level level) =>
        LevelSolver.Solve(SimFixture.Worlds, world, 0, level, new SolveOptions { budgetSeconds = double.PositiveInfinity, keep = 2, stopAt = 2 }, "generated");

    /// <summary>Whether the level, played with the moves its hints stand for, wins through the harness.</summary>
    public static bool HintsWin(int world, Level level)
    {
        var hint = HintSolution.Read(new SolverSession(SimFixture.Worlds, world, 0, level));
        return hint.problem == null && SolutionReplay.Check(SimFixture.Worlds, world, 0, level, SolutionReplay.Moves(hint.moves)) == null;
    }

    /// <summary>Every check a generated level must pass; the reasons it fails, empty when it passes.</summary>
    public static List<string> Problems(GeneratedPuzzle p)
    {
        var problems = new List<string>();
        var json = p.level;
        var gen = json["generated"]!.AsObject();
        if (gen["seed"]!.GetValue<long>() != p.seed || gen["world"]!.GetValue<int>() != p.world || gen["difficulty"]!.GetValue<string>() != p.difficulty.ToString())
            problems.Add("the generated object does not name the request: " + gen.ToJsonString());
        int score = gen["score"]!.GetValue<int>();
        if (!DifficultyScore.Fits(p.difficulty, score)) problems.Add($"score {score} lies outside the {p.difficulty} band");

        var level = LevelOf(p);
        // Every rule verify holds the shipped levels to: size, tray, hints as a solution won through the
        // harness, no bare-launch win, the world's idea on the winning run, every hinted piece on the way.
        var check = LevelVerifier.Check(WorldsWith(p.world, level), p.world, 1, double.PositiveInfinity);
        problems.AddRange(check.problems);
        var count = Count(p.world, level);
        if (!count.proven || count.count != 1) problems.Add($"the solver finds {count.count} solutions (proven {count.proven}), not exactly one");
        if (!HintsWin(p.world, level)) problems.Add("the hints do not win");
        // Mechanisms the world has not taught yet never appear.
        var taught = TaughtKinds(p.world);
        foreach (var o in json["interactables"]!.AsArray())
            if (!taught.Contains(o!["type"]!.GetValue<string>())) problems.Add($"a {o["type"]} on the board of world {p.world}");
        foreach (var piece in json["pieces"]!.AsArray())
            foreach (var slot in piece!["slots"]!.AsArray())
                if (slot!["type"]!.GetValue<string>() is var t && t != "empty" && !taught.Contains(t)) problems.Add($"a {t} in a piece of world {p.world}");
        if (p.world < 1 && json["cells"]!.AsArray().Any(r => r!.GetValue<string>().Contains('~'))) problems.Add("a hole in world 0");
        return problems;
    }

    /// <summary>The kinds of object each world has shown by its end, read from the shipped levels themselves.</summary>
    static HashSet<string> TaughtKinds(int world)
    {
        var kinds = new HashSet<string> { "goal" };
        foreach (var w in SimFixture.Worlds.Where(w => w.worldNum <= world))
            foreach (var l in w.levels)
            {
                foreach (var o in l.interactablesArray) kinds.Add(o.interactableType.ToString());
                foreach (var pc in l.piecesList)
                    foreach (var s in pc.interactablesArray) kinds.Add(s.interactableType.ToString());
            }
        return kinds;
    }

    /// <summary>
    /// Random play as a player who does not think would try it: each piece dropped on a random cell in a random
    /// turn, each board pop bumper and flipper tapped a random number of times, then the plunger. It must win
    /// less than once in twenty tries.
    /// </summary>
    public static void AssertRandomPlayRarelyWins(int world, GeneratedPuzzle p)
    {
        var level = GeneratorFixture.LevelOf(p);
        var rng = new GeneratorRandom(99);
        int tries = 60, wins = 0;
        var turnable = level.interactablesArray.Where(o => o.interactableType is InteractableType.pop or InteractableType.flipper).ToList();
        for (int t = 0; t < tries; t++)
        {
            var moves = new List<SolverMove>();
            for (int k = 0; k < level.piecesList.Count; k++)
                moves.Add(SolverMove.Place(k, rng.Next(4), rng.Next(level.Width), rng.Next(level.Height)));
            foreach (var o in turnable)
                for (int n = rng.Next(4); n > 0; n--) moves.Add(SolverMove.Press((int)o.gridLoc.X, (int)o.gridLoc.Y));
            if (SolutionReplay.Check(SimFixture.Worlds, world, 0, level, SolutionReplay.Moves(moves)) == null) wins++;
        }
        Assert.True(wins * 20 < tries, $"random play won {wins} of {tries} tries");
    }
}

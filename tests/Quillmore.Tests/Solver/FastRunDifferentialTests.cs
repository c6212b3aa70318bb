using System.Text;
using Quillmore.Game.Solver;
using Quillmore.Tests.Simulation;

namespace Quillmore.Tests.Solver;

/// <summary>
/// The rules-only run against the game: on every shipped level with seeded arrangements of its pieces and board
/// taps, and on thousands of seeded random boards, both play the same launch and must agree on the result, the
/// ball's path cell by cell and the cells the run looked at.
/// </summary>
public sealed class FastRunDifferentialTests
{
    static readonly Lazy<World[]> s_shipped = new(() => ContentLoader.LoadWorlds(ContentPaths.DefaultContentDir()));

    /// <summary>Plays the launch both ways on the session's board as it stands; a difference is added to <paramref name="faults"/>.</summary>
    static bool Compare(SolverSession s, string what, List<string> faults)
    {
        var fast = s.RunFast(toCycleLimit: true);
        if (fast == null) return false;
        // Stopped where an endless run first comes back to an earlier state: the same outcome, cells looked at and passed.
        var looped = s.RunFast()!;
        if (looped.win != fast.win || !looped.observed.SequenceEqual(fast.observed) || !looped.pathCells.SetEquals(fast.pathCells))
            faults.Add($"{what}: stopped at its loop the run differs from the run to the cycle limit");
        var game = s.RunInGame();
        string F(RunTrace t) => $"{t.result} path [{string.Join(" ", t.path.Take(40).Select(Cell(s)))}{(t.path.Count > 40 ? " ..." : "")}] looked at [{string.Join(" ", t.observed.Select(Cell(s)))}]";
        if (fast.win != game.win || !fast.path.SequenceEqual(game.path) || !fast.observed.ToHashSet().SetEquals(game.observed)
            || game.cutShort || game.result == "timeout")
            faults.Add($"{what}:\n  rules: {F(fast)}\n  game:  {F(game)}");
        return true;
    }

    static Func<int, string> Cell(SolverSession s) => i => { var (x, y) = s.Cell(i); return $"{x},{y}"; };

    /// <summary>Random moves on a session: pieces placed where the game takes them, board objects tapped.</summary>
    static string RandomMoves(SolverSession s, Random rng)
    {
        var sb = new StringBuilder();
        for (int k = 0; k < s.Layouts.Length; k++)
        {
            if (rng.Next(3) == 0) continue;
            for (int attempt = 0; attempt < 12; attempt++)
            {
                var layouts = s.Layouts[k];
                var layout = layouts[rng.Next(layouts.Count)];
                int x = rng.Next(s.Width), y = rng.Next(s.Height);
                if (x + layout.width > s.Width || y + layout.height > s.Height) continue;
                if (s.CanPlace(k, layout.turns, x, y) && s.Place(k, layout.turns, x, y))
                {
                    sb.Append($" piece {k} turned {layout.turns} at {x},{y};");
                    break;
                }
            }
        }
        for (int i = 0; i < s.Width * s.Height; i++)
        {
            if (s.TurnableStates(i) < 2 || rng.Next(2) == 0) continue;
            var (x, y) = s.Cell(i);
            int taps = 1 + rng.Next(3);
            for (int t = 0; t < taps; t++)
                if (s.Press(x, y)) sb.Append($" tap {x},{y};");
        }
        return sb.ToString();
    }

    static void TakeBack(SolverSession s)
    {
        while (s.Applied.Count > 0) s.UndoLast();
    }

    [Fact]
    public void TheRulesAgreeWithTheGameOnEveryShippedLevelInSeededArrangements()
    {
        var worlds = s_shipped.Value;
        var faults = new List<string>();
        int compared = 0, levels = 0;
        for (int w = 0; w < worlds.Length; w++)
            for (int l = 0; l < worlds[w].levels.Length; l++)
            {
                var s = new SolverSession(worlds, w, l, null);
                var rng = new Random(w * 100 + l);
                bool any = false;
                for (int round = 0; round < 12; round++)
                {
                    string moves = round == 0 ? "" : RandomMoves(s, rng);
                    if (Compare(s, $"{w}-{l}{moves}", faults)) { compared++; any = true; }
                    TakeBack(s);
                }
                if (any) levels++;
            }
        Assert.True(faults.Count == 0, $"{faults.Count} of {compared} launches differ:\n" + string.Join("\n", faults.Take(8)));
        // Most shipped levels have a single ball and no portals: the rules answer for them.
        Assert.True(levels >= 60, $"the rules answered on {levels} shipped levels only");
    }

    /// <summary>
    /// A random board: cells with floors, holes and gaps, a start on the bottom row, a goal and board objects in random
    /// facings, and a few pieces (objects, fillers, objects on a filler base) for the random moves to place.
    /// </summary>
    public static string RandomBoard(Random rng)
    {
        int w = rng.Next(3, 8), h = rng.Next(5, 10);
        var rows = new char[h][];
        for (int r = 0; r < h; r++)
        {
            rows[r] = new char[w];
            for (int x = 0; x < w; x++)
            {
                int p = rng.Next(100);
                rows[r][x] = p < 75 ? '.' : p < 92 ? '~' : '#';
            }
        }
        int sx = rng.Next(w);
        rows[h - 1][sx] = rng.Next(10) == 0 ? 's' : 'S';
        var built = new List<(int x, int y)>();
        for (int r = 0; r < h; r++)
            for (int x = 0; x < w; x++)
                if (rows[r][x] != '#') built.Add((x, h - 1 - r));
        string[] facings = { "north", "east", "south", "west" };
        var objects = new List<string>();
        var used = new HashSet<(int, int)>();
        (int x, int y) Free()
        {
            for (int i = 0; i < 50; i++)
            {
                var c = built[rng.Next(built.Count)];
                if (used.Add(c)) return c;
            }
            return (-1, -1);
        }
        var g = Free();
        objects.Add($"{{\"type\":\"goal\",\"at\":[{g.x},{g.y}],\"direction\":\"{facings[rng.Next(4)]}\"}}");
        int count = rng.Next(0, w * h / 2);
        string[] kinds = { "bumper", "bumper", "bumper", "pop", "flipper", "zipper", "goalToggle" };
        for (int i = 0; i < count; i++)
        {
            var c = Free();
            if (c.x < 0) break;
            string kind = kinds[rng.Next(kinds.Length)];
            string extra = kind == "bumper" && rng.Next(5) == 0 ? $",\"isRotator\":true,\"isClockwise\":{(rng.Next(2) == 0 ? "true" : "false")}" : "";
            objects.Add($"{{\"type\":\"{kind}\",\"at\":[{c.x},{c.y}],\"direction\":\"{facings[rng.Next(4)]}\"{extra}}}");
        }
        // A few pieces for the random moves to place: plain objects, fillers for the holes, objects on a filler base.
        var pieces = new List<string>();
        string[] pieceKinds = { "bumper", "pop", "flipper", "zipper", "goalToggle" };
        for (int i = rng.Next(0, 4); i > 0; i--)
        {
            string slot = rng.Next(4) switch
            {
                0 => "{\"type\":\"filler\"}",
                1 => $"{{\"type\":\"{pieceKinds[rng.Next(pieceKinds.Length)]}\",\"direction\":\"{facings[rng.Next(4)]}\",\"isFiller\":true}}",
                _ => $"{{\"type\":\"{pieceKinds[rng.Next(pieceKinds.Length)]}\",\"direction\":\"{facings[rng.Next(4)]}\"}}",
            };
            pieces.Add($"{{\"size\":[1,1],\"slots\":[{slot}]}}");
        }
        var cells = string.Join(",", rows.Select(r => "\"" + new string(r) + "\""));
        return $"{{\"gridSize\":[{w},{h}],\"cells\":[{cells}],\"interactables\":[{string.Join(",", objects)}],\"pieces\":[{string.Join(",", pieces)}]}}";
    }

    [Fact]
    public void TheRulesAgreeWithTheGameOnThousandsOfSeededRandomBoards()
    {
        var faults = new List<string>();
        int compared = 0;
        for (int seed = 0; seed < 2500; seed++)
        {
            var rng = new Random(seed);
            string json = RandomBoard(rng);
            Level level;
            try { level = ContentLoader.LoadLevelText(json, $"random-{seed}.json"); }
            catch (ContentException) { continue; }
            var s = new SolverSession(SimFixture.Worlds, 0, 0, level);
            for (int round = 0; round < 3; round++)
            {
                string moves = round == 0 ? "" : RandomMoves(s, rng);
                if (Compare(s, $"board {seed}{moves}\n  {json}", faults)) compared++;
                TakeBack(s);
            }
        }
        Assert.True(faults.Count == 0, $"{faults.Count} of {compared} launches differ:\n" + string.Join("\n", faults.Take(5)));
        Assert.True(compared >= 5000, $"only {compared} launches compared");
    }
}

/// <summary>One level's search spread over threads: the same count, proof and solutions in the same order on any number of threads.</summary>
public sealed class SolverThreadsTests
{
    public static TheoryData<string> Boards => new() { "solve-mirror", "solve-cross", "solve-switch", "solve-large", "solve-layered" };

    [Theory]
    [MemberData(nameof(Boards))]
    public void AnyNumberOfThreadsFindsTheSameSolutionsInTheSameOrder(string fixture)
    {
        var level = SimFixture.Level(fixture);
        SolveResult On(int threads) => LevelSolver.Solve(SimFixture.Worlds, 0, 0, level, new SolveOptions { threads = threads, keep = 100 }, fixture);
        var one = On(1);
        Assert.True(one.proven);
        foreach (int threads in new[] { 2, 3, 8 })
        {
            var r = On(threads);
            Assert.Null(r.error);
            Assert.Equal(threads, r.threads);
            Assert.True(r.proven);
            Assert.Equal(one.count, r.count);
            Assert.Equal(one.solutions.Select(s => s.signature), r.solutions.Select(s => s.signature));
            Assert.Equal(one.solutions.Select(s => SolutionReplay.Moves(s.moves).ToJsonString()), r.solutions.Select(s => SolutionReplay.Moves(s.moves).ToJsonString()));
        }
    }

    /// <summary>An open board with hundreds of wins: the same count on one thread and on four, and the rules answered every launch.</summary>
    [Fact]
    public void AnOpenBoardCountsTheSameOnOneThreadAndOnFour()
    {
        var level = ContentLoader.LoadLevelFile(Path.Combine(ContentPaths.DefaultContentDir(), "bench", "solver-open-6x8.json"));
        var one = LevelSolver.Solve(SimFixture.Worlds, 0, 0, level, new SolveOptions { threads = 1, budgetSeconds = 120 }, "open");
        var four = LevelSolver.Solve(SimFixture.Worlds, 0, 0, level, new SolveOptions { threads = 4, budgetSeconds = 120 }, "open");
        Assert.True(one.proven && four.proven);
        Assert.InRange(one.count, 100, 100000);
        Assert.Equal(one.count, four.count);
        Assert.Equal(0, one.gameRuns);
        Assert.Equal(one.solutions[0].signature, four.solutions[0].signature);
    }
}

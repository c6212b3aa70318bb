using System.Text.Json.Nodes;
using Quillmore.Game.Harness;
using Quillmore.Game.Solver;

namespace Quillmore.Game.Generator;

/// <summary>What one launch of a sketch did, played through the harness.</summary>
public sealed class ProbeResult
{
    public string result = "fail";
    public bool Win => result == "win";
    /// <summary>Per ball, in the order the balls entered the board, the cells of its path in order.</summary>
    public List<List<(int x, int y)>> paths = new();
    /// <summary>Per move, whether the game took it (a placement landed where asked, a tap turned its object).</summary>
    public List<bool> taken = new();
    /// <summary>Every cell some ball passed.</summary>
    public HashSet<(int x, int y)> passed = new();
    /// <summary>Every object on the board when the run ended (fixed ones and those of placed pieces): kind and cell.</summary>
    public List<(string type, int x, int y)> objects = new();
    /// <summary>Per ball, whether the goal counted it.</summary>
    public List<bool> inGoal = new();

    public List<(int x, int y)> First => paths.Count > 0 ? paths[0] : new();
}

/// <summary>Plays a sketch with a list of moves and a launch through the harness, the game's own path.</summary>
public sealed class Probe
{
    readonly World[] _worlds;
    readonly int _world;
    /// <summary>Launches played so far.</summary>
    public long Launches { get; private set; }

    public Probe(World[] worlds, int world)
    {
        _worlds = worlds;
        _world = world;
    }

    public ProbeResult Run(BoardSketch sketch, IReadOnlyList<SolverMove> moves) => Run(sketch.ToLevel(), moves);

    public ProbeResult Run(Level level, IReadOnlyList<SolverMove> moves)
    {
        var play = new PlayCommand();
        var parsed = new List<PlayMove>();
        string? error = play.ParseMoves(SolutionReplay.Moves(moves).ToJsonString(), "generator", level, parsed);
        if (error != null) throw new InvalidOperationException(error);
        Launches++;
        var report = play.Play(_worlds, _world, 0, level, "generated", parsed, 61f, false);
        var outcome = new ProbeResult();
        var steps = report["steps"]!.AsArray();
        for (int i = 0; i < moves.Count && i < steps.Count; i++)
        {
            var step = steps[i]!.AsObject();
            var m = moves[i];
            if (m.isPress) outcome.taken.Add(true);
            else
            {
                var anchor = step["anchor"] as JsonArray;
                bool on = step["onBoard"]?.GetValue<bool>() == true && anchor != null
                    && anchor[0]!.GetValue<int>() == m.x && anchor[1]!.GetValue<int>() == m.y;
                outcome.taken.Add(on);
            }
        }
        var runs = report["runs"]!.AsArray();
        if (runs.Count == 0) return outcome;
        var run = runs[^1]!.AsObject();
        outcome.result = run["result"]!.GetValue<string>();
        foreach (var ball in run["balls"]!.AsArray())
        {
            var path = ball!["path"]!.AsArray().Where(c => c != null).Select(c => (c![0]!.GetValue<int>(), c[1]!.GetValue<int>())).ToList();
            outcome.paths.Add(path);
            outcome.inGoal.Add(ball["inGoal"]?.GetValue<bool>() == true);
            outcome.passed.UnionWith(path);
        }
        foreach (var o in run["objects"]!.AsArray())
        {
            var at = o!["at"]!.AsArray();
            outcome.objects.Add((o["type"]!.GetValue<string>(), at[0]!.GetValue<int>(), at[1]!.GetValue<int>()));
        }
        return outcome;
    }

    /// <summary>Whether some ball's way jumps between two cells that are not neighbours: it went through a portal.</summary>
    public static bool Jumped(ProbeResult r) =>
        r.paths.Any(p => p.Zip(p.Skip(1)).Any(s => Math.Abs(s.First.x - s.Second.x) + Math.Abs(s.First.y - s.Second.y) > 1));
}

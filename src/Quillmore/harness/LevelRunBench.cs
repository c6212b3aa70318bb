using System.Diagnostics;

namespace Quillmore.Game.Harness;

/// <summary>
/// How many times faster than real time one level run goes in the headless host: from the plunger's
/// release to the end of the run, on the real game screen. Each sample builds the level afresh and turns
/// its objects as the moves say (not timed), then times the launch.
/// </summary>
public static class LevelRunBench
{
    /// <summary>Wall time spent on uncounted runs before measuring.</summary>
    public const double WarmUpSeconds = 2.0;

    public sealed record Result(string level, int samples, double simulatedSeconds, double medianFactor, double worstFactor, long allocatedBytesPerRun);

    /// <summary>
    /// Measures <paramref name="samples"/> runs of level <paramref name="levelNum"/> of world <paramref name="worldNum"/>
    /// after pressing the fixed objects at <paramref name="presses"/>.
    /// </summary>
    public static Result Measure(World[] worlds, int worldNum, int levelNum, IReadOnlyList<(int x, int y)> presses, int samples = 15)
        => Measure(worlds, worldNum, levelNum, null, presses, samples);

    /// <summary>As above, on <paramref name="level"/> played in the theme of world <paramref name="worldNum"/> when it is given.</summary>
    public static Result Measure(World[] worlds, int worldNum, int levelNum, Level? level, IReadOnlyList<(int x, int y)> presses, int samples = 15)
    {
        var factors = new List<double>();
        double simulated = 0;
        long allocated = 0;
        // Warm-up runs are not counted: the runtime compiles the hot paths in stages, and on a single core
        // its background compiler needs wall time to reach the code a long session plays with.
        var warm = Stopwatch.StartNew();
        int run = 0;
        while (factors.Count < samples)
        {
            bool counted = run >= 2 && warm.Elapsed.TotalSeconds >= WarmUpSeconds;
            run++;
            var session = PlaySession.Start(worlds, worldNum, levelNum, level);
            session.Runtime.Audio.RecordPlayed = false;
            foreach (var (x, y) in presses) session.Press(x, y);
            var pm = session.Manager;
            var plunger = pm.plunger!;
            var before = pm.ballActionQueueRoutine;
            plunger.PullPlunger();
            session.Host.RunUntil(() => plunger.z <= plunger.pullLimit + 1e-3f, 2f);

            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            double t0 = session.Time;
            var watch = Stopwatch.StartNew();
            plunger.ReleasePlunger();
            session.Host.RunUntil(() =>
            {
                var r = pm.ballActionQueueRoutine;
                return r != null && !ReferenceEquals(r, before) && r.IsDone;
            }, PlaySession.RunLimit);
            watch.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
            double sim = session.Time - t0;
            if (!counted)
            {
                // Leave the core to the runtime's background compiler for a moment between warm-up runs.
                Thread.Sleep(20);
                continue;
            }
            simulated = sim;
            allocated = bytes;
            factors.Add(sim / Math.Max(watch.Elapsed.TotalSeconds, 1e-9));
        }
        factors.Sort();
        return new Result(level != null ? "file" : worldNum + "-" + levelNum, factors.Count, simulated, factors[factors.Count / 2], factors[0], allocated);
    }
}

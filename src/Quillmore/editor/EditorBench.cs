using System.Diagnostics;

namespace Quillmore.Game.Editor;

/// <summary>What the bench measures of the editor: how soon after the last edit the verdict stands, and the longest frame meanwhile.</summary>
public sealed record EditorBenchResult(string level, int width, int height, int pieces, VerdictKind verdict, double seconds, double longestFrameMs);

public static class EditorBench
{
    /// <summary>The shipped level with the most cells, then the most pieces.</summary>
    public static (int world, int level) Largest(World[] worlds)
    {
        var all = worlds.SelectMany(w => w.levels.Select((l, i) => (w: w.worldNum, i, l)));
        var best = all.OrderByDescending(t => t.l.Width * t.l.Height).ThenByDescending(t => t.l.piecesList.Count).ThenBy(t => t.w).ThenBy(t => t.i).First();
        return (best.w, best.i);
    }

    /// <summary>
    /// Opens the editor headless on the largest shipped level, makes two edits (a ball more, then back) and runs
    /// frames as the window would until the verdict stands: the seconds from the last edit to the verdict.
    /// </summary>
    public static EditorBenchResult Measure(World[] worlds, double limitSeconds = 30)
    {
        var (w, l) = Largest(worlds);
        var level = worlds[w].levels[l];
        var rt = new GameRuntime(seed: 0) { ScreenWidth = 1920, ScreenHeight = 1080 };
        var host = new HeadlessHost(rt);
        QuillmoreGame.Install(rt, worlds, new GameOptions { headless = true });
        var file = Path.Combine(Path.GetTempPath(), $"quillmore-bench-{Environment.ProcessId}.json");
        try
        {
            var copy = ContentLoader.LoadLevelText(LevelWriter.ToJson(level), "bench");
            copy.theme = w;
            File.WriteAllText(file, LevelWriter.ToJson(copy));
            EditorEntry.Open(rt, file);
            host.Step(2);
            var session = EditorSession.Of(rt) ?? throw new InvalidOperationException("the editor did not open");
            session.Worker.Wait(limitSeconds);
            var clock = Stopwatch.StartNew();
            session.History.Do(new SetBallCountOp(level.ballCount + 1));
            host.Step(1);
            session.History.Do(new SetBallCountOp(level.ballCount));
            clock.Restart();
            double longest = 0;
            var frame = new Stopwatch();
            while (session.Worker.IsSearching && clock.Elapsed.TotalSeconds < limitSeconds)
            {
                frame.Restart();
                host.Step(1);
                longest = Math.Max(longest, frame.Elapsed.TotalMilliseconds);
                // The window's frames come at 61 a second; so do these, while the worker searches.
                Thread.Sleep(16);
            }
            double seconds = clock.Elapsed.TotalSeconds;
            var verdict = session.Worker.Current.kind;
            EditorSession.End(rt);
            return new EditorBenchResult($"{w}-{l}", level.Width, level.Height, level.piecesList.Count, verdict, seconds, longest);
        }
        finally
        {
            try { File.Delete(file); } catch (IOException) { }
        }
    }
}

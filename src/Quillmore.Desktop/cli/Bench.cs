using System.Diagnostics;
using Quillmore.Desktop.Host;
using Quillmore.Platform;

namespace Quillmore.Desktop.Cli;

/// <summary>
/// <c>quillmore bench</c>: how fast the headless host steps an idle screen, and with <c>--window</c>
/// the window's frame rate, the game logic's time per frame and the garbage collections while drawing.
/// </summary>
public static class Bench
{
    public static int Run(TextWriter output, bool window, float seconds)
    {
        var progress = new Progress(output, ReferenceEquals(output, Console.Out) && !Console.IsOutputRedirected);

        var runtime = new GameRuntime(seed: 1);
        DemoScene.Build(runtime);
        string what = "stand-in board scene (the game screen is not installed in this build yet)";
        double fps = HeadlessFramesPerSecond(runtime, seconds, progress);
        progress.Done();
        output.WriteLine($"headless idle frames per second: {QuillmoreCommandLine.Format(fps, "0")} ({what}; target 10000)");

        if (window)
        {
            var stats = new WindowStats();
            int code = WindowHost.Run(new WindowOptions { Seconds = seconds + WindowStats.WarmUpFrames / 61f, MeasureFrames = true },
                rt => DemoScene.Build(rt, 10, 8, 300), stats);
            if (code != 0 || stats.Frames == 0)
            {
                output.WriteLine("window: could not be measured (no display?)");
                return QuillmoreCommandLine.Ok;
            }
            double p99 = Percentile(stats.LogicMilliseconds, 0.99);
            double drawP99 = Percentile(stats.DrawMilliseconds, 0.99);
            output.WriteLine($"window frames per second: {QuillmoreCommandLine.Format(stats.Frames / stats.Seconds, "0.0")} " +
                             $"({stats.LastDrawCount} shapes drawn per frame, {QuillmoreCommandLine.Format(seconds, "0.#")} s at 1280x720; target 61)");
            output.WriteLine($"window game logic per frame, 99th percentile: {QuillmoreCommandLine.Format(p99, "0.000")} ms (target < 1 ms)");
            output.WriteLine($"window drawing calls per frame (before the buffer swap), 99th percentile: {QuillmoreCommandLine.Format(drawP99, "0.00")} ms");
            output.WriteLine($"window garbage collections after start-up: generation 0: {stats.Gen0Collections}, generation 1: {stats.Gen1Collections}, generation 2: {stats.Gen2Collections} (target 0 for generations 1 and 2)");
        }
        return QuillmoreCommandLine.Ok;
    }

    /// <summary>The value below which a share <paramref name="q"/> of the samples lie.</summary>
    public static double Percentile(IReadOnlyList<double> samples, double q)
    {
        if (samples.Count == 0) return 0;
        var sorted = samples.Order().ToList();
        int i = (int)Math.Ceiling(sorted.Count * q) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Count - 1)];
    }

    /// <summary>Frames per second of wall time that the headless host steps, after a short warm-up.</summary>
    public static double HeadlessFramesPerSecond(GameRuntime runtime, float seconds, Progress? progress = null)
    {
        var host = new HeadlessHost(runtime);
        host.Step(122);
        long frames = 0;
        var clock = Stopwatch.StartNew();
        double next = 0.25;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            host.Step(64);
            frames += 64;
            if (progress != null && clock.Elapsed.TotalSeconds >= next)
            {
                progress.Report("headless", (int)(clock.Elapsed.TotalSeconds * 100), (int)(seconds * 100));
                next += 0.25;
            }
        }
        return frames / clock.Elapsed.TotalSeconds;
    }
}

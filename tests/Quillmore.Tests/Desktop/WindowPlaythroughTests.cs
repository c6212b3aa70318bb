using Quillmore.Desktop.Cli;

namespace Quillmore.Tests.Desktop;

/// <summary>
/// The playthrough driven by the window's own frames (real frame times, the real renderer), cut short after
/// its first wins, and the report the bench reads back from it.
/// </summary>
[Collection("Window")]
public sealed class WindowPlaythroughTests
{
    [WindowFact]
    public void The_window_wins_the_first_level_and_reports_each_screen_start_and_the_progress_on_disk()
    {
        var output = new StringWriter();
        int code = WindowPlaythrough.Run(output, levelLimit: 1);
        var text = output.ToString();
        Assert.True(code == 0, text);
        var f = PlaythroughFigures.Parse(text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.True(f.Failure == null, f.Failure);
        Assert.Equal(1, f.LevelsWon);
        Assert.True(f.LevelCount > f.LevelsWon, $"{f.LevelCount} levels counted");
        Assert.Contains("won 0-0 ", text);
        // Cut short, the save file holds the win and not the rest: the check on disk names what is missing.
        Assert.NotNull(f.ProgressProblems);
        Assert.Contains("CompletedLevel01 is not set", f.ProgressProblems);
        Assert.DoesNotContain("CompletedLevel00 ", f.ProgressProblems);
        Assert.True(f.PeakBytes > 0);
        // Timed in order: the level select, the first level chosen from it, the next sliding in after the win.
        var starts = string.Join("; ", f.Starts.Select(s => s.Kind + " " + s.Name));
        Assert.True(f.Starts.Count == 3, starts);
        Assert.Equal(("level-select", "level", "level"), (f.Starts[0].Kind, f.Starts[1].Kind, f.Starts[2].Kind));
        Assert.EndsWith(" 0-0", f.Starts[1].Name);
        Assert.EndsWith(" 0-1", f.Starts[2].Name);
        Assert.All(f.Starts, s => Assert.InRange(s.Frames, 1, WindowPlaythrough.FirstFrames));
        Assert.All(f.Starts, s => Assert.True(s.Longest > 0 && s.Detail.Contains("logic="), $"{s.Name}: {s.Longest} ms, {s.Detail}"));
        // The main thread's own processor time in the frame is read where the system gives it.
        if (OperatingSystem.IsLinux()) Assert.All(f.Starts, s => Assert.Matches(@"cpu=\d", s.Detail));
    }

    [Fact]
    public void The_bench_reads_the_probe_lines_into_its_figures_and_names_every_slow_start()
    {
        var lines = new[]
        {
            "solutions-read 1.4 levels 7",
            "start level-select frames=61 longest=16.5 over=0 at=3 playthrough=0.0 logic=0.1 draw=1.0 jit=0 jitms=0.0 gc=0/0/0 alloc-kib=1 | level select",
            "won 0-0 4.2",
            "start level/0-0 frames=61 longest=30.0 over=2 at=1 playthrough=0.0 logic=25.0 draw=2.0 jit=3 jitms=1.0 gc=1/0/0 alloc-kib=900 | Orchard 0-0",
            "world 0 resident-bytes 104857600",
            "won 1-0 9.0",
            "start level/1-0 frames=61 longest=99.5 over=1 at=1 playthrough=0.0 logic=95.0 draw=2.0 jit=0 jitms=0.0 gc=1/1/1 alloc-kib=40000 | Beach 1-0",
            "start world-complete/1 frames=40 longest=17.0 over=0 at=9 playthrough=0.0 logic=0.2 draw=1.0 jit=0 jitms=0.0 gc=0/0/0 alloc-kib=2 | Beach world-complete panel",
            "world 1 resident-bytes 110100480",
            "world 2 resident-bytes 99614720",
            "playthrough-seconds 20.0",
            "won 2 of 7",
            "failure 2-0: the solution's run ended as fail",
            "progress wrong CompletedWorld2 is not set",
            "peak-bytes 209715200",
        };
        var f = PlaythroughFigures.Parse(lines);
        Assert.Equal((2, 7, 20.0, 1.4, 209715200L), (f.LevelsWon, f.LevelCount, f.PlaySeconds, f.SolutionSeconds, f.PeakBytes));
        Assert.Equal("2-0: the solution's run ended as fail", f.Failure);
        Assert.Equal("CompletedWorld2 is not set", f.ProgressProblems);
        Assert.Equal(new long[] { 104857600, 110100480, 99614720 }, f.WorldResident);
        Assert.Equal(new[] { "level-select", "level", "level", "world-complete" }, f.Starts.Select(s => s.Kind));
        Assert.Equal(new[] { 0, 2, 1, 0 }, f.Starts.Select(s => s.Over));
        Assert.Equal("Beach 1-0", f.Starts[2].Name);

        var report = string.Join("\n", PlaythroughBench.Report(f, 25.0, 0));
        Assert.Contains("2 of 7 levels won", report);
        Assert.Contains("it stopped: 2-0", report);
        Assert.Contains("NOT as a player's: CompletedWorld2 is not set", report);
        Assert.Contains("from the second world to the last -10.0 MiB", report);
        Assert.Contains("3 frames over", report);
        Assert.Contains("in 2 starts", report);
        Assert.Contains("longest 99.5 ms (Beach 1-0)", report);
        // The slowest first, with what its worst frame did.
        Assert.True(report.IndexOf("Beach 1-0: longest 99.5", StringComparison.Ordinal) < report.IndexOf("Orchard 0-0: longest 30.0", StringComparison.Ordinal), report);
        Assert.Contains("logic=95.0", report);
    }
}

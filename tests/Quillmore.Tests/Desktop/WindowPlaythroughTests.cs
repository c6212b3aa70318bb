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
    public void The_window_wins_the_first_levels_and_reports_each_screen_start_and_the_progress_on_disk()
    {
        var output = new StringWriter();
        int code = WindowPlaythrough.Run(output, levelLimit: 2);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(code == 0, output.ToString());
        var f = PlaythroughFigures.Parse(lines);
        Assert.True(f.Failure == null, f.Failure);
        Assert.Equal(2, f.LevelsWon);
        Assert.True(f.LevelCount > f.LevelsWon, $"{f.LevelCount} levels counted");
        Assert.Contains("won 0-0 ", output.ToString());
        Assert.Contains("won 0-1 ", output.ToString());
        // Cut short, the save holds the two wins and not the rest: the check on disk names what is missing.
        Assert.NotNull(f.ProgressProblems);
        Assert.Contains("CompletedLevel02 is not set", f.ProgressProblems);
        Assert.DoesNotContain("CompletedLevel00 ", f.ProgressProblems);
        Assert.DoesNotContain("CompletedLevel01 ", f.ProgressProblems);
        Assert.True(f.PeakBytes > 0);
        // Timed in order: the level select, the first level from it, the second sliding in after the win.
        var kinds = f.Starts.Select(s => s.Kind + " " + s.Name).ToList();
        Assert.True(kinds.Count >= 3, string.Join("; ", kinds));
        Assert.Equal("level-select", f.Starts[0].Kind);
        var levels = f.Starts.Where(s => s.Kind == "level").Select(s => s.Name).ToList();
        Assert.Equal(2, levels.Count(n => n.EndsWith(" 0-0", StringComparison.Ordinal) || n.EndsWith(" 0-1", StringComparison.Ordinal)));
        Assert.All(f.Starts, s => Assert.InRange(s.Frames, 1, WindowPlaythrough.FirstFrames));
        Assert.All(f.Starts, s => Assert.True(s.Longest > 0 && s.Detail.Contains("jit="), $"{s.Name}: {s.Longest} ms, {s.Detail}"));
    }
}

using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quillmore.Tests.Stores;

/// <summary>
/// One data folder, several games: command-line runs at once each keep what the others wrote (every confirmed win is
/// on disk afterwards), and a second window on a held folder reads it without writing a byte.
/// </summary>
public class SharedFolderTests
{
    const string Header = "{\"format\":\"quillmore-save\",\"version\":1,\"entries\":{";

    [Fact]
    public void Two_stores_on_one_folder_keep_each_others_changes()
    {
        using var folder = new StoreFolder();
        var first = folder.OpenSave();
        var second = folder.OpenSave();
        first.Save("CompletedLevel01", true);
        second.Save("CompletedLevel02", true);
        first.Save("HighestLevel", 3);
        // A deletion is a change too: the other store's next write does not bring the key back.
        second.DeleteKey("CompletedLevel01");
        first.Save("CompletedLevel03", true);

        var onDisk = folder.OpenSave(new Notices());
        Assert.False(onDisk.KeyExists("CompletedLevel01"));
        Assert.True(onDisk.Load<bool>("CompletedLevel02"));
        Assert.True(onDisk.Load<bool>("CompletedLevel03"));
        Assert.Equal(3, onDisk.Load<int>("HighestLevel"));
        // Each store's memory took in the other's changes with its own write.
        Assert.True(first.Load<bool>("CompletedLevel02"));
        Assert.False(first.KeyExists("CompletedLevel01"));

        var prefsA = folder.OpenPrefs();
        var prefsB = folder.OpenPrefs();
        prefsA.SetInt("Current World", 2);
        prefsB.SetInt("Current Level", 5);
        var prefs = folder.OpenPrefs(new Notices());
        Assert.Equal(2, prefs.GetInt("Current World"));
        Assert.Equal(5, prefs.GetInt("Current Level"));
        // Clearing them all clears what the other wrote as well.
        prefsA.DeleteAll();
        Assert.False(folder.OpenPrefs(new Notices()).HasKey("Current Level"));
        Assert.Empty(folder.Notices.Messages);
    }

    [Fact]
    public async Task A_write_waits_for_another_games_write_and_leaves_no_temporary_file()
    {
        using var folder = new StoreFolder();
        var save = folder.OpenSave();
        save.Save("CompletedLevel00", true);
        // Another game is in the middle of a write: it holds the folder's lock for a moment.
        var release = new ManualResetEventSlim();
        var holder = Task.Run(() =>
        {
            using var held = new FileStream(folder.File("quillmore.lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            release.Wait();
        });
        await Task.Delay(100);
        var write = Task.Run(() => save.Save("CompletedLevel01", true));
        Assert.NotSame(write, await Task.WhenAny(write, Task.Delay(300)));
        release.Set();
        Assert.Same(write, await Task.WhenAny(write, Task.Delay(TimeSpan.FromSeconds(10))));
        await holder;
        Assert.True(folder.OpenSave(new Notices()).Load<bool>("CompletedLevel01"));
        Assert.DoesNotContain(folder.Names(), n => n.EndsWith(".tmp"));
        Assert.True(File.Exists(folder.File(StoreFile.LockFileName)));
    }

    [Fact]
    public void A_second_window_reads_the_held_folder_and_writes_nothing()
    {
        using var folder = new StoreFolder();
        File.WriteAllText(folder.File("save.json"), Header +
            "\"CompletedLevel04\":{\"type\":\"bool\",\"value\":true},\"DarkMode\":{\"type\":\"int\",\"value\":3}}}");
        var before = File.ReadAllBytes(folder.File("save.json"));
        var names = folder.Names();

        // Another process holds the folder as a window does.
        using var window = Process.Start(new ProcessStartInfo("flock", ["--nonblock", folder.File(WindowLock.FileName), "sleep", "30"]) { UseShellExecute = false })!;
        try
        {
            var clock = Stopwatch.StartNew();
            while (WindowLock.TryHold(folder.Path) && clock.Elapsed < TimeSpan.FromSeconds(10))
            {
                WindowLock.Release();
                Thread.Sleep(20);
            }
            Assert.False(WindowLock.TryHold(folder.Path));

            var notices = new Notices();
            var save = SaveStore.Open(folder.Path, notices, readOnly: true);
            var prefs = PreferencesStore.Open(folder.Path, notices, readOnly: true);
            Assert.True(save.Load<bool>("CompletedLevel04"));
            save.Save("CompletedLevel05", true);
            prefs.SetInt("Current World", 1);
            // Played in memory, said once, and the folder as it was: the damaged value not even repaired.
            Assert.True(save.Load<bool>("CompletedLevel05"));
            Assert.Single(notices.Messages, m => m.Contains("Another Quillmore window") && m.Contains(folder.Path));
            Assert.Equal(before, File.ReadAllBytes(folder.File("save.json")));
            Assert.Equal(names.Append(WindowLock.FileName).Order(StringComparer.Ordinal), folder.Names());
        }
        finally
        {
            // The lock is held by the command flock runs, so the whole tree goes.
            window.Kill(entireProcessTree: true);
            window.WaitForExit();
            WindowLock.Release();
        }
        // Once the first window is gone (its whole process tree) the folder is free again.
        var gone = Stopwatch.StartNew();
        while (!WindowLock.TryHold(folder.Path) && gone.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(20);
        Assert.True(WindowLock.TryHold(folder.Path));
        WindowLock.Release();
    }

    /// <summary>The winning moves of a shipped level, as the solver finds them.</summary>
    static string Solution(string level)
    {
        var (code, output, error) = Quillmore("solve", level, "--json");
        Assert.True(code == 0, error);
        var solutions = JsonNode.Parse(output)!["solutions"]!.AsArray();
        Assert.NotEmpty(solutions);
        return solutions[0]!.ToJsonString();
    }

    static (int code, string output, string error) Quillmore(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "quillmore.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        return (p.ExitCode, output.Result, error.Result);
    }

    [Fact]
    public async Task Games_playing_at_once_on_one_folder_keep_every_win()
    {
        if (OperatingSystem.IsWindows()) return;
        string[] levels = ["0-0", "0-1", "0-2", "0-3"];
        var moves = levels.Select(l =>
        {
            var path = Path.Combine(Path.GetTempPath(), $"quillmore-shared-{l}-{Guid.NewGuid():N}.json");
            File.WriteAllText(path, Solution(l));
            return path;
        }).ToArray();
        try
        {
            for (int round = 0; round < 8; round++)
            {
                using var folder = new StoreFolder();
                var runs = levels.Select((l, i) => Task.Run(() => Quillmore("play", "--level", l, "--data", folder.Path, "--moves", moves[i]))).ToArray();
                var results = await Task.WhenAll(runs);
                for (int i = 0; i < levels.Length; i++)
                {
                    var (code, output, error) = results[i];
                    Assert.True(code == 0, $"round {round}, {levels[i]}: {error}");
                    Assert.Contains("\"result\": \"win\"", output);
                    Assert.DoesNotContain("could not", error);
                }
                var save = folder.OpenSave(new Notices());
                foreach (var l in levels)
                    Assert.True(save.Load("CompletedLevel" + l.Replace("-", ""), false), $"round {round}: the win of {l} is lost");
                Assert.DoesNotContain(folder.Names(), n => n.EndsWith(".tmp"));
            }
        }
        finally
        {
            foreach (var m in moves) File.Delete(m);
        }
    }
}

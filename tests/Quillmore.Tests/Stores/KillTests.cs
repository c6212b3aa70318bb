using System.Diagnostics;
using System.Text.Json;

namespace Quillmore.Tests.Stores;

/// <summary>
/// Crash safety seen from outside: the game runs as a child process writing progress, and is killed with
/// SIGKILL at random moments, over a hundred times. After each kill the save file on disk must be complete
/// and hold every change the child had reported as written; the next start must read it without a word.
/// </summary>
public class KillTests
{
    const int Lanes = 4;
    const int KillsPerLane = 26;

    [Fact]
    public void Killing_the_game_while_it_writes_never_loses_a_confirmed_change()
    {
        if (OperatingSystem.IsWindows()) return; // the kill signal is the point of the test
        var seeds = Enumerable.Range(0, Lanes).Select(i => 4242 + i).ToArray();
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        int kills = 0;
        Parallel.ForEach(seeds, new ParallelOptions { MaxDegreeOfParallelism = Lanes }, seed =>
        {
            var random = new Random(seed);
            var dir = Path.Combine(Path.GetTempPath(), $"quillmore-kill-{seed}-{Guid.NewGuid():N}");
            Directory.CreateDirectory(dir);
            try
            {
                int confirmed = 0;
                for (int k = 0; k < KillsPerLane; k++)
                {
                    int before = confirmed;
                    var (last, problem) = RunAndKill(dir, random.Next(5, 250));
                    if (problem != null) { failures.Add($"seed {seed}, kill {k}: {problem}"); return; }
                    if (last > 0) confirmed = last;
                    Interlocked.Increment(ref kills);
                    var check = CheckOnDisk(dir, confirmed);
                    if (check != null) { failures.Add($"seed {seed}, kill {k} (confirmed {confirmed}, before {before}): {check}"); return; }
                }
            }
            finally
            {
                try { Directory.Delete(dir, true); }
                catch (IOException) { }
            }
        });
        Assert.True(failures.IsEmpty, string.Join("\n", failures));
        Assert.True(kills >= 100, $"only {kills} kills");
    }

    /// <summary>Starts the child, waits for its first confirmed write, lets it run <paramref name="millis"/> more, then kills it.</summary>
    static (int lastConfirmed, string? problem) RunAndKill(string dataDir, int millis)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "quillmore.dll"));
        psi.ArgumentList.Add("progress-writer");
        psi.Environment["QUILLMORE_DATA_DIR"] = dataDir;
        using var child = Process.Start(psi)!;
        int last = 0;
        var firstWrite = new ManualResetEventSlim();
        var stderr = new System.Text.StringBuilder();
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line && line.StartsWith("confirmed ", StringComparison.Ordinal))
            {
                Volatile.Write(ref last, int.Parse(line["confirmed ".Length..], System.Globalization.CultureInfo.InvariantCulture));
                firstWrite.Set();
            }
        };
        child.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        if (!firstWrite.Wait(TimeSpan.FromSeconds(60)))
        {
            child.Kill();
            return (0, "the child never wrote: " + stderr);
        }
        Thread.Sleep(millis);
        child.Kill();
        child.WaitForExit();
        // What the child said before it died counts; anything it had no time to say does not.
        lock (stderr)
        {
            if (stderr.ToString().Contains("could not be", StringComparison.Ordinal))
                return (0, "the child found its save damaged: " + stderr);
        }
        return (Volatile.Read(ref last), null);
    }

    /// <summary>A message when the file on disk is incomplete or misses a confirmed change.</summary>
    static string? CheckOnDisk(string dir, int confirmed)
    {
        var path = Path.Combine(dir, "save.json");
        if (!File.Exists(path)) return "no save file";
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(File.ReadAllBytes(path));
        }
        catch (JsonException e)
        {
            return "the save file is not complete: " + e.Message;
        }
        using (doc)
        {
            var entries = doc.RootElement.GetProperty("entries");
            int count = entries.GetProperty("ProgressWriterCount").GetProperty("value").GetInt32();
            if (count < confirmed) return $"the file holds write {count}, but {confirmed} had been confirmed";
            // Every level a confirmed write completed is still complete.
            for (int n = Math.Max(1, confirmed - 98); n <= confirmed; n++)
            {
                int index = n % 99;
                var key = $"CompletedLevel{index / 9}{index % 9}";
                if (!entries.TryGetProperty(key, out var e) || e.GetProperty("value").ValueKind != JsonValueKind.True)
                    return $"{key}, written by confirmed write {n}, is missing";
            }
        }
        var notices = new Notices();
        var store = SaveStore.Open(dir, notices);
        if (notices.Messages.Count > 0) return "the next start had to say: " + notices.Messages[0];
        if (store.Load("ProgressWriterCount", -1) < confirmed) return "the next start reads less than was confirmed";
        return null;
    }
}

using Quillmore.Game;
using Quillmore.Platform;

namespace Quillmore.Desktop.Cli;

/// <summary>
/// A hidden mode for the crash-safety test: the game, headless, on the player's stores (the data folder
/// of QUILLMORE_DATA_DIR), writing progress as fast as it can, the way wins and screen starts write it
/// (in frames, batched), and saying after each write that reached the disk how far it got. The test kills
/// it at random moments and checks the file on disk. It stops by itself after a minute.
/// </summary>
public static class ProgressWriter
{
    public const string CommandName = "progress-writer";
    /// <summary>The count of writes made so far, kept in the save beside the progress keys.</summary>
    public const string CounterKey = "ProgressWriterCount";

    public static int Run(TextWriter output, TextWriter error)
    {
        var content = LoadedContent.Load();
        if (!content.Ok)
        {
            error.WriteLine("quillmore: " + content.Error);
            return QuillmoreCommandLine.BadInput;
        }
        var rt = new GameRuntime(seed: 0);
        rt.Notices.Said += m => error.WriteLine("quillmore: " + m);
        GameLauncher.OpenStores(rt);
        var host = new HeadlessHost(rt);
        QuillmoreGame.Install(rt, content.Worlds, new GameOptions { headless = true });
        rt.Screens.LoadScreen(QuillmoreGame.LevelSelectScreen);
        var save = rt.Save;
        int n = save.Load(CounterKey, 0);
        var snapshot = Enumerable.Range(0, 40).Select(i => new SavedPiece { gridLoc = new(i % 7, i / 7), rot = 90 * (i % 4), isOnBoard = i % 3 == 0 }).ToList();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromMinutes(1))
        {
            n++;
            int index = n % 99;
            long writes = save.WritesCompleted;
            using (rt.BatchStoreWrites())
            {
                // What a win writes, and a board snapshot to make the file longer.
                save.Save($"CompletedLevel{index / 9}{index % 9}", true);
                save.Save(CounterKey, n);
                save.Save("HighestLevel", Math.Max(save.Load("HighestLevel", 0), index));
                snapshot[n % snapshot.Count].rot = n % 360;
                save.Save("SavedLevel00", snapshot);
                rt.Prefs.SetInt("Current Level", index % 9);
            }
            if (save.WritesCompleted > writes)
            {
                output.WriteLine($"confirmed {n}");
                output.Flush();
            }
            // Now and then a screen start writes its keys in the same way.
            if (n % 25 == 0) rt.Screens.LoadScreen(QuillmoreGame.LevelSelectScreen);
            host.Step(1);
        }
        return QuillmoreCommandLine.Ok;
    }
}

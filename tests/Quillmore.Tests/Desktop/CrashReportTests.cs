/*
 * Plants a behaviour that throws in a chosen frame and follows the failure to the report file, the
 * message screen and the save. In the headless test the exception comes out of host.Step and the
 * test hands it to CrashHandler.Handle itself, with a fixed time so that file names can be
 * compared exactly. In the window test WindowHost has to do all of that, and the test looks only
 * at the exit code, the report and the picture.
 */
using Quillmore.Desktop;
using Quillmore.Desktop.Host;
using Quillmore.Game;
using Quillmore.Tests.Stores;

namespace Quillmore.Tests.Desktop;

/// <summary>A behaviour that saves progress and then fails, in the frame it is told to.</summary>
sealed class FailingBehaviour : Behaviour
{
    /// <summary>
    /// Counted from 1: with 3, two updates pass quietly and the third one fails.
    /// </summary>
    public int failInFrame = 3;
    int _frames;

    protected internal override void Update()
    {
        // The counter is never reset, so each update after the first failure would throw again.
        if (++_frames < failInFrame) return;
        // Saved before the throw, so the test can ask whether a change made in the failing frame
        // still reaches the disk.
        Runtime.Save.Save("CompletedLevel13", true);
        throw new InvalidOperationException("a fault planted by the test");
    }
}

public class CrashReportTests
{
    /// <summary>
    /// Shows up as 20260501T093000Z in the file name and as 2026-05-01T09:30:00Z in the text.
    /// </summary>
    static readonly DateTime Now = new(2026, 5, 1, 9, 30, 0, DateTimeKind.Utc);

    [Fact]
    public void A_failing_frame_leaves_a_report_one_message_and_a_complete_save()
    {
        using var folder = new StoreFolder();
        var rt = new GameRuntime(folder.OpenPrefs(), folder.OpenSave(), seed: 0);
        var host = new HeadlessHost(rt);
        QuillmoreGame.Install(rt, ContentLoader.LoadWorlds(ContentPaths.DefaultContentDir()), new GameOptions { headless = true });
        QuillmoreGame.StartGame(rt, 1, 3);
        // Gives the level time to reach the play state, which the report must name. The fault is
        // added only afterwards, so its count starts here.
        host.Run(2f);
        rt.Scene.Create("Fault").AddComponent(new FailingBehaviour());

        // Five steps are more than the three updates the fault needs; the exception must come
        // through Step unchanged.
        var e = Assert.Throws<InvalidOperationException>(() => host.Step(5));
        var reports = Path.Combine(folder.Path, "reports");
        var path = CrashHandler.Handle(rt, e, reports, Now);

        Assert.Equal(Path.Combine(reports, "crash-20260501T093000Z.txt"), path);
        var text = File.ReadAllText(path!);
        Assert.Contains("Time: 2026-05-01T09:30:00Z", text);
        Assert.Contains("Version: 1.0.0", text);
        Assert.Contains("Screen: Game", text);
        Assert.Contains("Level: 1-3", text);
        Assert.Contains("Board state: play", text);
        Assert.Contains("System.InvalidOperationException: a fault planted by the test", text);
        Assert.Contains(nameof(FailingBehaviour), text);
        // One plain message on screen, naming the report.
        host.Step(1);
        Assert.Equal(MessageScreen.Name, rt.Screens.Current);
        // The change the frame made before it failed is on disk, in a complete file.
        var onDisk = folder.OpenSave(new Notices());
        // Read through a newly opened store, so the value comes from the file and not from the
        // memory of the failed game.
        Assert.True(onDisk.Load<bool>("CompletedLevel13"));
        // A leftover .tmp file would mean a write that was begun but not finished.
        Assert.Empty(Directory.GetFiles(folder.Path, "*.tmp"));
        // A second failure the same second gets its own report.
        Assert.Equal(Path.Combine(reports, "crash-20260501T093000Z-1.txt"), CrashHandler.Handle(rt, e, reports, Now));
    }

    [Fact]
    public void A_folder_that_cannot_take_the_report_still_shows_the_message()
    {
        using var folder = new StoreFolder();
        // A plain file stands where the parent folder should be, so "reports" cannot be created
        // below it, whatever rights the user has.
        var blocker = folder.File("a-file");
        File.WriteAllText(blocker, "");
        var rt = new GameRuntime(seed: 0);
        var path = CrashHandler.Handle(rt, new InvalidOperationException("x"), Path.Combine(blocker, "reports"), Now);
        Assert.Null(path);
        Assert.Equal(MessageScreen.Name, rt.Screens.Current);
    }
}

/// <summary>
/// xUnit does not run tests of one collection in parallel, so the window tests that share this name
/// take turns.
/// </summary>
[Collection("Window")]
public sealed class CrashWindowTests
{
    [WindowFact]
    public void A_fault_in_the_window_shows_the_message_and_writes_the_report()
    {
        using var folder = new StoreFolder();
        string picture = TestPictures.TempPng("crash");
        var content = LoadedContent.Load();
        int code = WindowHost.Run(new WindowOptions { ScreenshotPath = picture, Seconds = 1f, CrashDirectory = folder.Path },
            rt =>
            {
                GameLauncher.Start(rt, content, new Quillmore.Desktop.Cli.LevelRef(0, 2, null), null, playerStores: false);
                // The fault comes early in the one-second run, which leaves frames for the message
                // screen to be drawn before the picture is taken.
                rt.Scene.Create("Fault").AddComponent(new FailingBehaviour { failInFrame = 20 });
            });

        // The window outlives the fault and closes normally, hence exit code 0.
        Assert.Equal(0, code);
        var report = Assert.Single(Directory.GetFiles(folder.Path, "crash-*.txt"));
        Assert.Contains("a fault planted by the test", File.ReadAllText(report));
        Assert.True(Picture.Load(picture).Share(MessageScreen.Background) > 0.5, "the message screen is not showing");
        TestPictures.Done(picture, "crash");
    }
}

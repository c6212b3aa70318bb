using System.Diagnostics;
using Quillmore.Tests.Stores;

namespace Quillmore.Tests.Content;

/// <summary>
/// A named pipe or a device where the game expects a file: reading it would wait for ever (a pipe nobody writes to)
/// or never end (a device), so it is refused at once with the reader's usual one-line message.
/// </summary>
public class NotAFileTests
{
    static void MakePipe(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    /// <summary>Runs <paramref name="read"/>, failing the test when it does not return within a few seconds.</summary>
    static T Within<T>(Func<T> read)
    {
        // A thread of its own: the shared pool may be busy with other tests for longer than the wait allows.
        T result = default!;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try { result = read(); }
            catch (Exception e) { failure = e; }
        }) { IsBackground = true };
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(20)), "the read waited on the pipe");
        if (failure != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
        return result;
    }

    [Theory]
    [InlineData("pipe", "is a named pipe")]
    [InlineData("/dev/zero", "is a device")]
    [InlineData("/dev/null", "is a device")]
    public void The_text_reader_refuses_what_is_not_a_regular_file(string which, string problem)
    {
        using var dir = new TempContent();
        var path = which == "pipe" ? Path.Combine(dir.Path, "level.json") : which;
        if (which == "pipe") MakePipe(path);
        var (text, said) = Within(() => (TextFile.TryRead(path, out var p), p));
        Assert.Null(text);
        Assert.Equal(problem + ", not a file", said);
    }

    [Theory]
    [InlineData("worlds/world00.json")]
    [InlineData("music/tune.json")]
    public void A_pipe_in_the_content_folder_is_refused_naming_it(string pipe)
    {
        using var dir = new TempContent();
        dir.Write("worlds/world00.json", WorldFixtures.MinimalWorld(music: "\"tune\""));
        var path = Path.Combine(dir.Path, pipe);
        if (File.Exists(path)) File.Delete(path);
        MakePipe(path);
        var e = Within(() => Assert.Throws<ContentException>(() => ContentLoader.LoadWorlds(dir.Path)));
        Assert.EndsWith(Path.GetFileName(pipe), e.File);
        Assert.Contains("named pipe", e.Detail);
    }

    [Fact]
    public void A_pipe_as_the_save_file_is_left_alone_and_the_backup_read()
    {
        using var folder = new StoreFolder();
        File.WriteAllText(folder.File("save.json.bak"),
            "{\"format\":\"quillmore-save\",\"version\":1,\"entries\":{\"CompletedLevel03\":{\"type\":\"bool\",\"value\":true}}}");
        MakePipe(folder.File("save.json"));

        var save = Within(() => folder.OpenSave());
        save.Save("CompletedLevel04", true);

        Assert.True(save.Load<bool>("CompletedLevel03"));
        Assert.Single(folder.Notices.Messages, m => m.Contains("is a named pipe, not a file") && m.Contains("left untouched"));
        // Still the pipe: nothing was moved over it or written into it.
        Assert.Equal(["save.json", "save.json.bak"], folder.Names());
        Assert.NotNull(Quillmore.Core.RegularFile.Problem(folder.File("save.json")));
    }
}

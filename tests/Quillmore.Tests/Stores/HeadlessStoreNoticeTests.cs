using Quillmore.Game.Harness;
using Quillmore.Tests.Board;

namespace Quillmore.Tests.Stores;

/// <summary>
/// The headless sessions on a data folder (<c>quillmore inspect</c>, <c>quillmore play --data</c>) tell what the
/// window tells: a store that had to be recovered or repaired, once, on the error stream, while the run goes on.
/// </summary>
public class HeadlessStoreNoticeTests
{
    const string SaveHeader = "{\"format\":\"quillmore-save\",\"version\":1,\"entries\":{";

    // How the folder is damaged, by name.
    static readonly Dictionary<string, Action<StoreFolder>> Damages = new()
    {
        ["a truncated save"] = f => File.WriteAllText(f.File("save.json"), SaveHeader + "\"HighestLevel\":{\"type\":\"int\",\"va"),
        ["a highest level stored as text"] = f => File.WriteAllText(f.File("save.json"), SaveHeader + "\"HighestLevel\":{\"type\":\"int\",\"value\":\"abc\"}}}"),
        ["random bytes for preferences"] = f => File.WriteAllBytes(f.File("prefs.json"), [0xFF, 0x00, 0x7B, 0x22]),
        ["a folder where the save belongs"] = f => Directory.CreateDirectory(f.File("save.json")),
    };

    // the damage, the file the notice names, whether the next start is quiet
    public static TheoryData<string, string, bool> Damage => new()
    {
        { "a truncated save", "save.json", true },
        { "a highest level stored as text", "save.json", true },
        { "random bytes for preferences", "prefs.json", true },
        { "a folder where the save belongs", "save.json", false },
    };

    static (int code, string errors) Inspect(string dir)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = new ScreenReadout().Run(BoardFixture.Worlds(), new ScreenReadout.Request("LevelSelect", null, [], 0.5f, dir), output, error);
        return (code, error.ToString());
    }

    static (int code, string errors) Play(string dir)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = new PlayCommand().Run(BoardFixture.Worlds(), "0-0", 0, null, 61, false, output, error, dir);
        return (code, error.ToString());
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void InspectAndPlayOnADamagedFolderSaySoOnceAndGoOn(string name, string file, bool quietNextTime)
    {
        foreach (var run in new Func<string, (int, string)>[] { Inspect, Play })
        {
            using var folder = new StoreFolder();
            Damages[name](folder);

            var (code, errors) = run(folder.Path);

            Assert.True(code == 0, $"{name}: exit {code}: {errors}");
            var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            var notice = Assert.Single(lines);
            Assert.StartsWith("quillmore: ", notice);
            Assert.Contains(folder.File(file), notice);

            var (again, laterErrors) = run(folder.Path);
            Assert.Equal(0, again);
            if (quietNextTime) Assert.Equal("", laterErrors);
        }
    }
}

/*
 * Starts the game without a window and checks which screen it opens on. LoadedContent.Load reads
 * the worlds and languages and reports trouble through Ok and Error; GameLauncher.Start then puts
 * either the game or a message screen into a GameRuntime, and HeadlessHost steps it to show that
 * it keeps running. Content therefore has to be loaded before Start is called, even when the
 * loading failed.
 */
using Quillmore.Desktop;
using Quillmore.Desktop.Cli;
using Quillmore.Desktop.Host;

namespace Quillmore.Tests.Desktop;

/// <summary>How the window's game starts, checked headless.</summary>
public sealed class GameLauncherTests
{
    /// <summary>
    /// Gathers the text of all UIText elements by walking each canvas from its root, parents before
    /// children, so a test can look for a message without knowing where it sits.
    /// </summary>
    static List<string> Texts(GameRuntime rt)
    {
        var texts = new List<string>();
        void Walk(UIElement e) { if (e is UIText t) texts.Add(t.text); foreach (var c in e.children) Walk(c); }
        foreach (var c in rt.Scene.FindObjectsOfType<UICanvas>()) Walk(c.root);
        return texts;
    }

    [Fact]
    public void UnreadableContentShowsItsMessageInsteadOfTheGame()
    {
        // The process id and a fresh GUID keep test runs at the same time out of each other's
        // folder.
        var dir = Path.Combine(Path.GetTempPath(), $"quillmore-launch-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Path.Combine(dir, "worlds"));
        File.WriteAllText(Path.Combine(dir, "worlds", "w.json"), "not json");
        try
        {
            var content = LoadedContent.Load(dir);
            Assert.False(content.Ok);
            Assert.Contains("w.json", content.Error);
            var rt = new GameRuntime();
            // Start is given the failed content on purpose: it must show the error itself and not
            // throw.
            GameLauncher.Start(rt, content, null, null, playerStores: false);
            Assert.Equal(MessageScreen.Name, rt.Screens.Current);
            Assert.Contains(Texts(rt), t => t.Contains("w.json"));
            new HeadlessHost(rt).Step(3);   // and it keeps running
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void AMissingContentFolderIsAMessageToo()
    {
        var content = LoadedContent.Load(Path.Combine(Path.GetTempPath(), "quillmore-no-such-folder-" + Guid.NewGuid().ToString("N")));
        Assert.False(content.Ok);
        Assert.Contains("worlds", content.Error);
    }

    [Theory]
    [InlineData(0, 0, null)]
    [InlineData(0, 99, "has no level 99")]
    [InlineData(42, 0, "no world 42")]
    public void ShippedLevelsAreCheckedAgainstTheContent(int world, int level, string? problem)
    {
        var content = LoadedContent.Load();
        Assert.True(content.Ok, content.Error);
        // Null means the level exists; otherwise the text names what is missing, the world or the
        // level.
        var found = content.CheckLevel(new LevelRef(world, level, null));
        if (problem == null) Assert.Null(found);
        else Assert.Contains(problem, found);
    }

    [Theory]
    [InlineData("Game", 2, "Game")]
    [InlineData("LevelSelect", null, "LevelSelect")]
    [InlineData(null, null, "StartUp")]
    public void TheGameOpensOnTheAskedScreen(string? screen, int? level, string expected)
    {
        var content = LoadedContent.Load();
        var rt = new GameRuntime(seed: 1);
        // A missing level number becomes a null LevelRef, not level 0, so Start can tell that no
        // level was asked for.
        LevelRef? chosen = level is { } l ? new LevelRef(0, l, null) : null;
        GameLauncher.Start(rt, content, chosen, screen, playerStores: false);
        Assert.Equal(expected, rt.Screens.Current);
        // The chosen level reaches the game through the preferences, so it is read back from
        // there.
        if (level != null) Assert.Equal(level, rt.Prefs.GetInt("Current Level"));
        new HeadlessHost(rt).Run(1f);
        Assert.NotNull(rt.MainCamera);
    }

    [Fact]
    public void TheLanguagesReadWithTheContentAreTheOnesTheFirstScreenUses()
    {
        // Read on the worker thread beside the worlds, so the first screen opens without reading the language files.
        var content = LoadedContent.Load();
        Assert.NotNull(content.Languages);
        // One language per enum value; a value added without its content fails here.
        Assert.Equal(Enum.GetValues<Quillmore.Game.LanguageType>().Length, content.Languages.Count);
        var rt = new GameRuntime(seed: 1);
        GameLauncher.Start(rt, content, null, null, playerStores: false);
        // Compares identity: a second reading of the files would give equal languages in another
        // object and fail.
        Assert.Same(content.Languages, Quillmore.Game.PlayerConfigurationManager.Find(rt)?.languagesList);
    }
}

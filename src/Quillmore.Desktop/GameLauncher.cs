using Quillmore.Desktop.Cli;
using Quillmore.Desktop.Host;
using Quillmore.Game;
using Quillmore.Platform;

namespace Quillmore.Desktop;

/// <summary>
/// The shipped worlds, or the message saying why they could not be read; and the interface languages,
/// read in the same go so the first screen need not read them (null when they could not be read: the game
/// then reads them itself and says why).
/// </summary>
public sealed record LoadedContent(World[] Worlds, string? Error)
{
    public bool Ok => Error == null;

    public LanguagesList? Languages { get; init; }

    /// <summary>Reads every world of the content folder and the languages; never throws for bad or missing content.</summary>
    public static LoadedContent Load(string? contentDir = null)
    {
        string dir = contentDir ?? ContentPaths.DefaultContentDir();
        try
        {
            return new LoadedContent(ContentLoader.LoadWorlds(dir), null) { Languages = ReadLanguages() };
        }
        catch (ContentException e)
        {
            return new LoadedContent(Array.Empty<World>(), e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new LoadedContent(Array.Empty<World>(), $"{dir}: {e.Message}");
        }
    }

    /// <summary>The languages the game would read for its first screen (always from the shipped content folder).</summary>
    static LanguagesList? ReadLanguages()
    {
        try { return LanguageReader.LoadAll(ContentPaths.DefaultContentDir()); }
        catch (Exception e) when (e is ContentException or IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>Whether the shipped level W-L exists; the message when not.</summary>
    public string? CheckLevel(LevelRef level)
    {
        if (level.IsFile) return null;
        if (level.World < 0 || level.World >= Worlds.Length) return $"there is no world {level.World} (worlds 0 to {Worlds.Length - 1})";
        var levels = Worlds[level.World].levels;
        if (level.Level < 0 || level.Level >= levels.Length) return $"world {level.World} has no level {level.Level} (levels 0 to {levels.Length - 1})";
        return null;
    }
}

/// <summary>
/// Puts the game into a runtime: the stores, the screens of the game, and the first screen (the
/// level select, or the game screen on a chosen level). Content that cannot be read is shown on
/// screen instead.
/// </summary>
public static class GameLauncher
{
    /// <summary>
    /// The game as the window runs it. <paramref name="playerStores"/> opens the player's own
    /// preferences and saves; pictures and benchmarks run on fresh in-memory stores so they are
    /// the same every time and leave the player's data alone.
    /// </summary>
    public static void Start(GameRuntime runtime, LoadedContent content, LevelRef? level, string? screen, bool playerStores, bool debug = false, string? editFile = null)
    {
        if (playerStores) OpenStores(runtime, window: true);
        if (!content.Ok)
        {
            MessageScreen.Show(runtime, "The game's content could not be read", content.Error!);
            return;
        }
        if (level is { } l && content.CheckLevel(l) is { } problem)
        {
            MessageScreen.Show(runtime, "No such level", problem);
            return;
        }
        QuillmoreGame.Install(runtime, content.Worlds, new GameOptions { debug = debug, languages = content.Languages });
        if (level is { } chosen) QuillmoreGame.StartGame(runtime, chosen.World, chosen.Level);
        else if (screen == QuillmoreGame.GameScreen) QuillmoreGame.StartGame(runtime, 0, 0);
        else if (screen == QuillmoreGame.LevelSelectScreen) runtime.Screens.LoadScreen(QuillmoreGame.LevelSelectScreen);
        else if (screen == EditorEntry.ScreenName) EditorEntry.Open(runtime, editFile);
        // The window opened plainly starts with the logo, which restores the display mode.
        else runtime.Screens.LoadScreen(QuillmoreGame.StartUpScreen);
    }

    /// <summary>
    /// The game in its window, as a player starts it. The content is read on a worker thread once the window
    /// is open, beside the fonts and the sound device; a level asked for on the command line is checked first
    /// (a level that does not exist is a bad argument), unreadable content is shown in the window.
    /// </summary>
    public static int RunWindow(LevelRef? level, WindowOptions options, TextWriter error, bool debug = false)
    {
        if (level is { } chosen)
        {
            var loaded = LoadedContent.Load();
            if (loaded.Ok && loaded.CheckLevel(chosen) is { } problem)
            {
                error.WriteLine("quillmore: " + problem);
                return QuillmoreCommandLine.BadInput;
            }
            return WindowHost.Run(options, rt => Start(rt, loaded, level, null, playerStores: true, debug: debug));
        }
        return WindowHost.Run(options, WhenOpen((rt, content) => Start(rt, content, null, null, playerStores: true, debug: debug)));
    }

    /// <summary>The editor in the game's window, on a level file (already checked) or a new level.</summary>
    public static int RunEditor(string? file, WindowOptions options, TextWriter error) =>
        WindowHost.Run(options, WhenOpen((rt, content) => Start(rt, content, null, EditorEntry.ScreenName, playerStores: true, editFile: file)));

    /// <summary>Once the window is open: the content read on a worker thread, then handed to <paramref name="start"/>.</summary>
    static Func<Action<GameRuntime>> WhenOpen(Action<GameRuntime, LoadedContent> start) => () =>
    {
        var content = Task.Run(() => LoadedContent.Load(null));
        return rt => start(rt, content.Result);
    };

    /// <summary>
    /// The player's preferences and saves; a folder that cannot be used leaves them in memory, said once. A
    /// <paramref name="window"/> holds the folder while it runs: a second window on it opens it read-only, saying so.
    /// </summary>
    public static void OpenStores(GameRuntime runtime, string? dataDir = null, bool window = false)
    {
        try
        {
            var dir = dataDir ?? DataDirectory.Resolve();
            bool readOnly = window && !WindowLock.TryHold(dir);
            runtime.Prefs = PreferencesStore.Open(dir, runtime.Notices, readOnly);
            runtime.Save = SaveStore.Open(dir, runtime.Notices, readOnly);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            runtime.Notices.Once("stores", "Progress cannot be saved on this device: " + e.Message);
        }
    }
}

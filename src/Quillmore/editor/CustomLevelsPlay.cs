using System.Runtime.CompilerServices;

namespace Quillmore.Game;

/// <summary>
/// A player's level played on the real game screen: the level, the world whose look it takes, where the
/// home button and a win lead back to, and whether a win is recorded (a saved level's is; a test play's is not).
/// </summary>
public sealed class CustomPlayRequest
{
    public required Level Level { get; init; }
    public int Theme { get; init; }
    /// <summary>The file the level came from; null for a level that lives only in the editor.</summary>
    public string? Stem { get; init; }
    public string ReturnScreen { get; init; } = QuillmoreGame.LevelSelectScreen;
    public bool RecordWin { get; init; } = true;
    /// <summary>The level's fingerprint taken when the play began: what its win is recorded under.</summary>
    public string WonKey { get; init; } = "";
    /// <summary>Set once the level was won on this play.</summary>
    public bool Won { get; internal set; }
    /// <summary>Called once when the level is won (the daily puzzle records its day and streak here).</summary>
    public Action<GameRuntime>? OnWin { get; init; }
    /// <summary>Whether the level select opens on its custom panel when the play leads back to it.</summary>
    public bool BackToCustomPanel { get; init; } = true;

    /// <summary>The text of the level label on the cabinet.</summary>
    public string Label => Level.name ?? Stem ?? "";

    /// <summary>Records the win under the level's content, never in the shipped worlds' progress.</summary>
    internal void Win(GameRuntime rt)
    {
        if (Won) return;
        Won = true;
        if (RecordWin) rt.Save.Save(WonKey, true);
        OnWin?.Invoke(rt);
    }
}

/// <summary>Opens the game screen on a player's level and leads back from it; the state lives with the running game.</summary>
public static class CustomPlay
{
    sealed class State
    {
        public CustomPlayRequest? current;
        public bool openCustomPanel;
    }

    static readonly ConditionalWeakTable<GameRuntime, State> s_state = new();

    static State Of(GameRuntime rt) => s_state.GetOrCreateValue(rt);

    /// <summary>
    /// Opens the game screen on <paramref name="level"/> in world <paramref name="theme"/>'s look. Its home button
    /// and its win lead to <paramref name="returnScreen"/> (the level select opens on the custom panel).
    /// </summary>
    public static CustomPlayRequest Start(GameRuntime rt, Level level, int theme, string? stem, string returnScreen, bool recordWin) =>
        Start(rt, new CustomPlayRequest
        {
            Level = level, Theme = theme, Stem = stem, ReturnScreen = returnScreen, RecordWin = recordWin,
            WonKey = CustomLevels.WonKey(level),
        });

    /// <summary>Opens the game screen on the request's level.</summary>
    public static CustomPlayRequest Start(GameRuntime rt, CustomPlayRequest request)
    {
        Of(rt).current = request;
        rt.Screens.LoadScreen(QuillmoreGame.GameScreen);
        return request;
    }

    /// <summary>The player's level the game screen is on; null for the shipped levels.</summary>
    public static CustomPlayRequest? Current(GameRuntime rt) => s_state.TryGetValue(rt, out var s) ? s.current : null;

    public static void Clear(GameRuntime rt)
    {
        if (s_state.TryGetValue(rt, out var s)) s.current = null;
    }

    /// <summary>Leaves the game screen for where the current request leads (the level select's custom panel by default).</summary>
    public static void Return(GameRuntime rt)
    {
        var state = Of(rt);
        var screen = state.current?.ReturnScreen ?? QuillmoreGame.LevelSelectScreen;
        bool toPanel = state.current?.BackToCustomPanel ?? true;
        state.current = null;
        if (screen == QuillmoreGame.LevelSelectScreen && toPanel) state.openCustomPanel = true;
        if (!rt.Screens.Has(screen)) screen = QuillmoreGame.LevelSelectScreen;
        rt.Screens.LoadScreen(screen);
    }

    /// <summary>Asks the level select to open on its custom panel when it next builds.</summary>
    public static void OpenCustomPanelNext(GameRuntime rt) => Of(rt).openCustomPanel = true;

    /// <summary>Whether the level select should open on its custom panel (asked once: the request is then spent).</summary>
    public static bool TakeOpenCustomPanel(GameRuntime rt)
    {
        if (!s_state.TryGetValue(rt, out var s) || !s.openCustomPanel) return false;
        s.openCustomPanel = false;
        return true;
    }

    /// <summary>The worlds as the game screen plays <paramref name="level"/>: world <paramref name="worldNum"/> holds just that level, in its own look.</summary>
    public static World[] WorldsWith(World[] worlds, Level level, int worldNum) => QuillmoreGame.WorldsWith(worlds, level, worldNum);
}

/// <summary>
/// The way into the editor from the custom panel: the file to open (or none, for a new level) is kept for the
/// screen named <see cref="ScreenName"/>, which takes it when it builds.
/// </summary>
public static class EditorEntry
{
    public const string ScreenName = "Editor";

    sealed class State
    {
        public string? file;
        public bool pending;
    }

    static readonly ConditionalWeakTable<GameRuntime, State> s_state = new();

    /// <summary>
    /// Opens the editor on <paramref name="file"/> (a file of the custom folder), or on a new level when null.
    /// False when the game has no editor screen.
    /// </summary>
    public static bool Open(GameRuntime rt, string? file)
    {
        if (!rt.Screens.Has(ScreenName)) return false;
        var s = s_state.GetOrCreateValue(rt);
        s.file = file;
        s.pending = true;
        rt.Screens.LoadScreen(ScreenName);
        return true;
    }

    /// <summary>Whether a request waits, and its file (null: a new level).</summary>
    public static bool HasPending(GameRuntime rt, out string? file)
    {
        file = null;
        if (!s_state.TryGetValue(rt, out var s) || !s.pending) return false;
        file = s.file;
        return true;
    }

    /// <summary>The file the editor was asked to open (null: a new level, or no request), and the request is spent.</summary>
    public static string? TakePending(GameRuntime rt)
    {
        if (!s_state.TryGetValue(rt, out var s) || !s.pending) return null;
        s.pending = false;
        var file = s.file;
        s.file = null;
        return file;
    }

    /// <summary>Leaves the editor for the level select, open on the custom panel.</summary>
    public static void BackToPanel(GameRuntime rt)
    {
        CustomPlay.OpenCustomPanelNext(rt);
        rt.Screens.LoadScreen(QuillmoreGame.LevelSelectScreen);
    }
}

using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quillmore.Game.Harness;

/// <summary>
/// <c>quillmore inspect</c>: opens a screen on the headless host with the stores of a data folder,
/// lets it settle, clicks the named elements one by one as a pointer would (following any screen
/// that a click loads), and prints the screen, the language, dark mode and every named element of
/// the interface as one JSON object. A run is a real session: the stores are written as the game writes them.
/// </summary>
public sealed class ScreenReadout
{
    public const string Usage =
        "quillmore inspect --screen LevelSelect|Game|Editor [--level W-L] [--file FILE] [--press ID ...] [--seconds S] [--data DIR]\n" +
        "\n" +
        "Opens a screen headless, presses interface elements by id and prints every element as JSON.\n" +
        "  --screen NAME   LevelSelect, Game or Editor\n" +
        "  --level W-L     the level the game screen opens on (both counted from 0)\n" +
        "  --file FILE     the level file the editor opens (default: a new level)\n" +
        "  --press ID      click this element as a pointer would, then run S seconds (repeatable)\n" +
        "  --seconds S     seconds to settle before the first press and after each (default 2)\n" +
        "  --data DIR      the folder with the stores (default: the player's data folder)\n" +
        "Exit code 0; 2 for an unknown screen or element id, or bad arguments.";

    public static readonly string[] ScreenNames = { "LevelSelect", "Game", Editor.EditorScreen.Name };

    /// <summary>Ids every build knows; pressing one that is not on the screen does nothing (as a click on nothing would).</summary>
    public static readonly string[] FixedIds =
    {
        "counter", "panel:levels", "panel:settings", "panel:info", "bonus", "settings:music", "settings:sfx", "settings:darkMode",
        "settings:tapToHold", "settings:fullscreen", "settings:windowed", "settings:languagePanel", "settings:achievements",
        "settings:clearProgress", "settings:unlockLevels", "confirm", "confirm:yes", "confirm:no", "worldComplete",
        "worldComplete:phrase", "achievements", "review",
        "panel:custom", "topbar:custom", "custom:new", "custom:paste", "custom:message", "custom:confirm", "custom:confirm:yes",
        "custom:confirm:no", "custom:renameBox", "custom:rename:ok", "custom:rename:cancel",
    };

    /// <summary>Most presses in one run, and most seconds of game it may step (four hours, as a moves file may).</summary>
    public const int MaxPresses = 10_000;
    public const float MaxGameSeconds = 4 * 3600;

    /// <param name="File">The level file the editor opens (the editor screen only).</param>
    public sealed record Request(string Screen, string? Level, IReadOnlyList<string> Presses, float Seconds, string? DataDir, string? File = null);

    /// <summary>Runs the request on the loaded worlds; returns the exit code.</summary>
    public int Run(World[] worlds, Request request, TextWriter stdout, TextWriter stderr)
    {
        if (Array.IndexOf(ScreenNames, request.Screen) < 0) return Fail(stderr, $"unknown screen \"{request.Screen}\" (LevelSelect, Game or Editor)");
        if (request.File != null && request.Screen != Editor.EditorScreen.Name) return Fail(stderr, "--file names the level the editor opens: it goes with --screen Editor");
        if (request.File != null)
        {
            // The file is checked as the editor would open it: a level the loader refuses is bad input.
            try { ContentLoader.LoadLevelFile(request.File); }
            catch (ContentException e) { return Fail(stderr, e.Message); }
        }
        if (!(request.Seconds >= 0) || request.Seconds > 600) return Fail(stderr, "--seconds must be between 0 and 600");
        if (request.Presses.Count > MaxPresses) return Fail(stderr, $"{request.Presses.Count} presses; one run takes at most {MaxPresses}");
        if (request.Seconds * (request.Presses.Count + 1) > MaxGameSeconds)
            return Fail(stderr, $"--seconds {request.Seconds} before and after each of {request.Presses.Count} presses runs " +
                                $"{request.Seconds * (request.Presses.Count + 1):0} seconds of game; one run takes at most {MaxGameSeconds:0}");
        int w = 0, l = 0;
        if (request.Level != null && !TryParseLevel(request.Level, out w, out l)) return Fail(stderr, $"--level wants W-L, not \"{request.Level}\"");
        if (request.Level != null && (w >= worlds.Length || l >= worlds[w].levels.Length)) return Fail(stderr, $"there is no level {request.Level}");

        var rt = new GameRuntime(seed: 0);
        // A store that had to be recovered or repaired, or a folder that cannot be written, is said once on the
        // error stream, as the window says it.
        HeadlessHost.TellOn(rt.Notices, stderr);
        var dir = request.DataDir ?? DataDirectory.Resolve();
        try
        {
            rt.Prefs = PreferencesStore.Open(dir, rt.Notices);
            rt.Save = SaveStore.Open(dir, rt.Notices);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Fail(stderr, $"{dir}: the stores cannot be opened: {e.Message}");
        }
        rt.ScreenWidth = 1920;
        rt.ScreenHeight = 1080;
        var host = new HeadlessHost(rt);
        QuillmoreGame.Install(rt, worlds, new GameOptions { headless = true });
        if (request.Screen == "Game")
        {
            if (request.Level != null) QuillmoreGame.StartGame(rt, w, l);
            else
            {
                // The stored world and level when they name a real level, else the first one.
                int sw = rt.Prefs.GetInt("Current World", 0), sl = rt.Prefs.GetInt("Current Level", 0);
                bool ok = sw >= 0 && sw < worlds.Length && sl >= 0 && sl < worlds[sw].levels.Length;
                QuillmoreGame.StartGame(rt, ok ? sw : 0, ok ? sl : 0);
            }
        }
        else if (request.Screen == Editor.EditorScreen.Name) EditorEntry.Open(rt, request.File is { } f ? Path.GetFullPath(f) : null);
        else rt.Screens.LoadScreen(QuillmoreGame.LevelSelectScreen);
        host.Run(request.Seconds);
        SettleVerdict(rt, host, request.Seconds);

        foreach (var id in request.Presses)
        {
            var element = Find(rt, id);
            if (element == null && !IsKnownId(id, worlds, dir)) return Fail(stderr, $"no element \"{id}\" on the {rt.Screens.Current} screen");
            if (element != null) Press(rt, host, element);
            host.Run(request.Seconds);
            SettleVerdict(rt, host, request.Seconds);
        }
        stdout.WriteLine(Describe(rt).ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        return 0;
    }

    /// <summary>
    /// On the editor, the solver's verdict is let settle: up to <paramref name="seconds"/> of wall time for its
    /// worker thread, then a frame so the screen shows what it found. A search still going then reads "searching".
    /// </summary>
    static void SettleVerdict(GameRuntime rt, HeadlessHost host, float seconds)
    {
        if (rt.Screens.Current != Editor.EditorScreen.Name || Editor.EditorSession.Of(rt) is not { } session) return;
        session.Worker.Wait(seconds);
        host.Step(1);
    }

    /// <summary>
    /// An id the game has even when its element is not on screen now: a fixed one, the button of a shipped level,
    /// the button of a language. Any other id (a level or language that does not exist) is unknown.
    /// </summary>
    public static bool IsKnownId(string id, World[] worlds, string? dataDir)
    {
        if (Array.IndexOf(FixedIds, id) >= 0) return true;
        // A custom level's buttons are known while its file is in the custom folder.
        if (CustomLevelsPanel.StemOf(id) is { } stem) return dataDir != null && CustomLevels.IsSafeStem(stem) && File.Exists(new CustomLevels(dataDir).PathOf(stem));
        const string level = "level:", language = "settings:language:";
        if (id.StartsWith(level, StringComparison.Ordinal))
            return TryParseLevel(id[level.Length..], out int w, out int l) && w < worlds.Length && l < worlds[w].levels.Length;
        if (id.StartsWith(language, StringComparison.Ordinal))
            return int.TryParse(id.AsSpan(language.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int n)
                && n < Enum.GetValues<LanguageType>().Length;
        return false;
    }

    static bool TryParseLevel(string s, out int world, out int level)
    {
        world = level = 0;
        int dash = s.IndexOf('-');
        return dash > 0 && int.TryParse(s.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out world)
            && int.TryParse(s.AsSpan(dash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out level);
    }

    static int Fail(TextWriter stderr, string message)
    {
        stderr.WriteLine("quillmore inspect: " + message);
        return 2;
    }

    /// <summary>The canvases of the current screen, bottom first.</summary>
    public static List<UICanvas> Canvases(GameRuntime rt)
    {
        var list = rt.Scene.FindObjectsOfType<UICanvas>();
        list.Sort((a, b) => a.sortingOrder.CompareTo(b.sortingOrder));
        return list;
    }

    /// <summary>The named elements of the current screen in drawing order.</summary>
    public static List<UIElement> Elements(GameRuntime rt)
    {
        var all = new List<UIElement>();
        void Walk(UIElement e) { if (e.id != null) all.Add(e); foreach (var c in e.children) Walk(c); }
        foreach (var c in Canvases(rt)) { c.SyncRoot(); Walk(c.root); }
        return all;
    }

    public static UIElement? Find(GameRuntime rt, string id) => Elements(rt).FirstOrDefault(e => e.id == id);

    /// <summary>Shown: active, not faded out, not scaled away, and inside every clipping view it lies in.</summary>
    public static bool IsVisible(UIElement e)
    {
        if (!e.activeInHierarchy || e.effectiveAlpha <= 0.01f) return false;
        if (e.canvas is { } c && !c.isActiveAndEnabled) return false;
        var (x, y, w, h) = e.Rect;
        if (w <= 0.5f || h <= 0.5f) return false;
        var centre = new Vector2(x + w / 2, y + h / 2);
        for (var p = e.parent; p != null; p = p.parent)
            if (p.clipChildren && !p.Contains(centre)) return false;
        return true;
    }

    /// <summary>
    /// A pointer click on the element: panels open as their top-bar button does; anything hidden or not
    /// usable is left alone; otherwise the pointer goes to the element's centre, presses and lets go.
    /// </summary>
    public static void Press(GameRuntime rt, HeadlessHost host, UIElement element)
    {
        if (element is UIPanel { open: { } open })
        {
            open();
            host.Step(1);
            return;
        }
        if (!IsVisible(element) || !element.effectiveInteractable) return;
        var canvas = element.canvas;
        if (canvas == null) return;
        var (x, y, w, h) = element.Rect;
        var screen = canvas.CanvasToScreen(new Vector2(x + w / 2, y + h / 2));
        // Only a click that lands on this element (or a part of it) counts: something drawn over it takes the click otherwise.
        var hit = rt.EventSystem.RaycastPointer(screen, out _) as UIElement;
        bool onIt = false;
        for (var p = hit; p != null; p = p.parent) if (p == element) { onIt = true; break; }
        if (!onIt) return;
        ClickAt(rt, host, screen);
    }

    /// <summary>A pointer click at a point of the screen, whatever lies there: the pointer goes there, presses and lets go.</summary>
    public static void ClickAt(GameRuntime rt, HeadlessHost host, Vector2 screen)
    {
        var devices = rt.Input.Devices;
        devices.mousePosition = screen;
        devices.mouseActivity = true;
        host.Step(2);
        devices.mouseButtons[(int)MouseButton.Left] = true;
        host.Step(1);
        devices.mouseButtons[(int)MouseButton.Left] = false;
        host.Step(1);
        devices.mouseActivity = false;
    }

    /// <summary>The report: screen, language number, dark mode and the named elements.</summary>
    public static JsonObject Describe(GameRuntime rt)
    {
        var selected = rt.EventSystem.currentSelectedGameObject;
        var elements = new JsonArray();
        foreach (var e in Elements(rt))
        {
            var o = new JsonObject { ["id"] = e.id, ["kind"] = e.kind };
            if (e.inspectText is { } text) o["text"] = text;
            o["visible"] = IsVisible(e);
            o["interactable"] = e.effectiveInteractable && e.activeInHierarchy;
            if (e.inspectState is { } state) o["state"] = state;
            o["selected"] = ReferenceEquals(selected, e);
            switch (e.inspectValue)
            {
                case float f: o["value"] = Math.Round(f, 4); break;
                case bool b: o["value"] = b; break;
                case int i: o["value"] = i; break;
                case string s: o["value"] = s; break;
            }
            elements.Add((JsonNode)o);
        }
        int language = Math.Clamp(rt.Save.Load("Language", 0), 0, 9);
        return new JsonObject
        {
            ["screen"] = rt.Screens.Current,
            ["language"] = language,
            ["darkMode"] = rt.Save.Load("DarkMode", false),
            ["elements"] = elements,
        };
    }
}

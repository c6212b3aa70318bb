using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quillmore.Game.Harness;

/// <summary>One entry of a moves file.</summary>
public sealed class PlayMove
{
    public string kind = "";
    public int piece;
    public int x, y;
    public int turns;
    public bool clockwise = true;
    public float seconds;
    /// <summary>The entry as written (moves carried out by a driver read their own fields from it).</summary>
    public JsonElement entry;
}

/// <summary>
/// Carries out moves the harness itself does not know (placing, turning and returning pieces, hints).
/// Each driver says which moves it handles, checks them before anything is played and carries them out.
/// </summary>
public interface IPlayMoveDriver
{
    bool Handles(string kind);
    /// <summary>A message when the move cannot be carried out on this level; null when it is fine.</summary>
    string? Validate(PlayMove move, Level level);
    /// <summary>Carries the move out in the session's headless host and fills in the step entry of the report (its "do" is already there).</summary>
    void Carry(PlayMove move, PlaySession session, JsonObject step);
    /// <summary><see cref="Carry"/> frame by frame, for a caller that runs the frames: each element is one frame to let pass.</summary>
    IEnumerable<object?> CarryFrames(PlayMove move, PlaySession session, JsonObject step);
}

/// <summary>
/// <c>quillmore play</c>: builds a level on the real game screen in the headless host, carries out the moves
/// in order through the same operations the game's input would call, and prints one JSON report.
/// Exit code 0 when the moves could be carried out (whatever the runs' results), 2 for bad arguments or a
/// bad level or moves file (with a message on the error stream).
/// </summary>
public sealed class PlayCommand
{
    public const string Usage =
        "quillmore play --level <FILE.json | W-L> [--world N] [--moves MOVES.json] [--fps 61] [--trace]\n" +
        "\n" +
        "Plays a level headless and prints a JSON report on stdout.\n" +
        "  --level FILE.json  a standalone level file, in the theme of --world (default 0)\n" +
        "  --level W-L        the shipped level L of world W (both counted from 0)\n" +
        "  --moves FILE       a JSON array of moves: launch, press, undo, wait, place, rotate, return, hint\n" +
        "  --fps N            frames per simulated second (default 61)\n" +
        "  --trace            add every animator trigger, sound and board-state change as \"events\"\n" +
        "  --content DIR      the content folder (default: found beside the program or above the working folder)\n" +
        "Exit code 0 when the moves were carried out, 2 for bad arguments, a bad level or a bad moves file.";

    static readonly string[] s_known = { "place", "rotate", "return", "press", "launch", "undo", "hint", "wait" };

    /// <summary>Frames one play may step before it is stopped (tests lower it).</summary>
    public long FrameBudget { get; init; } = MaxFrames;

    /// <summary>Drivers for the moves beyond launch, press, undo and wait.</summary>
    public List<IPlayMoveDriver> Drivers { get; } = new() { new PieceMoveDriver(), new HintMoveDriver() };

    /// <summary>Parses the command line and plays; returns the exit code.</summary>
    public int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        string? levelArg = null, movesPath = null, contentDir = null;
        int worldNum = 0;
        float fps = 61f;
        bool trace = false;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Next()
            {
                if (i + 1 >= args.Length) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--help":
                case "-h":
                    stdout.WriteLine(Usage);
                    return 0;
                case "--level":
                    levelArg = Next();
                    if (levelArg == null) return Fail(stderr, "--level needs a level file or W-L");
                    break;
                case "--world":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out worldNum) || worldNum < 0)
                        return Fail(stderr, "--world needs a world number (0 or more)");
                    break;
                case "--moves":
                    movesPath = Next();
                    if (movesPath == null) return Fail(stderr, "--moves needs a moves file");
                    break;
                case "--fps":
                    if (!float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out fps) || !(fps >= 1 && fps <= 1000))
                        return Fail(stderr, "--fps needs a frame rate between 1 and 1000");
                    break;
                case "--trace":
                    trace = true;
                    break;
                case "--content":
                    contentDir = Next();
                    if (contentDir == null) return Fail(stderr, "--content needs a folder");
                    break;
                default:
                    return Fail(stderr, $"unknown argument \"{a}\"\n\n{Usage}");
            }
        }
        if (levelArg == null) return Fail(stderr, "--level is required\n\n" + Usage);

        World[] worlds;
        try
        {
            worlds = ContentLoader.LoadWorlds(contentDir ?? ContentPaths.DefaultContentDir());
        }
        catch (ContentException e)
        {
            return Fail(stderr, e.Message);
        }
        return Run(worlds, levelArg, worldNum, movesPath, fps, trace, stdout, stderr);
    }

    /// <summary>
    /// Plays <paramref name="levelArg"/> (a level file, or a shipped level "W-L") of the loaded
    /// <paramref name="worlds"/> with the moves of <paramref name="movesPath"/>; returns the exit code.
    /// </summary>
    public int Run(World[] worlds, string levelArg, int worldNum, string? movesPath, float fps, bool trace, TextWriter stdout, TextWriter stderr, string? dataDir = null) =>
        Run(worlds, levelArg, worldNum, movesPath, fps, trace, stdout, stderr, dataDir, customStem: null);

    /// <summary>
    /// As <see cref="Run(World[], string, int, string?, float, bool, TextWriter, TextWriter, string?)"/>; with
    /// <paramref name="customStem"/>, plays the file of that name in the custom folder of <paramref name="dataDir"/>
    /// (the player's data folder when none is given) as its panel button does, in its theme, and records its win there.
    /// </summary>
    public int Run(World[] worlds, string? levelArg, int worldNum, string? movesPath, float fps, bool trace, TextWriter stdout, TextWriter stderr, string? dataDir, string? customStem)
    {
        Level level;
        Level? fileLevel = null;
        int levelNum = 0;
        string levelName;
        if (customStem != null)
        {
            dataDir ??= DataDirectory.Resolve();
            if (!CustomLevels.IsSafeStem(customStem))
                return Fail(stderr, $"--custom wants the name of a level file in the custom folder without .json (letters, digits, spaces, - and _), not \"{customStem}\"");
            var entry = new CustomLevels(dataDir).Read(customStem);
            if (entry.Level == null)
                return Fail(stderr, File.Exists(entry.Path) ? entry.Problem! : $"{entry.Path}: no such custom level");
            fileLevel = level = entry.Level;
            worldNum = level.ThemeOrDefault;
            if (worldNum >= worlds.Length) return Fail(stderr, $"there is no world {worldNum} to take the theme from (worlds 0..{worlds.Length - 1})");
            levelName = "custom:" + customStem;
        }
        else if (levelArg == null) return Fail(stderr, "--level or --custom is required");
        else if (TryParseShipped(levelArg, out int w, out int l) && !File.Exists(levelArg))
        {
            if (w >= worlds.Length) return Fail(stderr, $"there is no world {w} (worlds 0..{worlds.Length - 1})");
            if (l >= worlds[w].levels.Length) return Fail(stderr, $"world {w} has no level {l} (levels 0..{worlds[w].levels.Length - 1})");
            worldNum = w;
            levelNum = l;
            level = worlds[w].levels[l];
            levelName = w + "-" + l;
        }
        else
        {
            if (!File.Exists(levelArg)) return Fail(stderr, $"{levelArg}: no such level file (and not a shipped level W-L)");
            try
            {
                fileLevel = ContentLoader.LoadLevelFile(levelArg);
            }
            catch (ContentException e)
            {
                return Fail(stderr, e.Message);
            }
            if (worldNum >= worlds.Length) return Fail(stderr, $"there is no world {worldNum} to take the theme from (worlds 0..{worlds.Length - 1})");
            level = fileLevel;
            levelName = levelArg;
        }

        var moves = new List<PlayMove>();
        if (movesPath != null)
        {
            string? error = ReadMoves(movesPath, level, moves);
            if (error != null) return Fail(stderr, error);
        }

        JsonObject report;
        try
        {
            report = Play(worlds, worldNum, levelNum, fileLevel, levelName, moves, fps, trace, dataDir, stderr, customStem);
        }
        catch (Exception e) when (dataDir != null && e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Fail(stderr, $"{dataDir}: the stores cannot be opened: {e.Message}");
        }
        catch (InvalidOperationException e)
        {
            return Fail(stderr, e.Message);
        }
        stdout.WriteLine(report.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        return 0;
    }

    static int Fail(TextWriter stderr, string message)
    {
        stderr.WriteLine("quillmore play: " + message);
        return 2;
    }

    static bool TryParseShipped(string s, out int world, out int level)
    {
        world = level = 0;
        int dash = s.IndexOf('-');
        if (dash <= 0 || dash == s.Length - 1) return false;
        return int.TryParse(s.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out world)
            && int.TryParse(s.AsSpan(dash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out level);
    }

    // Bounds on the work one moves file may ask for, so a file (or an endless input) cannot keep the
    // harness busy for hours: each is far beyond what a level's solution or a long test takes.
    /// <summary>Largest moves file read.</summary>
    public const int MaxMovesBytes = 4 << 20;
    /// <summary>Most moves in one file.</summary>
    public const int MaxMoves = 10_000;
    /// <summary>Most clockwise turns before a placement: two full turns (every fourth turn brings the piece back).</summary>
    public const int MaxTurns = 8;
    /// <summary>Most seconds of waiting, in one wait and over the whole file.</summary>
    public const float MaxWaitSeconds = 3600f;
    /// <summary>Most frames one play may step (four hours of game at 61 frames a second).</summary>
    public const long MaxFrames = 61L * 4 * 3600;

    /// <summary>Reads and checks a moves file; returns a message naming the file and entry when it is bad.</summary>
    public string? ReadMoves(string path, Level level, List<PlayMove> moves)
    {
        var text = TextFile.TryRead(path, out var problem, MaxMovesBytes, streams: true);
        if (text == null) return $"{path}: {problem}";
        return ParseMoves(text, path, level, moves);
    }

    /// <summary>Parses and checks moves from text; <paramref name="file"/> names them in messages.</summary>
    public string? ParseMoves(string text, string file, Level level, List<PlayMove> moves)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? $" at line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}" : "";
            return $"{file}: not valid JSON{where}: {ContentNode.JsonReason(e)}";
        }
        catch (ArgumentException e)
        {
            return $"{file}: not valid text: {e.Message}";
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array) return $"{file}: a moves file is a JSON array of moves";
            int count = doc.RootElement.GetArrayLength();
            if (count > MaxMoves) return $"{file}: {count} moves; a moves file holds at most {MaxMoves}";
            int index = 0;
            float waited = 0f;
            foreach (var entry in doc.RootElement.EnumerateArray())
            {
                string where = $"{file}: move {index}";
                if (entry.ValueKind != JsonValueKind.Object) return $"{where}: a move is an object with \"do\"";
                if (BadText(entry) is { } broken) return $"{where}: {broken}";
                if (!entry.TryGetProperty("do", out var kindEl))
                    return $"{where}: \"do\" is missing";
                if (kindEl.ValueKind != JsonValueKind.String)
                    return $"{where}: \"do\" must be the move's name in quotes (one of {string.Join(", ", s_known)}), not {kindEl.GetRawText()}";
                var move = new PlayMove { kind = kindEl.GetString()!, entry = entry.Clone() };
                if (Array.IndexOf(s_known, move.kind) < 0)
                    return $"{where}: unknown move \"{move.kind}\" (one of {string.Join(", ", s_known)})";
                string? error = move.kind switch
                {
                    "place" => Int(entry, "piece", out move.piece, required: true) ?? Pair(entry, "anchor", out move.x, out move.y)
                               ?? Int(entry, "turns", out move.turns, required: false)
                               ?? (move.turns > MaxTurns ? $"\"turns\" must be 0 to {MaxTurns} (every four turns bring the piece back as it was)" : null),
                    "rotate" => Int(entry, "piece", out move.piece, required: true) ?? Bool(entry, "clockwise", ref move.clockwise),
                    "return" => Int(entry, "piece", out move.piece, required: true),
                    "press" => Pair(entry, "at", out move.x, out move.y) ?? CheckTurnable(level, move.x, move.y),
                    "wait" => Seconds(entry, out move.seconds),
                    _ => null,
                };
                if (error == null && move.kind == "wait" && (waited += move.seconds) > MaxWaitSeconds)
                    error = $"the waits add up to more than {MaxWaitSeconds:0} seconds, the most one moves file may wait";
                if (error != null) return $"{where} ({move.kind}): {error}";
                if (move.kind is "place" or "rotate" or "return" or "hint")
                {
                    var driver = DriverFor(move.kind);
                    if (driver == null)
                        return $"{where} ({move.kind}): this build cannot carry out \"{move.kind}\" yet: it needs the " +
                               (move.kind == "hint" ? "hints" : "pieces") + " of the game, which are not in place";
                    error = driver.Validate(move, level);
                    if (error != null) return $"{where} ({move.kind}): {error}";
                }
                moves.Add(move);
                index++;
            }
        }
        return null;
    }

    IPlayMoveDriver? DriverFor(string kind)
    {
        foreach (var d in Drivers) if (d.Handles(kind)) return d;
        return null;
    }

    static string? Int(JsonElement e, string name, out int value, bool required)
    {
        value = 0;
        if (!e.TryGetProperty(name, out var p)) return required ? $"\"{name}\" is missing" : null;
        if (TooLarge(p)) return $"\"{name}\" is {p.GetRawText()}, larger than any the game counts to ({int.MaxValue})";
        if (p.ValueKind != JsonValueKind.Number || !p.TryGetInt32(out value) || value < 0) return $"\"{name}\" must be a whole number, 0 or more";
        return null;
    }

    /// <summary>A whole number beyond what the game counts in (either way): said as such, not as a number of the wrong kind.</summary>
    static bool TooLarge(JsonElement p) =>
        p.ValueKind == JsonValueKind.Number && !p.TryGetInt32(out _) && p.TryGetDouble(out var d)
        && double.IsFinite(d) && Math.Floor(d) == d && Math.Abs(d) > int.MaxValue;

    static string? Bool(JsonElement e, string name, ref bool value)
    {
        if (!e.TryGetProperty(name, out var p)) return null;
        if (p.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return $"\"{name}\" must be true or false";
        value = p.GetBoolean();
        return null;
    }

    static string? Pair(JsonElement e, string name, out int x, out int y)
    {
        x = y = 0;
        if (!e.TryGetProperty(name, out var p)) return $"\"{name}\" is missing";
        if (p.ValueKind != JsonValueKind.Array || p.GetArrayLength() != 2) return $"\"{name}\" must be [X, Y]";
        if (TooLarge(p[0]) || TooLarge(p[1])) return $"\"{name}\" is {p.GetRawText()}, a cell far beyond any board";
        if (p[0].ValueKind != JsonValueKind.Number || p[1].ValueKind != JsonValueKind.Number
            || !p[0].TryGetInt32(out x) || !p[1].TryGetInt32(out y))
            return $"\"{name}\" must be two whole numbers";
        return null;
    }

    /// <summary>A message when a name of the move is written twice, or a name or text (at any depth) holds an escape that makes no character.</summary>
    static string? BadText(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                try { e.GetString(); }
                catch (InvalidOperationException) { return "a text holds a lone surrogate escape (\\uD800 to \\uDFFF without its pair)"; }
                return null;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray())
                    if (BadText(item) is { } broken) return broken;
                return null;
            case JsonValueKind.Object:
                var seen = new HashSet<string>(StringComparer.Ordinal);
                foreach (var property in e.EnumerateObject())
                {
                    string name;
                    try { name = property.Name; }
                    catch (InvalidOperationException) { return "a field name holds a lone surrogate escape (\\uD800 to \\uDFFF without its pair)"; }
                    if (!seen.Add(name)) return $"\"{name}\" is written twice";
                    if (BadText(property.Value) is { } broken) return broken;
                }
                return null;
            default:
                return null;
        }
    }

    static string? Seconds(JsonElement e, out float seconds)
    {
        seconds = 0;
        if (!e.TryGetProperty("seconds", out var p)) return "\"seconds\" is missing";
        if (p.ValueKind != JsonValueKind.Number || !p.TryGetDouble(out double d) || d < 0 || d > 3600) return "\"seconds\" must be a number from 0 to 3600";
        seconds = (float)d;
        return null;
    }

    /// <summary>A press needs a fixed pop bumper or flipper on its cell.</summary>
    static string? CheckTurnable(Level level, int x, int y)
    {
        if (level.BlockAt(x, y) == null) return $"there is no cell at [{x}, {y}]";
        foreach (var i in level.interactablesArray)
            if ((int)i.gridLoc.X == x && (int)i.gridLoc.Y == y && i.interactableType is InteractableType.pop or InteractableType.flipper)
                return null;
        return $"the cell [{x}, {y}] has no pop bumper or flipper to press";
    }

    /// <summary>Seconds after a win by which the win routine has stored all it stores (its light show takes two).</summary>
    public const float WinStoredSeconds = 2.5f;

    /// <summary>
    /// Builds the level, carries out the moves and returns the report. What the game tells the player (a store
    /// of the data folder that had to be recovered or repaired, a folder it cannot write) goes to
    /// <paramref name="notices"/>, once each.
    /// </summary>
    public JsonObject Play(World[] worlds, int worldNum, int levelNum, Level? fileLevel, string levelName, List<PlayMove> moves, float fps, bool trace, string? dataDir = null, TextWriter? notices = null, string? customStem = null)
    {
        var session = customStem != null && fileLevel != null && dataDir != null
            ? PlaySession.StartCustom(worlds, fileLevel, customStem, dataDir, fps, trace)
            : PlaySession.Start(worlds, worldNum, levelNum, fileLevel, fps, trace, dataDir: dataDir);
        if (notices != null) HeadlessHost.TellOn(session.Runtime.Notices, notices);
        var steps = new JsonArray();
        var runs = new JsonArray();
        int skipped = 0;
        bool won = false;
        for (int i = 0; i < moves.Count; i++)
        {
            var move = moves[i];
            var step = new JsonObject { ["do"] = move.kind };
            switch (move.kind)
            {
                case "launch":
                {
                    var outcome = session.Launch();
                    step["launched"] = outcome.launched;
                    if (outcome.launched)
                    {
                        step["run"] = runs.Count;
                        runs.Add((JsonNode)PlayReport.Run(session, outcome));
                    }
                    step["boardState"] = session.Manager.boardState.ToString();
                    steps.Add((JsonNode)step);
                    if (outcome.result == "win") { won = true; skipped = moves.Count - i - 1; }
                    break;
                }
                case "press":
                {
                    var it = session.Press(move.x, move.y);
                    step["at"] = PlayReport.Cell(move.x, move.y);
                    step["type"] = it?.interactableType.ToString();
                    step["direction"] = it?.direction.ToString();
                    step["boardState"] = session.Manager.boardState.ToString();
                    steps.Add((JsonNode)step);
                    break;
                }
                case "undo":
                    session.Undo();
                    step["boardState"] = session.Manager.boardState.ToString();
                    step["undoDepth"] = session.Manager.undoActionQueue?.Actions.Count ?? 0;
                    steps.Add((JsonNode)step);
                    break;
                case "wait":
                    session.Wait(move.seconds);
                    step["seconds"] = move.seconds;
                    steps.Add((JsonNode)step);
                    break;
                default:
                    DriverFor(move.kind)!.Carry(move, session, step);
                    steps.Add((JsonNode)step);
                    break;
            }
            if (skipped > 0) break;
            if (session.Runtime.Time.frameCount > FrameBudget)
                throw new InvalidOperationException(
                    $"the moves ran the game past {FrameBudget} frames (the most one play may step) by move {i}; stopped there");
        }
        var report = new JsonObject
        {
            ["level"] = levelName,
            ["steps"] = steps,
            ["runs"] = runs,
            ["final"] = PlayReport.Final(session),
        };
        if (skipped > 0) report["skippedMoves"] = skipped;
        if (trace) report["events"] = PlayReport.Events(session.Runtime);
        // With a data folder the win routine runs on past its light show, where it stores the next
        // level and the highest level reached, so the folder holds the whole win as a player's would.
        if (won && dataDir != null) session.Wait(WinStoredSeconds);
        return report;
    }
}

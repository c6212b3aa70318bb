using System.Security.Cryptography;

namespace Quillmore.Game;

/// <summary>One file of the custom folder as the loader saw it: its level, or why it was refused.</summary>
public sealed class CustomLevelEntry
{
    /// <summary>The file name without ".json"; the panel's button is "custom:" + this.</summary>
    public required string Stem { get; init; }
    public required string Path { get; init; }
    /// <summary>The level; null when the loader refused the file.</summary>
    public Level? Level { get; init; }
    /// <summary>One line saying why the file was refused; null for a good file.</summary>
    public string? Problem { get; init; }
    public bool Broken => Level == null;
    /// <summary>The text on the level's button: its "name", else the file name.</summary>
    public string DisplayName => Level?.name ?? Stem;
    /// <summary>The world whose look the level takes.</summary>
    public int Theme => Level?.ThemeOrDefault ?? 0;
}

/// <summary>What a write into the custom folder came to: the file written, or one line for the player saying why not.</summary>
public sealed record CustomSaveResult(bool Ok, string Stem, string Path, string? Problem)
{
    public static CustomSaveResult Failed(string stem, string path, string problem) => new(false, stem, path, problem);
}

/// <summary>
/// The players' own levels: the folder "levels" inside the data folder, one level file per level. Files are
/// read through the level loader, each at most <see cref="MaxFileBytes"/>; a refused file is listed with the
/// loader's message and never stops the game. Only file names made of letters, digits, spaces, "-" and "_"
/// are used, and nothing inside a file is ever taken as a path. Writes are crash-safe: the text goes to a
/// temporary file in the folder, is flushed to disk and only then renamed into place, so a crash leaves the
/// old or the new whole file (a new level's name is claimed by an empty file first, so a crash at that moment
/// leaves that empty file, listed as empty, never half a level). A new file never replaces an existing one.
/// </summary>
public sealed class CustomLevels
{
    public const string FolderName = "levels";
    public const string Extension = ".json";
    /// <summary>Largest level file read, as large as a level code may inflate to.</summary>
    public const int MaxFileBytes = LevelCode.MaxJsonBytes;
    /// <summary>Most files listed; a folder holding more lists the first ones by name and says so.</summary>
    public const int MaxListed = 500;
    /// <summary>Longest file name (without ".json").</summary>
    public const int MaxStemLength = 64;
    /// <summary>The save-store key prefix of a won custom level; the rest is its content's fingerprint.</summary>
    public const string WonKeyPrefix = "CustomWon";

    public CustomLevels(string dataFolder)
    {
        Folder = System.IO.Path.Combine(System.IO.Path.GetFullPath(dataFolder), FolderName);
    }

    /// <summary>The custom folder of the running game's data folder; null when its stores live in memory only.</summary>
    public static CustomLevels? Of(GameRuntime rt) => rt.Save.Folder is { } folder ? new CustomLevels(folder) : null;

    public string Folder { get; }

    /// <summary>Set when the last <see cref="List"/> left files out (more than <see cref="MaxListed"/>).</summary>
    public int LeftOut { get; private set; }

    // ---- names ----

    static readonly HashSet<string> s_reserved = new(StringComparer.OrdinalIgnoreCase)
    {
        "CON", "PRN", "AUX", "NUL", "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9",
        "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9",
    };

    /// <summary>Names the custom panel's own elements take after "custom:" (its button ids would be the same).</summary>
    static readonly HashSet<string> s_panelNames = new(StringComparer.OrdinalIgnoreCase)
    {
        "new", "paste", "message", "confirm", "renameBox", "list", "empty",
    };

    /// <summary>
    /// Whether <paramref name="stem"/> is a file name the game reads and writes: 1 to 64 letters, digits,
    /// spaces, "-" and "_", not beginning or ending with a space, no name a system keeps for a device and none
    /// of the custom panel's own element names ("new", "paste" ...). Such a name cannot leave the folder, hide a
    /// file or name another one, and its button's id names it alone.
    /// </summary>
    public static bool IsSafeStem(string? stem)
    {
        if (string.IsNullOrEmpty(stem) || stem.Length > MaxStemLength) return false;
        if (stem[0] == ' ' || stem[^1] == ' ') return false;
        foreach (char c in stem)
            if (!(char.IsLetterOrDigit(c) || c is '-' or '_' or ' ') || char.IsSurrogate(c)) return false;
        return !s_reserved.Contains(stem) && !s_panelNames.Contains(stem);
    }

    /// <summary>A safe file name made from a level's name: other characters become "-"; "level" when nothing is left.</summary>
    public static string StemFor(string? name)
    {
        var b = new System.Text.StringBuilder();
        foreach (char c in name ?? "")
        {
            bool keep = char.IsLetterOrDigit(c) && !char.IsSurrogate(c) || c is '_';
            if (keep) b.Append(c);
            else if (b.Length > 0 && b[^1] != '-') b.Append('-');
            if (b.Length >= 48) break;
        }
        var stem = b.ToString().Trim('-');
        return IsSafeStem(stem) ? stem : "level";
    }

    /// <summary><paramref name="wanted"/> (made safe) when no file has that name yet, else the first free "wanted-2", "wanted-3" ...</summary>
    public string FreeStem(string wanted)
    {
        var stem = IsSafeStem(wanted) ? wanted : StemFor(wanted);
        if (!Exists(stem)) return stem;
        var root = stem.Length > MaxStemLength - 6 ? stem[..(MaxStemLength - 6)].TrimEnd() : stem;
        for (int n = 2; n < 100_000; n++)
        {
            var candidate = root + "-" + n;
            if (!Exists(candidate)) return candidate;
        }
        return root + "-" + Guid.NewGuid().ToString("N")[..8];
    }

    bool Exists(string stem)
    {
        var path = PathOf(stem);
        return File.Exists(path) || Directory.Exists(path);
    }

    /// <summary>The file of <paramref name="stem"/> in the folder; <see cref="ArgumentException"/> for a name that is not safe.</summary>
    public string PathOf(string stem)
    {
        if (!IsSafeStem(stem)) throw new ArgumentException($"\"{stem}\" is not a custom level's file name (letters, digits, spaces, - and _)", nameof(stem));
        return System.IO.Path.Combine(Folder, stem + Extension);
    }

    // ---- reading ----

    /// <summary>Every level file of the folder, by file name (a missing folder holds none).</summary>
    public IReadOnlyList<CustomLevelEntry> List()
    {
        LeftOut = 0;
        if (!Directory.Exists(Folder)) return Array.Empty<CustomLevelEntry>();
        var stems = new List<string>();
        try
        {
            foreach (var file in Directory.EnumerateFiles(Folder, "*" + Extension))
            {
                var name = System.IO.Path.GetFileName(file);
                if (!name.EndsWith(Extension, StringComparison.Ordinal)) continue;
                stems.Add(name[..^Extension.Length]);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Array.Empty<CustomLevelEntry>();
        }
        stems.Sort(StringComparer.OrdinalIgnoreCase);
        if (stems.Count > MaxListed)
        {
            LeftOut = stems.Count - MaxListed;
            stems.RemoveRange(MaxListed, stems.Count - MaxListed);
        }
        var list = new List<CustomLevelEntry>(stems.Count);
        foreach (var stem in stems) list.Add(Read(stem));
        return list;
    }

    /// <summary>The file of <paramref name="stem"/> read through the loader.</summary>
    public CustomLevelEntry Read(string stem)
    {
        var path = System.IO.Path.Combine(Folder, stem + Extension);
        if (!IsSafeStem(stem))
            return new CustomLevelEntry { Stem = stem, Path = path, Problem = $"{stem}{Extension}: the file name may hold only letters, digits, spaces, - and _ (rename the file)" };
        // The size is looked at before the file is opened: an empty file is refused as it is, and a pipe or a device
        // (which report no size) is never opened, so it cannot hold the panel waiting.
        if (SizeProblem(stem, path) is { } sizeProblem) return new CustomLevelEntry { Stem = stem, Path = path, Problem = sizeProblem };
        string? problem;
        var text = TextFile.TryRead(path, out problem, MaxFileBytes);
        if (text == null) return new CustomLevelEntry { Stem = stem, Path = path, Problem = $"{stem}{Extension}: {OneLine(problem)}" };
        try
        {
            var level = ContentLoader.LoadLevelText(text, stem + Extension);
            return new CustomLevelEntry { Stem = stem, Path = path, Level = level };
        }
        catch (ContentException e)
        {
            return new CustomLevelEntry { Stem = stem, Path = path, Problem = OneLine(e.Message) };
        }
    }

    static string OneLine(string s) => s.ReplaceLineEndings(" ");

    // ---- writing ----

    /// <summary>
    /// Writes <paramref name="level"/> (with its hints) as <paramref name="stem"/>.json, creating the folder.
    /// Without <paramref name="overwrite"/> an existing file is never replaced: the result says the name is taken.
    /// </summary>
    public CustomSaveResult Save(Level level, string stem, bool overwrite) =>
        WriteText(stem, LevelWriter.ToJson(level, withHints: true, indented: true) + "\n", overwrite);

    /// <summary>Writes a level's text as <paramref name="stem"/>.json, crash-safe; see <see cref="Save"/>.</summary>
    public CustomSaveResult WriteText(string stem, string text, bool overwrite)
    {
        if (!IsSafeStem(stem))
            return CustomSaveResult.Failed(stem, "", $"\"{stem}\" cannot be a file name: use letters, digits, spaces, - and _ (at most {MaxStemLength})");
        var path = PathOf(stem);
        if (Directory.Exists(path)) return CustomSaveResult.Failed(stem, path, $"{stem}{Extension} is a folder in {Folder}; choose another name");
        if (!overwrite && File.Exists(path)) return CustomSaveResult.Failed(stem, path, $"a level named {stem} already exists; choose another name");
        bool claimed = false;
        try
        {
            Directory.CreateDirectory(Folder);
            if (!overwrite)
            {
                // The name is claimed first by creating the file only if it does not exist, in one step of the file
                // system: of two saves of one name at once, exactly one gets it, and the other is told.
                try
                {
                    using (new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None)) { }
                    claimed = true;
                }
                catch (IOException) when (File.Exists(path) || Directory.Exists(path))
                {
                    return CustomSaveResult.Failed(stem, path, $"a level named {stem} already exists; choose another name");
                }
            }
            // The level appears whole, over the claimed (empty) file or the old one, at the rename.
            TextFile.WriteWhole(path, text);
            return new CustomSaveResult(true, stem, path, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (claimed) TryDelete(path);
            return CustomSaveResult.Failed(stem, path, $"the level could not be saved in {Folder} ({OneLine(e.Message).TrimEnd('.')})");
        }
    }

    /// <summary>
    /// The file of a name the list showed: a safe name, or a file already in the folder under another name (it can
    /// be renamed, copied or deleted, never written as such). Null when no such file is in the folder.
    /// </summary>
    string? ListedFile(string stem)
    {
        if (string.IsNullOrEmpty(stem) || stem.IndexOfAny(['/', '\\', '\0']) >= 0 || stem is "." or "..") return null;
        var path = System.IO.Path.Combine(Folder, stem + Extension);
        return File.Exists(path) ? path : null;
    }

    /// <summary>Why a file is not read at all, judged by its size alone (empty, not a plain file, or too large); null when it may be read.</summary>
    static string? SizeProblem(string stem, string path)
    {
        long size;
        try
        {
            size = new FileInfo(path).Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{stem}{Extension}: cannot be read: {OneLine(e.Message)}";
        }
        if (size == 0) return $"{stem}{Extension}: the file is empty (or not a plain file)";
        if (size > MaxFileBytes) return $"{stem}{Extension}: is larger than {MaxFileBytes / (1 << 20)} MiB, far beyond any level";
        return null;
    }

    /// <summary>Renames a level's file; the new name must be free. The level's star stays (wins follow its content).</summary>
    public CustomSaveResult Rename(string stem, string newStem)
    {
        if (ListedFile(stem) is not { } from) return CustomSaveResult.Failed(stem, "", $"there is no level file {stem}{Extension}");
        if (!IsSafeStem(newStem))
            return CustomSaveResult.Failed(newStem, "", $"\"{newStem}\" cannot be a file name: use letters, digits, spaces, - and _ (at most {MaxStemLength})");
        if (newStem == stem) return new CustomSaveResult(true, stem, from, null);
        var to = PathOf(newStem);
        // A name that differs only in letter case is the same file on some disks: that rename goes through a free name.
        bool caseOnly = string.Equals(stem, newStem, StringComparison.OrdinalIgnoreCase);
        if (!caseOnly && (File.Exists(to) || Directory.Exists(to)))
            return CustomSaveResult.Failed(newStem, to, $"a level named {newStem} already exists; choose another name");
        try
        {
            if (caseOnly)
            {
                var between = System.IO.Path.Combine(Folder, $".{stem}.{Guid.NewGuid():N}.renaming");
                File.Move(from, between);
                File.Move(between, to);
            }
            else File.Move(from, to, overwrite: false);
            return new CustomSaveResult(true, newStem, to, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return CustomSaveResult.Failed(newStem, to, $"{stem}{Extension} could not be renamed ({OneLine(e.Message).TrimEnd('.')})");
        }
    }

    /// <summary>Copies a level's file to a free name made from its own ("name-2" ...).</summary>
    public CustomSaveResult Duplicate(string stem)
    {
        if (ListedFile(stem) is not { } from) return CustomSaveResult.Failed(stem, "", $"there is no level file {stem}{Extension}");
        if (SizeProblem(stem, from) is { } tooBig) return CustomSaveResult.Failed(stem, from, tooBig);
        var text = TextFile.TryRead(from, out var problem, MaxFileBytes);
        if (text == null) return CustomSaveResult.Failed(stem, from, $"{stem}{Extension} {problem}");
        return WriteText(FreeStem(IsSafeStem(stem) ? stem : StemFor(stem)), text, overwrite: false);
    }

    /// <summary>Deletes a level's file (the panel asks the player first).</summary>
    public CustomSaveResult Delete(string stem)
    {
        if (ListedFile(stem) is not { } from) return CustomSaveResult.Failed(stem, "", $"there is no level file {stem}{Extension}");
        try
        {
            File.Delete(from);
            return new CustomSaveResult(true, stem, from, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return CustomSaveResult.Failed(stem, from, $"{stem}{Extension} could not be deleted ({OneLine(e.Message).TrimEnd('.')})");
        }
    }

    /// <summary>
    /// Decodes a level code and writes its level as a new file, named after the level's name (else "pasted"),
    /// never over an existing file. A code that cannot be used writes nothing and says why.
    /// </summary>
    public CustomSaveResult SaveCode(string? code)
    {
        if (!LevelCode.TryDecode(code, out var level, out _, out var problem)) return CustomSaveResult.Failed("", "", problem);
        var stem = FreeStem(level!.name is { } name ? StemFor(name) : "pasted");
        var result = Save(level, stem, overwrite: false);
        // Another save may take the name between the look and the write: one more free name then.
        if (!result.Ok && File.Exists(result.Path)) result = Save(level, FreeStem(stem), overwrite: false);
        return result;
    }

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left behind; it is not a level file and the panel never lists it.
        }
    }

    // ---- wins ----

    /// <summary>
    /// The fingerprint of a level's puzzle: its text without hints, name, theme or author, hashed. Renaming,
    /// retitling or re-theming a level keeps its star; changing the puzzle itself does not.
    /// </summary>
    public static string ContentKey(Level level)
    {
        var json = LevelWriter.ToJson(level, withHints: false, withLabels: false);
        var hash = SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(json));
        return Convert.ToHexStringLower(hash.AsSpan(0, 16));
    }

    /// <summary>The save-store key that records a win of <paramref name="level"/>.</summary>
    public static string WonKey(Level level) => WonKeyPrefix + ContentKey(level);

    public static void RecordWin(SaveStore save, Level level) => save.Save(WonKey(level), true);

    public static bool IsWon(SaveStore save, Level level) => save.Load(WonKey(level), false);
}

using System.Runtime.ExceptionServices;

namespace Quillmore.Core;

/// <summary>
/// Reads the authored content: every world under content/worlds, or single world and level files.
/// A file that breaks a rule is refused with a <see cref="ContentException"/>; nothing is returned then.
/// </summary>
public static class ContentLoader
{
    /// <summary>All worlds of <paramref name="contentDir"/>/worlds/*.json, ordered by worldNum (which must run 0..n-1).</summary>
    public static World[] LoadWorlds(string contentDir)
    {
        var worldsDir = Path.Combine(contentDir, "worlds");
        if (!Directory.Exists(worldsDir)) throw new ContentException(worldsDir, "-", "-", "no worlds folder");
        var files = Directory.GetFiles(worldsDir, "*.json").OrderBy(f => f, StringComparer.Ordinal).ToArray();
        if (files.Length == 0) throw new ContentException(worldsDir, "-", "-", "no world files (*.json)");

        var musicDir = Path.Combine(contentDir, "music");
        // The files are read side by side (each on its own is a few milliseconds of parsing and checking); a
        // fault is reported for the first bad file in name order, as if they had been read one by one.
        var worlds = new World?[files.Length];
        var faults = new ExceptionDispatchInfo?[files.Length];
        SideBySide.For(files.Length, i =>
        {
            try { worlds[i] = LoadWorldFile(files[i], musicDir); }
            catch (Exception e) { faults[i] = ExceptionDispatchInfo.Capture(e); }
        });
        foreach (var fault in faults) fault?.Throw();
        var loaded = files.Select((f, i) => (file: f, world: worlds[i]!)).ToList();
        var byNumber = new Dictionary<int, string>();
        foreach (var (file, world) in loaded)
        {
            if (byNumber.TryGetValue(world.worldNum, out var other))
                throw new ContentException(file, "-", "worldNum", $"{world.worldNum} is already the number of {other}");
            byNumber[world.worldNum] = file;
        }
        var ordered = loaded.OrderBy(l => l.world.worldNum).ToList();
        for (int i = 0; i < ordered.Count; i++)
        {
            if (ordered[i].world.worldNum != i)
                throw new ContentException(ordered[i].file, "-", "worldNum",
                    $"world numbers must run 0..{ordered.Count - 1} without gaps, but no world has number {i}");
        }
        // Progress counts levels 0..8 of a world (its keys, its completion, the global level index
        // level + 9 * world), so every regular world holds exactly nine; the bonus world needs one at least.
        foreach (var (file, world) in ordered)
        {
            int count = world.levels.Length;
            if (world.worldNum <= 10 && count != LevelsPerWorld)
                throw new ContentException(file, "-", "levels", $"world {world.worldNum} must hold {LevelsPerWorld} levels, not {count}");
            if (count == 0)
                throw new ContentException(file, "-", "levels", "a world needs at least one level");
        }
        return ordered.Select(l => l.world).ToArray();
    }

    /// <summary>Levels in each of worlds 0..10.</summary>
    public const int LevelsPerWorld = 9;

    /// <summary>One world file; named music patterns are looked up in ../music beside its folder.</summary>
    public static World LoadWorldFile(string path) =>
        LoadWorldFile(path, Path.Combine(Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".", "..", "music"));

    public static World LoadWorldFile(string path, string? musicDir) => LoadWorldText(ReadText(path), path, musicDir);

    /// <summary>A world from text; <paramref name="file"/> names it in messages.</summary>
    public static World LoadWorldText(string json, string file, string? musicDir = null)
    {
        using var doc = ContentNode.ParseDocument(json, file, levelsField: "levels");
        return WorldReader.Read(new ContentNode(doc.RootElement, file, "-", ""), musicDir);
    }

    /// <summary>A standalone level file.</summary>
    public static Level LoadLevelFile(string path) => LoadLevelText(ReadText(path), path);

    /// <summary>A level from text; <paramref name="file"/> names it in messages.</summary>
    public static Level LoadLevelText(string json, string file)
    {
        using var doc = ContentNode.ParseDocument(json, file);
        return LevelReader.Read(new ContentNode(doc.RootElement, file, "-", ""));
    }

    /// <summary>A content file's text; a file that cannot be read, is too large or is not UTF-8 is refused naming it.</summary>
    public static string ReadText(string path) =>
        TextFile.TryRead(path, out var problem) ?? throw new ContentException(path, "-", "-", problem);
}

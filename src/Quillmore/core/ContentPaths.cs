namespace Quillmore.Core;

/// <summary>Where the game finds its content folder.</summary>
public static class ContentPaths
{
    public const string EnvironmentVariable = "QUILLMORE_CONTENT";

    /// <summary>
    /// $QUILLMORE_CONTENT when set; else a "content" folder beside the executable; else the first
    /// "content" folder with a worlds folder found walking up from the current directory. When none
    /// exists, the folder beside the executable (loading then says it is missing).
    /// </summary>
    public static string DefaultContentDir() =>
        FindContentDir(Environment.GetEnvironmentVariable(EnvironmentVariable), AppContext.BaseDirectory, Directory.GetCurrentDirectory());

    /// <summary>The search of <see cref="DefaultContentDir"/> with its three inputs given.</summary>
    public static string FindContentDir(string? fromEnvironment, string executableDir, string currentDir)
    {
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return fromEnvironment;

        var beside = Path.Combine(executableDir, "content");
        if (Directory.Exists(Path.Combine(beside, "worlds"))) return beside;

        for (var dir = new DirectoryInfo(currentDir); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "worlds"))) return candidate;
        }
        return beside;
    }
}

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
    public static string DefaultContentDir()
    {
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return env;

        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(Path.Combine(beside, "worlds"))) return beside;

        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "worlds"))) return candidate;
        }
        return beside;
    }
}

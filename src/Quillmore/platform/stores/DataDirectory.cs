namespace Quillmore.Platform;

/// <summary>Where the game keeps its preferences and save files on this device.</summary>
public static class DataDirectory
{
    /// <summary>Overrides the data folder; tests point it at a temporary folder.</summary>
    public const string OverrideVariable = "QUILLMORE_DATA_DIR";

    /// <summary>
    /// QUILLMORE_DATA_DIR when set, else $XDG_DATA_HOME/quillmore (an absolute XDG_DATA_HOME only,
    /// as the XDG rules ask), else ~/.local/share/quillmore.
    /// </summary>
    public static string Resolve() =>
        Resolve(Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string Resolve(Func<string, string?> variable, string home)
    {
        var overridden = variable(OverrideVariable);
        if (!string.IsNullOrWhiteSpace(overridden)) return Path.GetFullPath(overridden);

        var xdg = variable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "quillmore");

        if (string.IsNullOrWhiteSpace(home)) home = variable("HOME") ?? "";
        if (string.IsNullOrWhiteSpace(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return Path.Combine(home, ".local", "share", "quillmore");
    }
}

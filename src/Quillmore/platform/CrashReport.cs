using System.Globalization;
using System.Reflection;
using System.Text;

namespace Quillmore.Platform;

/// <summary>
/// What the game writes when something goes wrong that it cannot carry on from: a plain text file in
/// the data folder with the time, the version, the screen and level being played and the exception,
/// so a player can send it and a developer can read it.
/// </summary>
public static class CrashReport
{
    /// <summary>The game's version as the build stamped it (with the source revision when the build knew it).</summary>
    public static string Version =>
        typeof(CrashReport).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(CrashReport).Assembly.GetName().Version?.ToString() ?? "unknown";

    /// <summary>The report's text; <paramref name="level"/> says where the player was ("3-4", or "-").</summary>
    public static string Text(Exception exception, DateTime utcNow, string? screen, string level, string? boardState)
    {
        var text = new StringBuilder();
        text.AppendLine("Quillmore crash report");
        text.AppendLine("Time: " + utcNow.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture));
        text.AppendLine("Version: " + Version);
        text.AppendLine("System: " + System.Runtime.InteropServices.RuntimeInformation.OSDescription + ", " +
                        System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription);
        text.AppendLine("Screen: " + (screen ?? "-"));
        text.AppendLine("Level: " + level);
        text.AppendLine("Board state: " + (boardState ?? "-"));
        text.AppendLine();
        text.AppendLine(exception.ToString());
        return text.ToString();
    }

    /// <summary>
    /// Writes the report into <paramref name="directory"/> as crash-&lt;UTC time&gt;.txt (never over an earlier
    /// one), through a temporary file so a half-written report is never left; returns its path, or null
    /// when the folder cannot be written.
    /// </summary>
    public static string? Write(string directory, string text, DateTime utcNow)
    {
        try
        {
            Directory.CreateDirectory(directory);
            var stamp = utcNow.ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
            for (int n = 0; n < 100; n++)
            {
                var path = Path.Combine(directory, $"crash-{stamp}" + (n == 0 ? "" : "-" + n.ToString(CultureInfo.InvariantCulture)) + ".txt");
                if (File.Exists(path)) continue;
                var temp = path + ".tmp";
                File.WriteAllText(temp, text);
                File.Move(temp, path, overwrite: false);
                return path;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The report is a courtesy: a folder that cannot take it leaves the message on screen alone.
        }
        return null;
    }
}

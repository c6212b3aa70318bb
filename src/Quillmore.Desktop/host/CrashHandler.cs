using Quillmore.Game;
using Quillmore.Platform;

namespace Quillmore.Desktop.Host;

/// <summary>
/// What the window does when the game fails in a frame or at its start: a crash report in the data
/// folder, one plain message on screen instead of the game, the details on the error stream. The stores
/// have already written what the frame changed, each as a complete file.
/// </summary>
public static class CrashHandler
{
    public const string Title = "Something went wrong";

    /// <summary>Writes the report into <paramref name="directory"/>, shows the message; returns the report's path (null when it could not be written).</summary>
    public static string? Handle(GameRuntime runtime, Exception exception, string directory, DateTime utcNow, TextWriter? error = null)
    {
        string level = "-";
        string? state = null;
        try
        {
            if (runtime.Scene.FindObjectOfType<PinballManager>() is { } pm)
            {
                level = $"{pm.worldNum}-{pm.levelNum}";
                state = pm.boardState.ToString();
            }
            else if (runtime.Prefs.HasKey("Current World"))
            {
                level = $"{runtime.Prefs.GetInt("Current World")}-{runtime.Prefs.GetInt("Current Level")} (chosen last)";
            }
        }
        catch (Exception)
        {
            // A scene broken badly enough to fail here still gets its report, without the level.
        }
        var text = CrashReport.Text(exception, utcNow, runtime.Screens.Current, level, state);
        var path = CrashReport.Write(directory, text, utcNow);
        error?.WriteLine("quillmore: " + exception);
        error?.WriteLine(path != null ? "quillmore: crash report written to " + path : "quillmore: no crash report could be written to " + directory);
        var message = "Quillmore ran into a problem and had to stop the game. Your progress up to this moment is saved.\n" +
                      (path != null ? "A report for the developers was written to " + path : "No report could be written to " + directory);
        MessageScreen.Show(runtime, Title, message);
        return path;
    }
}

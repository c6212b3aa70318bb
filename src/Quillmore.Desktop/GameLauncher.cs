using Quillmore.Desktop.Cli;
using Quillmore.Desktop.Host;
using Quillmore.Platform;

namespace Quillmore.Desktop;

/// <summary>
/// Puts the game into a runtime: stores from the player's data folder, the content, the screens,
/// and the first screen (start-up, level select or a chosen level). Content that cannot be read is
/// shown on screen instead.
/// </summary>
public static class GameLauncher
{
    /// <summary>The game as the window runs it.</summary>
    public static void StartInWindow(GameRuntime runtime, LevelRef? level, string? screen)
    {
        OpenStores(runtime);
        MessageScreen.Show(runtime, "Quillmore", "The game screens are not part of this build yet.");
    }

    /// <summary>The player's preferences and saves; a folder that cannot be used leaves them in memory, said once.</summary>
    public static void OpenStores(GameRuntime runtime)
    {
        try
        {
            var dir = DataDirectory.Resolve();
            runtime.Prefs = PreferencesStore.Open(dir, runtime.Notices);
            runtime.Save = SaveStore.Open(dir, runtime.Notices);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            runtime.Notices.Once("stores", "Progress cannot be saved on this device: " + e.Message);
        }
    }
}

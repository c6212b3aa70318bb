namespace Quillmore.Platform;

/// <summary>
/// One window at a time on a data folder. The window holds "quillmore.window.lock" in the folder open for itself as
/// long as it runs; the system lets go of it when the process ends, however it ends. A second window started on the
/// same folder finds it held and opens the folder read-only. Command-line runs do not take it: their writes wait for
/// one another under the folder's write lock and keep what the others wrote.
/// </summary>
public static class WindowLock
{
    public const string FileName = "quillmore.window.lock";

    static FileStream? s_held;
    static string? s_heldFolder;

    /// <summary>
    /// Holds the folder for this window; false when another window holds it. A folder that cannot hold the file (not
    /// writable, missing and not creatable) counts as free: the stores say themselves that they cannot write there.
    /// </summary>
    public static bool TryHold(string folder)
    {
        var full = Path.GetFullPath(folder);
        if (s_held != null && s_heldFolder == full) return true;
        var path = Path.Combine(full, FileName);
        try
        {
            Directory.CreateDirectory(full);
            var held = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            s_held?.Dispose();
            s_held = held;
            s_heldFolder = full;
            return true;
        }
        catch (IOException) when (File.Exists(path))
        {
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    /// <summary>Lets go of the folder (tests; the process's end does it for the game).</summary>
    public static void Release()
    {
        s_held?.Dispose();
        s_held = null;
        s_heldFolder = null;
    }

    /// <summary>What a window opened read-only says, once.</summary>
    public static string ReadOnlyMessage(string folder) =>
        $"Another Quillmore window is using the data folder {Path.GetFullPath(folder)}. This window shows the progress saved there " +
        "but saves nothing: what is won or changed here is gone when it closes.";
}

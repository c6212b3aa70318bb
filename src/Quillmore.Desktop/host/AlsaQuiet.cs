using System.Runtime.InteropServices;

namespace Quillmore.Desktop.Host;

/// <summary>
/// Keeps the sound system's own error lines off the terminal. On a machine without a sound card, opening the device
/// makes the ALSA library print some thirty lines of configuration errors to the error stream before it gives up; the
/// game says itself, in one line, that it runs silently. The library's error handler is set, before the device is
/// opened, to a C function of the system library that takes no arguments and prints nothing (getpid: the arguments
/// the library passes are left unread, as the C calling convention allows). No code of the game's runs inside the
/// sound library's threads.
/// </summary>
static class AlsaQuiet
{
    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    static extern int SetErrorHandler(nint handler);

    static bool s_done;

    /// <summary>Sets the silent handler once; on a system without the library nothing happens.</summary>
    public static void Apply()
    {
        if (s_done || !OperatingSystem.IsLinux()) return;
        s_done = true;
        try
        {
            if (!NativeLibrary.TryLoad("libc.so.6", out var libc) || !NativeLibrary.TryGetExport(libc, "getpid", out var silent)) return;
            SetErrorHandler(silent);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // No ALSA here: nothing to quiet.
        }
    }
}

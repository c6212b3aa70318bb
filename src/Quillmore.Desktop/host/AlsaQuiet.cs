using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Quillmore.Desktop.Host;

/// <summary>
/// Keeps the sound system's own error lines off the terminal. On a machine without a sound card, opening the device
/// makes the ALSA library print some thirty lines of configuration errors to the error stream before it gives up; the
/// game says itself, in one line, that it runs silently. The library's error handler is set to one that prints
/// nothing, before the device is opened.
/// </summary>
static class AlsaQuiet
{
    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    static extern unsafe int SetErrorHandler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);

    // The library calls it with its file, line, function, error number and a printf format (and the format's values,
    // which are not read): it prints nothing.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Ignore(nint file, int line, nint function, int error, nint format) { }

    static bool s_done;

    /// <summary>Sets the silent handler once; on a system without the library nothing happens.</summary>
    public static unsafe void Apply()
    {
        if (s_done || !OperatingSystem.IsLinux()) return;
        s_done = true;
        try
        {
            SetErrorHandler(&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // No ALSA here: nothing to quiet.
        }
    }
}

using System.Runtime.InteropServices;

namespace Quillmore.Desktop.Host;

/// <summary>
/// Whether the window can open at all. On Linux the window library does not report a display it cannot
/// reach: it goes on and ends the process with a segmentation fault. So the X display is tried first, the
/// way the window library will try it (a connection opened and closed at once, well under a millisecond).
/// </summary>
static class DisplayCheck
{
    const string X11 = "libX11.so.6";

    [DllImport(X11)]
    static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport(X11)]
    static extern int XCloseDisplay(IntPtr display);

    /// <summary>Null when a display answers (or on a system whose windows need no X display); else why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } name
                    ? $"the display {name} does not answer"
                    : "no display is set (DISPLAY is empty)";
            }
            XCloseDisplay(display);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"the X11 library ({X11}) is not installed";
        }
    }
}

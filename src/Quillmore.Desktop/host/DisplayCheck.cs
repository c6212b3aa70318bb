using System.Globalization;
using System.Runtime.InteropServices;

namespace Quillmore.Desktop.Host;

/// <summary>
/// Whether the window can open at all. On Linux the window library does not report a display it cannot
/// reach: it goes on and ends the process with a segmentation fault. So before it tries, the game looks at
/// DISPLAY and, for a display on this machine, knocks on the X server's socket (a connection opened and
/// closed at once, well under a millisecond). The X library itself is left to the window library: opening
/// and closing a display of our own beside it, window after window in one process, made a later window
/// fail to start.
/// </summary>
static class DisplayCheck
{
    /// <summary>Null when a display may answer (or on a system whose windows need no X display); else why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return "no display is set (DISPLAY is empty)";
        // ":N", ":N.S", "unix:N": the server's socket on this machine. Other hosts are left to the window library.
        int colon = name.LastIndexOf(':');
        if (colon < 0) return $"DISPLAY \"{name}\" names no display";
        var host = name[..colon];
        if (host.Length > 0 && host != "unix") return null;
        var rest = name[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (dot >= 0) rest = rest[..dot];
        if (!int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out int number)) return $"DISPLAY \"{name}\" names no display";
        var socket = "/tmp/.X11-unix/X" + number.ToString(CultureInfo.InvariantCulture);
        // The server listens on an abstract socket of that name, or on the file, or both.
        if (Answers(socket, isAbstract: true) || Answers(socket, isAbstract: false)) return null;
        return $"the display {name} does not answer";
    }

    const ushort AfUnix = 1;
    const int SockStream = 1;

    [StructLayout(LayoutKind.Sequential)]
    unsafe struct UnixAddress
    {
        public ushort Family;
        public fixed byte Path[108];
    }

    [DllImport("libc", SetLastError = true)]
    static extern int socket(int domain, int type, int protocol);

    [DllImport("libc", SetLastError = true)]
    static extern unsafe int connect(int fd, UnixAddress* address, int length);

    [DllImport("libc")]
    static extern int close(int fd);

    static unsafe bool Answers(string path, bool isAbstract)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(path);
        int offset = isAbstract ? 1 : 0;
        if (bytes.Length + offset + 1 > 108) return false;
        var address = new UnixAddress { Family = AfUnix };
        for (int i = 0; i < bytes.Length; i++) address.Path[offset + i] = bytes[i];
        // An abstract name is as long as its bytes; a file name ends at its terminating zero.
        int length = sizeof(ushort) + offset + bytes.Length + (isAbstract ? 0 : 1);
        int fd;
        try
        {
            fd = socket(AfUnix, SockStream, 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true; // no way to knock: leave it to the window library
        }
        if (fd < 0) return true;
        try
        {
            return connect(fd, &address, length) == 0;
        }
        finally
        {
            close(fd);
        }
    }
}

using System.Buffers.Binary;
using System.Globalization;
using System.Net.Sockets;
using System.Text;

namespace Quillmore.Desktop.Host;

/// <summary>
/// Whether the window can open at all. On Linux the window library does not report a display it cannot
/// reach: it goes on and ends the process with a segmentation fault (in a process that had a window before, it
/// calls into the graphics library of that window, gone by then). So before it tries, the game looks at DISPLAY
/// and, for a display on this machine, asks the X server itself whether it lets the game in: it opens the
/// server's socket and makes the X connection's opening request with the cookie the X library would send (from
/// XAUTHORITY or ~/.Xauthority), reads whether the server accepts it, and closes the connection (a few
/// milliseconds). A server that answers on the socket but refuses the game (another server now holds the display
/// number, with its own cookie) is a display that cannot be used, as one that is not there.
///
/// An X server starts afresh each time its last client leaves, and for that moment it takes no one: a window
/// opened right after the process's previous one closed (or after another program's) now and then found no
/// display, and the window library crashed. So the connection the server accepted is kept open for as long as the
/// process runs: with it the server never starts afresh under the game's feet. While the server is starting afresh
/// the check tries again for a few seconds.
/// </summary>
static class DisplayCheck
{
    /// <summary>How long the server may take to answer the opening request before the window library is left to try.</summary>
    const int AnswerMilliseconds = 5000;
    /// <summary>How long a server that drops connections (it is starting afresh) is given before it counts as not answering.</summary>
    const int RetryMilliseconds = 3000;

    /// <summary>The connection the server accepted last, kept open (with the display it was made to).</summary>
    static (string display, Socket socket)? s_held;
    static readonly object s_lock = new();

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
        var path = "/tmp/.X11-unix/X" + number.ToString(CultureInfo.InvariantCulture);
        lock (s_lock)
        {
            // A connection still held to this display keeps it: the server has not started afresh since.
            if (s_held is { } held && held.display == name && StillOpen(held.socket)) return null;
            s_held?.socket.Dispose();
            s_held = null;
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (true)
            {
                // The server listens on an abstract socket of that name, or on the file, or both.
                bool dropped = false;
                foreach (var endPoint in new[] { "\0" + path, path })
                {
                    var answer = Ask(endPoint, number);
                    if (answer.socket != null) s_held = (name, answer.socket);
                    if (answer.outcome == Outcome.Accepted) return null;
                    if (answer.outcome == Outcome.Refused) return $"the display {name} refused the connection ({answer.reason})";
                    dropped |= answer.outcome == Outcome.Dropped;
                }
                // Nothing listens: no display. A server that took the connection and dropped it is starting afresh.
                if (!dropped || clock.ElapsedMilliseconds > RetryMilliseconds) return $"the display {name} does not answer";
                Thread.Sleep(50);
            }
        }
    }

    enum Outcome { Accepted, Refused, Dropped, NotListening }

    /// <summary>Whether the server still holds the connection: what it sent (its setup reply) is read and dropped, and then a readable socket with nothing to read is one the server closed.</summary>
    static bool StillOpen(Socket socket)
    {
        try
        {
            var scratch = new byte[4096];
            while (socket.Available > 0) socket.Receive(scratch, SocketFlags.None);
            return !(socket.Poll(0, SelectMode.SelectRead) && socket.Available == 0);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            return false;
        }
    }

    /// <summary>
    /// The server's answer to the opening request on one socket, and the socket when the server let the game in. No
    /// answer when nothing listens there, or when the server dropped the connection (it is starting afresh). A server that
    /// takes longer than <see cref="AnswerMilliseconds"/> to answer counts as accepted: the window library then
    /// finds out for itself.
    /// </summary>
    static (Outcome outcome, string reason, Socket? socket) Ask(string endPoint, int display)
    {
        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try { socket.Connect(new UnixDomainSocketEndPoint(endPoint)); }
        catch (SocketException)
        {
            socket.Dispose();
            return (Outcome.NotListening, "", null);
        }
        try
        {
            socket.SendTimeout = socket.ReceiveTimeout = AnswerMilliseconds;
            var (authName, authData) = Cookie(display);
            socket.Send(OpeningRequest(authName, authData));
            // The answer starts with 8 bytes: success (1), failure (0) or more authentication needed (2), the reason's
            // length, the protocol version and the length of what follows; a failure's reason comes next.
            var head = new byte[8];
            if (!ReadFully(socket, head))
            {
                socket.Dispose();
                return (Outcome.Dropped, "", null);
            }
            if (head[0] == 1) return (Outcome.Accepted, "", socket);
            string reason = "";
            if (head[0] == 0 && head[1] > 0)
            {
                var text = new byte[head[1]];
                if (ReadFully(socket, text)) reason = Encoding.ASCII.GetString(text).Trim();
            }
            if (reason.Length == 0) reason = head[0] == 2 ? "it asks for an authentication the game cannot give" : "no reason given";
            socket.Dispose();
            return (Outcome.Refused, reason, null);
        }
        catch (SocketException e) when (e.SocketErrorCode == SocketError.TimedOut)
        {
            // Connected but slow to answer: the window library finds out for itself.
            return (Outcome.Accepted, "", socket);
        }
        catch (Exception e) when (e is SocketException or IOException or ObjectDisposedException)
        {
            socket.Dispose();
            return (Outcome.Dropped, "", null);
        }
    }

    static bool ReadFully(Socket socket, byte[] into)
    {
        int got = 0;
        while (got < into.Length)
        {
            int n = socket.Receive(into, got, into.Length - got, SocketFlags.None);
            if (n <= 0) return false;
            got += n;
        }
        return true;
    }

    /// <summary>The X connection's opening request, in this machine's byte order: protocol 11.0 and the authorization.</summary>
    static byte[] OpeningRequest(byte[] authName, byte[] authData)
    {
        static int Padded(int n) => (n + 3) & ~3;
        var request = new byte[12 + Padded(authName.Length) + Padded(authData.Length)];
        request[0] = BitConverter.IsLittleEndian ? (byte)'l' : (byte)'B';
        BitConverter.TryWriteBytes(request.AsSpan(2), (ushort)11);
        BitConverter.TryWriteBytes(request.AsSpan(4), (ushort)0);
        BitConverter.TryWriteBytes(request.AsSpan(6), (ushort)authName.Length);
        BitConverter.TryWriteBytes(request.AsSpan(8), (ushort)authData.Length);
        authName.CopyTo(request, 12);
        authData.CopyTo(request, 12 + Padded(authName.Length));
        return request;
    }

    const ushort FamilyLocal = 256, FamilyWild = 65535;

    /// <summary>
    /// The authorization the X library would send to display <paramref name="display"/> on this machine: the first
    /// entry of the authority file for this host (or any host) and this display (or any display). None when the
    /// file or such an entry is missing: the server then decides whether it lets a client in without one.
    /// </summary>
    static (byte[] name, byte[] data) Cookie(int display)
    {
        var file = Environment.GetEnvironmentVariable("XAUTHORITY");
        if (string.IsNullOrEmpty(file))
        {
            var home = Environment.GetEnvironmentVariable("HOME");
            if (string.IsNullOrEmpty(home)) return (Array.Empty<byte>(), Array.Empty<byte>());
            file = Path.Combine(home, ".Xauthority");
        }
        byte[] bytes;
        try { bytes = File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return (Array.Empty<byte>(), Array.Empty<byte>());
        }
        var hostName = Encoding.ASCII.GetBytes(HostName());
        var number = Encoding.ASCII.GetBytes(display.ToString(CultureInfo.InvariantCulture));
        int at = 0;
        // Each entry: family, then address, display number, authorization name and data, each a big-endian length and its bytes.
        while (at + 2 <= bytes.Length)
        {
            ushort family = BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(at));
            at += 2;
            if (!Field(bytes, ref at, out var address) || !Field(bytes, ref at, out var entryNumber)
                || !Field(bytes, ref at, out var authName) || !Field(bytes, ref at, out var authData)) break;
            bool hostMatches = family == FamilyWild || (family == FamilyLocal && address.SequenceEqual(hostName));
            bool displayMatches = entryNumber.Length == 0 || entryNumber.SequenceEqual(number);
            if (hostMatches && displayMatches) return (authName.ToArray(), authData.ToArray());
        }
        return (Array.Empty<byte>(), Array.Empty<byte>());
    }

    static bool Field(byte[] bytes, ref int at, out ReadOnlySpan<byte> field)
    {
        field = default;
        if (at + 2 > bytes.Length) return false;
        int n = BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(at));
        at += 2;
        if (at + n > bytes.Length) return false;
        field = bytes.AsSpan(at, n);
        at += n;
        return true;
    }

    /// <summary>The host name the X library looks the cookie up by (the kernel's node name, in full).</summary>
    static string HostName()
    {
        try
        {
            var name = File.ReadAllText("/proc/sys/kernel/hostname").Trim();
            if (name.Length > 0) return name;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return Environment.MachineName;
    }
}

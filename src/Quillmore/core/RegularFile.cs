using System.Runtime.InteropServices;

namespace Quillmore.Core;

/// <summary>
/// Tells a plain file from what only looks like one by name: a named pipe, a device or a socket. Opening a pipe
/// for reading waits until something writes to it, so the game would hang before it could say a word; the kind
/// of the file is looked up by name first, which never waits.
/// </summary>
public static class RegularFile
{
    /// <summary>
    /// Null when <paramref name="path"/> is a regular file, is missing, or its kind cannot be told on this system
    /// (the caller's own open then says what is wrong); else why it is not read, in the words the readers use.
    /// </summary>
    public static string? Problem(string path)
    {
        if (!OperatingSystem.IsLinux()) return null;
        int mode = FileMode(path);
        return mode switch
        {
            < 0 => null,
            RegularKind => null,
            DirectoryKind => "is a folder, not a file",
            PipeKind => "is a named pipe, not a file",
            SocketKind => "is a socket, not a file",
            CharacterDeviceKind or BlockDeviceKind => "is a device, not a file",
            _ => "is not a regular file",
        };
    }

    /// <summary>Whether the file is a regular one; a missing or untellable file counts as one (see <see cref="Problem"/>).</summary>
    public static bool IsRegularOrUnknown(string path) => Problem(path) == null;

    const int KindMask = 0xF000;
    const int RegularKind = 0x8000, DirectoryKind = 0x4000, PipeKind = 0x1000, SocketKind = 0xC000;
    const int CharacterDeviceKind = 0x2000, BlockDeviceKind = 0x6000;

    // statx is used because its record is laid out the same on every Linux processor: the file's mode is the
    // 16-bit field at byte 28 of a 256-byte record.
    const int CurrentFolder = -100;
    const uint WantType = 0x1;
    const int ModeOffset = 28;
    const int RecordSize = 256;

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] record);

    /// <summary>The file's kind bits (followed through links); -1 when it cannot be looked up.</summary>
    static int FileMode(string path)
    {
        var record = new byte[RecordSize];
        try
        {
            if (Statx(CurrentFolder, path, 0, WantType, record) != 0) return -1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return -1;
        }
        return BitConverter.ToUInt16(record, ModeOffset) & KindMask;
    }
}

using System.Buffers;
using System.Text.Unicode;

namespace Quillmore.Core;

/// <summary>
/// Reads the text files a player or designer hands the game (levels, worlds, music, moves): at most
/// a given number of bytes, so an endless input (a device, a pipe) cannot fill the memory, and
/// strict UTF-8, so a damaged byte is refused instead of turning silently into a replacement mark.
/// </summary>
public static class TextFile
{
    /// <summary>Largest content or moves file read; the shipped files are a few tens of kilobytes.</summary>
    public const int DefaultMaxBytes = 8 << 20;

    /// <summary>
    /// The file's text, or null with <paramref name="problem"/> saying why it cannot be used. Only a regular file is
    /// read unless <paramref name="streams"/> is set: a moves file may come through a pipe from the shell, read up to
    /// its size limit like any file, while the game's own content never does.
    /// </summary>
    public static string? TryRead(string path, out string problem, int maxBytes = DefaultMaxBytes, bool streams = false)
    {
        byte[] bytes;
        int length;
        // Opening a folder fails as "access denied", which sends the reader looking at permissions.
        if (Directory.Exists(path))
        {
            problem = "is a folder, not a file";
            return null;
        }
        // A named pipe would hold the open until something writes to it; a device may never end.
        if (!streams && RegularFile.Problem(path) is { } kind)
        {
            problem = kind;
            return null;
        }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 4096, FileOptions.SequentialScan);
            bytes = new byte[Math.Min(maxBytes + 1L, stream.CanSeek ? Math.Max(stream.Length + 1, 1) : 64 * 1024)];
            length = 0;
            while (true)
            {
                if (length == bytes.Length)
                {
                    if (length > maxBytes) break;
                    Array.Resize(ref bytes, (int)Math.Min(maxBytes + 1L, bytes.Length * 2L));
                }
                int read = stream.Read(bytes, length, bytes.Length - length);
                if (read == 0) break;
                length += read;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = $"cannot be read: {e.Message}";
            return null;
        }
        if (length > maxBytes)
        {
            problem = $"is larger than {maxBytes / (1 << 20)} MiB, far beyond any file of the game (is it the right file?)";
            return null;
        }
        return TryDecode(bytes.AsSpan(0, length), out problem);
    }

    /// <summary>
    /// Writes <paramref name="text"/> as the whole of <paramref name="path"/> or not at all: a hidden temporary file
    /// beside it, flushed to disk, then renamed over it, so a crash leaves the old or the new whole file. The
    /// temporary file goes again when the write fails (the exception is the caller's to report).
    /// </summary>
    public static void WriteWhole(string path, string text)
    {
        var full = Path.GetFullPath(path);
        var temp = Path.Combine(Path.GetDirectoryName(full) ?? ".", $".{Path.GetFileName(full)}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(System.Text.Encoding.UTF8.GetBytes(text));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>Strict UTF-8 (a leading byte-order mark is skipped); null with the byte offset of the first bad sequence.</summary>
    public static string? TryDecode(ReadOnlySpan<byte> bytes, out string problem)
    {
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        int skip = bytes.StartsWith(bom) ? 3 : 0;
        var source = bytes[skip..];
        var chars = ArrayPool<char>.Shared.Rent(Math.Max(source.Length, 1));
        try
        {
            var status = Utf8.ToUtf16(source, chars, out int read, out int written, replaceInvalidSequences: false);
            if (status != OperationStatus.Done)
            {
                problem = $"is not valid UTF-8 text (a bad byte sequence at byte {skip + read})";
                return null;
            }
            problem = "";
            return new string(chars, 0, written);
        }
        finally
        {
            ArrayPool<char>.Shared.Return(chars);
        }
    }
}

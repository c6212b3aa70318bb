using System.Globalization;
using System.Text.Json;

namespace Quillmore.Platform;

/// <summary>
/// One store file on disk. Writes never leave a half-written file behind: the new content goes to
/// "name.tmp" and is flushed to disk, the previous file is kept as "name.bak" (itself written the
/// same way), and only then is the temporary renamed over the file. A crash at any moment leaves
/// the old or the new complete file in place.
/// Reading moves an unreadable file aside to "name.corrupt-&lt;UTC time&gt;" (never over an existing
/// copy), falls back to the backup, else to defaults, and tells the player once what happened. A
/// readable file with a few unusable values is kept whole as "name.original-&lt;UTC time&gt;" before
/// the store writes it again with those values repaired.
/// </summary>
internal sealed class StoreFile
{
    readonly string _directory;
    readonly string _what;
    readonly Notices _notices;
    readonly Func<DateTime> _utcNow;

    // Set when an unreadable file could not be moved aside: writing would destroy it, so this
    // session keeps its changes in memory only.
    bool _keepOffDisk;

    public StoreFile(string directory, string fileName, string what, Notices notices, Func<DateTime>? utcNow = null)
    {
        _directory = System.IO.Path.GetFullPath(directory);
        _what = what;
        _notices = notices;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        Path = System.IO.Path.Combine(_directory, fileName);
        BackupPath = Path + ".bak";
        // Names of this process alone: two games writing at once never write into one another's temporary file.
        var own = $".{Environment.ProcessId}-{Interlocked.Increment(ref s_files)}.tmp";
        TempPath = Path + own;
        BackupTempPath = BackupPath + own;
        LockPath = System.IO.Path.Combine(_directory, LockFileName);
    }

    static int s_files;

    /// <summary>The file every write of the folder's stores holds locked while it reads, merges and replaces its file.</summary>
    public const string LockFileName = "quillmore.lock";

    /// <summary>How long a write waits for another game's write to finish before it gives up (its changes stay in memory and go with the next write).</summary>
    internal static TimeSpan LockWait { get; set; } = TimeSpan.FromSeconds(20);

    public string Path { get; }
    public string BackupPath { get; }
    public string TempPath { get; }
    public string BackupTempPath { get; }
    public string LockPath { get; }

    /// <summary>
    /// Keeps this session off the disk from the start: another window holds the data folder, so this one reads it but
    /// never writes it. The player is told once, in <paramref name="message"/>.
    /// </summary>
    public void KeepOffDisk(string message)
    {
        _keepOffDisk = true;
        _readOnly = true;
        _notices.Once("store-read-only:" + _directory, message);
    }

    // Set by KeepOffDisk: the folder belongs to another window, so nothing in it is moved, copied or written.
    bool _readOnly;

    /// <summary>Called after each step of a write ("temp-flushed", "backup-kept", "renamed"); lets tests stop a write midway as a crash would.</summary>
    internal Action<string>? AfterWriteStep { get; set; }

    /// <summary>
    /// Reads the store's content. <paramref name="parse"/> returns null for content that is not a
    /// valid store. Returns null when there is nothing usable (missing file, or defaults after recovery).
    /// </summary>
    public T? Load<T>(Func<byte[], T?> parse) where T : class
    {
        LoadedFrom = null;
        if (_readOnly)
        {
            // The file, else its backup, as they are; what cannot be read is left for the window that owns the folder.
            foreach (var path in new[] { Path, BackupPath })
                if (File.Exists(path) && TryRead(path, parse, out _) is { } read)
                {
                    LoadedFrom = path;
                    return read;
                }
            return null;
        }
        TryCreateDirectory();
        if (Directory.Exists(Path)) return LoadBesideAFolder(parse);
        if (!File.Exists(Path)) return null;
        if (Quillmore.Core.RegularFile.Problem(Path) is { } kind) return LoadBesideAFolder(parse, kind);

        var main = TryRead(Path, parse, out var mainProblem);
        if (main != null)
        {
            LoadedFrom = Path;
            return main;
        }

        var mainCopy = MoveAside(Path);
        var message = $"Your {_what} file {Path} could not be read ({mainProblem}). ";
        message += mainCopy != null
            ? $"The unreadable file was kept as {mainCopy}. "
            : $"It could not be moved aside, so it is left untouched and this session's changes stay in memory only. ";

        T? result = null;
        if (File.Exists(BackupPath))
        {
            result = TryRead(BackupPath, parse, out var backupProblem);
            if (result != null)
            {
                LoadedFrom = BackupPath;
                message += $"The backup {BackupPath} is in use.";
            }
            else
            {
                var backupCopy = MoveAside(BackupPath);
                message += $"The backup {BackupPath} could not be read either ({backupProblem}); ";
                message += backupCopy != null ? $"it was kept as {backupCopy}. " : "it is left untouched. ";
                message += $"Starting from default {_what}.";
            }
        }
        else
        {
            message += $"There is no backup; starting from default {_what}.";
        }

        _notices.Once("store-unreadable:" + Path, message);
        return result;
    }

    /// <summary>The file the last <see cref="Load{T}"/> read from (the file or its backup); null when it read nothing.</summary>
    public string? LoadedFrom { get; private set; }

    /// <summary>
    /// Whether the last <see cref="Load{T}"/> took the backup because the file had to be set aside. The store then
    /// writes what it read as the file at once: left to the next change, which may never come, the file stayed
    /// missing and the next start found nothing to read, so the backup's values were lost all the same.
    /// </summary>
    public bool RecoveredFromBackup => LoadedFrom == BackupPath && !File.Exists(Path) && !_keepOffDisk;

    /// <summary>
    /// A folder (or a named pipe, a device) stands where the file belongs: nothing is moved or written, the backup is read when it
    /// can be, and this session keeps its changes in memory.
    /// </summary>
    T? LoadBesideAFolder<T>(Func<byte[], T?> parse, string kind = "is a folder, not a file") where T : class
    {
        _keepOffDisk = true;
        var message = $"Your {_what} file {Path} {kind}, so it can be neither read nor replaced; it is left untouched. ";
        T? result = null;
        if (File.Exists(BackupPath) && TryRead(BackupPath, parse, out _) is { } backup)
        {
            result = backup;
            LoadedFrom = BackupPath;
            message += $"The backup {BackupPath} is in use. ";
        }
        else
        {
            message += $"Starting from default {_what}. ";
        }
        message += "Changes made in this session stay in memory only.";
        _notices.Once("store-unreadable:" + Path, message);
        return result;
    }

    /// <summary>
    /// Keeps a copy of <paramref name="path"/> under a fresh "original" name before the store replaces
    /// values it could not use; returns the copy's name, or null when no copy could be made (the store
    /// then keeps off the disk, so the file as it was is never lost).
    /// </summary>
    public string? KeepCopy(string path) => SetAside(path, "original", move: false);

    /// <summary>Writes <paramref name="content"/> as the new file. Returns false (and tells the player once) when it could not.</summary>
    public bool Write(byte[] content) => Write(_ => content);

    /// <summary>
    /// Writes the new file that <paramref name="build"/> makes from the file on disk as it is now (null when there is
    /// none or it cannot be read). Other games on the same folder wait meanwhile: the folder's lock is held from the
    /// read to the rename, so a change another one wrote is read and kept, never written over. Returns false (and
    /// tells the player once) when it could not write.
    /// </summary>
    public bool Write(Func<byte[]?, byte[]> build)
    {
        // The player was already told when the unreadable file could not be moved aside.
        if (_keepOffDisk) return false;
        FileStream? held = null;
        try
        {
            Directory.CreateDirectory(_directory);
            held = HoldLock();
            if (held == null)
            {
                _notices.Once("store-busy:" + _directory,
                    $"Another Quillmore has kept the data folder {_directory} busy for {LockWait.TotalSeconds:0} seconds; " +
                    "changes are kept in memory and written once it is free.");
                return false;
            }
            RemoveStrayTemps();
            var content = build(ReadCurrent());
            WriteFlushed(TempPath, content);
            AfterWriteStep?.Invoke("temp-flushed");
            if (File.Exists(Path))
            {
                WriteFlushed(BackupTempPath, File.ReadAllBytes(Path));
                File.Move(BackupTempPath, BackupPath, overwrite: true);
                AfterWriteStep?.Invoke("backup-kept");
            }
            File.Move(TempPath, Path, overwrite: true);
            AfterWriteStep?.Invoke("renamed");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A write cut short (a full disk) leaves its temporary files behind, holding space the disk lacks and
            // nothing the file or memory does not hold: they go.
            TryDelete(TempPath);
            TryDelete(BackupTempPath);
            SayUnwritable(e.Message);
            return false;
        }
        finally
        {
            held?.Dispose();
        }
    }

    /// <summary>The folder's write lock, waited for up to <see cref="LockWait"/>; null when another game held it all that time.</summary>
    FileStream? HoldLock()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int pause = 1;
        while (true)
        {
            try
            {
                // Opened for this process alone: the system refuses a second such open, in this process or another.
                return new FileStream(LockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException e) when (HeldElsewhere(e))
            {
                if (clock.Elapsed > LockWait) return null;
                Thread.Sleep(pause);
                pause = Math.Min(pause * 2, 20);
            }
        }
    }

    /// <summary>
    /// Whether the lock file could not be opened because another open holds it (the system's "would block", or the
    /// sharing violation on Windows); any other failure (a read-only disk, a full one) is no reason to wait.
    /// </summary>
    static bool HeldElsewhere(IOException e) =>
        e.HResult == (OperatingSystem.IsWindows() ? unchecked((int)0x80070020) : OperatingSystem.IsLinux() ? 11 : 35);

    /// <summary>The file as it is on disk now; null when there is none, or it is not a regular file of a sane size.</summary>
    byte[]? ReadCurrent()
    {
        try
        {
            if (!File.Exists(Path) || Quillmore.Core.RegularFile.Problem(Path) != null) return null;
            if (new FileInfo(Path).Length > StoreFormat.MaxReadBytes) return null;
            return File.ReadAllBytes(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Temporary files a write cut short left (this game's or another's): with the lock held, none is in use.</summary>
    void RemoveStrayTemps()
    {
        try
        {
            var name = System.IO.Path.GetFileName(Path);
            foreach (var stray in Directory.EnumerateFiles(_directory, name + "*.tmp"))
            {
                // name.tmp, name.bak.tmp, and the same with a process's own part: name.1234-1.tmp, name.bak.1234-1.tmp.
                var rest = System.IO.Path.GetFileName(stray)[name.Length..];
                if (System.Text.RegularExpressions.Regex.IsMatch(rest, @"^(\.bak)?(\.[0-9]+-[0-9]+)?\.tmp$")) TryDelete(stray);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for a later write.
        }
    }

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next write, which replaces it.
        }
    }

    void TryCreateDirectory()
    {
        try
        {
            Directory.CreateDirectory(_directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SayUnwritable(e.Message);
        }
    }

    void SayUnwritable(string reason) =>
        _notices.Once("store-unwritable:" + _directory,
            $"Quillmore cannot write to its data folder {_directory} ({reason}). " +
            "Progress and settings changed in this session are kept in memory only and will be lost when the game closes.");

    static T? TryRead<T>(string path, Func<byte[], T?> parse, out string problem) where T : class
    {
        byte[] bytes;
        // A named pipe would hold the open until something writes to it; a device may never end.
        if (Quillmore.Core.RegularFile.Problem(path) is { } kind)
        {
            problem = kind;
            return null;
        }
        try
        {
            if (new FileInfo(path).Length > StoreFormat.MaxReadBytes)
            {
                problem = $"larger than {StoreFormat.MaxReadBytes >> 20} MiB, far beyond anything the game writes";
                return null;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
        try
        {
            var result = parse(bytes);
            problem = result == null ? "not a Quillmore store file" : "";
            return result;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            problem = "damaged or incomplete";
            return null;
        }
    }

    /// <summary>Renames an unreadable file to a fresh "corrupt" name; returns that name, or null when it could not.</summary>
    string? MoveAside(string path) => SetAside(path, "corrupt", move: true);

    /// <summary>Moves or copies <paramref name="path"/> to a fresh "name.<paramref name="label"/>-&lt;UTC time&gt;"; never over an existing file.</summary>
    string? SetAside(string path, string label, bool move)
    {
        var stamp = _utcNow().ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        for (var n = 0; n < 1000; n++)
        {
            var copy = $"{path}.{label}-{stamp}" + (n == 0 ? "" : "-" + n.ToString(CultureInfo.InvariantCulture));
            if (File.Exists(copy) || Directory.Exists(copy)) continue;
            try
            {
                if (move) File.Move(path, copy, overwrite: false);
                else File.Copy(path, copy, overwrite: false);
                return copy;
            }
            catch (IOException) when (File.Exists(copy))
            {
                // Taken between the check and the move; try the next name.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _keepOffDisk = true;
                return null;
            }
        }
        _keepOffDisk = true;
        return null;
    }

    static void WriteFlushed(string path, byte[] content)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(content);
        stream.Flush(flushToDisk: true);
    }
}

/// <summary>
/// The layout both store files share: a header, so a stray JSON file is not taken for one, then one
/// object that holds the store's entries by key.
/// </summary>
static class StoreFormat
{
    /// <summary>The file's bytes: the header, then <paramref name="section"/> filled by <paramref name="writeEntries"/>.</summary>
    public static byte[] Write(string format, int version, string section, Action<Utf8JsonWriter> writeEntries)
    {
        using var buffer = new MemoryStream();
        // Deeper than the reader allows, so whatever was read can always be written back.
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, MaxDepth = MaxDepth + 8 }))
        {
            writer.WriteStartObject();
            writer.WriteString("format", format);
            writer.WriteNumber("version", version);
            writer.WriteStartObject(section);
            writeEntries(writer);
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// What <paramref name="readEntries"/> makes of the <paramref name="section"/> object; null when the
    /// header does not match or the section is missing. Malformed JSON throws, as the caller expects.
    /// </summary>
    public static T? Read<T>(byte[] bytes, string format, int version, string section, Func<JsonElement, T?> readEntries)
        where T : class
    {
        // A text editor may put a byte order mark before the text; it is not part of the store.
        ReadOnlyMemory<byte> text = bytes;
        if (text.Span.StartsWith(Utf8Bom)) text = text[Utf8Bom.Length..];
        using var document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = MaxDepth });
        var root = document.RootElement;
        if (!HasHeader(root, format, version)) return null;
        if (!root.TryGetProperty(section, out var entries) || entries.ValueKind != JsonValueKind.Object) return null;
        return readEntries(entries);
    }

    /// <summary>What <paramref name="parse"/> makes of <paramref name="bytes"/>; null for none, or for bytes that are not a readable store.</summary>
    public static T? TryParse<T>(byte[]? bytes, Func<byte[], T?> parse) where T : class
    {
        if (bytes == null) return null;
        try
        {
            return parse(bytes);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            return null;
        }
    }

    static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    // The stores nest a few levels deep; a value nested far deeper is a damaged value of its key, repaired
    // or dropped alone, not a reason to set the whole file aside.
    const int MaxDepth = 1024;

    /// <summary>How deep one entry may nest (its own object counted); the game's deepest, a saved board, nests five.</summary>
    public const int MaxEntryDepth = 64;

    /// <summary>The largest entry kept, as written in the file; the game's largest, a saved board, is a few kilobytes.</summary>
    public const int MaxEntryBytes = 1 << 20;

    /// <summary>
    /// The most a store's entries may take together: what is read beyond it is dropped, key by key, so the file
    /// written back stays within it.
    /// </summary>
    public const long MaxKeptBytes = 32L << 20;

    /// <summary>The largest store file read at all; a larger one is set aside as unreadable and its backup read.</summary>
    public const long MaxReadBytes = 256L << 20;

    /// <summary>The longest key kept; the game's own are a few dozen characters.</summary>
    public const int MaxKeyChars = 1024;

    /// <summary>
    /// Why an entry is not kept as read (nested too deep, too large, its key too long, or beyond what the file may
    /// hold with the entries kept before it); null when it may be kept. <paramref name="kept"/> is the running size.
    /// </summary>
    public static string? Unkeepable(string key, JsonElement entry, ref long kept)
    {
        if (key.Length > MaxKeyChars) return $"a key longer than {MaxKeyChars} characters";
        long size = System.Runtime.InteropServices.JsonMarshal.GetRawUtf8Value(entry).Length + key.Length;
        if (size > MaxEntryBytes) return $"a value larger than {MaxEntryBytes >> 20} MiB";
        if (Depth(entry, MaxEntryDepth) > MaxEntryDepth) return $"a value nested more than {MaxEntryDepth} levels deep";
        if (kept + size > MaxKeptBytes) return $"beyond the {MaxKeptBytes >> 20} MiB a store file may hold";
        kept += size;
        return null;
    }

    /// <summary>How deep <paramref name="element"/> nests (a number counts 0, an array of numbers 1), counted no further than <paramref name="limit"/> + 1.</summary>
    static int Depth(JsonElement element, int limit)
    {
        if (limit < 0) return 1;
        int deepest = 0;
        switch (element.ValueKind)
        {
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                {
                    deepest = Math.Max(deepest, Depth(item, limit - 1));
                    if (deepest >= limit) break;
                }
                return deepest + 1;
            case JsonValueKind.Object:
                foreach (var member in element.EnumerateObject())
                {
                    deepest = Math.Max(deepest, Depth(member.Value, limit - 1));
                    if (deepest >= limit) break;
                }
                return deepest + 1;
            default:
                return 0;
        }
    }

    /// <summary>
    /// Notes a key met before in the same file: the last value written under it is the one read, and the
    /// earlier ones are listed with the repairs, so the file as it was is kept and the player is told.
    /// </summary>
    public static void NoteRepeat(HashSet<string> seen, string name, List<(string key, string problem, string outcome)> repairs)
    {
        if (!seen.Add(name)) repairs.Add((name, "written more than once", "the last value kept"));
    }

    /// <summary>The property's name; false when it holds an escape that makes no character.</summary>
    public static bool TryName(JsonProperty property, out string name)
    {
        try
        {
            name = property.Name;
            return true;
        }
        catch (InvalidOperationException)
        {
            name = "";
            return false;
        }
    }

    public static bool HasHeader(JsonElement root, string format, int version) =>
        root.ValueKind == JsonValueKind.Object
        && root.TryGetProperty("format", out var f) && f.ValueKind == JsonValueKind.String && f.GetString() == format
        && root.TryGetProperty("version", out var v) && v.ValueKind == JsonValueKind.Number
        && v.TryGetInt32(out var n) && n == version;
}

/// <summary>The scope of <see cref="SaveStore.BatchWrites"/> and <see cref="PreferencesStore.BatchWrites"/>; ending it writes what changed.</summary>
public readonly struct StoreWriteBatch : IDisposable
{
    readonly Action? _end;

    internal StoreWriteBatch(Action end) => _end = end;

    public void Dispose() => _end?.Invoke();
}

/// <summary>
/// Holds a store's writes back while batches are open and writes the file once when the last one closes, if
/// anything changed meanwhile: a screen that creates two hundred keys as it starts writes one file, not two hundred.
/// </summary>
internal sealed class StoreWriteBatcher
{
    readonly Action _write;
    int _depth;
    bool _unwritten;

    public StoreWriteBatcher(Action write) => _write = write;

    public StoreWriteBatch Begin()
    {
        _depth++;
        return new StoreWriteBatch(End);
    }

    void End()
    {
        if (_depth == 0) return;
        if (--_depth > 0 || !_unwritten) return;
        _unwritten = false;
        _write();
    }

    /// <summary>Writes now, or once the open batches close.</summary>
    public void Persist()
    {
        if (_depth > 0) _unwritten = true;
        else _write();
    }
}

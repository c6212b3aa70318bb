/*
 * Asks the fontconfig command-line tools which fonts are installed and parses raw font bytes to
 * find out what each face can draw. Match and ListAll both go through Run and turn the tool's text
 * into FontLocation records, dropping paths that do not exist. A caller passes the bytes at a
 * location's path and its index to ReadFace, which yields a single-face font, and gives that
 * result to Codepoints. The order matters because Codepoints expects a table directory at byte 12,
 * where a collection keeps its face offsets instead. Nothing is cached here, so each query starts
 * a process again; FontChooser and FontConfigFinder keep the results.
 */
using System.Buffers.Binary;
using System.Diagnostics;

namespace Quillmore.Desktop.Text;

/// <summary>A font file fontconfig chose: its path, the face inside a collection, and the languages it covers.</summary>
public sealed record FontLocation(string Path, int Index, string Languages)
{
    /// <summary>
    /// Compares whole tags or a tag plus region, so "zh" matches "zh-cn|zh-sg" while "zh-cn" does
    /// not match a plain "zh". The comparison is case-sensitive, and an empty Languages matches no
    /// real tag.
    /// </summary>
    public bool Covers(string language) => Languages.Split('|').Any(l => l == language || l.StartsWith(language + "-", StringComparison.Ordinal));
}

/// <summary>Finds installed fonts through fontconfig and reads one face out of a font collection.</summary>
public static class FontFiles
{
    /// <summary>Asks fc-match for a pattern ("DejaVu Sans", "DejaVu Sans:bold", ":lang=ja"); null when fontconfig is missing or finds nothing readable.</summary>
    public static FontLocation? Match(string pattern)
    {
        // fc-match answers with its closest font even when the requested family is absent, so a
        // result does not prove the pattern was met; FontChooser checks languages and glyphs
        // afterwards.
        var output = Run("fc-match", "-f", "%{file}\n%{index}\n%{lang}", pattern);
        if (output == null) return null;
        var lines = output.Split('\n');
        if (lines.Length < 1 || string.IsNullOrWhiteSpace(lines[0]) || !File.Exists(lines[0])) return null;
        // A missing or unparsable index falls back to face 0, the only face of an ordinary font
        // file.
        int index = lines.Length > 1 && int.TryParse(lines[1], out var i) ? i : 0;
        string langs = lines.Length > 2 ? lines[2] : "";
        return new FontLocation(lines[0], index, langs);
    }

    /// <summary>The output of a fontconfig tool; null when it is missing, fails or hangs.</summary>
    static string? Run(string tool, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(tool, args)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p == null) return null;
            // Standard output is drained before waiting for exit, since a tool blocked on a full
            // output pipe would not finish.
            string output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(5000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            return p.ExitCode == 0 ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            // A tool that is not installed surfaces as a Win32Exception; returning null lets Match
            // report no font and ListAll an empty list.
            return null;
        }
    }

    /// <summary>
    /// The bytes of one standalone font: the file itself, or for a collection ("ttcf") the face at
    /// <paramref name="index"/> rewritten as a single font with its tables copied after its own directory.
    /// </summary>
    public static byte[] ReadFace(byte[] file, int index)
    {
        // Anything but a collection comes back as the same array, not a copy, and the index is
        // ignored.
        if (file.Length < 12 || BinaryPrimitives.ReadUInt32BigEndian(file) != 0x74746366) return file;   // not "ttcf"
        uint count = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(8));
        if (index < 0 || index >= count) index = 0;
        // The collection header takes 12 bytes and is followed by one 4-byte offset per face, so
        // face 2 has its offset at byte 20.
        int faceStart = checked((int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(12 + 4 * index)));
        var header = file.AsSpan(faceStart);
        int tables = BinaryPrimitives.ReadUInt16BigEndian(header[4..]);
        int directory = 12 + 16 * tables;

        // The first pass only sums sizes, each rounded up to a multiple of 4, so the result can be
        // allocated once.
        long total = directory;
        for (int t = 0; t < tables; t++)
        {
            uint length = BinaryPrimitives.ReadUInt32BigEndian(header[(12 + 16 * t + 12)..]);
            total += (length + 3) & ~3u;
        }
        var result = new byte[total];
        // Tags, checksums and lengths carry over unchanged; only the offsets need rewriting below.
        header[..directory].CopyTo(result);
        int at = directory;
        for (int t = 0; t < tables; t++)
        {
            int record = 12 + 16 * t;
            int offset = checked((int)BinaryPrimitives.ReadUInt32BigEndian(header[(record + 8)..]));
            int length = checked((int)BinaryPrimitives.ReadUInt32BigEndian(header[(record + 12)..]));
            // Table offsets in a collection count from the start of the file, not of the face,
            // hence the slice of file and not of header.
            file.AsSpan(offset, length).CopyTo(result.AsSpan(at));
            BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(record + 8), (uint)at);
            // With two tables the directory ends at 44; a first table of 5 bytes goes there and
            // the next starts at 52, the gap staying zero.
            at += (length + 3) & ~3;
        }
        return result;
    }

    /// <summary>Every font face fontconfig knows, with its languages (empty when fontconfig is missing).</summary>
    public static List<FontLocation> ListAll()
    {
        var all = new List<FontLocation>();
        var output = Run("fc-list", "-f", "%{file}\t%{index}\t%{lang}\n");
        foreach (var line in (output ?? "").Split('\n'))
        {
            var parts = line.Split('\t');
            // Also drops the empty piece after the final newline.
            if (parts.Length < 3 || !File.Exists(parts[0])) continue;
            all.Add(new FontLocation(parts[0], int.TryParse(parts[1], out var i) ? i : 0, parts[2]));
        }
        // FontChooser takes the first face that fits, so a fixed order keeps its choice
        // independent of the order fc-list prints.
        all.Sort((a, b) => string.CompareOrdinal(a.Path, b.Path) is var c && c != 0 ? c : a.Index.CompareTo(b.Index));
        return all;
    }

    /// <summary>
    /// The codepoints a standalone font maps to glyphs, from its 'cmap' table (the Unicode subtables of
    /// format 4 and 12). Empty for a font without a readable table.
    /// </summary>
    public static HashSet<int> Codepoints(byte[] font)
    {
        var result = new HashSet<int>();
        try
        {
            if (font.Length < 12) return result;
            int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
            int cmap = -1;
            for (int t = 0; t < tables; t++)
            {
                int r = 12 + 16 * t;
                if (font[r] == 'c' && font[r + 1] == 'm' && font[r + 2] == 'a' && font[r + 3] == 'p')
                    cmap = checked((int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(r + 8)));
            }
            if (cmap < 0) return result;
            int count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(cmap + 2));
            for (int i = 0; i < count; i++)
            {
                int rec = cmap + 4 + 8 * i;
                int platform = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(rec));
                int encoding = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(rec + 2));
                // Platform 0 is Unicode; platform 3 is Windows, where encoding 1 covers the basic
                // plane and 10 the full range. Accepted subtables add to one set, so overlaps do
                // no harm.
                bool unicode = platform == 0 || platform == 3 && (encoding == 1 || encoding == 10);
                if (!unicode) continue;
                // Subtable offsets count from the start of the cmap table.
                int sub = cmap + checked((int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(rec + 4)));
                int format = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(sub));
                if (format == 4) ReadFormat4(font, sub, result);
                else if (format == 12) ReadFormat12(font, sub, result);
            }
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or OverflowException)
        {
            // A damaged table: what was read so far stands.
        }
        return result;
    }

    /// <summary>
    /// Format 4 stores segments as four parallel arrays of 16-bit values: ends, starts, deltas and
    /// range offsets.
    /// </summary>
    static void ReadFormat4(byte[] font, int sub, HashSet<int> into)
    {
        int segments = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(sub + 6)) / 2;
        // Two padding bytes separate ends from starts. With 3 segments the arrays begin at sub +
        // 14, 22, 28 and 34.
        int ends = sub + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
        for (int s = 0; s < segments; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(ends + 2 * s));
            int start = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(starts + 2 * s));
            int delta = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(deltas + 2 * s));
            int rangeAt = ranges + 2 * s;
            int range = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(rangeAt));
            // 0xFFFF is excluded because the closing segment uses it as an end marker, not a
            // character.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // Glyph numbers wrap at 65536: character 65 with delta -29 gives glyph 36.
                if (range == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset is relative to its own position in the file, so the address
                    // starts from rangeAt.
                    int at = rangeAt + range + 2 * (c - start);
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(at));
                    // Zero means no glyph and must stay zero, so the delta is applied only to
                    // other values.
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) into.Add(c);
            }
        }
    }

    /// <summary>
    /// Format 12 has a 16-byte header, then 12-byte groups of first codepoint, last codepoint and
    /// first glyph.
    /// </summary>
    static void ReadFormat12(byte[] font, int sub, HashSet<int> into)
    {
        uint groups = BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(sub + 12));
        for (uint g = 0; g < groups; g++)
        {
            int at = sub + 16 + checked((int)(12 * g));
            uint start = BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(at));
            uint end = BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(at + 4));
            uint glyph = BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(at + 8));
            // Skipping reversed groups and those past the last Unicode codepoint also bounds the
            // loop and keeps the cast to int exact.
            if (end > 0x10FFFF || end < start) continue;
            // Glyphs rise in step with codepoints: a group from 0x4E00 at glyph 100 gives 0x4E02
            // glyph 102. If the first glyph is 0, only that first codepoint is left out.
            for (uint c = start; c <= end; c++)
                if (glyph + (c - start) != 0) into.Add((int)c);
        }
    }

    /// <summary>Table tags of a standalone font (for checks).</summary>
    public static List<string> TableTags(byte[] font)
    {
        // Expects a complete table directory; unlike Codepoints, a shorter array throws here.
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        var tags = new List<string>();
        for (int t = 0; t < tables; t++) tags.Add(System.Text.Encoding.ASCII.GetString(font, 12 + 16 * t, 4));
        return tags;
    }
}

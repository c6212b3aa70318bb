using System.Buffers.Binary;
using System.Diagnostics;

namespace Quillmore.Desktop.Text;

/// <summary>A font file fontconfig chose: its path, the face inside a collection, and the languages it covers.</summary>
public sealed record FontLocation(string Path, int Index, string Languages)
{
    public bool Covers(string language) => Languages.Split('|').Any(l => l == language || l.StartsWith(language + "-", StringComparison.Ordinal));
}

/// <summary>Finds installed fonts through fontconfig and reads one face out of a font collection.</summary>
public static class FontFiles
{
    /// <summary>Asks fc-match for a pattern ("DejaVu Sans", "DejaVu Sans:bold", ":lang=ja"); null when fontconfig is missing or finds nothing readable.</summary>
    public static FontLocation? Match(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", new[] { "-f", "%{file}\n%{index}\n%{lang}", pattern })
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p == null) return null;
            string output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(5000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            if (p.ExitCode != 0) return null;
            var lines = output.Split('\n');
            if (lines.Length < 1 || string.IsNullOrWhiteSpace(lines[0]) || !File.Exists(lines[0])) return null;
            int index = lines.Length > 1 && int.TryParse(lines[1], out var i) ? i : 0;
            string langs = lines.Length > 2 ? lines[2] : "";
            return new FontLocation(lines[0], index, langs);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>
    /// The bytes of one standalone font: the file itself, or for a collection ("ttcf") the face at
    /// <paramref name="index"/> rewritten as a single font with its tables copied after its own directory.
    /// </summary>
    public static byte[] ReadFace(byte[] file, int index)
    {
        if (file.Length < 12 || BinaryPrimitives.ReadUInt32BigEndian(file) != 0x74746366) return file;   // not "ttcf"
        uint count = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(8));
        if (index < 0 || index >= count) index = 0;
        int faceStart = checked((int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(12 + 4 * index)));
        var header = file.AsSpan(faceStart);
        int tables = BinaryPrimitives.ReadUInt16BigEndian(header[4..]);
        int directory = 12 + 16 * tables;

        long total = directory;
        for (int t = 0; t < tables; t++)
        {
            uint length = BinaryPrimitives.ReadUInt32BigEndian(header[(12 + 16 * t + 12)..]);
            total += (length + 3) & ~3u;
        }
        var result = new byte[total];
        header[..directory].CopyTo(result);
        int at = directory;
        for (int t = 0; t < tables; t++)
        {
            int record = 12 + 16 * t;
            int offset = checked((int)BinaryPrimitives.ReadUInt32BigEndian(header[(record + 8)..]));
            int length = checked((int)BinaryPrimitives.ReadUInt32BigEndian(header[(record + 12)..]));
            file.AsSpan(offset, length).CopyTo(result.AsSpan(at));
            BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(record + 8), (uint)at);
            at += (length + 3) & ~3;
        }
        return result;
    }

    /// <summary>Table tags of a standalone font (for checks).</summary>
    public static List<string> TableTags(byte[] font)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        var tags = new List<string>();
        for (int t = 0; t < tables; t++) tags.Add(System.Text.Encoding.ASCII.GetString(font, 12 + 16 * t, 4));
        return tags;
    }
}

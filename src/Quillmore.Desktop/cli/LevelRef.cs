using System.Globalization;

namespace Quillmore.Desktop.Cli;

/// <summary>A shipped level named "W-L" (world and level numbers), or a level file.</summary>
public readonly record struct LevelRef(int World, int Level, string? File)
{
    public bool IsFile => File != null;

    public override string ToString() => File ?? $"{World}-{Level}";

    /// <summary>Parses "W-L" (two non-negative numbers).</summary>
    public static bool TryParseShipped(string? text, out LevelRef level)
    {
        level = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var parts = text.Trim().Split('-');
        if (parts.Length != 2) return false;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)) return false;
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int l)) return false;
        level = new LevelRef(w, l, null);
        return true;
    }

    /// <summary>Parses "W-L", else takes the text as a level file path when it names a .json file.</summary>
    public static bool TryParse(string? text, out LevelRef level)
    {
        if (TryParseShipped(text, out level)) return true;
        if (!string.IsNullOrWhiteSpace(text) && text.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
        {
            level = new LevelRef(0, 0, text);
            return true;
        }
        level = default;
        return false;
    }
}

using System.Globalization;
using System.Text.Json;

namespace Quillmore.Platform;

/// <summary>The kind of value a known key holds.</summary>
internal enum StoredKind { Bool, Int, Float, List }

/// <summary>What a known key holds: its kind, the values the game can use, and the value it falls back to.</summary>
internal sealed record KeyRule(StoredKind Kind, double Min = double.MinValue, double Max = double.MaxValue, object? Default = null);

/// <summary>
/// The keys the game keeps in its two stores, with the kind and range of each. A file written by
/// hand, by an older build or by a damaged disk may hold a value of the wrong kind or out of range:
/// reading it then repairs that key alone (to the nearest value the game can use, else to the key's
/// default), so one bad value neither stops the game nor costs the rest of the progress.
/// </summary>
internal static class StoredKeys
{
    // Worlds are numbered 0 to 99 and a world holds nine levels (the bonus world may hold a few more),
    // so a global level index (level + 9 x world) stays far below this.
    const int MostLevels = 1000;

    static readonly Dictionary<string, KeyRule> s_save = new(StringComparer.Ordinal)
    {
        ["HighestLevel"] = new(StoredKind.Int, 0, MostLevels, 0),
        ["HighestPossibleLevel"] = new(StoredKind.Int, 0, MostLevels, 0),
        ["gameReview"] = new(StoredKind.Bool, Default: false),
        ["MusicVolume"] = new(StoredKind.Float, 0, 100, 70f),
        ["SoundFXVolume"] = new(StoredKind.Float, 0, 100, 70f),
        ["DarkMode"] = new(StoredKind.Bool, Default: false),
        ["TapToHold"] = new(StoredKind.Bool, Default: false),
        ["CalmLights"] = new(StoredKind.Bool, Default: false),
        ["InterfaceScale"] = new(StoredKind.Int, 100, 150, 100),
        ["FullScreen"] = new(StoredKind.Bool, Default: true),
        ["Language"] = new(StoredKind.Int, 0, 9, 0),
        // The kinds of board object the player has been introduced to.
        ["MetgoalToggle"] = new(StoredKind.Bool, Default: false),
        ["Methole"] = new(StoredKind.Bool, Default: false),
        ["MetpopBumper"] = new(StoredKind.Bool, Default: false),
        ["Metflipper"] = new(StoredKind.Bool, Default: false),
        ["Metbelt"] = new(StoredKind.Bool, Default: false),
        ["Metportal"] = new(StoredKind.Bool, Default: false),
        ["Metdispenser"] = new(StoredKind.Bool, Default: false),
        ["MetsecondBall"] = new(StoredKind.Bool, Default: false),
    };

    static readonly KeyRule s_flag = new(StoredKind.Bool, Default: false);
    static readonly KeyRule s_snapshot = new(StoredKind.List);

    static readonly Dictionary<string, KeyRule> s_prefs = new(StringComparer.Ordinal)
    {
        ["Current World"] = new(StoredKind.Int, -1, 99, 0),
        ["Current Level"] = new(StoredKind.Int, 0, MostLevels, 0),
    };

    /// <summary>The rule of a save-store key; null for keys the game does not know (kept as they are when readable).</summary>
    public static KeyRule? ForSave(string key)
    {
        if (s_save.TryGetValue(key, out var rule)) return rule;
        if (HasNumberAfter(key, "CompletedLevel") || HasNumberAfter(key, "CompletedWorld")) return s_flag;
        if (HasNumberAfter(key, "SavedLevel")) return s_snapshot;
        return null;
    }

    /// <summary>
    /// The least "HighestLevel" that the completed levels among <paramref name="completedKeys"/> ("CompletedLevel"
    /// + world + level) show was reached: the global index after the furthest of them. Keys that name no level
    /// of nine a world are passed over.
    /// </summary>
    public static int LevelReached(IEnumerable<string> completedKeys)
    {
        const string prefix = "CompletedLevel";
        int reached = 0;
        foreach (var key in completedKeys)
        {
            if (!HasNumberAfter(key, prefix) || key.Length < prefix.Length + 2) continue;
            int level = key[^1] - '0';
            if (level > 8 || !long.TryParse(key.AsSpan(prefix.Length, key.Length - prefix.Length - 1), NumberStyles.None, CultureInfo.InvariantCulture, out long world)) continue;
            reached = (int)Math.Max(reached, Math.Min(world * 9 + level + 1, MostLevels));
        }
        return reached;
    }

    /// <summary>The rule of a preferences key; null for other keys.</summary>
    public static KeyRule? ForPrefs(string key) => s_prefs.GetValueOrDefault(key);

    static bool HasNumberAfter(string key, string prefix)
    {
        if (key.Length <= prefix.Length || !key.StartsWith(prefix, StringComparison.Ordinal)) return false;
        for (int i = prefix.Length; i < key.Length; i++)
            if (key[i] is < '0' or > '9') return false;
        return true;
    }

    /// <summary>
    /// The value of <paramref name="rule"/>'s kind nearest to <paramref name="value"/>, or the rule's default
    /// (null: none, the key is dropped). <paramref name="problem"/> says what was wrong; empty when nothing was.
    /// </summary>
    public static object? Repair(KeyRule rule, JsonElement value, out string problem)
    {
        problem = "";
        switch (rule.Kind)
        {
            case StoredKind.Bool:
                switch (value.ValueKind)
                {
                    case JsonValueKind.True: return true;
                    case JsonValueKind.False: return false;
                    case JsonValueKind.Number when value.TryGetDouble(out var d) && (d == 0 || d == 1):
                        problem = "a number where true or false belongs";
                        return d == 1;
                    case JsonValueKind.String when bool.TryParse(Text(value), out var b):
                        problem = "a text where true or false belongs";
                        return b;
                }
                problem = $"{Describe(value)} where true or false belongs";
                return rule.Default;

            case StoredKind.Int:
            case StoredKind.Float:
            {
                double? number = value.ValueKind switch
                {
                    JsonValueKind.Number => value.GetDouble(),
                    JsonValueKind.String when double.TryParse(Text(value), NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed) => parsed,
                    _ => null,
                };
                if (number is not { } n || double.IsNaN(n))
                {
                    problem = $"{Describe(value)} where a number belongs";
                    return rule.Default;
                }
                if (value.ValueKind == JsonValueKind.String) problem = "a number written as text";
                double nearest = rule.Kind == StoredKind.Int ? Math.Round(n, MidpointRounding.AwayFromZero) : n;
                if (nearest != n) problem = $"{Format(n)} where a whole number belongs";
                if (nearest < rule.Min || nearest > rule.Max)
                {
                    problem = $"{Format(n)} is outside {Format(rule.Min)} to {Format(rule.Max)}";
                    nearest = Math.Clamp(nearest, rule.Min, rule.Max);
                }
                return rule.Kind == StoredKind.Int ? (object)(int)nearest : (float)nearest;
            }

            default:
                if (value.ValueKind == JsonValueKind.Array) return null;
                problem = $"{Describe(value)} where a list belongs";
                return null;
        }
    }

    static string? Text(JsonElement value)
    {
        try
        {
            return value.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        JsonValueKind.Null => "nothing",
        _ => "no value",
    };

    static string Format(double v) => Math.Abs(v) < 1e15
        ? v.ToString("0.###", CultureInfo.InvariantCulture)
        : v.ToString("0.###e0", CultureInfo.InvariantCulture);

    /// <summary>A key as the repair message names it: a very long one cut to its first few dozen characters.</summary>
    public static string Shortened(string key) => key.Length <= 60 ? key : key[..60] + "...";

    /// <summary>The one message that lists the repaired keys of a file (the first few, then how many more).</summary>
    public static string Describe(IReadOnlyList<(string key, string problem, string outcome)> repairs)
    {
        const int shown = 5;
        var parts = repairs.Take(shown).Select(r => $"\"{r.key}\" ({r.problem}; {r.outcome})");
        var text = string.Join(", ", parts);
        if (repairs.Count > shown) text += $" and {repairs.Count - shown} more";
        return text;
    }
}

using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using Quillmore.Game;
using Quillmore.Game.Harness;
using Quillmore.Tests.Simulation;

namespace Quillmore.Tests.Robustness;

/// <summary>
/// Level and world files mutated from the shipped ones and made at random: each is either loaded and
/// playable (built, a launch runs to its end, an undo brings it back) or refused with one line naming the
/// file, the level and the field; never another exception, a hang or an unbounded allocation. Each case
/// is one seed; a failure names it, and the case alone repeats it.
/// </summary>
public class ContentFuzzTests
{
    const int Cases = 40;
    /// <summary>Far more than any level or world takes to read and play; only a runaway passes it.</summary>
    const long AllocationBound = 512L << 20;

    static readonly Lazy<string> s_shippedWorld = new(() =>
        File.ReadAllText(Directory.GetFiles(Path.Combine(ContentPaths.DefaultContentDir(), "worlds"), "*.json").Order().First()));

    static readonly Lazy<JsonNode[]> s_shippedLevels = new(() =>
    {
        var list = new List<JsonNode>();
        foreach (var file in Directory.GetFiles(Path.Combine(ContentPaths.DefaultContentDir(), "worlds"), "*.json"))
            foreach (var level in JsonNode.Parse(File.ReadAllText(file))!["levels"]!.AsArray())
                list.Add(level!.DeepClone());
        return list.ToArray();
    });

    public static TheoryData<int> Seeds
    {
        get
        {
            var data = new TheoryData<int>();
            for (int i = 0; i < Cases; i++) data.Add(1000 + i);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void A_mutated_or_random_level_file_is_played_or_refused_in_one_line(int seed)
    {
        var random = new Random(seed);
        using var dir = new TempFolder();
        // Ten files a case: shipped levels with one to four mutations, and levels made from nothing.
        for (int n = 0; n < 10; n++)
        {
            var node = n % 3 == 2 ? RandomLevel(random) : s_shippedLevels.Value[random.Next(s_shippedLevels.Value.Length)].DeepClone();
            int mutations = random.Next(1, 5);
            for (int m = 0; m < mutations; m++) Mutate(random, node);
            var bytes = ToBytes(random, node);
            var path = Path.Combine(dir.Path, $"level-{seed}-{n}.json");
            File.WriteAllBytes(path, bytes);
            Check(seed, path, () =>
            {
                var level = ContentLoader.LoadLevelFile(path);
                Play(SimFixture.Worlds, level, random);
            });
        }
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void A_mutated_world_file_is_played_or_refused_in_one_line(int seed)
    {
        var random = new Random(seed);
        using var dir = new TempFolder();
        var node = JsonNode.Parse(s_shippedWorld.Value)!;
        int mutations = random.Next(1, 4);
        for (int m = 0; m < mutations; m++) Mutate(random, node);
        var path = Path.Combine(dir.Path, $"world-{seed}.json");
        File.WriteAllBytes(path, ToBytes(random, node));
        Check(seed, path, () =>
        {
            var world = ContentLoader.LoadWorldFile(path, Path.Combine(ContentPaths.DefaultContentDir(), "music"));
            var worlds = SimFixture.Worlds.ToArray();
            world.worldNum = 0;
            worlds[0] = world;
            int level = random.Next(world.levels.Length);
            var session = PlaySession.Start(worlds, 0, level, null);
            Exercise(session, random);
            // The world's sounds and music are made on first use: make them now.
            foreach (var element in world.sfxSet.sfx)
                for (int i = 0; i < element.clipCount; i++) element.ClipAt(i);
        });
    }

    /// <summary>Runs one file: whatever it does, the outcome is a playable level or one precise refusal.</summary>
    static void Check(int seed, string path, System.Action load)
    {
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        try
        {
            load();
        }
        catch (ContentException e)
        {
            Assert.True(e.File == path, $"seed {seed}: the refusal names {e.File}, not the file");
            Assert.True(e.Level == "-" || e.Level.StartsWith("level ", StringComparison.Ordinal), $"seed {seed}: level \"{e.Level}\"");
            Assert.False(string.IsNullOrWhiteSpace(e.Field), $"seed {seed}: no field in {e.Message}");
            Assert.StartsWith($"{path}: {e.Level}: field {e.Field}: ", e.Message);
            Assert.DoesNotContain('\n', e.Message);
            Assert.DoesNotContain('\r', e.Message);
            Assert.True(e.Message.Length < 600, $"seed {seed}: a refusal of {e.Message.Length} characters");
        }
        catch (Exception e)
        {
            Assert.Fail($"seed {seed}: {Path.GetFileName(path)} ended in {e.GetType().Name}: {e.Message}\n{File.ReadAllText(path)[..Math.Min(2000, (int)new FileInfo(path).Length)]}\n{e.StackTrace}");
        }
        long used = GC.GetAllocatedBytesForCurrentThread() - allocated;
        Assert.True(used < AllocationBound, $"seed {seed}: {Path.GetFileName(path)} allocated {used >> 20} MiB");
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), $"seed {seed}: {Path.GetFileName(path)} took {clock.Elapsed}");
    }

    /// <summary>Builds the level on the game screen and plays it: a launch to its end, then an undo back to play.</summary>
    static void Play(World[] worlds, Level level, Random random)
    {
        var session = PlaySession.Start(worlds, 0, 0, level);
        Exercise(session, random);
    }

    static void Exercise(PlaySession session, Random random)
    {
        var pm = session.Manager;
        Assert.Equal(BoardState.play, pm.boardState);
        foreach (var it in pm.pinballBuilder!.interactableList)
        {
            if (random.Next(3) != 0) continue;
            var cell = it.GetComponent<Interactable>()?.currentBlock;
            if (cell != null) session.Press((int)cell.gridLoc.X, (int)cell.gridLoc.Y);
        }
        var run = session.Launch();
        if (run.launched && run.result != "win")
        {
            session.Undo();
            Assert.True(pm.boardState is BoardState.play or BoardState.dragging, $"after the undo the board is in {pm.boardState}");
        }
    }

    // ---- mutations ---------------------------------------------------------------------------------

    static readonly string[] s_kinds = { "bumper", "pop", "goal", "goalToggle", "filler", "portal", "flipper", "zipper", "dispenser", "dispenserSwitch", "empty", "none", "AbyssWater", "Goal", "" };
    static readonly string[] s_directions = { "north", "east", "south", "west", "none", "up", "North" };

    static JsonNode? WrongValue(Random random) => random.Next(16) switch
    {
        0 => "text",
        1 => "",
        2 => 1e12,
        3 => -1,
        4 => 2.5,
        5 => 0,
        6 => true,
        7 => null,
        8 => new JsonArray(),
        9 => new JsonObject(),
        10 => new JsonArray(1e9, -1e9),
        11 => s_kinds[random.Next(s_kinds.Length)],
        12 => s_directions[random.Next(s_directions.Length)],
        13 => int.MaxValue,
        14 => new JsonArray("a", null),
        _ => random.Next(-3, 70),
    };

    /// <summary>One change somewhere in the tree: a value of the wrong kind, a field gone or added, a list cut, grown or nested.</summary>
    static void Mutate(Random random, JsonNode root)
    {
        var all = new List<JsonNode>();
        Collect(root, all);
        var target = all[random.Next(all.Count)];
        switch (random.Next(12))
        {
            case 0:
            case 1:
                Replace(target, WrongValue(random));
                break;
            case 2: // a field goes missing
                if (target.Parent is JsonObject o1) o1.Remove(target.GetPropertyName());
                else Replace(target, null);
                break;
            case 3: // an unknown or known field is added
                if (target is JsonObject o2)
                {
                    string[] names = { "gridSize", "cells", "interactables", "pieces", "hints", "ballCount", "at", "type", "direction", "size", "slots", "isFiller", "extra", "colors", "textures", "levels" };
                    o2[names[random.Next(names.Length)] + (random.Next(4) == 0 ? "x" : "")] = WrongValue(random);
                }
                break;
            case 4: // a list loses entries
                if (target is JsonArray a1 && a1.Count > 0) a1.RemoveAt(random.Next(a1.Count));
                break;
            case 5: // a list repeats an entry: objects on top of each other, rows added, pieces multiplied
                if (target is JsonArray a2 && a2.Count > 0)
                {
                    var item = a2[random.Next(a2.Count)];
                    int times = random.Next(4) == 0 ? random.Next(50, 3000) : 1;
                    for (int i = 0; i < times; i++) a2.Add(item?.DeepClone());
                }
                break;
            case 6: // a row of cells gets ragged or strange characters
                if (target is JsonValue v && v.TryGetValue<string>(out var s))
                {
                    string[] pieces = { ".", "~", "S", "s", "#", " ", "x", "\n", "\t", "..", "é", "\u00a0" };
                    var extra = pieces[random.Next(pieces.Length)];
                    var cut = random.Next(s.Length + 1);
                    Replace(target, random.Next(2) == 0 ? s[..cut] + extra + s[cut..] : s[..cut]);
                }
                break;
            case 7: // deep nesting
            {
                JsonNode? nested = WrongValue(random);
                int depth = random.Next(2) == 0 ? random.Next(2, 10) : random.Next(60, 200);
                for (int i = 0; i < depth; i++) nested = new JsonArray(nested);
                Replace(target, nested);
                break;
            }
            case 8: // a coordinate pushed off the grid or onto a neighbour
                if (target is JsonArray pair && pair.Count == 2 && pair.All(p => p is JsonValue))
                {
                    int k = random.Next(2);
                    int[] shifts = { -1, 1, 64, -64, 1000 };
                    if (pair[k] is JsonValue pv && pv.TryGetValue<int>(out var c)) pair[k] = c + shifts[random.Next(shifts.Length)];
                }
                break;
            case 9: // a piece that cannot be: its size and slots disagree, or are huge
                if (target is JsonObject piece && piece.ContainsKey("slots"))
                    piece["size"] = new JsonArray(random.Next(0, 12), random.Next(random.Next(2) == 0 ? 12 : 100000));
                break;
            case 10: // a huge board
                if (root is JsonObject level && level.ContainsKey("gridSize"))
                    level["gridSize"] = new JsonArray(random.Next(1, 80), random.Next(1, 80));
                break;
            default: // a kind or facing swapped for another
                if (target is JsonObject obj && obj.ContainsKey("type")) obj["type"] = s_kinds[random.Next(s_kinds.Length)];
                else if (target is JsonObject obj2 && obj2.ContainsKey("direction")) obj2["direction"] = s_directions[random.Next(s_directions.Length)];
                break;
        }
    }

    static void Collect(JsonNode? node, List<JsonNode> into)
    {
        if (node == null) return;
        into.Add(node);
        if (node is JsonObject o) foreach (var (_, v) in o.ToArray()) Collect(v, into);
        if (node is JsonArray a) foreach (var v in a.ToArray()) Collect(v, into);
    }

    static void Replace(JsonNode target, JsonNode? value)
    {
        switch (target.Parent)
        {
            case JsonObject o:
                o[target.GetPropertyName()] = value;
                break;
            case JsonArray a:
                a[target.GetElementIndex()] = value;
                break;
        }
    }

    /// <summary>The text of the tree, sometimes damaged as a disk or an editor might: cut short, a bad byte, a broken escape, a field twice.</summary>
    static byte[] ToBytes(Random random, JsonNode node)
    {
        var text = node.ToJsonString();
        switch (random.Next(10))
        {
            case 0:
                return Encoding.UTF8.GetBytes(text)[..random.Next(text.Length)];
            case 1:
            {
                var bytes = Encoding.UTF8.GetBytes(text);
                byte[] bad = { 0xFF, 0xC0, 0xE2, 0x80, 0xED };
                bytes[random.Next(bytes.Length)] = bad[random.Next(bad.Length)];
                return bytes;
            }
            case 2:
            {
                // A lone surrogate escape inside some text of the file.
                int quote = text.IndexOf('"', random.Next(text.Length));
                if (quote < 0) quote = text.IndexOf('"');
                string[] escapes = { "\\ud800", "\\udfff", "\\ud83d" };
                return Encoding.UTF8.GetBytes(text.Insert(quote + 1, escapes[random.Next(escapes.Length)]));
            }
            case 3:
            {
                // A field written twice.
                int brace = text.IndexOf('{', random.Next(text.Length));
                if (brace < 0) brace = 0;
                int colon = text.IndexOf(':', brace);
                int name = text.LastIndexOf('"', Math.Max(colon - 2, 0));
                name = text.LastIndexOf('"', Math.Max(name - 1, 0));
                if (colon > 0 && name > brace) return Encoding.UTF8.GetBytes(text.Insert(brace + 1, text[name..colon] + ": 1, "));
                return Encoding.UTF8.GetBytes(text);
            }
            default:
                return Encoding.UTF8.GetBytes(text);
        }
    }

    /// <summary>A level made from nothing: any size, any cells, objects and pieces anywhere.</summary>
    static JsonNode RandomLevel(Random random)
    {
        int w = random.Next(1, 9), h = random.Next(1, 9);
        const string chars = "..........~~# sS";
        var rows = new JsonArray();
        int sx = random.Next(w), sy = random.Next(h);
        for (int r = 0; r < h; r++)
        {
            var row = new StringBuilder();
            for (int x = 0; x < w; x++)
            {
                char c = chars[random.Next(chars.Length - 2)];
                if (x == sx && h - 1 - r == sy) c = random.Next(4) == 0 ? 's' : 'S';
                row.Append(c);
            }
            rows.Add(row.ToString());
        }
        // Mostly on the grid (the loader's own checks get their share off it).
        JsonNode Cell() => random.Next(12) == 0 ? new JsonArray(random.Next(-1, w + 1), random.Next(-1, h + 1)) : new JsonArray(random.Next(w), random.Next(h));
        var objects = new JsonArray();
        for (int i = random.Next(0, w * h / 2 + 2); i > 0; i--)
        {
            var kind = s_kinds[random.Next(random.Next(8) == 0 ? 11 : 10)];
            if (kind is "filler" && random.Next(4) != 0) kind = "bumper";
            objects.Add(new JsonObject { ["type"] = kind, ["at"] = Cell(), ["direction"] = s_directions[random.Next(4)], ["isFiller"] = random.Next(5) == 0 });
        }
        var pieces = new JsonArray();
        for (int i = random.Next(0, 10); i > 0; i--)
        {
            int pw = random.Next(1, 4), ph = random.Next(1, 4);
            var slots = new JsonArray();
            for (int k = 0; k < pw * ph; k++) slots.Add(new JsonObject { ["type"] = s_kinds[random.Next(11)], ["direction"] = s_directions[random.Next(4)] });
            pieces.Add(new JsonObject { ["size"] = new JsonArray(pw, ph), ["rotationLocked"] = random.Next(2) == 0, ["slots"] = slots });
        }
        var hints = new JsonArray();
        for (int i = random.Next(0, 4); i > 0; i--)
            hints.Add(new JsonObject { ["at"] = Cell(), ["hintType"] = random.Next(2) == 0 ? "piece" : "board", ["marker"] = "bumper" });
        return new JsonObject
        {
            ["gridSize"] = new JsonArray(w, h), ["ballCount"] = random.Next(1, 3), ["cells"] = rows,
            ["interactables"] = objects, ["pieces"] = pieces, ["hints"] = hints,
        };
    }
}

/// <summary>A fresh temporary folder, removed afterwards.</summary>
sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "quillmore-fuzz-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public void Dispose()
    {
        try { Directory.Delete(Path, true); }
        catch (IOException) { }
    }
}

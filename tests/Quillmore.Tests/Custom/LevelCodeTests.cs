/*
 * Checks LevelCode in both directions: levels encoded and decoded again, codes made elsewhere, and
 * broken or oversized input. A code is the prefix, then raw DEFLATE data in URL-safe base64
 * without padding, holding the level's JSON. Levels are compared through LevelWriter's text or
 * through CustomLevels.ContentKey, which leaves the labels out. Raw and RawBytes pack arbitrary
 * content into a well-formed code, so a refusal can be provoked at a chosen stage of decoding.
 */
using System.Diagnostics;
using System.IO.Compression;
using Quillmore.Game;
using Quillmore.Tests.Simulation;

namespace Quillmore.Tests.Custom;

/// <summary>Level codes: what they carry, that other encoders' codes read, and that hostile codes are refused cheaply.</summary>
public class LevelCodeTests
{
    /// <summary>
    /// Trimming drops the file's closing newline, so the slices and lengths worked out from a code
    /// below count its own characters alone.
    /// </summary>
    static string Fixture(string name) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Fixtures", "codes", name)).Trim();
    static string LevelFixture(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", "levels", name);

    /// <summary>Every shipped level and every level fixture, as (name, level).</summary>
    public static TheoryData<string> AllLevels()
    {
        // A row holds just a name, which Load turns back into a level. "3-7" stands for world 3,
        // level 7, both counted from zero; a fixture goes by its file name.
        var data = new TheoryData<string>();
        var worlds = SimFixture.Worlds;
        for (int w = 0; w < worlds.Length; w++)
            for (int l = 0; l < worlds[w].levels.Length; l++) data.Add($"{w}-{l}");
        foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Fixtures", "levels"), "*.json"))
            data.Add(Path.GetFileName(f));
        return data;
    }

    static Level Load(string name)
    {
        // The ending is tested first because a fixture name may hold a dash too:
        // "straight-shot.json" would otherwise be split and its parts parsed as numbers.
        if (name.EndsWith(".json")) return ContentLoader.LoadLevelFile(LevelFixture(name));
        var parts = name.Split('-');
        return SimFixture.Worlds[int.Parse(parts[0])].levels[int.Parse(parts[1])];
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void A_code_carries_the_level_without_its_hints_and_the_writer_loses_nothing(string name)
    {
        var level = Load(name);
        // The writer's text reads back as the same level, hints included.
        var full = LevelWriter.ToJson(level);
        Assert.Equal(full, LevelWriter.ToJson(ContentLoader.LoadLevelText(full, "again.json")));

        var code = LevelCode.Encode(level);
        Assert.StartsWith(LevelCode.Prefix, code);
        // The pattern admits the URL-safe alphabet and nothing else, so '+', '/' and '=' padding
        // would fail here.
        Assert.Matches("^QM1-[A-Za-z0-9_-]+$", code);
        var json = LevelCode.DecodeJson(code);
        Assert.DoesNotContain("\"hints\"", json);
        // Written without whitespace: the text is its own compact form.
        using (var doc = System.Text.Json.JsonDocument.Parse(json))
            Assert.Equal(System.Text.Json.JsonSerializer.Serialize(doc.RootElement, new System.Text.Json.JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }), json);
        var back = LevelCode.Decode(code, out _);
        Assert.Empty(back.hintList);
        // Hints are left out on both sides, since the code dropped them and the level loaded from
        // disk may still have some.
        Assert.Equal(LevelWriter.ToJson(level, withHints: false), LevelWriter.ToJson(back, withHints: false));
        Assert.Equal(CustomLevels.ContentKey(level), CustomLevels.ContentKey(back));
    }

    [Fact]
    public void Labels_travel_in_the_code_and_leave_the_content_key_alone()
    {
        var level = ContentLoader.LoadLevelFile(LevelFixture("straight-shot.json"));
        // The key is taken before the labels are set, so the comparison below shows that name,
        // author and theme do not enter it.
        string plainKey = CustomLevels.ContentKey(level);
        level.name = "Straight — «shot» 直";
        level.author = "Zoë";
        level.theme = 7;
        var back = LevelCode.Decode(LevelCode.Encode(level), out _);
        Assert.Equal(("Straight — «shot» 直", "Zoë", (int?)7), (back.name, back.author, back.theme));
        Assert.Equal(plainKey, CustomLevels.ContentKey(back));
        // The puzzle itself changed: another key.
        back.ballCount = 2;
        Assert.NotEqual(plainKey, CustomLevels.ContentKey(back));
    }

    [Theory]
    [InlineData("pretty")]  // indented JSON with the custom fields, hints and letters beyond ASCII, compressed at level 9
    [InlineData("stored")]  // compact JSON in stored (uncompressed) DEFLATE blocks
    public void Codes_made_by_another_encoder_decode(string name)
    {
        // The fixtures were made with Python's zlib (raw DEFLATE, wbits -15) and base64.urlsafe_b64encode, padding stripped.
        var level = LevelCode.Decode(Fixture(name + ".code"), out var json);
        // The json handed out is the text as the encoder wrote it, indentation included, and not a
        // rewriting of the decoded level.
        Assert.Equal(Fixture(name + ".json"), json.Trim());
        var expected = ContentLoader.LoadLevelText(Fixture(name + ".json"), name + ".json");
        Assert.Equal(LevelWriter.ToJson(expected), LevelWriter.ToJson(level));
        if (name == "pretty")
        {
            Assert.Equal(("Über die Brücke ✓", 3, "Ana Lía"), (level.name, level.ThemeOrDefault, level.author));
            Assert.Single(level.hintList);
        }
    }

    [Fact]
    public void A_code_wrapped_over_lines_or_padded_still_decodes()
    {
        var code = Fixture("stored.code");
        // Cutting the code into pieces of 40 puts line breaks inside the prefix-and-payload text,
        // so trimming the ends alone would not make it decode.
        string wrapped = "  " + string.Join("\n", code.Chunk(40).Select(c => new string(c))) + " \r\n";
        Assert.True(LevelCode.TryDecode(wrapped, out var a, out _, out var problem), problem);
        // Base64 comes in groups of four, counted without the prefix. A payload of 10 characters
        // gives (4 - 2) % 4 = 2 signs; one of 12 gives 4 % 4 = 0, where the outer remainder keeps
        // four needless signs from being added.
        int pad = (4 - (code.Length - LevelCode.Prefix.Length) % 4) % 4;
        Assert.True(LevelCode.TryDecode(code + new string('=', pad), out var b, out _, out problem), problem);
        Assert.Equal(LevelWriter.ToJson(a!), LevelWriter.ToJson(b!));
    }

    static string Raw(string text) => RawBytes(System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Each row is a label for the failure message, the code, and a piece of text the refusal must
    /// contain. Positions in the messages count from one over the whole code, prefix included: a
    /// '+' placed at index 10 is reported as character 11.
    /// </summary>
    public static TheoryData<string, string, string> Hostile()
    {
        // Most rows of damage start from this valid code and change one thing. Keeping 5
        // characters after the prefix leaves 5 % 4 = 1 over, a length base64 cannot have. The
        // longer cut at the half instead ends in the middle of the JSON text.
        var stored = Fixture("stored.code");
        return new TheoryData<string, string, string>
        {
            { "empty", "", "empty" },
            { "only spaces", " \n\t ", "empty" },
            { "no prefix", stored[LevelCode.Prefix.Length..], "begins with QM1-" },
            { "other version", "QM2-" + stored[4..], "begins with QM1-" },
            { "lower-case prefix", "qm1-" + stored[4..], "begins with QM1-" },
            { "standard base64 character", stored[..10] + "+" + stored[11..], "'+' at character 11" },
            { "a stray letter beyond the alphabet", stored[..20] + "é" + stored[21..], "'é' at character 21" },
            { "cut to an impossible length", stored[..(LevelCode.Prefix.Length + 5)], "cut short" },
            { "cut short", stored[..(stored.Length / 2)], "not valid JSON" },
            { "not deflate", LevelCode.Prefix + "_____________________w", "damaged" },
            { "nothing after the prefix", LevelCode.Prefix, "holds no level" },
            { "too long", LevelCode.Prefix + new string('A', LevelCode.MaxCodeLength), "16,384" },
            { "far too long", LevelCode.Prefix + new string('A', 10 * LevelCode.MaxCodeLength), "16,384" },
            { "bomb", Fixture("bomb.code"), "more than 1 MiB" },
            { "just over a MiB", Fixture("over-mib.code"), "more than 1 MiB" },
            { "not JSON", Raw("{\"gridSize\": [3, 5], "), "not valid JSON" },
            { "not UTF-8", RawBytes([0x7B, 0xFF, 0x7D]), "not valid UTF-8" },
            { "JSON but no level", Raw("[1, 2, 3]"), "expected an object" },
            { "refused level: two starts", Raw("{\"gridSize\":[3,5],\"cells\":[\"...\",\"...\",\"...\",\"...\",\"SS.\"]}"), "2 start cells" },
            { "refused level: theme past the worlds", Raw("{\"gridSize\":[3,5],\"theme\":12,\"cells\":[\"...\",\"...\",\"...\",\"...\",\".S.\"]}"), "theme" },
            { "refused level: name too long", Raw("{\"gridSize\":[3,5],\"name\":\"" + new string('n', 41) + "\",\"cells\":[\"...\",\"...\",\"...\",\"...\",\".S.\"]}"), "at most 40" },
            { "refused level: a name over two lines", Raw("{\"gridSize\":[3,5],\"name\":\"a\\nb\",\"cells\":[\"...\",\"...\",\"...\",\"...\",\".S.\"]}"), "a line break; a name is one line" },
            { "refused level: an author that is not text", Raw("{\"gridSize\":[3,5],\"author\":7,\"cells\":[\"...\",\"...\",\"...\",\"...\",\".S.\"]}"), "field author: expected a text" },
            { "refused level: deep nesting", Raw(new string('[', 5000) + new string(']', 5000)), "not valid JSON" },
        };
    }

    static string RawBytes(byte[] bytes)
    {
        using var packed = new MemoryStream();
        // Disposing the deflater writes its last block, so this inner using has to end before
        // ToArray reads the bytes.
        using (var d = new DeflateStream(packed, CompressionLevel.Optimal, leaveOpen: true)) d.Write(bytes);
        // The payload is assembled here without LevelCode.Encode, which takes a level and so could
        // not carry broken JSON or bad UTF-8.
        return LevelCode.Prefix + Convert.ToBase64String(packed.ToArray()).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }

    [Theory]
    [MemberData(nameof(Hostile))]
    public void Hostile_codes_are_refused_with_one_line(string what, string code, string says)
    {
        Assert.False(LevelCode.TryDecode(code, out var level, out _, out var problem), what);
        Assert.Null(level);
        Assert.Contains(says, problem);
        Assert.DoesNotContain("\n", problem);
        // The same input goes through both entry points: TryDecode returns false with a problem
        // text, and Decode throws.
        Assert.Throws<LevelCodeException>(() => LevelCode.Decode(code, out _));
    }

    [Fact]
    public void A_bomb_is_stopped_at_the_bound_not_inflated_in_full()
    {
        // 12 MiB of one byte in a code under the length limit: the inflater stops one byte past 1 MiB, so the
        // refusal allocates about that much, not the twelve the stream would make.
        var bomb = Fixture("bomb.code");
        // The code has to fit the length limit, or it would be refused for its length and never
        // reach the inflater.
        Assert.True(bomb.Length <= LevelCode.MaxCodeLength);
        // A first, unmeasured call takes the one-time set-up costs, so the count below covers the
        // refusal itself.
        LevelCode.TryDecode(bomb, out _, out _, out _);
        // The counter belongs to this thread, so tests running beside this one do not add to it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.False(LevelCode.TryDecode(bomb, out _, out _, out _));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The ceiling is 4 << 20, or 4,194,304 bytes: room for a buffer that grows to 1 MiB by
        // copying, yet far below the 12 MiB of a full inflation.
        Assert.InRange(allocated, 0, 4L << 20);
    }

    [Fact]
    public void A_level_too_large_for_a_code_is_refused_when_encoding()
    {
        // A 64x64 board of objects whose facings vary without pattern compresses badly.
        var random = new Random(5);
        // Row 63 opens with the one start cell and the other rows are empty, so the board itself
        // is valid and compresses to little. The bulk comes from the objects. The fixed seed gives
        // the same level on every run.
        var rows = Enumerable.Range(0, 64).Select(y => y == 63 ? "S" + new string('.', 63) : new string('.', 64)).ToArray();
        var dirs = new[] { "north", "east", "south", "west" };
        var objects = new List<string>();
        // One object goes on each of the 64 x 64 = 4,096 cells, with its type, facing and lock
        // drawn at random.
        for (int x = 0; x < 64; x++)
            for (int y = 0; y < 64; y++)
                objects.Add($"{{\"type\":\"{(random.Next(2) == 0 ? "bumper" : "pop")}\",\"at\":[{x},{y}],\"direction\":\"{dirs[random.Next(4)]}\",\"isLocked\":{(random.Next(2) == 0 ? "true" : "false")}}}");
        var json = $"{{\"gridSize\":[64,64],\"cells\":[{string.Join(",", rows.Select(r => "\"" + r + "\""))}],\"interactables\":[{string.Join(",", objects)}]}}";
        // The loader accepts this level, so the exception below comes from Encode and its size
        // limit, not from a malformed board.
        var level = ContentLoader.LoadLevelText(json, "huge.json");
        var e = Assert.Throws<LevelCodeException>(() => LevelCode.Encode(level));
        Assert.Contains("16,384", e.Message);
    }

    [Fact]
    public void Copy_code_puts_the_code_on_the_clipboard()
    {
        var rt = new GameRuntime();
        var level = ContentLoader.LoadLevelFile(LevelFixture("straight-shot.json"));
        var code = LevelCode.CopyToClipboard(rt, level);
        Assert.Equal(code, rt.Clipboard.GetText());
        // The clipboard is read back and decoded to the writer's exact text, which shows that what
        // was copied is a whole code for this level without its hints.
        Assert.Equal(LevelWriter.ToJson(level, withHints: false), LevelCode.DecodeJson(rt.Clipboard.GetText()));
    }
}


/*
 * Starts from small valid JSON, breaks it by replacing a piece of text, loads it through
 * ContentLoader and checks which file, level and field the resulting ContentException blames.
 * Tables feed the theories: level faults go through LoadLevelText and world faults through
 * LoadWorldText, while damaged files, music files and the order of worlds need real files, which
 * the tests write into a TempContent folder. The replacements depend on the exact spelling and
 * spacing of the good texts, so a change to Good or to WorldFixtures must be matched in the
 * tables. Tests that load the unbroken texts back the tables up: they show that a refusal comes
 * from the replacement and not from the base.
 */
namespace Quillmore.Tests.Content;

/// <summary>Bad content is refused with one line naming the file, the level and the field.</summary>
public class ContentErrorTests
{
    /// <summary>
    /// Rows run from the top down, so "cells" index 0 is y = 4 and index 4 is y = 0. The positions
    /// used in the cases follow from that: (0, 1) and (1, 1) are the '#' and the blank of row "#
    /// .", neither of them a cell, and (1, 3) is the hole. The goal is interactables[0] and the
    /// bumper interactables[1]; the piece of size 1 by 2 has exactly two slots.
    /// </summary>
    const string Good = """
        { "gridSize": [3, 5],
          "cells": ["...", ".~.", "...", "# .", ".S."],
          "connections": [ { "at": [0, 2], "direction": "east", "id": 1 } ],
          "interactables": [
            { "type": "goal", "at": [1, 4], "direction": "south" },
            { "type": "bumper", "at": [2, 2], "direction": "west" } ],
          "pieces": [ { "size": [1, 2], "slots": [ { "type": "bumper" }, { "type": "filler" } ] } ],
          "hints": [ { "at": [1, 3], "direction": "north", "hintType": "piece", "marker": "bumper" } ] }
        """;

    /// <summary>
    /// Indexes in the expected fields count from zero. The "too few rows" case adds a sixth row to
    /// a grid five high, and like a missing or second start it is blamed on "cells" as a whole,
    /// whereas a short row or bad character names its own row. The directions "3", "north, east"
    /// and "west " are forms .NET's enum parsing accepts by itself, so the reader has to refuse
    /// them separately. Faults of an object as a whole, such as a portal without a partner, name
    /// interactables[1] with no field after it. Text that is not JSON at all has the field "-".
    /// </summary>
    public static TheoryData<string, string, string, string> LevelCases => new()
    {
        // name, replace this, with this, expected field
        { "grid not a pair", "\"gridSize\": [3, 5]", "\"gridSize\": [3]", "gridSize" },
        { "grid not whole", "\"gridSize\": [3, 5]", "\"gridSize\": [3.5, 5]", "gridSize[0]" },
        { "grid zero", "\"gridSize\": [3, 5]", "\"gridSize\": [3, 0]", "gridSize[1]" },
        { "too few rows", "\".S.\"]", "\".S.\", \"...\"]", "cells" },
        { "short row", "\"# .\"", "\"#.\"", "cells[3]" },
        { "bad character", "\".~.\"", "\".x.\"", "cells[1]" },
        { "no start", "\".S.\"", "\"...\"", "cells" },
        { "two starts", "\"# .\"", "\"#S.\"", "cells" },
        { "cells missing", "\"cells\"", "\"cellz\"", "cells" },
        { "connection outside", "\"at\": [0, 2], \"direction\": \"east\"", "\"at\": [3, 2], \"direction\": \"east\"", "connections[0].at" },
        { "connection on no cell", "\"at\": [0, 2], \"direction\": \"east\"", "\"at\": [0, 1], \"direction\": \"east\"", "connections[0].at" },
        { "connection id", "\"id\": 1", "\"id\": 3", "connections[0].id" },
        { "connection direction", "\"direction\": \"east\"", "\"direction\": \"up\"", "connections[0].direction" },
        { "unknown kind", "\"type\": \"bumper\", \"at\"", "\"type\": \"bumpr\", \"at\"", "interactables[1].type" },
        { "kind case", "\"type\": \"goal\"", "\"type\": \"Goal\"", "interactables[0].type" },
        { "sound category as object", "\"type\": \"bumper\", \"at\"", "\"type\": \"JingleFail\", \"at\"", "interactables[1].type" },
        { "object outside", "\"at\": [2, 2]", "\"at\": [2, 5]", "interactables[1].at" },
        { "object on no cell", "\"at\": [2, 2]", "\"at\": [1, 1]", "interactables[1].at" },
        { "object direction", "\"direction\": \"west\"", "\"direction\": \"West\"", "interactables[1].direction" },
        { "direction as a number", "\"direction\": \"west\"", "\"direction\": \"3\"", "interactables[1].direction" },
        { "directions as a list", "\"direction\": \"west\"", "\"direction\": \"north, east\"", "interactables[1].direction" },
        { "direction with a space", "\"direction\": \"west\"", "\"direction\": \"west \"", "interactables[1].direction" },
        { "object without place", "\"at\": [2, 2], ", "", "interactables[1].at" },
        { "isFiller not bool", "\"direction\": \"west\" }", "\"direction\": \"west\", \"isFiller\": 1 }", "interactables[1].isFiller" },
        { "slot count", "{ \"type\": \"filler\" } ]", "{ \"type\": \"filler\" }, { \"type\": \"empty\" } ]", "pieces[0].slots" },
        { "piece size", "\"size\": [1, 2]", "\"size\": [1, -2]", "pieces[0].size[1]" },
        { "portal without a partner", "\"type\": \"bumper\", \"at\"", "\"type\": \"portal\", \"at\"", "interactables[1]" },
        { "two portals on one cell", "\"type\": \"bumper\", \"at\": [2, 2], \"direction\": \"west\" }",
            "\"type\": \"portal\", \"at\": [2, 2] }, { \"type\": \"portal\", \"at\": [2, 2] }", "interactables[1]" },
        { "portal in a piece", "[ { \"type\": \"bumper\" }", "[ { \"type\": \"portal\" }", "pieces[0].slots[0].type" },
        { "hint type", "\"hintType\": \"piece\"", "\"hintType\": \"tray\"", "hints[0].hintType" },
        { "hint marker", "\"marker\": \"bumper\"", "\"marker\": \"bumpers\"", "hints[0].marker" },
        { "hint outside", "\"at\": [1, 3], \"direction\": \"north\"", "\"at\": [9, 3], \"direction\": \"north\"", "hints[0].at" },
        { "ball count", "\"gridSize\": [3, 5],", "\"gridSize\": [3, 5], \"ballCount\": 0,", "ballCount" },
        { "broken json", "\"hints\"", "\"hints\" ::", "-" },
        { "field written twice", "\"gridSize\": [3, 5],", "\"gridSize\": [3, 5], \"gridSize\": [3, 5],", "gridSize" },
        { "lone surrogate in a value", "\"direction\": \"west\"", "\"direction\": \"\\ud800\"", "interactables[1].direction" },
        { "lone surrogate in a row", "\".~.\"", "\".\\udc00.\"", "cells[1]" },
        { "lone surrogate in a field name", "\"direction\": \"west\"", "\"\\ud800\": \"west\"", "interactables[1]" },
        { "fixed filler", "\"type\": \"bumper\", \"at\"", "\"type\": \"filler\", \"at\"", "interactables[1].type" },
        { "fixed empty place", "\"type\": \"bumper\", \"at\"", "\"type\": \"empty\", \"at\"", "interactables[1].type" },
        { "piece wider than any piece", "\"size\": [1, 2]", "\"size\": [9, 2]", "pieces[0].size[0]" },
        { "ball count far too large", "\"gridSize\": [3, 5],", "\"gridSize\": [3, 5], \"ballCount\": 1e12,", "ballCount" },
        { "anchor not a number", "\"at\": [2, 2]", "\"at\": [\"a\", 2]", "interactables[1].at[0]" },
    };

    [Theory]
    [MemberData(nameof(LevelCases))]
    public void A_bad_level_file_names_file_level_and_field(string name, string from, string to, string field)
    {
        // Replace returns the text unchanged when it finds nothing, and the good level would then
        // load. This check makes an outdated table row fail for that reason instead of as a
        // missing exception.
        Assert.Contains(from, Good);
        // Replace changes every match, so the table's search text has to be long enough to pick
        // its target: "bumper" followed by "at" finds the placed bumper but not the one in the
        // piece's slot, which has no position.
        var bad = Good.Replace(from, to);
        // Throws accepts exactly this exception type, so an exception of the JSON parser that
        // escaped the loader would fail the test. The path is only a label here, as the text is
        // passed in directly.
        var e = Assert.Throws<ContentException>(() => ContentLoader.LoadLevelText(bad, "levels/bad.json"));
        Assert.Equal("levels/bad.json", e.File);
        // A level loaded on its own has no index, and "-" fills that place in the message.
        Assert.Equal("-", e.Level);
        Assert.Equal(field, e.Field);
        Assert.StartsWith($"levels/bad.json: -: field {field}: ", e.Message);
        Assert.DoesNotContain('\n', e.Message);
        // The case name serves only as the failure text, telling which row of the table went
        // wrong.
        Assert.True(e.Detail.Length > 3, name);
    }

    /// <summary>
    /// The numbers 1e12 and 3e9 lie above the largest 32-bit integer, 2147483647, so they test that
    /// a huge value is reported as too large and not as something it became in conversion. The line
    /// break and tab are JSON escapes: once decoded, the row still has three characters, so its
    /// length is right and only the character can be blamed.
    /// </summary>
    public static TheoryData<string, string, string> MessageCases => new()
    {
        // replace this, with this, words the message must hold
        { "\"gridSize\": [3, 5],", "\"gridSize\": [3, 5], \"ballCount\": 1e12,", "outside 1..64" },
        { "\"gridSize\": [3, 5]", "\"gridSize\": [3, 1e12]", "outside 1..64" },
        { "\"direction\": \"west\" }", "\"direction\": \"west\", \"switchInteractableID\": 3e9 }", "above the largest" },
        { "\".~.\"", "\".\\n.\"", "a line break" },
        { "\".~.\"", "\".\\t.\"", "a tab" },
        { "\"direction\": \"west\"", "\"direction\": \"\\ud800\"", "lone surrogate" },
        { "\"gridSize\": [3, 5],", "\"gridSize\": [3, 5], \"gridSize\": [3, 5],", "written twice" },
        { "\"type\": \"bumper\", \"at\"", "\"type\": \"filler\", \"at\"", "comes on a piece" },
    };

    /// <summary>The message says what is wrong in words a designer can act on, not a neighbouring fault.</summary>
    [Theory]
    [MemberData(nameof(MessageCases))]
    public void A_refusal_says_what_is_really_wrong(string from, string to, string words)
    {
        Assert.Contains(from, Good);
        var e = Assert.Throws<ContentException>(() => ContentLoader.LoadLevelText(Good.Replace(from, to), "bad.json"));
        Assert.Contains(words, e.Detail);
        // A number that wrapped round to a negative value while being converted would be reported
        // as too small; this rules that wording out.
        Assert.DoesNotContain("below the least", e.Detail);
        // Matters most for the row holding a line break: the message has to describe the character
        // in words, since quoting it raw would split the message in two.
        Assert.DoesNotContain('\n', e.Message);
    }

    /// <summary>
    /// Each count is one above the limit. For objects the limit grows with the grid: 3 by 5 gives
    /// 15 places, counted over the whole rectangle including those that hold no cell, times
    /// MaxObjectsPerCell.
    /// </summary>
    public static TheoryData<string, int, string> CountCases => new()
    {
        // the list, how many entries, the field named
        { "pieces", LevelReader.MaxPieces + 1, "pieces" },
        { "hints", LevelReader.MaxHints + 1, "hints" },
        { "interactables", 3 * 5 * LevelReader.MaxObjectsPerCell + 1, "interactables" },
    };

    /// <summary>A file asking for more pieces, hints or objects than a level can hold is refused before anything is built.</summary>
    [Theory]
    [MemberData(nameof(CountCases))]
    public void A_list_longer_than_a_level_holds_is_refused(string list, int count, string field)
    {
        // Each entry is valid by itself, so the length of the list is the only thing left to
        // refuse. The bumpers share the place (0, 0), and as the shorter list loads, the limit
        // applies to the total and not to a single cell.
        string entry = list switch
        {
            "pieces" => "{ \"size\": [1, 1], \"slots\": [ { \"type\": \"bumper\" } ] }",
            "hints" => "{ \"at\": [1, 3], \"hintType\": \"piece\", \"marker\": \"bumper\" }",
            _ => "{ \"type\": \"bumper\", \"at\": [0, 0] }",
        };
        // With two dollar signs, single braces are plain JSON and only double braces insert a
        // value.
        var json = $$"""{ "gridSize": [3, 5], "cells": ["...", ".~.", "...", "# .", ".S."], "{{list}}": [{{string.Join(",", Enumerable.Repeat(entry, count))}}] }""";
        var e = Assert.Throws<ContentException>(() => ContentLoader.LoadLevelText(json, "many.json"));
        Assert.Equal(field, e.Field);
        Assert.Contains("at most", e.Detail);

        // One fewer is a level like any other.
        var fewer = $$"""{ "gridSize": [3, 5], "cells": ["...", ".~.", "...", "# .", ".S."], "{{list}}": [{{string.Join(",", Enumerable.Repeat(entry, count - 1))}}] }""";
        // Loading without an exception is the whole check. It pins the limit from below: together
        // with the refusal above, a limit off by one in either direction fails.
        ContentLoader.LoadLevelText(fewer, "many.json");
    }

    /// <summary>
    /// These cases are bytes because a C# string written out as UTF-8 could not produce the bad
    /// sequences. The reported position counts from zero: the opening text up to and including the
    /// quote takes bytes 0 to 12, so the bad byte is at 13. In the second case 0xE2 announces a
    /// three-byte character, but the file ends after two.
    /// </summary>
    public static TheoryData<string, byte[], string> FileCases => new()
    {
        // name, bytes of the file, words the message must hold
        { "a byte that is not UTF-8", [.. "{ \"cells\": [\""u8, 0xFF, .. "\"] }"u8], "not valid UTF-8 text (a bad byte sequence at byte 13)" },
        { "a cut multi-byte character", [.. "{ \"cells\": [\""u8, 0xE2, 0x82], "not valid UTF-8" },
        { "an overlong encoding", [.. "{ \"cells\": [\""u8, 0xC0, 0xAE, .. "\"] }"u8], "not valid UTF-8" },
        { "nothing", [], "not valid JSON" },
        { "a file cut short", [.. "{ \"gridSize\": [3, "u8], "not valid JSON" },
    };

    /// <summary>Damaged bytes are refused with where they are, never turned silently into replacement marks.</summary>
    [Theory]
    [MemberData(nameof(FileCases))]
    public void A_damaged_level_file_is_refused_naming_the_file(string name, byte[] bytes, string words)
    {
        using var dir = new TempContent();
        var path = System.IO.Path.Combine(dir.Path, "damaged.json");
        File.WriteAllBytes(path, bytes);
        var e = Assert.Throws<ContentException>(() => ContentLoader.LoadLevelFile(path));
        // The exception carries the path just as it was given to the loader, with the folder.
        Assert.Equal(path, e.File);
        Assert.Contains(words, e.Detail);
        // The limit covers the whole message, path included, so the contents of a damaged file
        // cannot be poured into it.
        Assert.True(e.Message.Length < 300, name);
    }

    [Fact]
    public void An_endless_file_is_refused_without_being_read()
    {
        // Where this device does not exist, as on Windows, the test passes without checking
        // anything. Where it does, it yields bytes without end, so a loader that read to the end
        // of the file would never return.
        if (!File.Exists("/dev/zero")) return;
        var e = Assert.Throws<ContentException>(() => ContentLoader.LoadLevelFile("/dev/zero"));
        Assert.Equal("/dev/zero", e.File);
        // Told apart as a device before a byte is read; elsewhere the read stops at the size limit.
        Assert.Contains(OperatingSystem.IsLinux() ? "is a device" : "larger than", e.Detail);
    }

    [Fact]
    public void The_good_level_of_the_table_loads()
    {
        // If this base level did not load, the cases built on it could be refused for a fault of
        // its own and prove nothing.
        var level = ContentLoader.LoadLevelText(Good, "levels/good.json");
        Assert.Equal(2, level.interactablesArray.Length);
        // Portals on two cells pair up, so they load.
        var paired = Good.Replace("\"type\": \"bumper\", \"at\": [2, 2], \"direction\": \"west\" }",
            "\"type\": \"portal\", \"at\": [2, 2] }, { \"type\": \"portal\", \"at\": [0, 0] }");
        // This is the text of the refused case with two portals on one cell, with only the second
        // position changed, so sharing a cell is what makes that pair invalid. The goal and two
        // portals make three.
        Assert.Equal(3, ContentLoader.LoadLevelText(paired, "levels/good.json").interactablesArray.Length);
    }

    [Fact]
    public void An_unknown_kind_is_quoted_in_the_message()
    {
        var e = Assert.Throws<ContentException>(() =>
            ContentLoader.LoadLevelText(Good.Replace("\"type\": \"bumper\", \"at\"", "\"type\": \"bumpr\", \"at\""), "w.json"));
        // Compares the entire message, which fixes its layout: file, level, field, then the detail
        // with the unknown word in quotes.
        Assert.Equal("w.json: -: field interactables[1].type: unknown kind \"bumpr\"", e.Message);
    }

    [Fact]
    public void Errors_inside_a_world_name_the_level_by_its_index()
    {
        // The first two levels are valid and the third is broken, so the expected "level 2" shows
        // that levels are counted from zero.
        var world = WorldFixtures.MinimalWorld(levels: new[] { WorldFixtures.TinyLevel, WorldFixtures.TinyLevel,
            WorldFixtures.TinyLevel.Replace("\"type\": \"goal\"", "\"type\": \"bumpr\"") });
        var e = Assert.Throws<ContentException>(() => ContentLoader.LoadWorldText(world, "content/worlds/world00.json"));
        Assert.Equal("content/worlds/world00.json: level 2: field interactables[0].type: unknown kind \"bumpr\"", e.Message);
        Assert.Equal("level 2", e.Level);
    }

    /// <summary>
    /// The search texts must match what WorldFixtures.MinimalWorld() writes. A removed entry is
    /// named by its missing key, but a misspelled one by the key found in the file, such as
    /// BackgroundColour, though the right key is then missing too. Some values are refused only for
    /// where they stand: "bumper" is a valid sound type in sfx but not for abyssSFXType, and a
    /// solid texture is valid elsewhere but not for tex_cabinetBright_Flipped. List lengths differ
    /// by texture: one entry is too few for tex_LockedBumperOn, while tex_FlipperLockedOff takes
    /// one but not none.
    /// </summary>
    public static TheoryData<string, string, string> WorldCases => new()
    {
        // replace this, with this, expected field
        { "\"BackgroundColor\": \"#102030\"", "\"BackgroundColor\": \"#10203\"", "colors.BackgroundColor" },
        { "\"BackgroundColor\": \"#102030\",", "", "colors.BackgroundColor" },
        { "\"BackgroundColor\"", "\"BackgroundColour\"", "colors.BackgroundColour" },
        { "\"tex_BumperOn\": ", "\"tex_BumperOnn\": ", "textures.tex_BumperOnn" },
        { "\"tex_PortalTube\": { \"kind\": \"solid\", \"color\": \"#808080\" },", "", "textures.tex_PortalTube" },
        { "\"tex_PortalTube\": { \"kind\": \"solid\"", "\"tex_PortalTube\": { \"kind\": \"plaid\"", "textures.tex_PortalTube.kind" },
        { "\"tex_cabinetTop\": { \"kind\": \"solid\", \"color\": \"#808080\" }", "\"tex_cabinetTop\": { \"kind\": \"solid\" }", "textures.tex_cabinetTop.color" },
        { "\"from\": \"tex_cabinetColors\", \"brightness\": 1.4 }", "\"from\": \"tex_nothing\", \"brightness\": 1.4 }", "textures.tex_cabinetColors_Bright.from" },
        { "\"tex_cabinetBright_Flipped\": { \"kind\": \"derive\", \"from\": \"tex_cabinetColors\", \"brightness\": 1.4, \"swapFloor\": true }",
          "\"tex_cabinetBright_Flipped\": { \"kind\": \"solid\", \"color\": \"#808080\" }", "textures.tex_cabinetBright_Flipped" },
        { "\"decal\": \"#445566\"", "\"decals\": \"#445566\"", "textures.tex_cabinetColors.regions.decals" },
        { "\"accent\": \"#AABBCC\", ", "", "textures.tex_cabinetColors.regions.accent" },
        { "\"tex_LockedBumperOn\": [ { \"kind\": \"solid\", \"color\": \"#FF0000\" }, { \"kind\": \"solid\", \"color\": \"#00FF00\" } ]",
          "\"tex_LockedBumperOn\": [ { \"kind\": \"solid\", \"color\": \"#FF0000\" } ]", "textures.tex_LockedBumperOn" },
        { "\"tex_FlipperLockedOff\": [ { \"kind\": \"solid\", \"color\": \"#FF0000\" } ]", "\"tex_FlipperLockedOff\": []", "textures.tex_FlipperLockedOff" },
        { "{ \"type\": \"bumper\", \"clips\": [ { \"wave\": \"square\", \"freq\": 660 } ] }", "{ \"type\": \"bumper\", \"clips\": [] }", "sfx[0].clips" },
        { "{ \"type\": \"bumper\", \"clips\"", "{ \"type\": \"bumperr\", \"clips\"", "sfx[0].type" },
        { "\"wave\": \"square\", \"freq\": 660", "\"wave\": \"kazoo\", \"freq\": 660", "sfx[0].clips[0].wave" },
        { "\"notes\": \"C5 E5 G5:2\"", "\"notes\": \"C5 E5 H5:2\"", "sfx[1].clips[0].notes" },
        { "\"abyssSFXType\": \"AbyssWater\"", "\"abyssSFXType\": \"bumper\"", "abyssSFXType" },
        { "\"worldNum\": 0", "\"worldNum\": -1", "worldNum" },
        { "\"name\": \"Test\"", "\"name\": \"  \"", "name" },
        { "\"tempo\": 120", "\"tempo\": 0", "music.tempo" },
        { "\"notes\": \"C4:2 E4:2\"", "\"notes\": \"C4:2 E4:0\"", "music.voices[0].notes" },
    };

    [Theory]
    [MemberData(nameof(WorldCases))]
    public void A_bad_world_field_names_the_field(string from, string to, string field)
    {
        var good = WorldFixtures.MinimalWorld();
        Assert.Contains(from, good);
        var e = Assert.Throws<ContentException>(() => ContentLoader.LoadWorldText(good.Replace(from, to), "worlds/w.json"));
        // The fault lies in the world's own fields, outside its list of levels, so there is no
        // level to name.
        Assert.Equal("-", e.Level);
        Assert.Equal(field, e.Field);
        Assert.StartsWith($"worlds/w.json: -: field {field}: ", e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void A_lone_surrogate_in_a_world_names_the_world_field_and_the_level()
    {
        // A low surrogate with no high one before it; the level further down has the opposite, a
        // high one with no low one after it. Both are written as JSON escapes, so the text itself
        // is plain ASCII and the fault appears only when the string is decoded.
        var colour = WorldFixtures.MinimalWorld().Replace("\"name\": \"Test\"", "\"name\": \"Te\\udfffst\"");
        var e = Assert.Throws<ContentException>(() => ContentLoader.LoadWorldText(colour, "worlds/w.json"));
        Assert.Equal("name", e.Field);
        Assert.Contains("lone surrogate", e.Detail);

        var inLevel = WorldFixtures.MinimalWorld(levels: new[] { WorldFixtures.TinyLevel,
            WorldFixtures.TinyLevel.Replace("\"type\": \"goal\"", "\"type\": \"\\ud800goal\"") });
        var e2 = Assert.Throws<ContentException>(() => ContentLoader.LoadWorldText(inLevel, "worlds/w.json"));
        Assert.Equal("level 1", e2.Level);
        // The field is given relative to the level, with no path through the world, because Level
        // already says which one it is.
        Assert.Equal("interactables[0].type", e2.Field);
    }

    [Fact]
    public void The_minimal_world_of_the_table_loads()
    {
        var world = ContentLoader.LoadWorldText(WorldFixtures.MinimalWorld(), "worlds/w.json");
        Assert.Equal("Test", world.name);
        Assert.Equal(2, world.tex_LockedBumperOff.Count);
    }

    [Fact]
    public void A_missing_named_music_file_is_refused()
    {
        using var dir = new TempContent();
        // The music argument is inserted as raw JSON, which is why it brings its own quotes. A
        // string names a file in the music folder; an object, as the music.tempo case shows, holds
        // the tune in the world file itself.
        dir.Write("worlds/world00.json", WorldFixtures.MinimalWorld(music: "\"nowhere\""));
        var e = Assert.Throws<ContentException>(() => ContentLoader.LoadWorlds(dir.Path));
        Assert.Equal("music", e.Field);
        Assert.Contains("nowhere", e.Detail);
    }

    [Fact]
    public void A_music_name_cannot_leave_the_music_folder()
    {
        using var dir = new TempContent();
        // From the music folder this name leads to the world file just written, which exists. A
        // check for a missing file would therefore not refuse it; the name itself has to be
        // rejected, which is why the blamed field is "music".
        dir.Write("worlds/world00.json", WorldFixtures.MinimalWorld(music: "\"../worlds/world00\""));
        var e = Assert.Throws<ContentException>(() => ContentLoader.LoadWorlds(dir.Path));
        Assert.Equal("music", e.Field);
    }

    [Fact]
    public void Errors_in_a_music_file_name_that_file()
    {
        using var dir = new TempContent();
        dir.Write("worlds/world00.json", WorldFixtures.MinimalWorld(music: "\"tune\""));
        dir.Write("music/tune.json", "{ \"tempo\": 100, \"voices\": [ { \"wave\": \"sine\", \"notes\": \"C4 Q4\" } ] }");
        var e = Assert.Throws<ContentException>(() => ContentLoader.LoadWorlds(dir.Path));
        Assert.EndsWith("tune.json", e.File);
        // In a file of its own the tune is the root, so the field has no "music." in front, unlike
        // a tune written inside the world file.
        Assert.Equal("voices[0].notes", e.Field);
    }

    [Fact]
    public void Of_several_bad_world_files_the_first_by_name_is_the_one_reported()
    {
        // The world files are read side by side; what is said must not depend on which one finished first.
        using var dir = new TempContent();
        // Files 2 and 6 are broken, so two reads fail in the same load and either could finish
        // first.
        for (int i = 0; i < 8; i++)
            dir.Write($"worlds/world{i:00}.json", i is 2 or 6 ? "not json" : WorldFixtures.MinimalWorld(worldNum: i));
        // The result of a race may come out right by chance, so the same folder is loaded twenty
        // times.
        for (int round = 0; round < 20; round++)
        {
            var e = Assert.Throws<ContentException>(() => ContentLoader.LoadWorlds(dir.Path));
            Assert.EndsWith("world02.json", e.File);
        }
    }

    [Fact]
    public void World_numbers_must_run_from_zero_without_gaps_or_repeats()
    {
        using var dir = new TempContent();
        dir.Write("worlds/a.json", WorldFixtures.MinimalWorld(worldNum: 0));
        // The numbers are 0 and 2. The file after the gap is blamed, and the detail names the
        // number that was expected there, 1.
        dir.Write("worlds/b.json", WorldFixtures.MinimalWorld(worldNum: 2));
        var gap = Assert.Throws<ContentException>(() => ContentLoader.LoadWorlds(dir.Path));
        Assert.EndsWith("b.json", gap.File);
        Assert.Equal("worldNum", gap.Field);
        Assert.Contains("number 1", gap.Detail);

        // Writes b.json again with a.json unchanged, so both worlds now have number 0. The later
        // file by name is blamed for the repeat.
        dir.Write("worlds/b.json", WorldFixtures.MinimalWorld(worldNum: 0));
        var twice = Assert.Throws<ContentException>(() => ContentLoader.LoadWorlds(dir.Path));
        Assert.EndsWith("b.json", twice.File);
        Assert.Equal("worldNum", twice.Field);

        // With b.json corrected to 1 the same folder loads, which shows that the numbers alone
        // caused the two refusals.
        dir.Write("worlds/b.json", WorldFixtures.MinimalWorld(worldNum: 1));
        var worlds = ContentLoader.LoadWorlds(dir.Path);
        Assert.Equal(new[] { 0, 1 }, worlds.Select(w => w.worldNum));
    }

    [Fact]
    public void Worlds_come_back_ordered_by_number_not_by_file_name()
    {
        using var dir = new TempContent();
        // File names and numbers run in opposite order, so a result sorted by file name would give
        // "Second" first.
        dir.Write("worlds/a.json", WorldFixtures.MinimalWorld(worldNum: 1, name: "Second"));
        dir.Write("worlds/b.json", WorldFixtures.MinimalWorld(worldNum: 0, name: "First"));
        var worlds = ContentLoader.LoadWorlds(dir.Path);
        Assert.Equal(new[] { "First", "Second" }, worlds.Select(w => w.name));
    }

    [Fact]
    public void A_missing_worlds_folder_or_file_is_a_content_error()
    {
        using var dir = new TempContent();
        // Nothing has been written to the folder, so there are no worlds to find. That has to be
        // an error and not an empty list.
        Assert.Throws<ContentException>(() => ContentLoader.LoadWorlds(dir.Path));
        var e = Assert.Throws<ContentException>(() => ContentLoader.LoadLevelFile(System.IO.Path.Combine(dir.Path, "none.json")));
        // The file could not be opened, so no field can be blamed.
        Assert.Equal("-", e.Field);
    }
}

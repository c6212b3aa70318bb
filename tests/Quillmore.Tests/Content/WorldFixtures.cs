
/*
 * Supplies content for loader tests: WorldFixtures composes the JSON text of a small world, and
 * TempContent gives a test a folder on disk to put such text in. MinimalWorld takes the names of
 * colours and textures from WorldReader's own lists and fills each with a simple value, so that
 * the text follows the reader when those lists change. A test creates a TempContent, writes files
 * below its Path, lets a loader read them and disposes it to remove the folder.
 */
namespace Quillmore.Tests.Content;

/// <summary>Small hand-written world files for loader tests.</summary>
static class WorldFixtures
{
    /// <summary>
    /// A grid one column wide and three rows high. The goal at [0, 2] sits on the "S" in the last
    /// row.
    /// </summary>
    public const string TinyLevel = """
        { "gridSize": [1, 3], "cells": [".", ".", "S"],
          "interactables": [ { "type": "goal", "at": [0, 2], "direction": "south" } ] }
        """;

    static readonly string[] Colors = WorldReader.ColorFields;

    /// <summary>
    /// The arguments go into the JSON as they are: music and each level must be valid JSON
    /// themselves, and name must not need escaping. Without levels the world gets nine copies of
    /// TinyLevel.
    /// </summary>
    public static string MinimalWorld(int worldNum = 0, string name = "Test", string[]? levels = null, string? music = null)
    {
        // Gives each colour its own value from its place in the list: index 0 yields 203040 and
        // index 1 yields 2B3947 in hex. The modulo keeps the number within six digits.
        // BackgroundColor is fixed.
        var colors = string.Join(",\n    ", Colors.Select(c => c == "BackgroundColor"
            ? "\"BackgroundColor\": \"#102030\""
            : $"\"{c}\": \"#{(Array.IndexOf(Colors, c) * 0x0B0907 + 0x203040) % 0xFFFFFF:X6}\""));
        music ??= """{ "tempo": 120, "voices": [ { "wave": "triangle", "notes": "C4:2 E4:2" } ] }""";
        var solid = """{ "kind": "solid", "color": "#808080" }""";
        // Leaves out the five textures that the template below writes itself, since they would
        // otherwise appear twice in the same object.
        var singles = string.Join(",\n    ", WorldReader.RequiredTextures
            .Where(t => t is not ("tex_cabinetColors" or "tex_cabinetColors_Bright" or "tex_cabinetBright_Flipped"
                or "tex_PortalTube" or "tex_cabinetTop"))
            .Select(t => $"\"{t}\": {solid}"));
        // With two dollar signs only double braces insert a value, so the single braces of the
        // JSON can stand as they are.
        return $$"""
            {
              "worldNum": {{worldNum}},
              "name": "{{name}}",
              "hasDarkMode": true,
              "abyssSFXType": "AbyssWater",
              "music": {{music}},
              "colors": {
                {{colors}}
              },
              "textures": {
                "tex_cabinetColors": { "kind": "palette", "regions": {
                  "floorA": "#111111", "floorB": "#222222", "wall": "#333333", "wallTop": "#444444",
                  "tube": "#555555", "plungerBody": "#666666", "plungerSpring": "#777777",
                  "accent": "#AABBCC", "decal": "#445566" } },
                "tex_cabinetColors_Bright": { "kind": "derive", "from": "tex_cabinetColors", "brightness": 1.4 },
                "tex_cabinetBright_Flipped": { "kind": "derive", "from": "tex_cabinetColors", "brightness": 1.4, "swapFloor": true },
                "tex_PortalTube": { "kind": "solid", "color": "#808080" },
                "tex_cabinetTop": { "kind": "solid", "color": "#808080" },
                {{singles}},
                "tex_LockedBumperOff": [ { "kind": "solid", "color": "#FF0000" }, { "kind": "solid", "color": "#00FF00" } ],
                "tex_LockedBumperOn": [ { "kind": "solid", "color": "#FF0000" }, { "kind": "solid", "color": "#00FF00" } ],
                "tex_PopBumperLockedOff": [ { "kind": "solid", "color": "#FF0000" } ],
                "tex_PopBumperLockedOn": [ { "kind": "solid", "color": "#FF0000" } ],
                "tex_FlipperLockedOff": [ { "kind": "solid", "color": "#FF0000" } ],
                "tex_FlipperLockedOn": [ { "kind": "solid", "color": "#FF0000" } ]
              },
              "sfx": [
                { "type": "bumper", "clips": [ { "wave": "square", "freq": 660 } ] },
                { "type": "goal", "clips": [ { "wave": "triangle", "notes": "C5 E5 G5:2" } ] }
              ],
              "levels": [ {{string.Join(",\n", levels ?? Enumerable.Repeat(TinyLevel, 9))}} ]
            }
            """;
    }
}

/// <summary>A throw-away content folder.</summary>
sealed class TempContent : IDisposable
{
    public TempContent()
    {
        // System.IO.Path is written in full because the Path property hides the class of that name
        // here. The new Guid gives each instance its own folder, so tests running side by side do
        // not meet.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "quillmore-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public void Write(string relative, string text)
    {
        var full = System.IO.Path.Combine(Path, relative);
        // Creates the folders in between first, because WriteAllText does not; relative may
        // therefore contain subfolders.
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public void Dispose()
    {
        // A file still in use or a folder already gone raises an IOException, which is dropped so
        // that cleaning up does not fail the test. Other exceptions still come through.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}

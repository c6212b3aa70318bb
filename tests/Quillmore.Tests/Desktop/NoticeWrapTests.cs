/*
 * Checks line wrapping twice: TextWrap alone, with a simple measure in place of a font, and a long
 * notice drawn in a real window. The window test provokes its notice by opening a damaged save,
 * has the host run a demo scene on the runtime holding that notice, and counts near-white pixels
 * in the saved picture.
 */
using Quillmore.Desktop.Host;
using Quillmore.Desktop.Text;
using Quillmore.Tests.Stores;

namespace Quillmore.Tests.Desktop;

public class TextWrapTests
{
    /// <summary>
    /// At ten units a character, a limit of 100 holds ten characters: "one two" measures 70 and
    /// fits, "one two three" measures 130 and does not.
    /// </summary>
    static float Width(string s) => s.Length * 10f;

    /// <summary>
    /// The 33-character path starts on its own line and is cut into three pieces of ten; the
    /// left-over "eak" still shares its line with "end".
    /// </summary>
    [Theory]
    [InlineData("short", 100, new[] { "short" })]
    [InlineData("one two three four", 100, new[] { "one two", "three four" })]
    [InlineData("a /very/long/path/that/cannot/break end", 100, new[] { "a", "/very/long", "/path/that", "/cannot/br", "eak end" })]
    [InlineData("first line\nsecond", 200, new[] { "first line", "second" })]
    public void Lines_break_at_spaces_and_inside_a_word_only_when_it_is_wider_than_the_line(string text, float max, string[] expected)
    {
        var lines = TextWrap.Lines(text, max, Width);
        Assert.Equal(expected, lines);
        Assert.All(lines, l => Assert.True(Width(l) <= max, l));
    }
}

[Collection("Window")]
public sealed class NoticeWindowTests
{
    /// <summary>The notice of a recovered save names long paths; the whole of it stays inside a 1280-pixel window.</summary>
    [WindowFact]
    public void A_long_recovery_notice_is_wrapped_inside_the_window()
    {
        using var folder = new StoreFolder();
        File.WriteAllText(folder.File("save.json"), "{ damaged");
        var runtime = new GameRuntime(seed: 1);
        SaveStore.Open(folder.Path, runtime.Notices);
        var notice = Assert.Single(runtime.Notices.Messages);
        Assert.True(notice.Length > 200);

        string path = TestPictures.TempPng("notice");
        var stats = new WindowStats();
        WindowHost.Run(new WindowOptions { ScreenshotPath = path, Seconds = 0.3f }, rt => DemoScene.Build(rt), stats, runtime);
        Assert.True(stats.ScreenshotSaved);

        var picture = Picture.Load(path);
        // The notice box is dark grey behind white text; no white text may touch the left or right edge.
        int bright(int x, int y) { var c = picture.At(x, y); return c.r > 230 && c.g > 230 && c.b > 230 ? 1 : 0; }
        // Only the lower half is scanned: the twelve outermost columns on each side, then the
        // middle third.
        int edges = 0, middle = 0;
        for (int y = picture.Height / 2; y < picture.Height; y++)
        {
            for (int x = 0; x < 12; x++) edges += bright(x, y) + bright(picture.Width - 1 - x, y);
            for (int x = picture.Width / 3; x < 2 * picture.Width / 3; x++) middle += bright(x, y);
        }
        Assert.Equal(0, edges);
        // A picture without any text would also have clean edges, so the middle must show some.
        Assert.True(middle > 200, "the notice's text is missing");
        TestPictures.Done(path, "notice");
    }
}

using Quillmore.Desktop.Text;
using Quillmore.Game;

namespace Quillmore.Tests.Desktop;

/// <summary>The lines beside the board (why a run was lost, that a level is won): written in every language, and every glyph in the face that language is drawn in.</summary>
public sealed class RunCauseGlyphTests
{
    public static TheoryData<int> AllLanguages() { var d = new TheoryData<int>(); for (int i = 0; i < 10; i++) d.Add(i); return d; }

    [Theory]
    [MemberData(nameof(AllLanguages))]
    public void EveryBoardLineIsTheLanguagesOwnAndItsFaceHasEveryGlyph(int n)
    {
        var languages = LanguageReader.LoadAll(ContentPaths.DefaultContentDir());
        var l = languages.At(n);
        var text = MenuText.For(languages, n);
        var english = MenuText.For(languages, 0);
        var own = MenuText.Load(Path.Combine(ContentPaths.DefaultContentDir(), "languages", "menus", l.script + ".json"), n);
        var lines = new List<string>();
        // Every cause's line, with a fall said as the world tells it (into the water, into space, through a hole).
        foreach (var key in RunCause.AllLineKeys().Append(WinCaption.LineKey))
        {
            Assert.True(own.Has(key), $"{l.script}: {key} missing");
            Assert.False(string.IsNullOrWhiteSpace(text[key]), $"{l.script}: {key} empty");
            if (n != 0) Assert.NotEqual(english[key], text[key]);
            // One short line: it fits the line's panel, in two rows at most, and on one where it has no spaces to wrap at.
            var line = text[key];
            float size = key == WinCaption.LineKey ? WinCaption.CaptionFontSize : BoardCaption.FontSize;
            Assert.True(line.Length <= 70 && (line.Contains(' ') || BoardCaption.EstimatedWidth(line, size) <= BoardCaption.MaxWidth), $"{l.script}.{key} is long: {line}");
            // The win's words stay on one row.
            if (key == WinCaption.LineKey) Assert.Equal(1, BoardCaption.RowsFor(line, size));
            lines.Add(text[key]);
        }
        // The lines differ from each other: no two read alike.
        Assert.Equal(lines.Count, lines.Distinct().Count());

        var notices = new Notices();
        var chooser = new FontChooser(new FontConfigFinder(), notices);
        var (font, bold) = new LanguageManager().FontFor(l);
        var codepoints = lines.SelectMany(FontChooser.CodepointsOf).Distinct().ToList();
        var face = chooser.Choose(font.language, bold, codepoints);
        Assert.NotNull(face);
        var missing = codepoints.Where(c => c > 32 && !chooser.Coverage(face!).Contains(c)).Select(c => char.ConvertFromUtf32(c)).ToList();
        Assert.True(missing.Count == 0, $"{l.script} lacks {string.Join(" ", missing)}");
    }
}

using Quillmore.Desktop.Text;
using Quillmore.Game;
using Raylib_cs;

namespace Quillmore.Tests.Desktop;

/// <summary>Which installed face draws each language, what happens when one is missing, and that every glyph is really drawn.</summary>
public sealed class FontChoiceTests
{
    /// <summary>
    /// A property, not a field: each use calls LoadAll again.
    /// </summary>
    static LanguagesList Languages => LanguageReader.LoadAll(ContentPaths.DefaultContentDir());

    static IEnumerable<string> Strings(Language l) => Language.StringFields.Select(l.Get);

    /// <summary>
    /// The set of code points a face must cover to draw this language: those of its string fields,
    /// each listed once.
    /// </summary>
    static List<int> Codepoints(Language l) => Strings(l).SelectMany(FontChooser.CodepointsOf).Distinct().ToList();

    [Fact]
    public void EachScriptHasItsOwnInstalledFaceWithEveryGlyphOfItsLanguage()
    {
        var notices = new Notices();
        var chooser = new FontChooser(new FontConfigFinder(), notices);
        var manager = new LanguageManager();
        var faces = new Dictionary<string, FontLocation>();
        foreach (var l in Languages.languagesList)
        {
            var (font, bold) = manager.FontFor(l);
            // Both weights: the language list draws every name bold.
            foreach (var weight in new[] { true, false })
            {
                var face = chooser.Choose(font.language, weight, Codepoints(l));
                Assert.True(face != null, $"no face for {l.languageType} (install {FontChooser.PackageFor(l.script)})");
                var missing = Codepoints(l).Where(c => c > 32 && !chooser.Coverage(face!).Contains(c)).Select(c => ((char)c).ToString()).ToList();
                Assert.True(missing.Count == 0, $"{l.languageType} in {face!.Path}#{face.Index} lacks {string.Join(" ", missing)}");
                Assert.True(face.Covers(l.script), $"{face.Path}#{face.Index} is not a face for {l.script}");
                if (!weight) faces[l.script] = face;
            }
        }
        Assert.Empty(notices.Messages);
        // Japanese, Korean and the two Chinese scripts each get a face of their own; the Latin languages share one.
        var cjk = new[] { "ja", "ko", "zh-cn", "zh-tw" }.Select(s => (faces[s].Path, faces[s].Index)).ToList();
        Assert.Equal(4, cjk.Distinct().Count());
        Assert.Single(new[] { "en", "es", "fr", "nl", "tr", "de" }.Select(s => faces[s].Path).Distinct());
    }

    /// <summary>A machine whose fontconfig knows only some faces, and answers every pattern with the Latin one as fontconfig does.</summary>
    sealed class FewFonts : IFontFinder
    {
        readonly FontLocation _latin;
        readonly List<FontLocation> _all;
        public FewFonts(FontLocation latin, params FontLocation[] others) { _latin = latin; _all = new List<FontLocation> { latin }; _all.AddRange(others); }
        /// <summary>Every pattern asked, in order: each costs a run of fontconfig at start-up.</summary>
        public readonly List<string> Asked = new();
        public FontLocation? Match(string pattern)
        {
            Asked.Add(pattern);
            return _latin;
        }
        public IReadOnlyList<FontLocation> All() => _all;
        public byte[]? Read(FontLocation where) => new FontConfigFinder().Read(where);
    }

    /// <summary>
    /// Throws instead of returning null, so a machine without the font fails with the pattern in
    /// the message and not later on a null.
    /// </summary>
    static FontLocation Installed(string pattern) => FontFiles.Match(pattern) ?? throw new InvalidOperationException("fontconfig found nothing for " + pattern);

    [Fact]
    public void AMissingCjkFontIsNamedOnceAndAFaceWithTheGlyphsStandsIn()
    {
        var latin = Installed("DejaVu Sans");
        var cjk = Installed("sans-serif:lang=ja");
        // The CJK face is installed but fontconfig does not say it is for Japanese or Korean.
        var stranger = cjk with { Languages = "" };
        // The copy made above keeps its path and index and loses only its language list, so the
        // glyphs in the file are the one thing left that can recommend it.
        var notices = new Notices();
        var chooser = new FontChooser(new FewFonts(latin, stranger), notices);
        var japanese = Languages.At((int)LanguageType.Japanese);
        var chosen = chooser.Choose("ja", true, Codepoints(japanese));
        Assert.Equal((cjk.Path, cjk.Index), (chosen!.Path, chosen.Index));
        var korean = Languages.At((int)LanguageType.Korean);
        Assert.NotNull(chooser.Choose("ko", false, Codepoints(korean)));
        // Two languages fell back, Japanese and Korean, yet only one message may come of it.
        var said = Assert.Single(notices.Messages);
        Assert.Contains("fonts-noto-cjk", said);
        // The Latin languages are untouched.
        Assert.Equal(latin.Path, chooser.Choose("tr", false, Codepoints(Languages.At((int)LanguageType.turkish)))!.Path);
        // Still the same single message: the Turkish request found its face and added none.
        Assert.Single(notices.Messages);
    }

    [Fact]
    public void FontconfigIsAskedOnlyUntilAPatternGivesAFaceThatDoes()
    {
        var latin = Installed("DejaVu Sans");
        var finder = new FewFonts(latin);
        var chooser = new FontChooser(finder, new Notices());
        Assert.Equal(latin.Path, chooser.Choose("en", false, FontChooser.CodepointsOf("Quillmore"))!.Path);
        Assert.Equal(new[] { "DejaVu Sans" }, finder.Asked);
        // Asked again, the choice is remembered.
        chooser.Choose("en", false, FontChooser.CodepointsOf("Quillmore"));
        Assert.Single(finder.Asked);
    }

    [Fact]
    public void WithNoFaceForTheScriptAtAllTheGameSaysSoAndGoesOn()
    {
        var latin = Installed("DejaVu Sans");
        var notices = new Notices();
        var chooser = new FontChooser(new FewFonts(latin), notices);
        // With only the Latin face to pick from, the result is null and not an exception, so
        // callers have to cope with having no face.
        Assert.Null(chooser.Choose("zh-cn", true, Codepoints(Languages.At((int)LanguageType.chineseSimp))));
        Assert.Contains("fonts-noto-cjk", Assert.Single(notices.Messages));
    }

    [Fact]
    public void CodepointsAreReadFromTheFontsOwnTable()
    {
        var finder = new FontConfigFinder();
        var dejavu = FontFiles.Codepoints(finder.Read(Installed("DejaVu Sans"))!);
        Assert.Contains('ğ', dejavu.Select(c => (char)c));
        Assert.Contains('İ', dejavu.Select(c => (char)c));
        Assert.DoesNotContain((int)'語', dejavu);
        var korean = FontFiles.Codepoints(finder.Read(Installed("sans-serif:lang=ko"))!);
        Assert.Contains((int)'한', korean);
        // Forty zero bytes hold no character table; the reader answers with an empty set and does
        // not throw.
        Assert.Empty(FontFiles.Codepoints(new byte[40]));
    }
}

/// <summary>The fonts loaded in a real window: every glyph of every language is a drawn picture, never the font's empty box.</summary>
[Collection("Window")]
public sealed class FontGlyphWindowTests
{
    [WindowFact]
    public void EveryStringOfEveryLanguageIsDrawnWithRealGlyphs()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(320, 180, "glyphs");
        try
        {
            var notices = new Notices();
            var fonts = new FontLibrary(notices);
            var manager = new LanguageManager();
            var languages = LanguageReader.LoadAll(ContentPaths.DefaultContentDir());
            foreach (var l in languages.languagesList)
            {
                var (font, bold) = manager.FontFor(l);
                foreach (var field in Language.StringFields) fonts.Prepare(l.Get(field), font, bold);
                foreach (var line in MenuText.For(languages, languages.languagesList.IndexOf(l)).Strings.Values) fonts.Prepare(line, font, bold);
            }
            fonts.Refresh();
            foreach (var l in languages.languagesList)
            {
                var (font, bold) = manager.FontFor(l);
                foreach (var field in Language.StringFields)
                {
                    var empty = fonts.GlyphsOf(l.Get(field), font, bold).Where(g => !g.drawn).Select(g => char.ConvertFromUtf32(g.codepoint)).ToList();
                    Assert.True(empty.Count == 0, $"{l.languageType}.{field}: no glyph for {string.Join(" ", empty)}");
                }
                // The menus' own strings (titles, captions, the objects' introductions) are drawn in the same font.
                foreach (var (key, line) in MenuText.For(languages, languages.languagesList.IndexOf(l)).Strings)
                {
                    var empty = fonts.GlyphsOf(line, font, bold).Where(g => !g.drawn).Select(g => char.ConvertFromUtf32(g.codepoint)).ToList();
                    Assert.True(empty.Count == 0, $"{l.languageType} menus {key}: no glyph for {string.Join(" ", empty)}");
                }
            }
            Assert.Empty(notices.Messages);
            // A codepoint no installed font has is reported as not drawn (the check can tell an empty box).
            var nowhere = char.ConvertFromUtf32(0x10FFFD);
            fonts.Prepare("a" + nowhere, UIFont.Default, false);
            fonts.Refresh();
            Assert.Equal(new[] { true, false }, fonts.GlyphsOf("a" + nowhere, UIFont.Default, false).Select(g => g.drawn));
            fonts.Dispose();
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}

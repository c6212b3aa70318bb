/*
 * Wins the last level of a world on a headless board and checks what the world-complete panel then
 * shows. The rows of Panels feed the one theory, which stores the language number before the game
 * starts, forces the win, and runs the host until the panel is up. Expected words come from the
 * same language list that is handed to the game, so the test follows a changed translation; only
 * the English lines are spelled out.
 */
using Quillmore.Game;
using Quillmore.Tests.Board;
using Quillmore.Tests.Menus;

namespace Quillmore.Tests.MenuAudit;

/// <summary>The world-complete panel after each world's last level, in English and in other languages.</summary>
public class WorldCompleteAuditTests
{
    static LanguagesList All => MenuFixture.ShippedLanguages;

    /// <summary>
    /// A row of "thanks:7" stands for the demo thank-you text of language 7, looked up in the list
    /// when the test runs; null means the phrase object must be inactive.
    /// </summary>
    public static TheoryData<int, int, bool, string?> Panels => new()
    {
        // world finished, language number, demo build, the line shown (none: hidden)
        { 0, 0, false, "How about a spot of Tee?" },
        { 1, 0, false, "All suited up with no space to go..." },
        { 2, 0, false, "Feeling fine and sandy!" },
        { 3, 0, false, "Life is what you bake it." },
        { 4, 0, false, "A room with a hue..." },
        { 5, 0, false, "Snow buddy loves you like me!" },
        { 6, 0, false, "It's a bird!  It's a plane!" },
        { 7, 0, false, "Slice to meet you!" },
        { 8, 0, false, "Right on cue" },
        { 9, 0, false, "Don\u2019t flip out..." },
        { 10, 0, false, "Thanks for playing Quillmore!" },
        // Any other language hides the line...
        { 0, 1, false, null },
        { 4, 4, false, null },
        { 7, 6, false, null },
        { 10, 9, false, null },
        // ...except the demo's thank-you after world 2, in the chosen language; a demo's other worlds keep their line.
        { 2, 7, true, "thanks:7" },
        { 2, 0, true, "thanks:0" },
        { 1, 0, true, "All suited up with no space to go..." },
        { 1, 5, true, null },
    };

    [Theory]
    [MemberData(nameof(Panels))]
    public void The_panel_shows_the_two_words_of_the_language_and_the_worlds_line_in_English_only(int world, int language, bool demo, string? line)
    {
        var options = new GameOptions { headless = true, isDemoBuild = demo, languages = All };
        // Level index 8 is the ninth and last of a world, so winning it is what brings up the
        // panel. The language goes into the store through the before callback, ahead of the first
        // step.
        var g = BoardFixture.Start(BoardFixture.Worlds(), world, 8, options, before: rt => rt.Save.Save("Language", language));
        g.host.Step();
        g.Win();
        var panel = g.rt.Scene.FindObjectOfType<WorldCompleteManager>()!;
        // The panel is not expected right at the win, so the host runs until it shows; reaching
        // the limit first fails the test.
        Assert.True(g.host.RunUntil(() => panel.IsShowing, 4f));
        Assert.Equal(All.At(language).world, panel.worldText!.text);
        Assert.Equal(All.At(language).world, panel.worldBGText!.text);
        Assert.Equal(All.At(language).complete, panel.completeText!.text);
        Assert.Equal(All.At(language).complete, panel.completeBGText!.text);
        Assert.Equal(line != null, panel.phrase!.activeSelf);
        // The text is compared only when a line is expected, so whatever a hidden phrase holds
        // does not matter. The slice drops the seven characters of "thanks:", leaving "7" to
        // parse.
        if (line != null)
            Assert.Equal(line.StartsWith("thanks:") ? All.At(int.Parse(line[7..])).thanksforplayingdemo : line, panel.phrase.text);
    }
}

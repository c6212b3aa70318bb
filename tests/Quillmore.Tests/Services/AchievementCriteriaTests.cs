using System.Text.Json;
using System.Text.RegularExpressions;
using Quillmore.Game;
using Quillmore.Game.Harness;
using Quillmore.Tests.Board;
using Quillmore.Tests.Menus;
using Quillmore.Tests.Stores;
using static Quillmore.Tests.MenuAudit.LevelSelectAuditTests;

namespace Quillmore.Tests.Services;

/// <summary>
/// The achievements panel says what earns each achievement, earned or not, and what it says is what the
/// game asks: the levels the line counts are the levels whose wins unlock it.
/// </summary>
public class AchievementCriteriaTests
{
    static JsonElement Panel(int language, string progress)
    {
        using var folder = new StoreFolder();
        Seed(folder, $"Language={language};{progress}");
        var output = new StringWriter();
        var error = new StringWriter();
        int code = new ScreenReadout().Run(MenuFixture.ShippedWorlds, new ScreenReadout.Request("LevelSelect", null, new[] { "panel:settings", "settings:achievements" }, 1f, folder.Path), output, error);
        Assert.True(code == 0, error.ToString());
        return JsonDocument.Parse(output.ToString()).RootElement.Clone();
    }

    static string Text(JsonElement report, string id) => Element(report, id).GetProperty("text").GetString() ?? "";

    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    [InlineData(8)]
    [InlineData(9)]
    public void Each_entry_says_what_earns_it_whether_it_is_earned_or_not(int language)
    {
        var report = Panel(language, "allFalse;CompletedWorld3=true;CompletedWorld11=true");
        var english = Panel(0, "allFalse");
        var words = MenuFixture.ShippedLanguages.At(language);
        for (int w = 0; w < 12; w++)
        {
            var rule = Element(report, $"achievement:{w}:rule");
            Assert.True(rule.GetProperty("visible").GetBoolean(), $"world {w}'s line is hidden");
            string line = Text(report, $"achievement:{w}:rule");
            Assert.DoesNotContain("{", line);
            Assert.False(string.IsNullOrWhiteSpace(line), $"world {w} says nothing of what earns it");
            // Earned or not, the line stays; only the state beside it changes.
            Assert.Equal(w is 3 or 11 ? words.unlocked : words.locked, Text(report, $"achievement:{w}:state"));
            if (language == 0) Assert.Equal(w == 11 ? "Finish a bonus level" : "Finish all 9 levels", line);
            else Assert.NotEqual(Text(english, $"achievement:{w}:rule"), line);
            if (w < 11) Assert.Contains("9", line);
        }
    }

    /// <summary>
    /// The count the line gives is the count the win checks: with every level the line counts won but one,
    /// winning that one earns the world; with two short, it does not. The bonus world's line asks for one level.
    /// </summary>
    [Theory]
    [InlineData(0, 8, true)]
    [InlineData(0, 3, true)]
    [InlineData(7, 0, true)]
    [InlineData(10, 8, false)]
    [InlineData(11, 0, true)]
    public void Winning_the_levels_the_line_counts_earns_the_achievement_and_no_fewer(int world, int last, bool lastOfAll)
    {
        var line = AchievementRule.For(world).Line(MenuText.English);
        var number = Regex.Match(line, @"\d+");
        int needed = number.Success ? int.Parse(number.Value) : 1;
        // Levels won before the last one: all that the line counts but the last, or one fewer.
        int before = lastOfAll ? needed - 1 : needed - 2;
        var g = BoardFixture.Start(MenuFixture.ShippedWorlds, world, last, before: rt =>
        {
            QuillmoreGame.EnsureProgressKeys(rt, MenuFixture.ShippedWorlds);
            rt.Save.Save("HighestPossibleLevel", 99);
            int won = 0;
            for (int l = 0; l < MenuFixture.ShippedWorlds[world].levels.Length && won < before; l++)
                if (l != last) { rt.Save.Save("CompletedLevel" + world + l, true); won++; }
        });
        g.Win();
        Assert.Equal(lastOfAll, g.rt.Save.Load("CompletedWorld" + world, false));
        var granted = g.rt.Scene.FindObjectOfType<GoogleAchievementsManager>()!.granted;
        Assert.Equal(lastOfAll ? new[] { world } : Array.Empty<int>(), granted.ToArray());
    }
}

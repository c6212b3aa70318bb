using Quillmore.Game;
using Quillmore.Game.Harness;
using Quillmore.Tests.Board;

namespace Quillmore.Tests.MenuAudit;

/// <summary>The home button pressed at once after a win, during its light show or after it: the level select still opens the next level.</summary>
public class LeavingAWinAuditTests
{
    [Theory]
    // level won (world, index), seconds from the win to the home press, "HighestLevel" and "Current Level" afterwards
    [InlineData(1, 3, 0.1f, 13, 4)]
    [InlineData(1, 3, 1.0f, 13, 4)]
    [InlineData(1, 3, 2.5f, 13, 4)]
    [InlineData(1, 8, 0.1f, 18, 9)]
    [InlineData(1, 8, 4.5f, 18, 9)]   // from the world-complete panel, once it takes clicks
    public void Home_pressed_during_or_after_the_light_show_keeps_the_level_the_win_opened(int world, int level, float after, int highest, int current)
    {
        var g = BoardFixture.Start(BoardFixture.Worlds(), world, level, null, rt =>
        {
            QuillmoreGame.EnsureProgressKeys(rt, BoardFixture.Worlds());
            rt.Save.Save("HighestPossibleLevel", 99);
            rt.Save.Save("HighestLevel", 12);
        });
        g.Win();
        g.host.Run(after);
        // The world-complete panel has its own home button; the screen's buttons are off behind it.
        var home = ScreenReadout.Find(g.rt, level == 8 && after > 2 ? "worldComplete:home" : "home")!;
        ScreenReadout.Press(g.rt, g.host, home);
        g.host.Run(2f);
        Assert.Equal("LevelSelect", g.rt.Screens.Current);
        Assert.Equal(highest, g.rt.Save.Load("HighestLevel", -1));
        Assert.Equal(current, g.rt.Prefs.GetInt("Current Level"));
        var next = (LevelButton)ScreenReadout.Find(g.rt, level == 8 ? $"level:{world + 1}-0" : $"level:{world}-{level + 1}")!;
        Assert.True(next.Interactable);
    }
}

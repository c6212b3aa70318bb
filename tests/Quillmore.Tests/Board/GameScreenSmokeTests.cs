using Quillmore.Game;

namespace Quillmore.Tests.Board;

public class GameScreenSmokeTests
{
    [Fact]
    public void The_game_screen_builds_a_level_and_slides_it_in_to_play()
    {
        var g = BoardFixture.Start(BoardFixture.Worlds());
        Assert.Equal(BoardState.setup, g.manager.boardState);
        Assert.Equal(15, g.builder.blockList.Count);
        g.UntilPlay();
        Assert.Equal("Play", g.manager.boardStateText!.text);
        Assert.Equal("1 - 1", g.manager.levelText!.text);
    }
}

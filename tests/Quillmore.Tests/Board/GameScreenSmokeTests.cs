/*
 * Builds the default fixture world through the real bootstrap and runs it to play, checking that
 * the board is complete and that the state label exists only with the debug option.
 */
using Quillmore.Game;

namespace Quillmore.Tests.Board;

public class GameScreenSmokeTests
{
    [Fact]
    public void The_game_screen_builds_a_level_and_slides_it_in_to_play()
    {
        var g = BoardFixture.Start(BoardFixture.Worlds());
        Assert.Equal(BoardState.setup, g.manager.boardState);
        // The default fixture level is Grid(3, 5), so 3 x 5 = 15 blocks.
        Assert.Equal(15, g.builder.blockList.Count);
        g.UntilPlay();
        Assert.Equal("1 - 1", g.manager.levelText!.text);
        // Players see the level label only; the board state's name is a developer aid.
        Assert.Null(g.manager.boardStateText);
        Assert.DoesNotContain(g.manager.canvas!.root.children.OfType<UIText>(), t => t.text == "Play");
    }

    [Fact]
    public void The_debug_option_shows_the_board_state_under_the_level_label()
    {
        // Options passed in replace the fixture's default ones, so headless must be set again.
        var g = BoardFixture.Start(BoardFixture.Worlds(), options: new GameOptions { headless = true, debug = true });
        g.UntilPlay();
        g.host.Step();
        Assert.Equal("Play", g.manager.boardStateText!.text);
    }
}

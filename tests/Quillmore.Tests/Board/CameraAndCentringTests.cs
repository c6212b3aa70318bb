/*
 * Pins how the game screen frames a board: the camera's orthographic size and depth for a given
 * board and tray count, and the slide that brings board and tray into view. The first two theories
 * ask PinballBuilder directly, with no game running. The rest build a board with BoardFixture and
 * step the headless host, reading positions before and after the slide. Some rows of the direct
 * tables come back in the built-screen tests, so a changed value has to be updated in both places.
 */
using Quillmore.Game;

namespace Quillmore.Tests.Board;

public class CameraAndCentringTests
{
    [Theory]
    // wider than tall
    [InlineData(6, 5, 2, 5f)]
    [InlineData(6, 5, 6, 5f)]
    [InlineData(7, 5, 2, 5f)]
    // wider than tall with six rows: the close view would cut the board's top off, so its height decides
    [InlineData(7, 6, 3, 6.5f)]
    [InlineData(7, 6, 5, 7f)]
    // five or more pieces, by height
    [InlineData(5, 5, 5, 6.75f)]
    [InlineData(5, 6, 5, 7f)]
    [InlineData(5, 7, 6, 7.25f)]
    [InlineData(5, 8, 7, 8f)]
    [InlineData(5, 9, 8, 9f)]
    [InlineData(3, 4, 5, 5.25f)]
    [InlineData(4, 10, 5, 5.25f)]
    // four or fewer pieces
    [InlineData(5, 5, 4, 7f)]
    [InlineData(4, 5, 4, 6f)]
    [InlineData(3, 5, 0, 6f)]
    [InlineData(5, 6, 4, 6.5f)]
    [InlineData(7, 9, 4, 9f)]
    [InlineData(7, 8, 4, 8.5f)]
    [InlineData(7, 7, 3, 8.5f)]
    [InlineData(6, 7, 4, 7.25f)]
    [InlineData(6, 8, 1, 8f)]
    [InlineData(6, 9, 2, 9f)]
    [InlineData(3, 4, 4, 5.5f)]
    [InlineData(4, 10, 4, 5.5f)]
    public void Orthographic_size_follows_width_height_and_tray(int w, int h, int pieces, float expected)
        => Assert.Equal(expected, PinballBuilder.OrthographicSizeFor(w, h, pieces));

    /// <summary>
    /// Width is no input to the depth; only rows and tray pieces are. At five rows, five pieces
    /// expect -28.25 and four pieces -27.75, so the tray count matters even when the board stays
    /// the same.
    /// </summary>
    [Theory]
    [InlineData(7, 6, -27.41f)]
    [InlineData(6, 6, -27.83f)]
    [InlineData(8, 5, -27f)]
    [InlineData(9, 5, -26.59f)]
    [InlineData(5, 5, -28.25f)]
    [InlineData(4, 5, -28.5f)]
    [InlineData(4, 4, -28.5f)]
    [InlineData(3, 2, -28.5f)]
    [InlineData(5, 4, -27.75f)]
    [InlineData(9, 0, -26.75f)]
    public void Camera_depth_follows_height_and_tray(int h, int pieces, float expected)
    {
        // A bare builder with no level built is enough, since the depth is worked out from the two
        // arguments.
        var b = new PinballBuilder();
        Assert.Equal(expected, b.CameraDepthFor(h, pieces), 3);
    }

    [Theory]
    [InlineData(5, 6, 4, 6.5f, -27.5f)]
    [InlineData(5, 6, 5, 7f, -27.83f)]
    public void The_built_screen_tweens_the_camera_to_the_tables_in_one_second(int w, int h, int pieces, float size, float depth)
    {
        var g = BoardFixture.StartLevel(BoardFixture.Grid(w, h, pieces));
        var cam = g.rt.MainCamera!;
        Assert.Equal(size, cam.orthographicSize, 3); // the screen start sets the size at once
        // Half way through, the depth must still differ from its target, which rules out a jump.
        // The next run brings the total to 0.5 + 0.55 = 1.05 s, just past the one second allowed.
        g.host.Run(0.5f);
        Assert.NotEqual(depth, cam.gameObject.position.Z, 2);
        g.host.Run(0.55f);
        Assert.Equal(depth, cam.gameObject.position.Z, 3);
        Assert.Equal(size, cam.orthographicSize, 3);
    }

    [Fact]
    public void Four_and_five_pieces_change_size_depth_and_tray_position_together()
    {
        // Both boards are 5 x 6 and differ only in the number of pieces, so each difference
        // checked below comes from the step from four to five.
        var four = BoardFixture.StartLevel(BoardFixture.Grid(5, 6, 4));
        var five = BoardFixture.StartLevel(BoardFixture.Grid(5, 6, 5));
        var c4 = four.builder.currentLevelManager!.canvas;
        var c5 = five.builder.currentLevelManager!.canvas;
        // Read before the host has run at all, so these are the canvas's starting places beyond
        // the right edge. The slide takes X to 0, while Y keeps the value set here.
        Assert.Equal(new Vector2(four.rt.ScreenWidth + 700, 150), c4.anchoredPosition);
        Assert.Equal(new Vector2(five.rt.ScreenWidth + 600, 250), c5.anchoredPosition);
        four.host.Run(1.1f);
        five.host.Run(1.1f);
        Assert.Equal(6.5f, four.rt.MainCamera!.orthographicSize, 3);
        Assert.Equal(7f, five.rt.MainCamera!.orthographicSize, 3);
        Assert.NotEqual(four.rt.MainCamera!.gameObject.position.Z, five.rt.MainCamera!.gameObject.position.Z);
        Assert.Equal(0f, c4.anchoredPosition.X, 3);
        Assert.Equal(250f, c5.anchoredPosition.Y);
    }

    /// <summary>
    /// From 3 to 7 columns the expected x is -(w - 1) / 2, for example -(6 - 1) / 2 = -2.5 for six
    /// columns. Widths 8 and 9 do not follow that formula and are expected at 0.
    /// </summary>
    [Theory]
    [InlineData(3, -1f)]
    [InlineData(4, -1.5f)]
    [InlineData(5, -2f)]
    [InlineData(6, -2.5f)]
    [InlineData(7, -3f)]
    [InlineData(8, 0f)]
    [InlineData(9, 0f)]
    public void The_board_slides_in_to_its_centred_place(int w, float x)
    {
        var g = BoardFixture.StartLevel(BoardFixture.Grid(w, 9));
        var level = g.builder.g_currentLevel!;
        Assert.True(level.position.X > g.rt.MainCamera!.ScreenToWorldPoint(new Vector2(g.rt.ScreenWidth, 0), 0.3f).X, "the board starts beyond the right edge");
        Assert.Equal(1f, level.position.Z);
        g.UntilPlay();
        Assert.Equal(x, level.position.X, 4);
    }

    [Fact]
    public void The_slide_in_keeps_setup_for_a_second_then_plays()
    {
        // The debug option is set because boardStateText is null without it.
        var g = BoardFixture.Start(BoardFixture.Worlds(), 0, 0, new GameOptions { headless = true, levelOverride = BoardFixture.Grid(3, 5), overrideWorld = 0, debug = true });
        Assert.Equal(BoardState.setup, g.manager.boardState);
        Assert.Equal("Setup", g.manager.boardStateText!.text);
        // The two runs bracket the change: 0.95 s is still setup, 0.95 + 0.06 = 1.01 s is play.
        g.host.Run(0.95f);
        Assert.Equal(BoardState.setup, g.manager.boardState);
        g.host.Run(0.06f);
        Assert.Equal(BoardState.play, g.manager.boardState);
        // One more step before reading the label, so its text only has to follow the state within
        // a step.
        g.host.Step();
        Assert.Equal("Play", g.manager.boardStateText!.text);
    }

    [Fact]
    public void The_tray_slides_in_with_the_board_and_stays_under_it()
    {
        var g = BoardFixture.StartLevel(BoardFixture.Grid(5, 5, 3));
        g.UntilPlay();
        var cam = g.rt.MainCamera!;
        var lm = g.builder.currentLevelManager!;
        var tray = cam.WorldToScreenPoint(lm.t_Tray.position);
        // Blocks are stored column by column from the bottom up, so index 0 is cell (0, 0) in the
        // bottom row.
        var bottomCell = cam.WorldToScreenPoint(g.builder.blockList[0]!.gameObject.position);
        Assert.InRange(tray.X, 0, g.rt.ScreenWidth);
        // Being under the board means a larger screen y than the bottom cell, as screen y grows
        // downwards here.
        Assert.InRange(tray.Y, bottomCell.Y, g.rt.ScreenHeight);
        Assert.Equal(new Vector3(0, -50, 0), lm.t_Tray.localPosition);
        Assert.Equal(new Vector3(100, 100, 100), lm.t_Tray.localScale);
    }
}

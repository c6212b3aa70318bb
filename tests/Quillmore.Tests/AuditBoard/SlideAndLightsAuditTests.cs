using Quillmore.Game;
using Quillmore.Tests.Board;

namespace Quillmore.Tests.AuditBoard;

/// <summary>
/// The moves of board, tray and camera (durations, delays and the quadratic in-out easing) and the bulbs'
/// alternating pattern at screen start, measured on the running game screen with fine frames.
/// </summary>
public class SlideAndLightsAuditTests
{
    /// <summary>Quadratic in-out: a quarter of the way in time is an eighth of the way.</summary>
    const float QuarterProgress = 0.125f;

    /// <summary>
    /// Opens world 0, level 0, with the level function deciding the board by level index only; the
    /// world index is ignored.
    /// </summary>
    static BoardFixture.Game Start(Func<int, Level> level)
        => BoardFixture.Start(BoardFixture.Worlds((w, l) => level(l)), 0, 0, null, rt =>
        {
            QuillmoreGame.EnsureProgressKeys(rt, BoardFixture.Worlds());
            rt.Save.Save("HighestPossibleLevel", 99);
        });

    /// <summary>
    /// Steps until t seconds have passed since start, overshooting by less than one frame. A time
    /// already reached steps nothing, so the clock never goes back.
    /// </summary>
    static void RunTo(BoardFixture.Game g, HeadlessHost fine, double start, double t)
    {
        while (g.rt.Time.time - start < t) fine.Step();
    }

    /// <summary>
    /// The board starts three units beyond the right edge of the view and is playable one second after its build.
    /// Onto an empty screen (the game screen opening) it sets off at once and slows into place: a quarter of the way
    /// in time is 7/16 of the way. Beside a won board that leaves, it waits a quarter second and eases in and out over
    /// the other three quarters with it: a quarter of those is an eighth of the way. The tray moves with the board.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 0.4375f)]
    [InlineData(true, 0.25f, QuarterProgress)]
    public void The_board_slides_in_from_beyond_the_right_edge_and_is_playable_a_second_after_its_build(bool afterWin, float delay, float quarter)
    {
        var g = Start(_ => BoardFixture.Grid(5, 5));
        var fine = new HeadlessHost(g.rt, 1000f);
        if (afterWin)
        {
            g.UntilPlay();
            var won = g.builder.g_currentLevel;
            g.StartWin();
            Assert.True(fine.RunUntil(() => g.builder.g_currentLevel != won, 3f));
        }
        double start = g.rt.Time.time;
        var level = g.builder.g_currentLevel!;
        var canvas = g.builder.currentLevelManager!.canvas;
        float x0 = level.position.X, c0 = canvas.anchoredPosition.X;
        var cam = g.rt.MainCamera!;
        Assert.Equal(cam.ScreenToWorldPoint(new Vector2(g.rt.ScreenWidth, 0), cam.nearClipPlane).X + 3f, x0, 3);
        if (delay > 0)
        {
            RunTo(g, fine, start, delay - 0.01);
            Assert.Equal(x0, level.position.X, 3);
            Assert.Equal(c0, canvas.anchoredPosition.X, 1);
        }
        RunTo(g, fine, start, delay + (1 - delay) / 4);
        // Within a few thousandths of a second of the expected place (the build's frame starts the clock).
        Assert.InRange(level.position.X - (x0 + quarter * (-2f - x0)), -0.06f, 0.06f);
        Assert.InRange(canvas.anchoredPosition.X, c0 * (1 - quarter) - 5, c0 * (1 - quarter) + 5);
        RunTo(g, fine, start, 0.99);
        Assert.Equal(BoardState.setup, g.manager.boardState);
        RunTo(g, fine, start, 1.01);
        Assert.Equal(-2f, level.position.X, 3);
        Assert.Equal(0f, canvas.anchoredPosition.X, 1);
        Assert.Equal(BoardState.play, g.manager.boardState);
    }

    [Fact]
    public void The_camera_moves_and_zooms_to_the_next_level_over_one_second_easing_in_and_out()
    {
        // Level 0: 3 x 5 without pieces (size 6, depth -28 + 0.25); level 1: 5 x 9 with five pieces (size 9, depth -26.59).
        var g = Start(l => l == 0 ? BoardFixture.Grid(3, 5) : BoardFixture.Grid(5, 9, 5));
        var cam = g.rt.MainCamera!;
        g.UntilPlay();
        Assert.Equal(6f, cam.orthographicSize, 3);
        float z0 = cam.gameObject.position.Z;
        Assert.Equal(-27.75f, z0, 3);
        // Kept before the win, because g_currentLevel is replaced during it; the change of
        // reference marks the moment the next level is built.
        var old = g.builder.g_currentLevel;
        g.StartWin();
        var fine = new HeadlessHost(g.rt, 1000f);
        // Timing starts at the swap of levels, not at the win, as the win sequence runs first. The
        // assertion stops the test if no swap comes within three seconds.
        Assert.True(fine.RunUntil(() => g.builder.g_currentLevel != old, 3f));
        double start = g.rt.Time.time;
        RunTo(g, fine, start, 0.25);
        // No delay here, unlike the board: 0.25 s is already a quarter of the move. The size is
        // then 6 + 0.125 * 3 = 6.375, and the depth -27.75 + 0.125 * 1.16 = -27.605.
        Assert.Equal(6f + QuarterProgress * 3f, cam.orthographicSize, 1);
        Assert.Equal(z0 + QuarterProgress * (-26.59f - z0), cam.gameObject.position.Z, 1);
        RunTo(g, fine, start, 1.01);
        Assert.Equal(9f, cam.orthographicSize, 3);
        Assert.Equal(-26.59f, cam.gameObject.position.Z, 3);
    }

    [Theory]
    [InlineData(6, -7f)]
    [InlineData(7, -9f)]
    public void The_won_board_leaves_past_the_left_edge_by_its_width_and_its_tray_goes_with_it(int width, float beyond)
    {
        var g = Start(_ => BoardFixture.Grid(width, 7));
        g.UntilPlay();
        var old = g.builder.g_currentLevel!;
        // The tray is a separate canvas reached through the current level's manager, so it too
        // must be fetched before the next level takes over.
        var oldCanvas = g.builder.currentLevelManager!.canvas;
        float centred = old.position.X;
        g.StartWin();
        var fine = new HeadlessHost(g.rt, 1000f);
        Assert.True(fine.RunUntil(() => g.builder.g_currentLevel != old, 3f));
        double start = g.rt.Time.time;
        var cam = g.rt.MainCamera!;
        float left = cam.ScreenToWorldPoint(new Vector2(0, g.rt.ScreenHeight), cam.nearClipPlane).X;
        RunTo(g, fine, start, 0.24);
        Assert.Equal(centred, old.position.X, 3);
        RunTo(g, fine, start, 1.01);
        // One more column moves the end point two units further out (-7 for width 6, -9 for width
        // 7), so the distance is not the width plus a constant.
        Assert.Equal(left + beyond, old.position.X, 2);
        Assert.Equal(-g.rt.ScreenWidth - 700f, oldCanvas.anchoredPosition.X, 0);
        // Destroyed one second after the slide ends.
        RunTo(g, fine, start, 1.95);
        Assert.False(old.IsDestroyed);
        RunTo(g, fine, start, 2.05);
        Assert.True(old.IsDestroyed);
    }

    /// <summary>
    /// A bulb counts as lit only if its first child is active and its material has world 0's lit
    /// colour. Assert.False therefore passes as soon as either is missing.
    /// </summary>
    static bool Lit(BoardFixture.Game g, Renderer bulb)
        => bulb.gameObject.GetChild(0).activeSelf && bulb.material.GetColor(BlinkingManager.BulbColorProperty) == g.worlds[0].BulbColorLit;

    [Fact]
    public void The_screen_start_blinks_even_and_odd_bulbs_for_two_seconds_then_leaves_them_dark()
    {
        var g = Start(_ => BoardFixture.Grid(3, 5));
        var bulbs = g.bulbs;
        Assert.True(bulbs.bulbs_Left.Count >= 4);
        Assert.True(bulbs.currentBlinkRoutine is { IsRunning: true });
        var fine = new HeadlessHost(g.rt, 1000f);
        double start = g.rt.Time.time;
        RunTo(g, fine, start, 0.1);
        Assert.True(Lit(g, bulbs.bulbs_Left[0]));
        Assert.False(Lit(g, bulbs.bulbs_Left[1]));
        Assert.True(Lit(g, bulbs.bulbs_Right[2]));
        Assert.True(Lit(g, bulbs.bulbs_Top[0]));
        Assert.False(Lit(g, bulbs.bulbs_Top[1]));
        // Between 0.1 s and 0.35 s the pattern has flipped: even indexes were lit first, now odd
        // ones are.
        RunTo(g, fine, start, 0.35);
        Assert.False(Lit(g, bulbs.bulbs_Left[0]));
        Assert.True(Lit(g, bulbs.bulbs_Left[1]));
        Assert.True(Lit(g, bulbs.bulbs_Top[1]));
        RunTo(g, fine, start, 1.9);
        Assert.True(Lit(g, bulbs.bulbs_Left[1]));
        RunTo(g, fine, start, 2.05);
        // The finished routine stays referenced, so its end shows in IsRunning rather than in a
        // null field.
        Assert.False(bulbs.currentBlinkRoutine!.IsRunning);
        Assert.All(bulbs.bulbs_Left.Concat(bulbs.bulbs_Right).Concat(bulbs.bulbs_Top), b => Assert.False(Lit(g, b)));
        // The build stopped the idle clock: no later time-out is pending.
        Assert.True(bulbs.isBlinking);
    }
}

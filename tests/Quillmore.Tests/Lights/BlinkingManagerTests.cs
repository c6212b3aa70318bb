/*
 * Checks the order, timing and sound of the bulb patterns around the board, and the idle clock
 * that turns the bulbs off. Board supplies a level whose opening pattern has ended, with a second
 * host that steps the same runtime in finer frames. Patterns started through Play run their first
 * step at once, so their opening state can be read before the clock moves. Lit reads one bulb, and
 * All joins the three rows for checks on the whole set.
 */
using Quillmore.Game;
using Quillmore.Tests.Board;

namespace Quillmore.Tests.Lights;

public class BlinkingManagerTests
{
    /// <summary>A built board whose level-start blinking is over, stepped at 1000 frames per second for timing.</summary>
    static (BoardFixture.Game g, HeadlessHost fine, BlinkingManager bm) Board(Level level)
    {
        var g = BoardFixture.StartLevel(level);
        g.UntilPlay();
        // Play begins before the opening pattern is sure to be over, so more time passes here; a
        // pattern still running would switch bulbs in the middle of a test.
        g.host.Run(1.2f);
        var fine = new HeadlessHost(g.rt, 1000f);
        return (g, fine, g.bulbs);
    }

    /// <summary>
    /// A bulb shows its state twice, through its glow child and its material colour. Asserting here
    /// that both agree makes every read check that a switch changed the two together. The lit
    /// colour comes from world 0, so the helper fits boards of that world.
    /// </summary>
    static bool Lit(BoardFixture.Game g, Renderer bulb)
    {
        bool glow = bulb.gameObject.GetChild(0).activeSelf;
        bool colour = bulb.material.GetColor(BlinkingManager.BulbColorProperty) == g.worlds[0].BulbColorLit;
        Assert.Equal(glow, colour);
        return glow;
    }

    static IEnumerable<Renderer> All(BlinkingManager bm) => bm.bulbs_Left.Concat(bm.bulbs_Right).Concat(bm.bulbs_Top);

    [Fact]
    public void Power_up_lights_the_sides_in_order_and_a_top_row_of_six_in_pairs_from_the_middle()
    {
        var (g, fine, bm) = Board(BoardFixture.Grid(3, 4, goal: false));
        Assert.Equal(6, bm.bulbs_Top.Count);
        Assert.Equal(8, bm.bulbs_Left.Count);
        var litAt = new Dictionary<Renderer, double>();
        double start = g.rt.Time.time;
        var r = bm.Play(bm.PowerUp());
        // Keeps the first moment at which each bulb is seen lit. It runs once before the loop,
        // because Play has already lit the bulbs of step 0, and then after each frame.
        void Record() { foreach (var b in All(bm)) if (!litAt.ContainsKey(b) && Lit(g, b)) litAt[b] = g.rt.Time.time - start; }
        Record();
        while (r.IsRunning) { fine.Step(); Record(); }
        // Steps are 0.05 seconds apart, and rounding absorbs the frame length: a bulb first seen
        // at 0.351 seconds gives 7.02 and counts as step 7.
        double Step(Renderer b) => Math.Round(litAt[b] / 0.05);
        // The side rows: one bulb per side per step, in list order; eight bulbs take eight steps.
        for (int i = 0; i < 8; i++)
        {
            Assert.Equal(i, Step(bm.bulbs_Left[i]));
            Assert.Equal(i, Step(bm.bulbs_Right[i]));
        }
        // The top row: (2,3), then (1,4), then (0,5).
        Assert.Equal(new double[] { 2, 1, 0, 0, 1, 2 }, bm.bulbs_Top.Select(Step));
        Assert.All(All(bm), b => Assert.True(Lit(g, b)));
        // Eight steps of 0.05 seconds make 0.4: the last side bulbs light at 0.35 and the routine
        // waits one step more. The lower bound leaves room for rounding.
        Assert.InRange(g.rt.Time.time - start, 0.399, 0.41);
    }

    [Fact]
    public void Power_down_walks_the_same_way_and_ends_with_every_bulb_off()
    {
        var (g, fine, bm) = Board(BoardFixture.Grid(3, 4, goal: false));
        // The test lights no bulbs itself before this call, yet right after the first step the
        // bulbs whose turn has not come must be lit.
        var r = bm.Play(bm.PowerDown());
        Assert.False(Lit(g, bm.bulbs_Left[0]));
        Assert.False(Lit(g, bm.bulbs_Top[2]));
        Assert.True(Lit(g, bm.bulbs_Left[1]));
        Assert.True(Lit(g, bm.bulbs_Top[0]));
        while (r.IsRunning) fine.Step();
        Assert.All(All(bm), b => Assert.False(Lit(g, b)));
    }

    [Fact]
    public void An_odd_top_row_never_reaches_its_middle_or_last_bulb()
    {
        // Boards always give an even top row; drop one bulb of a row of six to walk an odd row of five.
        var (g, fine, bm) = Board(BoardFixture.Grid(3, 4, goal: false));
        bm.bulbs_Top.RemoveAt(5);
        var r = bm.Play(bm.PowerUp());
        while (r.IsRunning) fine.Step();
        // Indices 0, 1 and 3 light up; index 2, the middle, and index 4, the last, stay dark.
        Assert.Equal(new[] { true, true, false, true, false }, bm.bulbs_Top.Select(b => Lit(g, b)));
    }

    [Fact]
    public void The_fail_flash_flashes_three_times_and_ends_dark_after_six_tenths_of_a_second()
    {
        var (g, fine, bm) = Board(BoardFixture.Grid(3, 4, goal: false));
        // With the bulbs lit beforehand, the dark sample at 0.05 seconds must be the work of the
        // flash.
        bm.LightUpAllBulbs();
        double start = g.rt.Time.time;
        g.manager.PlungerFail();
        // PlungerFail starts the pattern itself and its routine is not handed back here, so it is
        // taken from the bulb manager.
        var r = bm.currentBlinkRoutine!;
        var samples = new List<bool>();
        // The samples lie in the middle of six phases of 0.1 seconds, away from the moments of
        // switching. The flash starts dark, so its third lit phase is the last before the end.
        foreach (var t in new[] { 0.05, 0.15, 0.25, 0.35, 0.45, 0.55 })
        {
            while (g.rt.Time.time - start < t) fine.Step();
            samples.Add(All(bm).All(b => Lit(g, b)));
            Assert.True(All(bm).All(b => Lit(g, b)) || All(bm).All(b => !Lit(g, b)), "the bulbs flash together");
        }
        Assert.Equal(new[] { false, true, false, true, false, true }, samples);
        while (r.IsRunning) fine.Step();
        Assert.InRange(g.rt.Time.time - start, 0.6, 0.61);
        Assert.All(All(bm), b => Assert.False(Lit(g, b)));
    }

    [Fact]
    public void Alternate_blinking_lights_even_then_odd_positions_for_two_seconds()
    {
        var (g, fine, bm) = Board(BoardFixture.Grid(3, 4, goal: false));
        double start = g.rt.Time.time;
        // One cycle is an even and an odd phase of 0.25 seconds each, so two seconds hold 2 / 0.5
        // = 4 cycles. Positions are counted from zero within each row, and 0.3 seconds falls in
        // the first odd phase.
        var r = bm.Play(bm.AlternateAllBlinking(0.25f, 2f));
        bool[] Pattern(List<Renderer> l) => l.Select(b => Lit(g, b)).ToArray();
        Assert.Equal(new[] { true, false, true, false, true, false, true, false }, Pattern(bm.bulbs_Left));
        Assert.Equal(new[] { true, false, true, false, true, false }, Pattern(bm.bulbs_Top));
        while (g.rt.Time.time - start < 0.3) fine.Step();
        Assert.Equal(new[] { false, true, false, true, false, true, false, true }, Pattern(bm.bulbs_Right));
        while (r.IsRunning) fine.Step();
        Assert.InRange(g.rt.Time.time - start, 2.0, 2.01);
        Assert.All(All(bm), b => Assert.False(Lit(g, b)));
    }

    [Theory]
    [InlineData(0.25f, 2f, 4)]
    [InlineData(0.25f, 0.75f, 2)]  // 1.5 rounds to the even 2
    [InlineData(0.25f, 1.25f, 2)]  // 2.5 rounds to the even 2
    [InlineData(0.1f, 0.7f, 4)]    // 3.5 rounds to the even 4
    public void Alternate_blinking_runs_a_rounded_number_of_cycles(float delay, float length, int cycles)
    {
        var (g, fine, bm) = Board(BoardFixture.Grid(3, 4, goal: false));
        double start = g.rt.Time.time;
        var r = bm.Play(bm.AlternateAllBlinking(delay, length));
        while (r.IsRunning) fine.Step();
        // The count is length / (2 * delay), rounded, and whole cycles are run, so the real time
        // can miss the requested length either way. Lengths of 0.75 and 1.25 seconds both take 2 *
        // 0.5 = 1 second, and 0.7 seconds at a delay of 0.1 takes 4 * 0.2 = 0.8.
        Assert.InRange(g.rt.Time.time - start, cycles * 2 * delay, cycles * 2 * delay + 0.01);
    }

    [Fact]
    public void Alternate_blinking_on_a_board_without_left_bulbs_ends_at_once_and_lights_nothing()
    {
        // This shape leaves the left row without bulbs while the right row has some, so the early
        // end depends on the left row alone.
        var level = BoardFixture.Parse(
            "#..",
            "#..",
            "#S.");
        var g = BoardFixture.StartLevel(level);
        var bm = g.bulbs;
        Assert.Empty(bm.bulbs_Left);
        Assert.NotEmpty(bm.bulbs_Right);
        // The screen start began the pattern; it ended at once.
        Assert.True(bm.currentBlinkRoutine!.IsDone);
        Assert.All(All(bm), b => Assert.False(Lit(g, b)));
        var r = bm.Play(bm.AlternateAllBlinking(0.25f, 2f));
        Assert.True(r.IsDone);
        Assert.All(All(bm), b => Assert.False(Lit(g, b)));
    }

    [Fact]
    public void Alternate_blinking_stops_when_its_board_is_gone()
    {
        var (g, fine, bm) = Board(BoardFixture.Grid(3, 4, goal: false));
        // A second manager on an object of its own runs the pattern, sharing the builder through
        // which the board can be found. It needs some left bulbs, because with an empty left row
        // the pattern would end at once.
        var other = g.rt.Scene.Create("other").AddComponent(new BlinkingManager { pinballBuilder = g.builder });
        other.bulbs_Left.AddRange(bm.bulbs_Left);
        var r = other.Play(other.AlternateAllBlinking(0.25f, 2f));
        g.builder.g_currentLevel!.Destroy();
        while (g.rt.Time.time < 100 && r.IsRunning) fine.Step();
        Assert.True(r.IsDone);
    }

    [Fact]
    public void Switching_twenty_bulbs_in_one_frame_plays_a_single_click()
    {
        var (g, fine, bm) = Board(BoardFixture.Grid(3, 4, goal: false));
        Assert.True(All(bm).Count() >= 20);
        int Clicks() => g.rt.Audio.Played.Count(p => p.clip == "bulb");
        int before = Clicks();
        bm.LightUpAllBulbs();
        Assert.Equal(before + 1, Clicks());
        // Turning the bulbs off and on again without a frame in between falls within the cooldown,
        // so no second click is added.
        bm.ResetBulbs();
        bm.LightUpAllBulbs();
        Assert.Equal(before + 1, Clicks());
        while (bm.lightbulbSoundCooldownTimer > 0) fine.Step();
        // The bulbs are still lit from the call before, and the click comes all the same: it
        // depends on the cooldown and not on a bulb changing its state.
        bm.LightUpAllBulbs();
        Assert.Equal(before + 2, Clicks());
        Assert.All(g.rt.Audio.Played.Where(p => p.clip == "bulb"), p => Assert.Same(bm.gameObject, p.source));
    }

    [Fact]
    public void The_idle_clock_turns_the_bulbs_off_once_thirty_seconds_after_a_reset()
    {
        var (g, fine, bm) = Board(BoardFixture.Grid(3, 4, goal: false));
        // The flag is already set when the board is handed over, so the reset must clear it before
        // the thirty seconds can count towards a new switch-off.
        Assert.True(bm.isBlinking);
        bm.ResetTimer();
        Assert.False(bm.isBlinking);
        Assert.Equal(30f, bm.targetTime);
        g.host.Run(10f);
        // Lighting the bulbs after ten seconds does not restart the clock: at 10 + 19.9 = 29.9
        // seconds they are still on, and at 30.1 they are off.
        bm.LightUpAllBulbs();
        g.host.Run(19.9f);
        Assert.False(bm.isBlinking);
        Assert.True(Lit(g, bm.bulbs_Left[0]));
        g.host.Run(0.2f);
        Assert.True(bm.isBlinking);
        Assert.All(All(bm), b => Assert.False(Lit(g, b)));
        // With the flag set the clock has done its work, so bulbs lit now are still on a second
        // later.
        bm.LightUpAllBulbs();
        g.host.Run(1f);
        Assert.True(Lit(g, bm.bulbs_Left[0]));
    }

    [Fact]
    public void A_reset_stops_the_running_routine()
    {
        var (g, fine, bm) = Board(BoardFixture.Grid(3, 4, goal: false));
        var r = bm.Play(bm.AlternateAllBlinking(0.25f, 2f));
        // No frame is stepped after this call, so the reset itself must both end the routine and
        // darken the bulbs.
        bm.ResetTimer();
        Assert.True(r.IsDone);
        Assert.All(All(bm), b => Assert.False(Lit(g, b)));
    }

    [Fact]
    public void The_bulb_sound_source_is_routed_to_the_effects_group()
    {
        var (g, _, bm) = Board(BoardFixture.Grid(3, 4, goal: false));
        Assert.NotNull(bm.lightbulbAudioSource);
        Assert.False(bm.lightbulbAudioSource!.playOnAwake);
        Assert.Equal("SFX", bm.lightbulbAudioSource.outputAudioMixerGroup!.name);
    }
}

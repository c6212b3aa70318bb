/*
 * Measures how long lights hold one look during the fail and win shows, with calm lights on or
 * off. ShortestHold plays a show in fine time steps, compares each renderer's look with its last
 * one and returns the shortest gap between two changes. It also leaves a description of that gap
 * in the static s_which, which the calm test prints on failure, so the measurement must run before
 * the message is built.
 */
using Quillmore.Game;
using Quillmore.Tests.Board;

namespace Quillmore.Tests.Lights;

/// <summary>Calm lights: no light of a show changes more often than six times a second (three flashes).</summary>
public class CalmLightsTests
{
    /// <summary>
    /// Runs <paramref name="show"/> on a small board, watching every renderer of the level (its texture and its
    /// tint), and returns the shortest time a light held one look before it changed again.
    /// </summary>
    static string s_which = "";
    static double ShortestHold(bool calm, Action<BoardFixture.Game> show, float seconds)
    {
        var level = BoardFixture.Grid(3, 4);
        level.interactablesArray = level.interactablesArray.Append(BoardFixture.Obj(InteractableType.goalToggle, 1, 1)).ToArray();
        var g = BoardFixture.StartLevel(level);
        g.rt.Save.Save(ComfortSettings.CalmLightsKey, calm);
        g.UntilPlay();
        var fine = new HeadlessHost(g.rt, 1000f);
        var renderers = new List<Renderer>();
        void Collect(SceneObject o)
        {
            if (o.renderer != null) renderers.Add(o.renderer);
            foreach (var c in o.children) Collect(c);
        }
        // The list is gathered once, before the show, so renderers created during it are not
        // watched.
        Collect(g.builder.g_currentLevel!);
        string Look(Renderer r) => (r.material.mainTexture?.Id ?? 0) + "/" + r.material.Tint;
        var last = renderers.ToDictionary(r => r, Look);
        // NaN marks a light that has not changed yet: its first change only starts the clock, and
        // holds are measured from the second on.
        var since = renderers.ToDictionary(r => r, _ => double.NaN);
        double shortest = double.PositiveInfinity;
        show(g);
        double end = g.rt.Time.time + seconds;
        while (g.rt.Time.time < end)
        {
            fine.Step();
            foreach (var r in renderers)
            {
                // A show may destroy objects while it runs; their renderers drop out of the
                // comparison.
                if (r.gameObject.IsDestroyed) continue;
                var look = Look(r);
                if (look == last[r]) continue;
                double now = g.rt.Time.time;
                if (!double.IsNaN(since[r]) && now - since[r] < shortest) { shortest = now - since[r]; s_which = r.gameObject.name + " " + r.gameObject.parent?.name + " " + last[r] + " -> " + look + " at " + now; }
                since[r] = now;
                last[r] = look;
            }
        }
        return shortest;
    }

    public static TheoryData<string, float> Shows => new()
    {
        { "fail", 1.5f },
        { "win", 3.6f },
    };

    static void Start(BoardFixture.Game g, string show)
    {
        // Any name other than "fail" runs the win show.
        if (show == "fail") g.manager.PlungerFail();
        else { g.StartWin(); }
    }

    [Theory]
    [MemberData(nameof(Shows))]
    public void With_calm_lights_no_light_of_a_show_changes_twice_within_a_sixth_of_a_second(string show, float seconds)
    {
        double calm = ShortestHold(true, g => Start(g, show), seconds);
        // The 0.002 s allowance covers rounding to the millisecond steps.
        Assert.True(calm >= ComfortSettings.CalmStep - 0.002, $"{show}: a light held its look only {calm:0.000} s: {s_which}");
        // With no second change the result is infinity, which would pass the check above without
        // measuring anything.
        Assert.False(double.IsPositiveInfinity(calm), $"{show}: no light changed twice at all");
    }

    [Fact]
    public void Without_calm_lights_the_fail_flash_keeps_its_quick_steps()
    {
        double quick = ShortestHold(false, g => Start(g, "fail"), 1f);
        // About 0.1 s per look, shorter than a sixth of a second, shows that the setting makes the
        // difference.
        Assert.InRange(quick, 0.098, 0.102);
    }
}

/*
 * Drives the coroutine scheduler by hand: every test builds its own runtime, host and probe
 * through Make, starts local iterators, then steps the host a chosen number of frames. The
 * iterators write to a captured log, flag or tick counter, and the assertions between steps pin
 * the exact frame on which each part ran. Starting a routine already runs its first part, so
 * counts taken after a start include one run that no step caused.
 */
using System.Numerics;
using System.Collections;
using Quillmore.Platform;
using Xunit;

namespace Quillmore.Tests.Platform;

public class RoutineTests
{
    /// <summary>
    /// Adds nothing to Behaviour: it gives the tests an owner to start routines on and an object to
    /// destroy.
    /// </summary>
    sealed class Probe : Behaviour { }

    /// <summary>
    /// The fps sets how much time one Step covers, 1/60 of a second by default, which matters only
    /// to tests that wait in seconds.
    /// </summary>
    static (GameRuntime rt, HeadlessHost host, Probe probe) Make(float fps = 60)
    {
        var rt = new GameRuntime(seed: 1);
        var host = new HeadlessHost(rt, fps);
        var probe = rt.Scene.Create("probe").AddComponent(new Probe());
        return (rt, host, probe);
    }

    [Fact]
    public void Starting_runs_at_once_up_to_the_first_wait_then_one_step_per_frame()
    {
        var (rt, host, probe) = Make();
        var log = new List<string>();
        IEnumerator Body()
        {
            log.Add("a");
            yield return null;
            log.Add("b");
            yield return null;
            log.Add("c");
        }
        var r = probe.StartRoutine(Body());
        Assert.Equal(new[] { "a" }, log);
        host.Step();
        Assert.Equal(new[] { "a", "b" }, log);
        Assert.True(r.IsRunning);
        // Resuming after the last yield runs off the end of the body, so the routine is done in
        // this same frame.
        host.Step();
        Assert.Equal(new[] { "a", "b", "c" }, log);
        Assert.True(r.IsDone);
    }

    [Theory]
    [InlineData(0.05f, 60, 3)]   // 3 frames of 1/60 reach 0.05
    [InlineData(0.1f, 61, 7)]    // 6 frames are 0.0984, the 7th passes 0.1
    [InlineData(0.5f, 61, 31)]
    public void Seconds_wait_resumes_on_the_first_frame_whose_time_reaches_the_wait(float seconds, int fps, int frames)
    {
        var (rt, host, probe) = Make(fps);
        bool resumed = false;
        IEnumerator Body() { yield return Wait.Seconds(seconds); resumed = true; }
        probe.StartRoutine(Body());
        // Stopping one frame short checks both sides: at 61 fps a 0.5 second wait is still pending
        // after 30 frames (0.492) and over after 31 (0.508).
        host.Step(frames - 1);
        Assert.False(resumed);
        host.Step();
        Assert.True(resumed);
    }

    [Fact]
    public void Waiting_on_another_routine_resumes_after_it_ends_and_stop_prevents_resumption()
    {
        var (rt, host, probe) = Make();
        var log = new List<string>();
        IEnumerator Inner() { yield return null; yield return null; log.Add("inner done"); }
        IEnumerator Outer() { var r = probe.StartRoutine(Inner()); yield return r; log.Add("outer resumed"); }
        probe.StartRoutine(Outer());
        // Inner needs both steps to pass its two yields. Outer, waiting on the routine's handle,
        // resumes only in the frame after Inner ends.
        host.Step(2);
        Assert.Equal(new[] { "inner done" }, log);
        host.Step();
        Assert.Equal(new[] { "inner done", "outer resumed" }, log);

        int ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        var f = probe.StartRoutine(Forever());
        host.Step(3);
        probe.StopRoutine(f);
        int at = ticks;
        host.Step(3);
        Assert.Equal(at, ticks);
        // IsDone is true for a stopped routine as well, so it does not tell a finished body from a
        // cut one.
        Assert.True(f.IsDone);
    }

    // The scheduler counts each owner's routines so that stopping those of an object without any costs nothing: the
    // counts must follow routines that end by themselves, are stopped one by one, or start again after the count
    // came down to none, or a destroyed object's routine would run on.
    [Fact]
    public void Destroying_an_object_stops_the_routines_of_it_and_its_behaviours_however_the_others_ended()
    {
        var (rt, host, probe) = Make();
        var other = rt.Scene.Create("other").AddComponent(new Probe());
        var ticks = new Dictionary<string, int>();
        IEnumerator Forever(string name) { while (true) { ticks[name] = ticks.GetValueOrDefault(name) + 1; yield return null; } }
        // Ends during StartRoutine itself, before any frame, so the owner's count must cope with a
        // routine that never waits.
        IEnumerator Once() { yield break; }

        probe.StartRoutine(Once());
        var stopped = probe.StartRoutine(Forever("stopped"));
        host.Step(1);
        rt.Routines.Stop(stopped);
        host.Step(1);
        // The probe's count came down to none; now it starts again, on the behaviour and on the object itself.
        probe.StartRoutine(Forever("behaviour"));
        // Owned by the object, not by its behaviour; destroying the object has to stop both kinds.
        rt.Routines.Start(Forever("object"), probe.gameObject);
        other.StartRoutine(Forever("other"));
        host.Step(2);

        probe.gameObject.Destroy();
        // A copy, because running iterators keep writing to ticks.
        var at = new Dictionary<string, int>(ticks);
        host.Step(3);
        Assert.Equal(at["behaviour"], ticks["behaviour"]);
        Assert.Equal(at["object"], ticks["object"]);
        Assert.Equal(at["other"] + 3, ticks["other"]);

        // A tween of a destroyed object stops too, and one of another object runs on.
        var (a, b) = (rt.Scene.Create("a"), rt.Scene.Create("b"));
        rt.Tweens.Scale(a, Vector3.Zero, 1f);
        rt.Tweens.Scale(b, Vector3.Zero, 1f);
        // One frame of a one-second tween leaves both unfinished, so only the destroy can end the
        // first.
        host.Step(1);
        a.Destroy();
        Assert.False(rt.Tweens.IsTweening(a));
        Assert.True(rt.Tweens.IsTweening(b));
    }

    [Fact]
    public void Destroying_the_owner_stops_its_routines_at_the_end_of_the_frame()
    {
        var (rt, host, probe) = Make();
        int ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        probe.StartRoutine(Forever());
        host.Step(2);
        probe.gameObject.Destroy();
        Assert.True(probe.gameObject.IsDestroyed);
        // The count is 3 here, one from the start and two from the steps, and must not move again.
        int at = ticks;
        host.Step(2);
        Assert.Equal(at, ticks);
    }

    [Fact]
    public void Nested_iterators_run_inline_and_routines_started_inside_a_tick_wait_for_the_next_frame()
    {
        var (rt, host, probe) = Make();
        var log = new List<string>();
        IEnumerator Child() { log.Add("child"); yield return null; log.Add("child 2"); }
        IEnumerator Parent() { yield return Child(); log.Add("parent"); }
        probe.StartRoutine(Parent());
        Assert.Equal(new[] { "child" }, log);
        // Child was yielded as a bare iterator, not a routine handle, so Parent carries on in the
        // very frame Child ends, with no extra frame between.
        host.Step();
        Assert.Equal(new[] { "child", "child 2", "parent" }, log);

        log.Clear();
        IEnumerator Late() { log.Add("late 1"); yield return null; log.Add("late 2"); }
        IEnumerator Starter() { yield return null; probe.StartRoutine(Late()); }
        probe.StartRoutine(Starter());
        // Starter resumes and starts Late in mid-frame: Late runs to its first yield at once, but
        // must not be advanced a second time in this frame.
        host.Step();
        Assert.Equal(new[] { "late 1" }, log);
        host.Step();
        Assert.Equal(new[] { "late 1", "late 2" }, log);
    }
}

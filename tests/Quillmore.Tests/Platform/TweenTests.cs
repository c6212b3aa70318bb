/*
 * Checks easing curves by themselves and then tweens driven by a headless host at a fixed frame
 * rate. A tween is set up through chained calls, advances as the host steps, and reports through
 * its update and complete callbacks. Step counts are chosen to land just before, within and after
 * a delay or duration.
 */
using System.Numerics;
using Quillmore.Platform;
using Xunit;

namespace Quillmore.Tests.Platform;

public class TweenTests
{
    /// <summary>
    /// Worked values: easeInOutQuad at 0.25 is 2 * 0.25² = 0.125, and easeOutExpo at 0.5 is 1 -
    /// 2^-5 = 0.96875.
    /// </summary>
    [Theory]
    [InlineData(Ease.linear, 0.25f, 0.25f)]
    [InlineData(Ease.easeInQuad, 0.5f, 0.25f)]
    [InlineData(Ease.easeOutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.easeInOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.easeInOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.easeOutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.spring, 1f, 1f)]
    [InlineData(Ease.spring, 0f, 0f)]
    public void Easings_match_their_curves(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
    }

    [Fact]
    public void Spring_overshoots_its_target_before_settling()
    {
        float max = 0;
        for (float t = 0; t <= 1; t += 0.01f) max = MathF.Max(max, Easing.Evaluate(Ease.spring, t));
        Assert.True(max > 1.01f);
    }

    [Fact]
    public void Move_with_delay_captures_start_after_the_delay_and_completes_on_time()
    {
        var rt = new GameRuntime();
        var host = new HeadlessHost(rt, 100);
        var o = rt.Scene.Create("o");
        o.position = new Vector3(10, 0, 0);
        bool done = false;
        float lastUpdate = -1;
        rt.Tweens.MoveX(o, 0, 0.5f).SetDelay(0.25f).SetEase(Ease.easeInOutQuad).OnComplete(() => done = true).OnUpdate((float p) => lastUpdate = p);
        host.Step(20);                 // 0.2 s: still waiting
        Assert.Equal(10, o.position.X, 3);
        o.position = new Vector3(8, 0, 0); // moved during the delay: the tween starts from here
        host.Step(30);                 // 0.5 s: 0.25 into the tween
        // Half of the 0.5 s tween has passed, and this easing is at 0.5 there, so x is halfway
        // from 8 to 0. Had the start been captured before the delay, x would be 5.
        Assert.InRange(o.position.X, 3.9f, 4.1f);
        Assert.False(done);
        host.Step(26);
        Assert.True(done);
        Assert.Equal(0, o.position.X, 4);
        Assert.Equal(1f, lastUpdate);
    }

    [Fact]
    public void Value_tween_reports_each_value_and_cancel_stops_all_tweens_of_an_object()
    {
        var rt = new GameRuntime();
        var host = new HeadlessHost(rt, 10);
        var values = new List<float>();
        rt.Tweens.Value(null, 5f, 7f, 1f).OnUpdate(values.Add);
        host.Step(10);
        // One report comes per frame and none for the start value, so the first is 5 + 2 * 0.1 =
        // 5.2 and the tenth is the end value.
        Assert.Equal(10, values.Count);
        Assert.Equal(5.2f, values[0], 3);
        Assert.Equal(7f, values[^1], 4);

        var o = rt.Scene.Create("o");
        bool completed = false;
        rt.Tweens.Scale(o, Vector3.Zero, 1f).OnComplete(() => completed = true);
        rt.Tweens.MoveZ(o, 3, 1f);
        host.Step(3);
        // Cancelling by object ends both the scale and the move. The scale stays where it was
        // after 0.3 s, neither reset nor finished, and the completion callback is not run.
        rt.Tweens.Cancel(o);
        var at = o.localScale;
        host.Step(20);
        Assert.Equal(at, o.localScale);
        Assert.False(completed);
        Assert.False(rt.Tweens.IsTweening(o));
    }
}

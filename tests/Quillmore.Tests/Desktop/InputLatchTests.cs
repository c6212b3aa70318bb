using Quillmore.Desktop.Host;
using Quillmore.Platform;

namespace Quillmore.Tests.Desktop;

/// <summary>A press let go before the next frame reaches that frame: the window library read only whether a button was down at each frame.</summary>
public class InputLatchTests
{
    [Fact]
    public void AClickShorterThanAFrameIsHeldForOneFrameThenLetGo()
    {
        var latch = new InputLatch();
        var d = new InputDevices();
        // Between two frames the looks saw the left button down, then up again before the frame read it.
        latch.Mouse(0);
        latch.Wheel(Vector2.Zero);
        var (left, right, middle) = latch.Apply(d, false, false, false, Vector2.Zero);
        Assert.Equal((true, false, false), (left, right, middle));
        // The frame after, with nothing seen, the button is up.
        Assert.Equal((false, false, false), latch.Apply(d, false, false, false, Vector2.Zero));
    }

    [Fact]
    public void AKeyTappedBetweenFramesIsInTheFramesKeysOnce()
    {
        var latch = new InputLatch();
        var d = new InputDevices();
        latch.Key(Key.Z);
        latch.Apply(d, false, false, false, Vector2.Zero);
        Assert.Contains(Key.Z, d.keys);
        d.keys.Clear();
        latch.Apply(d, false, false, false, Vector2.Zero);
        Assert.Empty(d.keys);
    }

    public static TheoryData<string, Vector2[], Vector2, float> Wheels => new()
    {
        // No look between the frames: the frame's own read counts.
        { "no looks", Array.Empty<Vector2>(), new Vector2(0, 2), 2f },
        // Each look fetched its own turn; the frame's read repeats the last one, which counts once.
        { "three looks", new[] { new Vector2(0, 1), Vector2.Zero, new Vector2(0, 3) }, new Vector2(0, 3), 4f },
    };

    [Theory]
    [MemberData(nameof(Wheels))]
    public void TheWheelsTurnsBetweenFramesAddUpOnce(string _, Vector2[] looks, Vector2 frameRead, float expected)
    {
        var latch = new InputLatch();
        var d = new InputDevices();
        foreach (var turn in looks) latch.Wheel(turn);
        latch.Apply(d, false, false, false, frameRead);
        Assert.Equal(expected, d.scroll.Y);
    }

    [Fact]
    public void AButtonStillHeldStaysDownAndOneLetGoLongAgoStaysUp()
    {
        var latch = new InputLatch();
        var d = new InputDevices();
        latch.Wheel(Vector2.Zero);
        Assert.Equal((true, false, false), latch.Apply(d, true, false, false, Vector2.Zero));
        latch.Wheel(Vector2.Zero);
        Assert.Equal((false, false, false), latch.Apply(d, false, false, false, Vector2.Zero));
    }
}

namespace Quillmore.Tests.Platform;

public class DisplayTests
{
    static readonly DisplayMode Display = new(1920, 1080, true);

    [Theory]
    [InlineData(1280, 720, false, 1280, 720, false)]      // a window that fits
    [InlineData(3840, 2160, false, 1920, 1080, false)]    // larger than the display: fitted to it
    [InlineData(3840, 720, false, 1920, 720, false)]      // each side on its own
    [InlineData(100, 50, false, 480, 360, false)]         // below the smallest window
    [InlineData(-1280, 720, false, 1920, 1080, false)]    // not a size: the display's
    [InlineData(0, 0, true, 1920, 1080, true)]
    [InlineData(1280, 720, true, 1920, 1080, true)]       // full screen fills the display at its own resolution
    [InlineData(5000, 5000, true, 1920, 1080, true)]
    public void RequestsFitTheDisplay(int w, int h, bool full, int ew, int eh, bool efull) =>
        Assert.Equal(new DisplayMode(ew, eh, efull), DisplayFit.Fit(w, h, full, Display));

    [Fact]
    public void HeadlessDisplaySizesTheScreenAndStaysWindowedWhenFullScreenIsRefused()
    {
        var rt = new GameRuntime();
        var display = (HeadlessDisplay)rt.Display;
        Assert.Equal(new DisplayMode(1600, 900, false), rt.Display.SetResolution(1600, 900, false));
        Assert.Equal((1600, 900, false), (rt.ScreenWidth, rt.ScreenHeight, rt.FullScreen));

        display.AllowsFullScreen = false;
        var applied = rt.Display.SetResolution(1920, 1080, true);
        Assert.False(applied.fullScreen);
        Assert.False(rt.FullScreen);
        Assert.Equal(applied, rt.Display.Current);
    }
}

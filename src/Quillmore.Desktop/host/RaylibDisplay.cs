using Quillmore.Platform;
using Raylib_cs;

namespace Quillmore.Desktop.Host;

/// <summary>
/// The window's display through raylib: real full screen on the window's monitor and real window
/// sizes. A size larger than the monitor is fitted to it; when the monitor does not take full screen
/// (no monitor reported, or the window did not end up covering it) the window goes back to windowed
/// and says so once.
/// </summary>
public sealed class RaylibDisplay : IDisplayHost
{
    readonly GameRuntime _runtime;

    public RaylibDisplay(GameRuntime runtime) => _runtime = runtime;

    public DisplayMode DisplayResolution
    {
        get
        {
            if (Raylib.GetMonitorCount() <= 0) return new DisplayMode(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
            int m = Raylib.GetCurrentMonitor();
            int w = Raylib.GetMonitorWidth(m), h = Raylib.GetMonitorHeight(m);
            if (w <= 0 || h <= 0) return new DisplayMode(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
            return new DisplayMode(w, h, true);
        }
    }

    public DisplayMode Current => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.IsWindowFullscreen());

    public DisplayMode SetResolution(int width, int height, bool fullScreen)
    {
        var display = DisplayResolution;
        bool canFill = display.fullScreen;
        var mode = DisplayFit.Fit(width, height, fullScreen && canFill, display);
        if (fullScreen && !canFill) _runtime.Notices.Once("fullscreen", "This display does not offer full screen: the game stays in a window.");

        if (Raylib.IsWindowFullscreen() && (!mode.fullScreen || Raylib.GetScreenWidth() != mode.width || Raylib.GetScreenHeight() != mode.height))
            Raylib.ToggleFullscreen();
        if (Raylib.GetScreenWidth() != mode.width || Raylib.GetScreenHeight() != mode.height) Raylib.SetWindowSize(mode.width, mode.height);
        if (mode.fullScreen && !Raylib.IsWindowFullscreen())
        {
            Raylib.ToggleFullscreen();
            if (!Raylib.IsWindowFullscreen() || Raylib.GetMonitorCount() <= 0)
            {
                if (Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
                _runtime.Notices.Once("fullscreen", "This display does not offer full screen: the game stays in a window.");
                mode = DisplayFit.Fit(width, height, false, display);
                Raylib.SetWindowSize(mode.width, mode.height);
            }
        }
        if (!mode.fullScreen && display.fullScreen)
        {
            var at = Raylib.GetMonitorPosition(Raylib.GetCurrentMonitor());
            Raylib.SetWindowPosition((int)at.X + Math.Max(0, (display.width - mode.width) / 2), (int)at.Y + Math.Max(0, (display.height - mode.height) / 2));
        }
        // The drawing surface catches up with a new size on the next frame; the window's own size is known at once.
        var applied = new DisplayMode(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.IsWindowFullscreen());
        if (applied.width <= 0 || applied.height <= 0) applied = mode;
        _runtime.ScreenWidth = applied.width;
        _runtime.ScreenHeight = applied.height;
        _runtime.FullScreen = applied.fullScreen;
        return applied;
    }
}

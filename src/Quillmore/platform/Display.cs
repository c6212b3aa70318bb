namespace Quillmore.Platform;

/// <summary>A display mode as the window host applied it: the drawing surface's size and whether it fills the display.</summary>
public readonly record struct DisplayMode(int width, int height, bool fullScreen);

/// <summary>
/// The window host's display: the size of the display the window is on, and the window's own size and
/// mode. The game asks for a size and a mode; the host answers with what it could apply: a size larger
/// than the display is fitted to the display, and a display that refuses full screen leaves the window
/// windowed.
/// </summary>
public interface IDisplayHost
{
    /// <summary>The display's current resolution in pixels.</summary>
    DisplayMode DisplayResolution { get; }
    /// <summary>The window's size and mode now.</summary>
    DisplayMode Current { get; }
    /// <summary>Asks for a window of width x height, full screen or windowed; returns what was applied.</summary>
    DisplayMode SetResolution(int width, int height, bool fullScreen);
}

/// <summary>
/// The display of the headless host: a virtual display of a fixed size (1920 x 1080 unless told) whose
/// window is the runtime's screen size. Tests can make it refuse full screen.
/// </summary>
public sealed class HeadlessDisplay : IDisplayHost
{
    readonly GameRuntime _runtime;

    public HeadlessDisplay(GameRuntime runtime, int displayWidth = 1920, int displayHeight = 1080)
    {
        _runtime = runtime;
        DisplayResolution = new DisplayMode(displayWidth, displayHeight, true);
    }

    public DisplayMode DisplayResolution { get; set; }
    /// <summary>Whether the virtual display accepts full screen.</summary>
    public bool AllowsFullScreen { get; set; } = true;
    /// <summary>Every mode applied, in order.</summary>
    public List<DisplayMode> Applied { get; } = new();

    public DisplayMode Current => new(_runtime.ScreenWidth, _runtime.ScreenHeight, _runtime.FullScreen);

    public DisplayMode SetResolution(int width, int height, bool fullScreen)
    {
        var mode = DisplayFit.Fit(width, height, fullScreen && AllowsFullScreen, DisplayResolution);
        _runtime.ScreenWidth = mode.width;
        _runtime.ScreenHeight = mode.height;
        _runtime.FullScreen = mode.fullScreen;
        Applied.Add(mode);
        return mode;
    }
}

/// <summary>How a requested window size fits a display.</summary>
public static class DisplayFit
{
    /// <summary>The smallest window the game allows.</summary>
    public const int MinWidth = 480, MinHeight = 360;

    /// <summary>
    /// The size to apply for a request. Full screen fills the display at the display's own resolution
    /// (the display's mode is never switched). A window keeps the request within the smallest allowed
    /// size and the display's size; a request that is not a usable size at all (zero, negative) takes
    /// the display's size.
    /// </summary>
    public static DisplayMode Fit(int width, int height, bool fullScreen, DisplayMode display)
    {
        int dw = Math.Max(display.width, MinWidth), dh = Math.Max(display.height, MinHeight);
        if (fullScreen || width <= 0 || height <= 0) return new DisplayMode(dw, dh, fullScreen);
        return new DisplayMode(Math.Clamp(width, MinWidth, dw), Math.Clamp(height, MinHeight, dh), fullScreen);
    }
}

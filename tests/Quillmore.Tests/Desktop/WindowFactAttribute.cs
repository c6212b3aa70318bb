namespace Quillmore.Tests.Desktop;

/// <summary>A test that opens a real window: skipped, saying why, when no display is available.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no display (DISPLAY is not set): run the tests under xvfb-run -a to open windows";
    }
}

/// <summary>A table of window tests: skipped like <see cref="WindowFactAttribute"/> when no display is available.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no display (DISPLAY is not set): run the tests under xvfb-run -a to open windows";
    }
}

/// <summary>Window tests share one display and one window library: they run one at a time.</summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection { }

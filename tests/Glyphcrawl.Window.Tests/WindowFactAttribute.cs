namespace Glyphcrawl.Window.Tests;

/// <summary>A test that needs a display (an X server, e.g. under xvfb-run); skipped with a message elsewhere.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Skip = "needs a display: run under xvfb-run";
        }
    }
}

/// <summary>A theory that needs a display; skipped with a message elsewhere.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Skip = "needs a display: run under xvfb-run";
        }
    }
}

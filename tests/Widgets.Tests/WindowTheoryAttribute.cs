namespace Tovra.Widgets.Tests;

/// <summary>A table of cases that open a real window: skipped where there is no display (./test.sh provides one through Xvfb).</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Skip = "No display; run through ./test.sh, which starts Xvfb.";
        }
    }
}

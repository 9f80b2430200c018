namespace Tovra.Desktop.Tests.Sdk;

/// <summary>A theory that opens a window and clicks in it through the X server: needs a display and xdotool (./test.sh runs Xvfb).</summary>
public sealed class ClickWindowTheoryAttribute : TheoryAttribute
{
    public ClickWindowTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "No X display; run through ./test.sh, which starts Xvfb.";
        }
        else if (!File.Exists("/usr/bin/xdotool") && !File.Exists("/usr/local/bin/xdotool"))
        {
            Skip = "xdotool is not installed (apt-get install xdotool).";
        }
    }
}

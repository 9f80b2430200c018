namespace Tovra.Desktop.Tests;

/// <summary>A test that starts an X server of its own and resizes a window in it: needs Xvfb, xdotool and ImageMagick's import.</summary>
public sealed class ResizeFactAttribute : FactAttribute
{
    public ResizeFactAttribute()
    {
        var missing = new[] { "Xvfb", "xdotool", "import" }.FirstOrDefault(tool => !File.Exists("/usr/bin/" + tool) && !File.Exists("/usr/local/bin/" + tool));
        if (missing is not null)
        {
            Skip = missing + " is not installed (apt-get install xvfb xdotool imagemagick).";
        }
    }
}

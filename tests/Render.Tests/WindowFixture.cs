namespace Tovra.Render.Tests;

/// <summary>
/// The one window of the test run. Opening it needs a display: ./test.sh and CI run the tests under xvfb-run;
/// without one the tests that use it are skipped (<c>[WindowFact]</c>) and this is never made.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 640;
    public const int Height = 360;

    public WindowFixture()
    {
        Window = RenderWindow.Open(Width, Height, "Tovra render tests");
    }

    public RenderWindow Window { get; }

    public void Dispose() => Window.Dispose();
}

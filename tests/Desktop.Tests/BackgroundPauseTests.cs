/*
 * Checks BackgroundPause, which decides from window focus and the static
 * Application.runInBackground whether a frame runs, and logs only when that answer changes.
 */
using Tovra.Engine;

namespace Tovra.Desktop.Tests;

[Collection("Engine")]
public sealed class BackgroundPauseTests
{
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    public void Frames_wait_only_while_the_window_is_unfocused_and_the_game_does_not_run_in_the_background(bool runInBackground, bool focused, bool runs)
    {
        using var engine = TestEngine.Start();
        Application.runInBackground = runInBackground;

        Assert.Equal(runs, new BackgroundPause().ShouldRun(focused));
    }

    [Fact]
    public void Pausing_and_resuming_are_each_logged_once()
    {
        using var engine = TestEngine.Start();
        Application.runInBackground = false;
        var pause = new BackgroundPause();

        // Each state is asked for twice: the repeated call must add no log line.
        pause.ShouldRun(windowFocused: false);
        pause.ShouldRun(windowFocused: false);
        Assert.True(pause.Paused);
        pause.ShouldRun(windowFocused: true);
        pause.ShouldRun(windowFocused: true);

        Assert.False(pause.Paused);
        // Comparing the whole filtered sequence checks text, order and count together; the prefix
        // filter keeps unrelated engine entries out.
        Assert.Equal(
            ["Tovra===paused while the window is in the background", "Tovra===resumed"],
            engine.LogSink.Entries.Select(e => e.Message).Where(m => m.StartsWith("Tovra===", StringComparison.Ordinal)));
    }
}

namespace Tovra.Render.Tests;

/// <summary>
/// Which raw button events of the X server make a tap: a press the window never showed held, then its release.
/// Frames are separated by spaces; in a frame, "H" says the window shows the button held, "P" and "R" are raw
/// presses and releases read in that frame. The expected text has a 1 for each frame that reports a tap.
/// </summary>
public sealed class PointerTapsTests
{
    [Theory]
    [InlineData("PR", "1")]
    [InlineData("P R", "01")]
    [InlineData("PRPR", "1")]
    [InlineData("R", "0")]
    [InlineData("HP R", "00")]
    [InlineData("P H R", "000")]
    [InlineData("P H HR", "000")]
    [InlineData("PR HP HR PR", "1001")]
    public void A_tap_is_a_press_and_release_the_window_never_showed(string frames, string expected)
    {
        var taps = PointerTaps.ForRuleTests();
        var reported = "";
        var tapped = new bool[PointerTaps.Buttons];

        foreach (var frame in frames.Split(' '))
        {
            var held = frame.Contains('H', StringComparison.Ordinal);
            Array.Clear(tapped);
            foreach (var change in frame.Replace("H", "", StringComparison.Ordinal))
            {
                taps.ApplyRawChange(0, change == 'P', held, tapped);
            }
            taps.NoteShownHeld([held, false, false]);
            reported += tapped[0] ? "1" : "0";
            Assert.False(tapped[1] || tapped[2]);
        }

        Assert.Equal(expected, reported);
    }
}

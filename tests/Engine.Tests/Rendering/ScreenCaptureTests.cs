/*
 * Follows a screenshot request from the game to the host and back. The game queues a path with a
 * callback, the host answers the queue with a function that returns null for success or a problem
 * text, and the callbacks run on the next engine step. When the host cannot draw, the callback
 * gets `NoPictureReason` instead.
 */
using Tovra.Engine.Hosting;

namespace Tovra.Engine.Tests.Rendering;

/// <summary>Pictures of the screen asked by the game and answered by the host that draws.</summary>
[Collection("Engine")]
public sealed class ScreenCaptureTests
{
    [Fact]
    public void Without_a_host_that_draws_a_request_is_refused_at_once()
    {
        using var engine = TestEngine.Start();
        ScreenCaptureHost.SetSupported(false);
        string? reason = null;

        // The callback runs inside this call; no step follows before the reason is checked.
        ScreenCapture.CaptureScreenshot("shot.png", r => reason = r);

        Assert.Equal(ScreenCapture.NoPictureReason, reason);
        Assert.False(ScreenCaptureHost.HasRequests);
    }

    [Fact]
    public void The_host_answers_every_request_and_the_game_hears_back_in_the_next_frame()
    {
        using var engine = TestEngine.Start();
        ScreenCaptureHost.SetSupported(true);
        try
        {
            var heard = new List<(string Path, string? Problem)>();
            ScreenCapture.CaptureScreenshot("a.png", r => heard.Add(("a.png", r)));
            ScreenCapture.CaptureScreenshot("b.png", r => heard.Add(("b.png", r)));
            var written = new List<string>();

            ScreenCaptureHost.Answer(path =>
            {
                // An exception for one path becomes that request's problem text and does not
                // escape from `Answer`.
                written.Add(path);
                return path == "b.png" ? throw new IOException("the disk is full") : null;
            });
            // The answers exist by now, but the callbacks wait for the step.
            Assert.Empty(heard);
            engine.Step();

            Assert.Equal(["a.png", "b.png"], written);
            Assert.Equal([("a.png", (string?)null), ("b.png", "the disk is full")], heard);
            Assert.False(ScreenCaptureHost.HasRequests);
        }
        finally
        {
            // Runs even when an assertion fails, so support is not left switched on.
            ScreenCaptureHost.SetSupported(false);
        }
    }

    [Fact]
    public void Requests_still_waiting_when_the_host_stops_drawing_are_told_there_is_no_picture()
    {
        using var engine = TestEngine.Start();
        ScreenCaptureHost.SetSupported(true);
        string? reason = null;
        ScreenCapture.CaptureScreenshot("late.png", r => reason = r);

        ScreenCaptureHost.SetSupported(false);
        engine.Step();

        Assert.Equal(ScreenCapture.NoPictureReason, reason);
    }
}

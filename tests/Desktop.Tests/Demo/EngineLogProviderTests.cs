/*
 * Writes four messages through loggers made by EngineLogProvider and compares the entries that
 * reach the running engine's log, in order. The sink read at the end belongs to the engine started
 * first, so that engine has to stay alive through the logging calls and the check. The expected
 * entries pin the tag, the level and the way a chain of exceptions is folded into one message.
 */
using Microsoft.Extensions.Logging;
using Tovra.Desktop.Demo;
using Tovra.Engine;

namespace Tovra.Desktop.Tests.Demo;

[Collection("Engine")]
public sealed class EngineLogProviderTests
{
    [Fact]
    public void Server_messages_reach_the_engine_log_as_one_line_with_the_messages_of_their_exceptions()
    {
        using var engine = TestEngine.Start();
        using var provider = new EngineLogProvider();
        // The middle message repeats the end of the outer one but for a capital letter, and the
        // expected text leaves it out; the line break in the innermost message arrives as a space.
        var failure = new IOException("Failed to bind to address http://127.0.0.1:8080: address already in use.",
            new InvalidOperationException("Address already in use", new TimeoutException("second\nline")));

        provider.CreateLogger("Tovra.ContentServer.ContentRequestHandler").LogError(failure, "Request failed");
        provider.CreateLogger("Tovra.ContentServer.ContentRequestHandler").LogWarning("Bad signature for {Path}", "/TEST/x");
        provider.CreateLogger("Microsoft.Extensions.Hosting.Internal.Host").LogError(failure, "Hosting failed to start");
        // Four calls, three expected entries: this one must leave none.
        provider.CreateLogger("Microsoft.AspNetCore.Hosting.Diagnostics").LogInformation("Request starting");

        Assert.Equal(
            [
                (LogType.Error, "ContentServer===Request failed: Failed to bind to address http://127.0.0.1:8080: address already in use.: second line"),
                (LogType.Warning, "ContentServer===Bad signature for /TEST/x"),
                // The embedded server reports a failed start itself, as it moves to a free port.
                (LogType.Log, "ContentServer===Hosting failed to start: Failed to bind to address http://127.0.0.1:8080: address already in use.: second line"),
            ],
            engine.LogSink.Entries.Select(e => (e.Type, e.Message)));
        Assert.All(engine.LogSink.Entries, e => Assert.Null(e.Exception));
    }
}

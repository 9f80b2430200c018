using Microsoft.Extensions.Logging;
using Tovra.Engine;

namespace Tovra.Desktop.Demo;

/// <summary>
/// Sends the embedded content server's log to the engine log, one line per message: a person reads one log,
/// and an exception shows as its messages, not as a stack trace.
/// </summary>
internal sealed class EngineLogProvider : ILoggerProvider
{
    /// <summary>The category that reports a failed start; the embedded server reports that itself (it falls back to a free port).</summary>
    private const string HostingCategory = "Microsoft.Extensions.Hosting.Internal.Host";

    public ILogger CreateLogger(string categoryName) => new EngineLogger(categoryName);

    public void Dispose()
    {
    }

    /// <summary>The message with the messages of its exception chain, on one line.</summary>
    internal static string OneLine(string message, Exception? exception)
    {
        var line = message;
        for (var e = exception; e is not null; e = e.InnerException)
        {
            if (!line.Contains(e.Message.TrimEnd('.'), StringComparison.OrdinalIgnoreCase))
            {
                line += ": " + e.Message;
            }
        }
        return "ContentServer===" + line.ReplaceLineEndings(" ");
    }

    private sealed class EngineLogger(string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel))
            {
                return;
            }
            var line = OneLine(formatter(state, exception), exception);
            if (category == HostingCategory)
            {
                Tovra.Engine.Log.Info(line);
            }
            else if (logLevel >= LogLevel.Error)
            {
                Tovra.Engine.Log.Error(line);
            }
            else
            {
                Tovra.Engine.Log.Warning(line);
            }
        }
    }
}

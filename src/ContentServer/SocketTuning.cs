namespace Tovra.ContentServer;

/// <summary>
/// Socket completions handled on the thread that polls the sockets instead of being handed to the thread pool: with
/// <see cref="ContentServerOptions.InlineScheduling"/>, a small file's request goes from the network to its answer
/// without a thread hop, which is what lets the server keep up with nginx on many small files when the machine is busy.
/// The runtime reads the setting once, when the process makes its first socket, so a process that serves content
/// calls <see cref="Apply"/> first thing.
/// </summary>
public static class SocketTuning
{
    /// <summary>The runtime's environment setting for it.</summary>
    public const string InlineCompletionsVariable = "DOTNET_SYSTEM_NET_SOCKETS_INLINE_COMPLETIONS";

    /// <summary>Turns inline completions on for this process, unless it was started with the setting given either way.</summary>
    public static void Apply()
    {
        if (Environment.GetEnvironmentVariable(InlineCompletionsVariable) is null)
        {
            Environment.SetEnvironmentVariable(InlineCompletionsVariable, "1");
        }
    }
}

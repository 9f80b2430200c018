using Tovra.Engine.Host;
using Tovra.Engine.Networking;

namespace Tovra.Engine.Tests.Runtime;

/// <summary>
/// Fresh engine services for one test: a private data folder, a memory log and default settings,
/// all put back when disposed.
/// </summary>
internal sealed class ServicesScope : IDisposable
{
    private ServicesScope()
    {
        ResetAll();
        DataPath = Path.Combine(Path.GetTempPath(), "tovra-services-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataPath);
        Application.persistentDataPath = DataPath;
        Log.AddSink(LogSink);
    }

    public string DataPath { get; }

    public MemoryLogSink LogSink { get; } = new();

    public static ServicesScope Start() => new();

    /// <summary>What a restart of the game does to the stores: memory is gone, files stay.</summary>
    public void Restart()
    {
        Preferences.ResetState();
        SystemInfo.ResetState();
    }

    public void Dispose()
    {
        Log.RemoveSink(LogSink);
        ResetAll();
        try
        {
            Directory.Delete(DataPath, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static void ResetAll()
    {
        Preferences.ResetState();
        Application.ResetState();
        Input.ResetState();
        HostRegistry.ResetState();
        WebRequest.ResetState();
    }
}

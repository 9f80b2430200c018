namespace Tovra.Engine.Tests.Runtime;

/// <summary>
/// A fresh engine (manual clock) for one test of the services, with a private data folder and a
/// memory log; all put back when disposed.
/// </summary>
internal sealed class ServicesScope : IDisposable
{
    private ServicesScope()
    {
        Engine.Reset();
        DataPath = Path.Combine(Path.GetTempPath(), "tovra-services-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataPath);
        Application.persistentDataPath = DataPath;
        Log.AddSink(LogSink);
    }

    public string DataPath { get; }

    public MemoryLogSink LogSink { get; } = new();

    public static ServicesScope Start() => new();

    /// <summary>Advances the loop's manual clock by one frame of <paramref name="seconds"/>.</summary>
    public void Step(float seconds) => EngineLoop.Current.Step(seconds);

    /// <summary>What a restart of the game does to the stores: memory is gone, files stay.</summary>
    public void Restart()
    {
        Preferences.ResetState();
        SystemInfo.ResetState();
    }

    public void Dispose()
    {
        Log.RemoveSink(LogSink);
        Engine.Reset();
        try
        {
            Directory.Delete(DataPath, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

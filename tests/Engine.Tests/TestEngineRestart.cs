namespace Tovra.Engine.Tests;

internal static class TestEngineRestart
{
    /// <summary>What a restart of the game does to the stores: memory is gone, files stay.</summary>
    public static void Restart(this TestEngine engine)
    {
        _ = engine;
        Preferences.ResetState();
        SystemInfo.ResetState();
    }
}

namespace Tovra.Engine.Hosting;

/// <summary>Whole-engine state control: hosts start it, tests reset it between cases.</summary>
public static class EngineState
{
    private static readonly Lock Gate = new();
    private static readonly List<Action> ResetHandlers = [];

    /// <summary>Registers a reset for static state that lives outside the engine assembly (once per holder).</summary>
    public static void OnReset(Action reset)
    {
        lock (Gate)
        {
            if (!ResetHandlers.Contains(reset))
            {
                ResetHandlers.Add(reset);
            }
        }
    }

    /// <summary>Drops every scene, object, timer and setting and starts a fresh loop with a manual clock.</summary>
    public static void Reset()
    {
        Action[] handlers;
        lock (Gate)
        {
            handlers = [.. ResetHandlers];
        }
        foreach (var handler in handlers)
        {
            handler();
        }
        SceneManager.ResetState();
        EngineLoop.Start(manualClock: true);
        Resources.ResetState();
        EngineRandom.ResetState();
        Preferences.ResetState();
        Application.ResetState();
        Input.ResetState();
        WebRequestClock.ResetState();
        HostRegistry.ResetState();
        UiSystem.ResetState();
        AudioMixer.ResetState();
        RenderSettings.ResetState();
        Log.ResetState();
        Texture2D.ResetState();
    }
}

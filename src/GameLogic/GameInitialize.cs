using Tovra.Engine;

/// <summary>
/// The game's entry component. The shell calls <see cref="SetInitializeGameData"/> once, then adds
/// this component to a new object "GameInitialize", which starts the game.
/// </summary>
public sealed class GameInitialize : Script
{
    private static Action<string, float>? progress;

    /// <summary>The play mode the shell booted with.</summary>
    public static ResourcePlayMode PlayMode { get; private set; }

    /// <summary>The boot progress screen, which the game keeps using while it starts.</summary>
    public static void SetInitializeGameData(Action<string, float> progressCallBack, ResourcePlayMode playMode)
    {
        progress = progressCallBack;
        PlayMode = playMode;
        Log.Info("GameInitialize===" + (int)playMode);
    }

    /// <summary>Writes to the boot progress screen.</summary>
    public static void ReportProgress(string text, float fraction) => progress?.Invoke(text, fraction);

    protected override void Start()
    {
        ReportProgress("", 1f);
        Log.Info("GameInitialize===start");
    }
}

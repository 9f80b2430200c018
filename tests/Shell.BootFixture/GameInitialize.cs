using Tovra.Engine;

/// <summary>The entry component: records what the shell handed over, so the boot tests can check it.</summary>
public sealed class GameInitialize : Script
{
    public static Action<string, float>? Progress;

    public static int Calls;

    public static int Mode = -1;

    public static int Started;

    public static void SetInitializeGameData(Action<string, float> progress, ResourcePlayMode playMode)
    {
        Progress = progress;
        Mode = (int)playMode;
        Calls++;
    }

    protected override void Start()
    {
        Started++;
        Progress?.Invoke("game logic running", 0.5f);
    }
}

using Tovra.Engine;

/// <summary>The player's state as the shell's motion and display components read it.</summary>
public static class Player
{
    /// <summary>True while the result screen is shown.</summary>
    public static bool IS_IN_RESULT;

    /// <summary>Called every frame by the area-effect display for its transform; this first game logic moves nothing.</summary>
    public static void UpdateAoeKeepDown(Transform transform)
    {
        _ = transform;
    }
}

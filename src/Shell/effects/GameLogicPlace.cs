using Tovra.Engine;

/// <summary>Where the player is, as the motion and display components ask it: the game scene, home, or the result screen.</summary>
internal static class GameLogicPlace
{
    /// <summary>The name of the scene in which a run is played.</summary>
    public const string GameSceneName = "SC_Game";

    private const string PlayerType = "Player";
    private const string InResultField = "IS_IN_RESULT";
    private const string KeepDownMethod = "UpdateAoeKeepDown";

    public static bool InGameScene => SceneManager.GetActiveScene().name == GameSceneName;

    /// <summary>The game logic's result-screen flag; false when the game logic or the field is absent.</summary>
    public static bool InResult => HotDllLoader.GetDefaultHotDllStaticFieldValue<bool>(PlayerType, InResultField);

    /// <summary>Hands a transform to the game logic; <paramref name="arguments"/> is reused by the caller so the call allocates nothing.</summary>
    public static void KeepDown(object?[] arguments) => HotDllLoader.CallDefaultHotDllStaticMethod(PlayerType, KeepDownMethod, arguments);
}

using Tovra.Engine;

/// <summary>Hands its transform to the game logic (<c>Player.UpdateAoeKeepDown</c>) every frame; nothing happens when that method is absent.</summary>
public class AoeKeepDown : Script
{
    /// <summary>Read by the game logic, if at all.</summary>
    public float positionY;

    private object?[]? arguments;

    protected override void Update() => GameLogicPlace.KeepDown(arguments ??= [transform]);
}

/// <summary>The screens of the game.</summary>
public enum GameScreen
{
    None,
    Home,
    Run,
    Result,
}

/// <summary>What the player (a person or the bot) asks the runner to do in one step.</summary>
public enum RunCommand
{
    None,
    Left,
    Right,
    Jump,
    Slide,
    Strike,
}

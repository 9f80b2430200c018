/// <summary>What happened in a step of the run, for the screen to show and post.</summary>
public enum RunEventKind
{
    SwitchLeft,
    SwitchRight,
    Jump,
    Slide,
    Strike,
    Coin,
    EnemyDown,
    Smashed,
    FeverOn,
    FeverOff,
    Crashed,
}

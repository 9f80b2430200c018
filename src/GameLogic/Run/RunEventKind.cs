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

    /// <summary>A power-up was taken or started; the run's power-ups tell which.</summary>
    PowerUpOn,

    /// <summary>A power-up ran out.</summary>
    PowerUpOff,

    /// <summary>The shield took a crash.</summary>
    ShieldUsed,

    /// <summary>A crash was undone by a revive.</summary>
    Revived,

    /// <summary>The tutorial stopped the run to show a move.</summary>
    LessonShown,

    /// <summary>The player made the move the tutorial showed.</summary>
    LessonDone,

    /// <summary>The tutorial's last lesson is behind the runner.</summary>
    TutorialDone,
}

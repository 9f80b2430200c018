namespace Tovra.Tweening;

/// <summary>What a looping tween does at the end of each pass.</summary>
public enum LoopType
{
    /// <summary>Jumps back to the start value and plays forwards again.</summary>
    Restart,

    /// <summary>Plays the next pass backwards, then forwards, and so on.</summary>
    Yoyo,
}

namespace Tovra.Tweening;

/// <summary>The switches of a tween's slot that the per-frame walk reads.</summary>
[Flags]
internal enum TweenFlags : byte
{
    None = 0,
    Killed = 1,
    Paused = 2,

    /// <summary>Not yet running: made this frame, waiting out its delay, or its start value not read.</summary>
    NeedsBegin = 4,
    HasCurve = 8,
    HasUpdateCallback = 16,
    Custom = 32,
    Yoyo = 64,
    Independent = 128,

    /// <summary>Any of these sends the tween down the full path instead of the walk's short one.</summary>
    SlowPath = Killed | Paused | NeedsBegin | HasCurve | HasUpdateCallback | Custom,
}

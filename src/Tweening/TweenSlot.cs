namespace Tovra.Tweening;

/// <summary>
/// The state of one live tween that every frame reads and writes, kept with all the others in one array that the
/// walk goes through in order; its <see cref="Tween"/> handle holds the settings and callbacks, which are rarely read.
/// </summary>
internal struct TweenSlot
{
    public PackedValue Start;
    public PackedValue End;

    /// <summary>The tween's setter, an action of the value type that <see cref="Kind"/> names.</summary>
    public object? Setter;

    /// <summary>Seconds played since the delay ended, over all passes.</summary>
    public float Elapsed;
    public float Duration;

    /// <summary>Elapsed time at which the tween finishes: infinite when it loops for ever, below zero when it has no length.</summary>
    public float EndTime;
    public float DelayLeft;
    public int CompletedLoops;

    /// <summary>The frame the tween was made in, until its first update; then -1.</summary>
    public int CreatedFrame;
    public Ease Ease;
    public TweenKind Kind;
    public TweenFlags Flags;
}

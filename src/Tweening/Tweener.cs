namespace Tovra.Tweening;

/// <summary>A tween of one value of type <typeparamref name="T"/> through a getter and a setter.</summary>
public abstract class Tweener<T> : Tween
{
    private readonly Func<T> getter;
    private readonly Action<T> setter;

    protected Tweener(Func<T> getter, Action<T> setter, T endValue, float duration)
        : base(duration)
    {
        this.getter = getter ?? throw new ArgumentNullException(nameof(getter));
        this.setter = setter ?? throw new ArgumentNullException(nameof(setter));
        this.endValue = endValue;
    }

    /// <summary>The value read from the getter when the tween started.</summary>
    public T startValue { get; private set; } = default!;

    public T endValue { get; }

    protected sealed override void ReadStart() => startValue = getter();

    protected override void Apply(float factor)
    {
        if (factor == 0f)
        {
            setter(startValue);
        }
        else if (factor == 1f)
        {
            setter(endValue);
        }
        else
        {
            setter(Interpolate(startValue, endValue, factor));
        }
    }

    /// <summary>The value between <paramref name="from"/> and <paramref name="to"/> at <paramref name="factor"/>, which an overshooting ease may carry outside [0, 1].</summary>
    protected abstract T Interpolate(T from, T to, float factor);

    private protected sealed override void StoreValues(ref TweenSlot state)
    {
        if (state.Kind == TweenKind.Custom)
        {
            return;
        }
        state.Setter = setter;
        state.Start = Pack(startValue);
        state.End = Pack(endValue);
    }

    /// <summary>The value as the slot holds it; only the built-in kinds pack theirs.</summary>
    private protected virtual PackedValue Pack(T value) => default;
}

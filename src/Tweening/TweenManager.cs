using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;
using Tovra.Engine;
using Tovra.Engine.Hosting;

namespace Tovra.Tweening;

/// <summary>
/// Advances every live tween once per frame from the engine loop. Each tween's per-frame state is a slot in the
/// lane of its value kind; the walk goes through the lanes one after another and each lane in order, and a running
/// tween is aged, eased and written there without touching its handle. Tweens made during a walk take slots after
/// its end and start with the next one.
/// </summary>
internal sealed class TweenManager : IFrameUpdater
{
    // How many slots ahead of the walk a setter is fetched.
    private const int PrefetchDistance = 8;

    // By kind; the walk takes the built-in kinds first, then any other.
    private readonly TweenLane[] lanes = [new(), new(), new(), new(), new()];

    // Frame and kill walks in progress: slots must not move under them.
    private int walks;

    // Changes on every reset, so a walk that a reset interrupted stops.
    private int generation;
    private EngineLoop? loop;

    static TweenManager()
    {
        EngineState.OnReset(static () => Instance.Clear());
    }

    public static TweenManager Instance { get; } = new();

    /// <summary>Live tweens.</summary>
    public int Count
    {
        get
        {
            var count = 0;
            foreach (var lane in lanes)
            {
                count += lane.LiveCount;
            }
            return count;
        }
    }

    public void Add(Tween tween)
    {
        var current = EngineLoop.Current;
        if (!ReferenceEquals(loop, current))
        {
            loop?.RemoveUpdater(this);
            loop = current;
            current.AddUpdater(this);
        }
        var lane = lanes[(int)tween.ValueKind];
        tween.Attach(lane, lane.Take(tween, mayPack: walks == 0));
    }

    public void FrameUpdate()
    {
        var unscaled = Time.unscaledDeltaTime;
        var scaled = Time.deltaTime;
        var frame = Time.frameCount;
        var started = generation;
        // Each lane's walk has a fixed length: tweens made by callbacks and setters join after it.
        foreach (var lane in lanes)
        {
            lane.WalkEnd = lane.Count;
        }
        walks++;
        try
        {
            Walk<FloatWriter>(lanes[(int)TweenKind.Float], unscaled, scaled, frame);
            if (generation == started)
            {
                Walk<Vector3Writer>(lanes[(int)TweenKind.Vector3], unscaled, scaled, frame);
            }
            if (generation == started)
            {
                Walk<ColorWriter>(lanes[(int)TweenKind.Color], unscaled, scaled, frame);
            }
            if (generation == started)
            {
                Walk<QuaternionWriter>(lanes[(int)TweenKind.Quaternion], unscaled, scaled, frame);
            }
            if (generation == started)
            {
                Walk<FloatWriter>(lanes[(int)TweenKind.Custom], unscaled, scaled, frame);
            }
        }
        finally
        {
            walks--;
        }
        if (walks == 0)
        {
            foreach (var lane in lanes)
            {
                lane.PackIfWorthIt();
            }
        }
    }

    /// <summary>
    /// One lane's walk; <typeparamref name="TWriter"/> writes the lane's kind. Tweens of other kinds have the custom
    /// flag, so they always take their handle's full path.
    /// </summary>
    private static void Walk<TWriter>(TweenLane lane, float unscaled, float scaled, int frame)
        where TWriter : struct, ISlotWriter
    {
        var i = 0;
        while (i < lane.WalkEnd)
        {
            // One protected region for the whole walk, entered again after a tween that throws.
            try
            {
                // The array is read again for every slot: a setter or callback that makes tweens may grow it. The
                // walk's end never passes the array's length (it only grows, and a reset sets the end to 0).
                for (; i < lane.WalkEnd; i++)
                {
                    ref var first = ref MemoryMarshal.GetArrayDataReference(lane.Slots);
                    if (i + PrefetchDistance < lane.WalkEnd)
                    {
                        Prefetch(Unsafe.Add(ref first, i + PrefetchDistance).Setter);
                    }
                    ref var state = ref Unsafe.Add(ref first, i);
                    var flags = state.Flags;
                    if ((flags & TweenFlags.SlowPath) == 0)
                    {
                        var played = state.Elapsed + ((flags & TweenFlags.Independent) != 0 ? unscaled : scaled);
                        var duration = state.Duration;
                        var pass = (int)(played / duration);
                        // Running inside a pass it has already reported: nothing to call but the setter.
                        if (played < state.EndTime && pass <= state.CompletedLoops)
                        {
                            state.Elapsed = played;
                            var t = (played - (pass * duration)) / duration;
                            if ((flags & TweenFlags.Yoyo) != 0 && (pass & 1) == 1)
                            {
                                t = 1f - t;
                            }
                            TWriter.Write(ref state, EaseFunctions.Evaluate(state.Ease, t));
                            continue;
                        }
                    }
                    if ((flags & TweenFlags.Killed) == 0)
                    {
                        lane.HandleAt(i)!.Advance(unscaled, scaled, frame);
                    }
                }
            }
            catch (Exception e)
            {
                // A target that throws (destroyed, for example) would throw every frame; the tween dies.
                Log.Exception(e);
                if (i < lane.WalkEnd)
                {
                    lane.HandleAt(i)?.DropSilently();
                }
                i++;
            }
        }
    }

    /// <summary>
    /// Asks the processor to fetch the setter of a tween that the walk reaches a few steps later: the slots are read
    /// in order, but each setter is its own object somewhere on the heap. Only a hint: the object is not read, so a
    /// collection moving it meanwhile does no harm.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe void Prefetch(object? setter)
    {
        if (Sse.IsSupported && setter is not null)
        {
            Sse.Prefetch0((byte*)Unsafe.As<object, nint>(ref setter));
        }
    }

    /// <summary>Writes the slot's value at eased progress <paramref name="factor"/>; 0 and 1 write the start and end exactly.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void Write(ref TweenSlot state, float factor)
    {
        ref var from = ref state.Start;
        ref var to = ref state.End;
        var ends = factor == 0f || factor == 1f;
        ref var end = ref factor == 0f ? ref from : ref to;
        switch (state.Kind)
        {
            case TweenKind.Float:
                Unsafe.As<Action<float>>(state.Setter)!(ends ? end.A : Mathf.LerpUnclamped(from.A, to.A, factor));
                break;
            case TweenKind.Vector3:
                Unsafe.As<Action<Vector3>>(state.Setter)!(ends
                    ? new Vector3(end.A, end.B, end.C)
                    : Vector3.LerpUnclamped(new Vector3(from.A, from.B, from.C), new Vector3(to.A, to.B, to.C), factor));
                break;
            case TweenKind.Color:
                Unsafe.As<Action<Color>>(state.Setter)!(ends
                    ? new Color(end.A, end.B, end.C, end.D)
                    : Color.LerpUnclamped(new Color(from.A, from.B, from.C, from.D), new Color(to.A, to.B, to.C, to.D), factor));
                break;
            case TweenKind.Quaternion:
                Unsafe.As<Action<Quaternion>>(state.Setter)!(ends
                    ? new Quaternion(end.A, end.B, end.C, end.D)
                    : Quaternion.SlerpUnclamped(new Quaternion(from.A, from.B, from.C, from.D), new Quaternion(to.A, to.B, to.C, to.D), factor));
                break;
            default:
                break;
        }
    }

    /// <summary>Kills every live tween whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete)
    {
        var killed = 0;
        ForEachFound(tween =>
        {
            if (Equals(tween.target, target))
            {
                tween.Kill(complete);
                killed++;
            }
        });
        return killed;
    }

    /// <summary>Kills the tweens there when it began; tweens that its callbacks start take later slots and live on.</summary>
    public void KillAll(bool complete) => ForEachFound(tween => tween.Kill(complete));

    /// <summary>Runs <paramref name="action"/> on each live tween there now, lane by lane, until a reset.</summary>
    private void ForEachFound(Action<Tween> action)
    {
        Span<int> found = stackalloc int[lanes.Length];
        for (var l = 0; l < lanes.Length; l++)
        {
            found[l] = lanes[l].Count;
        }
        var started = generation;
        walks++;
        try
        {
            for (var l = 0; l < lanes.Length; l++)
            {
                var lane = lanes[WalkOrder[l]];
                for (var i = 0; i < found[WalkOrder[l]] && generation == started; i++)
                {
                    if (lane.HandleAt(i) is { isKilled: false } tween)
                    {
                        action(tween);
                    }
                }
            }
        }
        finally
        {
            walks--;
        }
    }

    private static readonly int[] WalkOrder =
        [(int)TweenKind.Float, (int)TweenKind.Vector3, (int)TweenKind.Color, (int)TweenKind.Quaternion, (int)TweenKind.Custom];

    private void Clear()
    {
        generation++;
        foreach (var lane in lanes)
        {
            lane.Clear();
        }
        loop?.RemoveUpdater(this);
        loop = null;
    }

    /// <summary>Writes one kind's value from a slot, so each lane's walk is compiled for its kind.</summary>
    private interface ISlotWriter
    {
        static abstract void Write(ref TweenSlot state, float factor);
    }

    private struct FloatWriter : ISlotWriter
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static void Write(ref TweenSlot state, float factor) =>
            Unsafe.As<Action<float>>(state.Setter)!(factor == 0f ? state.Start.A : factor == 1f ? state.End.A : Mathf.LerpUnclamped(state.Start.A, state.End.A, factor));
    }

    private struct Vector3Writer : ISlotWriter
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static void Write(ref TweenSlot state, float factor)
        {
            ref var from = ref state.Start;
            ref var to = ref state.End;
            Unsafe.As<Action<Vector3>>(state.Setter)!(factor == 0f ? new Vector3(from.A, from.B, from.C)
                : factor == 1f ? new Vector3(to.A, to.B, to.C)
                : Vector3.LerpUnclamped(new Vector3(from.A, from.B, from.C), new Vector3(to.A, to.B, to.C), factor));
        }
    }

    private struct ColorWriter : ISlotWriter
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static void Write(ref TweenSlot state, float factor)
        {
            ref var from = ref state.Start;
            ref var to = ref state.End;
            Unsafe.As<Action<Color>>(state.Setter)!(factor == 0f ? new Color(from.A, from.B, from.C, from.D)
                : factor == 1f ? new Color(to.A, to.B, to.C, to.D)
                : Color.LerpUnclamped(new Color(from.A, from.B, from.C, from.D), new Color(to.A, to.B, to.C, to.D), factor));
        }
    }

    private struct QuaternionWriter : ISlotWriter
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static void Write(ref TweenSlot state, float factor)
        {
            ref var from = ref state.Start;
            ref var to = ref state.End;
            Unsafe.As<Action<Quaternion>>(state.Setter)!(factor == 0f ? new Quaternion(from.A, from.B, from.C, from.D)
                : factor == 1f ? new Quaternion(to.A, to.B, to.C, to.D)
                : Quaternion.SlerpUnclamped(new Quaternion(from.A, from.B, from.C, from.D), new Quaternion(to.A, to.B, to.C, to.D), factor));
        }
    }
}

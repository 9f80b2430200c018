using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;
using Tovra.Engine;
using Tovra.Engine.Hosting;

namespace Tovra.Tweening;

/// <summary>
/// Advances every live tween once per frame from the engine loop. Each tween's per-frame state is a slot of one
/// array, walked in order; a running tween of a built-in kind is aged, eased and written there without touching its
/// handle. Tweens made during a walk take slots after its end and start with the next one. Dead slots are packed
/// out once they are a good share of the array (or it is full), so a steady frame allocates and moves nothing.
/// </summary>
internal sealed class TweenManager : IFrameUpdater
{
    // Dead slots are packed out after a frame once they are at least this share (1 / n) of the array.
    private const int PackShare = 8;

    // How many slots ahead of the walk a setter is fetched.
    private const int PrefetchDistance = 8;

    private TweenSlot[] slots = new TweenSlot[64];
    private Tween?[] handles = new Tween?[64];
    private int slotCount;
    private int deadCount;
    private int firstDead = int.MaxValue;

    // Frame and kill walks in progress: slots must not move under them.
    private int walks;

    // The end of the frame walk in progress; an engine reset during it ends it.
    private int walkEnd;

    // Changes on every reset, so a kill walk that a reset interrupted stops.
    private int generation;
    private EngineLoop? loop;

    static TweenManager()
    {
        EngineState.OnReset(static () => Instance.Clear());
    }

    public static TweenManager Instance { get; } = new();

    /// <summary>Live tweens.</summary>
    public int Count => slotCount - deadCount;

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

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal ref TweenSlot SlotAt(int index) => ref slots[index];

    public void Add(Tween tween)
    {
        var current = EngineLoop.Current;
        if (!ReferenceEquals(loop, current))
        {
            loop?.RemoveUpdater(this);
            loop = current;
            current.AddUpdater(this);
        }
        var index = TakeSlot();
        handles[index] = tween;
        tween.Attach(index);
    }

    public void FrameUpdate()
    {
        var unscaled = Time.unscaledDeltaTime;
        var scaled = Time.deltaTime;
        var frame = Time.frameCount;
        // The walk's length is fixed: tweens made by callbacks and setters join after it.
        walkEnd = slotCount;
        walks++;
        try
        {
            var i = 0;
            while (i < walkEnd)
            {
                // One protected region for the whole walk, entered again after a tween that throws.
                try
                {
                    // The array is read again for every slot: a setter or callback that makes tweens may grow it. The
                    // walk's end never passes the array's length (it only grows, and a reset sets the end to 0).
                    for (; i < walkEnd; i++)
                    {
                        ref var first = ref MemoryMarshal.GetArrayDataReference(slots);
                        if (i + PrefetchDistance < walkEnd)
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
                                Write(ref state, EaseFunctions.Evaluate(state.Ease, t));
                                continue;
                            }
                        }
                        if ((flags & TweenFlags.Killed) == 0)
                        {
                            handles[i]!.Advance(unscaled, scaled, frame);
                        }
                    }
                }
                catch (Exception e)
                {
                    // A target that throws (destroyed, for example) would throw every frame; the tween dies.
                    Log.Exception(e);
                    if (i < walkEnd)
                    {
                        handles[i]?.DropSilently();
                    }
                    i++;
                }
            }
        }
        finally
        {
            walks--;
        }
        if (walks == 0 && deadCount > 0 && deadCount * PackShare >= slotCount)
        {
            Pack();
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
        var found = slotCount;
        var started = generation;
        walks++;
        try
        {
            for (var i = 0; i < found && generation == started; i++)
            {
                if (handles[i] is { isKilled: false } tween && Equals(tween.target, target))
                {
                    tween.Kill(complete);
                    killed++;
                }
            }
        }
        finally
        {
            walks--;
        }
        return killed;
    }

    /// <summary>Kills the tweens there when it began; tweens that its callbacks start take later slots and live on.</summary>
    public void KillAll(bool complete)
    {
        var found = slotCount;
        var started = generation;
        walks++;
        try
        {
            for (var i = 0; i < found && generation == started; i++)
            {
                handles[i]?.Kill(complete);
            }
        }
        finally
        {
            walks--;
        }
    }

    /// <summary>Marks a dead tween's slot free; it is packed out later.</summary>
    internal void Release(int index)
    {
        ref var state = ref slots[index];
        state.Flags |= TweenFlags.Killed;
        state.Setter = null;
        handles[index] = null;
        deadCount++;
        firstDead = Math.Min(firstDead, index);
    }

    private int TakeSlot()
    {
        if (slotCount == slots.Length)
        {
            if (walks == 0 && deadCount > 0)
            {
                Pack();
            }
            if (slotCount == slots.Length)
            {
                Array.Resize(ref slots, slots.Length * 2);
                Array.Resize(ref handles, handles.Length * 2);
            }
        }
        var index = slotCount++;
        slots[index] = default;
        return index;
    }

    /// <summary>Moves the live slots down over the dead ones, keeping their order, and tells each moved handle.</summary>
    private void Pack()
    {
        var kept = firstDead;
        for (var i = firstDead; i < slotCount; i++)
        {
            if ((slots[i].Flags & TweenFlags.Killed) != 0)
            {
                continue;
            }
            slots[kept] = slots[i];
            var handle = handles[i]!;
            handles[kept] = handle;
            handle.MoveTo(kept);
            kept++;
        }
        Array.Clear(slots, kept, slotCount - kept);
        Array.Clear(handles, kept, slotCount - kept);
        slotCount = kept;
        deadCount = 0;
        firstDead = int.MaxValue;
    }

    private void Clear()
    {
        generation++;
        walkEnd = 0;
        for (var i = 0; i < slotCount; i++)
        {
            handles[i]?.DropSilently();
        }
        Array.Clear(slots, 0, slotCount);
        Array.Clear(handles, 0, slotCount);
        slotCount = 0;
        deadCount = 0;
        firstDead = int.MaxValue;
        loop?.RemoveUpdater(this);
        loop = null;
    }
}

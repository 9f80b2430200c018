using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;
using Tovra.Engine;
using Tovra.Engine.Hosting;

namespace Tovra.Tweening;

/// <summary>
/// Advances every live tween once per frame from the engine loop. Tweens made during the walk join
/// after it; dead tweens are compacted out in place, so a steady frame allocates nothing.
/// </summary>
internal sealed class TweenManager : IFrameUpdater
{
    // How many tweens ahead of the walk the next is fetched.
    private const int PrefetchDistance = 8;

    private Tween[] active = new Tween[64];
    private int activeCount;
    private readonly List<Tween> joining = [];
    private EngineLoop? loop;
    private bool walking;

    static TweenManager()
    {
        EngineState.OnReset(static () => Instance.Clear());
    }

    public static TweenManager Instance { get; } = new();

    /// <summary>Live tweens, those waiting to join included.</summary>
    public int Count
    {
        get
        {
            var count = joining.Count;
            for (var i = 0; i < activeCount; i++)
            {
                if (!active[i].isKilled)
                {
                    count++;
                }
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
        if (walking)
        {
            joining.Add(tween);
            return;
        }
        Append(tween);
    }

    public void FrameUpdate()
    {
        var unscaled = Time.unscaledDeltaTime;
        var scaled = Time.deltaTime;
        var frame = Time.frameCount;
        // The walk's length is fixed: tweens made by callbacks join after it.
        var count = activeCount;
        var items = active;
        walking = true;
        try
        {
            var i = 0;
            while (i < count)
            {
                // One protected region for the whole walk, entered again after a tween that throws.
                try
                {
                    for (; i < count; i++)
                    {
                        if (i + PrefetchDistance < count)
                        {
                            Prefetch(items[i + PrefetchDistance]);
                        }
                        var tween = items[i];
                        // Null only when the engine was reset by a callback of this walk.
                        if (tween is not null && !tween.isKilled)
                        {
                            tween.Advance(unscaled, scaled, frame);
                        }
                    }
                }
                catch (Exception e)
                {
                    // A target that throws (destroyed, for example) would throw every frame; the tween dies.
                    Log.Exception(e);
                    items[i]?.DropSilently();
                    i++;
                }
            }
        }
        finally
        {
            walking = false;
        }
        Compact();
        for (var i = 0; i < joining.Count; i++)
        {
            Append(joining[i]);
        }
        joining.Clear();
    }

    /// <summary>
    /// Asks the processor to fetch a tween that the walk reaches a few steps later. With many tweens the walk
    /// is bound by memory: each tween is its own object, and waiting for each in turn would cost more than its
    /// maths. Only a hint: the object is not read, so a collection moving it meanwhile does no harm.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static unsafe void Prefetch(Tween? tween)
    {
        if (!Sse.IsSupported || tween is null)
        {
            return;
        }
        var address = (byte*)Unsafe.As<Tween, nint>(ref tween);
        Sse.Prefetch0(address);
        Sse.Prefetch0(address + 64);
        Sse.Prefetch0(address + 128);
    }

    /// <summary>Kills every live tween whose target is <paramref name="target"/>; returns how many.</summary>
    public int Kill(object target, bool complete)
    {
        var killed = 0;
        var wasWalking = BeginKillWalk(out var found, out var joiningFound);
        try
        {
            for (var i = 0; i < found; i++)
            {
                killed += KillIfTarget(active[i], target, complete);
            }
            for (var i = 0; i < joiningFound; i++)
            {
                killed += KillIfTarget(joining[i], target, complete);
            }
        }
        finally
        {
            EndKillWalk(wasWalking);
        }
        return killed;
    }

    public void KillAll(bool complete)
    {
        var wasWalking = BeginKillWalk(out var found, out var joiningFound);
        try
        {
            for (var i = 0; i < found; i++)
            {
                active[i].Kill(complete);
            }
            for (var i = 0; i < joiningFound; i++)
            {
                joining[i].Kill(complete);
            }
        }
        finally
        {
            EndKillWalk(wasWalking);
        }
    }

    /// <summary>
    /// A kill walks only the tweens there when it began: tweens that its callbacks start wait in the
    /// joining list, so the active list neither grows nor moves under the walk.
    /// </summary>
    private bool BeginKillWalk(out int found, out int joiningFound)
    {
        var wasWalking = walking;
        walking = true;
        found = activeCount;
        joiningFound = joining.Count;
        return wasWalking;
    }

    private void EndKillWalk(bool wasWalking)
    {
        walking = wasWalking;
        if (wasWalking)
        {
            return;
        }
        for (var i = 0; i < joining.Count; i++)
        {
            Append(joining[i]);
        }
        joining.Clear();
    }

    private static int KillIfTarget(Tween tween, object target, bool complete)
    {
        if (tween.isKilled || !Equals(tween.target, target))
        {
            return 0;
        }
        tween.Kill(complete);
        return 1;
    }

    private void Append(Tween tween)
    {
        if (activeCount == active.Length)
        {
            Compact();
            if (activeCount == active.Length)
            {
                Array.Resize(ref active, active.Length * 2);
            }
        }
        active[activeCount++] = tween;
    }

    private void Compact()
    {
        var kept = 0;
        for (var i = 0; i < activeCount; i++)
        {
            var tween = active[i];
            if (!tween.isKilled)
            {
                active[kept++] = tween;
            }
        }
        Array.Clear(active, kept, activeCount - kept);
        activeCount = kept;
    }

    private void Clear()
    {
        for (var i = 0; i < activeCount; i++)
        {
            active[i].DropSilently();
        }
        foreach (var tween in joining)
        {
            tween.DropSilently();
        }
        Array.Clear(active, 0, activeCount);
        activeCount = 0;
        joining.Clear();
        loop?.RemoveUpdater(this);
        loop = null;
    }
}

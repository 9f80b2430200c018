/*
 * Simulates particles on the CPU in an array whose first slots, up to the alive count, hold the
 * living ones. Each frame update runs Simulate, which ages and moves the living particles, then
 * emits new ones while the system is playing. Play, Stop and the activation callbacks only switch
 * the playing state, so particles already out live on after a plain Stop. Emit bypasses that state
 * and spawns at once. Spawning draws on a private random generator.
 */
namespace Tovra.Engine;

/// <summary>
/// A small CPU particle simulation: particles are emitted from the object's position in random directions at
/// the start speed, fall with the gravity modifier and die after their lifetime. The particle store is sized
/// once to <see cref="ParticleSystemMainModule.maxParticles"/>.
/// </summary>
public sealed class ParticleSystem : Component, IFrameUpdater
{
    private const float Gravity = 9.81f;

    private Particle[] particles = [];
    private int alive;
    /// <summary>
    /// Fraction of a particle owed by the emission rate, carried from one step to the next so that
    /// low rates still emit at short frame times.
    /// </summary>
    private float emitDebt;
    /// <summary>
    /// The seed must not be zero, since xorshift would then return zero forever. Systems start from
    /// the same seed, so identical settings and calls give identical sequences.
    /// </summary>
    private uint randomState = 0x9E3779B9u;
    private bool playing;
    /// <summary>
    /// Set once play-on-awake has been considered, so that a later reactivation does not start the
    /// system again.
    /// </summary>
    private bool awoken;
    private bool rendererEnsured;

    public ParticleSystemMainModule main { get; } = new();

    public ParticleSystemEmissionModule emission { get; } = new();

    public bool isPlaying => playing;

    public bool isStopped => !playing && alive == 0;

    public bool isEmitting => playing;

    public int particleCount => alive;

    /// <summary>Seconds since the system started playing.</summary>
    public float time { get; set; }

    /// <summary>The renderer that draws this system (added when the object has none).</summary>
    public ParticleSystemRenderer renderer => GetComponent<ParticleSystemRenderer>() ?? sceneObject.AddComponent<ParticleSystemRenderer>();

    /// <summary>
    /// A view into the store, not a copy: simulating can reorder it, and a change of capacity
    /// replaces the array behind it.
    /// </summary>
    internal ReadOnlySpan<Particle> Alive => particles.AsSpan(0, alive);

    public void Play()
    {
        _ = renderer;
        // Calling Play on a playing system keeps its clock and emission debt; only a start from
        // the stopped state resets them.
        if (!playing)
        {
            time = 0f;
            emitDebt = 0f;
        }
        playing = true;
        RefreshFrameUpdates();
    }

    public void Stop(bool clear = false)
    {
        playing = false;
        if (clear)
        {
            Clear();
        }
    }

    public void Clear() => alive = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        _ = renderer;
        EnsureStore();
        // Particles beyond the capacity are dropped silently: with room for 100 and 95 alive, a
        // request for 10 adds 5.
        for (var i = 0; i < count && alive < particles.Length; i++)
        {
            particles[alive++] = Spawn();
        }
        RefreshFrameUpdates();
    }

    /// <summary>Copies the live particles into <paramref name="target"/> and returns how many were copied.</summary>
    public int GetParticles(Particle[] target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var n = Math.Min(target.Length, alive);
        Array.Copy(particles, target, n);
        return n;
    }

    void IFrameUpdater.FrameUpdate()
    {
        // Play-on-awake sets the playing flag without going through Play, so the renderer is
        // ensured here on the first update.
        if (!rendererEnsured)
        {
            rendererEnsured = true;
            _ = renderer;
        }
        Simulate(Time.deltaTime);
    }

    /// <summary>Advances the simulation by <paramref name="seconds"/>.</summary>
    public void Simulate(float seconds)
    {
        if (seconds <= 0f)
        {
            return;
        }
        EnsureStore();
        var fall = new Vector3(0f, -Gravity * main.gravityModifier * seconds, 0f);
        // The index advances only for survivors. A dead particle is overwritten by the last living
        // one, and the same slot is examined again: with 3 alive and slot 0 dead, slot 2 moves to
        // 0 and 2 remain. Order is not preserved.
        for (var i = 0; i < alive;)
        {
            ref var p = ref particles[i];
            p.remainingLifetime -= seconds;
            if (p.remainingLifetime <= 0f)
            {
                particles[i] = particles[--alive];
                continue;
            }
            // Velocity changes before position, so this step's gravity already affects this step's
            // movement.
            p.velocity += fall;
            p.position += p.velocity * seconds;
            i++;
        }
        if (!playing)
        {
            return;
        }
        time += seconds;
        if (emission.enabled)
        {
            // At a rate of 10 per second, a 0.25 s step adds 2.5: two particles spawn and 0.5 is
            // carried over.
            emitDebt += emission.rateOverTime.Sample(NextRandom()) * seconds;
            while (emitDebt >= 1f && alive < particles.Length)
            {
                particles[alive++] = Spawn();
                emitDebt -= 1f;
            }
            // Matters only when the store is full: the unpaid debt is cut to one particle, so
            // freed slots are not filled by a backlog burst.
            emitDebt = Math.Min(emitDebt, 1f);
        }
        if (!main.loop && time >= main.duration)
        {
            playing = false;
        }
    }

    internal override void OnAttached()
    {
        if (owner is { activeInHierarchy: true })
        {
            awoken = true;
            playing = main.playOnAwake;
        }
    }

    internal override void OnHierarchyActiveChanged(bool active)
    {
        // Covers a system attached while its object was inactive, whose awakening was put off
        // until now.
        if (active && !awoken)
        {
            awoken = true;
            if (main.playOnAwake)
            {
                playing = true;
            }
        }
    }

    internal override void CopyStateFrom(Component source, Func<EngineObject?, EngineObject?> map)
    {
        // Settings are copied; living particles, clock and playing state are not.
        var from = (ParticleSystem)source;
        main.CopyFrom(from.main);
        emission.enabled = from.emission.enabled;
        emission.rateOverTime = from.emission.rateOverTime;
    }

    internal override bool WantsFrameUpdates() => owner is { activeInHierarchy: true };

    private void EnsureStore()
    {
        // Runs before each use of the store, so a changed maximum takes effect on the next step or
        // emission. Lowering it from 50 to 20 keeps the first 20 particles. Capacity is at least
        // 1.
        var size = Math.Max(1, main.maxParticles);
        if (particles.Length != size)
        {
            Array.Resize(ref particles, size);
            alive = Math.Min(alive, size);
        }
    }

    private Particle Spawn()
    {
        var lifetime = main.startLifetime.Sample(NextRandom());
        var direction = RandomDirection();
        // Outside world space, particles start at zero, relative to the object.
        var origin = main.simulationSpace == ParticleSystemSimulationSpace.World ? transform.position : Vector3.zero;
        return new Particle
        {
            position = origin,
            velocity = direction * main.startSpeed.Sample(NextRandom()),
            remainingLifetime = lifetime,
            startLifetime = lifetime,
            startSize = main.startSize.Sample(NextRandom()),
            startColor = main.startColor.color,
        };
    }

    private Vector3 RandomDirection()
    {
        var z = (NextRandom() * 2f) - 1f;
        var angle = NextRandom() * MathF.PI * 2f;
        // Uniform z and angle give directions spread evenly over the unit sphere; z = 0.6 gives r
        // = 0.8. The clamp keeps rounding from producing the root of a negative number.
        var r = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
        return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
    }

    private float NextRandom()
    {
        // xorshift32: each system has its own cheap stream, leaving the shared random source alone.
        randomState ^= randomState << 13;
        randomState ^= randomState >> 17;
        randomState ^= randomState << 5;
        // The top 24 bits divided by 2^24 fit a float exactly, so the result lies in [0, 1) and
        // never rounds up to 1.
        return (randomState >> 8) / 16777216f;
    }
}

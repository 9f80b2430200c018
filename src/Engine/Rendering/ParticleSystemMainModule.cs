/*
 * Holds the settings that ParticleSystem reads directly when it spawns or steps, so a change needs
 * no further call to take effect.
 */
namespace Tovra.Engine;

/// <summary>The main settings of a particle system; changes apply to particles emitted afterwards.</summary>
public sealed class ParticleSystemMainModule
{
    public float duration { get; set; } = 5f;

    public bool loop { get; set; } = true;

    public bool playOnAwake { get; set; } = true;

    public MinMaxGradient startColor { get; set; } = Color.white;

    public MinMaxCurve startLifetime { get; set; } = 5f;

    public MinMaxCurve startSpeed { get; set; } = 5f;

    public MinMaxCurve startSize { get; set; } = 1f;

    /// <summary>
    /// Read on each step, so a change also bends the paths of live particles; 1 gives 9.81
    /// downwards and 0 none.
    /// </summary>
    public float gravityModifier { get; set; }

    public int maxParticles { get; set; } = 1000;

    public ParticleSystemSimulationSpace simulationSpace { get; set; } = ParticleSystemSimulationSpace.Local;

    /// <summary>
    /// A setting left out here would keep the copy's own value, so extend this with each new
    /// property.
    /// </summary>
    internal void CopyFrom(ParticleSystemMainModule other)
    {
        duration = other.duration;
        loop = other.loop;
        playOnAwake = other.playOnAwake;
        startColor = other.startColor;
        startLifetime = other.startLifetime;
        startSpeed = other.startSpeed;
        startSize = other.startSize;
        gravityModifier = other.gravityModifier;
        maxParticles = other.maxParticles;
        simulationSpace = other.simulationSpace;
    }
}

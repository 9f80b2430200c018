namespace Tovra.Engine;

/// <summary>How many particles a playing system emits per second.</summary>
public sealed class ParticleSystemEmissionModule
{
    public bool enabled { get; set; } = true;

    public MinMaxCurve rateOverTime { get; set; } = 10f;
}

namespace Tovra.Engine;

/// <summary>Draws the particles of the <see cref="ParticleSystem"/> on the same object as camera-facing quads.</summary>
public sealed class ParticleSystemRenderer : Renderer
{
    private ParticleSystem? system;

    internal ParticleSystem? System
    {
        get
        {
            if (system is null || !system)
            {
                system = GetComponent<ParticleSystem>();
            }
            return system;
        }
    }
}

/*
 * Plain mutable state that ParticleSystem spawns, ages and moves in place inside its array.
 */
namespace Tovra.Engine;

/// <summary>One live particle.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float remainingLifetime;
    public float startLifetime;
    public float startSize;
    public Color startColor;
}

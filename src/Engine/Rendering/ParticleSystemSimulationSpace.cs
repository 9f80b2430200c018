/*
 * Chooses whether ParticleSystem.Spawn starts particles at zero or at the transform's position.
 */
namespace Tovra.Engine;

public enum ParticleSystemSimulationSpace
{
    Local = 0,
    World = 1,
}

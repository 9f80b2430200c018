/*
 * Lists the reflection probe modes, with explicit values from 0 to 3.
 */
namespace Tovra.Engine;

public enum ReflectionProbeUsage
{
    Off = 0,
    BlendProbes = 1,
    BlendProbesAndSkybox = 2,
    Simple = 3,
}

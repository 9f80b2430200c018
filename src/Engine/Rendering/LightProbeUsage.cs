/*
 * Lists the light probe modes by number; 3 has no name.
 */
namespace Tovra.Engine;

public enum LightProbeUsage
{
    Off = 0,
    BlendProbes = 1,
    UseProxyVolume = 2,
    CustomProvided = 4,
}

/*
 * Stores two bounds, equal for a constant, and blends between them with a random number that the
 * caller supplies.
 */
namespace Tovra.Engine;

/// <summary>A particle setting given as a constant or as a random value between two constants.</summary>
public struct MinMaxCurve
{
    public MinMaxCurve(float constant)
    {
        constantMin = constant;
        constantMax = constant;
    }

    public MinMaxCurve(float min, float max)
    {
        constantMin = min;
        constantMax = max;
    }

    public float constantMin { get; set; }

    public float constantMax { get; set; }

    public float constant
    {
        // With two different bounds this reads the upper one only.
        readonly get => constantMax;
        set
        {
            constantMin = value;
            constantMax = value;
        }
    }

    public static implicit operator MinMaxCurve(float constant) => new(constant);

    /// <summary>
    /// Bounds 2 and 6 with 0.25 give 3; equal bounds give the same value for any finite input.
    /// </summary>
    internal readonly float Sample(float random01) => constantMin + ((constantMax - constantMin) * random01);
}

/*
 * Supplies tolerance checks for floats, vectors, rotations and angles, with both values in the
 * failure text.
 */
namespace Tovra.Engine.Tests.Math;

internal static class MathAssert
{
    /// <summary>
    /// The limit itself passes, so a tolerance of 0 asks for equality. NaN fails because its
    /// comparison is false.
    /// </summary>
    public static void Near(float expected, float actual, float tolerance = 1e-4f)
    {
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected:R}, got {actual:R} (tolerance {tolerance})");
    }

    /// <summary>
    /// Compares the length of the difference, not each component.
    /// </summary>
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True((expected - actual).magnitude <= tolerance, $"expected {expected:F6}, got {actual:F6} (tolerance {tolerance})");
    }

    /// <summary>Same rotation: q and -q are both accepted.</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float toleranceDegrees = 0.01f)
    {
        var angle = Quaternion.Angle(expected, actual);
        Assert.True(angle <= toleranceDegrees, $"expected {expected}, got {actual}: {angle} degrees apart");
    }

    /// <summary>
    /// Measures around the circle, so 359.99 and 0.01 are 0.02 apart.
    /// </summary>
    public static void NearAngle(float expected, float actual, float toleranceDegrees)
    {
        var delta = MathF.Abs(Mathf.DeltaAngle(expected, actual));
        Assert.True(delta <= toleranceDegrees, $"expected {expected}, got {actual} ({delta} degrees apart)");
    }
}

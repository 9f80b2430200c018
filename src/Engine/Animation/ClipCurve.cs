/*
 * Ties a curve to an object path and a transform channel, and turns property names such as
 * "localPosition.x" into that channel, with null for names it does not support.
 */
namespace Tovra.Engine;

/// <summary>One curve of a clip: which object (by path), which transform value, and the curve.</summary>
internal sealed record ClipCurve(string Path, TransformChannel Property, AnimationCurve Curve)
{
    public static TransformChannel? Parse(string propertyName)
    {
        var dot = propertyName.LastIndexOf('.');
        // Demands a non-empty name and exactly one character after the last dot.
        if (dot <= 0 || dot != propertyName.Length - 2)
        {
            return null;
        }
        var axis = propertyName[^1];
        return propertyName[..dot] switch
        {
            "localPosition" or "m_LocalPosition" => Axis(axis, TransformChannel.PositionX, false),
            "localRotation" or "m_LocalRotation" => Axis(axis, TransformChannel.RotationX, true),
            "localEulerAngles" or "localEulerAnglesRaw" or "m_LocalEulerAngles" => Axis(axis, TransformChannel.EulerX, false),
            "localScale" or "m_LocalScale" => Axis(axis, TransformChannel.ScaleX, false),
            _ => null,
        };
    }

    /// <summary>
    /// Adds offsets to the x channel, so TransformChannel must keep each group's members
    /// consecutive in x, y, z, w order. Only rotation accepts w.
    /// </summary>
    private static TransformChannel? Axis(char axis, TransformChannel x, bool hasW) => axis switch
    {
        'x' => x,
        'y' => x + 1,
        'z' => x + 2,
        'w' when hasW => x + 3,
        _ => null,
    };
}

namespace Tovra.Engine;

/// <summary>Small geometry helpers shared by renderers and cameras.</summary>
internal static class RenderMath
{
    /// <summary>The world box around a local box placed by <paramref name="m"/>.</summary>
    public static Bounds TransformBounds(Bounds local, Matrix4x4 m)
    {
        var center = m.MultiplyPoint3x4(local.center);
        var e = local.extents;
        var x = MathF.Abs(m.m00 * e.x) + MathF.Abs(m.m01 * e.y) + MathF.Abs(m.m02 * e.z);
        var y = MathF.Abs(m.m10 * e.x) + MathF.Abs(m.m11 * e.y) + MathF.Abs(m.m12 * e.z);
        var z = MathF.Abs(m.m20 * e.x) + MathF.Abs(m.m21 * e.y) + MathF.Abs(m.m22 * e.z);
        return new Bounds(center, new Vector3(x, y, z) * 2f);
    }
}

using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Tovra.Engine;

namespace Tovra.Render;

/// <summary>
/// The six planes of a camera's view volume, normals pointing inwards, taken from its projection times its view.
/// Used to leave out renderers that the camera cannot see before any draw item is made for them.
/// </summary>
/// <remarks>
/// Every renderer in view is tested against all six planes, so they are held by component across two lanes
/// of eight (the last two lanes repeat a plane) and tested at once where the processor has eight-float vectors.
/// </remarks>
internal sealed class ViewFrustum
{
    private const int Planes = 6;
    private readonly Vector4[] planes = new Vector4[Planes];
    private Vector256<float> normalX;
    private Vector256<float> normalY;
    private Vector256<float> normalZ;
    private Vector256<float> offset;
    private Vector256<float> reachX;
    private Vector256<float> reachY;
    private Vector256<float> reachZ;

    public void Set(Camera camera)
    {
        var m = camera.projectionMatrix * camera.worldToCameraMatrix;
        // Each clip-space bound -w <= x, y, z <= w is a plane of rows of the matrix.
        var w = new Vector4(m.m30, m.m31, m.m32, m.m33);
        var x = new Vector4(m.m00, m.m01, m.m02, m.m03);
        var y = new Vector4(m.m10, m.m11, m.m12, m.m13);
        var z = new Vector4(m.m20, m.m21, m.m22, m.m23);
        planes[0] = w + x;
        planes[1] = w - x;
        planes[2] = w + y;
        planes[3] = w - y;
        planes[4] = w + z;
        planes[5] = w - z;
        Span<float> nx = stackalloc float[8];
        Span<float> ny = stackalloc float[8];
        Span<float> nz = stackalloc float[8];
        Span<float> d = stackalloc float[8];
        for (var i = 0; i < 8; i++)
        {
            var p = planes[Math.Min(i, Planes - 1)];
            nx[i] = p.x;
            ny[i] = p.y;
            nz[i] = p.z;
            d[i] = p.w;
        }
        normalX = Vector256.Create<float>(nx);
        normalY = Vector256.Create<float>(ny);
        normalZ = Vector256.Create<float>(nz);
        offset = Vector256.Create<float>(d);
        reachX = Vector256.Abs(normalX);
        reachY = Vector256.Abs(normalY);
        reachZ = Vector256.Abs(normalZ);
    }

    /// <summary>False only when the box lies wholly outside one of the planes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Intersects(Vector3 center, Vector3 extents)
    {
        if (Vector256.IsHardwareAccelerated)
        {
            var reach = (normalX * center.x) + (normalY * center.y) + (normalZ * center.z) + offset
                + (reachX * extents.x) + (reachY * extents.y) + (reachZ * extents.z);
            return !Vector256.LessThanAny(reach, Vector256<float>.Zero);
        }
        return IntersectsOneByOne(center, extents);
    }

    private bool IntersectsOneByOne(Vector3 center, Vector3 extents)
    {
        foreach (var p in planes)
        {
            var reach = (MathF.Abs(p.x) * extents.x) + (MathF.Abs(p.y) * extents.y) + (MathF.Abs(p.z) * extents.z);
            if ((p.x * center.x) + (p.y * center.y) + (p.z * center.z) + p.w + reach < 0f)
            {
                return false;
            }
        }
        return true;
    }
}

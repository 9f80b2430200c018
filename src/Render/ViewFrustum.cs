using Tovra.Engine;

namespace Tovra.Render;

/// <summary>
/// The six planes of a camera's view volume, normals pointing inwards, taken from its projection times its view.
/// Used to leave out renderers that the camera cannot see before any draw item is made for them.
/// </summary>
internal sealed class ViewFrustum
{
    private readonly Vector4[] planes = new Vector4[6];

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
    }

    /// <summary>False only when the box lies wholly outside one of the planes.</summary>
    public bool Intersects(Vector3 center, Vector3 extents)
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

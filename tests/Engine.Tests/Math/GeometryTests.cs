/*
 * Pins the edge rules of Rect, Bounds and Plane, which differ from type to type. Rect excludes its
 * maximum edge and does not overlap a neighbour it merely touches, whereas Bounds includes its
 * faces and counts touching as intersecting.
 */
namespace Tovra.Engine.Tests.Math;

public class GeometryTests
{
    [Fact]
    public void Rect_edges_contains_and_overlaps()
    {
        var r = Rect.MinMaxRect(1f, 2f, 4f, 6f);
        Assert.Equal(new Rect(1f, 2f, 3f, 4f), r);
        Assert.Equal(new Vector2(2.5f, 4f), r.center);
        Assert.True(r.Contains(new Vector2(1f, 2f)));
        Assert.False(r.Contains(new Vector2(4f, 3f)));
        Assert.True(r.Overlaps(new Rect(3.5f, 5.5f, 2f, 2f)));
        Assert.False(r.Overlaps(new Rect(4f, 2f, 1f, 1f)));
        // Moving xMin keeps the right edge at 4, so the width grows from 3 to 4.
        r.xMin = 0f;
        Assert.Equal(4f, r.xMax);
        Assert.Equal(4f, r.width);
    }

    [Fact]
    public void Bounds_encapsulate_expand_contain_and_intersect()
    {
        var b = new Bounds(Vector3.zero, Vector3.one * 2f);
        b.Encapsulate(new Vector3(3f, 0f, 0f));
        Assert.Equal(new Vector3(-1f, -1f, -1f), b.min);
        Assert.Equal(new Vector3(3f, 1f, 1f), b.max);
        Assert.Equal(new Vector3(1f, 0f, 0f), b.center);
        // Expand adds to the full size, so each face moves out by 1 and x now runs from -2 to 4.
        b.Expand(2f);
        Assert.Equal(new Vector3(6f, 4f, 4f), b.size);
        Assert.True(b.Contains(new Vector3(4f, 2f, 2f)));
        Assert.False(b.Contains(new Vector3(4.01f, 0f, 0f)));
        // This box starts at x = 4, exactly on the face. The next one starts at 5.05 and misses.
        Assert.True(b.Intersects(new Bounds(new Vector3(5f, 0f, 0f), Vector3.one * 2f)));
        Assert.False(b.Intersects(new Bounds(new Vector3(6f, 0f, 0f), Vector3.one * 1.9f)));
        Assert.True(b.IntersectRay(new Ray(new Vector3(-10f, 0f, 0f), Vector3.right), out var d));
        // From x = -10 to the near face at x = -2.
        MathAssert.Near(8f, d, 1e-5f);
        Assert.False(b.IntersectRay(new Ray(new Vector3(-10f, 0f, 0f), Vector3.left)));
    }

    [Fact]
    public void Plane_distance_side_and_raycast()
    {
        // The normal is given with length 3 and must be stored as a unit vector, otherwise the
        // distances below would be scaled.
        var plane = new Plane(Vector3.up * 3f, new Vector3(0f, 2f, 0f));
        Assert.Equal(Vector3.up, plane.normal);
        MathAssert.Near(3f, plane.GetDistanceToPoint(new Vector3(7f, 5f, 1f)));
        Assert.True(plane.GetSide(new Vector3(0f, 2.1f, 0f)));
        Assert.False(plane.GetSide(new Vector3(0f, 1.9f, 0f)));
        var ray = new Ray(new Vector3(0f, 10f, 0f), new Vector3(0f, -2f, 0f));
        Assert.Equal(Vector3.down, ray.direction);
        Assert.True(plane.Raycast(ray, out var enter));
        // The ray's direction is normalised too, so enter is a true distance: from y = 10 down to
        // y = 2.
        MathAssert.Near(8f, enter);
        MathAssert.Near(new Vector3(0f, 2f, 0f), ray.GetPoint(enter));
        Assert.False(plane.Raycast(new Ray(new Vector3(0f, 10f, 0f), Vector3.up), out enter));
        // A plane behind the ray is reported as a miss, but enter still holds the negative
        // distance.
        Assert.True(enter < 0f);
        Assert.False(plane.Raycast(new Ray(new Vector3(0f, 10f, 0f), Vector3.right), out _));
        plane.SetNormalAndPosition(Vector3.right, new Vector3(1f, 0f, 0f));
        // The distance is minus the dot product of the normal and a point on the plane, here -1.
        MathAssert.Near(-1f, plane.distance);
    }
}

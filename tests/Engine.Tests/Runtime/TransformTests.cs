/*
 * Tests the transform hierarchy: conversion between local and world space, changes of parent,
 * Euler angles, scale and lookup by path. Most tests share one parent and child pair whose parent
 * is moved, turned and scaled unevenly, so a step left out or applied in the wrong order shows up
 * in the numbers. Results are compared with a tolerance, since they pass through float arithmetic.
 */
namespace Tovra.Engine.Tests.Runtime;

[Collection("Engine")]
public class TransformTests
{
    /// <summary>
    /// Needs a running engine, so callers start one first. The child's local values are set after
    /// it gets its parent, so they are exactly the ones written here; its scale stays as created.
    /// </summary>
    private static (Transform Parent, Transform Child) Pair()
    {
        var parent = new SceneObject("parent").transform;
        parent.localPosition = new Vector3(1, 2, 3);
        parent.localRotation = Quaternion.Euler(30, 45, 60);
        parent.localScale = new Vector3(2, 0.5f, 3);
        var child = new SceneObject("child").transform;
        child.SetParent(parent, worldPositionStays: false);
        child.localPosition = new Vector3(-1, 4, 0.5f);
        child.localRotation = Quaternion.Euler(10, -20, 5);
        return (parent, child);
    }

    /// <summary>
    /// Measures the distance between the two points, so the tolerance covers the three axes
    /// together.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True((expected - actual).magnitude < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void World_and_local_points_round_trip_under_rotation_and_non_uniform_scale()
    {
        using var engine = TestEngine.Start();
        var (parent, child) = Pair();
        var points = new[] { Vector3.zero, new Vector3(1, -2, 3), new Vector3(100, 0.25f, -7) };
        foreach (var point in points)
        {
            Near(point, child.InverseTransformPoint(child.TransformPoint(point)));
            Near(point, child.TransformVector(child.InverseTransformVector(point)));
            Near(point, child.InverseTransformDirection(child.TransformDirection(point)));
        }
        // The child's position is reached by two other routes, through the parent's point
        // conversion and through the product of matrices with the parent on the left. They must
        // agree with the property.
        Near(parent.TransformPoint(child.localPosition), child.position);
        Near(child.position, (parent.localToWorldMatrix * Matrix4x4.TRS(child.localPosition, child.localRotation, child.localScale)).GetPosition());
    }

    [Fact]
    public void Setting_world_values_moves_the_local_ones_through_the_parent()
    {
        using var engine = TestEngine.Start();
        var (_, child) = Pair();
        child.position = new Vector3(5, 5, 5);
        Near(new Vector3(5, 5, 5), child.position);
        var rotation = Quaternion.Euler(0, 90, 0);
        child.rotation = rotation;
        // Compared by angle, in degrees, because the same rotation can be stored as different
        // components (q and -q).
        Assert.True(Quaternion.Angle(rotation, child.rotation) < 0.01f);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_unless_asked_not_to()
    {
        using var engine = TestEngine.Start();
        var (parent, child) = Pair();
        var other = new SceneObject("other").transform;
        other.position = new Vector3(-3, 0, 9);
        other.rotation = Quaternion.Euler(0, 180, 0);
        var before = child.position;
        // Keeping the world position means the local one is recomputed for the new parent.
        child.SetParent(other, worldPositionStays: true);
        Near(before, child.position);
        Assert.Same(other, child.parent);
        Assert.Equal(0, parent.childCount);

        // Now the other way round: the local position taken under the second parent must arrive
        // unchanged under the first, whatever that does to the world position.
        var local = child.localPosition;
        child.SetParent(parent, worldPositionStays: false);
        Near(local, child.localPosition);
        Assert.Same(child, parent.GetChild(0));
    }

    [Fact]
    public void A_transform_cannot_become_its_own_ancestor()
    {
        using var engine = TestEngine.Start();
        var (parent, child) = Pair();
        // The child already hangs below this parent, so the call would close a loop. It is refused
        // with a logged error, not an exception, and the parent stays a root.
        parent.SetParent(child);
        Assert.Null(parent.parent);
        Assert.True(engine.LogSink.Contains("its own hierarchy", LogType.Error));
    }

    [Theory]
    [InlineData(-90f, 0f, 0f)]
    [InlineData(10f, -30f, 400f)]
    [InlineData(0f, 720f, -45f)]
    [InlineData(45f, 270f, 180f)]
    public void Euler_angles_are_reported_in_zero_to_three_sixty(float x, float y, float z)
    {
        using var engine = TestEngine.Start();
        var t = new SceneObject().transform;
        t.localEulerAngles = new Vector3(x, y, z);
        var e = t.localEulerAngles;
        foreach (var angle in new[] { e.x, e.y, e.z })
        {
            // The upper bound keeps out 360 itself, which has to be reported as 0.
            Assert.InRange(angle, 0f, 359.9999f);
        }
        // Several angle triples describe one rotation, so what is read back may differ from what
        // was set; only the rotations are compared.
        Assert.True(Quaternion.Angle(Quaternion.Euler(x, y, z), Quaternion.Euler(e)) < 0.01f);
    }

    [Fact]
    public void Lossy_scale_multiplies_down_the_hierarchy_and_find_walks_paths()
    {
        using var engine = TestEngine.Start();
        var (parent, child) = Pair();
        child.localScale = new Vector3(2, 2, 2);
        // Axis by axis, (2, 0.5, 3) times (2, 2, 2) gives (4, 1, 6). The child is rotated, yet
        // that does not enter the expected result.
        Near(new Vector3(4, 1, 6), child.lossyScale);
        var grandchild = new SceneObject("leaf").transform;
        grandchild.SetParent(child);
        // A path on a transform starts below it and leaves out its own name; the search over the
        // scene further down starts with the name of the root.
        Assert.Same(grandchild, parent.Find("child/leaf"));
        Assert.Null(parent.Find("child/missing"));
        Assert.Same(grandchild.sceneObject, SceneObject.Find("parent/child/leaf"));
    }
}

/*
 * Checks a box collider's world bounds and its overlap answers on scene objects built in code.
 * Each test starts its own engine before making objects and disposes it on leaving. Overlap is
 * symmetric where both directions are asked, and depends on more than geometry: the enabled flag,
 * the object's active state and destruction all count.
 */
using Tovra.Engine;

namespace Tovra.Engine.Tests.Physics;

[Collection("Engine")]
public sealed class BoxColliderTests
{
    [Fact]
    public void The_world_box_follows_the_objects_position_rotation_and_scale()
    {
        using var engine = TestEngine.Start();
        var box = new SceneObject("box").AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 1f, 0f);
        // The negative height is deliberate input: size reads back below as (2, 2, 4), so the sign
        // is dropped on the collider itself and not just in the bounds.
        box.size = new Vector3(2f, -2f, 4f);
        box.transform.position = new Vector3(10f, 0f, 0f);
        box.transform.localScale = new Vector3(2f, 1f, 1f);
        box.transform.localEulerAngles = new Vector3(0f, 90f, 0f);

        var bounds = box.bounds;

        Assert.Equal(new Vector3(2f, 2f, 4f), box.size);
        // A squared distance under 1e-8 allows an error of 1e-4, which absorbs the rounding of the
        // quarter turn.
        Assert.True((bounds.center - new Vector3(10f, 1f, 0f)).sqrMagnitude < 1e-8f, bounds.ToString());
        // Turned a quarter about y: the 4 m depth lies along x, the doubled 2 m width along z.
        Assert.True((bounds.size - new Vector3(4f, 2f, 4f)).sqrMagnitude < 1e-8f, bounds.ToString());
    }

    [Theory]
    [InlineData(true, true, true, true)]
    [InlineData(false, true, true, false)]
    [InlineData(true, false, true, false)]
    [InlineData(true, true, false, false)]
    public void Only_enabled_colliders_on_active_objects_overlap(bool firstEnabled, bool secondEnabled, bool secondActive, bool overlaps)
    {
        using var engine = TestEngine.Start();
        var first = new SceneObject("first").AddComponent<BoxCollider>();
        var second = new SceneObject("second").AddComponent<BoxCollider>();
        // Half a unit apart, default-sized boxes still intersect, so a false result can come only
        // from the flags.
        second.transform.position = new Vector3(0.5f, 0f, 0f);
        first.enabled = firstEnabled;
        second.enabled = secondEnabled;
        second.sceneObject.SetActive(secondActive);

        Assert.Equal(overlaps, first.Overlaps(second));
        Assert.Equal(overlaps, second.Overlaps(first));
    }

    [Fact]
    public void Boxes_apart_do_not_overlap_and_a_destroyed_one_never_does()
    {
        using var engine = TestEngine.Start();
        var first = new SceneObject("first").AddComponent<BoxCollider>();
        var second = new SceneObject("second").AddComponent<BoxCollider>();
        second.transform.position = new Vector3(1.5f, 0f, 0f);
        Assert.False(first.Overlaps(second));

        // Moved back onto the first box, so that destruction alone explains the false below.
        second.transform.position = Vector3.zero;
        EngineObject.DestroyImmediate(second);

        Assert.False(first.Overlaps(second));
        Assert.False(first.Overlaps(null));
    }
}

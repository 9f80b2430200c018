/*
 * Builds parents and scenes with numbered objects, removes, moves or adds some, and compares the
 * remaining names, joined by commas, with the expected order. Children are read both by
 * enumeration and by index, because the two must agree after every kind of removal. Removal
 * happens by immediate destruction, by reparenting and by destruction deferred to the next frame.
 */
using System.Globalization;

namespace Tovra.Engine.Tests.Scenes;

/// <summary>
/// The order of roots and children that scripts see (GetChild, enumeration, GetSiblingIndex, GetRootSceneObjects)
/// through the constant-time removals that keep big scenes linear.
/// </summary>
[Collection("Engine")]
public class SiblingOrderTests
{
    private static string Names(Transform parent) => string.Join(",", parent.Cast<Transform>().Select(t => t.name));

    /// <summary>
    /// Reads through childCount and GetChild instead of the enumerator that Names uses, so a gap
    /// visible to only one of them shows up as a difference.
    /// </summary>
    private static string Indexed(Transform parent) => string.Join(",", Enumerable.Range(0, parent.childCount).Select(i => parent.GetChild(i).name));

    private static string Roots(Scene scene) => string.Join(",", scene.GetRootSceneObjects().Select(o => o.name));

    /// <summary>
    /// Each child is named after its starting index, so a joined list of names shows directly which
    /// children are left and where they moved.
    /// </summary>
    private static Transform ParentOf(int count, out Transform[] children)
    {
        var parent = new SceneObject("p").transform;
        children = new Transform[count];
        for (var i = 0; i < count; i++)
        {
            children[i] = new SceneObject(i.ToString(CultureInfo.InvariantCulture)).transform;
            children[i].SetParent(parent, false);
        }
        return parent;
    }

    public static TheoryData<string, int[], string> Removals => new()
    {
        // What is removed (by child index of the original 0..7), and the order left.
        { "one in the middle", [3], "0,1,2,4,5,6,7" },
        { "first and last", [0, 7], "1,2,3,4,5,6" },
        { "the last few, then one before them", [7, 6, 5, 2], "0,1,3,4" },
        { "every other (the holes are closed mid-way)", [0, 2, 4, 6], "1,3,5,7" },
        { "all but one", [0, 1, 2, 3, 5, 6, 7], "4" },
        { "all", [3, 1, 0, 2, 7, 5, 4, 6], "" },
    };

    [Theory]
    [MemberData(nameof(Removals))]
    public void Children_keep_their_order_through_destroy_and_reparent(string what, int[] removed, string left)
    {
        // The case name only tells the runs apart in the test output; the discard counts as a use
        // of the parameter.
        _ = what;
        foreach (var viaReparent in new[] { false, true })
        {
            using var engine = TestEngine.Start();
            var parent = ParentOf(8, out var children);
            var elsewhere = new SceneObject("elsewhere").transform;
            foreach (var index in removed)
            {
                if (viaReparent)
                {
                    children[index].SetParent(elsewhere, false);
                }
                else
                {
                    EngineObject.DestroyImmediate(children[index].sceneObject);
                }
            }
            Assert.Equal(left, Names(parent));
            Assert.Equal(left, Indexed(parent));
            Assert.Equal(left.Length == 0 ? 0 : left.Split(',').Length, parent.childCount);
            // Splitting an empty string gives one empty entry, not none, so the case where all
            // children are gone needs its own branch here and in the count above.
            var names = left.Length == 0 ? [] : left.Split(',');
            for (var i = 0; i < names.Length; i++)
            {
                Assert.Equal(i, parent.Find(names[i])!.GetSiblingIndex());
            }
            if (viaReparent)
            {
                // Reparented children are appended in the order they were moved, not in their old
                // order: removing 7, 6, 5, 2 leaves "7,6,5,2" under the new parent.
                Assert.Equal(string.Join(",", removed), Names(elsewhere));
            }
        }
    }

    [Fact]
    public void Removing_while_reading_by_index_and_adding_after_holes_keep_the_order()
    {
        using var engine = TestEngine.Start();
        var parent = ParentOf(6, out var children);
        EngineObject.DestroyImmediate(children[1].sceneObject);
        // Child 1 is gone, so index 1 must already give "2". Reading between removals matters, as
        // the next steps add and remove again after such a read.
        Assert.Equal("0", parent.GetChild(0).name);
        Assert.Equal("2", parent.GetChild(1).name);
        var added = new SceneObject("new").transform;
        added.SetParent(parent, false);
        EngineObject.DestroyImmediate(children[4].sceneObject);
        Assert.Equal("0,2,3,5,new", Names(parent));

        // The usual way of emptying a parent: always the first child, until none is left.
        while (parent.childCount > 0)
        {
            EngineObject.DestroyImmediate(parent.GetChild(0).sceneObject);
        }
        Assert.Empty(parent.Cast<Transform>());
    }

    [Fact]
    public void Sibling_moves_and_deferred_destruction_keep_the_others_in_order()
    {
        using var engine = TestEngine.Start();
        var parent = ParentOf(5, out var children);
        EngineObject.DestroyImmediate(children[0].sceneObject);
        children[4].SetAsFirstSibling();
        Assert.Equal("4,1,2,3", Names(parent));
        // The index is the position the child ends up at: from 4,1,2,3, moving "1" to index 2
        // gives 4,2,1,3.
        children[1].SetSiblingIndex(2);
        Assert.Equal("4,2,1,3", Names(parent));
        children[4].SetAsLastSibling();
        Assert.Equal("2,1,3,4", Names(parent));
        Assert.Equal(3, children[4].GetSiblingIndex());

        EngineObject.Destroy(children[1].sceneObject);
        EngineObject.Destroy(children[3].sceneObject);
        // Destroy only marks the objects; they keep their places among the children until the step
        // below carries the destruction out.
        Assert.Equal("2,1,3,4", Names(parent));
        engine.Loop.Step(0.016f);
        Assert.Equal("2,4", Names(parent));
    }

    [Fact]
    public void Roots_keep_their_order_through_destroy_reparent_and_unparent()
    {
        using var engine = TestEngine.Start();
        var scene = SceneManager.GetActiveScene();
        var roots = Enumerable.Range(0, 6).Select(i => new SceneObject("r" + i)).ToArray();
        Assert.Equal("r0,r1,r2,r3,r4,r5", Roots(scene));
        EngineObject.DestroyImmediate(roots[2]);
        roots[0].transform.SetParent(roots[5].transform);
        Assert.Equal("r1,r3,r4,r5", Roots(scene));
        // With r2 destroyed and r0 now a child of r5, the roots are r1, r3, r4, r5, so r4 has
        // moved from index 4 to 2.
        Assert.Equal(2, roots[4].transform.GetSiblingIndex());
        roots[0].transform.SetParent(null);
        // An object that becomes a root again goes to the end; it does not get its former first
        // place back.
        Assert.Equal("r1,r3,r4,r5,r0", Roots(scene));
        Assert.Equal(5, scene.rootCount);
        Assert.Same(roots[3], SceneObject.Find("r3"));

        // Changing the children during a walk fails, as a list's walk does, rather than skipping one.
        var parent = ParentOf(3, out _);
        // The first SetParent(null) takes a child out of the list being walked, so the enumerator
        // throws when asked for the next one.
        Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (Transform child in parent)
            {
                child.SetParent(null);
            }
        });
    }
}

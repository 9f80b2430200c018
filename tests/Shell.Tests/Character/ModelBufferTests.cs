/*
 * Checks how model buffers hand out the renderer for an equipment or hair slot. The models are
 * built with the ModelParts helpers: parts are child objects named after the model, with a number
 * suffix for equipment. FindProperty must run once the children are in place, because
 * GetMeshRenderer answers from what it found. Where a name occurs at several depths, the
 * shallowest object wins.
 */
using Tovra.Engine;
using TovraGame;
using static Tovra.Shell.Tests.Character.ModelParts;

namespace Tovra.Shell.Tests.Character;

[Collection("Engine")]
public sealed class ModelBufferTests
{
    /// <summary>
    /// "Armor" with its parts: a deeper namesake of "_0" that must lose to the shallow one, a "_2" found deep
    /// down, a shallow "_3" without a renderer hiding a deeper one that has a renderer.
    /// </summary>
    private static EquipModelBuffer Armor(bool withAlternativeTop = true, bool alternativeTopHasRenderer = true)
    {
        var root = new SceneObject("Armor");
        var bones = Skeleton(root);
        SkinnedPart(root, "Armor_0", bones);
        // Bound to two bones only; SkinnedPart limits the third corner's bone index to Math.Min(2,
        // 1) = 1.
        SkinnedPart(root, "Armor_1", bones[1], bones[2]);
        var group = Child(root, "Group");
        SkinnedPart(group, "Armor_2", bones);
        SkinnedPart(group, "Armor_0", bones);
        // A depth-first search would enter Group first and find the Armor_3 there; this shallower
        // one must win although it has no renderer, which leaves the slot empty.
        Child(root, "Armor_3");
        SkinnedPart(group, "Armor_3", bones);
        if (withAlternativeTop)
        {
            if (alternativeTopHasRenderer)
            {
                SkinnedPart(root, "Armor_4", bones);
            }
            else
            {
                Child(root, "Armor_4");
            }
        }
        var buffer = root.AddComponent<EquipModelBuffer>();
        buffer.FindProperty();
        return buffer;
    }

    /// <summary>
    /// Null stays null, so one expected value can state either a path or an unserved slot.
    /// </summary>
    private static string? PathOf(Component? c) => c is null ? null : c.transform.GetTransformFullPath(null);

    [Theory]
    [InlineData(PartIndexType.Top, false, "Armor/Armor_0")]
    [InlineData(PartIndexType.Top, true, "Armor/Armor_4")]
    [InlineData(PartIndexType.Gloves, false, "Armor/Armor_1")]
    [InlineData(PartIndexType.Gloves, true, "Armor/Armor_1")]
    [InlineData(PartIndexType.Bottom, false, "Armor/Group/Armor_2")]
    [InlineData(PartIndexType.Boots, false, null)] // the first "Armor_3" has no renderer
    [InlineData(PartIndexType.Hair, false, null)]
    [InlineData(PartIndexType.Weapon, false, null)]
    [InlineData(PartIndexType.Weapon, true, null)]
    [InlineData(PartIndexType.Count, false, null)]
    [InlineData(PartIndexType.Unknow, true, null)]
    public void An_equipment_model_serves_each_slot_with_the_shallowest_part_of_that_name(PartIndexType slot, bool isSexyMode, string? expected)
    {
        using var engine = TestEngine.Start();
        var buffer = Armor();

        Assert.Equal(expected, PathOf(buffer.GetMeshRenderer(slot, isSexyMode)));
    }

    /// <summary>
    /// Two ways to lack the alternative: no Armor_4 at all, or an Armor_4 without a renderer. Both
    /// fall back to Armor_0.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Without_an_alternative_top_both_top_modes_wear_the_normal_top(bool withAlternativeTop, bool alternativeTopHasRenderer)
    {
        using var engine = TestEngine.Start();
        var buffer = Armor(withAlternativeTop, alternativeTopHasRenderer);

        var normal = buffer.GetMeshRenderer(PartIndexType.Top, isSexyMode: false);
        Assert.Equal("Armor/Armor_0", PathOf(normal));
        Assert.Same(normal, buffer.GetMeshRenderer(PartIndexType.Top, isSexyMode: true));
    }

    [Fact]
    public void A_hair_model_serves_only_the_hair_slot_from_a_child_named_like_it()
    {
        using var engine = TestEngine.Start();
        var root = new SceneObject("Hair07");
        root.AddComponent<SkinnedMeshRenderer>(); // the root is never its own hair
        var bones = Skeleton(root);
        // Sits under the head bone, ahead of the direct child that is added next, so taking the
        // first match in creation order would pick the wrong one.
        var deep = Child(bones[2].sceneObject, "Hair07");
        deep.AddComponent<SkinnedMeshRenderer>();
        var hair = SkinnedPart(root, "Hair07", bones[2]);
        var buffer = root.AddComponent<HairModelBuffer>();
        Assert.Null(buffer.NormalHair); // whoever prepares the model finds its parts
        buffer.FindProperty();

        Assert.Same(hair, buffer.GetMeshRenderer(PartIndexType.Hair, isSexyMode: false));
        Assert.Same(hair, buffer.GetMeshRenderer(PartIndexType.Hair, isSexyMode: true));
        Assert.Null(buffer.GetMeshRenderer(PartIndexType.Top, isSexyMode: false));
        Assert.Null(buffer.GetMeshRenderer(PartIndexType.Top, isSexyMode: true));
        // The plain base buffer has no part to serve and answers null.
        Assert.Null(new SceneObject("Plain").AddComponent<ModelBuffer>().GetMeshRenderer(PartIndexType.Top, isSexyMode: false));
    }
}

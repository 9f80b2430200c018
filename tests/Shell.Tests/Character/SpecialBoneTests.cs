using Tovra.Engine;
using static Tovra.Shell.Tests.Character.ModelParts;

namespace Tovra.Shell.Tests.Character;

/// <summary>
/// The scene, the object lookup and the controller factory are reached through static members, so
/// these tests share one xUnit collection, whose tests do not run in parallel.
/// </summary>
[Collection("Engine")]
public sealed class SpecialBoneTests
{
    private const string RimOutline = "Hidden/Toony Colors Pro 2/Variants/Desktop Rim Outline";
    private const string Outline = "Hidden/Toony Colors Pro 2/Variants/Desktop Outline";
    private const string Diffuse = "Legacy Shaders/Diffuse";

    // Two bones share the name "Bip001 Spine"; the ring hangs on a hand.
    private const string ArmorScene = """
        {
          "name": "Model",
          "objects": [{
            "name": "Armor",
            "components": [{ "type": "EquipModelBuffer", "fields": { "SpecialGobjs": [
              { "IndexType": "Top", "SpecialGobj": { "$ref": "badge" } },
              { "IndexType": "Weapon", "SpecialGobj": { "$ref": "sword" } },
              { "IndexType": "Top", "SpecialGobj": { "$ref": "scarf" }, "CanHideSpecialGobj": false },
              { "IndexType": "Gloves", "SpecialGobj": { "$ref": "ring" } }
            ] } }],
            "children": [
              { "name": "Bip001 Spine", "children": [{ "name": "Badge", "id": "badge" }] },
              { "name": "Cape", "children": [{ "name": "Bip001 Spine", "children": [
                { "name": "Sword", "id": "sword" }, { "name": "Scarf", "id": "scarf" } ] }] },
              { "name": "Bip001 L Hand", "children": [{ "name": "Ring", "id": "ring" }] }
            ]
          }]
        }
        """;

    /// <summary>
    /// Returns the buffer as its base type, so one helper serves scenes with an EquipModelBuffer
    /// and with a HairModelBuffer. The JSON must contain an object named "Armor" that carries one
    /// of them.
    /// </summary>
    private static ModelBuffer LoadArmor(string json)
    {
        SceneManager.LoadSceneFromJson(json, "armor.scene.json");
        return SceneObject.Find("Armor")!.GetComponent<ModelBuffer>()!;
    }

    private static string[] Names(List<SpecialBone> found) => [.. found.Select(s => s.SpecialGobj!.name)];

    [Fact]
    public void Special_objects_are_grouped_by_bone_name_once_and_filtered_by_part_in_scene_order()
    {
        using var engine = TestEngine.Start();
        var buffer = LoadArmor(ArmorScene);

        // Badge and Scarf hang on two different bones of the same name, so both land in one group;
        // Sword shares Scarf's bone but is filtered out by its part.
        Assert.Equal(["Badge", "Scarf"], Names(buffer.GetSpecialGobjs("Bip001 Spine", PartIndexType.Top)));
        Assert.Equal(["Sword"], Names(buffer.GetSpecialGobjs("Bip001 Spine", PartIndexType.Weapon)));
        Assert.Equal(["Ring"], Names(buffer.GetSpecialGobjs("Bip001 L Hand", PartIndexType.Gloves)));
        Assert.Empty(buffer.GetSpecialGobjs("Bip001 L Hand", PartIndexType.Top));
        Assert.Equal([true, false], buffer.GetSpecialGobjs("Bip001 Spine", PartIndexType.Top).Select(s => s.CanHideSpecialGobj));

        // A bone of the character that the model has nothing on: a fresh empty list every time.
        var none = buffer.GetSpecialGobjs("Bip001 Head", PartIndexType.Top);
        Assert.Empty(none);
        Assert.NotSame(none, buffer.GetSpecialGobjs("Bip001 Head", PartIndexType.Top));
        // Adding to the returned list must not leak into the next query, which would happen if one
        // shared empty list were handed out.
        none.Add(new SpecialBone());
        Assert.Empty(buffer.GetSpecialGobjs("Bip001 Head", PartIndexType.Top));

        // The groups were made when the buffer was created: moving an object later does not regroup it.
        var ring = SceneObject.Find("Ring")!;
        // Ring now hangs on a spine bone, yet both queries below still answer by the hand it hung
        // on at load time.
        ring.transform.SetParent(SceneObject.Find("Bip001 Spine")!.transform);
        Assert.Empty(buffer.GetSpecialGobjs("Bip001 Spine", PartIndexType.Gloves));
        Assert.Equal(["Ring"], Names(buffer.GetSpecialGobjs("Bip001 L Hand", PartIndexType.Gloves)));
    }

    [Theory]
    [InlineData("""{ "IndexType": "Top" }""")] // no object
    [InlineData("""{ "IndexType": "Top", "SpecialGobj": { "$ref": "loose" } }""")] // an object without a parent
    public void A_broken_special_object_record_fails_the_grouping_with_a_null_reference(string record)
    {
        using var engine = TestEngine.Start();
        // With two dollar signs only double braces interpolate, so the single braces stay plain
        // JSON.
        var json = $$"""
            { "objects": [
              { "name": "Armor", "components": [{ "type": "HairModelBuffer", "fields": { "SpecialGobjs": [{{record}}] } }] },
              { "name": "Loose", "id": "loose" }
            ] }
            """;
        var buffer = LoadArmor(json);

        // Loading does not throw to the test: the failed grouping appears as a logged exception,
        // and a later query raises a NullReferenceException of its own instead of returning an
        // empty list.
        Assert.True(engine.LogSink.Contains(nameof(NullReferenceException), LogType.Exception));
        Assert.Throws<NullReferenceException>(() => buffer.GetSpecialGobjs("Bip001 Spine", PartIndexType.Top));
    }

    /// <summary>
    /// Adds a child whose renderer has one material per shader name, in the given order. The
    /// child's name is also its materials' name, and each shader must be one that Shader.Find
    /// knows.
    /// </summary>
    private static MeshRenderer Outlined(SceneObject parent, string name, bool active, params string[] shaders)
    {
        var renderer = Child(parent, name, active).AddComponent<MeshRenderer>();
        renderer.sharedMaterials = [.. shaders.Select(s => new Material(Shader.Find(s)!) { name = name })];
        return renderer;
    }

    [Fact]
    public void A_special_object_drives_one_controller_per_outlined_renderer_below_it_and_keeps_the_list_until_asked()
    {
        using var engine = TestEngine.Start();
        var journal = new List<string>();
        OutlineControllers.Add = o =>
        {
            var added = o.AddComponent<OutlineStandIn>();
            added.Journal = journal;
            return added;
        };
        var bone = new SceneObject("Bip001 Spine");
        var wing = Child(bone, "Wing");
        wing.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find(RimOutline)!); // on the object itself: not looked at
        var blade = Outlined(wing, "Blade", true, RimOutline, Outline);
        // Sits below an outlined renderer but has no outline material itself, so it gets no
        // controller.
        Outlined(blade.sceneObject, "Edge", true, Diffuse);
        // Covers two cases at once: an inactive object still counts, and the outline shader is
        // found although it is only the second material.
        Outlined(wing, "Folded", false, Diffuse, Outline);
        var tail = Outlined(wing, "Tail", true, Outline);
        // Tail already has a controller, so gathering must reuse it; a second one would write
        // "Tail open" twice.
        tail.sceneObject.AddComponent<OutlineStandIn>().Journal = journal;
        var special = new SpecialBone { SpecialGobj = wing };

        special.OpenZCorrection(5f, 0.25f, -1f);

        Assert.Equal(["Blade open 5 0.25 -1", "Folded open 5 0.25 -1", "Tail open 5 0.25 -1"], journal);
        Assert.Single(blade.GetComponents<OutlineStandIn>()); // two outline materials, one controller
        Assert.Single(tail.GetComponents<OutlineStandIn>());
        Assert.Empty(wing.GetComponents<OutlineStandIn>());
        Assert.Null(SceneObject.Find("Edge")!.GetComponent<OutlineStandIn>());

        // The list is kept: a renderer outlined later joins only when the list is gathered again.
        Outlined(wing, "Late", true, RimOutline);
        journal.Clear();
        special.ResetZCorrection();
        Assert.Equal(["Blade reset", "Folded reset", "Tail reset"], journal);
        journal.Clear();
        // Gathers again: Late joins at the end, while the three earlier controllers stay single,
        // as one journal line for each shows.
        special.FindDesktopRimOutlineController();
        special.ResetZCorrection();
        Assert.Equal(["Blade reset", "Folded reset", "Tail reset", "Late reset"], journal);

        // A reset before any opening gathers the list as well, reusing the controllers already there.
        journal.Clear();
        new SpecialBone { SpecialGobj = wing }.ResetZCorrection();
        // A new SpecialBone starts without a list, so this reset finds the four controllers by
        // itself. Four lines, not eight, show that none was added twice.
        Assert.Equal(4, journal.Count);
        Assert.Single(blade.GetComponents<OutlineStandIn>());
    }

    [Fact]
    public void An_outlined_renderer_without_a_controller_gets_the_rim_outline_controller()
    {
        // Sets no factory here, so the controller type comes from what OutlineControllers.Add
        // holds once the engine has started.
        using var engine = TestEngine.Start();
        var wing = new SceneObject("Wing");
        var blade = Outlined(wing, "Blade", true, RimOutline);
        Outlined(wing, "Plain", true, Diffuse);

        new SpecialBone { SpecialGobj = wing }.OpenZCorrection(5f, 0.25f, -1f);

        Assert.Single(blade.GetComponents<DesktopRimOutlineController>());
        Assert.Null(SceneObject.Find("Plain")!.GetComponent<DesktopRimOutlineController>());
    }
}

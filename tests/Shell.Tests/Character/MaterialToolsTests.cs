/*
 * Checks the tools that tint, darken, restore and re-shade the materials of a model. Toon builds a
 * material with rim properties and Model puts one on a skinned and one on a mesh renderer; a test
 * then calls a tool on that model and reads the values back through the renderers. Each test
 * starts its engine before it makes objects and disposes it at the end. The two colour-change
 * tools keep original colours between calls, so the order of change and restore decides the
 * result.
 */
using Tovra.Engine;
using TovraGame;

namespace Tovra.Shell.Tests.Character;

/// <summary>
/// xUnit runs the classes of one collection one after another, so tests that start an engine here
/// do not overlap.
/// </summary>
[Collection("Engine")]
public class MaterialToolsTests
{
    private static readonly string[] Colors = ["_Color"];
    private static readonly string[] TwoColors = ["_Color", "_RimColor"];

    private static Material Toon(Color color)
    {
        var material = new Material(Shader.Find("Hidden/Toony Colors Pro 2/Variants/Desktop Rim Outline")!) { name = "toon" };
        material.color = color;
        return material;
    }

    /// <summary>A model with a skinned and a mesh renderer, each with its own toon material.</summary>
    private static (SceneObject Model, SkinnedMeshRenderer Skinned, MeshRenderer Mesh) Model(Color skinned, Color mesh)
    {
        var model = new SceneObject("model");
        var a = new SceneObject("a");
        a.transform.SetParent(model.transform);
        var smr = a.AddComponent<SkinnedMeshRenderer>();
        smr.sharedMaterial = Toon(skinned);
        var b = new SceneObject("b");
        b.transform.SetParent(model.transform);
        var mr = b.AddComponent<MeshRenderer>();
        mr.sharedMaterial = Toon(mesh);
        return (model, smr, mr);
    }

    [Fact]
    public void A_tint_keeps_each_materials_alpha_and_the_restore_brings_back_the_first_stored_colours()
    {
        using var engine = TestEngine.Start();
        var (model, skinned, mesh) = Model(new Color(0.2f, 0.4f, 0.6f, 0.5f), new Color(1f, 1f, 1f, 1f));
        var tool = new MateriaColorChangeToolForGobj();

        tool.ChangeGobjMatireColor(model, new Color32(255, 0, 0, 10), Colors);

        // The first tint drops its own alpha of 10 and keeps the material's. Alpha 0.5 comes back
        // as 128 / 255 because it passes through a byte: 0.5 * 255 = 127.5, rounded up.
        Assert.Equal(new Color(1f, 0f, 0f, 128f / 255f), skinned.material!.color);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), mesh.material!.color);

        // A second tint finds the colours stored already: it keeps them and writes its own alpha.
        tool.ChangeGobjMatireColor(model, new Color32(0, 255, 0, 10), Colors);
        Assert.Equal((Color)new Color32(0, 255, 0, 10), mesh.material!.color);
        Assert.Same(model, tool.ChangeDuiXiang);

        tool.RestOrigColor(Colors);

        // The materials were red when the green tint came, so getting the first colours back shows
        // that the second call stored nothing new. 0.2, 0.4, 0.6 and 0.5 return as the bytes 51,
        // 102, 153 and 128.
        Assert.Equal((Color)new Color32(51, 102, 153, 128), skinned.material!.color);
        Assert.Equal(Color.white, mesh.material!.color);
        Assert.Null(tool.ChangeDuiXiang);
        Assert.Empty(tool.SkinneMatireOrigColors);
    }

    [Fact]
    public void An_empty_name_list_is_logged_and_leaves_the_stored_colours()
    {
        using var engine = TestEngine.Start();
        var (model, skinned, _) = Model(Color.red, Color.red);
        var tint = new MateriaColorChangeToolForGobj();
        var notOwned = new MateriaHSVColorChangeToolForEquipment();
        tint.ChangeGobjMatireColor(model, new Color32(0, 0, 255, 255), Colors);

        // An empty list stops both calls before they act: the restore keeps its stored colour and
        // the blue tint, and the darkening does not take the model as its target. Each logs the
        // same message, hence two entries.
        tint.RestOrigColor([]);
        notOwned.ChangeEquipmentMatireColorToNotOwn(model, []);

        Assert.Equal(2, engine.LogSink.Entries.Count(e => e.Message == "没有设定需要控制的颜色"));
        Assert.Single(tint.SkinneMatireOrigColors);
        Assert.Null(notOwned.ChangeDuiXiang);
        Assert.Equal(Color.blue, skinned.material!.color);
    }

    [Fact]
    public void Not_owned_darkens_each_property_once_skips_dark_ones_and_restores_only_active_renderers()
    {
        using var engine = TestEngine.Start();
        // The first colour becomes the bytes 140, 70, 0: value 140 / 255 = 0.549 and hue 60 * 70 /
        // 140 = 30 degrees. Darkening takes 0.5 off the value and leaves hue and saturation, which
        // gives about 0.049.
        var (model, skinned, mesh) = Model(new Color(0.55f, 0.275f, 0f, 1f), new Color(0.5f, 0.5f, 0.5f, 1f));
        var rim = skinned.material!.GetColor("_RimColor");
        var tool = new MateriaHSVColorChangeToolForEquipment();

        tool.ChangeEquipmentMatireColorToNotOwn(model, TwoColors);
        tool.ChangeEquipmentMatireColorToNotOwn(model, TwoColors);

        float h = 0, s = 0, v = 0;
        ColorTool.RGBToHSV(skinned.material!.color, ref h, ref s, ref v);
        Assert.Equal(140f / 255f - 0.5f, v, 4);
        Assert.Equal(30f / 360f, h, 2);
        Assert.Equal(1f, s, 4);
        // Grey of value 0.5 (128/255 = 0.502) would fall below 0.01: unchanged and not stored; its rim colour is darkened.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), mesh.material!.color);
        // Keys are the material's instance id followed by the property name, so each property is
        // stored by itself; the grey material has an entry for its rim only.
        Assert.EndsWith("_RimColor", Assert.Single(tool.MeshMatireOrigColors).Key, StringComparison.Ordinal);
        Assert.Equal(2, tool.SkinneMatireOrigColors.Count);
        Assert.Contains(skinned.material.GetInstanceID() + "_RimColor", tool.SkinneMatireOrigColors.Keys);
        Assert.NotEqual(rim, skinned.material.GetColor("_RimColor"));

        // The restore passes over the inactive renderer but still empties the store, so that
        // renderer's original colour is gone afterwards.
        skinned.sceneObject.SetActive(false);
        tool.RestOrigColor(TwoColors);
        Assert.NotEqual((Color)new Color32(140, 70, 0, 255), skinned.material.color);
        Assert.Empty(tool.SkinneMatireOrigColors);

        skinned.sceneObject.SetActive(true);
        tool.ChangeEquipmentMatireColorToNotOwn(model, Colors);
        tool.RestOrigColor(Colors);
        // Red is about 0.049 after the first darkening; a value near the original 0.549 would mean
        // that the dropped colour had come back.
        Assert.True(skinned.material.color.r < 0.1f, "darkened twice now: the first darkening was never restored");
    }

    [Fact]
    public void Rim_offset_and_texture_reach_every_renderer_of_a_model_particles_included()
    {
        using var engine = TestEngine.Start();
        var (model, skinned, mesh) = Model(Color.white, Color.white);
        var sparks = new SceneObject("sparks");
        sparks.transform.SetParent(model.transform);
        sparks.SetActive(false);
        sparks.AddComponent<ParticleSystem>();
        var particles = sparks.GetComponent<ParticleSystemRenderer>() ?? sparks.AddComponent<ParticleSystemRenderer>();
        particles.sharedMaterial = Toon(Color.white);
        var texture = new Texture2D(2, 2);

        MaterialTool.ResetRIM(model, 0.1f, 0.2f);
        MaterialTool.ResetRIMColor(model, Color.magenta);
        MaterialTool.ResetQOffset(model, new Vector4(0f, 0.5f, 0f, 0f));
        MaterialTool.SetGameObjetAllMainTextcure(model, texture);

        foreach (var renderer in new Renderer[] { skinned, mesh })
        {
            var m = MaterialTool.GetMaterial(renderer)!;
            Assert.True(renderer.HasOwnInstance(0));
            Assert.Equal((0.1f, 0.2f), (m.GetFloat("_RimMin"), m.GetFloat("_RimMax")));
            Assert.Equal(Color.magenta, m.GetColor("_RimColor"));
            Assert.Equal(new Vector4(0f, 0.5f, 0f, 0f), m.GetVector("_QOffset"));
            Assert.Same(texture, m.mainTexture);
        }
        Assert.Equal(new Vector4(0f, 0.5f, 0f, 0f), particles.material!.GetVector("_QOffset"));
        Assert.Same(texture, particles.material.mainTexture);
        // The rim colour does not reach the renderer on the inactive particle object, while the
        // offset and the texture do.
        Assert.NotEqual(Color.magenta, particles.material.GetColor("_RimColor"));
    }

    [Fact]
    public void A_shader_swap_rewrites_the_rim_on_own_instances_only()
    {
        using var engine = TestEngine.Start();
        var (model, skinned, _) = Model(Color.white, Color.white);
        // Taken before the swap, to compare the material the model was given with the instance the
        // renderer holds afterwards.
        var shared = skinned.sharedMaterial!;
        var plain = Shader.Find("Toony Colors Pro 2/Desktop")!;

        MaterialTool.ResetShaderAndRim(model, plain, new Vector4(1f, 0f, 0f, 0f), Color.cyan, 0.2f, 0.9f);

        var own = skinned.material!;
        Assert.NotSame(shared, own);
        Assert.Same(plain, own.shader);
        Assert.Equal(new Vector4(1f, 0f, 0f, 0f), own.GetVector("_RimDir"));
        Assert.Equal(Color.cyan, own.GetColor("_RimColor"));
        Assert.NotEqual(Color.cyan, shared.GetColor("_RimColor"));
    }

    [Fact]
    public void Sorting_by_render_queue_puts_missing_materials_last()
    {
        using var engine = TestEngine.Start();
        var late = new Material(Shader.Find("Unlit/Transparent")!) { name = "late" };
        var early = new Material(Shader.Find("Unlit/Texture")!) { name = "early" };
        var gone = new Material(early);
        // A destroyed material is not a C# null but converts to false, so the comparison has to
        // treat both as missing.
        EngineObject.DestroyImmediate(gone);
        var list = new List<Material?> { null, late, gone, early };

        list.Sort(MaterialTool.MaterialCompareFunc);

        Assert.Equal([early, late], list.Take(2));
        Assert.All(list.Skip(2), m => Assert.False(m));
        // Two missing entries must tie: putting either one first would contradict itself once the
        // arguments are swapped, and List.Sort needs a consistent comparison.
        Assert.Equal(0, MaterialTool.MaterialCompareFunc(null, gone));
    }

    [Fact]
    public void SetModelColor_and_SetMaterialColor_write_the_main_and_tint_colours()
    {
        using var engine = TestEngine.Start();
        var (model, skinned, mesh) = Model(Color.white, Color.white);
        var particle = new Material(Shader.Find("Particles/Additive")!);

        MaterialTool.SetModelColor(model, Color.green);
        MaterialTool.SetMaterialColor(particle, new Color32(255, 0, 0, 255));

        Assert.Equal(Color.green, skinned.material!.color);
        Assert.Equal(Color.green, mesh.material!.color);
        // Here the colour lands in _TintColor, while the toon materials above take it as their
        // main colour.
        Assert.Equal(Color.red, particle.GetColor("_TintColor"));
    }
}

/*
 * Checks the world's models from the tool that writes them to the box a run collides with. One
 * test compares the checked-in files with WorldContentWriter's output and with the names the
 * themes and the game ask for. The others pack the World folder into a bundle in memory, load
 * prefabs from it and inspect the guard's animation or an obstacle's mesh bounds. They need a
 * started engine before the bundle is loaded.
 */
using Tovra.Engine;
using Tovra.WorldContent;

namespace Tovra.GameLogic.Tests;

/// <summary>The world's models as the package carries them: made by our own tool as glTF, imported by the pack tool.</summary>
[Collection("Engine")]
public sealed class WorldContentTests
{
    /// <summary>
    /// The folder is read from beside the test assembly, so the package's files must have been
    /// copied to the build output.
    /// </summary>
    private static string Folder => Path.Combine(AppContext.BaseDirectory, "package", "World");

    [Fact]
    public void The_checked_in_models_are_what_the_tool_writes_and_every_model_the_game_names_is_there()
    {
        var written = WorldContentWriter.All().ToDictionary(m => m.Name, m => m.Glb);
        foreach (var (name, glb) in written)
        {
            // Compared byte for byte: any change to the tool's output fails here until the
            // checked-in models are written again.
            Assert.True(glb.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(Folder, "Models", name + ".glb"))), name + ".glb differs from the tool's output");
        }
        foreach (var (name, settings) in WorldContentWriter.SideFiles)
        {
            Assert.Equal(settings, File.ReadAllText(Path.Combine(Folder, "Models", name + ".glb.json")));
        }
        // Each written model was found on disk above, so equal counts also rule out a leftover
        // .glb that the tool no longer makes.
        Assert.Equal(written.Count, Directory.GetFiles(Path.Combine(Folder, "Models"), "*.glb").Length);
        foreach (var theme in (ReadOnlySpan<string>)["town", "harbour"])
        {
            var (read, _) = WorldThemeReader.Read(theme, File.ReadAllText(Path.Combine(Folder, theme + ".json")));
            // A theme that cannot be read gives null and fails here as well, before its names are
            // looked at.
            Assert.All(read!.ModelNames, name => Assert.True(written.ContainsKey(name), $"{theme} names {name}, which the tool does not make"));
        }
        // The power-ups are drawn by the game itself (PowerUpLooks) unless a world brings models of them.
        Assert.All(Enumerable.Range(0, ItemLooks.Count).Where(look => look is < (int)RunnerItemKind.Magnet or ItemLooks.RollingTrain).Select(ItemLooks.ModelName),
            name => Assert.True(written.ContainsKey(name), name));
    }

    [Fact]
    public void The_guard_is_a_skinned_figure_that_plays_its_watch_in_a_loop()
    {
        using var engine = TestEngine.Start();
        // The real pack code builds the bundle, so the test covers the import of the glTF files
        // and not just their content.
        var bundle = AssetBundle.LoadFromStream(new MemoryStream(Tovra.Pack.PackBuilder.BundleOf(Folder, "World")))!;
        var guard = EngineObject.Instantiate(bundle.LoadAsset<SceneObject>(GameInitialize.WorldFolder + "Models/guard.prefab")!);
        var skin = guard.GetComponentsInChildren<SkinnedMeshRenderer>().Single();
        var arm = guard.transform.Find("Hips/Chest/Arm_R")!;
        Assert.Equal(WorldModels.GuardBones.Length, skin.bones.Length);
        var animation = guard.GetComponent<Animation>()!;
        Assert.True(animation.IsPlaying("watch"));

        var turns = new List<float>();
        // 150 steps of 1/60 second are 2.5 seconds of play, with the arm's angle noted after each
        // one.
        for (var i = 0; i < 150; i++)
        {
            engine.Step(1f / 60f);
            turns.Add(arm.localEulerAngles.x);
        }

        // Still swinging after two passes of its clip.
        Assert.True(animation.IsPlaying("watch"));
        // Only the last 50 samples count, about 0.8 seconds. An arm that stopped at the end of its
        // clip would give a spread near 0 there, however far it had swung before.
        Assert.True(turns.Skip(100).Max() - turns.Skip(100).Min() > 20f);
    }

    /// <summary>
    /// Each model is paired with the kind whose collision box it must fit; cart and train share one
    /// kind and so one box.
    /// </summary>
    [Theory]
    [InlineData("wall", RunnerItemKind.Block)]
    [InlineData("hurdle", RunnerItemKind.Low)]
    [InlineData("bar", RunnerItemKind.High)]
    [InlineData("guard", RunnerItemKind.Enemy)]
    [InlineData("cart", RunnerItemKind.Train)]
    [InlineData("train", RunnerItemKind.Train)]
    public void An_obstacle_model_stands_on_the_road_within_the_box_the_run_tests(string model, RunnerItemKind kind)
    {
        using var engine = TestEngine.Start();
        var bundle = AssetBundle.LoadFromStream(new MemoryStream(Tovra.Pack.PackBuilder.BundleOf(Folder, "World")))!;
        var template = bundle.LoadAsset<SceneObject>(GameInitialize.WorldFolder + "Models/" + model + ".prefab");
        Assert.NotNull(template);
        // The guard's mesh hangs on a skinned renderer, the others' on a mesh filter. Single also
        // demands that the model is one mesh, since the bounds below are read from that mesh
        // alone.
        var mesh = kind == RunnerItemKind.Enemy
            ? template!.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true).Single().sharedMesh!
            : template!.GetComponentsInChildren<MeshFilter>(includeInactive: true).Single().sharedMesh!;
        var hit = new RoadItem(kind, 1, 0f).BoundsFor(2.2f);
        var (bottom, top) = new RoadItem(kind, 1, 0f).Height;

        // Nothing below the road (so nothing fights it for depth) and nothing past the box a collision is tested with.
        Assert.InRange(mesh.bounds.min.y, 0f, bottom + 0.35f);
        // The top may stay up to 0.4 under the box but rise only 0.15 above it, so a player who
        // clears the box does not visibly pass through much of the model.
        Assert.InRange(mesh.bounds.max.y, top - 0.4f, top + 0.15f);
        // Barriers fill the lane's box; a guard is a figure in it.
        Assert.InRange(mesh.bounds.size.x, kind == RunnerItemKind.Enemy ? 0.8f : hit.size.x - 0.2f, hit.size.x + 0.2f);
        // Depth has only a small lower limit, because a thin barrier is fine where one deeper than
        // its box is not.
        Assert.InRange(mesh.bounds.size.z, 0.05f, hit.size.z + 0.15f);
    }
}

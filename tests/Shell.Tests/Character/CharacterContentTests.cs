using Tovra.Engine;

namespace Tovra.Shell.Tests.Character;

[Collection("Engine")]
public class CharacterContentTests
{
    [Fact]
    public void The_packed_runner_has_a_skeleton_a_skinned_body_and_its_clips()
    {
        using var engine = TestEngine.Start();
        var bundle = RunnerBundle.Open();

        var runner = RunnerBundle.Spawn(bundle, "Runner");
        var body = runner.transform.Find("Body")!.sceneObject.GetComponent<SkinnedMeshRenderer>()!;
        var mesh = body.sharedMesh!;
        Assert.True(mesh.vertexCount > 500);
        Assert.Equal(mesh.bindposes.Length, body.bones.Length);
        Assert.All(body.bones, b => Assert.True(b!.IsChildOf(runner.transform.Find("Skeleton"))));
        Assert.Equal(mesh.vertexCount, mesh.boneWeights.Length);
        Assert.NotNull(body.sharedMaterial!.mainTexture);
        Assert.Equal("Hidden/Toony Colors Pro 2/Variants/Desktop Rim Outline", body.sharedMaterial.shader.name);

        var animation = runner.GetComponent<Animation>()!;
        foreach (var clip in new[] { "idle", "run", "jump", "slide", "strike" })
        {
            Assert.NotNull(animation.GetClip(clip));
        }
        var knee = runner.transform.Find("Skeleton/Hips/UpperLeg_L/LowerLeg_L")!;
        var before = knee.position;
        engine.Step(0.1f);
        Assert.NotEqual(before, knee.position);
        Assert.DoesNotContain(engine.LogSink.Entries, e => e.Type == LogType.Error);
    }

    [Fact]
    public void The_committed_assets_are_what_the_content_tool_writes()
    {
        using var engine = TestEngine.Start();
        var scratch = Path.Combine(engine.DataPath, "package");

        Tovra.CharacterContent.ContentWriter.Write(scratch);

        var written = Path.Combine(scratch, "Character");
        var expected = Directory.GetFiles(written, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(written, f)).Order(StringComparer.Ordinal).ToArray();
        var committed = Directory.GetFiles(RunnerBundle.Folder, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(RunnerBundle.Folder, f)).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(expected, committed);
        Assert.All(expected, f => Assert.True(
            File.ReadAllBytes(Path.Combine(written, f)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(RunnerBundle.Folder, f))),
            f + " differs: run dotnet run --project tools/CharacterContent -- assets/package"));
    }

    [Theory]
    [InlineData("Top", 0, "_0")]
    [InlineData("Gloves", 1, "_1")]
    [InlineData("Bottom", 2, "_2")]
    [InlineData("Boots", 3, "_3")]
    [InlineData("Hair", 4, "")]
    [InlineData("Weapon", 5, "")]
    public void Every_slot_has_two_models_whose_renderers_name_their_bones(string slot, int index, string suffix)
    {
        using var engine = TestEngine.Start();
        var bundle = RunnerBundle.Open();
        Assert.Equal(slot, ((PartIndexType)index).ToString());
        foreach (var model in new[] { slot + "_A", slot + "_B" })
        {
            var part = RunnerBundle.Spawn(bundle, model);
            var renderer = part.transform.Find(model + suffix)!.sceneObject.GetComponent<SkinnedMeshRenderer>()!;
            Assert.Equal(renderer.sharedMesh!.subMeshCount, renderer.sharedMaterialCount);
            Assert.All(renderer.sharedMaterials, m => Assert.NotNull(m!.mainTexture));
            Assert.Equal(renderer.sharedMesh.bindposes.Length, renderer.bones.Length);
        }
    }
}

using BenchmarkDotNet.Attributes;
using Tovra.Engine;
using Tovra.Pack;

namespace Tovra.Benchmarks.Character;

/// <summary>
/// Packing the character's asset folder into its bundle, as a package build does: <c>EngineFormats</c> is the
/// folder as it was before its models came as glTF (written out of the frozen bundle beside this file: the files
/// are packed as they are), <c>Gltf</c> today's folder, whose thirteen .glb models are imported.
/// </summary>
public class CharacterPackBenchmarks
{
    private string folder = "";
    private string? scratch;

    [Params("EngineFormats", "Gltf")]
    public string Content { get; set; } = "Gltf";

    [GlobalSetup]
    public void Setup()
    {
        if (Content == "Gltf")
        {
            folder = RunnerContent.Folder();
            return;
        }
        scratch = Path.Combine(Path.GetTempPath(), "tovra-character-" + Guid.NewGuid().ToString("N"));
        var frozen = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Character", "character-engine-formats.bundle"));
        var contents = BundleContents.Parse(frozen, out var error) ?? throw new InvalidDataException(error);
        foreach (var name in contents.Names)
        {
            contents.TryGet(name, out _, out var payload);
            var path = Path.Combine(scratch, name["Assets/Character/".Length..]);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, payload.ToArray());
        }
        folder = scratch;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (scratch is not null)
        {
            Directory.Delete(scratch, recursive: true);
        }
    }

    [Benchmark]
    public int Pack() => PackBuilder.BundleOf(folder, "Character", static _ => { }).Length;
}

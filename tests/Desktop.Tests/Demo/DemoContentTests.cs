using Tovra.Desktop.Demo;
using Tovra.Packages.Manifests;

namespace Tovra.Desktop.Tests.Demo;

[Collection("Engine")]
public sealed class DemoContentTests
{
    public static TheoryData<string> LostKeyFiles => new() { "manifest-signing.pub", "manifest-signing.key", "both" };

    /// <summary>
    /// A key file lost after a publish (an interrupted key generation, a cleaned-up folder) must neither stop
    /// the demo nor leave it serving a manifest that the key it hands the client cannot verify.
    /// </summary>
    [Theory]
    [MemberData(nameof(LostKeyFiles))]
    public void PublishedManifestVerifiesAgainstTheKeysAfterAKeyFileWasLost(string lost)
    {
        using var engine = TestEngine.Start();
        var demo = MakeDemo(engine.DataPath);
        demo.EnsurePublished("1.0.0", "TEST");
        foreach (var file in lost == "both" ? ["manifest-signing.pub", "manifest-signing.key"] : new[] { lost })
        {
            File.Delete(Path.Combine(engine.DataPath, "work", "keys", file));
        }

        var packageVersion = demo.EnsurePublished("1.0.0", "TEST");
        var publicKey = demo.EnsureKeys();

        var manifest = File.ReadAllBytes(Path.Combine(demo.ContentRoot, "TEST", "Android", "TOVRA", "V1.0.0",
            PackageFileName.Manifest("DefaultPackage", packageVersion)));
        using var key = ManifestKeys.ImportPublicKey(publicKey);
        Assert.Equal(packageVersion, ManifestCodec.Decode(manifest, key).PackageVersion);
    }

    private static DemoContent MakeDemo(string root)
    {
        var assets = Directory.CreateDirectory(Path.Combine(root, "assets with spaces", "Demo")).Parent!.FullName;
        File.WriteAllText(Path.Combine(assets, "Demo", "welcome.txt"), "hello");
        var logic = Path.Combine(root, "Assembly-GameLogic.dll");
        File.WriteAllBytes(logic, [1, 2, 3, 4]);
        return new DemoContent(Path.Combine(root, "work"), assets, logic);
    }
}

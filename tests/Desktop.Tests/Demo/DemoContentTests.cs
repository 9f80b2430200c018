using Tovra.Desktop.Demo;
using Tovra.Pack;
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

    /// <summary>
    /// The publish steps of the README: the demo publishes, a person publishes a package by hand (or announces a
    /// newer application), then the demo's own inputs change. The hand-made package and version file stay.
    /// </summary>
    [Fact]
    public void A_package_published_by_hand_later_is_never_replaced()
    {
        using var engine = TestEngine.Start();
        var demo = MakeDemo(engine.DataPath);
        var own = demo.EnsurePublished("1.0.0", "TEST");
        Assert.Equal(own, demo.EnsurePublished("1.0.0", "TEST"));
        Assert.Single(Directory.GetDirectories(Path.Combine(engine.DataPath, "work", "builds")));

        var assets = Path.Combine(engine.DataPath, "assets with spaces");
        File.WriteAllText(Path.Combine(assets, "Demo", "welcome.txt"), "changed by hand");
        var manual = PackBuilder.Build(new BuildOptions
        {
            AssetsDirectory = assets,
            LogicAssemblyPath = Path.Combine(engine.DataPath, "Assembly-GameLogic.dll"),
            OutputDirectory = Path.Combine(engine.DataPath, "work", "builds", "manual-2"),
            PrivateKeyPath = demo.PrivateKeyPath,
            PackageVersion = "manual-2",
        });
        PackPublisher.Publish(new PublishOptions { BuildDirectory = manual.OutputDirectory, ContentRoot = demo.ContentRoot, Tree = "TEST", AppVersion = "1.0.0" });
        var versionFile = Tovra.Packages.ContentLayout.VersionFile(demo.ContentRoot);
        File.WriteAllText(versionFile, "1.1.0");
        File.WriteAllText(Path.Combine(assets, "Demo", "welcome.txt"), "changed again");

        Assert.Equal("manual-2", demo.EnsurePublished("1.0.0", "TEST"));
        var folder = Tovra.Packages.ContentLayout.PackageFolder(demo.ContentRoot, "TEST", "1.0.0");
        Assert.Equal("manual-2", File.ReadAllText(Path.Combine(folder, PackageFileName.Version("DefaultPackage"))));
        Assert.Equal("1.1.0", File.ReadAllText(versionFile));

        // Once the hand-made folder is gone, the demo serves its own again, without lowering the announced version.
        Directory.Delete(folder, recursive: true);
        Assert.NotEqual("manual-2", demo.EnsurePublished("1.0.0", "TEST"));
        Assert.Equal("1.1.0", File.ReadAllText(versionFile));
    }

    private static DemoContent MakeDemo(string root)
    {
        var assets = Directory.CreateDirectory(Path.Combine(root, "assets with spaces", "Demo")).Parent!.FullName;
        File.WriteAllText(Path.Combine(assets, "Demo", "welcome.txt"), "hello");
        var logic = Path.Combine(root, "Assembly-GameLogic.dll");
        GameLogicImage.Write(logic);
        return new DemoContent(Path.Combine(root, "work"), assets, logic);
    }
}

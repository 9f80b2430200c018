/*
 * Checks the release number from the build command to the device. One test publishes releases 5, 3
 * and 6 in turn and updates to each after an engine reset, expecting the middle one to be refused.
 * The others encode and decode manifests directly, or run the build command and read the number
 * back from the manifest it wrote. Publish and UpdateInNewProcessAsync serve the first test, while
 * Sign builds a signed file whose payload lacks the number.
 */
using Tovra.Engine;
using Tovra.Engine.Hosting;
using Tovra.Pack;
using Tovra.Packages.Manifests;
using Tovra.Packages.Tests.Support;

namespace Tovra.Packages.Tests.Delivery;

/// <summary>Old signed manifests stay valid for ever, so the release number is what keeps a device from going back.</summary>
[Collection("Engine")]
public sealed class ReleaseNumberTests
{
    private static void Publish(PackageWorld world, string version, long release)
    {
        var assets = world.Dir.Combine("src-" + version, "data");
        Directory.CreateDirectory(assets);
        // The release seeds both the asset and the logic bytes, so two releases differ in content
        // as well as in number.
        File.WriteAllBytes(Path.Combine(assets, "d.bytes"), Fixtures.Bytes(2000, seed: (int)release));
        var logic = world.Dir.Combine("logic-" + version + ".dll");
        File.WriteAllBytes(logic, Fixtures.Bytes(1000, seed: (int)release));
        var build = PackBuilder.Build(new BuildOptions
        {
            AssetsDirectory = Path.GetDirectoryName(assets)!,
            LogicAssemblyPath = logic,
            OutputDirectory = world.Dir.Combine("build-" + version),
            PrivateKeyPath = world.KeyPath,
            PackageVersion = version,
            ReleaseNumber = release,
        });
        // A lower release is published anyway: it stands for a replayed version file or a stale mirror.
        PackPublisher.Publish(new PublishOptions { BuildDirectory = build.OutputDirectory, ContentRoot = world.ContentRoot, Tree = "TEST", AppVersion = "1.0.0", AllowOlderRelease = true });
    }

    /// <summary>
    /// Stands for a restart: the engine state is reset and the package initialised again, while the
    /// world, its server and the test engine carry on. The caller must fetch the package anew
    /// through ResourcePackageManager, as the one from before the reset belongs to the earlier run.
    /// </summary>
    private static async Task<Operations.UpdatePackageManifestOperation> UpdateInNewProcessAsync(PackageWorld world, TestEngine engine)
    {
        EngineState.Reset();
        var package = await world.InitPackageAsync(engine, world.HostParameters());
        return await PackageWorld.UpdateManifestAsync(engine, package);
    }

    [Fact]
    public async Task A_lower_release_than_the_active_one_is_refused_with_a_log_line_and_a_higher_one_is_taken()
    {
        await using var world = PackageWorld.Create();
        Publish(world, "spring", release: 5);
        await world.StartServerAsync();
        using var engine = TestEngine.Start();
        var update = await UpdateInNewProcessAsync(world, engine);
        Assert.True(update.Status == OperationStatus.Succeed, update.Error);
        var package = ResourcePackageManager.DefaultPackage!;
        Assert.Equal(OperationStatus.Succeed, (await PackageWorld.DownloadAsync(engine, package)).Status);
        // Saved only after the download has succeeded. The next simulated process must then report
        // spring as its version and 5 as the active release.
        update.SavePackageVersion();

        // An older release, still validly signed, offered again (a replayed version file, a stale mirror).
        Publish(world, "winter", release: 3);
        var replay = await UpdateInNewProcessAsync(world, engine);
        Assert.Equal(OperationStatus.Failed, replay.Status);
        // The same words are expected at the start of the operation's error and in an error line
        // of the log, so rewording the message means changing this text too.
        const string refusal = "Manifest winter refused: release 3 is older than the active release 5";
        Assert.StartsWith(refusal, replay.Error, StringComparison.Ordinal);
        Assert.True(engine.LogSink.Contains(refusal, LogType.Error));
        // A refused update must leave the version in use untouched.
        Assert.Equal("spring", ResourcePackageManager.DefaultPackage!.GetPackageVersion());

        // A rollback is published as a new, higher release, and taken.
        Publish(world, "winter-again", release: 6);
        var rollback = await UpdateInNewProcessAsync(world, engine);
        Assert.True(rollback.Status == OperationStatus.Succeed, rollback.Error);
    }

    [Fact]
    public void The_release_number_is_signed_and_a_manifest_without_one_reads_as_release_0()
    {
        using var key = Fixtures.Key();
        var manifest = Fixtures.Manifest("v1", Fixtures.Entry("a.bundle", Fixtures.Bytes(10)));
        manifest.ReleaseNumber = 42;
        var file = ManifestCodec.Encode(manifest, key);
        Assert.Equal(42, ManifestCodec.Decode(file, key).ReleaseNumber);
        // The JSON can be searched for in the raw file because the payload is stored as plain
        // UTF-8 text behind the header and signature.
        Assert.Contains("\"releaseNumber\":42", System.Text.Encoding.UTF8.GetString(file), StringComparison.Ordinal);

        // Zero is written out like any other number, so encoding alone cannot produce a manifest
        // without the field. It is removed from the JSON by hand, and the changed payload is
        // signed again because the old signature no longer matches it.
        manifest.ReleaseNumber = 0;
        var older = ManifestCodec.VerifiedPayload(ManifestCodec.Encode(manifest, key), key).ToArray();
        Assert.Contains("\"releaseNumber\":0", System.Text.Encoding.UTF8.GetString(older), StringComparison.Ordinal);
        var payload = System.Text.Json.Nodes.JsonNode.Parse(older)!.AsObject();
        payload.Remove("releaseNumber");
        Assert.Equal(0, ManifestCodec.Decode(Sign(payload.ToJsonString(), key), key).ReleaseNumber);
    }

    /// <summary>
    /// An expected value of -1 marks the case without the option, where the result is checked
    /// against a time span instead of a fixed number.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--release", "7" }, 7L)]
    [InlineData(new string[0], -1L)]
    public void The_build_command_writes_the_release_number_by_default_the_build_time(string[] option, long expected)
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.Combine("assets", "a"));
        File.WriteAllBytes(dir.Combine("assets", "a", "x.bytes"), Fixtures.Bytes(100));
        GameLogicImage.Write(dir.Combine("logic.dll"));
        var publicKey = KeyGenerator.Generate(dir.Combine("keys", "k.pem"), null);
        // Taken before the build so that the default, in whole Unix seconds, lies between this
        // value and the time after it. Both ends count: a build within a single second gives three
        // equal numbers and passes.
        var before = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        Assert.Equal(0, Program.Main(["build", "--assets", dir.Combine("assets"), "--logic", dir.Combine("logic.dll"), "--out", dir.Combine("o"),
            "--key", dir.Combine("keys", "k.pem"), "--package-version", "v1", .. option]));
        // Decoding uses the public key that the generator returned, so the test also shows that
        // the command signed with the matching private key.
        using var key = ManifestKeys.ImportPublicKey(publicKey);
        var release = ManifestCodec.Decode(File.ReadAllBytes(dir.Combine("o", "DefaultPackage_v1.manifest")), key).ReleaseNumber;
        if (expected >= 0)
        {
            Assert.Equal(expected, release);
        }
        else
        {
            Assert.InRange(release, before, DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        }
    }

    // A file in the manifest layout around a payload of our choosing.
    private static byte[] Sign(string json, System.Security.Cryptography.ECDsa key)
    {
        var payload = System.Text.Encoding.UTF8.GetBytes(json);
        var signature = key.SignData(payload, System.Security.Cryptography.HashAlgorithmName.SHA256,
            System.Security.Cryptography.DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
        // The 12 bytes besides signature and payload are 4 for the mark, 2 for the number 1, 2 for
        // the signature length and 4 for the payload length. The payload length comes after the
        // signature, so its place depends on the key: with a 64-byte signature it sits at 72 and
        // the payload starts at 76. Only the payload is signed, not these fields.
        var output = new byte[12 + signature.Length + payload.Length];
        "TVMF"u8.CopyTo(output);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16LittleEndian(output.AsSpan(4), 1);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16LittleEndian(output.AsSpan(6), (ushort)signature.Length);
        signature.CopyTo(output, 8);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(output.AsSpan(8 + signature.Length), (uint)payload.Length);
        payload.CopyTo(output, 12 + signature.Length);
        return output;
    }
}

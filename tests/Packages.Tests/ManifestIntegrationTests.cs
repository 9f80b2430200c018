/*
 * Checks that a package client refuses altered, badly named or oversized manifests and a bad
 * version file, and that it recovers from a damaged cached copy. The end-to-end tests publish into
 * a PackageWorld, start its server, then drive operations by pumping a TestEngine until isDone.
 * SignRaw and Payload build a validly signed manifest by hand, so its content has to cause the
 * refusal. The class sits in the Engine collection because xUnit runs the classes of one
 * collection one after another.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Tovra.Packages.Manifests;
using Tovra.Packages.Tests.Support;

namespace Tovra.Packages.Tests;

/// <summary>Hostile manifests and version files served by the real content server.</summary>
[Collection("Engine")]
public sealed class ManifestIntegrationTests
{
    /// <summary>A manifest file laid out by hand from the documented format, so a test can sign any payload.</summary>
    private static byte[] SignRaw(string json, ECDsa key)
    {
        // The signature covers the payload bytes alone, not the header. P1363 gives r and s a
        // fixed width, so the length depends on the curve, not on the values as with DER.
        var payload = Encoding.UTF8.GetBytes(json);
        var signature = key.SignData(payload, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
        // Layout: magic at 0, a 16-bit 1 at 4, signature length at 6, signature at 8, then a
        // 32-bit payload length and the payload. With a 64-byte signature the payload length sits
        // at 72 and the payload starts at 76.
        var file = new byte[8 + signature.Length + 4 + payload.Length];
        "TVMF"u8.CopyTo(file);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(4), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(6), (ushort)signature.Length);
        signature.CopyTo(file, 8);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(8 + signature.Length), (uint)payload.Length);
        payload.CopyTo(file, 12 + signature.Length);
        return file;
    }

    /// <summary>
    /// The file name goes into the JSON unescaped, so the caller has to escape backslashes. The
    /// other fields keep a shape the codec accepts, which leaves the name as the thing under test.
    /// </summary>
    private static string Payload(string version, string fileName) =>
        "{\"formatVersion\":1,\"packageName\":\"DefaultPackage\",\"packageVersion\":\"" + version + "\",\"bundles\":[{\"bundleName\":\"x\",\"fileName\":\""
        + fileName + "\",\"fileSize\":4,\"fileCrc32\":\"00000000\",\"fileSha256\":\"" + new string('0', 64) + "\",\"assets\":[\"Assets/x\"]}]}";

    /// <summary>
    /// Control for the attack test: the same helpers with a harmless name must decode, or a refusal
    /// there could come from a misplaced byte.
    /// </summary>
    [Fact]
    public void The_hand_made_layout_matches_the_codec()
    {
        using var key = ManifestKeys.Create();
        var manifest = ManifestCodec.Decode(SignRaw(Payload("v9", "ok.bundle"), key), key);
        Assert.Equal("ok.bundle", manifest.Bundles[0].FileName);
    }

    public static TheoryData<string> Attacks => ["tampered", "traversal", "absolute", "version-file", "oversized"];

    [Theory]
    [MemberData(nameof(Attacks))]
    public async Task Hostile_manifests_are_refused_and_nothing_is_written_outside_the_cache(string attack)
    {
        await using var world = PackageWorld.Create();
        world.PublishFiles("v1", count: 1, size: 100);
        // The world's own key makes the hand-made manifests pass the signature check, so the name
        // or the size has to stop them.
        using var key = ManifestKeys.ImportPrivateKeyPem(await File.ReadAllTextAsync(world.KeyPath));
        var versionFile = Path.Combine(world.PackageFolder, "DefaultPackage.version");
        switch (attack)
        {
            case "tampered":
                var path = Path.Combine(world.PackageFolder, "DefaultPackage_v1.manifest");
                var bytes = await File.ReadAllBytesAsync(path);
                var at = Encoding.UTF8.GetString(bytes).IndexOf("fileSize\":", StringComparison.Ordinal) + 10;
                bytes[at] = (byte)(bytes[at] == '9' ? '8' : '9');
                await File.WriteAllBytesAsync(path, bytes);
                break;
            case "traversal":
            case "absolute":
                // The absolute name points at the "x" in the world's folder that is looked for at
                // the end. Its backslashes are doubled because Payload puts the name straight into
                // JSON.
                var name = attack == "traversal" ? "../x" : world.Dir.Combine("x").Replace("\\", "\\\\", StringComparison.Ordinal);
                await File.WriteAllBytesAsync(Path.Combine(world.PackageFolder, "DefaultPackage_v2.manifest"), SignRaw(Payload("v2", name), key));
                await File.WriteAllTextAsync(versionFile, "v2");
                break;
            case "version-file":
                await File.WriteAllTextAsync(versionFile, "../../../x");
                break;
            case "oversized":
                // The spaces are added before signing and are legal after a JSON value, so size is
                // the one thing wrong: over 2000 bytes against the limit of 1500 set below.
                var big = SignRaw(Payload("v3", "ok.bundle") + new string(' ', 2000), key);
                await File.WriteAllBytesAsync(Path.Combine(world.PackageFolder, "DefaultPackage_v3.manifest"), big);
                await File.WriteAllTextAsync(versionFile, "v3");
                break;
        }
        await world.StartServerAsync();
        using var engine = TestEngine.Start();
        var parameters = world.HostParameters();
        parameters.ManifestSizeLimit = 1500;
        var package = await world.InitPackageAsync(engine, parameters);
        var version = package.RequestPackageVersionAsync(false, 60);
        await engine.PumpUntil(() => version.isDone);
        if (attack == "version-file")
        {
            Assert.Equal(OperationStatus.Failed, version.Status);
            Assert.Contains("Invalid package version", version.Error, StringComparison.Ordinal);
        }
        else
        {
            var update = package.UpdatePackageManifestAsync(version.PackageVersion, true, 60);
            await engine.PumpUntil(() => update.isDone);
            Assert.Equal(OperationStatus.Failed, update.Status);
            Assert.Contains(attack == "oversized" ? "size limit" : "refused", update.Error, StringComparison.Ordinal);
            Assert.Equal("", package.GetPackageVersion());
        }
        Assert.Equal(0, package.CreateResourceDownloader(10, 0).TotalDownloadCount);
        Assert.False(File.Exists(world.Dir.Combine("x")));
        Assert.False(File.Exists(world.Dir.Combine("device", "x")));
        // A refused manifest must leave neither its file nor an active.version entry, or a later
        // start could pick it up from the cache.
        Assert.DoesNotContain(world.CacheFiles(), f => f.EndsWith(".manifest", StringComparison.Ordinal));
        Assert.DoesNotContain(world.CacheFiles(), f => f.EndsWith("active.version", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_cached_manifest_that_no_longer_verifies_is_fetched_again()
    {
        await using var world = PackageWorld.Create();
        world.PublishFiles("v1", count: 1, size: 100);
        await world.StartServerAsync();
        using (var engine = TestEngine.Start())
        {
            var package = await world.InitPackageAsync(engine, world.HostParameters());
            var update = await PackageWorld.UpdateManifestAsync(engine, package);
            update.SavePackageVersion();
        }
        var cached = Path.Combine(world.CacheRoot, "DefaultPackage", "manifests", "DefaultPackage_v1.manifest");
        var bytes = await File.ReadAllBytesAsync(cached);
        // Flips one bit inside the payload at the end of the file. Header and signature stay as
        // they were, so verification has to notice the change.
        bytes[^3] ^= 1;
        await File.WriteAllBytesAsync(cached, bytes);
        using (var engine = TestEngine.Start())
        {
            // The damaged active manifest is not trusted at start-up ...
            var package = await world.InitPackageAsync(engine, world.HostParameters());
            Assert.Equal("", package.GetPackageVersion());
            Assert.True(engine.LogSink.Contains("refused"));
            // ... and the update replaces it with the server's copy.
            var update = await PackageWorld.UpdateManifestAsync(engine, package);
            Assert.True(update.Status == OperationStatus.Succeed, update.Error);
            Assert.Equal("v1", package.GetPackageVersion());
        }
    }
}

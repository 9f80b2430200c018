/*
 * Checks that ReadVerifiedAssetBytes returns an asset's packed bytes, and throws
 * InvalidDataException when it cannot vouch for them. OfflineAsync publishes a version, copies the
 * files an offline package needs into the built-in folder and starts the package from that copy.
 * The first test reads a plain and an encrypted asset through the world's own decryption. The
 * second swaps in a narrower decryption service, then damages the shipped file, so its steps must
 * run in the order written.
 */
using Tovra.Engine;
using Tovra.Packages.Services;

namespace Tovra.Packages.Tests;

/// <summary>An asset's bytes read through the manager from one checked buffer: what the shell loads as code.</summary>
[Collection("Engine")]
public sealed class VerifiedAssetBytesTests
{
    /// <summary>
    /// Forwards the two file-based calls and implements nothing else, so the encrypted bundle can
    /// be opened by path but not from a buffer in memory.
    /// </summary>
    private sealed class FileOnlyDecryption(IDecryptionServices inner) : IDecryptionServices
    {
        public AssetBundle? LoadAssetBundle(DecryptFileInfo fileInfo, out Stream? managedStream) => inner.LoadAssetBundle(fileInfo, out managedStream);

        public AssetBundleCreateRequest LoadAssetBundleAsync(DecryptFileInfo fileInfo, out Stream? managedStream) => inner.LoadAssetBundleAsync(fileInfo, out managedStream);
    }

    /// <summary>A package of a plain text bundle and the encrypted game logic, both shipped in the application, played offline.</summary>
    private static async Task<ResourcePackage> OfflineAsync(PackageWorld world, TestEngine engine, IDecryptionServices decryption)
    {
        world.Publish("v1", new() { ["ui"] = new() { ["t.txt"] = "plain"u8.ToArray() } }, encrypted: "hotupdate");
        var builtin = Path.Combine(world.BuiltinRoot, "DefaultPackage");
        Directory.CreateDirectory(builtin);
        // The names come from the build just published, and the manifest must be the one belonging
        // to that version. Both bundles are copied too, because an offline package has nowhere to
        // download them from.
        foreach (var name in new[] { world.Bundle("ui").FileName, world.Bundle("hotupdate").FileName, "DefaultPackage.version", world.LastBuild!.ManifestFileName })
        {
            File.Copy(Path.Combine(world.LastBuild.OutputDirectory, name), Path.Combine(builtin, name));
        }
        return await world.InitPackageAsync(engine, new OfflinePlayModeParameters { ManifestPublicKey = world.PublicKey, DecryptionServices = decryption });
    }

    [Fact]
    public async Task Plain_and_encrypted_assets_come_out_as_packed()
    {
        await using var world = PackageWorld.Create();
        using var engine = TestEngine.Start();
        var package = await OfflineAsync(world, engine, world.Decryption);

        Assert.Equal("plain"u8.ToArray(), package.ReadVerifiedAssetBytes("Assets/ui/t.txt"));
        Assert.Equal(world.LogicBytes, package.ReadVerifiedAssetBytes(PackageWorld.LogicLocation));
        // From memory: the file was read once, never opened by path.
        Assert.Equal(0, world.Decryption.SyncCalls + world.Decryption.AsyncCalls);
    }

    [Fact]
    public async Task A_file_changed_after_the_managers_check_a_missing_asset_and_a_service_that_cannot_open_memory_give_out_nothing()
    {
        await using var world = PackageWorld.Create();
        using var engine = TestEngine.Start();
        var package = await OfflineAsync(world, engine, new FileOnlyDecryption(world.Decryption));
        // Finding the file here shows that the manager accepts it while it is intact, so the later
        // refusal comes from the changed byte.
        Assert.NotNull(package.FindAssetFile("Assets/ui/t.txt"));

        var refused = Assert.Throws<InvalidDataException>(() => package.ReadVerifiedAssetBytes(PackageWorld.LogicLocation));
        Assert.Contains("cannot open it from memory", refused.Message, StringComparison.Ordinal);
        Assert.Contains("not on the device", Assert.Throws<InvalidDataException>(() => package.ReadVerifiedAssetBytes("Assets/ui/none.txt")).Message, StringComparison.Ordinal);

        // Same length, one byte changed: only a fresh hash sees it.
        var shipped = package.FindAssetFile("Assets/ui/t.txt")!.LocalPath;
        var bytes = await File.ReadAllBytesAsync(shipped);
        // XOR with 0xFF flips all eight bits, so the byte differs whatever it held before: 0x00
        // becomes 0xFF and 0x41 becomes 0xBE.
        bytes[^10] ^= 0xFF;
        await File.WriteAllBytesAsync(shipped, bytes);
        var changed = Assert.Throws<InvalidDataException>(() => package.ReadVerifiedAssetBytes("Assets/ui/t.txt"));
        Assert.Contains("does not match its signed manifest entry", changed.Message, StringComparison.Ordinal);
    }
}

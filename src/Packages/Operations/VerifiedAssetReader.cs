using Tovra.Engine;
using Tovra.Packages.Caching;
using Tovra.Packages.Manifests;
using Tovra.Packages.Services;

namespace Tovra.Packages.Operations;

/// <summary>
/// Reads an asset's bytes so that only checked bytes come out: the stored file is read once, its size and hashes are
/// compared with the signed manifest's entry, and the bundle is opened from that same buffer (decompressed within
/// its signed size, or decrypted from memory). A file swapped on disk after the manager's own check is caught here.
/// </summary>
internal static class VerifiedAssetReader
{
    public static byte[] Read(ResourcePackage package, string location)
    {
        var file = package.FindAssetFile(location)
            ?? throw new InvalidDataException("Asset is not on the device: " + location);
        var entry = file.Bundle;
        byte[] stored;
        try
        {
            stored = File.ReadAllBytes(file.LocalPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException("Package file unreadable: " + entry.FileName + ": " + e.Message, e);
        }
        using (var hasher = new FileHasher())
        {
            hasher.Append(stored);
            if (hasher.Check(entry) != FileCheck.Valid)
            {
                throw new InvalidDataException("Package file " + entry.FileName + " does not match its signed manifest entry; nothing of it is read");
            }
        }

        AssetBundle? bundle;
        if (!entry.Encrypted)
        {
            using var stream = BundleCompression.OpenContent(entry, new MemoryStream(stored, writable: false));
            bundle = AssetBundle.LoadFromStream(stream, entry.ContentCrc);
        }
        else
        {
            bundle = package.DecryptionServices is IStoredBundleDecryption decryption
                ? decryption.OpenStored(stored, entry.ContentCrc)
                : throw new InvalidDataException("Bundle " + entry.BundleName + " is encrypted and the package's decryption service cannot open it from memory");
        }
        if (bundle is null)
        {
            throw new InvalidDataException("Bundle " + entry.BundleName + " cannot be opened");
        }
        try
        {
            var asset = bundle.LoadAsset<TextAsset>(location) ?? throw new InvalidDataException("Asset missing from its bundle: " + location);
            return asset.bytes;
        }
        finally
        {
            bundle.Unload(true);
        }
    }
}

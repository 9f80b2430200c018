using Tovra.Engine;
using Tovra.Packages;
using Tovra.Packages.Caching;
using Tovra.Packages.Manifests;

namespace Tovra.Shell;

/// <summary>
/// Reads a hot-update assembly image from the package so that only checked bytes can run: the stored file is
/// read once, its size and SHA-256 are compared with the signed manifest's entry, and the bundle is opened
/// from that same buffer. A file swapped on disk after the manager's own check is caught here.
/// </summary>
internal static class HotUpdateImage
{
    /// <exception cref="InvalidDataException">the file is missing, does not match its entry, or holds no such asset</exception>
    public static byte[] ReadVerified(ResourcePackage package, string location, IVerifiedBundleOpener? opener)
    {
        var file = package.FindAssetFile(location)
            ?? throw new InvalidDataException("Hot update asset is not on the device: " + location);
        var entry = file.Bundle;
        byte[] stored;
        try
        {
            stored = File.ReadAllBytes(file.LocalPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException("Hot update file unreadable: " + entry.FileName + ": " + e.Message, e);
        }
        using var hasher = new FileHasher();
        hasher.Append(stored);
        if (hasher.Check(entry) != FileCheck.Valid)
        {
            throw new InvalidDataException("Hot update file " + entry.FileName + " does not match its signed manifest entry; it is not loaded");
        }

        AssetBundle? bundle;
        if (!entry.Encrypted)
        {
            // A compressed file is decompressed from these checked bytes, never beyond its signed size.
            using var stream = BundleCompression.OpenContent(entry, new MemoryStream(stored, writable: false));
            bundle = AssetBundle.LoadFromStream(stream, entry.ContentCrc);
        }
        else
        {
            bundle = opener is null
                ? throw new InvalidDataException("Hot update bundle " + entry.BundleName + " is encrypted and no decryption service was given")
                : opener.OpenStored(stored, entry.ContentCrc);
        }
        if (bundle is null)
        {
            throw new InvalidDataException("Hot update bundle " + entry.BundleName + " cannot be opened");
        }
        try
        {
            var asset = bundle.LoadAsset<TextAsset>(location) ?? throw new InvalidDataException("Hot update asset missing from its bundle: " + location);
            return asset.bytes;
        }
        finally
        {
            bundle.Unload(true);
        }
    }
}

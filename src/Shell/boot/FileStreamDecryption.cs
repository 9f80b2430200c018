using Tovra.Engine;
using Tovra.Packages.Services;
using Tovra.Shell;

/// <summary>Opens bundles stored with every byte combined with one key, undoing it while the engine reads the stream.</summary>
public sealed class FileStreamDecryption : IDecryptionServices, IStoredBundleDecryption
{
    public AssetBundle? LoadAssetBundle(DecryptFileInfo fileInfo, out Stream? managedStream)
    {
        var stream = Open(fileInfo.FileLoadPath);
        managedStream = stream;
        return stream is null ? null : AssetBundle.LoadFromStream(stream, fileInfo.FileLoadCRC, GetManagedReadBufferSize());
    }

    public AssetBundleCreateRequest LoadAssetBundleAsync(DecryptFileInfo fileInfo, out Stream? managedStream)
    {
        var stream = Open(fileInfo.FileLoadPath);
        managedStream = stream;
        return stream is null
            ? new AssetBundleCreateRequest((AssetBundle?)null)
            : AssetBundle.LoadFromStreamAsync(stream, fileInfo.FileLoadCRC, GetManagedReadBufferSize());
    }

    /// <summary>Size of the buffer the engine reads the stream through.</summary>
    public static uint GetManagedReadBufferSize() => 1024;

    AssetBundle? IStoredBundleDecryption.OpenStored(byte[] stored, uint contentCrc)
    {
        var plain = (byte[])stored.Clone();
        BundleStream.Apply(plain, BundleStream.KEY);
        using var stream = new MemoryStream(plain, writable: false);
        return AssetBundle.LoadFromStream(stream, contentCrc);
    }

    // A missing file ends as no bundle, like a damaged one: the manager reports the failure.
    private static BundleStream? Open(string path)
    {
        try
        {
            return new BundleStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}

using Tovra.Engine;
using Tovra.Packages.Services;
using Tovra.Shell;

/// <summary>
/// Opens bundles stored behind 32 leading bytes: the engine is given the file path and the offset, so no
/// bundle byte passes through here.
/// </summary>
public sealed class FileOffsetDecryption : IDecryptionServices, IStoredBundleDecryption
{
    public AssetBundle? LoadAssetBundle(DecryptFileInfo fileInfo, out Stream? managedStream)
    {
        managedStream = null;
        return AssetBundle.LoadFromFile(fileInfo.FileLoadPath, fileInfo.FileLoadCRC, GetFileOffset());
    }

    public AssetBundleCreateRequest LoadAssetBundleAsync(DecryptFileInfo fileInfo, out Stream? managedStream)
    {
        managedStream = null;
        return AssetBundle.LoadFromFileAsync(fileInfo.FileLoadPath, fileInfo.FileLoadCRC, GetFileOffset());
    }

    /// <summary>Bytes before the bundle in a stored file.</summary>
    public static ulong GetFileOffset() => 32;

    AssetBundle? IStoredBundleDecryption.OpenStored(byte[] stored, uint contentCrc)
    {
        var offset = (int)GetFileOffset();
        if (stored.Length < offset)
        {
            return null;
        }
        using var stream = new MemoryStream(stored, offset, stored.Length - offset, writable: false);
        return AssetBundle.LoadFromStream(stream, contentCrc);
    }
}

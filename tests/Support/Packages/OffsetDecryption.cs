/*
 * Loads bundles whose payload starts 32 bytes into the file: the two file methods hand that offset
 * to the engine along with the path and checksum, while the stored-bytes method skips the prefix
 * itself.
 */
using Tovra.Engine;
using Tovra.Packages.Services;

namespace Tovra.Testing;

/// <summary>Opens offset-encrypted bundles (32 leading bytes), in both load forms and from stored bytes, counting the file calls.</summary>
internal sealed class OffsetDecryption : IDecryptionServices, IStoredBundleDecryption
{
    public int SyncCalls { get; private set; }

    public int AsyncCalls { get; private set; }

    public AssetBundle? LoadAssetBundle(DecryptFileInfo fileInfo, out Stream? managedStream)
    {
        SyncCalls++;
        managedStream = null;
        return AssetBundle.LoadFromFile(fileInfo.FileLoadPath, fileInfo.FileLoadCRC, 32);
    }

    public AssetBundleCreateRequest LoadAssetBundleAsync(DecryptFileInfo fileInfo, out Stream? managedStream)
    {
        AsyncCalls++;
        managedStream = null;
        return AssetBundle.LoadFromFileAsync(fileInfo.FileLoadPath, fileInfo.FileLoadCRC, 32);
    }

    public AssetBundle? OpenStored(byte[] stored, uint contentCrc)
    {
        // The view starts after the prefix without copying the array; fewer than 32 stored bytes
        // make the constructor throw.
        using var stream = new MemoryStream(stored, 32, stored.Length - 32, writable: false);
        return AssetBundle.LoadFromStream(stream, contentCrc);
    }
}

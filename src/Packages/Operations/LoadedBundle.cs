using Tovra.Engine;
using Tovra.Packages.Manifests;
using Tovra.Packages.Services;

namespace Tovra.Packages.Operations;

/// <summary>A bundle of the package being opened or open, shared by the handles that load from it.</summary>
internal sealed class LoadedBundle(ManifestBundle entry)
{
    private AssetBundleCreateRequest? request;
    private Stream? managedStream;

    public ManifestBundle Entry { get; } = entry;

    public AssetBundle? Bundle { get; private set; }

    public string? Error { get; private set; }

    public bool Unloaded { get; private set; }

    public bool Opened => Bundle is not null || Error is not null;

    /// <summary>Starts opening the file at <paramref name="path"/>: encrypted bundles through the decryption service.</summary>
    public void StartOpen(string path, IDecryptionServices? decryption)
    {
        if (request is not null || Opened)
        {
            return;
        }
        if (Entry.IsCompressed)
        {
            if (OpenContent(path) is { } content)
            {
                request = AssetBundle.LoadFromStreamAsync(content, Entry.ContentCrc);
            }
            return;
        }
        if (!Entry.Encrypted)
        {
            request = AssetBundle.LoadFromFileAsync(path, Entry.ContentCrc);
            return;
        }
        if (decryption is null)
        {
            Error = "Bundle " + Entry.BundleName + " is encrypted and no decryption service was given";
            return;
        }
        request = decryption.LoadAssetBundleAsync(new DecryptFileInfo(Entry.BundleName, path, Entry.ContentCrc), out managedStream);
    }

    /// <summary>Opens the file now.</summary>
    public void OpenNow(string path, IDecryptionServices? decryption)
    {
        if (Opened)
        {
            return;
        }
        if (Entry.IsCompressed)
        {
            if (OpenContent(path) is { } content)
            {
                Finish(AssetBundle.LoadFromStream(content, Entry.ContentCrc));
            }
            return;
        }
        if (!Entry.Encrypted)
        {
            Finish(AssetBundle.LoadFromFile(path, Entry.ContentCrc));
            return;
        }
        if (decryption is null)
        {
            Error = "Bundle " + Entry.BundleName + " is encrypted and no decryption service was given";
            return;
        }
        Finish(decryption.LoadAssetBundle(new DecryptFileInfo(Entry.BundleName, path, Entry.ContentCrc), out managedStream));
    }

    /// <summary>True once the bundle is open or has failed to open.</summary>
    public bool Poll()
    {
        if (!Opened && request is not null && request.isDone)
        {
            Finish(request.assetBundle);
        }
        return Opened;
    }

    public void Unload(bool unloadAllLoadedObjects)
    {
        Unloaded = true;
        Bundle?.Unload(unloadAllLoadedObjects);
        managedStream?.Dispose();
        managedStream = null;
        Bundle = null;
        Error ??= "Bundle " + Entry.BundleName + " was unloaded";
    }

    /// <summary>The decompressing stream over a compressed file, kept to be disposed once the bundle is open; null when it cannot be read.</summary>
    private Stream? OpenContent(string path)
    {
        try
        {
            return managedStream = BundleCompression.OpenContent(Entry, File.OpenRead(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Error = "Failed to load bundle " + Entry.BundleName + " (" + Entry.FileName + "): " + e.Message;
            return null;
        }
    }

    private void Finish(AssetBundle? bundle)
    {
        request = null;
        // The bundle is read whole when opened, so the service's stream is no longer needed.
        managedStream?.Dispose();
        managedStream = null;
        Bundle = bundle;
        if (bundle is null)
        {
            Error = "Failed to load bundle " + Entry.BundleName + " (" + Entry.FileName + ")";
        }
    }
}

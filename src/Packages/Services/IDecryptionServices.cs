using Tovra.Engine;

namespace Tovra.Packages.Services;

/// <summary>
/// Opens bundles that the manifest marks as encrypted. Both forms put any stream they open into
/// <c>managedStream</c>; the manager disposes it once the bundle is open.
/// </summary>
public interface IDecryptionServices
{
    /// <summary>Opens the bundle now; null when it cannot be opened.</summary>
    AssetBundle? LoadAssetBundle(DecryptFileInfo fileInfo, out Stream? managedStream);

    /// <summary>Starts opening the bundle; the manager polls the request.</summary>
    AssetBundleCreateRequest LoadAssetBundleAsync(DecryptFileInfo fileInfo, out Stream? managedStream);
}

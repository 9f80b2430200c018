using Tovra.Engine;

namespace Tovra.Packages.Services;

/// <summary>
/// A decryption service that can also open a bundle from its stored bytes already in memory, so that
/// <see cref="ResourcePackage.ReadVerifiedAssetBytes"/> checks and opens one and the same buffer.
/// </summary>
public interface IStoredBundleDecryption
{
    /// <summary>Opens the bundle disguised in <paramref name="stored"/>; null when it cannot be opened.</summary>
    AssetBundle? OpenStored(byte[] stored, uint contentCrc);
}

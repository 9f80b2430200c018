using Tovra.Engine;

namespace Tovra.Shell;

/// <summary>
/// A decryption service that can also open a bundle from stored bytes already in memory, so code read from
/// the package is checked and opened from one and the same buffer.
/// </summary>
internal interface IVerifiedBundleOpener
{
    /// <summary>Opens the bundle disguised in <paramref name="stored"/>; null when it cannot be opened.</summary>
    AssetBundle? OpenStored(byte[] stored, uint contentCrc);
}

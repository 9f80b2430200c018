using Tovra.Packages.Services;

namespace Tovra.Packages;

/// <summary>Offline play: the built-in files only.</summary>
public sealed class OfflinePlayModeParameters : InitializeParameters
{
    /// <summary>Opens encrypted bundles; without one they cannot be opened.</summary>
    public IDecryptionServices? DecryptionServices { get; set; }

    internal override PackagePlayMode PlayMode => PackagePlayMode.Offline;
}

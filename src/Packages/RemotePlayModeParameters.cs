using Tovra.Packages.Services;

namespace Tovra.Packages;

/// <summary>Settings of the play modes that fetch files from the content server.</summary>
public abstract class RemotePlayModeParameters : InitializeParameters
{
    public IBuildinQueryServices? BuildinQueryServices { get; set; }

    public IDecryptionServices? DecryptionServices { get; set; }

    public IRemoteServices? RemoteServices { get; set; }
}

using Tovra.Packages.Services;

namespace Tovra.Packages;

/// <summary>Host play: built-in files, the content server and the local cache.</summary>
public sealed class HostPlayModeParameters : InitializeParameters
{
    public IBuildinQueryServices? BuildinQueryServices { get; set; }

    public IDecryptionServices? DecryptionServices { get; set; }

    public IRemoteServices? RemoteServices { get; set; }

    internal override PackagePlayMode PlayMode => PackagePlayMode.Host;
}

namespace Tovra.Packages;

/// <summary>Host play: built-in files, the content server and the local cache.</summary>
public sealed class HostPlayModeParameters : RemotePlayModeParameters
{
    internal override PackagePlayMode PlayMode => PackagePlayMode.Host;
}

using Tovra.Packages.Services;

/// <summary>The query of web mini-game hosts: they hold no package file of their own.</summary>
public sealed class WechatQueryServices(IRemoteServices remoteServices) : IWebQueryServices
{
    public IRemoteServices RemoteServices { get; } = remoteServices;

    public bool Query(string packageName, string fileName, string fileCRC) => false;
}

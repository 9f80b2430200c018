using Tovra.Packages.Services;

/// <summary>Addresses of package files on the content server, each signed afresh for its request.</summary>
public sealed class GameRemoteServices(string defaultHostServer, string fallbackHostServer, string resourcePath) : IRemoteServices
{
    public string GetRemoteMainURL(string fileName) => defaultHostServer + AliossTool.GetJianQuanUrl("/" + resourcePath + "/" + fileName);

    public string GetRemoteFallbackURL(string fileName) => fallbackHostServer + AliossTool.GetJianQuanUrl("/" + resourcePath + "/" + fileName);
}

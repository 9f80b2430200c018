using Tovra.ContentAuth;
using Tovra.Packages.Services;

namespace Tovra.Testing;

/// <summary>Main and fallback addresses of a package folder, signed afresh on every call.</summary>
internal sealed class SignedRemote(string mainBase, string fallbackBase, string resourcePath, string secret = TestServer.Secret) : IRemoteServices
{
    public string GetRemoteMainURL(string fileName) => mainBase + AuthKey.Sign("/" + resourcePath + "/" + fileName, secret, DateTimeOffset.UtcNow);

    public string GetRemoteFallbackURL(string fileName) => fallbackBase + AuthKey.Sign("/" + resourcePath + "/" + fileName, secret, DateTimeOffset.UtcNow);
}

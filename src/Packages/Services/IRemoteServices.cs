namespace Tovra.Packages.Services;

/// <summary>Where a package file lives on the content server: the main address and the fallback.</summary>
public interface IRemoteServices
{
    string GetRemoteMainURL(string fileName);

    string GetRemoteFallbackURL(string fileName);
}

namespace Tovra.Packages.Tests.Support;

/// <summary>The content servers the client is checked against: ours, and nginx with the repository's config.</summary>
public enum ServerKind
{
    Embedded,
    Nginx,
}

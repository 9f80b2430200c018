namespace Tovra.Packages.Tests.Support;

/// <summary>
/// The content servers the client is checked against: ours, nginx serving the content root, and nginx as the edge in
/// front of a bucket that holds it.
/// </summary>
public enum ServerKind
{
    Embedded,
    Nginx,
    Edge,
}

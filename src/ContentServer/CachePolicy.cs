namespace Tovra.ContentServer;

/// <summary>
/// What caches between the server and the players may keep: bundles are named by their content and never change, so
/// they are kept for good; the manifest and the version files point at the current version and are asked for every time.
/// nginx's configs in deploy/nginx send the same.
/// </summary>
public static class CachePolicy
{
    public const string Immutable = "public, max-age=31536000, immutable";
    public const string NoCache = "no-cache";

    /// <summary>The Cache-Control value for the file at <paramref name="path"/>.</summary>
    public static string For(string path) => path.EndsWith(".bundle", StringComparison.Ordinal) ? Immutable : NoCache;
}

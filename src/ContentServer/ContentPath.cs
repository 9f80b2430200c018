namespace Tovra.ContentServer;

/// <summary>Maps a request path onto the content root, refusing anything that would leave it.</summary>
internal static class ContentPath
{
    /// <summary>The full file path for <paramref name="requestPath"/>, or null when it is malformed or escapes <paramref name="root"/>.</summary>
    public static string? Resolve(string root, string requestPath)
    {
        if (requestPath.Length < 2 || requestPath[0] != '/')
        {
            return null;
        }
        var relative = requestPath.AsSpan(1);
        foreach (var range in relative.Split('/'))
        {
            var segment = relative[range];
            if (segment.Length == 0 || segment is "." or ".." || segment.ContainsAnyExcept(SafeCharacters))
            {
                return null;
            }
        }
        var full = Path.GetFullPath(Path.Join(root.AsSpan(), relative));
        return full.StartsWith(root, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>
    /// Whether a folder or file on the way from <paramref name="root"/> to <paramref name="fullPath"/> is a link: a link
    /// could lead out of the root, so none is followed (nginx is configured the same way, <c>disable_symlinks</c>).
    /// </summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Security", "CA3003", Justification = "Called only with a path Resolve has kept inside the content root.")]
    public static bool PassesLink(string root, string fullPath)
    {
        var at = root.Length;
        while (at <= fullPath.Length)
        {
            var next = fullPath.IndexOf(Path.DirectorySeparatorChar, at);
            var part = next < 0 ? fullPath : fullPath[..next];
            var info = new FileInfo(part);
            if (info.LinkTarget is not null)
            {
                return true;
            }
            if (next < 0)
            {
                return false;
            }
            at = next + 1;
        }
        return false;
    }

    /// <summary>
    /// The characters a served name may hold: ASCII letters, digits and <c>. - _ + ~</c>. Everything else
    /// (separators, control and format characters such as bidirectional overrides, look-alike letters) is refused.
    /// The pack tool publishes only such names (Tovra.Packages.ContentLayout.IsServableName, which this
    /// server cannot reference).
    /// </summary>
    private static readonly System.Buffers.SearchValues<char> SafeCharacters =
        System.Buffers.SearchValues.Create("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789.-_+~");
}

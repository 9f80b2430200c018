namespace Tovra.Pack.S3;

/// <summary>A bucket and a key prefix, written <c>s3://BUCKET/PREFIX</c> (the prefix may be empty).</summary>
public sealed record S3Target(string Bucket, string Prefix)
{
    public const string Scheme = "s3://";

    /// <summary>Reads <c>s3://BUCKET[/PREFIX]</c>; throws a <see cref="PackException"/> naming what is wrong.</summary>
    public static S3Target Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!text.StartsWith(Scheme, StringComparison.Ordinal))
        {
            throw new PackException($"--to takes s3://BUCKET/PREFIX, not '{text}'");
        }
        var rest = text[Scheme.Length..].Trim('/');
        var slash = rest.IndexOf('/', StringComparison.Ordinal);
        var bucket = slash < 0 ? rest : rest[..slash];
        var prefix = slash < 0 ? "" : rest[(slash + 1)..];
        // Bucket names as S3 and the compatible stores take them: 3 to 63 lower-case letters, digits, dots and hyphens.
        if (bucket.Length is < 3 or > 63 || !bucket.All(c => char.IsAsciiLetterLower(c) || char.IsAsciiDigit(c) || c is '.' or '-'))
        {
            throw new PackException($"'{bucket}' is not a bucket name (3 to 63 lower-case letters, digits, dots and hyphens): {text}");
        }
        if (prefix.Split('/').Any(part => part.Length == 0 || part is "." or ".."))
        {
            if (prefix.Length > 0)
            {
                throw new PackException($"The key prefix '{prefix}' has an empty, '.' or '..' part: {text}");
            }
        }
        return new S3Target(bucket, prefix);
    }

    /// <summary>The object key of <paramref name="relative"/> (joined by "/") under the prefix.</summary>
    public string Key(string relative) => Prefix.Length == 0 ? relative : Prefix + "/" + relative;

    public override string ToString() => Scheme + Bucket + (Prefix.Length == 0 ? "" : "/" + Prefix);
}

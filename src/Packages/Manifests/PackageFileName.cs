namespace Tovra.Packages.Manifests;

/// <summary>
/// Rules for names that come from a manifest or a version file and become file names in the cache:
/// a single plain name, so a hostile manifest cannot reach outside the package's folder.
/// </summary>
public static class PackageFileName
{
    /// <summary>Longest accepted name.</summary>
    public const int MaxLength = 200;

    /// <summary>True for a non-empty plain file name: no separators, no "..", not rooted, no control or reserved characters.</summary>
    /// <remarks>Compiled fully at once: a new process checks every name of a manifest, many thousands, in its first second.</remarks>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static bool IsValid(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxLength || name == "." || name.Contains("..", StringComparison.Ordinal))
        {
            return false;
        }
        if (Path.IsPathRooted(name) || name[0] == ' ' || name[^1] == ' ' || name[^1] == '.')
        {
            return false;
        }
        foreach (var c in name)
        {
            if (char.IsControl(c) || c is '/' or '\\' or ':' or '*' or '?' or '"' or '<' or '>' or '|' or '%')
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>True for a package name or version, which become parts of file names.</summary>
    public static bool IsValidPart(string? part) => IsValid(part);

    /// <summary>The manifest file name of a package version.</summary>
    public static string Manifest(string packageName, string packageVersion) => packageName + "_" + packageVersion + ".manifest";

    /// <summary>The version file name of a package.</summary>
    public static string Version(string packageName) => packageName + ".version";

    /// <summary>A name made safe to show in a message (control characters escaped, length capped).</summary>
    public static string Printable(string? name)
    {
        if (name is null)
        {
            return "(none)";
        }
        var shown = name.Length > 80 ? name[..80] + "..." : name;
        return string.Concat(shown.Select(c => char.IsControl(c) ? "\\u" + ((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture) : c.ToString()));
    }
}

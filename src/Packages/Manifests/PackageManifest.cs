namespace Tovra.Packages.Manifests;

/// <summary>The signed list of a package version's files.</summary>
public sealed class PackageManifest
{
    /// <summary>The newest payload format this code reads: 2 adds compressed bundles.</summary>
    public const int CurrentFormatVersion = 2;

    /// <summary>The format of a manifest without compressed bundles, which every client reads.</summary>
    public const int UncompressedFormatVersion = 1;

    public int FormatVersion { get; set; } = CurrentFormatVersion;

    public string PackageName { get; set; } = "";

    public string PackageVersion { get; set; } = "";

    /// <summary>
    /// Grows with every release of the package (0 when not given). A device never activates a release lower than
    /// its active one, since old signed manifests stay valid for ever; a rollback is published as a new, higher release.
    /// </summary>
    public long ReleaseNumber { get; set; }

    public List<ManifestBundle> Bundles { get; set; } = [];

    private Dictionary<string, ManifestBundle>? byLocation;
    private Dictionary<string, ManifestBundle>? byFileName;

    /// <summary>The bundle that holds the asset at <paramref name="location"/>, or null.</summary>
    public ManifestBundle? FindBundleOfAsset(string location)
    {
        BuildIndexes();
        return byLocation!.GetValueOrDefault(location);
    }

    /// <summary>The bundle stored as <paramref name="fileName"/>, or null.</summary>
    public ManifestBundle? FindBundleByFileName(string fileName)
    {
        BuildIndexes();
        return byFileName!.GetValueOrDefault(fileName);
    }

    /// <summary>Checks the fields a client relies on; throws <see cref="ManifestException"/> naming the first fault.</summary>
    /// <remarks>Compiled fully at once: a new process checks every entry of a manifest once, many thousands, at its start.</remarks>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void Validate()
    {
        if (FormatVersion is < UncompressedFormatVersion or > CurrentFormatVersion)
        {
            throw new ManifestException("Unsupported manifest format " + FormatVersion);
        }
        if (!PackageFileName.IsValidPart(PackageName) || !PackageFileName.IsValidPart(PackageVersion))
        {
            throw new ManifestException("Invalid package name or version in manifest");
        }
        if (ReleaseNumber < 0)
        {
            throw new ManifestException("Invalid release number in manifest: " + ReleaseNumber);
        }
        var files = new Dictionary<string, ManifestBundle>(Bundles.Count, StringComparer.OrdinalIgnoreCase);
        var locations = new Dictionary<string, ManifestBundle>(Bundles.Count, StringComparer.Ordinal);
        foreach (var bundle in Bundles)
        {
            if (bundle is null || !PackageFileName.IsValid(bundle.FileName))
            {
                throw new ManifestException("Invalid file name in manifest: " + PackageFileName.Printable(bundle?.FileName));
            }
            if (!files.TryAdd(bundle.FileName, bundle))
            {
                throw new ManifestException("File listed twice in manifest: " + bundle.FileName);
            }
            if (bundle.FileSize < 0 || !IsHex(bundle.FileCrc32, 8) || !IsHex(bundle.FileSha256, 64))
            {
                throw new ManifestException("Invalid size or hash in manifest for " + bundle.FileName);
            }
            BundleCompression.Validate(bundle, FormatVersion);
            foreach (var asset in bundle.Assets ?? [])
            {
                if (string.IsNullOrEmpty(asset) || !locations.TryAdd(asset, bundle))
                {
                    throw new ManifestException("Empty or duplicate asset location in " + bundle.FileName);
                }
            }
        }
        byFileName = files;
        byLocation = locations;
    }

    private void BuildIndexes()
    {
        if (byLocation is not null)
        {
            return;
        }
        var files = new Dictionary<string, ManifestBundle>(StringComparer.OrdinalIgnoreCase);
        var locations = new Dictionary<string, ManifestBundle>(StringComparer.Ordinal);
        foreach (var bundle in Bundles)
        {
            files.TryAdd(bundle.FileName, bundle);
            foreach (var asset in bundle.Assets)
            {
                locations.TryAdd(asset, bundle);
            }
        }
        byFileName = files;
        byLocation = locations;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static bool IsHex(string? text, int length)
    {
        if (text is null || text.Length != length)
        {
            return false;
        }
        foreach (var c in text)
        {
            if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c))
            {
                return false;
            }
        }
        return true;
    }
}

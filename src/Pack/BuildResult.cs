using Tovra.Packages.Manifests;

namespace Tovra.Pack;

/// <summary>What a build wrote.</summary>
public sealed record BuildResult(string OutputDirectory, PackageManifest Manifest, string ManifestFileName, long TotalBytes);

using Tovra.Packages.Manifests;

namespace Tovra.Packages;

/// <summary>A package file on the device: its entry in the signed manifest and the local path it was verified at.</summary>
/// <param name="Bundle">The manifest entry, with the size and hashes the stored bytes must have.</param>
/// <param name="LocalPath">The cached download or the built-in file.</param>
public sealed record PackageFile(ManifestBundle Bundle, string LocalPath);

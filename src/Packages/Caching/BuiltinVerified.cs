using System.Collections.Concurrent;
using Tovra.Packages.Manifests;

namespace Tovra.Packages.Caching;

/// <summary>Built-in files are checked like downloads, once per process and file.</summary>
internal static class BuiltinVerified
{
    private static readonly ConcurrentDictionary<(string Path, string Sha), bool> Seen = new();

    public static bool Check(string path, ManifestBundle bundle) =>
        Seen.GetOrAdd((path, bundle.FileSha256), key => FileVerifier.Verify(key.Path, bundle) == FileCheck.Valid);
}

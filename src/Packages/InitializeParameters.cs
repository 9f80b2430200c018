using Tovra.Packages.Manifests;

namespace Tovra.Packages;

/// <summary>Settings common to every play mode.</summary>
public abstract class InitializeParameters
{
    /// <summary>The manifest signing public key (base64 SubjectPublicKeyInfo or PEM), from the build settings.</summary>
    public string? ManifestPublicKey { get; set; }

    /// <summary>Largest manifest file accepted, in bytes.</summary>
    public int ManifestSizeLimit { get; set; } = ManifestCodec.DefaultMaxBytes;

    internal abstract PackagePlayMode PlayMode { get; }
}

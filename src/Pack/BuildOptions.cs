namespace Tovra.Pack;

/// <summary>Inputs of a package build.</summary>
public sealed class BuildOptions
{
    /// <summary>The location of the game logic assembly inside the package.</summary>
    public const string LogicAssetLocation = "Assets/Src/Dll/HotUpdate/Assembly-GameLogic.dll.bytes";

    /// <summary>Asset folder; its subfolders become bundles, its loose files the bundle "root".</summary>
    public required string AssetsDirectory { get; init; }

    /// <summary>The compiled game logic assembly (Assembly-GameLogic.dll).</summary>
    public required string LogicAssemblyPath { get; init; }

    public required string OutputDirectory { get; init; }

    /// <summary>PEM file with the manifest signing key; kept outside the repository.</summary>
    public required string PrivateKeyPath { get; init; }

    public string PackageName { get; init; } = "DefaultPackage";

    public required string PackageVersion { get; init; }

    /// <summary>The manifest's release number: must grow with every release, since devices refuse a lower one than their active
    /// release. By default the build time in Unix seconds, so each later build is higher.</summary>
    public long ReleaseNumber { get; init; } = DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    /// <summary>Bundles stored with 32 leading bytes ("*" for all).</summary>
    public IReadOnlyCollection<string> EncryptedBundles { get; init; } = [];

    /// <summary>How bundles are stored: Brotli-compressed (each one that gets smaller), or as they are.</summary>
    public BundleCompressionChoice Compression { get; init; } = BundleCompressionChoice.Brotli;

    /// <summary>Replace a non-empty output folder.</summary>
    public bool Overwrite { get; init; }
}

/// <summary>The pack tool's <c>--compression</c>.</summary>
public enum BundleCompressionChoice
{
    /// <summary>Bundles stored as they are: a manifest every client reads (format 1).</summary>
    None,

    /// <summary>Each bundle Brotli-compressed when that makes it smaller; encrypted bundles stay as they are.</summary>
    Brotli,
}

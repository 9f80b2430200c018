using System.Security.Cryptography;
using Tovra.Engine;
using Tovra.Pack;
using Tovra.Packages;
using Tovra.Packages.Caching;
using Tovra.Packages.Manifests;

namespace Tovra.Desktop.Demo;

/// <summary>
/// Keeps the demo's content root current: a signing key pair made once, and the game logic with the
/// package assets packed and published again whenever either changed. Everything lives under one
/// working folder that stays out of the repository.
/// </summary>
public sealed class DemoContent(string workFolder, string assetsFolder, string logicAssemblyPath)
{
    /// <summary>The package the shell boots with.</summary>
    public const string PackageName = "DefaultPackage";

    public string ContentRoot => Path.Combine(workFolder, "content");

    public string PrivateKeyPath => Path.Combine(workFolder, "keys", "manifest-signing.key");

    public string PublicKeyPath => Path.Combine(workFolder, "keys", "manifest-signing.pub");

    private string FingerprintPath => Path.Combine(workFolder, "published.sha256");

    /// <summary>The public key the client checks manifests against (made on first use).</summary>
    public string EnsureKeys()
    {
        if (!File.Exists(PrivateKeyPath))
        {
            var keys = Path.GetDirectoryName(PrivateKeyPath)!;
            Io("make the demo's key folder", keys, () => Directory.CreateDirectory(keys));
            Io("write the demo's signing key", PrivateKeyPath, () => KeyGenerator.Generate(PrivateKeyPath, PublicKeyPath));
            Log.Info("Demo===made a new manifest signing key pair");
        }
        else if (!File.Exists(PublicKeyPath))
        {
            // Only the public half was lost: it follows from the private key the package was signed with.
            var publicKey = PublicKeyOfPrivateKey();
            Io("write the demo's public key", PublicKeyPath, () => File.WriteAllText(PublicKeyPath, publicKey + "\n"));
        }
        return Io("read the demo's public key", PublicKeyPath, () => File.ReadAllText(PublicKeyPath)).Trim();
    }

    /// <summary>
    /// Packs and publishes for <paramref name="appVersion"/> in <paramref name="tree"/> when the demo's own inputs
    /// changed; the package version it serves. A package published by hand after the demo's own is never replaced,
    /// and an application version file that names a higher version is left as it is.
    /// </summary>
    public string EnsurePublished(string appVersion, string tree)
    {
        EnsureKeys();
        var fingerprint = Fingerprint(appVersion, tree);
        var versionFolder = ContentLayout.PackageFolder(ContentRoot, tree, appVersion);
        var served = ServedPackageVersion(versionFolder);
        var last = LastPublished();
        if (served is not null && served != last?.PackageVersion)
        {
            Log.Info($"Demo===package {served} for V{appVersion} was published by hand; the demo leaves it (remove {versionFolder} to serve the demo's own)");
            return served;
        }
        if (served is not null && last?.Fingerprint == fingerprint)
        {
            Log.Info("Demo===package " + served + " is current");
            return served;
        }
        GameLogicCheck.Verify(logicAssemblyPath);
        var packageVersion = DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var build = PackBuilder.Build(new BuildOptions
        {
            AssetsDirectory = assetsFolder,
            LogicAssemblyPath = logicAssemblyPath,
            OutputDirectory = Path.Combine(workFolder, "builds", packageVersion),
            PrivateKeyPath = PrivateKeyPath,
            PackageName = PackageName,
            PackageVersion = packageVersion,
            Overwrite = true,
        }, (step, done, total) => Log.Info($"Demo===packing {step} ({done}/{total})"));
        PackPublisher.Publish(new PublishOptions
        {
            BuildDirectory = build.OutputDirectory,
            ContentRoot = ContentRoot,
            Tree = tree,
            AppVersion = appVersion,
            AppVersionFile = AppVersionFileUpdate.KeepNewer,
        }, (step, done, total) => Log.Info($"Demo===publishing {step} ({done}/{total})"));
        Io("write the demo's publish record", FingerprintPath, () => AtomicFile.WriteAllText(FingerprintPath, fingerprint + "\n" + packageVersion + "\n"));
        Log.Info($"Demo===published package {packageVersion} ({build.TotalBytes} bytes) for V{appVersion}");
        return packageVersion;
    }

    /// <summary>The package version the content server hands out for a version folder, or null when there is none.</summary>
    private static string? ServedPackageVersion(string versionFolder)
    {
        var file = Path.Combine(versionFolder, PackageFileName.Version(PackageName));
        return File.Exists(file) ? Io("read the served package version", file, () => File.ReadAllText(file)).Trim() : null;
    }

    /// <summary>What the demo itself published last: the fingerprint of its inputs and the package version.</summary>
    private (string Fingerprint, string PackageVersion)? LastPublished()
    {
        if (!File.Exists(FingerprintPath))
        {
            return null;
        }
        var lines = Io("read the demo's publish record", FingerprintPath, () => File.ReadAllLines(FingerprintPath));
        return lines.Length == 2 ? (lines[0], lines[1]) : null;
    }

    private string PublicKeyOfPrivateKey()
    {
        try
        {
            using var key = ManifestKeys.ImportPrivateKeyPem(Io("read the demo's signing key", PrivateKeyPath, () => File.ReadAllText(PrivateKeyPath)));
            return ManifestKeys.ExportPublicKey(key);
        }
        catch (Exception e) when (e is CryptographicException or ArgumentException)
        {
            throw new PackException("The demo's signing key is not readable (remove its folder to make a new pair): " + PrivateKeyPath, e);
        }
    }

    private string Fingerprint(string appVersion, string tree)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(System.Text.Encoding.UTF8.GetBytes(tree + "/" + appVersion + "\n"));
        // A new key pair must sign the package again.
        hash.AppendData(Io("read the demo's public key", PublicKeyPath, () => File.ReadAllBytes(PublicKeyPath)));
        hash.AppendData(Io("read the game logic to pack", logicAssemblyPath, () => File.ReadAllBytes(logicAssemblyPath)));
        var files = Io("list the assets to pack in", assetsFolder, () => Directory.EnumerateFiles(assetsFolder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToList());
        foreach (var file in files)
        {
            hash.AppendData(System.Text.Encoding.UTF8.GetBytes(Path.GetRelativePath(assetsFolder, file) + "\n"));
            hash.AppendData(Io("read the asset to pack", file, () => File.ReadAllBytes(file)));
        }
        return Convert.ToHexString(hash.GetHashAndReset());
    }

    /// <summary>Runs one file operation; its failure names the operation and the file, since the system's message may not.</summary>
    private static T Io<T>(string operation, string path, Func<T> work)
    {
        try
        {
            return work();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"Cannot {operation} '{path}': {e.Message}", e);
        }
    }

    private static void Io(string operation, string path, Action work) => Io(operation, path, () =>
    {
        work();
        return true;
    });
}

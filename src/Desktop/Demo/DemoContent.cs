using System.Security.Cryptography;
using Tovra.Engine;
using Tovra.Pack;
using Tovra.Packages.Manifests;

namespace Tovra.Desktop.Demo;

/// <summary>
/// Keeps the demo's content root current: a signing key pair made once, and the game logic with the
/// package assets packed and published again whenever either changed. Everything lives under one
/// working folder that stays out of the repository.
/// </summary>
public sealed class DemoContent(string workFolder, string assetsFolder, string logicAssemblyPath)
{
    public string ContentRoot => Path.Combine(workFolder, "content");

    public string PrivateKeyPath => Path.Combine(workFolder, "keys", "manifest-signing.key");

    public string PublicKeyPath => Path.Combine(workFolder, "keys", "manifest-signing.pub");

    private string FingerprintPath => Path.Combine(workFolder, "published.sha256");

    /// <summary>The public key the client checks manifests against (made on first use).</summary>
    public string EnsureKeys()
    {
        if (!File.Exists(PrivateKeyPath))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(PrivateKeyPath)!);
            KeyGenerator.Generate(PrivateKeyPath, PublicKeyPath);
            Log.Info("Demo===made a new manifest signing key pair");
        }
        else if (!File.Exists(PublicKeyPath))
        {
            // Only the public half was lost: it follows from the private key the package was signed with.
            File.WriteAllText(PublicKeyPath, PublicKeyOfPrivateKey() + "\n");
        }
        return File.ReadAllText(PublicKeyPath).Trim();
    }

    /// <summary>Packs and publishes for <paramref name="appVersion"/> in <paramref name="tree"/> when the inputs changed; the package version it serves.</summary>
    public string EnsurePublished(string appVersion, string tree)
    {
        EnsureKeys();
        var fingerprint = Fingerprint(appVersion, tree);
        var versionFolder = Path.Combine(ContentRoot, tree, "Android", "TOVRA", "V" + appVersion);
        if (File.Exists(FingerprintPath) && Directory.Exists(versionFolder))
        {
            var lines = File.ReadAllLines(FingerprintPath);
            if (lines.Length == 2 && lines[0] == fingerprint)
            {
                Log.Info("Demo===package " + lines[1] + " is current");
                return lines[1];
            }
        }
        var packageVersion = DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var build = PackBuilder.Build(new BuildOptions
        {
            AssetsDirectory = assetsFolder,
            LogicAssemblyPath = logicAssemblyPath,
            OutputDirectory = Path.Combine(workFolder, "builds", packageVersion),
            PrivateKeyPath = PrivateKeyPath,
            PackageVersion = packageVersion,
            Overwrite = true,
        }, (step, done, total) => Log.Info($"Demo===packing {step} ({done}/{total})"));
        PackPublisher.Publish(new PublishOptions
        {
            BuildDirectory = build.OutputDirectory,
            ContentRoot = ContentRoot,
            Tree = tree,
            AppVersion = appVersion,
        }, (step, done, total) => Log.Info($"Demo===publishing {step} ({done}/{total})"));
        File.WriteAllLines(FingerprintPath, [fingerprint, packageVersion]);
        Log.Info($"Demo===published package {packageVersion} ({build.TotalBytes} bytes) for V{appVersion}");
        return packageVersion;
    }

    private string PublicKeyOfPrivateKey()
    {
        try
        {
            using var key = ManifestKeys.ImportPrivateKeyPem(File.ReadAllText(PrivateKeyPath));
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
        hash.AppendData(File.ReadAllBytes(PublicKeyPath));
        hash.AppendData(File.ReadAllBytes(logicAssemblyPath));
        foreach (var file in Directory.EnumerateFiles(assetsFolder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            hash.AppendData(System.Text.Encoding.UTF8.GetBytes(Path.GetRelativePath(assetsFolder, file) + "\n"));
            hash.AppendData(File.ReadAllBytes(file));
        }
        return Convert.ToHexString(hash.GetHashAndReset());
    }
}

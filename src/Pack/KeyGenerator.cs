using Tovra.Packages.Manifests;

namespace Tovra.Pack;

/// <summary>Writes a new manifest signing key pair: the private key as PEM, the public key as base64 for the build settings.</summary>
public static class KeyGenerator
{
    /// <summary>Writes the private key to <paramref name="privateKeyPath"/> (never overwriting) and returns the public key text.</summary>
    public static string Generate(string privateKeyPath, string? publicKeyPath)
    {
        var full = Path.GetFullPath(privateKeyPath);
        if (File.Exists(full))
        {
            throw new PackException("Refusing to overwrite an existing key: " + full);
        }
        if (InsideRepository(full))
        {
            throw new PackException("The private key must be kept outside any repository: " + full);
        }
        using var key = ManifestKeys.Create();
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var publicKey = ManifestKeys.ExportPublicKey(key);
        // The public key first: a private key whose public half was never written could only be thrown away.
        if (publicKeyPath is not null)
        {
            File.WriteAllText(publicKeyPath, publicKey + "\n");
        }
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }
        using (var writer = new StreamWriter(full, System.Text.Encoding.ASCII, options))
        {
            writer.Write(key.ExportPkcs8PrivateKeyPem());
        }
        return publicKey;
    }

    private static bool InsideRepository(string path)
    {
        for (var dir = Path.GetDirectoryName(path); dir is not null; dir = Path.GetDirectoryName(dir))
        {
            if (Directory.Exists(Path.Combine(dir, ".git")) || File.Exists(Path.Combine(dir, ".git")))
            {
                return true;
            }
        }
        return false;
    }
}

using Tovra.Packages.Manifests;

namespace Tovra.Pack;

/// <summary>Writes a new manifest signing key pair: the private key as PEM, the public key as base64 for the build settings.</summary>
public static class KeyGenerator
{
    /// <summary>Writes the private key to <paramref name="privateKeyPath"/> (never overwriting) and returns the public key text.</summary>
    public static string Generate(string privateKeyPath, string? publicKeyPath)
    {
        var full = Path.GetFullPath(privateKeyPath);
        if (Directory.Exists(full))
        {
            throw new PackException("--out names a folder; give the private key's file name: " + full);
        }
        if (File.Exists(full))
        {
            throw new PackException("Refusing to overwrite an existing key: " + full);
        }
        if (InsideRepository(full))
        {
            throw new PackException("The private key must be kept outside any repository: " + full);
        }
        var publicFull = publicKeyPath is null ? null : Path.GetFullPath(publicKeyPath);
        if (publicFull is not null && Directory.Exists(publicFull))
        {
            throw new PackException("--public-out names a folder; give the public key's file name: " + publicFull);
        }
        try
        {
            return Write(full, publicFull);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PackException("Cannot write the key pair: " + e.Message, e);
        }
    }

    private static string Write(string full, string? publicFull)
    {
        using var key = ManifestKeys.Create();
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var publicKey = ManifestKeys.ExportPublicKey(key);
        // The public key first: a private key whose public half was never written could only be thrown away.
        if (publicFull is not null)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(publicFull)!);
            File.WriteAllText(publicFull, publicKey + "\n");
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

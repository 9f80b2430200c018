using System.Security.Cryptography;

namespace Tovra.Packages.Manifests;

/// <summary>Creating and reading the manifest signing keys (ECDSA P-256).</summary>
public static class ManifestKeys
{
    /// <summary>A new signing key pair.</summary>
    public static ECDsa Create() => ECDsa.Create(ECCurve.NamedCurves.nistP256);

    /// <summary>The public key as base64 SubjectPublicKeyInfo, the form the build settings hold.</summary>
    public static string ExportPublicKey(ECDsa key) => Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());

    /// <summary>
    /// Reads a public key given as PEM or as base64 SubjectPublicKeyInfo; refuses anything but P-256.
    /// Throws <see cref="ManifestException"/> for a malformed key.
    /// </summary>
    public static ECDsa ImportPublicKey(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var key = ECDsa.Create();
        try
        {
            if (text.Contains("-----BEGIN", StringComparison.Ordinal))
            {
                key.ImportFromPem(text);
            }
            else
            {
                key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(text.Trim()), out _);
            }
            if (key.KeySize != 256)
            {
                throw new ManifestException("Manifest public key is not a P-256 key");
            }
            return key;
        }
        catch (Exception e) when (e is CryptographicException or FormatException or ArgumentException)
        {
            key.Dispose();
            throw new ManifestException("Manifest public key is malformed", e);
        }
        catch
        {
            key.Dispose();
            throw;
        }
    }

    /// <summary>Reads a private signing key from a PEM file (PKCS#8 or EC private key).</summary>
    public static ECDsa ImportPrivateKeyPem(string pem)
    {
        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(pem);
            return key;
        }
        catch
        {
            key.Dispose();
            throw;
        }
    }
}

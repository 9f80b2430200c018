using System.Security.Cryptography;

namespace Tovra.Shell.Tests.Cipher;

internal static class CipherAssert
{
    /// <summary>Reading under the wrong key either fails the padding check or gives other text.</summary>
    public static void Unreadable(string original, Func<string?> read)
    {
        try
        {
            Assert.NotEqual(original, read());
        }
        catch (CryptographicException)
        {
            // The usual outcome: the padding check rejects it.
        }
    }
}

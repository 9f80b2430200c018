/*
 * Pins down AESCode, a passphrase-based text cipher, against reference ciphertexts, round trips
 * and failing input. The passphrase comes through the constructor or the Key property, and key and
 * IV both derive from it, so equal text under an equal passphrase gives equal ciphertext.
 */
using System.Security.Cryptography;
using Core.Kernel.Cipher;

namespace Tovra.Shell.Tests.Cipher;

public class AesCodeTests
{
    // Known answers computed with OpenSSL: AES-256-CBC, PKCS#7, key SHA-256 and IV MD5 of the passphrase.
    [Theory]
    [InlineData("Hello, 世界", "cx9fX8+Eny/dBLYMIcKUFg==")]
    [InlineData("aaaaaaaaaaaaaaaa", "CoBqqNxMIAtXJkd3NHw8eDja8iQR1zEcwKs5WXnc2SI=")]
    public void Encrypt_matches_the_reference_cipher(string text, string expected)
    {
        var aes = new AESCode("Tovra passphrase");

        // "Hello, 世界" is 13 bytes and fits one 16-byte block. The sixteen letters fill a block
        // exactly, so PKCS#7 adds a whole padding block and the result is 32 bytes.
        Assert.Equal(expected, aes.Encrypt(text));
        Assert.Equal(text, aes.Decrypt(expected));
    }

    [Theory]
    [InlineData("x")]
    [InlineData("Ünïcödé テキスト 🎮")]
    [InlineData("a longer text that spans several blocks of sixteen bytes each, and then some")]
    public void Round_trip_gives_back_the_text(string text)
    {
        var aes = new AESCode { Key = "k" };

        Assert.Equal(text, aes.Decrypt(aes.Encrypt(text)));
    }

    [Fact]
    public void Changing_the_key_takes_effect_at_the_next_call()
    {
        var aes = new AESCode("first");
        var underFirst = aes.Encrypt("secret");

        aes.Key = "second";

        // Encryption is deterministic, so only the new key can explain the difference.
        Assert.NotEqual(underFirst, aes.Encrypt("secret"));
        Assert.Equal("secret", new AESCode("first").Decrypt(underFirst));
    }

    [Fact]
    public void Wrong_key_fails_or_gives_other_text()
    {
        var cipher = new AESCode("right").Encrypt("some secret text")!;

        CipherAssert.Unreadable("some secret text", () => new AESCode("wrong").Decrypt(cipher));
    }

    [Fact]
    public void Empty_and_absent_inputs_give_null()
    {
        var aes = new AESCode("k");

        Assert.Null(aes.Encrypt(""));
        Assert.Null(aes.Decrypt(""));
        Assert.Null(aes.Encrypt(null));
        Assert.Null(aes.Decrypt(null));
    }

    [Fact]
    public void Errors_reach_the_caller()
    {
        // Without a passphrase, non-empty input raises, whereas empty input returns null.
        Assert.Throws<ArgumentNullException>(() => new AESCode().Encrypt("x"));
        Assert.Throws<ArgumentNullException>(() => new AESCode().Decrypt("eA=="));
        Assert.Throws<FormatException>(() => new AESCode("k").Decrypt("not base64!"));
        // Fifteen bytes are valid Base64 but not a whole number of AES blocks.
        Assert.ThrowsAny<CryptographicException>(() => new AESCode("k").Decrypt(Convert.ToBase64String(new byte[15])));
    }
}

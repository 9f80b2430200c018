/*
 * Checks the MD5 helpers, the derivation of AES key and IV from a passphrase, and the Base64
 * helpers against published vectors. The digests are compared as lower-case hex, in two shortened
 * forms cut from the full 32 digits. The helpers differ on bad input: an absent value gives empty
 * text, while text that cannot be decoded comes back unchanged.
 */
using System.Text;
using Core.Kernel.Cipher;

namespace Tovra.Shell.Tests.Cipher;

public class DigestAndEncodingTests
{
    // RFC 1321 test suite digests.
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    [InlineData("12345678901234567890123456789012345678901234567890123456789012345678901234567890", "57edf4a22be3c955ac49da2e2107b67a")]
    public void Md5_short_form_is_the_digest_without_its_last_byte(string text, string fullDigest)
    {
        // Thirty hex digits are 15 of the 16 bytes. The 16-digit form is the middle of the full
        // digest: for "abc" it is 3cd24fb0d6963f7d.
        var expected = fullDigest[..30];

        Assert.Equal(expected, MD5Ex.encrypt(Encoding.UTF8.GetBytes(text)));
        // The cast selects the overload that takes any value and hashes its text.
        Assert.Equal(expected, MD5Ex.encrypt((object)text));
        Assert.Equal(fullDigest[8..24], MD5Ex.encrypt16(text));
    }

    [Fact]
    public void Md5_of_a_value_uses_its_text_and_an_absent_value_gives_empty()
    {
        Assert.Equal(MD5Ex.encrypt("42"), MD5Ex.encrypt(42));
        Assert.Equal("", MD5Ex.encrypt((object?)null));
        Assert.Equal("", MD5Ex.encrypt16(null));
        // The property hands out the same instance on each read.
        Assert.Same(MD5Ex.MD5, MD5Ex.MD5);
    }

    [Fact]
    public void Md5_of_long_non_ascii_text_hashes_its_utf8_bytes()
    {
        // At two bytes per é and three per Chinese character this makes 4006 bytes, about twice
        // the character count.
        var text = new string('é', 2000) + "世界";
        var expected = Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(Encoding.UTF8.GetBytes(text)))[..30];

        Assert.Equal(expected, MD5Ex.encrypt(text));
    }

    // FIPS 180-2 "abc" for the key, RFC 1321 "abc" for the IV.
    [Fact]
    public void Key_and_iv_are_sha256_and_md5_of_the_passphrase()
    {
        AESCode.GeneralKeyIV("abc", out var key, out var iv);

        // 32 bytes make an AES-256 key, and the 16 of MD5 match the AES block size that an IV
        // needs.
        Assert.Equal("ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad", Convert.ToHexStringLower(key));
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", Convert.ToHexStringLower(iv));
    }

    // RFC 4648 section 10.
    [Theory]
    [InlineData("f", "Zg==")]
    [InlineData("fo", "Zm8=")]
    [InlineData("foo", "Zm9v")]
    [InlineData("foob", "Zm9vYg==")]
    [InlineData("fooba", "Zm9vYmE=")]
    [InlineData("foobar", "Zm9vYmFy")]
    public void Base64_matches_the_standard_vectors(string text, string encoded)
    {
        Assert.Equal(encoded, Base64Ex.Encode(text));
        Assert.Equal(text, Base64Ex.Decode(encoded));
        Assert.Equal(text, Base64Ex.Decode(Encoding.ASCII, Base64Ex.Encode(Encoding.ASCII, text)));
    }

    /// <summary>
    /// These fail for different reasons: characters outside the alphabet, missing padding, and a
    /// non-ASCII symbol.
    /// </summary>
    [Theory]
    [InlineData("not base64!")]
    [InlineData("Zm9")]
    [InlineData("☃")]
    public void Base64_decode_of_bad_input_returns_it_unchanged(string text) => Assert.Equal(text, Base64Ex.Decode(text));

    [Fact]
    public void Base64_of_empty_or_absent_is_empty_and_failures_never_raise()
    {
        Assert.Equal("", Base64Ex.Encode(""));
        Assert.Equal("", Base64Ex.Decode(null));
        // A missing encoding makes the conversion fail, and the input text comes back instead of
        // an exception.
        Assert.Equal("text", Base64Ex.Encode(null!, "text"));
        Assert.Equal("中文", Base64Ex.Decode(Base64Ex.Encode("中文")));
    }
}

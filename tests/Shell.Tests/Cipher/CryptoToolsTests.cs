/*
 * Checks the DES text cipher and CryptoTools, which uses it under a key tied to the device.
 * DeviceKey joins a four-character prefix to the first four characters of the device id, giving
 * the eight bytes of a DES key. Tests that go through CryptoTools start the engine first, since
 * the device id comes from SystemInfo.
 */
using System.Security.Cryptography;
using System.Text;
using Tovra.Engine;
using TovraGame;

namespace Tovra.Shell.Tests.Cipher;

[Collection("Engine")]
public class CryptoToolsTests
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the test keys are applied before each one.
    /// </summary>
    public CryptoToolsTests() => TestCipherKeys.Apply();

    // Known answer computed with OpenSSL: DES-CBC, PKCS#7, key and IV "TeSt1a2b".
    [Fact]
    public void Des_matches_the_reference_cipher()
    {
        var cipher = new DesTextCipher(Encoding.ASCII.GetBytes("TeSt1a2b"));

        Assert.Equal("24JGwF4lD3tx8trnKSm4MA==", cipher.Encrypt("Tovra 数据"));
        Assert.Equal("Tovra 数据", cipher.Decrypt("24JGwF4lD3tx8trnKSm4MA=="));
    }

    [Fact]
    public void Key_is_the_prefix_and_the_first_four_characters_of_the_device_id()
    {
        using var engine = TestEngine.Start();
        var device = SystemInfo.deviceUniqueIdentifier;
        // Only the first four characters match the real id. Equal ciphertexts below therefore show
        // that the rest of the id plays no part.
        var sameStart = new DesTextCipher(DesTextCipher.DeviceKey(TestCipherKeys.CryptoToolsPrefix, device[..4] + "anything else"));

        var cipher = CryptoTools.Encrypt("存档 save");

        Assert.Equal("存档 save", CryptoTools.Decrypt(cipher));
        Assert.Equal(cipher, sameStart.Encrypt("存档 save"));
    }

    [Fact]
    public void Another_device_cannot_read_it()
    {
        var here = new DesTextCipher(DesTextCipher.DeviceKey("TeSt", "abcd-1"));
        var there = new DesTextCipher(DesTextCipher.DeviceKey("TeSt", "abce-1"));
        var cipher = here.Encrypt("only here, a text of a few blocks");

        CipherAssert.Unreadable("only here, a text of a few blocks", () => there.Decrypt(cipher));
    }

    [Fact]
    public void A_leading_byte_order_mark_is_dropped()
    {
        var key = Encoding.ASCII.GetBytes("TeSt1a2b");
        using var des = DES.Create();
        des.Key = key;
        // GetBytes writes no byte order mark, so its three bytes are put in front by hand and
        // encrypted with DES directly. The key doubles as the IV, as in DesTextCipher.
        byte[] plain = [.. Encoding.UTF8.Preamble, .. Encoding.UTF8.GetBytes("text")];
        var withBom = des.EncryptCbc(plain, key, PaddingMode.PKCS7);

        Assert.Equal("text", new DesTextCipher(key).Decrypt(Convert.ToBase64String(withBom)));
    }

    [Fact]
    public void Empty_inputs_give_empty_and_bad_inputs_raise()
    {
        using var engine = TestEngine.Start();

        Assert.Equal("", CryptoTools.Encrypt(""));
        Assert.Equal("", CryptoTools.Decrypt(null));
        Assert.Throws<FormatException>(() => CryptoTools.Decrypt("not base64!"));
        // Seven bytes are not a whole DES block of eight.
        Assert.ThrowsAny<CryptographicException>(() => CryptoTools.Decrypt(Convert.ToBase64String(new byte[7])));
    }

    /// <summary>
    /// The cases are a prefix of three characters, a prefix with a non-ASCII fifth character, and a
    /// device id with fewer than four characters.
    /// </summary>
    [Theory]
    [InlineData("TeS", "abcd")]
    [InlineData("TeSté", "abcd")]
    [InlineData("TeSt", "abc")]
    public void Key_cannot_be_built_from_a_bad_prefix_or_a_short_device_id(string prefix, string device) =>
        Assert.ThrowsAny<Exception>(() => DesTextCipher.DeviceKey(prefix, device));
}

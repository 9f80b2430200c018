/*
 * Exercises three static cipher classes that turn text and numbers into Base64 ciphertext and
 * back. Each has its own built-in key, and FaLaoHuHang also accepts a key from the caller. Numbers
 * are encrypted as their text, so reading one back means decrypting and then parsing, and either
 * step can raise. Empty or absent text skips the cipher and gives null.
 */
using System.Globalization;
using System.Security.Cryptography;

namespace Tovra.Shell.Tests.Cipher;

[Collection("Engine")]
public class FixedKeyCipherTests
{
    /// <summary>
    /// Runs before each test, because xUnit creates a new instance for each, so the test keys are
    /// in place before any cipher call.
    /// </summary>
    public FixedKeyCipherTests() => TestCipherKeys.Apply();

    // Known answers computed with OpenSSL: AES-ECB, PKCS#7, key = the UTF-8 bytes of the caller's key.
    [Theory]
    [InlineData("Tovra", "YELLOW SUBMARINE", "zCjjQyJXYkE2UGVhQyCGzg==")]
    [InlineData("12345", "0123456789abcdef0123456789abcdef", "WyTPxiYst7VRsOIm2wRVCh==")]
    public void Caller_key_cipher_matches_the_reference(string text, string key, string expected)
    {
        // The key's UTF-8 length picks the AES variant: 16 bytes give AES-128 and 32 give AES-256.
        Assert.Equal(expected, FaLaoHuHang.JiaFaLaoByMyMi(text, key));
        Assert.Equal(text, FaLaoHuHang.JieFaLaoZiByMyMi(expected, key));
    }

    [Fact]
    public void Numbers_under_a_caller_key_are_their_fixed_culture_text()
    {
        const string key = "0123456789abcdef0123456789abcdef";

        // This is the ciphertext of the text "12345" from the reference test above, which shows
        // that the number is encrypted as its digits.
        Assert.Equal("WyTPxiYst7VRsOIm2wRVCh==", FaLaoHuHang.JiaFaLaoByMyMi(12345, key));
        Assert.Equal("gyByp9TqkyXFEa0guelXNQ==", FaLaoHuHang.JiaFaLaoByMyMi(1.5f, key));
        Assert.Equal(12345, FaLaoHuHang.JieFaLaoZheng("WyTPxiYst7VRsOIm2wRVCh==", key));
        Assert.Equal(1.5f, FaLaoHuHang.JieFaLaoFu("gyByp9TqkyXFEa0guelXNQ==", key));
        Assert.Equal(12345L, FaLaoHuHang.JieFaLaoChang(FaLaoHuHang.JiaFaLaoByMyMi(12345L, key), key));
    }

    [Fact]
    public void Each_class_round_trips_text_and_numbers()
    {
        // The values sit where a text round trip could lose something: the limits of int and long,
        // a long beyond the int range, negative numbers, and floats such as 0.1 that have no exact
        // binary form.
        Assert.Equal("文本 text", FaLaoHuHang.JieFaLaoZi(FaLaoHuHang.JiaFaLao("文本 text")));
        Assert.Equal(-7, FaLaoHuHang.JieFaLaoZheng(FaLaoHuHang.JiaFaLao(-7)));
        Assert.Equal(3.25f, FaLaoHuHang.JieFaLaoFu(FaLaoHuHang.JiaFaLao(3.25f)));
        Assert.Equal(long.MaxValue, FaLaoHuHang.JieFaLaoChang(FaLaoHuHang.JiaFaLao(long.MaxValue)));

        Assert.Equal("文本 text", BaoJiaWeiGuo.JieFaLaoZi(BaoJiaWeiGuo.JiaFaLao("文本 text")));
        Assert.Equal(int.MinValue, BaoJiaWeiGuo.JieFaLaoZheng(BaoJiaWeiGuo.JiaFaLao(int.MinValue)));
        Assert.Equal(0.1f, BaoJiaWeiGuo.JieFaLaoFu(BaoJiaWeiGuo.JiaFaLao(0.1f)));
        Assert.Equal(-1L, BaoJiaWeiGuo.JieFaLaoChang(BaoJiaWeiGuo.JiaFaLao(-1L)));

        Assert.Equal("文本 text", QiaoGeNiuBi.LianHuaQingWenstr(QiaoGeNiuBi.BoJiBan("文本 text")));
        Assert.Equal(99, QiaoGeNiuBi.LianHuaQingWenint(QiaoGeNiuBi.BoJiBan(99)));
        Assert.Equal(1e-3f, QiaoGeNiuBi.LianHuaQingWenflo(QiaoGeNiuBi.BoJiBan(1e-3f)));
        Assert.Equal(1L << 40, QiaoGeNiuBi.LianHuaQingWenLong(QiaoGeNiuBi.BoJiBan(1L << 40)));
    }

    [Fact]
    public void Numbers_are_written_with_a_full_stop_whatever_the_thread_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German culture would write 2,5. It applies only while encrypting, and the ciphertext
            // is then also read as plain text, so the assertion sees the separator that was really
            // written.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            var cipher = FaLaoHuHang.JiaFaLao(2.5f);

            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            Assert.Equal("2.5", FaLaoHuHang.JieFaLaoZi(cipher));
            Assert.Equal(2.5f, FaLaoHuHang.JieFaLaoFu(cipher));
        }
        finally
        {
            // The culture belongs to the thread, which later tests may reuse, so it is restored
            // even when an assertion fails.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Value_types_go_by_their_text_and_floats_by_the_fixed_culture()
    {
        Assert.Equal("Friday", FaLaoHuHang.JieFaLaoZi(FaLaoHuHang.JiaFaLao(DayOfWeek.Friday)));
        Assert.Equal("A", FaLaoHuHang.JieFaLaoZi(FaLaoHuHang.JiaFaLao('A')));
        // The explicit type argument forces the generic overload, which must agree with the float
        // overload; otherwise the result would depend on how the call binds.
        Assert.Equal(FaLaoHuHang.JiaFaLao(1.5f), FaLaoHuHang.JiaFaLao<float>(1.5f));
    }

    [Fact]
    public void Ciphertext_of_one_class_does_not_read_under_another()
    {
        var fromOne = FaLaoHuHang.JiaFaLao("shared secret text");

        // The text is the same in all three classes, so differing ciphertexts come from their
        // differing keys.
        Assert.NotEqual(fromOne, BaoJiaWeiGuo.JiaFaLao("shared secret text"));
        Assert.NotEqual(fromOne, QiaoGeNiuBi.BoJiBan("shared secret text"));
        CipherAssert.Unreadable("shared secret text", () => BaoJiaWeiGuo.JieFaLaoZi(fromOne));
        CipherAssert.Unreadable("shared secret text", () => QiaoGeNiuBi.LianHuaQingWenstr(fromOne));
    }

    [Fact]
    public void Same_text_same_ciphertext_and_empty_gives_null()
    {
        // Nothing random enters the ciphertext, so equal inputs can be compared in encrypted form.
        Assert.Equal(FaLaoHuHang.JiaFaLao("again"), FaLaoHuHang.JiaFaLao("again"));
        Assert.Null(FaLaoHuHang.JiaFaLao(""));
        // The cast settles which overload a bare null would bind to.
        Assert.Null(BaoJiaWeiGuo.JiaFaLao((string?)null));
        Assert.Null(QiaoGeNiuBi.LianHuaQingWenstr(""));
        Assert.Null(FaLaoHuHang.JiaFaLaoByMyMi("", "YELLOW SUBMARINE"));
    }

    // An empty text needs no key: it gives an absent result before the caller's key is looked at.
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Empty_text_under_a_caller_key_of_any_size_gives_null(string? text)
    {
        Assert.Null(FaLaoHuHang.JiaFaLaoByMyMi(text, "short key"));
        Assert.Null(FaLaoHuHang.JieFaLaoZiByMyMi(text, "short key"));
        // Decrypting gives null without touching the key, and parsing null as a number then
        // raises. A key failure would be a CryptographicException instead.
        Assert.Throws<ArgumentNullException>(() => FaLaoHuHang.JieFaLaoZheng(text, "short key"));
    }

    [Fact]
    public void Bad_input_raises_to_the_caller()
    {
        Assert.Throws<FormatException>(() => FaLaoHuHang.JieFaLaoZi("not base64!"));
        Assert.Throws<ArgumentNullException>(() => FaLaoHuHang.JieFaLaoZheng(""));
        // Decryption succeeds here; the FormatException comes from parsing "twelve" as a number.
        Assert.Throws<FormatException>(() => BaoJiaWeiGuo.JieFaLaoZheng(BaoJiaWeiGuo.JiaFaLao("twelve")));
        // "short key" is nine bytes, and AES accepts only 16, 24 or 32.
        Assert.ThrowsAny<CryptographicException>(() => FaLaoHuHang.JiaFaLaoByMyMi("x", "short key"));
        Assert.ThrowsAny<CryptographicException>(() => QiaoGeNiuBi.LianHuaQingWenstr(Convert.ToBase64String(new byte[15])));
    }
}

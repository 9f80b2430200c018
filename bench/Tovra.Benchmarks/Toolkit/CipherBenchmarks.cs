/*
 * Runs one Text value through three project helpers and, beside each, the framework calls that do
 * comparable work: AES-CBC, AES-ECB and MD5. Setup prepares the raw ciphers from the same
 * passphrase and key text the helpers get, so each pair differs in wrapper cost rather than in key
 * setup.
 */
using System.Security.Cryptography;
using System.Text;
using BenchmarkDotNet.Attributes;
using Core.Kernel.Cipher;
using Tovra.Shell;

namespace Tovra.Benchmarks.Toolkit;

/// <summary>The cipher and digest helpers against the bare BCL calls they wrap.</summary>
[MemoryDiagnoser]
public class CipherBenchmarks
{
    private const string Passphrase = "benchmark passphrase";
    /// <summary>
    /// 32 ASCII characters become 32 bytes in UTF-8, which selects AES-256.
    /// </summary>
    private const string EcbKey = "BenchKey0123456789abcdef01234567";

    private readonly AESCode helper = new(Passphrase);
    private Aes cbc = null!;
    private Aes ecb = null!;
    private byte[] iv = null!;

    [Params("short", "a save game entry of some length: {\"coins\":12345,\"gems\":67,\"level\":89}")]
    public string Text { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        BuildSettings.Set("cipher.FaLaoHuHang.key", EcbKey);
        AESCode.GeneralKeyIV(Passphrase, out var key, out iv);
        cbc = Aes.Create();
        cbc.Key = key;
        ecb = Aes.Create();
        ecb.Key = Encoding.UTF8.GetBytes(EcbKey);
    }

    /// <summary>
    /// The only baseline in the class, so the ECB and MD5 ratios are also relative to raw CBC.
    /// </summary>
    [Benchmark(Baseline = true)]
    public string RawAesCbc() => Convert.ToBase64String(cbc.EncryptCbc(Encoding.UTF8.GetBytes(Text), iv, PaddingMode.PKCS7));

    [Benchmark]
    public string? AesCodeEncrypt() => helper.Encrypt(Text);

    [Benchmark]
    public string RawAesEcb() => Convert.ToBase64String(ecb.EncryptEcb(Encoding.UTF8.GetBytes(Text), PaddingMode.PKCS7));

    [Benchmark]
    public string? FixedKeyEncrypt() => FaLaoHuHang.JiaFaLao(Text);

    /// <summary>
    /// Takes 15 of the 16 digest bytes, giving 30 hex digits instead of 32.
    /// </summary>
    [Benchmark]
    public string RawMd5() => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(Text)).AsSpan(0, 15));

    [Benchmark]
    public string Md5ExEncrypt() => MD5Ex.encrypt(Text);
}

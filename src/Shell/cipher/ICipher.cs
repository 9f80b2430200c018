/*
 * Contract for two-way text ciphers; AESCode returns null for empty input.
 */
namespace Core.Kernel.Cipher;

public interface ICipher
{
    string? Encrypt(string? val);

    string? Decrypt(string? val);
}

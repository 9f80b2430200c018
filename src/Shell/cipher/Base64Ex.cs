/*
 * Converts text to Base64 and back through the given encoding, UTF-8 in the short overloads. "Hi"
 * becomes "SGk=" and decodes back to "Hi".
 */
using System.Text;

namespace Core.Kernel.Cipher;

/// <summary>Base64 of text that never raises: whatever cannot be converted comes back unchanged.</summary>
public static class Base64Ex
{
    public static string Encode(Encoding encode, string? source)
    {
        // Null counts as empty, so the result is "" and not null.
        if (string.IsNullOrEmpty(source))
        {
            return "";
        }
        try
        {
            return Convert.ToBase64String(encode.GetBytes(source));
        }
        catch (Exception)
        {
            return source;
        }
    }

    public static string Decode(Encoding encode, string? source)
    {
        if (string.IsNullOrEmpty(source))
        {
            return "";
        }
        try
        {
            // "abc" is not valid Base64, as its length is no multiple of 4, so the catch returns
            // "abc" itself.
            return encode.GetString(Convert.FromBase64String(source));
        }
        catch (Exception)
        {
            return source;
        }
    }

    public static string Encode(string? source) => Encode(Encoding.UTF8, source);

    public static string Decode(string? source) => Decode(Encoding.UTF8, source);
}

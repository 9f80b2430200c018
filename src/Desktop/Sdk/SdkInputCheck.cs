using System.Globalization;
using System.Text;
using Tovra.Engine;

namespace Tovra.Desktop.Sdk;

/// <summary>The checks a real SDK makes before it starts a flow; a refusal becomes an error report with a readable text.</summary>
public static class SdkInputCheck
{
    public const int BadOrderCode = -5;
    public const int BadImageCode = -6;

    /// <summary>Why an order or authorisation text is refused, or null when it is fine.</summary>
    public static string? OrderProblem(string? text, SdkLimits limits)
    {
        if (string.IsNullOrEmpty(text))
        {
            return "the order text is empty";
        }
        var bytes = Encoding.UTF8.GetByteCount(text);
        if (bytes > limits.MaxOrderTextBytes)
        {
            return string.Create(CultureInfo.InvariantCulture, $"the order text is {bytes} bytes, more than {limits.MaxOrderTextBytes}");
        }
        return text.Any(char.IsControl) ? "the order text holds control characters" : null;
    }

    /// <summary>Reads an image file for a share or a part; false with a readable reason when it is none or too big.</summary>
    public static bool TryLoadImageFile(string? path, SdkLimits limits, out Texture2D? texture, out string problem)
    {
        texture = null;
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            problem = $"there is no image file '{path}'";
            return false;
        }
        long length;
        try
        {
            length = new FileInfo(path).Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"'{Path.GetFileName(path)}' cannot be read: {e.Message}";
            return false;
        }
        if (length > limits.MaxImageFileBytes)
        {
            problem = string.Create(CultureInfo.InvariantCulture, $"'{Path.GetFileName(path)}' is {length} bytes, more than {limits.MaxImageFileBytes}");
            return false;
        }
        byte[] data;
        try
        {
            // Only a regular file, read up to the limit: a pipe or a device named here must not stall the main thread.
            data = Tovra.Engine.Hosting.RegularFile.ReadAllBytes(path, limits.MaxImageFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"'{Path.GetFileName(path)}' cannot be read: {e.Message}";
            return false;
        }
        return TryLoadImage(data, Path.GetFileName(path), limits, out texture, out problem);
    }

    /// <summary>Decodes PNG or JPEG bytes; false with a readable reason for anything else or an image past the size limit.</summary>
    public static bool TryLoadImage(byte[]? data, string name, SdkLimits limits, out Texture2D? texture, out string problem)
    {
        texture = null;
        if (data is null || data.Length == 0)
        {
            problem = $"'{name}' is empty";
            return false;
        }
        if (data.Length > limits.MaxImageFileBytes)
        {
            problem = string.Create(CultureInfo.InvariantCulture, $"'{name}' is {data.Length} bytes, more than {limits.MaxImageFileBytes}");
            return false;
        }
        if (!IsPng(data) && !IsJpeg(data))
        {
            problem = $"'{name}' is not a PNG or JPEG image";
            return false;
        }
        // The header first: a small file may claim a picture of gigabytes, which decoding would allocate.
        if (Texture2D.ReadImageSize(data) is not { } size)
        {
            problem = $"'{name}' is a broken image";
            return false;
        }
        if (size.Width > limits.MaxImageSide || size.Height > limits.MaxImageSide)
        {
            problem = string.Create(CultureInfo.InvariantCulture, $"'{name}' is {size.Width} × {size.Height} pixels, more than {limits.MaxImageSide} on a side");
            return false;
        }
        var decoded = new Texture2D(2, 2) { name = name };
        if (!decoded.LoadImage(data))
        {
            EngineObject.DestroyImmediate(decoded);
            problem = $"'{name}' is a broken image";
            return false;
        }
        texture = decoded;
        problem = "";
        return true;
    }

    private static bool IsPng(byte[] data) => data.Length > 8 && data[0] == 0x89 && data[1] == (byte)'P' && data[2] == (byte)'N' && data[3] == (byte)'G';

    private static bool IsJpeg(byte[] data) => data.Length > 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF;
}

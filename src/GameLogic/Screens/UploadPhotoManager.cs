using System.Buffers.Binary;
using System.IO.Compression;
using Tovra.Engine;

/// <summary>
/// The game's store of players' own images, as the shell's image cache calls it by name: one file per
/// part in the "photos" folder of the player's data, the image's pixels compressed. Cloud transfer is
/// not part of this first game logic.
/// </summary>
public static class UploadPhotoManager
{
    public const string FolderName = "photos";

    /// <summary>"TVIM", then width and height as 32-bit little-endian numbers, then the deflated RGBA pixels, bottom row first.</summary>
    private static readonly byte[] Magic = "TVIM"u8.ToArray();
    private const int HeaderSize = 12;
    private const int MaxSide = 8192;

    public static string Folder => Path.Combine(Application.persistentDataPath, FolderName);

    /// <summary>Stores the image under <paramref name="fileName"/>, replacing the earlier one; a failed write keeps the earlier one.</summary>
    public static void SaveImageToLocal(Texture2D texture, string fileName)
    {
        var path = PathOf(fileName);
        Directory.CreateDirectory(Folder);
        var pixels = texture.GetPixels32();
        var temporary = path + ".tmp";
        using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write))
        {
            Span<byte> header = stackalloc byte[HeaderSize];
            Magic.CopyTo(header);
            BinaryPrimitives.WriteInt32LittleEndian(header[4..], texture.width);
            BinaryPrimitives.WriteInt32LittleEndian(header[8..], texture.height);
            file.Write(header);
            using var deflate = new DeflateStream(file, CompressionLevel.Fastest);
            var row = new byte[texture.width * 4];
            for (var y = 0; y < texture.height; y++)
            {
                for (var x = 0; x < texture.width; x++)
                {
                    var c = pixels[(y * texture.width) + x];
                    row[x * 4] = c.r;
                    row[(x * 4) + 1] = c.g;
                    row[(x * 4) + 2] = c.b;
                    row[(x * 4) + 3] = c.a;
                }
                deflate.Write(row);
            }
        }
        File.Move(temporary, path, overwrite: true);
        Log.Info("UploadPhotoManager===saved " + fileName);
    }

    /// <summary>The stored image, or null when none is stored under <paramref name="fileName"/>.</summary>
    /// <exception cref="InvalidDataException">the stored file is damaged</exception>
    public static async Task<Texture2D?> LoadImageFromLocalAsync(string fileName)
    {
        var path = PathOf(fileName);
        if (!File.Exists(path))
        {
            return null;
        }
        var data = await File.ReadAllBytesAsync(path);
        return Decode(data, fileName);
    }

    public static void DeleteLocalImage(string fileName)
    {
        var path = PathOf(fileName);
        if (File.Exists(path))
        {
            File.Delete(path);
            Log.Info("UploadPhotoManager===deleted " + fileName);
        }
    }

    private static Texture2D Decode(byte[] data, string fileName)
    {
        if (data.Length < HeaderSize || !data.AsSpan(0, 4).SequenceEqual(Magic))
        {
            throw new InvalidDataException($"the stored image {fileName} is damaged");
        }
        var width = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(4));
        var height = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(8));
        if (width is <= 0 or > MaxSide || height is <= 0 or > MaxSide)
        {
            throw new InvalidDataException($"the stored image {fileName} has an impossible size");
        }
        var bytes = new byte[width * height * 4];
        try
        {
            using var deflate = new DeflateStream(new MemoryStream(data, HeaderSize, data.Length - HeaderSize), CompressionMode.Decompress);
            deflate.ReadExactly(bytes);
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException)
        {
            throw new InvalidDataException($"the stored image {fileName} is damaged", e);
        }
        var pixels = new Color32[width * height];
        for (var i = 0; i < pixels.Length; i++)
        {
            pixels[i] = new Color32(bytes[i * 4], bytes[(i * 4) + 1], bytes[(i * 4) + 2], bytes[(i * 4) + 3]);
        }
        var texture = new Texture2D(width, height) { name = fileName };
        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }

    // The shell names files part id + ".byte"; nothing may lead out of the photo folder.
    private static string PathOf(string fileName) =>
        string.IsNullOrEmpty(fileName) || fileName != Path.GetFileName(fileName) || fileName.StartsWith('.')
            ? throw new ArgumentException($"'{fileName}' is not a plain file name", nameof(fileName))
            : Path.Combine(Folder, fileName);
}

using Tovra.Engine;

/// <summary>
/// The game's store of players' own images, as the shell's image cache calls it by name. This first game
/// logic keeps them in memory for the run; the runner game brings the on-device store.
/// </summary>
public static class UploadPhotoManager
{
    private static readonly Dictionary<string, Texture2D> Stored = new(StringComparer.Ordinal);

    public static void SaveImageToLocal(Texture2D texture, string fileName) => Stored[fileName] = texture;

    /// <summary>The stored image, or null when none is stored under <paramref name="fileName"/>.</summary>
    public static Task<Texture2D?> LoadImageFromLocalAsync(string fileName) =>
        Task.FromResult(Stored.TryGetValue(fileName, out var texture) && texture ? texture : null);

    public static void DeleteLocalImage(string fileName) => Stored.Remove(fileName);
}

using Tovra.Engine;

#pragma warning disable CA1050 // the game logic's types carry no namespace

/// <summary>The game logic's player state, as the shell's components read it.</summary>
public static class Player
{
    public static bool IS_IN_RESULT;

    public static readonly List<Transform> Kept = [];

    public static void UpdateAoeKeepDown(Transform transform) => Kept.Add(transform);
}

/// <summary>The game logic's screen shape flags.</summary>
public static class IpxConfigData
{
    public static bool IsShiPeiGao = true;
}

/// <summary>The game logic's image store.</summary>
public static class UploadPhotoManager
{
    public static readonly Dictionary<string, TextAsset> Stored = [];

    public static void SaveImageToLocal(TextAsset texture, string fileName) => Stored[fileName] = texture;

    public static async Task<TextAsset?> LoadImageFromLocalAsync(string fileName)
    {
        await Task.Yield();
        return Stored.GetValueOrDefault(fileName);
    }

    public static void DeleteLocalImage(string fileName) => Stored.Remove(fileName);
}

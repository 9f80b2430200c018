using Tovra.Engine;

namespace Tovra.Shell;

/// <summary>
/// The game logic's members that the shell calls by name, in one place. Missing members read as
/// false, zero or transparent black and missing methods are not called; only the entry type is required.
/// </summary>
public static class HotGameLogic
{
    /// <summary>The entry component type of the game logic (no namespace), and the object that carries it.</summary>
    public const string EntryTypeName = "GameInitialize";

    /// <summary>Class-wide method of the entry type: (progress callback, play mode).</summary>
    public const string EntryMethodName = "SetInitializeGameData";

    public const string UploadPhotoManager = "UploadPhotoManager";
    public const string PostEffectFever = "PostEffectFever";
    public const string Player = "Player";
    public const string IpxConfigData = "IpxConfigData";

    // One reused argument list for the calls made every frame; everything here runs on the main thread.
    private static readonly object?[] OneArgument = new object?[1];

    /// <summary>True while the game shows its result screen.</summary>
    public static bool PlayerIsInResult => HotDllLoader.GetDefaultHotDllStaticFieldValue<bool>(Player, "IS_IN_RESULT");

    /// <summary>The tall-screen flag.</summary>
    public static bool IsShiPeiGao => HotDllLoader.GetDefaultHotDllStaticFieldValue<bool>(IpxConfigData, "IsShiPeiGao");

    /// <summary>The colour the fever painter applies; read anew for every item painted.</summary>
    public static Color FeverColor => HotDllLoader.GetDefaultHotDllStaticFieldValue<Color>(PostEffectFever, "FeverColor");

    public static void ChangeMaterialToCurFeverFudaoTexture(object material) => CallWithOne(PostEffectFever, "ChangeMaterialToCurFeverFudaoTexture", material);

    /// <summary>Called every frame by the display components.</summary>
    public static void UpdateAoeKeepDown(Transform transform) => CallWithOne(Player, "UpdateAoeKeepDown", transform);

    public static void SaveImageToLocal(object texture, string fileName) =>
        HotDllLoader.CallDefaultHotDllStaticMethod(UploadPhotoManager, "SaveImageToLocal", texture, fileName);

    /// <summary>The stored texture, or null when none is stored (or the game logic has no image store).</summary>
    public static Task<TTexture?> LoadImageFromLocalAsync<TTexture>(string fileName)
        where TTexture : class =>
        HotDllLoader.GetDefaultHotDllStaticMethod<Task<TTexture?>>(UploadPhotoManager, "LoadImageFromLocalAsync", fileName)
            ?? Task.FromResult<TTexture?>(null);

    public static void DeleteLocalImage(string fileName) => CallWithOne(UploadPhotoManager, "DeleteLocalImage", fileName);

    private static void CallWithOne(string typeName, string methodName, object? argument)
    {
        OneArgument[0] = argument;
        try
        {
            HotDllLoader.CallDefaultHotDllStaticMethod(typeName, methodName, OneArgument);
        }
        finally
        {
            OneArgument[0] = null;
        }
    }
}

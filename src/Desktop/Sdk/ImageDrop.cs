using Raylib_cs;
using Tovra.Engine;
using Texture2D = Tovra.Engine.Texture2D;

namespace Tovra.Desktop.Sdk;

/// <summary>
/// Puts a player's own image on a registered part when a PNG or JPEG file is dropped onto the window. A
/// file that is no image, is broken or too big is refused with a message, and the game goes on.
/// </summary>
public sealed class ImageDrop : Script
{
    private SdkLimits limits = new(0, 0, 0);

    /// <summary>Starts listening for dropped files, for the rest of the run.</summary>
    public static ImageDrop Attach(SdkLimits limits)
    {
        var holder = new SceneObject(nameof(ImageDrop));
        DontDestroyOnLoad(holder);
        var drop = holder.AddComponent<ImageDrop>();
        drop.limits = limits;
        return drop;
    }

    /// <summary>Takes one image file for a part: at once when one part is registered, after a choice when several are.</summary>
    public static void Accept(string path, SdkLimits limits)
    {
        var parts = UploadImageObjControl.mCachePartUploadImageState.Keys.Order(StringComparer.Ordinal).ToArray();
        if (parts.Length == 0)
        {
            Refuse("No part on this screen takes an image.");
            return;
        }
        if (!SdkInputCheck.TryLoadImageFile(path, limits, out var texture, out var problem))
        {
            Refuse("The image is refused: " + problem + ".");
            return;
        }
        if (parts.Length == 1)
        {
            Apply(parts[0], texture!);
            return;
        }
        var labels = parts.Take(4).Select(p => "Part " + p).ToArray();
        SdkDialog.Show("Which part?", $"Put '{Path.GetFileName(path)}' on which part?", texture, labels, label => Apply(label["Part ".Length..], texture!));
    }

    protected override void Update()
    {
        if (!Raylib.IsFileDropped())
        {
            return;
        }
        var dropped = Raylib.GetDroppedFiles();
        foreach (var path in dropped.Take(1))
        {
            Accept(path, limits);
        }
    }

    private static void Apply(string part, Texture2D texture) =>
        UploadImageObjControl.ShareInstance.UploadImageAndChangeToLocal(part, texture, () => Log.Info($"ImageDrop===part {part} shows {texture.name}"));

    private static void Refuse(string message)
    {
        Log.Error("ImageDrop: " + message);
        SdkDialog.Show("Image refused", message, null, ["OK"], _ => { });
    }
}

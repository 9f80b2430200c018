using Raylib_cs;
using Tovra.Engine;
using Texture2D = Tovra.Engine.Texture2D;

namespace Tovra.Desktop.Sdk;

/// <summary>
/// Puts a player's own image on a registered part when a PNG or JPEG file is dropped onto the window, or
/// when its path is typed into the path dialog (its message "ShowPathDialog", which the image-parts scene sends). A file that is no image, is
/// broken or too big is refused with a message, and the game goes on.
/// </summary>
public sealed class ImageDrop : Script
{
    public const string PathDialogTitle = "Image file";
    private const int MaxPathLength = 1024;

    private static ImageDrop? attached;

    private SdkLimits limits = new(0, 0, 0);
    private SdkDialog? pathDialog;
    private Text? pathText;
    private string typedPath = "";

    /// <summary>Starts listening for dropped files, for the rest of the run.</summary>
    public static ImageDrop Attach(SdkLimits limits)
    {
        var holder = new SceneObject(nameof(ImageDrop));
        DontDestroyOnLoad(holder);
        var drop = holder.AddComponent<ImageDrop>();
        drop.limits = limits;
        attached = drop;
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
        if (pathDialog)
        {
            TypePath();
        }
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

    private const string PathPrompt = "Type the path of a PNG or JPEG file, then press Enter or OK:\n";

    private string? shownPath;

    /// <summary>Opens a small dialog to type the path of an image file; needs the window, which takes the typing.</summary>
    private void ShowPathDialog()
    {
        if (pathDialog)
        {
            return;
        }
        typedPath = "";
        shownPath = null;
        pathDialog = SdkDialog.Show(PathDialogTitle, PathPrompt, null, ["OK", "Cancel"], label =>
        {
            pathDialog = null;
            if (label == "OK")
            {
                Accept(typedPath.Trim(), limits);
            }
        });
        pathText = pathDialog.sceneObject.GetComponentsInChildren<Text>().First(t => t.sceneObject.name == "Body");
    }

    /// <summary>Characters typed this frame go into the path; Backspace takes one back, Enter accepts, Escape closes.</summary>
    private void TypePath()
    {
        for (var c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
        {
            if (typedPath.Length < MaxPathLength && !char.IsControl((char)c))
            {
                typedPath += char.ConvertFromUtf32(c);
            }
        }
        // The engine's input already holds presses that came and went between two frames (the window's key queue).
        if (Input.GetKeyDown(KeyCode.Backspace) && typedPath.Length > 0)
        {
            typedPath = typedPath[..^1];
        }
        var accept = Input.GetKeyDown(KeyCode.Return);
        var cancel = Input.GetKeyDown(KeyCode.Escape);
        // The text is rebuilt only when the path changed, not every frame the dialog is open.
        if (pathText is not null && !ReferenceEquals(shownPath, typedPath))
        {
            shownPath = typedPath;
            pathText.text = PathPrompt + typedPath + "_";
        }
        if (accept)
        {
            pathDialog!.Press("OK");
        }
        else if (cancel)
        {
            pathDialog!.Press("Cancel");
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

using Tovra.Engine;

namespace Tovra.Scenes.Sdk;

/// <summary>
/// The scene "image-parts": one customisable part (id 7) with its default checker texture, shown large. Dropping
/// a PNG or JPEG file onto the window (or typing its path after "From file…") puts it on the part and the
/// game logic stores it; "Reset" deletes it.
/// </summary>
public static class ImagePartsScene
{
    public const string Name = "image-parts";
    public const string PartId = "7";

    /// <summary>The object of the host's image drop, which takes dropped files and types paths in its window.</summary>
    public const string ImageDropObject = "ImageDrop";

    // The look of the SDK dialogs' buttons.
    private static readonly Vector2 ButtonSize = new(170f, 64f);
    private static readonly Color ButtonColor = new(0.16f, 0.65f, 0.32f, 1f);
    private static readonly Color QuietButtonColor = new(0.62f, 0.63f, 0.66f, 1f);

    public static void Build()
    {
        LoadGameLogic();
        var canvas = new SceneObject(Name).AddComponent<Canvas>();
        var background = Child<Image>(canvas, "Background");
        background.color = SdkScenes.Background;
        background.raycastTarget = false;
        background.rectTransform.Stretch(Vector2.zero, Vector2.zero);
        var picture = Child<RawImage>(canvas, "Part " + PartId);
        picture.raycastTarget = false;
        picture.rectTransform.sizeDelta = new Vector2(360f, 360f);
        picture.rectTransform.anchoredPosition = new Vector2(0f, 40f);
        var caption = Child<Text>(canvas, "Caption");
        caption.text = "Drop a PNG or JPEG file onto the window to put it on part " + PartId;
        caption.fontSize = 26;
        caption.alignment = TextAnchor.MiddleCenter;
        caption.raycastTarget = false;
        caption.rectTransform.sizeDelta = new Vector2(1000f, 40f);
        caption.rectTransform.anchoredPosition = new Vector2(0f, -190f);
        var reset = Child<Image>(canvas, "Reset");
        reset.color = QuietButtonColor;
        reset.rectTransform.sizeDelta = ButtonSize;
        reset.rectTransform.anchoredPosition = new Vector2(-100f, -270f);
        var label = Child<Text>(reset, "Caption");
        label.text = "Reset";
        label.fontSize = 28;
        label.alignment = TextAnchor.MiddleCenter;
        label.raycastTarget = false;
        label.rectTransform.Stretch(Vector2.zero, Vector2.zero);
        reset.sceneObject.AddComponent<Button>().onClick.AddListener(static () =>
            UploadImageObjControl.ShareInstance.ResetMatToOriginalAndDeleteLocal(PartId, static () => Log.Info("ImageDrop===part " + PartId + " reset")));

        var choose = Child<Image>(canvas, "From file");
        choose.color = ButtonColor;
        choose.rectTransform.sizeDelta = ButtonSize;
        choose.rectTransform.anchoredPosition = new Vector2(100f, -270f);
        var chooseLabel = Child<Text>(choose, "Caption");
        chooseLabel.text = "From file…";
        chooseLabel.fontSize = 28;
        chooseLabel.alignment = TextAnchor.MiddleCenter;
        chooseLabel.raycastTarget = false;
        chooseLabel.rectTransform.Stretch(Vector2.zero, Vector2.zero);
        choose.sceneObject.AddComponent<Button>().onClick.AddListener(OpenPathDialog);

        var material = new Material(Shader.Find("Unlit/Texture")!);
        var holder = new SceneObject("Part " + PartId + " material");
        holder.SetActive(false);
        var part = holder.AddComponent<RuvoRodPartUploadImageObj>();
        part.BindId = PartId;
        part.targetMat = material;
        part.originalTex2D = Checker();
        var preview = holder.AddComponent<PartPreview>();
        preview.material = material;
        preview.image = picture;
        holder.SetActive(true);
    }

    /// <summary>A named scene starts without the boot, which would have loaded the game logic from the package.</summary>
    private static void LoadGameLogic()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "packing", HotDllLoader.DefaultAssemblyName + ".dll");
        if (HotDllLoader.GetAssembly(HotDllLoader.DefaultAssemblyName) is null && File.Exists(path))
        {
            HotDllLoader.AddAssembly(HotDllLoader.DefaultAssemblyName, Tovra.Shell.HotAssemblyLoader.Load(File.ReadAllBytes(path), HotDllLoader.DefaultAssemblyName));
        }
    }

    private static Texture2D Checker()
    {
        const int Size = 64;
        var pixels = new Color32[Size * Size];
        for (var i = 0; i < pixels.Length; i++)
        {
            var dark = ((i % Size / 8) + (i / Size / 8)) % 2 == 0;
            pixels[i] = dark ? new Color32(70, 80, 100, 255) : new Color32(200, 205, 215, 255);
        }
        var texture = new Texture2D(Size, Size) { name = "checker" };
        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }

    private static T Child<T>(Component parent, string name)
        where T : Graphic
    {
        var child = new SceneObject(name);
        child.transform.SetParent(parent.transform, worldPositionStays: false);
        return child.AddComponent<T>();
    }

    /// <summary>Asks the host's image drop for its path dialog; a host without one (no window) says so in the log.</summary>
    private static void OpenPathDialog()
    {
        if (SceneObject.Find(ImageDropObject) is not { } drop)
        {
            Log.Error("ImageDrop: there is no window to type a path in.");
            return;
        }
        drop.SendMessage("ShowPathDialog");
    }
}

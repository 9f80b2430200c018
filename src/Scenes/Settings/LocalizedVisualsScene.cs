using Tovra.Engine;
using Tovra.Shell.Arabic;
using Tovra.Widgets;

namespace Tovra.Scenes.Settings;

/// <summary>
/// The language-dependent visuals on one screen: on the left a logo plate made for each language, chosen by
/// <see cref="TarqLocalizationUIChanger"/>; on the right a sign whose texture <see cref="ChangeMainTextcureByLangurage"/>
/// puts on its material. Every <see cref="SwitchSeconds"/> the player language moves to the next one of
/// <see cref="Looks"/>; the logo is opened anew and the sign enabled again, so both follow. Korean has neither a
/// logo nor a texture of its own and shows the English ones. The desktop host opens it as "localized-visuals".
/// </summary>
public static class LocalizedVisualsScene
{
    public const string Name = "localized-visuals";

    public const string Description = "a logo and a texture chosen by the player language, which changes every 2 s";

    public const float SwitchSeconds = 2f;

    public static readonly Color Background = new(0.08f, 0.09f, 0.14f, 1f);

    /// <summary>Centre and size of the logo plate, in widget units from the screen's centre (720 units high).</summary>
    public static readonly Vector2 LogoPosition = new(-300f, 40f);

    public static readonly Vector2 LogoSize = new(420f, 150f);

    /// <summary>Centre and half side of the sign, in world units; the camera shows 10 units of height.</summary>
    public static readonly Vector3 SignPosition = new(4f, 0f, 0f);

    public const float SignHalfSide = 2.5f;

    /// <summary>The languages the scene goes through, in order, with the plate and sign made for each.</summary>
    public static readonly IReadOnlyList<LanguageLook> Looks =
    [
        new("English", "Tovra Run", new Color32(46, 96, 200, 255), new Color32(30, 60, 150, 255), new Color32(240, 240, 240, 255)),
        new("Chinese", "托芙拉酷跑", new Color32(200, 40, 40, 255), new Color32(210, 30, 30, 255), new Color32(250, 210, 40, 255)),
        new("Arabic", ArabicShaper.Shape("عداء توفرا"), new Color32(20, 140, 80, 255), new Color32(10, 110, 60, 255), new Color32(240, 240, 240, 255)),
        new("French", "Tovra Course", new Color32(150, 60, 200, 255), new Color32(235, 235, 240, 255), new Color32(40, 60, 180, 255)),
        new("German", "Tovra Lauf", new Color32(220, 160, 20, 255), new Color32(25, 25, 25, 255), new Color32(220, 30, 30, 255)),
        new("Japanese", "トヴラ・ラン", new Color32(220, 80, 140, 255), new Color32(245, 245, 245, 255), new Color32(200, 20, 40, 255)),
        new("Korean", null, default, default, default),
        new("Russian", "Товра Бег", new Color32(30, 160, 190, 255), new Color32(120, 40, 30, 255), new Color32(240, 240, 240, 255)),
    ];

    /// <summary>Builds the screen in the active scene, starting from the player's language when it has a look, else from English.</summary>
    public static LocalizedVisualsCycle Build()
    {
        var camera = new SceneObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Background;
        camera.orthographic = true;
        camera.orthographicSize = 5f;
        camera.transform.position = new Vector3(0f, 0f, -10f);

        var panel = new SceneObject("Localized visuals").AddComponent<UIPanel>();
        var cycle = panel.sceneObject.AddComponent<LocalizedVisualsCycle>();
        cycle.caption = Label(panel, "Caption", "", new Vector2(0f, 300f), 26, new Color(0.9f, 0.92f, 1f, 1f));
        Label(panel, "Logo note", "logo: one object per language", LogoPosition + new Vector2(0f, -(LogoSize.y * 0.5f) - 30f), 20, new Color(0.7f, 0.75f, 0.85f, 1f));
        Label(panel, "Sign note", "sign: one texture per language", new Vector2(SignPosition.x * 72f, (-SignHalfSide * 72f) - 30f), 20, new Color(0.7f, 0.75f, 0.85f, 1f));
        cycle.panel = panel;
        cycle.sign = BuildSign(SignPosition, SignHalfSide);
        cycle.ShowPlayerLanguage();
        return cycle;
    }

    /// <summary>A fresh logo whose changer shows, when it first runs, the plate of the player's language.</summary>
    internal static SceneObject BuildLogo(UIPanel panel)
    {
        var logo = new SceneObject("Logo");
        logo.transform.SetParent(panel.transform, worldPositionStays: false);
        logo.transform.localPosition = new Vector3(LogoPosition.x, LogoPosition.y, 0f);
        // The changer acts on its first frame; the scene fills its fields before that, as a scene document does.
        var changer = logo.AddComponent<TarqLocalizationUIChanger>();
        changer.ChineseVersionJustShowCn = false;
        foreach (var look in Looks)
        {
            if (look.Title is null)
            {
                continue;
            }
            // Hidden until the changer picks one, so a new logo never shows all its plates for a frame.
            var plate = new SceneObject(look.Language);
            plate.SetActive(false);
            plate.transform.SetParent(logo.transform, worldPositionStays: false);
            var texture = plate.AddComponent<UITexture>();
            texture.texture = Solid(look.Plate);
            texture.SetDimensions((int)LogoSize.x, (int)LogoSize.y);
            var title = Label(texture, "Title", look.Title, Vector2.zero, 48, Color.white);
            title.depth = 1;
            switch (look.Language)
            {
                case "English": changer.gobjEn = plate; break;
                case "Chinese": changer.gobjCn = plate; break;
                case "Arabic": changer.gobjAR = plate; break;
                case "French": changer.gobjFR = plate; break;
                case "German": changer.gobjGerman = plate; break;
                case "Japanese": changer.gobjJp = plate; break;
                case "Russian": changer.gobjRUA = plate; break;
                default: break;
            }
        }
        return logo;
    }

    /// <summary>A square sign centred on <paramref name="position"/>, facing -Z, with the texture of each look's language.</summary>
    public static ChangeMainTextcureByLangurage BuildSign(Vector3 position, float halfSide)
    {
        var sign = new SceneObject("Sign");
        sign.SetActive(false);
        sign.transform.position = position;
        var h = halfSide;
        var mesh = new Mesh
        {
            name = "Sign",
            vertices = [new(-h, -h, 0f), new(-h, h, 0f), new(h, h, 0f), new(h, -h, 0f)],
            normals = [Vector3.back, Vector3.back, Vector3.back, Vector3.back],
            uv = [new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f)],
        };
        mesh.triangles = [0, 1, 2, 0, 2, 3];
        sign.AddComponent<MeshFilter>().sharedMesh = mesh;
        sign.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find("Unlit/Texture")!) { name = "Sign" };
        var changer = sign.AddComponent<ChangeMainTextcureByLangurage>();
        foreach (var look in Looks)
        {
            if (look.Title is null)
            {
                continue;
            }
            var texture = Emblem(look);
            switch (look.Language)
            {
                case "English": changer.EnglishTexture = texture; break;
                case "Chinese": changer.ChineseSimpleTexture = texture; break;
                case "Arabic": changer.ArabicaTexture = texture; break;
                case "French": changer.FrenchTexture = texture; break;
                case "German": changer.GermanTexture = texture; break;
                case "Japanese": changer.JanpaneseTexture = texture; break;
                case "Russian": changer.RussiaTexture = texture; break;
                default: break;
            }
        }
        sign.SetActive(true);
        return changer;
    }

    private static Texture2D Solid(Color32 color)
    {
        var texture = new Texture2D(4, 4) { name = "Plate" };
        texture.SetPixels32([.. Enumerable.Repeat(color, 16)]);
        texture.Apply();
        return texture;
    }

    // The language's field with a disc of its motif colour in the middle.
    private static Texture2D Emblem(LanguageLook look)
    {
        const int Size = 128;
        var texture = new Texture2D(Size, Size) { name = look.Language, filterMode = FilterMode.Point, wrapMode = TextureWrapMode.Clamp };
        var pixels = new Color32[Size * Size];
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                float dx = x + 0.5f - (Size / 2), dy = y + 0.5f - (Size / 2);
                pixels[(y * Size) + x] = (dx * dx) + (dy * dy) < 36f * 36f ? look.Motif : look.Sign;
            }
        }
        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }

    private static UILabel Label(Component parent, string name, string text, Vector2 position, int size, Color color)
    {
        var go = new SceneObject(name);
        go.transform.SetParent(parent.transform, worldPositionStays: false);
        go.transform.localPosition = new Vector3(position.x, position.y, 0f);
        var label = go.AddComponent<UILabel>();
        label.depth = 3;
        label.overflowMethod = UILabel.Overflow.ResizeFreely;
        label.fontSize = size;
        label.color = color;
        label.text = text;
        return label;
    }
}

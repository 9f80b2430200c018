/*
 * Builds a demo scene in code and returns its camera together with the three effect components it
 * put there. Build sets up the camera, light and boxes first, then passes the camera to
 * AddEffects, whose result it hands to a ScreenEffectsCycle on the same object. From then on that
 * script drives the effects through the returned record, changing their intensities as engine time
 * passes. AddEffects needs nothing but a camera and starts no cycle, so its caller must raise the
 * intensities itself.
 */
using Tovra.Engine;
using Tovra.Scenes.Demo;

namespace Tovra.Scenes.ScreenEffects;

/// <summary>
/// A camera's full-screen effects on a simple road of pillars: the fever look (colour grade with vignette, then a
/// speed blur with speed lines) fades in and out, and a strike flash comes from a new direction every
/// <see cref="ScreenEffectsCycle.FlashEvery"/> seconds. A caption on the UI above it stays untouched by the effects.
/// The window test builds the same effects on a plain camera (<see cref="AddEffects"/>).
/// </summary>
public static class ScreenEffectsScene
{
    /// <summary>
    /// NamedScenes keys its table by this text, so it must differ from the other names there: its
    /// index initializer would let a later duplicate replace the earlier entry without an error.
    /// </summary>
    public const string Name = "screen-effects";

    public const string Description = "full-screen camera effects: the fever colour grade, vignette and speed blur fading in and out, and strike flashes from turning directions";

    public static readonly Color Background = new(0.45f, 0.62f, 0.85f, 1f);

    public static readonly Color FeverColor = new(1f, 0.55f, 0.1f, 1f);

    /// <summary>Builds the scene with its effects cycling.</summary>
    public static ScreenEffectsObjects Build()
    {
        var camera = new SceneObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Background;
        camera.fieldOfView = 60f;
        camera.transform.position = new Vector3(0f, 3f, -6f);
        // Pitched 15 degrees down from height 3, the centre of the view meets the road about 11
        // units ahead (3 / tan 15°), near z = 5.
        camera.transform.rotation = Quaternion.Euler(15f, 0f, 0f);
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.intensity = 0.9f;
        // The light points down and towards +z, away from the camera, so it falls on the box faces
        // that the camera sees.
        sun.transform.rotation = Quaternion.LookRotation(new Vector3(0.3f, -0.75f, 0.55f), Vector3.up);

        var world = new SceneObject("Road of pillars");
        // Box heights and y positions go together so that surfaces meet at y = 0: the road is 0.1
        // thick at -0.05, a pillar 3 high at 1.5, the runner 1.8 high at 0.9.
        Box(world.transform, "Road", new Vector3(0f, -0.05f, 30f), new Vector3(6f, 0.1f, 80f), new Color(0.3f, 0.31f, 0.36f, 1f));
        Color[] colours = [new(0.85f, 0.25f, 0.3f, 1f), new(0.95f, 0.75f, 0.2f, 1f), new(0.3f, 0.75f, 0.45f, 1f), new(0.45f, 0.3f, 0.7f, 1f)];
        // Rows stand at z = 0, 6, ... 66, within the road's span of -10 to 70; more rows need a
        // longer road.
        for (var i = 0; i < 12; i++)
        {
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                // The right side runs one colour ahead, so facing pillars differ: row 3 takes
                // colour 3 on the left and (3 + 1) % 4 = 0 on the right.
                Box(world.transform, "Pillar", new Vector3(side * 4f, 1.5f, i * 6f), new Vector3(0.8f, 3f, 0.8f), colours[(i + (side > 0f ? 1 : 0)) % colours.Length]);
            }
        }
        Box(world.transform, "Runner", new Vector3(0f, 0.9f, 2f), new Vector3(0.7f, 1.8f, 0.5f), Color.white);

        var objects = AddEffects(camera);
        var cycle = camera.sceneObject.AddComponent<ScreenEffectsCycle>();
        // The cycle's Update returns early while this is null, so nothing fades or flashes until
        // it is set.
        cycle.objects = objects;
        Caption();
        return objects;
    }

    /// <summary>Adds the three effects to <paramref name="camera"/> in drawing order, all at intensity 0: grade, blur, flash.</summary>
    public static ScreenEffectsObjects AddEffects(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var grade = new Material(Shader.Find(ScreenShaders.ColorGrade)!) { name = "Fever grade" };
        grade.SetColor("_TintColor", new Color(FeverColor.r, FeverColor.g, FeverColor.b, 0.35f));
        grade.SetColor("_VignetteColor", FeverColor);
        grade.SetFloat("_Vignette", 0.7f);
        grade.SetFloat("_VignetteRadius", 1.1f);
        grade.SetFloat("_VignetteSoftness", 0.75f);
        grade.SetFloat("_PulseRate", 1.5f);
        grade.SetFloat("_PulseDepth", 0.35f);
        var blur = new Material(Shader.Find(ScreenShaders.RadialBlur)!) { name = "Fever speed blur" };
        blur.SetVector("_Center", new Vector4(0.5f, 0.45f, 0f, 0f));
        // No direction is set here; ScreenEffectsCycle writes _Direction just before each flash.
        var flash = new Material(Shader.Find(ScreenShaders.Flash)!) { name = "Strike flash" };
        // Arguments are evaluated left to right, so this order is also the order in which the
        // components are added to the camera.
        var objects = new ScreenEffectsObjects(
            camera,
            Effect(camera, grade),
            Effect(camera, blur),
            Effect(camera, flash));
        return objects;
    }

    private static ScreenEffect Effect(Camera camera, Material material)
    {
        var effect = camera.sceneObject.AddComponent<ScreenEffect>();
        effect.material = material;
        effect.intensity = 0f;
        return effect;
    }

    private static void Box(Transform parent, string name, Vector3 position, Vector3 size, Color colour)
    {
        var box = new SceneObject(name);
        box.transform.SetParent(parent, false);
        box.transform.localPosition = position;
        box.transform.localScale = size;
        box.AddComponent<MeshFilter>().sharedMesh = MeshShapes.Cube(1f);
        box.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find("Legacy Shaders/Diffuse")!) { color = colour };
    }

    private static void Caption()
    {
        var canvas = new SceneObject("Caption canvas").AddComponent<Canvas>();
        var label = new SceneObject("Caption");
        label.transform.SetParent(canvas.transform, worldPositionStays: false);
        var text = label.AddComponent<Text>();
        text.text = "fever: colour grade, vignette, speed blur - strike: flash from a turning direction - this caption is drawn after the effects";
        text.fontSize = 20;
        text.alignment = TextAnchor.MiddleCenter;
        text.raycastTarget = false;
        text.color = Color.white;
        var rect = label.GetComponent<RectTransform>()!;
        // The anchors span the canvas width at its top edge, so a width delta of 0 means full
        // width, and the caption fills the strip from 8 to 48 units below the top.
        rect.anchorMin = new Vector2(0f, 1f);
        rect.anchorMax = new Vector2(1f, 1f);
        rect.pivot = new Vector2(0.5f, 1f);
        rect.sizeDelta = new Vector2(0f, 40f);
        rect.anchoredPosition = new Vector2(0f, -8f);
    }
}

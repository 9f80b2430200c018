using Tovra.Engine;
using Tovra.Shell;
using TovraGame;

namespace Tovra.Scenes.Effects;

/// <summary>
/// The effects stage: blade flashes from the package content in the six strike directions and the result
/// arrangement, the fever painter, the scrolling road with its colour and texture switches, and render queues and
/// sub-mesh orders deciding what covers what, each labelled. It uses the left half of the picture; the right half
/// stays free under <see cref="EffectsStage.FreeArea"/> for another stage.
/// </summary>
public static class EffectsScene
{
    public const string Name = "effects";

    /// <summary>The game logic's type that enters fever levels (its colours are the fever colours).</summary>
    public const string FeverLevelsType = "FeverLevels";

    public static readonly Color32 Background = new(16, 18, 28, 255);
    public static readonly Color32 NearColor = new(220, 40, 40, 255);
    public static readonly Color32 FarColor = new(40, 90, 230, 255);
    public static readonly Color32 PartZeroColor = new(40, 200, 90, 255);
    public static readonly Color32 PartOneColor = new(240, 210, 40, 255);
    public static readonly Color32 RoadDark = new(50, 50, 60, 255);
    public static readonly Color32 RoadLight = new(200, 200, 190, 255);
    public static readonly Color32 NightDark = new(20, 30, 90, 255);
    public static readonly Color32 NightLight = new(90, 150, 230, 255);

    /// <summary>Where another stage's objects go: the centre of the right half, in world units.</summary>
    public const float FreeAreaCenterX = 5f;

    /// <summary>The road's scroll: the texture offset runs from 0 to 1 in this many seconds, then again.</summary>
    public const float RoadScrollSeconds = 2f;

    /// <summary>The render queue the farther quad of the queued pair gets.</summary>
    public const int LateQueue = 3100;

    private const float FlashesX = -7f;
    private const float FlashesY = 2.8f;
    private const float ResultX = -2.6f;
    private const float AnimatorsY = -0.5f;
    private const float OrderY = -3.9f;

    /// <summary>Beside the application: the package content and the game logic the desktop host packs.</summary>
    public static string DefaultContentFolder => Path.Combine(AppContext.BaseDirectory, "demo-assets");

    public static string DefaultGameLogicImage => Path.Combine(AppContext.BaseDirectory, "packing", "Assembly-GameLogic.dll");

    /// <summary>The blade flash of the package, relative to the content folder.</summary>
    public const string FlashDocument = "Effects/DaoGuang.prefab";

    /// <summary>Builds the stage in the active scene. A missing flash document or game logic is logged in one line each and the rest is built.</summary>
    public static EffectsStage Build(string? contentFolder = null, string? gameLogicImage = null)
    {
        EnsureGameLogic(gameLogicImage ?? DefaultGameLogicImage);
        var camera = new SceneObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Background;
        camera.transform.position = new Vector3(0f, 0f, -10f);
        var root = new SceneObject("Effects");
        var free = new SceneObject("Free area");
        free.transform.position = new Vector3(FreeAreaCenterX, 0f, 0f);
        var labels = EffectsLabels.Create(camera);

        var flashDocument = Path.Combine(contentFolder ?? DefaultContentFolder, FlashDocument);
        var (flashes, result) = BuildFlashes(root, flashDocument);
        labels.Add("blade flashes: six strike directions", new Vector3(FlashesX, FlashesY + 2.2f, 0f));
        labels.Add("result arrangement", new Vector3(ResultX, FlashesY + 2.2f, 0f));

        var (feverQuad, painter) = BuildFever(root);
        labels.Add("fever colour (a level a second)", new Vector3(-8.3f, AnimatorsY + 1.45f, 0f));
        var (road, twin, scroll, day, night) = BuildRoad(root);
        labels.Add("road: scroll, colour and texture switch", new Vector3(-3.6f, AnimatorsY + 1.45f, 0f));

        var plain = Pair(root, "Plain pair", new Vector3(-8.6f, OrderY, 0f), late: false);
        var queued = Pair(root, "Queued pair", new Vector3(-6.2f, OrderY, 0f), late: true);
        labels.Add("near covers / queue " + LateQueue + " covers", new Vector3(-7.4f, OrderY + 1.45f, 0f));
        var authored = Parts(root, "Parts as authored", new Vector3(-3.8f, OrderY, 0f), reorder: false);
        var reordered = Parts(root, "Parts reordered", new Vector3(-1.5f, OrderY, 0f), reorder: true);
        labels.Add("sub-meshes: authored / reordered", new Vector3(-2.65f, OrderY + 1.45f, 0f));

        var driver = root.AddComponent<EffectsStageDriver>();
        driver.feverPainter = painter;
        driver.dayRoad = day;
        driver.nightRoad = night;
        return new EffectsStage
        {
            Camera = camera,
            Labels = labels,
            Root = root,
            FreeArea = free,
            Flashes = flashes,
            ResultFlash = result,
            FeverQuad = feverQuad,
            Road = road,
            RoadTwin = twin,
            RoadScroll = scroll,
            PlainPair = plain,
            QueuedPair = queued,
            PartsAsAuthored = authored,
            PartsReordered = reordered,
        };
    }

    /// <summary>The world point 20 % into the stroke from its outer edge, in the middle of its arc, where it is brightest.</summary>
    public static Vector3 StrokeMiddle(BladeStrokeMesh stroke) => stroke.transform.TransformPoint(new Vector3(0f, stroke.radius - (0.2f * stroke.width), 0f));

    private static void EnsureGameLogic(string image)
    {
        if (HotDllLoader.GetAssembly(HotDllLoader.DefaultAssemblyName) is not null)
        {
            return;
        }
        if (!File.Exists(image))
        {
            Log.Warning("Effects===no game logic at " + image + "; fever colours stay transparent black");
            return;
        }
        HotDllLoader.AddAssembly(HotDllLoader.DefaultAssemblyName, HotAssemblyLoader.Load(File.ReadAllBytes(image), HotDllLoader.DefaultAssemblyName));
    }

    private static (List<DaoGuangVectorControl> Flashes, DaoGuangVectorControl? Result) BuildFlashes(SceneObject root, string document)
    {
        var flashes = new List<DaoGuangVectorControl>();
        if (!File.Exists(document))
        {
            Log.Warning("Effects===no blade flash content at " + document);
            return (flashes, null);
        }
        var json = File.ReadAllText(document);
        var center = Child(root, "Strike directions", new Vector3(FlashesX, FlashesY, 0f));
        for (var type = DaoGuangType.left; type <= DaoGuangType.RightDown; type++)
        {
            var flash = LoadFlash(json, center, type.ToString());
            // As the game logic does on a strike: the direction's variant, at the direction's place and angles.
            flash.GetComponent<DaoGuangShowPrefeb>()?.SetNeedShowPrefeb(type);
            flash.transform.localPosition = flash.GetLocPosition(type);
            flash.transform.localEulerAngles = flash.GetEulerAngles(type);
            flashes.Add(flash);
        }
        var resultPlace = Child(root, "Result", new Vector3(ResultX, FlashesY - 0.3f, 0f));
        var result = LoadFlash(json, resultPlace, "Result");
        result.SetJieSuanDaoGuang();
        return (flashes, result);
    }

    private static DaoGuangVectorControl LoadFlash(string json, SceneObject parent, string name)
    {
        var scene = SceneManager.LoadSceneFromJson(json, FlashDocument, LoadSceneMode.Additive);
        var flash = scene.GetRootSceneObjects()[0];
        flash.name = "DaoGuang " + name;
        flash.transform.SetParent(parent.transform, worldPositionStays: false);
        return flash.GetComponent<DaoGuangVectorControl>()!;
    }

    private static (MeshRenderer Quad, SceneObject Painter) BuildFever(SceneObject root)
    {
        var quad = Solid(root, "Fever quad", new Vector3(-9f, AnimatorsY, 0f), 1.3f, 1.8f, "Unlit/Texture", Color.white);
        var stroke = new SceneObject("Fever stroke");
        stroke.SetActive(false);
        stroke.transform.SetParent(root.transform, false);
        stroke.transform.localPosition = new Vector3(-7.4f, AnimatorsY - 0.7f, 0f);
        var blade = stroke.AddComponent<BladeStrokeMesh>();
        (blade.radius, blade.arcDegrees, blade.width) = (1.1f, 110f, 0.35f);
        // Grey strokes: the additive program doubles vertex colour times tint, so the stroke shows the fever colour itself.
        blade.color = new Color(0.5f, 0.5f, 0.5f, 1f);
        blade.material = new Material(Shader.Find("Effects/Additive Stroke")!) { name = "Fever stroke" };
        stroke.SetActive(true);

        var painter = new SceneObject("Fever painter");
        painter.SetActive(false);
        painter.transform.SetParent(root.transform, false);
        var fever = painter.AddComponent<ChangeFeverColor>();
        fever.item1 = quad.sceneObject;
        fever.itemSP = stroke;
        painter.SetActive(true);
        return (quad, painter);
    }

    private static (MeshRenderer Road, MeshRenderer Twin, TweenMaterialMainTexST Scroll, Texture2D Day, Texture2D Night) BuildRoad(SceneObject root)
    {
        var day = EffectsMeshes.Bands(RoadDark, RoadLight, "Day road");
        var night = EffectsMeshes.Bands(NightDark, NightLight, "Night road");
        var shared = new Material(Shader.Find("Effects/Road Scroll")!) { name = "Road", mainTexture = day };
        var road = Solid(root, "Road", new Vector3(-4.6f, AnimatorsY, 0f), 2f, 2.4f, shared);
        var twin = Solid(root, "Road twin", new Vector3(-2.2f, AnimatorsY, 0f), 2f, 2.4f, shared);
        road.sceneObject.AddComponent<RoadMainTexture>();
        twin.sceneObject.AddComponent<RoadMainTexture>();
        road.sceneObject.SetActive(false);
        var scroll = road.sceneObject.AddComponent<TweenMaterialMainTexST>();
        scroll.To = new Vector4(1f, 1f, 0f, 1f);
        scroll.duration = RoadScrollSeconds;
        scroll.style = Tovra.Widgets.UITweener.Style.Loop;
        scroll.ColorPropertyName = "_TintColor";
        road.sceneObject.SetActive(true);
        return (road, twin, scroll, day, night);
    }

    private static (MeshRenderer Near, MeshRenderer Far) Pair(SceneObject root, string name, Vector3 at, bool late)
    {
        var holder = Child(root, name, at);
        var near = Solid(holder, "Near", new Vector3(-0.3f, -0.25f, -0.1f), 1.3f, 1.3f, "Unlit/Transparent", NearColor);
        var far = Solid(holder, "Far", new Vector3(0.3f, 0.25f, 0.1f), 1.3f, 1.3f, "Unlit/Transparent", FarColor);
        if (late)
        {
            far.sceneObject.AddComponent<SetRenderQueue>().renderQueue = LateQueue;
        }
        return (near, far);
    }

    // The reordered copy is authored as the game authors it: the index table is a field of a scene document.
    private const string ReorderedPartsDocument = """
        {"root": {"name": "Parts", "active": false, "components": [
            {"type": "Tovra.Engine.SkinnedMeshRenderer"},
            {"type": "ChangeMeshSubMeshTool", "fields": {"NewIndex": [1, 0]}}]}}
        """;

    private static SkinnedMeshRenderer Parts(SceneObject root, string name, Vector3 at, bool reorder)
    {
        var holder = Child(root, name, at);
        SceneObject gobj;
        if (reorder)
        {
            gobj = SceneManager.LoadSceneFromJson(ReorderedPartsDocument, name, LoadSceneMode.Additive).GetRootSceneObjects()[0];
        }
        else
        {
            gobj = new SceneObject("Parts");
            gobj.SetActive(false);
            gobj.AddComponent<SkinnedMeshRenderer>();
        }
        gobj.transform.SetParent(holder.transform, false);
        var skinned = gobj.GetComponent<SkinnedMeshRenderer>()!;
        skinned.sharedMesh = EffectsMeshes.TwoParts(1.3f, 0.6f);
        skinned.sharedMaterials = [Colored("Unlit/Transparent", PartZeroColor), Colored("Unlit/Transparent", PartOneColor)];
        gobj.SetActive(true);
        return skinned;
    }

    private static MeshRenderer Solid(SceneObject parent, string name, Vector3 at, float width, float height, string shader, Color color) =>
        Solid(parent, name, at, width, height, Colored(shader, color));

    private static MeshRenderer Solid(SceneObject parent, string name, Vector3 at, float width, float height, Material material)
    {
        var gobj = Child(parent, name, at);
        gobj.AddComponent<MeshFilter>().sharedMesh = EffectsMeshes.Quad(width, height);
        var renderer = gobj.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = material;
        return renderer;
    }

    private static Material Colored(string shader, Color color) => new(Shader.Find(shader)!) { name = shader + " " + (Color32)color, color = color };

    private static SceneObject Child(SceneObject parent, string name, Vector3 at)
    {
        var gobj = new SceneObject(name);
        gobj.transform.SetParent(parent.transform, false);
        gobj.transform.localPosition = at;
        return gobj;
    }
}

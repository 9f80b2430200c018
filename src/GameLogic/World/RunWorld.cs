using Tovra.Engine;
using TovraGame;

/// <summary>
/// What a person sees of a run: the camera behind the hero, the endless road with its scrolling texture, the hero from
/// <see cref="GameHero.Provider"/>, and a box for every item on the road. It only shows the simulation; it decides nothing.
/// </summary>
public sealed class RunWorld
{
    public const float RoadLength = 160f;

    /// <summary>Metres the road texture repeats over.</summary>
    public const float TileLength = 8f;

    private static readonly Color Sky = new(0.42f, 0.7f, 0.95f, 1f);
    private static readonly Color BlockColor = new(0.55f, 0.3f, 0.25f, 1f);
    private static readonly Color LowColor = new(0.95f, 0.75f, 0.2f, 1f);
    private static readonly Color HighColor = new(0.85f, 0.25f, 0.3f, 1f);
    private static readonly Color EnemyColor = new(0.45f, 0.2f, 0.6f, 1f);
    private static readonly Color CoinColor = new(1f, 0.85f, 0.1f, 1f);

    // The box of each item on show, with the placement of the item it was made for: the simulation places items again.
    private readonly Dictionary<RoadItem, ShownBox> shown = [];
    private readonly List<RoadItem> gone = [];
    // Boxes of items no longer shown, kept switched off by kind and taken again for new items: a run then makes no
    // new objects once its road is full.
    private readonly Stack<SceneObject>[] spareBoxes = [.. Enum.GetValues<RunnerItemKind>().Select(_ => new Stack<SceneObject>())];
    private readonly SceneObject heroHolder;
    private readonly SceneObject hero;
    private readonly IHeroProvider heroProvider;
    private readonly Camera camera;
    private readonly SceneObject road;
    private readonly SceneObject kerbs;
    private readonly SceneObject feverAura;
    private readonly TweenMaterialMainTexST roadScroll;
    private float runPhase;

    public RunWorld(SceneObject root, RunSimulation run)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(run);
        Root = root;
        camera = new SceneObject("Run Camera").AddComponent<Camera>();
        camera.transform.SetParent(root.transform, false);
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Sky;
        camera.fieldOfView = 60f;
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.transform.SetParent(root.transform, false);
        sun.intensity = 0.9f;
        sun.transform.rotation = Quaternion.LookRotation(new Vector3(0.3f, -0.75f, -0.55f), Vector3.up);

        var width = (run.Level.Lanes * run.Level.LaneWidth) + 1.2f;
        road = new SceneObject("Road");
        road.transform.SetParent(root.transform, false);
        road.transform.localRotation = Quaternion.Euler(90f, 0f, 0f);
        road.AddComponent<MeshFilter>().sharedMesh = RoadMesh(width, RoadLength);
        var roadMaterial = new Material(Shader.Find("Effects/Road Scroll")!) { name = "Road", mainTexture = RoadTexture(run.Level.Lanes), color = Color.white };
        road.AddComponent<MeshRenderer>().sharedMaterial = roadMaterial;
        road.AddComponent<RoadMainTexture>();
        road.SetActive(false);
        roadScroll = road.AddComponent<TweenMaterialMainTexST>();
        roadScroll.From = new Vector4(1f, RoadLength / TileLength, 0f, 0f);
        roadScroll.To = new Vector4(1f, RoadLength / TileLength, 0f, 1f);
        roadScroll.style = Tovra.Widgets.UITweener.Style.Loop;
        roadScroll.ignoreTimeScale = false;
        roadScroll.duration = TileLength / run.Speed;
        road.SetActive(true);
        kerbs = new SceneObject("Kerbs");
        kerbs.transform.SetParent(root.transform, false);
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Boxes.Make(kerbs.transform, "Kerb", new Vector3(side * ((width * 0.5f) + 0.15f), 0.2f, 0f), new Vector3(0.3f, 0.4f, RoadLength), new Color(0.9f, 0.9f, 0.95f, 1f));
        }

        heroProvider = GameHero.Provider;
        heroHolder = new SceneObject("Hero holder");
        heroHolder.transform.SetParent(root.transform, false);
        hero = heroProvider.Build(heroHolder.transform);
        feverAura = BuildFeverAura(heroHolder.transform);
        Show(run, 0f);
    }

    public SceneObject Root { get; }

    public Camera Camera => camera;

    /// <summary>The hero's object, under its holder.</summary>
    public SceneObject Hero => hero;

    /// <summary>What moves with the hero: the hero, its fever aura and its blade flashes.</summary>
    public Transform HeroHolder => heroHolder.transform;

    /// <summary>The glow around the hero during a fever; enabling it paints it in the fever colour.</summary>
    public SceneObject FeverAura => feverAura;

    /// <summary>Places everything where the simulation has it.</summary>
    public void Show(RunSimulation run, float seconds)
    {
        ArgumentNullException.ThrowIfNull(run);
        runPhase += seconds * run.Speed * 1.3f;
        heroHolder.transform.position = new Vector3(run.X, run.Y, run.Distance);
        heroProvider.Animate(hero, new HeroPose(runPhase, run.Y > 0f, run.IsSliding, run.IsStriking, run.IsInFever, run.IsOver));
        if (feverAura.activeSelf != run.IsInFever)
        {
            feverAura.SetActive(run.IsInFever);
        }
        camera.transform.position = new Vector3(run.X * 0.4f, 4.6f, run.Distance - 7.5f);
        camera.transform.rotation = Quaternion.Euler(20f, 0f, 0f);
        road.transform.position = new Vector3(0f, 0f, run.Distance + (RoadLength * 0.5f) - 10f);
        if (!run.IsOver)
        {
            roadScroll.duration = TileLength / Math.Max(1f, run.Speed);
        }
        roadScroll.enabled = !run.IsOver;
        kerbs.transform.position = new Vector3(0f, 0f, run.Distance + (RoadLength * 0.5f) - 10f);

        for (var i = 0; i < run.Items.Count; i++)
        {
            var item = run.Items[i];
            if (item.Gone)
            {
                continue;
            }
            var found = shown.TryGetValue(item, out var entry);
            if (!found || entry.Placement != item.Placement)
            {
                if (found)
                {
                    PutAway(entry);
                }
                entry = new ShownBox(TakeBox(item, run.Level.LaneWidth), item.Kind, item.Placement);
                shown[item] = entry;
            }
            if (item.Kind == RunnerItemKind.Coins)
            {
                entry.Box.transform.localRotation = Quaternion.Euler(0f, (runPhase * 40f) + item.Z, 0f);
            }
        }
        foreach (var (item, entry) in shown)
        {
            if (item.Gone || item.Placement != entry.Placement || item.Z < run.Distance - 11f)
            {
                gone.Add(item);
                PutAway(entry);
            }
        }
        foreach (var item in gone)
        {
            shown.Remove(item);
        }
        gone.Clear();
    }

    /// <summary>The camera in front of the hero, looking back at it, for the result arrangement.</summary>
    public void FaceHero(RunSimulation run)
    {
        ArgumentNullException.ThrowIfNull(run);
        camera.transform.position = new Vector3(run.X + 1.2f, 1.8f, run.Distance + 4.5f);
        // Looking past the hero's left, so the hero stands on the right and the result texts on the left.
        camera.transform.rotation = Quaternion.LookRotation(new Vector3(run.X - 1.9f, 1.1f, run.Distance) - camera.transform.position, Vector3.up);
        foreach (var (_, entry) in shown)
        {
            entry.Box.SetActive(false);
        }
    }

    // Four glowing bars around the hero, each with a material of its own for the fever painter.
    private static SceneObject BuildFeverAura(Transform holder)
    {
        var aura = new SceneObject("Fever aura");
        aura.SetActive(false);
        aura.transform.SetParent(holder, false);
        var painter = aura.AddComponent<ChangeFeverColor>();
        var places = new[] { new Vector3(-0.75f, 0.9f, 0f), new Vector3(0.75f, 0.9f, 0f), new Vector3(0f, 0.05f, -0.6f), new Vector3(0f, 2.15f, 0f) };
        var sizes = new[] { new Vector3(0.08f, 1.8f, 0.08f), new Vector3(0.08f, 1.8f, 0.08f), new Vector3(1.5f, 0.06f, 0.08f), new Vector3(1.5f, 0.06f, 0.08f) };
        var bars = new SceneObject[places.Length];
        for (var i = 0; i < places.Length; i++)
        {
            bars[i] = Boxes.Make(aura.transform, "Glow " + i.ToString(System.Globalization.CultureInfo.InvariantCulture), places[i], sizes[i], Color.white);
            bars[i].GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find("Unlit/Transparent")!) { name = "Fever glow", color = PostEffectFever.FeverColor };
        }
        painter.item1 = bars[0];
        painter.item2 = bars[1];
        painter.item3 = bars[2];
        painter.itemBgColor = bars[3];
        return aura;
    }

    /// <summary>A spare box of the item's kind moved to the item, or a new one.</summary>
    private SceneObject TakeBox(RoadItem item, float laneWidth)
    {
        if (!spareBoxes[(int)item.Kind].TryPop(out var box))
        {
            return Make(item, laneWidth);
        }
        box.transform.localPosition = item.BoundsFor(laneWidth).center;
        box.SetActive(true);
        return box;
    }

    private void PutAway(ShownBox entry)
    {
        entry.Box.SetActive(false);
        spareBoxes[(int)entry.Kind].Push(entry.Box);
    }

    private SceneObject Make(RoadItem item, float laneWidth)
    {
        var bounds = item.BoundsFor(laneWidth);
        if (item.Kind.IsPowerUp())
        {
            return PowerUpLooks.Make(Root.transform, item.Kind.PowerUp(), bounds.center);
        }
        var color = item.Kind switch
        {
            RunnerItemKind.Block => BlockColor,
            RunnerItemKind.Low => LowColor,
            RunnerItemKind.High => HighColor,
            RunnerItemKind.Enemy => EnemyColor,
            _ => CoinColor,
        };
        var size = item.Kind == RunnerItemKind.Coins ? new Vector3(0.6f, 0.6f, 0.15f) : bounds.size;
        var box = Boxes.Make(Root.transform, item.Kind.ToString(), bounds.center, size, color);
        if (item.Kind == RunnerItemKind.Enemy)
        {
            // A guard has a face towards the runner.
            Boxes.Make(box.transform, "Eyes", new Vector3(0f, 0.25f, -0.51f), new Vector3(0.7f, 0.12f, 0.02f), Color.white);
        }
        return box;
    }

    private static Mesh RoadMesh(float width, float length)
    {
        float x = width * 0.5f, y = length * 0.5f;
        var mesh = new Mesh { name = "Road" };
        mesh.vertices = [new(-x, -y, 0f), new(x, -y, 0f), new(x, y, 0f), new(-x, y, 0f)];
        mesh.uv = [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)];
        mesh.normals = [Vector3.back, Vector3.back, Vector3.back, Vector3.back];
        mesh.triangles = [0, 2, 1, 0, 3, 2];
        mesh.RecalculateBounds();
        return mesh;
    }

    private static bool IsLaneEdge(int x, int width, int lanes)
    {
        for (var k = 1; k < lanes; k++)
        {
            if (Math.Abs(x - (width * k / lanes)) < 2)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Asphalt with lane lines and a dash, one tile of road.</summary>
    private static Texture2D RoadTexture(int lanes)
    {
        const int Width = 96;
        const int Height = 64;
        var pixels = new Color32[Width * Height];
        var asphalt = new Color32(70, 74, 86, 255);
        var light = new Color32(82, 86, 98, 255);
        var line = new Color32(235, 235, 225, 255);
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                var laneEdge = IsLaneEdge(x, Width, lanes);
                var dash = y < Height / 2;
                pixels[(y * Width) + x] = laneEdge && dash ? line : x < 3 || x >= Width - 3 ? line : ((x / 12) + (y / 16)) % 2 == 0 ? asphalt : light;
            }
        }
        var texture = new Texture2D(Width, Height) { name = "Road tile", wrapMode = TextureWrapMode.Repeat };
        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }

    private readonly record struct ShownBox(SceneObject Box, RunnerItemKind Kind, int Placement);
}

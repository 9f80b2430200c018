using Tovra.Engine;
using TovraGame;

/// <summary>
/// What a person sees of a run: the camera behind the hero, the endless road with its scrolling texture between the
/// theme's scenery, land and sky (<see cref="GameWorld"/>), the hero from <see cref="GameHero.Provider"/> leaning into
/// its lane switches, a model for every item on the road, soft shadows under them all, and the run's answers to what
/// happens (<see cref="RunFeel"/>; the camera shakes at a crash). It only shows the simulation; it decides nothing.
/// </summary>
public sealed class RunWorld
{
    public const float RoadLength = 160f;

    /// <summary>Metres the road texture repeats over.</summary>
    public const float TileLength = 8f;

    /// <summary>Seconds the camera shakes after a crash.</summary>
    public const float ShakeSeconds = 0.45f;

    /// <summary>The hero's lean into a lane switch, in degrees at most.</summary>
    public const float MaxLean = 14f;

    // The look of each item on show, with the placement of the item it was made for: the simulation places items again.
    private readonly Dictionary<RoadItem, ShownBox> shown = [];
    private readonly List<RoadItem> gone = [];
    // Looks of items no longer shown, kept switched off by look and taken again for new items: a run then makes no
    // new objects once its road is full.
    private readonly Stack<SceneObject>[] spareBoxes = [.. Enumerable.Range(0, ItemLooks.Count).Select(_ => new Stack<SceneObject>())];
    private readonly SceneObject heroHolder;
    private readonly SceneObject hero;
    private readonly IHeroProvider heroProvider;
    private readonly Camera camera;
    private readonly SceneObject road;
    private readonly SceneObject kerbs;
    private readonly SceneObject feverAura;
    private readonly TweenMaterialMainTexST roadScroll;
    private readonly WorldBackdrop backdrop;
    private readonly SceneryStreamer scenery;
    private readonly SceneObject heroShadow;
    private readonly RunFeel feel;
    private readonly float laneWidth;
    private float runPhase;
    private float lean;
    private float overFor;
    private bool facingHero;

    public RunWorld(SceneObject root, RunSimulation run)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(run);
        Root = root;
        camera = new SceneObject("Run Camera").AddComponent<Camera>();
        camera.transform.SetParent(root.transform, false);
        var theme = GameWorld.Theme;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = theme.SkyHorizon;
        camera.fieldOfView = 60f;
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.transform.SetParent(root.transform, false);

        laneWidth = run.Level.LaneWidth;
        var width = (run.Level.Lanes * run.Level.LaneWidth) + 1.2f;
        backdrop = new WorldBackdrop(root.transform, theme, (width * 0.5f) + 0.3f);
        backdrop.Apply(sun);
        var sceneryHolder = new SceneObject("Scenery");
        sceneryHolder.transform.SetParent(root.transform, false);
        scenery = new SceneryStreamer(sceneryHolder.transform, theme, run.Seed);
        road = new SceneObject("Road");
        road.transform.SetParent(root.transform, false);
        road.transform.localRotation = Quaternion.Euler(90f, 0f, 0f);
        road.AddComponent<MeshFilter>().sharedMesh = RoadMesh(width, RoadLength);
        var roadMaterial = new Material(Shader.Find("Effects/Road Scroll")!) { name = "Road", mainTexture = RoadTexture(run.Level.Lanes), color = theme.Road };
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
        feverAura = FeverGlow.Build(heroHolder.transform);
        heroShadow = BlobShadows.Make(root.transform, 1.1f, 0.9f);
        feel = new RunFeel(root.transform, laneWidth);
        MakeSpareLooks();
        Show(run, 0f);
    }

    /// <summary>Looks made before the run of a kind, about as many as a full road shows at once of it.</summary>
    public static int SpareLooksAtStart(RunnerItemKind kind) => kind switch
    {
        RunnerItemKind.Block => 10,
        RunnerItemKind.Low or RunnerItemKind.High => 12,
        RunnerItemKind.Enemy => 8,
        RunnerItemKind.Coins => 90,
        RunnerItemKind.Train => 6,
        _ => 3,
    };

    // A run that meets a kind for the first time far down the road (the first train) makes no objects then.
    private void MakeSpareLooks()
    {
        for (var look = 0; look < ItemLooks.Count; look++)
        {
            var kind = look == ItemLooks.RollingTrain ? RunnerItemKind.Train : (RunnerItemKind)look;
            var sample = new RoadItem(kind, 1, 0f, look == ItemLooks.RollingTrain ? 1f : 0f);
            for (var i = 0; i < SpareLooksAtStart(kind); i++)
            {
                var made = ItemLooks.Make(Root.transform, sample, laneWidth);
                made.SetActive(false);
                spareBoxes[look].Push(made);
            }
        }
    }

    public SceneObject Root { get; }

    public Camera Camera => camera;

    /// <summary>The hero's object, under its holder.</summary>
    public SceneObject Hero => hero;

    /// <summary>What moves with the hero: the hero, its fever aura and its blade flashes.</summary>
    public Transform HeroHolder => heroHolder.transform;

    /// <summary>The glow around the hero during a fever; enabling it paints it in the fever colour.</summary>
    public SceneObject FeverAura => feverAura;

    /// <summary>The scenery along the road.</summary>
    public SceneryStreamer Scenery => scenery;

    /// <summary>Coin flights, pieces of struck guards, sparks and the strike's area.</summary>
    public RunFeel Feel => feel;

    /// <summary>The hero's lean into a lane switch now, in degrees (positive to the left).</summary>
    public float Lean => lean;

    /// <summary>Where, as a point of the window from (0, 0) at the bottom left to (1, 1), a taken coin flies to.</summary>
    public Vector2 CoinCounter { get; set; } = new(0.1f, 0.87f);

    /// <summary>Places everything where the simulation has it.</summary>
    public void Show(RunSimulation run, float seconds)
    {
        ArgumentNullException.ThrowIfNull(run);
        runPhase += seconds * run.Speed * 1.3f;
        heroHolder.transform.position = new Vector3(run.X, run.Y, run.Distance);
        // Leaning into the switch: the further from the lane the runner heads for, the more, eased in and out.
        var wanted = run.IsOver ? 0f : Math.Clamp((run.X - RunSimulation.LaneX(run.Lane, laneWidth)) / laneWidth * MaxLean * 1.6f, -MaxLean, MaxLean);
        lean = Mathf.MoveTowards(lean, wanted, 140f * Math.Max(seconds, 0.001f));
        heroHolder.transform.rotation = Quaternion.Euler(0f, 0f, lean);
        heroProvider.Animate(hero, new HeroPose(runPhase, run.Y > 0f, run.IsSliding, run.IsStriking, run.IsInFever, run.IsOver));
        if (feverAura.activeSelf != run.IsInFever)
        {
            feverAura.SetActive(run.IsInFever);
        }
        var shadowSize = 1f / (1f + (run.Y * 0.6f));
        heroShadow.transform.position = new Vector3(run.X, BlobShadows.Lift, run.Distance);
        heroShadow.transform.localScale = new Vector3(1.1f * shadowSize, 1f, (run.IsSliding ? 1.6f : 0.9f) * shadowSize);
        if (!facingHero)
        {
            overFor = run.IsOver ? overFor + seconds : 0f;
            camera.transform.position = new Vector3(run.X * 0.4f, 4.6f, run.Distance - 7.5f) + Shake(overFor);
            camera.transform.rotation = Quaternion.Euler(20f, 0f, 0f);
        }
        road.transform.position = new Vector3(0f, 0f, run.Distance + (RoadLength * 0.5f) - 10f);
        if (!run.IsOver)
        {
            roadScroll.duration = TileLength / Math.Max(1f, run.Speed);
        }
        roadScroll.enabled = !run.IsOver;
        kerbs.transform.position = new Vector3(0f, 0f, run.Distance + (RoadLength * 0.5f) - 10f);
        backdrop.Follow(camera.transform.position, facingHero);
        scenery.Show(run.Distance);
        if (!facingHero)
        {
            feel.Step(seconds, camera.ViewportToWorldPoint(new Vector3(CoinCounter.x, CoinCounter.y, 2.5f)), run);
        }
        ShowItems(run);
    }

    /// <summary>Answers the step's events in the world: coins fly, guards break, obstacles burst.</summary>
    public void Answer(RunSimulation run)
    {
        ArgumentNullException.ThrowIfNull(run);
        for (var i = 0; i < run.Events.Count; i++)
        {
            switch (run.Events[i])
            {
                case RunEventKind.Coin:
                    feel.CoinTaken(heroHolder.transform.position + new Vector3(0f, 1f, 0.6f));
                    break;
                case RunEventKind.EnemyDown:
                    if (NearestGone(run, RunnerItemKind.Enemy) is { } guard)
                    {
                        feel.GuardDown(new Vector3(RunSimulation.LaneX(guard.Lane, laneWidth), 0f, guard.Z));
                    }
                    break;
                case RunEventKind.Smashed:
                    feel.Smashed(heroHolder.transform.position + new Vector3(0f, 1f, 1f));
                    break;
                default:
                    break;
            }
        }
    }

    private static RoadItem? NearestGone(RunSimulation run, RunnerItemKind kind)
    {
        RoadItem? nearest = null;
        for (var i = 0; i < run.Items.Count; i++)
        {
            var item = run.Items[i];
            if (item.Gone && item.Kind == kind && Math.Abs(item.Z - run.Distance) < RunSimulation.StrikeReach + 2f
                && (nearest is null || Math.Abs(item.Z - run.Distance) < Math.Abs(nearest.Z - run.Distance)))
            {
                nearest = item;
            }
        }
        return nearest;
    }

    // A quick shake that dies away over ShakeSeconds after the crash.
    private static Vector3 Shake(float since)
    {
        if (since <= 0f || since >= ShakeSeconds)
        {
            return Vector3.zero;
        }
        var strength = 0.25f * (1f - (since / ShakeSeconds));
        return new Vector3(MathF.Sin(since * 71f) * strength, MathF.Sin((since * 53f) + 1.3f) * strength, 0f);
    }

    private void ShowItems(RunSimulation run)
    {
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
                entry = new ShownBox(TakeBox(item), ItemLooks.Of(item), item.Placement);
                shown[item] = entry;
            }
            if (item.Speed > 0f)
            {
                entry.Box.transform.localPosition = Ground(item);
            }
            if (item.Kind == RunnerItemKind.Coins)
            {
                entry.Box.transform.GetChild(0).localRotation = Quaternion.Euler(0f, (runPhase * 40f) + (item.Z * 20f), 0f);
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

    /// <summary>The point of the road under an item's middle, where its look stands.</summary>
    public Vector3 Ground(RoadItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        return new Vector3(RunSimulation.LaneX(item.Lane, laneWidth), 0f, item.Z);
    }

    /// <summary>The camera in front of the hero, looking back at it, for the result arrangement.</summary>
    public void FaceHero(RunSimulation run)
    {
        ArgumentNullException.ThrowIfNull(run);
        camera.transform.position = new Vector3(run.X + 1.2f, 1.8f, run.Distance + 4.5f);
        // Looking past the hero's left, so the hero stands on the right and the result texts on the left.
        camera.transform.rotation = Quaternion.LookRotation(new Vector3(run.X - 1.9f, 1.1f, run.Distance) - camera.transform.position, Vector3.up);
        facingHero = true;
        foreach (var (_, entry) in shown)
        {
            entry.Box.SetActive(false);
        }
        feel.Clear();
        // The result shows the ordinary world: no fever glow, the road in its own colour.
        feverAura.SetActive(false);
        heroHolder.transform.rotation = Quaternion.identity;
        backdrop.Follow(camera.transform.position, lookingBack: true);
    }

    /// <summary>The run is taken off the screen: the render settings go back to a scene without a world.</summary>
    public static void Leave() => WorldBackdrop.Leave();

    /// <summary>A spare look of the item's moved to the item, or a new one.</summary>
    private SceneObject TakeBox(RoadItem item)
    {
        if (!spareBoxes[ItemLooks.Of(item)].TryPop(out var box))
        {
            box = ItemLooks.Make(Root.transform, item, laneWidth);
        }
        box.transform.localPosition = Ground(item);
        box.SetActive(true);
        return box;
    }

    private void PutAway(ShownBox entry)
    {
        entry.Box.SetActive(false);
        spareBoxes[entry.Look].Push(entry.Box);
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

    private readonly record struct ShownBox(SceneObject Box, int Look, int Placement);
}

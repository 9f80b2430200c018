/*
 * Measures scene effect components in groups of 200, some by the cost of an engine frame and
 * others by the cost of one event. Each benchmark has its own global setup, which passes Populate
 * a callback that adds one object or set of objects per index. Populate resets the engine, loads
 * the game logic, runs the callback 200 times and steps ten warm-up frames. Event benchmarks then
 * work through the lists the callbacks filled, or through a prepared notification.
 */
using System.Collections;
using System.Reflection;
using BenchmarkDotNet.Attributes;
using Tovra.Engine;
using Tovra.Engine.Hosting;
using Tovra.Shell;
using TovraGame;

namespace Tovra.Benchmarks.Effects;

/// <summary>
/// The scene effect components, 200 of a kind: an engine frame with each per-frame kind beside a frame of 200 plain
/// scripts (the baseline), and the cost of the operations that run on an event (a road notice, a fever repaint,
/// slot writes, flash placement). Frames are stepped at 60 fps on the engine's clock, as the host paces them.
/// </summary>
[MemoryDiagnoser]
public class EffectsFrameBenchmarks
{
    private const int Count = 200;
    private const float Frame = 1f / 60f;
    /// <summary>
    /// The name is looked up once, so BlockerWrites does not pay for it.
    /// </summary>
    private static readonly int ColorId = Shader.PropertyToID("_Color");

    private EngineLoop loop = null!;
    private readonly List<SceneObject> painters = [];
    private readonly List<MaterialBlocker> blockers = [];
    private readonly List<(DaoGuangVectorControl Control, DaoGuangShowPrefeb Show)> flashes = [];
    private Notification colorNotice = null!;
    /// <summary>
    /// Counts calls across iterations, so that successive calls of BlockerWrites or FlashPlacement
    /// use different values.
    /// </summary>
    private int step;

    [GlobalSetup(Target = nameof(PlainScriptsFrame))]
    public void SetupPlain() => Populate(static (i, material) => new SceneObject("s" + i).AddComponent<Plain>());

    [GlobalSetup(Target = nameof(MaterialTweenFrame))]
    public void SetupTweens() => Populate(static (i, material) =>
    {
        var road = Piece(i, material);
        // The object is inactive while the tween is added and configured, so the component first
        // becomes active with its target, style and colours in place.
        road.sceneObject.SetActive(false);
        var tween = road.sceneObject.AddComponent<TweenMaterialMainTexST>();
        tween.To = new Vector4(1f, 1f, 0f, 1f);
        tween.style = Tovra.Widgets.UITweener.Style.Loop;
        tween.colorStatus = TweenMaterialMainTexST.ColorStatus.Tween;
        tween.ToColor = new Color32(255, 128, 0, 255);
        road.sceneObject.SetActive(true);
    });

    [GlobalSetup(Target = nameof(QueuesEveryFrame))]
    public void SetupQueues() => Populate(static (i, material) =>
    {
        var queues = Piece(i, material).sceneObject.AddComponent<SetMeterialsRenderQueues>();
        // The field is not public, so it is set by reflection. If it is renamed, GetField returns
        // null and the setup fails here instead of timing the component with the flag unset.
        typeof(SetMeterialsRenderQueues).GetField("isNeedLateUpdate", BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(queues, true);
    });

    [GlobalSetup(Target = nameof(IdleRoadsAndFlashesFrame))]
    public void SetupIdle() => Populate((i, material) =>
    {
        // Each index adds a road piece and a separate flash, so this frame carries 200 of both and
        // its time is not that of a single kind.
        Piece(i, material).sceneObject.AddComponent<RoadMainTexture>();
        AddFlash(i);
    });

    [GlobalSetup(Target = nameof(RoadColorNotice))]
    public void SetupRoads()
    {
        Populate(static (i, material) => Piece(i, material).sceneObject.AddComponent<RoadMainTextureForInstance>());
        // The notification and its table are built once, which leaves only the posting in the
        // measured call.
        colorNotice = new Notification(null, NotificationConstant.Notify_Change_RoadShaderColor, new Hashtable { ["color"] = Color.red });
    }

    [GlobalSetup(Target = nameof(FeverRepaint))]
    public void SetupFever() => Populate((i, material) =>
    {
        var item = Piece(i, material);
        var painter = new SceneObject("painter " + i);
        // The painter is held inactive until item1 is assigned, so its first activation already
        // has an item to paint.
        painter.SetActive(false);
        painter.AddComponent<ChangeFeverColor>().item1 = item.sceneObject;
        painter.SetActive(true);
        painters.Add(painter);
    });

    [GlobalSetup(Target = nameof(BlockerWrites))]
    public void SetupBlockers() => Populate((i, material) =>
    {
        var piece = Piece(i, material);
        var blocker = piece.sceneObject.AddComponent<MaterialBlocker>();
        blocker.InitMaterialBlocker(piece, 0);
        blockers.Add(blocker);
    });

    [GlobalSetup(Target = nameof(FlashPlacement))]
    public void SetupFlashes() => Populate((i, _) => AddFlash(i));

    [GlobalCleanup]
    public void Cleanup()
    {
        // The lists are readonly and outlive a setup, so they are emptied here. Otherwise a later
        // setup on this instance would add to objects of a reset engine.
        painters.Clear();
        blockers.Clear();
        flashes.Clear();
        EngineState.Reset();
    }

    /// <summary>
    /// The four frame benchmarks share this body, and what differs is the scene their own setup has
    /// built.
    /// </summary>
    [Benchmark(Baseline = true)]
    public void PlainScriptsFrame() => loop.Step(Frame);

    [Benchmark]
    public void MaterialTweenFrame() => loop.Step(Frame);

    [Benchmark]
    public void QueuesEveryFrame() => loop.Step(Frame);

    [Benchmark]
    public void IdleRoadsAndFlashesFrame() => loop.Step(Frame);

    /// <summary>One colour notice reaching 200 road pieces.</summary>
    [Benchmark]
    public void RoadColorNotice() => NotificationCenter.DefaultCenter.PostNotification(colorNotice);

    /// <summary>200 painters enabled again, each reading the game logic's fever colour by name.</summary>
    [Benchmark]
    public void FeverRepaint()
    {
        foreach (var painter in painters)
        {
            // The painters are active between calls, so each is switched off first to make
            // switching it on a real change.
            painter.SetActive(false);
            painter.SetActive(true);
        }
    }

    /// <summary>200 slot colour writes.</summary>
    [Benchmark]
    public void BlockerWrites()
    {
        // The colour alternates from call to call: red, blue, red and so on. Each write therefore
        // differs from the one before it.
        var color = (step++ & 1) == 0 ? Color.red : Color.blue;
        foreach (var blocker in blockers)
        {
            blocker.SetColor(ColorId, color);
        }
    }

    /// <summary>200 flashes shown in a direction and placed from their control, as the game logic does on a strike.</summary>
    [Benchmark]
    public void FlashPlacement()
    {
        // The value runs from 0 to 5 and starts again, so a counter of 7 gives 1. All flashes in
        // one call share the same type.
        var type = (DaoGuangType)(step++ % 6);
        foreach (var (control, show) in flashes)
        {
            show.SetNeedShowPrefeb(type);
            control.transform.localPosition = control.GetLocPosition(type);
            control.transform.localEulerAngles = control.GetEulerAngles(type);
        }
    }

    private void Populate(Action<int, Material> add)
    {
        EngineState.Reset();
        Log.SetSinks();
        // The loop is fetched after the reset, so the benchmarks step the loop that the new
        // objects live in.
        loop = EngineLoop.Current;
        var image = Path.Combine(AppContext.BaseDirectory, "gamelogic", "Assembly-GameLogic.dll");
        // The game logic is registered before any component is added, because some of them read it
        // by name, as the fever painters do.
        HotDllLoader.AddAssembly(HotDllLoader.DefaultAssemblyName, HotAssemblyLoader.Load(File.ReadAllBytes(image), HotDllLoader.DefaultAssemblyName));
        // One material serves all pieces, so setup cost and memory do not grow with a material per
        // object.
        var material = new Material(Shader.Find("Effects/Road Scroll")!);
        for (var i = 0; i < Count; i++)
        {
            add(i, material);
        }
        // Past the first frames: starts, first blocks and copies are made, lists have grown.
        loop.Step(Frame, 10);
        if (colorNotice is not null)
        {
            NotificationCenter.DefaultCenter.PostNotification(colorNotice);
        }
    }

    private static MeshRenderer Piece(int i, Material material)
    {
        var piece = new SceneObject("piece " + i).AddComponent<MeshRenderer>();
        // Both slots hold the same material, which gives components that work by slot more than
        // one to handle.
        piece.sharedMaterials = [material, material];
        return piece;
    }

    private void AddFlash(int i)
    {
        var root = new SceneObject("flash " + i);
        // Each flash is a root with seven child variants, eight objects in all, so 200 flashes
        // make 1,600 objects.
        var variants = new SceneObject[7];
        for (var v = 0; v < variants.Length; v++)
        {
            variants[v] = new SceneObject("variant " + v);
            variants[v].transform.SetParent(root.transform, false);
        }
        var show = root.AddComponent<DaoGuangShowPrefeb>();
        (show._leftDaoGuangPrefb, show._rightDaoGuangPrefb, show._upLeftDaoGuangPrefb, show._upRightDaoGuangPrefb) = (variants[0], variants[1], variants[2], variants[3]);
        (show._downLeftDaoGuangPrefb, show._downRightDaoGuangPrefb, show._resultDaoGuangPrefb) = (variants[4], variants[5], variants[6]);
        var control = root.AddComponent<DaoGuangVectorControl>();
        // Only the right position and the left angles are set, and the control's other values stay
        // at their defaults.
        control.RightLocPostion = Vector3.right;
        control.LeftLocEulerAngles = new Vector3(0f, 0f, 90f);
        flashes.Add((control, show));
    }

    public sealed class Plain : Script
    {
        public int Frames;

        /// <summary>
        /// The single increment keeps the script's own work close to nothing, so the baseline frame
        /// shows mainly the engine's cost of calling 200 scripts.
        /// </summary>
        protected override void Update() => Frames++;
    }
}

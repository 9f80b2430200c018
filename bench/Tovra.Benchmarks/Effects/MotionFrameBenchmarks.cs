/*
 * Compares the frame cost of motion, display and liquid components, one kind per run, over 1,000
 * objects. Setup resets the engine, builds the shared mesh and materials, and lets Add attach the
 * component that the Kind parameter selects. It then steps 600 frames, so the single benchmark
 * method measures a scene that has settled. The baseline is a parameter value and not a separate
 * method, so its result is read from its own row.
 */
using BenchmarkDotNet.Attributes;
using Tovra.Engine;
using Tovra.Engine.Hosting;
using Tovra.Scenes.Effects;
using Tovra.Shell;

namespace Tovra.Benchmarks.Effects;

/// <summary>
/// One engine frame at 60 fps (physics steps included, 0.02 s) over 1,000 objects that each carry one motion,
/// display or liquid component, against the same frame over 1,000 objects with an empty per-frame script
/// (<see cref="EffectKind.Baseline"/>): the difference over 1,000 is the cost per component. Steady state is
/// measured after 600 warm-up frames; allocated bytes are per frame.
/// </summary>
[MemoryDiagnoser]
public class MotionFrameBenchmarks
{
    private const int Objects = 1_000;
    private const float Frame = 1f / 60f;
    private EngineLoop loop = null!;

    /// <summary>
    /// A new kind needs an entry here, one in the Params list and a case in Add. The switch has no
    /// default, so a kind without a case would leave its objects bare and time an almost empty
    /// frame.
    /// </summary>
    public enum EffectKind
    {
        Baseline,
        Turntable,
        RandomDrift,
        PinnedScale,
        ZeroWorldRotation,
        LineWidthAndPoints,
        TrailWidth,
        AoeKeepDown,
        LiquidAtRest,
        LiquidMoving,
    }

    [Params(EffectKind.Baseline, EffectKind.Turntable, EffectKind.RandomDrift, EffectKind.PinnedScale, EffectKind.ZeroWorldRotation,
        EffectKind.LineWidthAndPoints, EffectKind.TrailWidth, EffectKind.AoeKeepDown, EffectKind.LiquidAtRest, EffectKind.LiquidMoving)]
    public EffectKind Kind { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        EngineState.Reset();
        Log.SetSinks();
        loop = EngineLoop.Current;
        // Only this kind loads the game logic assembly, and it does so before its components are
        // added.
        if (Kind == EffectKind.AoeKeepDown)
        {
            var image = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "gamelogic", "Assembly-GameLogic.dll"));
            HotDllLoader.AddAssembly(HotDllLoader.DefaultAssemblyName, HotAssemblyLoader.Load(image, HotDllLoader.DefaultAssemblyName));
        }
        // The mesh and both materials are shared by the objects that use them. They are built for
        // each kind, outside the measured time.
        var container = BottleMesh.Build(12);
        var liquid = new Material(Shader.Find("Tovra/Liquid Volume")!);
        var strip = new Material(Shader.Find("Particles/Alpha Blended")!);
        for (var i = 0; i < Objects; i++)
        {
            var gobj = new SceneObject("o" + i);
            // Objects stand in a grid 40 wide and 25 high. Index 85, for example, lands at x 5, y
            // 2.
            gobj.transform.position = new Vector3(i % 40, i / 40, 0f);
            Add(gobj, container, liquid, strip);
        }
        // At 60 fps, 600 frames are ten seconds of engine time.
        loop.Step(Frame, 600);
    }

    [GlobalCleanup]
    public void Cleanup() => EngineState.Reset();

    /// <summary>
    /// A frame is about 0.0167 s and a physics step 0.02 s, so about five physics steps fall in six
    /// frames. Single calls differ, and the mean over many is the figure to compare.
    /// </summary>
    [Benchmark]
    public void Frame60() => loop.Step(Frame);

    private void Add(SceneObject gobj, Mesh container, Material liquid, Material strip)
    {
        switch (Kind)
        {
            case EffectKind.Baseline:
                gobj.AddComponent<EmptyUpdate>();
                break;
            case EffectKind.Turntable:
                var turntable = gobj.AddComponent<GameobjectRotationControl>();
                // The drag is given and released once in setup, and no further input arrives
                // during measured frames.
                turntable.OnDrag(new Vector2(30f, 0f));
                turntable.OnDragEnd();
                break;
            case EffectKind.RandomDrift:
                // The child is attached first, so it is already there when the component is added.
                new SceneObject("x").transform.SetParent(gobj.transform, worldPositionStays: false);
                gobj.AddComponent<TweenPosRandom>();
                break;
            case EffectKind.PinnedScale:
                gobj.AddComponent<TransformScaleControl>();
                break;
            case EffectKind.ZeroWorldRotation:
                gobj.AddComponent<ZiDongRoatationZero>();
                break;
            case EffectKind.LineWidthAndPoints:
                var line = gobj.AddComponent<LineRenderer>();
                line.positionCount = 4;
                line.sharedMaterial = strip;
                // The object is inactive while the point list is assigned, so the manager first
                // becomes active with its list filled. The four entries match the line's four
                // positions.
                gobj.SetActive(false);
                gobj.AddComponent<LineRenderManager>().ListDian = [gobj, gobj, gobj, gobj];
                gobj.SetActive(true);
                break;
            case EffectKind.TrailWidth:
                gobj.AddComponent<TrailRenderer>().sharedMaterial = strip;
                gobj.AddComponent<TrailRenderManager>();
                break;
            case EffectKind.AoeKeepDown:
                gobj.AddComponent<AoeKeepDown>();
                break;
            case EffectKind.LiquidAtRest:
            case EffectKind.LiquidMoving:
                // Liquid containers leave the grid for the origin. Shaker writes an absolute
                // position around that point, so both liquid kinds start from the same place.
                gobj.transform.position = Vector3.zero;
                gobj.transform.localScale = new Vector3(2f, 2f, 2f);
                gobj.AddComponent<MeshFilter>().sharedMesh = container;
                gobj.AddComponent<MeshRenderer>().sharedMaterial = liquid;
                gobj.AddComponent<LiquidVolumeAnimator>();
                // The two liquid kinds differ only by this script, so the gap between their
                // results is the cost of a moving liquid plus the small cost of Shaker.
                if (Kind == EffectKind.LiquidMoving)
                {
                    gobj.AddComponent<Shaker>();
                }
                break;
        }
    }

    /// <summary>The baseline: a script that does nothing in its per-frame call.</summary>
    public sealed class EmptyUpdate : Script
    {
        /// <summary>
        /// The empty override gives the loop a per-frame call to make, and that call is what the
        /// baseline measures.
        /// </summary>
        protected override void Update()
        {
        }
    }

    /// <summary>Moves its container to and fro so its liquid never comes to rest.</summary>
    public sealed class Shaker : Script
    {
        /// <summary>
        /// The position comes straight from the clock, so no error builds up. It swings between
        /// -0.5 and 0.5 on x, with a period of 2π/7, about 0.9 s or 54 frames.
        /// </summary>
        protected override void Update() => transform.position = new Vector3(MathF.Sin(Time.time * 7f) * 0.5f, 0f, 0f);
    }
}

/*
 * Builds a grid of small live demonstrations entirely in code, one cell per component or group of
 * related components. The parameterless Build makes a camera, a light and a root object, then
 * calls the other Build, which gets a transform for each cell from StageCells and hands it to a
 * private method that fills it. Those methods assemble their objects with Box, Line and Bottle,
 * and leave StageMover and StageTimer components behind to keep things moving after the build
 * returns. Many of the demonstrated components are added while their object is inactive, so their
 * settings are in place before they are first enabled. The returned record carries the few objects
 * that tests inspect.
 */
using Tovra.Engine;
using TovraGame;

namespace Tovra.Scenes.Effects;

/// <summary>
/// The motion, display and liquid components at work, each in its own labelled cell: a top row of object motion,
/// a middle row of scene display, and three bottles of liquid (swaying, rocking, filling) at the bottom. It builds
/// under any parent (<see cref="Build(SceneObject, Camera?)"/>), so a larger stage can hold it at an offset; as a
/// scene of its own (<see cref="Build()"/>) it brings its camera and light.
/// </summary>
public static class MotionStage
{
    /// <summary>
    /// Also names the root object when the stage is built as a scene of its own.
    /// </summary>
    public const string Name = "effects-motion";

    public const string Description = "object motion, scene display and liquid sloshing components at work, labelled";

    public static readonly Color32 Background = new(24, 28, 40, 255);

    /// <summary>Colours the window test looks for.</summary>
    public static readonly Color LiquidColor = new(0.95f, 0.35f, 0.1f, 1f);

    /// <summary>
    /// Bottle passes this to the liquid shader as _SurfaceColor, apart from the material's main
    /// colour, which is LiquidColor.
    /// </summary>
    public static readonly Color SurfaceColor = new(1f, 0.95f, 0.55f, 1f);

    /// <summary>
    /// Shared by both lines in the LineRenderManager cell, so they differ only in scale and in
    /// where their points come from.
    /// </summary>
    public static readonly Color LineColor = new(0.3f, 1f, 0.45f, 1f);

    /// <summary>
    /// Row heights in the parent's local units. StageCells anchors each label 1.7 below its cell,
    /// so the bottom row's labels sit near y = -5.05 and the gaps between rows must leave room for
    /// them.
    /// </summary>
    private const float TopRow = 3.9f;
    private const float MiddleRow = 0.2f;
    private const float BottomRow = -3.35f;

    /// <summary>Builds the stage as a scene of its own, with its camera and light.</summary>
    public static MotionStageObjects Build()
    {
        var camera = new SceneObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Background;
        camera.fieldOfView = 50f;
        // From 14 units away, a 50 degree vertical view covers about 6.5 units above and below the
        // centre at z = 0 (14 × tan 25°). That holds the top row at 3.9 and the lowest labels near
        // -5.05; moving rows or camera means checking this again.
        camera.transform.position = new Vector3(0f, 0f, -14f);
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.intensity = 0.75f;
        // The light shines along +z, the way the camera looks, so the box faces turned to the
        // camera are lit.
        sun.transform.rotation = Quaternion.LookRotation(new Vector3(0.3f, -0.5f, 1f), Vector3.up);
        // The root stays at the origin with scale 1, so cell positions are also world positions
        // here. Passing the camera is what turns the labels on.
        return Build(new SceneObject(Name), camera);
    }

    /// <summary>Builds every cell under <paramref name="parent"/>; labels follow the cells as <paramref name="labelCamera"/> sees them.</summary>
    public static MotionStageObjects Build(SceneObject parent, Camera? labelCamera = null)
    {
        // Cells are placed in the parent's local space, so its offset and scale apply to the whole
        // stage; EffectsTour relies on this to draw it at half size. With no camera, the cells are
        // built without labels.
        var cells = new StageCells(parent.transform, labelCamera);

        // Six columns run from -9 to 9 in steps of 3.6. The first line of each label also becomes
        // the cell object's name.
        var turntable = Turntable(cells.Cell("GameobjectRotationControl\ndrag, spin-out, return", -9f, TopRow));
        Drift(cells.Cell("TweenPosRandom\nrandom drift", -5.4f, TopRow));
        PinnedScale(cells.Cell("TransformScaleControl\nleft pulses, right pinned", -1.8f, TopRow));
        RandomPlacement(cells.Cell("RandomRotation,\nFollowTansform\nre-enabled each second", 1.8f, TopRow));
        UprightAndFixedScale(cells.Cell("ZiDongRoatationZero,\nTranGuDingWorldScale\nparent turns and grows", 5.4f, TopRow));
        WeaponPlacement(cells.Cell("GameobjetInGameTranCtr\nhome pose, home object", 9f, TopRow));

        WeightedPick(cells.Cell("RandomSuijiGameObject\nweights 1 : 2 : 3", -9f, MiddleRow));
        var (scaledLine, plainLine) = Lines(cells.Cell("LineRenderManager\nx scale 2 (top) and 1", -5.4f, MiddleRow));
        Trail(cells.Cell("TrailRenderManager\nx scale 2.5", -1.8f, MiddleRow));
        WeaponSwitch(cells.Cell("WeaponUiObjShow\nUI stand / on the role", 1.8f, MiddleRow));
        Variants(cells.Cell("HomeGameShow, GobjShowControlByHong,\nMiniGameGobjControl, AoeKeepDown\nhome, domestic, application shown", 5.4f, MiddleRow));
        CountAnimations(cells.Cell("w329_animationConctrl\nCountBlue / CountRed", 9f, MiddleRow));

        // The third argument is the liquid level. The mover goes on the bottle object itself, so
        // the liquid reacts to its own object's motion.
        var swaying = Bottle(cells.Cell("LiquidVolumeAnimator: moved side to side", -6f, BottomRow), 0.55f);
        var mover = swaying.sceneObject.AddComponent<StageMover>();
        mover.slide = new Vector3(1.2f, 0f, 0f);
        mover.period = 3f;
        var rocking = Bottle(cells.Cell("LiquidVolumeAnimator: rocked", 0f, BottomRow), 0.4f);
        var rock = rocking.sceneObject.AddComponent<StageMover>();
        rock.rockDegrees = 28f;
        rock.period = 3f;
        // The starting level of 0.05 lasts only until the timer's first callback, which overwrites
        // it.
        var filling = Bottle(cells.Cell("LiquidVolumeAnimator: level 0 to 1", 6f, BottomRow), 0.05f);
        var fill = filling.sceneObject.AddComponent<StageTimer>();
        fill.period = 6f;
        // Dividing by the period turns the phase into a level: phase 3 with period 6 gives 0.5.
        // The period is read at each call, so changing it later keeps the same 0 to 1 range.
        fill.eachFrame = phase => filling.level = phase / fill.period;

        return new MotionStageObjects(labelCamera, turntable, scaledLine, plainLine, swaying, rocking, filling);
    }

    private static GameobjectRotationControl Turntable(Transform cell)
    {
        var model = Box(cell, "Model", new Vector3(0f, -0.3f, 0f), new Vector3(1f, 1.4f, 0.6f), new Color(0.3f, 0.6f, 0.95f));
        // The face is a child of the stretched model, so its numbers are multiplied by the model's
        // size. In depth it is centred at -0.45 × 0.6 = -0.27 and is 0.18 thick, reaching -0.36,
        // which is 0.06 in front of the model's own face at -0.3.
        Box(model.transform, "Face", new Vector3(0f, 0.25f, -0.45f), new Vector3(0.5f, 0.25f, 0.3f), new Color(1f, 0.85f, 0.3f));
        var turntable = model.AddComponent<GameobjectRotationControl>();
        // A finger drags for half a second, lets go, and two seconds later the model turns back.
        var finger = model.AddComponent<StageTimer>();
        finger.period = 5f;
        finger.eachFrame = phase =>
        {
            if (phase < 0.5f)
            {
                // The component's own finger state decides whether a drag has begun, so
                // OnDragStart is not sent again while the state is Moving.
                if (turntable.current_FingerStyle != GameobjectRotationControl.FingerStyle.Moving)
                {
                    turntable.OnDragStart();
                }
                // The same step is sent on each callback during the first half second and is not
                // scaled by time: 30 callbacks add up to -270.
                turntable.OnDrag(new Vector2(-9f, 0f));
            }
            else if (turntable.current_FingerStyle == GameobjectRotationControl.FingerStyle.Moving)
            {
                // Runs in the remaining 4.5 seconds of the period, and only while the state is
                // still Moving, so an ended drag is not ended again.
                turntable.OnDragEnd();
            }
        };
        return turntable;
    }

    private static void Drift(Transform cell)
    {
        var vertical = new SceneObject("Drift Y");
        vertical.transform.SetParent(cell, worldPositionStays: false);
        vertical.transform.localPosition = new Vector3(0f, -0.4f, 0f);
        var horizontal = Box(vertical.transform, "Drift X", Vector3.zero, new Vector3(0.6f, 0.6f, 0.6f), new Color(0.55f, 0.9f, 0.5f));
        _ = horizontal;
        // Adding a component to an inactive object holds back its enabling until SetActive(true),
        // so the ranges are set before it first runs. The box is a child and is carried along by
        // the outer object.
        vertical.SetActive(false);
        vertical.AddComponent<TweenPosRandom>().SetRanges(0.4f, 0.9f, 0.5f, 0.5f, 1.2f);
        vertical.SetActive(true);
    }

    private static void PinnedScale(Transform cell)
    {
        var pulsing = Box(cell, "Pulsing", new Vector3(-0.7f, -0.4f, 0f), new Vector3(0.8f, 0.8f, 0.8f), new Color(0.9f, 0.5f, 0.6f));
        pulsing.AddComponent<StageMover>().pulseAmplitude = new Vector3(0.5f, 0.5f, 0.5f);
        var pinned = Box(cell, "Pinned", new Vector3(0.7f, -0.4f, 0f), new Vector3(0.8f, 0.8f, 0.8f), new Color(0.9f, 0.5f, 0.6f));
        pinned.AddComponent<StageMover>().pulseAmplitude = new Vector3(0.5f, 0.5f, 0.5f);
        // Both boxes have the same size and the same pulse, so this component is the only
        // difference between them. Scale repeats the 0.8 the box was built with; change the two
        // together.
        pinned.AddComponent<TransformScaleControl>().Scale = new Vector3(0.8f, 0.8f, 0.8f);
    }

    private static void RandomPlacement(Transform cell)
    {
        var random = Box(cell, "Random", new Vector3(-0.7f, -0.4f, 0f), new Vector3(0.7f, 0.7f, 0.7f), new Color(0.8f, 0.7f, 1f));
        random.SetActive(false);
        var placement = random.AddComponent<RandomRotation>();
        // The arguments come in low and high pairs. The second pair, -0.9 to -0.5 and -0.6 to
        // -0.2, is centred on (-0.7, -0.4), where the box was built, which keeps it on the left of
        // the cell.
        placement.SetRanges(new Vector3(-40f, -60f, -40f), new Vector3(40f, 60f, 40f), new Vector3(-0.9f, -0.6f, 0f), new Vector3(-0.5f, -0.2f, 0f), new Vector3(0.5f, 0.5f, 0.5f), new Vector3(1.1f, 1.1f, 1.1f));
        random.SetActive(true);
        var follower = Box(cell, "Follower", new Vector3(0.8f, -0.4f, 0f), Vector3.one, new Color(0.6f, 0.5f, 0.9f));
        follower.SetActive(false);
        var follow = follower.AddComponent<FollowTansform>();
        // Position is not followed, so the follower stays on the right of the cell and can be
        // compared with the random box beside it.
        follow.SetFollow(random.transform, position: false, rotation: true, scale: true);
        follower.SetActive(true);
        var timer = random.AddComponent<StageTimer>();
        timer.onTick = _ =>
        {
            // Switching a component off and on makes it do its enabling work again. The placement
            // goes first so that the follower, re-enabled after it, meets the new pose and not the
            // previous one.
            placement.enabled = false;
            placement.enabled = true;
            follow.enabled = false;
            follow.enabled = true;
        };
    }

    private static void UprightAndFixedScale(Transform cell)
    {
        var parent = new SceneObject("Turning parent");
        parent.transform.SetParent(cell, worldPositionStays: false);
        parent.transform.localPosition = new Vector3(0f, -0.2f, 0f);
        var mover = parent.AddComponent<StageMover>();
        mover.spinDegreesPerSecond = new Vector3(0f, 0f, 60f);
        mover.pulseAmplitude = new Vector3(0.35f, 0.35f, 0.35f);
        Box(parent.transform, "Arm", Vector3.zero, new Vector3(2f, 0.12f, 0.12f), new Color(0.6f, 0.6f, 0.65f));
        var upright = Box(parent.transform, "Upright", new Vector3(-0.8f, 0f, -0.1f), new Vector3(0.2f, 0.7f, 0.2f), new Color(0.4f, 0.95f, 0.95f));
        upright.AddComponent<ZiDongRoatationZero>();
        var keeper = Box(parent.transform, "Fixed scale", new Vector3(0.8f, 0f, -0.1f), new Vector3(0.45f, 0.45f, 0.45f), new Color(1f, 0.9f, 0.4f));
        var fixedScale = keeper.AddComponent<TranGuDingWorldScale>();
        // Called during the build, before the mover has pulsed the parent, so the scale at this
        // moment is the resting one. EffectsTour shrinks the stage's parent before building, which
        // makes the box's world scale here 0.225 instead of 0.45.
        fixedScale.IniteStartWorldScale();
        // The parent's scale keeps changing, so the correction has to be repeated on each
        // callback.
        keeper.AddComponent<StageTimer>().eachFrame = _ => fixedScale.ChangePos();
    }

    private static void WeaponPlacement(Transform cell)
    {
        var weapon = new SceneObject("Weapon");
        weapon.transform.SetParent(cell, worldPositionStays: false);
        weapon.transform.localPosition = new Vector3(-0.4f, -0.3f, 0f);
        Box(weapon.transform, "Blade", Vector3.zero, new Vector3(0.18f, 1.6f, 0.1f), new Color(0.85f, 0.85f, 0.9f));
        var home = Box(cell, "Home object", new Vector3(0.8f, -0.7f, 0f), new Vector3(0.5f, 0.5f, 0.5f), new Color(0.3f, 0.85f, 0.35f));
        var game = Box(cell, "Game object", new Vector3(0.8f, 0f, 0f), new Vector3(0.5f, 0.5f, 0.5f), new Color(0.9f, 0.2f, 0.2f));
        weapon.SetActive(false);
        var placement = weapon.AddComponent<GameobjetInGameTranCtr>();
        // Fields are set by their declared names, so the compiler does not check them: a renamed
        // field makes SceneField throw an ArgumentException while the stage is being built. All
        // four are set before the object is activated.
        SceneField.Set(placement, "RotationInHome", new Vector3(0f, 0f, -35f));
        SceneField.Set(placement, "PosInHome", new Vector3(0f, 0.1f, 0f));
        SceneField.Set(placement, "InHomeHide", home);
        SceneField.Set(placement, "InGameHide", game);
        weapon.SetActive(true);
    }

    private static void WeightedPick(Transform cell)
    {
        var picker = new SceneObject("Picker");
        picker.transform.SetParent(cell, worldPositionStays: false);
        Color[] colours = [new(0.95f, 0.3f, 0.3f), new(0.3f, 0.9f, 0.4f), new(0.35f, 0.5f, 1f)];
        var pool = new List<RandomSuijiGameObject.RandomObj>();
        for (var i = 0; i < colours.Length; i++)
        {
            // Centres the three candidates on the cell: x is -0.9, 0 and 0.9.
            var candidate = Box(cell, "Candidate " + (i + 1), new Vector3((i - 1) * 0.9f, -0.4f, 0f), new Vector3(0.7f, 0.7f, 0.7f), colours[i]);
            // Weights 1, 2 and 3 add up to 6, so as shares they give 1/6, 1/3 and 1/2.
            pool.Add(new RandomSuijiGameObject.RandomObj { Target = candidate, Probability = i + 1 });
        }
        picker.SetActive(false);
        var pick = picker.AddComponent<RandomSuijiGameObject>();
        pick.SetPool(pool);
        picker.SetActive(true);
        // The timer sits on the cell, apart from the picker and the candidates, so it does not
        // depend on which of them is active.
        var timer = cell.sceneObject.AddComponent<StageTimer>();
        timer.period = 0.8f;
        timer.onTick = _ =>
        {
            pick.enabled = false;
            pick.enabled = true;
        };
    }

    private static (LineRenderer Scaled, LineRenderer Plain) Lines(Transform cell)
    {
        var points = new SceneObject[4];
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = new SceneObject("Point " + i);
            points[i].transform.SetParent(cell, worldPositionStays: false);
            // The points hang from the cell and not from the scaled line object, so the line's x
            // scale of 2 does not spread them. They stand at x = -1.3, -0.45, 0.4 and 1.25.
            points[i].transform.localPosition = new Vector3(-1.3f + (i * 0.85f), 0.1f, 0f);
            var bob = points[i].AddComponent<StageMover>();
            bob.swayAmplitude = new Vector3(0f, 0.25f, 0f);
            // Periods of 1.5, 1.9, 2.3 and 2.7 keep the points out of step, so the line keeps
            // changing shape.
            bob.period = 1.5f + (i * 0.4f);
        }
        var scaled = Line(cell, "Scaled line", new Vector3(2f, 1f, 1f), points);
        // Without point objects the manager has nothing to follow, so the two ends are set by hand
        // below.
        var plain = Line(cell, "Plain line", Vector3.one, null);
        plain.positionCount = 2;
        // The ends are converted from cell to world space once, here, so the cell must already be
        // in its final place; a later move would not carry this line along.
        plain.SetPosition(0, cell.TransformPoint(new Vector3(-1.3f, -0.9f, 0f)));
        plain.SetPosition(1, cell.TransformPoint(new Vector3(1.3f, -0.9f, 0f)));
        return (scaled, plain);
    }

    private static LineRenderer Line(Transform cell, string name, Vector3 scale, SceneObject[]? points)
    {
        var holder = new SceneObject(name);
        holder.transform.SetParent(cell, worldPositionStays: false);
        holder.transform.localScale = scale;
        var line = holder.AddComponent<LineRenderer>();
        line.positionCount = points?.Length ?? 2;
        line.startWidth = line.endWidth = 0.08f;
        line.startColor = line.endColor = LineColor;
        line.sharedMaterial = new Material(Shader.Find("Particles/Alpha Blended")!) { name = name };
        // Inactive while the manager is added, so ListDian is filled in, or deliberately null,
        // before the manager is enabled.
        holder.SetActive(false);
        var manager = holder.AddComponent<LineRenderManager>();
        manager.ListDian = points;
        holder.SetActive(true);
        return line;
    }

    private static void Trail(Transform cell)
    {
        var comet = new SceneObject("Comet");
        comet.transform.SetParent(cell, worldPositionStays: false);
        // The stretch is on the object that carries the trail, which is the case the manager is
        // shown with. The object has no mesh, so only its trail is visible.
        comet.transform.localScale = new Vector3(2.5f, 1f, 1f);
        var orbit = comet.AddComponent<StageMover>();
        orbit.orbitRadius = 0.7f;
        orbit.period = 1.6f;
        var trail = comet.AddComponent<TrailRenderer>();
        // The trail lasts 0.7 seconds of a 1.6 second orbit, so it covers a little under half the
        // circle.
        trail.time = 0.7f;
        trail.startWidth = 0.1f;
        trail.endWidth = 0f;
        trail.minVertexDistance = 0.04f;
        trail.startColor = new Color(0.4f, 0.8f, 1f, 1f);
        trail.endColor = new Color(0.4f, 0.4f, 1f, 0f);
        trail.sharedMaterial = new Material(Shader.Find("Particles/Additive")!) { name = "Trail" };
        comet.AddComponent<TrailRenderManager>();
    }

    private static void WeaponSwitch(Transform cell)
    {
        Box(cell, "Stand", new Vector3(-0.7f, -0.95f, 0f), new Vector3(0.8f, 0.12f, 0.5f), new Color(0.5f, 0.45f, 0.4f));
        Box(cell, "Role", new Vector3(0.7f, -0.4f, 0f), new Vector3(0.5f, 1.2f, 0.4f), new Color(0.35f, 0.55f, 0.8f));
        var onUi = Box(cell, "Weapon on UI", new Vector3(-0.7f, -0.45f, 0f), new Vector3(0.12f, 0.9f, 0.1f), new Color(1f, 0.8f, 0.3f));
        var onRole = Box(cell, "Weapon on role", new Vector3(1.05f, -0.3f, -0.1f), new Vector3(0.12f, 0.9f, 0.1f), new Color(1f, 0.8f, 0.3f));
        var holder = new SceneObject("Weapon display");
        holder.transform.SetParent(cell, worldPositionStays: false);
        holder.SetActive(false);
        var show = holder.AddComponent<WeaponUiObjShow>();
        (show.gobjOnUi, show.gobjOnRole) = (onUi, onRole);
        holder.SetActive(true);
        var timer = holder.AddComponent<StageTimer>();
        timer.period = 1.2f;
        timer.onTick = tick =>
        {
            // Odd ticks put the weapon on the role and even ticks return it to the stand, so the
            // two states alternate every 1.2 seconds.
            if (tick % 2 == 1)
            {
                show.ChangeToRoleState();
            }
            else
            {
                show.ResetStateToUi();
            }
        };
    }

    private static void Variants(Transform cell)
    {
        // Green marks the boxes expected to be visible and red those expected to be hidden, so a
        // red box on screen means a component chose the wrong variant.
        var shown = new Color(0.3f, 0.85f, 0.35f);
        var hidden = new Color(0.9f, 0.2f, 0.2f);
        var holder = new SceneObject("Variants");
        holder.transform.SetParent(cell, worldPositionStays: false);
        // Only the holder is inactive; the boxes are children of the cell. It delays the three
        // components until all their fields are filled, and the SetActive(true) at the end enables
        // them together.
        holder.SetActive(false);
        var home = holder.AddComponent<HomeGameShow>();
        home.InHomeHide = Box(cell, "Home", new Vector3(-1.1f, -0.2f, 0f), new Vector3(0.45f, 0.45f, 0.45f), shown);
        home.InGameHide = Box(cell, "Game", new Vector3(-1.1f, -0.8f, 0f), new Vector3(0.45f, 0.45f, 0.45f), hidden);
        var region = holder.AddComponent<GobjShowControlByHong>();
        region.curGuoNeiGobj = Box(cell, "Domestic", new Vector3(-0.35f, -0.2f, 0f), new Vector3(0.45f, 0.45f, 0.45f), shown);
        region.curHaiWaiGobj = Box(cell, "Overseas", new Vector3(-0.35f, -0.8f, 0f), new Vector3(0.45f, 0.45f, 0.45f), hidden);
        var build = holder.AddComponent<MiniGameGobjControl>();
        build.App = [Box(cell, "Application", new Vector3(0.4f, -0.2f, 0f), new Vector3(0.45f, 0.45f, 0.45f), shown)];
        build.Mini = [Box(cell, "Mini game", new Vector3(0.4f, -0.8f, 0f), new Vector3(0.45f, 0.45f, 0.45f), hidden)];
        var aoe = Box(cell, "Area effect", new Vector3(1.15f, -0.5f, 0f), new Vector3(0.45f, 0.08f, 0.45f), new Color(0.8f, 0.4f, 1f));
        aoe.AddComponent<AoeKeepDown>();
        holder.SetActive(true);
    }

    private static void CountAnimations(Transform cell)
    {
        var effect = Box(cell, "w329", new Vector3(0f, -0.4f, 0f), new Vector3(0.8f, 0.8f, 0.8f), new Color(0.3f, 0.45f, 1f));
        var animation = effect.AddComponent<Animation>();
        var blue = new AnimationClip { name = w329_animationConctrl.CountBlue, wrapMode = WrapMode.Loop };
        // The first and last keys equal the box's own height of -0.4, so the 0.6 second loop
        // closes without a jump. The middle key lifts it by 0.5.
        blue.SetCurve("", typeof(Transform), "localPosition.y", new AnimationCurve(new Keyframe(0f, -0.4f), new Keyframe(0.3f, 0.1f), new Keyframe(0.6f, -0.4f)));
        var red = new AnimationClip { name = w329_animationConctrl.CountRed, wrapMode = WrapMode.Loop };
        // One full turn per second; 360 degrees looks the same as 0, so the loop has no visible
        // seam.
        red.SetCurve("", typeof(Transform), "localEulerAngles.z", AnimationCurve.Linear(0f, 0f, 1f, 360f));
        // Clips are registered under the component's own name constants, which lets it play them
        // by name.
        animation.AddClip(blue, blue.name);
        animation.AddClip(red, red.name);
        var control = effect.AddComponent<w329_animationConctrl>();
        control.NeedConctrol = animation;
        // Box gives each box its own material, so recolouring this one leaves the others alone.
        var material = effect.GetComponent<MeshRenderer>()!.material!;
        var timer = effect.AddComponent<StageTimer>();
        timer.period = 1.5f;
        timer.onTick = tick =>
        {
            var isBlue = tick % 2 == 0;
            // The method is reached by its name in a string, so renaming it on the component would
            // not show up as a compile error here.
            effect.SendMessage(isBlue ? "PlayCountBlue" : "PlayCountRed");
            material.color = isBlue ? new Color(0.3f, 0.45f, 1f) : new Color(1f, 0.3f, 0.3f);
        };
        // Starts the blue animation before the first tick; the box was built in the same blue, so
        // colour and motion agree from the start.
        control.PlayCountBlue();
    }

    private static LiquidVolumeAnimator Bottle(Transform cell, float level)
    {
        var bottle = new SceneObject("Bottle");
        bottle.transform.SetParent(cell, worldPositionStays: false);
        bottle.transform.localPosition = new Vector3(0f, 0.05f, 0f);
        bottle.transform.localScale = new Vector3(1.1f, 1.1f, 1.1f);
        bottle.AddComponent<MeshFilter>().sharedMesh = BottleMesh.Build();
        // One material per bottle, so a value written to one bottle's liquid does not show in the
        // other two.
        var material = new Material(Shader.Find("Tovra/Liquid Volume")!) { name = "Liquid", color = LiquidColor };
        material.SetColor("_SurfaceColor", SurfaceColor);
        material.SetFloat("_SurfaceWidth", 0.08f);
        bottle.AddComponent<MeshRenderer>().sharedMaterial = material;
        // The mesh and material are already attached at this point, and the level and motion
        // settings follow before activation, so the animator finds everything ready when it is
        // enabled.
        bottle.SetActive(false);
        var liquid = bottle.AddComponent<LiquidVolumeAnimator>();
        liquid.level = level;
        liquid.dampening = 0.04f;
        liquid._anchorLength = 0.6f;
        bottle.SetActive(true);
        return liquid;
    }

    private static SceneObject Box(Transform parent, string name, Vector3 localPosition, Vector3 size, Color colour)
    {
        var box = new SceneObject(name);
        box.transform.SetParent(parent, worldPositionStays: false);
        box.transform.localPosition = localPosition;
        // Size is applied as scale on a shared unit cube, so anything parented to the box is
        // stretched by it too, as the turntable's face is.
        box.transform.localScale = size;
        box.AddComponent<MeshFilter>().sharedMesh = StageCells.UnitCube;
        box.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find("Legacy Shaders/Diffuse")!) { name = name, color = colour };
        return box;
    }
}

/*
 * Builds a small fixed scene out of engine objects, with meshes and textures from MeshShapes and
 * motion from the Demo scripts. Build sets up camera, light and cube itself, calls one helper each
 * for the column, line, trail and sparks, and returns the parts in a DemoObjects record. The
 * helpers share no state and place their objects by the position passed in or by fixed
 * coordinates, so a change of layout has to be checked against the camera's view.
 */
using Tovra.Engine;

namespace Tovra.Scenes.Demo;

/// <summary>
/// The render demo: a lit textured cube turning, a two-bone skinned column bending, a line, a trail and particle
/// bursts, seen by one camera. Built in code so tests and the window show the same scene.
/// </summary>
public static class DemoScene
{
    public const string Name = "demo";

    /// <summary>The clear colour of the demo camera.</summary>
    public static readonly Color32 Background = new(26, 30, 46, 255);

    /// <summary>The colour of the checker cell at the centre of each cube face.</summary>
    public static readonly Color32 CubeCenterColor = new(230, 110, 40, 255);

    /// <summary>Builds the scene in the active scene and returns its main objects.</summary>
    public static DemoObjects Build()
    {
        var camera = new SceneObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Background;
        camera.fieldOfView = 50f;
        // Same height as the cube and straight in front of it, so the cube's centre falls in the
        // middle of the picture.
        camera.transform.position = new Vector3(0f, 1.2f, -8f);

        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.intensity = 0.6f;
        // Shines away from the camera and slightly down and to the right, which lights the sides
        // the camera sees.
        sun.transform.rotation = Quaternion.LookRotation(new Vector3(0.3f, -0.4f, 1f), Vector3.up);

        var cube = new SceneObject("Cube");
        cube.transform.position = new Vector3(0f, 1.2f, 0f);
        cube.AddComponent<MeshFilter>().sharedMesh = MeshShapes.Cube(1.8f);
        // 160 pixels over 5 cells make squares of 32. The centre cell is column 2, row 2, whose
        // even sum selects CubeCenterColor.
        var lit = new Material(Shader.Find("Legacy Shaders/Diffuse")!) { name = "Checker", mainTexture = MeshShapes.Checker(160, 5, CubeCenterColor, new Color32(245, 235, 215, 255)) };
        cube.AddComponent<MeshRenderer>().sharedMaterial = lit;
        var spinner = cube.AddComponent<DemoSpinner>();
        spinner.degreesPerSecond = new Vector3(20f, 50f, 0f);

        var column = BuildColumn(new Vector3(-3.2f, -0.6f, 0f));
        var line = BuildLine();
        var trail = BuildTrail(new Vector3(3.2f, -0.4f, 0f));
        var burst = BuildBurst(new Vector3(0f, 3.3f, 1f));
        return new DemoObjects(camera, cube, spinner, column, line, trail, burst);
    }

    private static SkinnedMeshRenderer BuildColumn(Vector3 foot)
    {
        const float Height = 2.6f;
        // Shared by the upper bone's position and the mesh's weights and bind pose; if they
        // differed, the column would be distorted even at rest.
        const float Joint = Height * 0.5f;
        var root = new SceneObject("Column");
        root.transform.position = foot;
        var lower = new SceneObject("Lower");
        // The root has already moved to the foot. Keeping world positions would leave this bone at
        // the world origin, away from the mesh.
        lower.transform.SetParent(root.transform, worldPositionStays: false);
        var upper = new SceneObject("Upper");
        upper.transform.SetParent(lower.transform, worldPositionStays: false);
        upper.transform.localPosition = new Vector3(0f, Joint, 0f);

        var skin = root.AddComponent<SkinnedMeshRenderer>();
        skin.sharedMesh = MeshShapes.SkinnedColumn(0.6f, Height, 12, Joint);
        // The order must match the bone indices in SkinnedColumn: 0 is the lower bone, 1 the
        // upper.
        skin.bones = [lower.transform, upper.transform];
        skin.rootBone = lower.transform;
        var toon = new Material(Shader.Find("Hidden/Toony Colors Pro 2/Variants/Desktop Rim Outline")!) { name = "Toon", color = new Color(0.2f, 0.75f, 0.7f) };
        toon.SetColor("_RimColor", new Color(1f, 1f, 1f, 0.8f));
        toon.SetFloat("_RimMin", 0.55f);
        toon.SetColor("_OutlineCol", new Color(0.85f, 0.95f, 1f));
        toon.SetFloat("_Outline", 0.04f);
        skin.sharedMaterial = toon;

        var bend = new AnimationClip { name = "Bend", wrapMode = WrapMode.Loop };
        // The path is made of object names below the Animation's object, so renaming Lower or
        // Upper breaks the curve. The angle swings 0, 55, 0, -55, 0 over four seconds and ends
        // where it began, so the loop has no jump.
        bend.SetCurve("Lower/Upper", typeof(Transform), "localEulerAngles.z", new AnimationCurve(
            new Keyframe(0f, 0f), new Keyframe(1f, 55f), new Keyframe(2f, 0f), new Keyframe(3f, -55f), new Keyframe(4f, 0f)));
        var animation = root.AddComponent<Animation>();
        animation.AddClip(bend, bend.name);
        animation.Play(bend.name);
        return skin;
    }

    private static LineRenderer BuildLine()
    {
        var line = new SceneObject("Line").AddComponent<LineRenderer>();
        line.positionCount = 24;
        for (var i = 0; i < line.positionCount; i++)
        {
            // Dividing by count - 1 makes t reach exactly 1 at the last point, and needs at least
            // two points. X runs from -2.6 to 2.6 while the sine passes through one and a half
            // waves.
            var t = i / (float)(line.positionCount - 1);
            line.SetPosition(i, new Vector3(-2.6f + (t * 5.2f), -1.6f + (MathF.Sin(t * MathF.PI * 3f) * 0.3f), -0.5f));
        }
        line.widthCurve = new AnimationCurve(new Keyframe(0f, 0.05f), new Keyframe(0.5f, 0.2f), new Keyframe(1f, 0.05f));
        line.startColor = new Color(1f, 0.85f, 0.2f);
        line.endColor = new Color(1f, 0.3f, 0.6f);
        line.sharedMaterial = new Material(Shader.Find("Particles/Alpha Blended")!) { name = "Line" };
        return line;
    }

    private static TrailRenderer BuildTrail(Vector3 center)
    {
        var mover = new SceneObject("Comet");
        var orbit = mover.AddComponent<DemoOrbit>();
        orbit.center = center;
        orbit.radius = 0.9f;
        // Puts the object where DemoOrbit has it at time 0, before the trail is added, so that no
        // streak is drawn from the world origin.
        mover.transform.position = center + new Vector3(orbit.radius, 0f, 0f);
        var trail = mover.AddComponent<TrailRenderer>();
        // At DemoOrbit's default half turn per second, 0.8 seconds of trail cover 0.4 of the
        // circle.
        trail.time = 0.8f;
        trail.startWidth = 0.25f;
        trail.endWidth = 0f;
        trail.minVertexDistance = 0.05f;
        trail.startColor = new Color(0.3f, 0.9f, 1f, 1f);
        trail.endColor = new Color(0.3f, 0.4f, 1f, 0f);
        trail.sharedMaterial = new Material(Shader.Find("Particles/Additive")!) { name = "Trail" };
        return trail;
    }

    private static ParticleSystem BuildBurst(Vector3 at)
    {
        var emitter = new SceneObject("Sparks");
        emitter.transform.position = at;
        var system = emitter.AddComponent<ParticleSystem>();
        system.main.startLifetime = new MinMaxCurve(0.8f, 1.4f);
        system.main.startSpeed = new MinMaxCurve(1f, 2.2f);
        system.main.startColor = new Color(1f, 0.8f, 0.3f, 1f);
        system.main.gravityModifier = 0.3f;
        // Continuous emission is off; particles come only from DemoBurst, by default 120 at once
        // and then each second. Lifetimes reach 1.4 seconds, so two bursts can overlap, with up to
        // 240 particles alive.
        system.emission.enabled = false;
        system.main.startSize = new MinMaxCurve(0.15f, 0.3f);
        system.renderer.sharedMaterial = new Material(Shader.Find("Particles/Additive")!) { name = "Sparks", mainTexture = MeshShapes.SoftDot(32) };
        emitter.AddComponent<DemoBurst>();
        return system;
    }
}

/*
 * Steps the engine by fixed amounts and compares particles, trails, lines, cameras and skinned
 * meshes with values worked out by hand. The time-based tests choose rates and lifetimes so that
 * the expected counts follow from the number of steps taken. The geometric tests use simple
 * positions and right angles, and compare within a tolerance because the results are floating
 * point.
 */
using Tovra.Engine.Tests.Math;

namespace Tovra.Engine.Tests.Rendering;

[Collection("Engine")]
public class SceneRenderingTests
{
    [Fact]
    public void Particles_are_emitted_at_the_rate_and_die_after_their_lifetime()
    {
        using var engine = TestEngine.Start();
        var system = new SceneObject("Sparks").AddComponent<ParticleSystem>();
        system.main.startLifetime = 1.5f;
        system.main.startSpeed = 2f;
        system.emission.rateOverTime = 10f;
        // Ten particles a second for one second without looping gives 10 in total. The lifetime of
        // 1.5 s is longer than that, so none has died when they are counted.
        system.main.duration = 1f;
        system.main.loop = false;

        engine.Step(0.1f, 10);
        Assert.Equal(10, system.particleCount);
        Assert.False(system.isPlaying);
        Assert.NotNull(system.GetComponent<ParticleSystemRenderer>());

        // The buffer is larger than the particle count, so only the first 10 entries are checked;
        // the rest are left at zero speed.
        var particles = new Particle[16];
        system.GetParticles(particles);
        Assert.All(particles.Take(10), p => MathAssert.Near(2f, p.velocity.magnitude, 1e-3f));

        // At 1.7 s the particles born in roughly the first 0.2 s have expired. The range leaves
        // room for rounding at the step borders.
        engine.Step(0.1f, 7);
        Assert.InRange(system.particleCount, 1, 9);
        // At 2.7 s even a particle born at 1.0 s is gone, since it expired at 2.5 s.
        engine.Step(0.1f, 10);
        Assert.True(system.isStopped);
    }

    [Fact]
    public void A_burst_is_capped_by_the_particle_store()
    {
        using var engine = TestEngine.Start();
        var system = new SceneObject("Burst").AddComponent<ParticleSystem>();
        system.main.maxParticles = 30;
        // With emission off, `Emit` is the only source, so the count of 30 comes from the 50
        // requested and the cap alone.
        system.emission.enabled = false;

        system.Emit(50);

        Assert.Equal(30, system.particleCount);
    }

    [Fact]
    public void A_trail_records_movement_and_forgets_points_older_than_its_time()
    {
        using var engine = TestEngine.Start();
        var mover = new SceneObject("Blade");
        var trail = mover.AddComponent<TrailRenderer>();
        // Points are added 0.1 s apart, so 0.45 falls between two steps and rounding cannot decide
        // whether a point survives. After five steps the oldest is about 0.4 s old and is kept.
        // Three steps later the ages are 0.7, 0.6, 0.5, 0.4 and 0.3, which leaves two.
        trail.time = 0.45f;
        trail.minVertexDistance = 0.1f;

        for (var i = 0; i < 5; i++)
        {
            mover.transform.position = new Vector3(i, 0, 0);
            engine.Step(0.1f);
        }
        Assert.Equal(5, trail.positionCount);
        MathAssert.Near(Vector3.zero, trail.GetPosition(0));

        // Standing still adds nothing; time takes the old points away.
        engine.Step(0.1f, 3);
        Assert.Equal(2, trail.positionCount);
        MathAssert.Near(new Vector3(4, 0, 0), trail.GetPosition(1));

        // An inactive trail does not age its points, so a full second removes nothing.
        mover.SetActive(false);
        engine.Step(1f);
        Assert.Equal(2, trail.positionCount);
    }

    [Fact]
    public void Line_width_follows_the_curve_when_one_is_set()
    {
        using var engine = TestEngine.Start();
        var line = new SceneObject("Line").AddComponent<LineRenderer>();
        line.startWidth = 1f;
        line.endWidth = 3f;
        line.widthMultiplier = 0.5f;

        // Halfway between 1 and 3 is 2, times 0.5 is 1. The curve gives the same at its middle, so
        // the check at 0 is the one that tells them apart: 4 × 0.5 = 2, against 0.5 from the start
        // width.
        MathAssert.Near(1f, line.WidthAt(0.5f));
        line.widthCurve = AnimationCurve.Linear(0f, 4f, 1f, 0f);
        MathAssert.Near(1f, line.WidthAt(0.5f));
        MathAssert.Near(2f, line.WidthAt(0f));
    }

    [Fact]
    public void Camera_rays_and_projections_agree()
    {
        using var engine = TestEngine.Start();
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.transform.position = new Vector3(0, 1, -10);

        var center = camera.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0f));
        MathAssert.Near(Vector3.forward, center.direction);

        var point = new Vector3(2f, 3f, 5f);
        var viewport = camera.WorldToViewportPoint(point);
        // The viewport z is the distance along the view direction, 5 - (-10) = 15. The way back
        // needs it to find the point on the ray.
        MathAssert.Near(15f, viewport.z, 1e-3f);
        MathAssert.Near(point, camera.ViewportToWorldPoint(viewport), 1e-3f);

        camera.orthographic = true;
        var corner = camera.ViewportToWorldPoint(new Vector3(1f, 1f, 10f));
        // The orthographic half height is 5, so the top edge is at y = 1 + 5 = 6, and a depth of
        // 10 from z = -10 lands on z = 0.
        MathAssert.Near(new Vector3(5f * camera.aspect, 6f, 0f), corner, 1e-3f);
    }

    [Fact]
    public void Skinned_vertices_follow_their_bones_through_the_bind_poses()
    {
        using var engine = TestEngine.Start();
        var root = new SceneObject("Root");
        var lower = new SceneObject("Lower");
        lower.transform.SetParent(root.transform);
        var upper = new SceneObject("Upper");
        upper.transform.SetParent(lower.transform);
        upper.transform.localPosition = new Vector3(0, 1, 0);

        var mesh = new Mesh { vertices = [new(0, 0.5f, 0), new(0, 1.5f, 0), new(0, 1f, 0)] };
        mesh.boneWeights =
        [
            new BoneWeight { boneIndex0 = 0, weight0 = 1f },
            new BoneWeight { boneIndex0 = 1, weight0 = 1f },
            new BoneWeight { boneIndex0 = 0, weight0 = 0.5f, boneIndex1 = 1, weight1 = 0.5f },
        ];
        // The bind poses must be taken while the bones are at rest. Taken after the bend, they
        // would cancel it and no vertex would move.
        mesh.bindposes = [lower.transform.worldToLocalMatrix, upper.transform.worldToLocalMatrix];
        var skin = root.AddComponent<SkinnedMeshRenderer>();
        skin.sharedMesh = mesh;
        skin.bones = [lower.transform, upper.transform];

        // Bend the upper bone 90 degrees about Z: the vertex 0.5 above it swings to -X.
        upper.transform.localRotation = Quaternion.Euler(0, 0, 90);
        Assert.True(skin.Skin());

        MathAssert.Near(new Vector3(0, 0.5f, 0), skin.SkinnedPositions[0]);
        MathAssert.Near(new Vector3(-0.5f, 1f, 0), skin.SkinnedPositions[1]);
        // This vertex sits exactly on the upper bone's pivot, so both bones leave it in place and
        // so does their even blend.
        MathAssert.Near(new Vector3(0, 1f, 0), skin.SkinnedPositions[2]);

        var baked = new Mesh();
        // Baked vertices are relative to the renderer's own transform, so moving the root by 10
        // must not show up in them.
        root.transform.position = new Vector3(10, 0, 0);
        skin.BakeMesh(baked);
        MathAssert.Near(new Vector3(-0.5f, 1f, 0), baked.vertices[1]);
    }
}

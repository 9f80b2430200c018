using Tovra.Engine;

namespace Tovra.Render;

/// <summary>
/// Headless half of drawing: for a camera, gathers the enabled renderers on its layers that its view volume can
/// hold, skins skinned meshes on the CPU and sorts the result into a <see cref="DrawList"/>. Needs no window.
/// Mesh renderers outside the view volume are dropped from their bounds before anything else is done for them;
/// skinned meshes, lines, trails, particles and sprites are not culled, as their drawn shape is only known once
/// built (and sprites face the camera).
/// </summary>
public sealed class FramePreparer
{
    private static Material? fallbackStripMaterial;
    private readonly ViewFrustum frustum = new();

    /// <summary>Drawn for lines, trails and particles that have no material.</summary>
    internal static Material FallbackStripMaterial =>
        fallbackStripMaterial ??= new Material(Shader.Find("Particles/Alpha Blended")!) { name = "Default-Particle" };

    /// <summary>Cameras that are active and enabled, lowest depth first, into <paramref name="cameras"/>.</summary>
    public static void CollectCameras(List<Camera> cameras)
    {
        cameras.Clear();
        var all = RenderRegistry.Cameras;
        for (var i = 0; i < all.Count; i++)
        {
            var camera = all[i];
            if (!camera.isActiveAndEnabled)
            {
                continue;
            }
            var at = cameras.Count;
            while (at > 0 && cameras[at - 1].depth > camera.depth)
            {
                at--;
            }
            cameras.Insert(at, camera);
        }
    }

    public void Prepare(Camera camera, DrawList list)
    {
        list.Clear();
        frustum.Set(camera);
        var eye = camera.transform.position;
        var forward = camera.transform.forward;
        var renderers = RenderRegistry.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (!renderer.isActiveAndEnabled || !camera.IsDrawing(renderer.sceneObject.layer))
            {
                continue;
            }
            var added = renderer switch
            {
                MeshRenderer mesh => AddVisibleMesh(list, mesh, eye, forward),
                SkinnedMeshRenderer skinned => skinned.Skin() && AddMesh(list, skinned, skinned.sharedMesh, DrawKind.SkinnedMesh, skinned.bounds.center, eye, forward),
                SpriteRenderer sprite => AddSingle(list, sprite, sprite.EffectiveMaterial, DrawKind.Sprite, eye, forward),
                LineRenderer line => line.positionCount >= 2 && AddSingle(list, line, line.DrawMaterial(0) ?? FallbackStripMaterial, DrawKind.Line, eye, forward),
                TrailRenderer trail => trail.positionCount >= 2 && AddSingle(list, trail, trail.DrawMaterial(0) ?? FallbackStripMaterial, DrawKind.Trail, eye, forward),
                ParticleSystemRenderer particles => particles.System is { particleCount: > 0 } && AddSingle(list, particles, particles.DrawMaterial(0) ?? FallbackStripMaterial, DrawKind.Particles, eye, forward),
                _ => false,
            };
            // Written only when it changes: most renderers keep it from frame to frame, and a write would dirty
            // each renderer's memory every frame.
            if (renderer.isVisible != added)
            {
                renderer.isVisible = added;
            }
        }
        list.Sort();
    }

    private bool AddVisibleMesh(DrawList list, MeshRenderer renderer, Vector3 eye, Vector3 forward)
    {
        var mesh = renderer.DrawMesh;
        if (mesh is null || mesh.vertexCount == 0)
        {
            return false;
        }
        var model = renderer.transform.localToWorldMatrix;
        var local = mesh.bounds;
        var center = model.MultiplyPoint3x4(local.center);
        var e = local.extents;
        var extents = new Vector3(
            MathF.Abs(model.m00 * e.x) + MathF.Abs(model.m01 * e.y) + MathF.Abs(model.m02 * e.z),
            MathF.Abs(model.m10 * e.x) + MathF.Abs(model.m11 * e.y) + MathF.Abs(model.m12 * e.z),
            MathF.Abs(model.m20 * e.x) + MathF.Abs(model.m21 * e.y) + MathF.Abs(model.m22 * e.z));
        return frustum.Intersects(center, extents) && AddMesh(list, renderer, mesh, DrawKind.Mesh, center, eye, forward);
    }

    /// <summary>
    /// One item per material slot; <paramref name="center"/> is the world centre of what is drawn. The item's model
    /// matrix is read from the renderer when drawn (skinned vertices are already in world space), not copied here.
    /// </summary>
    private static bool AddMesh(DrawList list, Renderer renderer, Mesh? mesh, DrawKind kind, Vector3 center, Vector3 eye, Vector3 forward)
    {
        if (mesh is null || mesh.vertexCount == 0)
        {
            return false;
        }
        var distance = Depth(center, eye, forward);
        var slots = Math.Min(mesh.subMeshCount, renderer.sharedMaterialCount);
        var sortingOrder = renderer.sortingOrder;
        var added = false;
        for (var slot = 0; slot < slots; slot++)
        {
            var material = renderer.DrawMaterial(slot);
            if (material is null)
            {
                continue;
            }
            ref var item = ref list.Append(material.renderQueue, sortingOrder, distance);
            item.Kind = kind;
            item.Renderer = renderer;
            item.Material = material;
            item.Slot = slot;
            item.Mesh = mesh;
            added = true;
        }
        return added;
    }

    private static bool AddSingle(DrawList list, Renderer renderer, Material material, DrawKind kind, Vector3 eye, Vector3 forward)
    {
        ref var item = ref list.Append(material.renderQueue, renderer.sortingOrder, Depth(renderer.transform.position, eye, forward));
        item.Kind = kind;
        item.Renderer = renderer;
        item.Material = material;
        item.Slot = 0;
        item.Mesh = null;
        return true;
    }

    private static float Depth(Vector3 point, Vector3 eye, Vector3 forward) => Vector3.Dot(point - eye, forward);
}

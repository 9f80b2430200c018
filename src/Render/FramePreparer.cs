using Tovra.Engine;

namespace Tovra.Render;

/// <summary>
/// Headless half of drawing: for a camera, gathers the enabled renderers on its layers, skins skinned meshes on
/// the CPU and sorts the result into a <see cref="DrawList"/>. Needs no window.
/// </summary>
public sealed class FramePreparer
{
    private static Material? fallbackStripMaterial;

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
                MeshRenderer mesh => AddMesh(list, mesh, mesh.DrawMesh, DrawKind.Mesh, mesh.transform.localToWorldMatrix, eye, forward),
                SkinnedMeshRenderer skinned => skinned.Skin() && AddMesh(list, skinned, skinned.sharedMesh, DrawKind.SkinnedMesh, Matrix4x4.identity, eye, forward),
                SpriteRenderer sprite => AddSingle(list, sprite, sprite.EffectiveMaterial, DrawKind.Sprite, eye, forward),
                LineRenderer line => line.positionCount >= 2 && AddSingle(list, line, line.DrawMaterial(0) ?? FallbackStripMaterial, DrawKind.Line, eye, forward),
                TrailRenderer trail => trail.positionCount >= 2 && AddSingle(list, trail, trail.DrawMaterial(0) ?? FallbackStripMaterial, DrawKind.Trail, eye, forward),
                ParticleSystemRenderer particles => particles.System is { particleCount: > 0 } && AddSingle(list, particles, particles.DrawMaterial(0) ?? FallbackStripMaterial, DrawKind.Particles, eye, forward),
                _ => false,
            };
            renderer.isVisible = added;
        }
        list.Sort();
    }

    private static bool AddMesh(DrawList list, Renderer renderer, Mesh? mesh, DrawKind kind, in Matrix4x4 model, Vector3 eye, Vector3 forward)
    {
        if (mesh is null || mesh.vertexCount == 0)
        {
            return false;
        }
        // Skinned vertices are already in world space; the bounds of plain meshes follow their model matrix.
        var center = kind == DrawKind.Mesh ? model.MultiplyPoint3x4(mesh.bounds.center) : renderer.bounds.center;
        var distance = Depth(center, eye, forward);
        var slots = Math.Min(mesh.subMeshCount, renderer.sharedMaterialCount);
        var added = false;
        for (var slot = 0; slot < slots; slot++)
        {
            var material = renderer.DrawMaterial(slot);
            if (material is null)
            {
                continue;
            }
            list.Add(new DrawItem
            {
                Kind = kind,
                Renderer = renderer,
                Material = material,
                Slot = slot,
                Mesh = mesh,
                Model = model,
                Queue = material.renderQueue,
                SortingOrder = renderer.sortingOrder,
                Distance = distance,
            });
            added = true;
        }
        return added;
    }

    private static bool AddSingle(DrawList list, Renderer renderer, Material material, DrawKind kind, Vector3 eye, Vector3 forward)
    {
        list.Add(new DrawItem
        {
            Kind = kind,
            Renderer = renderer,
            Material = material,
            Slot = 0,
            Model = Matrix4x4.identity,
            Queue = material.renderQueue,
            SortingOrder = renderer.sortingOrder,
            Distance = Depth(renderer.transform.position, eye, forward),
        });
        return true;
    }

    private static float Depth(Vector3 point, Vector3 eye, Vector3 forward) => Vector3.Dot(point - eye, forward);
}

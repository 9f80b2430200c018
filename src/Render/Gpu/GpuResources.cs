/*
 * Keeps the GPU copies of engine meshes and textures, uploading on the first request and again
 * when the source's version has changed. Meshes and skinned copies share the lookup in Get, while
 * Texture has its own because raylib textures are plain handles. The constructor subscribes to the
 * engine's release event, through which Release drops single entries; Dispose unsubscribes and
 * frees the rest. Callers should ask again for each use, since a rebuild frees the earlier copy.
 */
using Raylib_cs;
using Tovra.Engine;
using Tovra.Engine.Hosting;
using EngineMesh = Tovra.Engine.Mesh;
using RaylibTexture = Raylib_cs.Texture2D;

namespace Tovra.Render.Gpu;

/// <summary>
/// GPU copies of meshes and textures, made once per version and freed when the engine object is destroyed
/// (or replaced by a newer version). Lookups by instance id keep steady frames free of allocation.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    private readonly Dictionary<int, GpuMesh> meshes = [];
    /// <summary>
    /// Keyed by the renderer's id and not the mesh's, so that two renderers sharing a mesh each
    /// keep their own deformed vertices.
    /// </summary>
    private readonly Dictionary<int, GpuMesh> skinned = [];
    private readonly Dictionary<int, (int Version, RaylibTexture Texture)> textures = [];
    private readonly Action<EngineObject> onReleased;

    public GpuResources()
    {
        onReleased = Release;
        GraphicsResources.Released += onReleased;
        // Wraps raylib's built-in white texture, which exists only once the window is open. It
        // never enters the texture cache, so it is not unloaded here.
        White = new RaylibTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    public RaylibTexture White { get; }

    public int MeshCount => meshes.Count + skinned.Count;

    public int TextureCount => textures.Count;

    public GpuMesh Mesh(EngineMesh mesh) => Get(meshes, mesh.GetInstanceID(), mesh, dynamic: false);

    /// <summary>The dynamic copy owned by one skinned renderer.</summary>
    public GpuMesh Skinned(SkinnedMeshRenderer renderer, EngineMesh mesh) => Get(skinned, renderer.GetInstanceID(), mesh, dynamic: true);

    public RaylibTexture Texture(Engine.Texture? texture)
    {
        if (texture is not Engine.Texture2D t || !t)
        {
            return White;
        }
        var id = t.GetInstanceID();
        if (textures.TryGetValue(id, out var known) && known.Version == t.version)
        {
            return known.Texture;
        }
        // A miss leaves the tuple at its default with id 0. Any other id is an outdated upload,
        // which is freed before its replacement is made.
        if (known.Texture.Id != 0)
        {
            Raylib.UnloadTexture(known.Texture);
        }
        var uploaded = Upload(t);
        textures[id] = (t.version, uploaded);
        return uploaded;
    }

    public void Release(EngineObject resource)
    {
        var id = resource.GetInstanceID();
        // The id may belong to a mesh, a skinned renderer or a texture, so all three caches are
        // tried; an unknown id changes nothing.
        if (meshes.Remove(id, out var mesh))
        {
            mesh.Dispose();
        }
        if (skinned.Remove(id, out var own))
        {
            own.Dispose();
        }
        if (textures.Remove(id, out var texture))
        {
            Raylib.UnloadTexture(texture.Texture);
        }
    }

    public void Dispose()
    {
        // Unsubscribing first keeps a later release from reaching the emptied caches.
        GraphicsResources.Released -= onReleased;
        foreach (var m in meshes.Values)
        {
            m.Dispose();
        }
        foreach (var m in skinned.Values)
        {
            m.Dispose();
        }
        foreach (var t in textures.Values)
        {
            Raylib.UnloadTexture(t.Texture);
        }
        meshes.Clear();
        skinned.Clear();
        textures.Clear();
    }

    private static GpuMesh Get(Dictionary<int, GpuMesh> cache, int key, EngineMesh mesh, bool dynamic)
    {
        // The vertex count catches a renderer that now shows another mesh with the same version
        // number, say 200 vertices in place of 100.
        if (cache.TryGetValue(key, out var known) && known.Version == mesh.version && known.VertexCount == mesh.vertexCount)
        {
            return known;
        }
        // Null on a miss, otherwise the outdated copy.
        known?.Dispose();
        var made = new GpuMesh(mesh, dynamic);
        cache[key] = made;
        return made;
    }

    private static RaylibTexture Upload(Engine.Texture2D texture)
    {
        var pixels = texture.RawPixels;
        RaylibTexture uploaded;
        // The image merely borrows the pinned pixels while they are sent, so it must not be passed
        // to UnloadImage, which would free managed memory.
        fixed (Color32* data = pixels)
        {
            var image = new Raylib_cs.Image { Data = data, Width = texture.width, Height = texture.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            uploaded = Raylib.LoadTextureFromImage(image);
        }
        // Mipmaps come before the filter, because raylib falls back from trilinear when the
        // texture has only one level.
        if (texture.mipChain)
        {
            Raylib.GenTextureMipmaps(ref uploaded);
        }
        Raylib.SetTextureFilter(uploaded, texture.filterMode switch
        {
            FilterMode.Point => TextureFilter.Point,
            FilterMode.Trilinear when texture.mipChain => TextureFilter.Trilinear,
            _ => TextureFilter.Bilinear,
        });
        Raylib.SetTextureWrap(uploaded, texture.wrapMode == TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        return uploaded;
    }
}

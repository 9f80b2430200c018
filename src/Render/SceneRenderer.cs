/*
 * Turns the scene's cameras into raylib draw calls once per Render, which first decides which
 * cameras go through render textures for their screen effects. DrawCamera sets the viewport and
 * matrices, clears, stores the camera's lights and fog in fields, hands them to the compiled
 * programs, and only then walks the sorted draw list. Each list item goes to DrawMesh or
 * DrawQuads, which pick a program, a texture and GL state for it. Since the view lives in fields,
 * ProgramLibrary can call ApplyView for a program that is compiled halfway through a camera. GL
 * state is shared by all of this, so queued quads are flushed before state changes and the
 * window's matrices are put back before the passes run.
 */
using Raylib_cs;
using Tovra.Engine;
using Tovra.Render.Gpu;
using NumericsMatrix = System.Numerics.Matrix4x4;
using NumericsVector4 = System.Numerics.Vector4;

namespace Tovra.Render;

/// <summary>
/// Draws every enabled camera in depth order, then the registered passes. Meshes go through the program of their
/// material's shader; lines, trails, particles and sprites are batched as camera-facing quads. Must be used
/// between the window's begin and end of drawing, on the thread that opened it.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>
    /// Sizes both light arrays; enabled lights beyond the fourth are ignored.
    /// </summary>
    private const int MaxLights = 4;
    /// <summary>
    /// Values in rlgl's own numbering for SetCullFace: 0 culls GL's front faces, 1 its back faces.
    /// </summary>
    private const int CullFront = 0;
    private const int CullBack = 1;
    private static readonly int MainTex = Engine.Shader.PropertyToID("_MainTex");

    private readonly FramePreparer preparer = new();
    private readonly DrawList list = new();
    private readonly StripBuilder strips = new();
    private readonly List<Camera> cameras = [];
    private readonly List<IRenderPass> passes = [];
    private readonly NumericsVector4[] lightVectors = new NumericsVector4[MaxLights];
    private readonly NumericsVector4[] lightColors = new NumericsVector4[MaxLights];
    private readonly ProgramLibrary programs;
    private readonly GpuResources gpu;
    private readonly ScreenEffectRenderer screenEffects;
    /// <summary>
    /// One list shared with the program library and the screen effects, which are both given it in
    /// the constructor.
    /// </summary>
    private readonly List<string> failedPrograms = [];
    /// <summary>
    /// Stamp of the current Render call, compared with GpuMesh.UpdatedFrame so that several cameras
    /// or slots share one upload of a skinned mesh.
    /// </summary>
    private int frame;
    /// <summary>
    /// View values of the camera being drawn, kept because the ApplyView callback receives only a
    /// program.
    /// </summary>
    private (int Lights, NumericsVector4 Ambient, Engine.Vector3 Eye, NumericsMatrix ViewToWorld, NumericsVector4 Fog, System.Numerics.Vector2 FogRange) cameraView;

    /// <summary>The light every lit shader gets besides the scene's lights, before a scene sets its own (<see cref="RenderSettings.ambientLight"/>).</summary>
    public static readonly Engine.Color AmbientLight = RenderSettings.DefaultAmbientLight;

    internal SceneRenderer()
    {
        programs = new ProgramLibrary(failedPrograms, ApplyView);
        gpu = new GpuResources();
        screenEffects = new ScreenEffectRenderer(failedPrograms);
    }

    /// <summary>Meshes and textures currently on the GPU.</summary>
    public int GpuMeshCount => gpu.MeshCount;

    public int GpuTextureCount => gpu.TextureCount;

    /// <summary>Built-in shaders whose program did not compile here (their materials draw unlit, their screen effects are left out).</summary>
    public IReadOnlyList<string> FailedPrograms => failedPrograms;

    /// <summary>The size of the render textures that cameras with screen effects draw into; (0, 0) while none are held.</summary>
    public (int Width, int Height) ScreenEffectTargetSize => screenEffects.TargetSize;

    /// <summary>The GPU copy of an engine texture (uploaded on first use and after changes); white for none.</summary>
    public Raylib_cs.Texture2D GpuTexture(Engine.Texture? texture) => gpu.Texture(texture);

    /// <summary>
    /// Adding a pass twice has no effect. Passes draw in the order they were added, and must not
    /// add or remove passes from their Draw, because Render is enumerating the list then.
    /// </summary>
    public void AddPass(IRenderPass pass)
    {
        if (!passes.Contains(pass))
        {
            passes.Add(pass);
        }
    }

    public void RemovePass(IRenderPass pass) => passes.Remove(pass);

    /// <summary>Draws one frame of every camera and pass.</summary>
    public void Render()
    {
        frame++;
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        Screen.SetSize(width, height);
        FramePreparer.CollectCameras(cameras);
        if (cameras.Count == 0)
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
        }
        // Cameras overwrite both matrices, so the window's are saved here: for the passes, and for
        // the effect quad that is drawn to the screen.
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        // Cameras up to the last one with screen effects draw into a render texture, so that its effects see them too.
        var lastWithEffects = -1;
        // With three cameras and effects on the second only, this gives 1: cameras 0 and 1 draw
        // into a texture, the effects of camera 1 write the screen, and camera 2 draws straight
        // over it.
        for (var i = 0; i < cameras.Count; i++)
        {
            if (ScreenEffect.AnyVisible(cameras[i]))
            {
                lastWithEffects = i;
            }
        }
        // Without render textures every camera draws directly to the screen and the effects are
        // skipped.
        if (lastWithEffects >= 0 && !screenEffects.Prepare(width, height))
        {
            lastWithEffects = -1;
        }
        for (var i = 0; i < cameras.Count; i++)
        {
            if (i > lastWithEffects)
            {
                DrawCamera(cameras[i], height);
                continue;
            }
            screenEffects.BeginScene(firstOfFrame: i == 0);
            DrawCamera(cameras[i], height);
            screenEffects.EndScene();
            screenEffects.Apply(cameras[i], toScreen: i == lastWithEffects, projection);
        }
        // The passes expect window coordinates, while the last camera may have left its own
        // matrices and a smaller viewport.
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
        Rlgl.Viewport(0, 0, width, height);
        foreach (var pass in passes)
        {
            pass.Draw(width, height);
        }
    }

    /// <summary>
    /// Passes are not disposed here; they stay with whoever added them.
    /// </summary>
    public void Dispose()
    {
        screenEffects.Dispose();
        gpu.Dispose();
        programs.Dispose();
    }

    /// <summary>
    /// Copies each element to the same row and column without a transpose, so m03 becomes M14.
    /// raylib's Matrix struct is also laid out row by row, so the result can be passed to it as it
    /// is.
    /// </summary>
    internal static NumericsMatrix ToNumerics(in Engine.Matrix4x4 m) => new(
        m.m00, m.m01, m.m02, m.m03,
        m.m10, m.m11, m.m12, m.m13,
        m.m20, m.m21, m.m22, m.m23,
        m.m30, m.m31, m.m32, m.m33);

    private void DrawCamera(Camera camera, int height)
    {
        var r = camera.pixelRect;
        int x = (int)r.x, y = (int)r.y, w = Math.Max(1, (int)r.width), h = Math.Max(1, (int)r.height);
        // Queued quads are drawn with the state at the time of the flush, so they must go out
        // before the viewport and matrices change.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, y, w, h);
        // The viewport counts y from the bottom, raylib's scissor from the top: in a 720 pixel
        // high window, y = 0 and h = 360 give 360.
        Clear(camera, x, height - y - h, w, h);
        var view = camera.worldToCameraMatrix;
        Rlgl.SetMatrixProjection(ToNumerics(camera.projectionMatrix));
        Rlgl.SetMatrixModelView(ToNumerics(view));
        Rlgl.EnableDepthTest();
        var eye = camera.transform.position;
        // Fills the light arrays that ApplyView reads, so it has to come before the loop over the
        // programs.
        var lights = CollectLights();
        var viewToWorld = ToNumerics(view.inverse);
        var ambient = RenderSettings.ambientLight;
        var fogColor = RenderSettings.fogColor;
        // The fourth component is the fog switch: 1 for on, 0 for off.
        var fog = new NumericsVector4(fogColor.r, fogColor.g, fogColor.b, RenderSettings.fog ? 1f : 0f);
        var fogRange = new System.Numerics.Vector2(RenderSettings.fogStartDistance, RenderSettings.fogEndDistance);
        cameraView = (lights, new NumericsVector4(ambient.r, ambient.g, ambient.b, 1f), eye, viewToWorld, fog, fogRange);
        foreach (var program in programs.All)
        {
            ApplyView(program);
        }
        preparer.Prepare(camera, list);
        var right = camera.transform.right;
        var up = camera.transform.up;
        for (var i = 0; i < list.Count; i++)
        {
            ref var item = ref list[i];
            // Transparent items are still depth tested but write no depth, so they cannot hide
            // what is drawn after them. DrawQuads flushes before it returns, so the mask set here
            // holds for exactly this item.
            if (item.Transparent)
            {
                Rlgl.DisableDepthMask();
            }
            else
            {
                Rlgl.EnableDepthMask();
            }
            if (item.Kind is DrawKind.Mesh or DrawKind.SkinnedMesh)
            {
                DrawMesh(ref item);
            }
            else
            {
                DrawQuads(ref item, eye, right, up);
            }
        }
        Rlgl.DrawRenderBatchActive();
        // A depth clear obeys the depth mask, so leaving it off after a transparent item would
        // keep the next camera from clearing depth.
        Rlgl.EnableDepthMask();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableBackfaceCulling();
        // Passes after the cameras (the UI) draw flat, as the drawing library expects.
        Rlgl.DisableDepthTest();
    }

    /// <summary>The camera's lights, viewer and fog; a program compiled while the camera draws gets them at once too.</summary>
    private void ApplyView(GpuProgram program) =>
        program.ApplyView(lightVectors, lightColors, cameraView.Lights, cameraView.Ambient, cameraView.Eye, cameraView.ViewToWorld, cameraView.Fog, cameraView.FogRange);

    /// <summary>
    /// Skybox is filled with the background colour just like SolidColor; flags without a case leave
    /// the existing picture and depth in place.
    /// </summary>
    private static void Clear(Camera camera, int x, int yFromTop, int w, int h)
    {
        switch (camera.clearFlags)
        {
            case CameraClearFlags.Skybox:
            case CameraClearFlags.SolidColor:
                Color32 c = camera.backgroundColor;
                // A clear ignores the viewport but respects the scissor, which keeps it inside
                // this camera's rectangle.
                Raylib.BeginScissorMode(x, yFromTop, w, h);
                Raylib.ClearBackground(new Raylib_cs.Color(c.r, c.g, c.b, (byte)255));
                Raylib.EndScissorMode();
                break;
            case CameraClearFlags.Depth:
                DepthClear.Run();
                break;
        }
    }

    /// <summary>
    /// Takes lights in registry order; disabled ones use up no place. Entries past the returned
    /// count still hold values of earlier cameras, so readers must go by the count.
    /// </summary>
    private int CollectLights()
    {
        var count = 0;
        var all = RenderRegistry.Lights;
        for (var i = 0; i < all.Count && count < MaxLights; i++)
        {
            var light = all[i];
            if (!light.isActiveAndEnabled)
            {
                continue;
            }
            var c = light.color * light.intensity;
            lightColors[count] = new NumericsVector4(c.r, c.g, c.b, 1f);
            if (light.type == LightType.Directional)
            {
                // The fourth component tells the kinds apart: 0 marks a direction, 1 a position.
                var d = light.transform.forward;
                lightVectors[count] = new NumericsVector4(d.x, d.y, d.z, 0f);
            }
            else
            {
                var p = light.transform.position;
                lightVectors[count] = new NumericsVector4(p.x, p.y, p.z, 1f);
            }
            count++;
        }
        return count;
    }

    private void DrawMesh(ref DrawItem item)
    {
        var mesh = item.Mesh!;
        GpuMesh gpuMesh;
        if (item.Kind == DrawKind.SkinnedMesh)
        {
            var skinned = (SkinnedMeshRenderer)item.Renderer;
            gpuMesh = gpu.Skinned(skinned, mesh);
            if (gpuMesh.UpdatedFrame != frame)
            {
                gpuMesh.UpdatedFrame = frame;
                gpuMesh.UpdateVertices(skinned.SkinnedPositions, skinned.SkinnedNormals);
            }
        }
        else
        {
            gpuMesh = gpu.Mesh(mesh);
        }
        // A renderer can have more slots than the mesh has parts: slot 2 of a two-part mesh draws
        // nothing.
        if (item.Slot >= gpuMesh.PartCount)
        {
            return;
        }
        ref var part = ref gpuMesh.Part(item.Slot);
        if (part.VaoId == 0)
        {
            return;
        }
        var program = programs.For(item.Material.shader, batch: false);
        program.Apply(item.Material, item.Renderer, item.Slot);
        // raylib's DrawMesh binds the textures in the material's maps, so the main texture goes
        // into map 0 for each draw; white leaves it untinted.
        program.Material.Maps[0].Texture = gpu.Texture(MainTexture(ref item));
        program.Material.Maps[0].Color = Raylib_cs.Color.White;
        Rlgl.SetBlendMode(program.Blend);
        Rlgl.EnableBackfaceCulling();
        // Front faces wind clockwise as seen by the camera; GL's default front is counter-clockwise.
        Rlgl.SetCullFace(CullFront);
        var model = ToNumerics(item.Model);
        Raylib.DrawMesh(part, program.Material, model);
        if (program.Outline is { } outline)
        {
            outline.Apply(item.Material, item.Renderer, item.Slot);
            // The outline draws the same part with the opposite culling, so only faces turned away
            // from the camera show, around the mesh drawn before.
            Rlgl.SetCullFace(CullBack);
            Raylib.DrawMesh(part, outline.Material, model);
            Rlgl.SetCullFace(CullFront);
        }
    }

    private void DrawQuads(ref DrawItem item, Vector3 eye, Vector3 right, Vector3 up)
    {
        // Refills the shared strip buffer; an item that yields no vertices returns before any GL
        // state is touched.
        strips.Build(item, eye, right, up);
        if (strips.Count == 0)
        {
            return;
        }
        // Uniforms apply to the whole batch: anything queued before is drawn first.
        Rlgl.DrawRenderBatchActive();
        var program = programs.For(item.Material.shader, batch: true);
        program.Apply(item.Material, item.Renderer, item.Slot);
        var texture = gpu.Texture(MainTexture(ref item));
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(program.Blend);
        Raylib.BeginShaderMode(program.Shader);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        // Colour and texture coordinate come first, because rlgl attaches the current ones to a
        // vertex when Vertex3f is called.
        foreach (ref readonly var v in strips.Vertices)
        {
            Rlgl.Color4ub(v.Color.r, v.Color.g, v.Color.b, v.Color.a);
            Rlgl.TexCoord2f(v.Uv.x, v.Uv.y);
            Rlgl.Vertex3f(v.Position.x, v.Position.y, v.Position.z);
        }
        Rlgl.End();
        // Draws the quads while this item's shader, blend mode and depth mask are still set.
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// The most specific source wins: the slot's property block, then the renderer's whole block,
    /// then a sprite's own texture, then the material. A null result is drawn as white.
    /// </summary>
    private static Engine.Texture? MainTexture(ref DrawItem item)
    {
        if (item.Renderer.SlotBlock(item.Slot) is { } slotBlock && slotBlock.TryGetTexture(MainTex, out var fromSlot))
        {
            return fromSlot;
        }
        if (item.Renderer.WholeBlock is { } block && block.TryGetTexture(MainTex, out var fromBlock))
        {
            return fromBlock;
        }
        if (item.Renderer is SpriteRenderer sprite && sprite.texture is { } spriteTexture)
        {
            return spriteTexture;
        }
        return item.Material.mainTexture;
    }
}

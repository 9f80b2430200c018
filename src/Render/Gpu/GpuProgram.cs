/*
 * Compiles a ProgramDefinition and feeds values to its uniforms. The constructor resolves
 * locations by name and keeps only the properties and keywords the linked program really uses, so
 * later calls do no name lookups. ApplyView then writes what depends on the camera and Apply what
 * depends on the material and renderer; they touch separate uniforms. A GL program keeps its
 * uniform values until they are overwritten, so ApplyView has to run again for each program when
 * the camera changes, and Apply when the material, renderer or slot does.
 */
using Raylib_cs;
using Tovra.Engine;
using EngineShader = Tovra.Engine.Shader;
using RaylibMaterial = Raylib_cs.Material;
using RaylibShader = Raylib_cs.Shader;

namespace Tovra.Render.Gpu;

/// <summary>
/// The compiled program of one shader name, with the uniform location of every property and keyword the shader
/// declares, looked up once.
/// </summary>
internal sealed unsafe class GpuProgram : IDisposable
{
    private static readonly int MainTex = EngineShader.PropertyToID("_MainTex");
    private static readonly int MainTexScaleOffset = EngineShader.PropertyToID("_MainTex_ST");

    /// <summary>
    /// Holds only entries with a location of 0 or more, so Apply needs no check for absent
    /// uniforms.
    /// </summary>
    private readonly Uniform[] uniforms;
    private readonly (string Keyword, int Location)[] keywords;
    private readonly int lightVectors;
    private readonly int lightColors;
    private readonly int lightCount;
    private readonly int ambient;
    private readonly int viewPos;
    private readonly int cameraToWorld;
    private readonly int fogColor;
    private readonly int fogRange;
    /// <summary>
    /// Not readonly, because the struct is handed out by reference and Dispose clears its map
    /// pointer.
    /// </summary>
    private RaylibMaterial material;

    /// <summary>
    /// Needs a live GL context, since it compiles at once. The declared shader supplies the
    /// property and keyword names, the definition only the sources and blend mode.
    /// </summary>
    public GpuProgram(ProgramDefinition definition, EngineShader declared)
    {
        Name = definition.ShaderName;
        IsBatch = definition.Batch;
        Blend = definition.Blend;
        Shader = Raylib.LoadShaderFromMemory(definition.Vertex, definition.Fragment);
        material = Raylib.LoadMaterialDefault();
        material.Shader = Shader;
        // The texture's scale and offset come first as an extra entry, because shaders declare
        // "_MainTex" but not "_MainTex_ST".
        var list = new List<Uniform> { new(MainTexScaleOffset, Location("_MainTex_ST"), ShaderPropertyType.Vector, new Vector4(1f, 1f, 0f, 0f)) };
        foreach (var property in declared.properties)
        {
            // Textures are left out, as Apply writes only floats and four-component vectors.
            if (property.type != ShaderPropertyType.Texture)
            {
                list.Add(new Uniform(property.id, Location(property.name), property.type, property.defaultValue));
            }
        }
        // A location is -1 when the program lacks the uniform or the GLSL compiler removed it as
        // unused.
        uniforms = [.. list.Where(u => u.Location >= 0)];
        keywords = [.. declared.keywords.Select(k => (k, Location("kw_" + k))).Where(k => k.Item2 >= 0)];
        lightVectors = Location("lightVectors");
        lightColors = Location("lightColors");
        lightCount = Location("lightCount");
        ambient = Location("ambient");
        viewPos = Location("viewPos");
        cameraToWorld = Location("cameraToWorld");
        fogColor = Location("fogColor");
        fogRange = Location("fogRange");
        var hasRim = Location("hasRim");
        // Written once here, as it depends only on the declaration and stays in the program. It
        // lets one fragment source serve shaders with and without a rim.
        if (hasRim >= 0)
        {
            Raylib.SetShaderValue(Shader, hasRim, declared.HasProperty("_RimColor") ? 1 : 0, ShaderUniformDataType.Int);
        }
    }

    public string Name { get; }

    public BlendMode Blend { get; }

    public RaylibShader Shader { get; }

    /// <summary>The pass drawn after this one for outline shaders.</summary>
    public GpuProgram? Outline { get; init; }

    /// <summary>True for the programs of batched quads (particles, sprites), false for meshes.</summary>
    public bool IsBatch { get; }

    /// <summary>
    /// The drawing library can hand back its default shader when compiling fails, so a non-zero id
    /// alone does not prove that this program was built.
    /// </summary>
    public bool Valid => Shader.Id != 0 && Shader.Id != Rlgl.GetShaderIdDefault();

    /// <summary>
    /// Returned by reference so that a caller's changes reach the stored struct and not a copy.
    /// </summary>
    public ref RaylibMaterial Material => ref material;

    /// <summary>Sets the uniforms of <paramref name="source"/>'s slot: slot block, then renderer block, then material, then the declared default.</summary>
    public void Apply(Engine.Material source, Renderer? renderer, int slot)
    {
        var slotBlock = renderer?.SlotBlock(slot);
        var wholeBlock = renderer?.WholeBlock;
        foreach (ref readonly var u in uniforms.AsSpan())
        {
            if (u.Type == ShaderPropertyType.Float)
            {
                // The first source that has the value wins, and short-circuiting stops the search
                // there. With 0.2 in the slot block and 0.7 in the material, f is 0.2.
                if (!(slotBlock is not null && slotBlock.TryGetFloat(u.Id, out var f)) &&
                    !(wholeBlock is not null && wholeBlock.TryGetFloat(u.Id, out f)) &&
                    !source.TryGetFloat(u.Id, out f))
                {
                    // A float's default is kept in the x component of the shared Vector4.
                    f = u.Default.x;
                }
                Raylib.SetShaderValue(Shader, u.Location, f, ShaderUniformDataType.Float);
                continue;
            }
            // Colours take this path too: whatever is not a float is read and sent as four
            // components.
            if (!(slotBlock is not null && slotBlock.TryGetVector(u.Id, out var v)) &&
                !(wholeBlock is not null && wholeBlock.TryGetVector(u.Id, out v)))
            {
                // Scale and offset belong to the material's texture, so they are read through
                // "_MainTex" and never reach the declared default.
                v = u.Id == MainTexScaleOffset ? source.GetTextureScaleOffset(MainTex) : source.TryGetVector(u.Id, out var m) ? m : u.Default;
            }
            Raylib.SetShaderValue(Shader, u.Location, new System.Numerics.Vector4(v.x, v.y, v.z, v.w), ShaderUniformDataType.Vec4);
        }
        // Keywords do not select separate compiled variants: each is an int of 0 or 1 that the
        // GLSL tests. Only the material decides them; renderer blocks have no say.
        foreach (var (keyword, location) in keywords)
        {
            Raylib.SetShaderValue(Shader, location, source.IsKeywordEnabled(keyword) ? 1 : 0, ShaderUniformDataType.Int);
        }
    }

    /// <summary>Per-camera values: lights, the viewer and the fog (its colour's alpha 0 where there is none).</summary>
    public void ApplyView(ReadOnlySpan<System.Numerics.Vector4> vectors, ReadOnlySpan<System.Numerics.Vector4> colors, int count, System.Numerics.Vector4 ambientLight, Vector3 eye, System.Numerics.Matrix4x4 viewToWorld, System.Numerics.Vector4 fog, System.Numerics.Vector2 fogDistances)
    {
        if (fogColor >= 0)
        {
            Raylib.SetShaderValue(Shader, fogColor, fog, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(Shader, fogRange, fogDistances, ShaderUniformDataType.Vec2);
        }
        // The presence of lightVectors stands for the whole lighting group, so an unlit program
        // skips all four writes.
        if (lightVectors >= 0)
        {
            fixed (System.Numerics.Vector4* p = vectors)
            {
                // The whole span is uploaded, whatever the number of lights; lightCount is what
                // ends the loop in the shader.
                Raylib.SetShaderValueV(Shader, lightVectors, p, ShaderUniformDataType.Vec4, vectors.Length);
            }
            fixed (System.Numerics.Vector4* p = colors)
            {
                Raylib.SetShaderValueV(Shader, lightColors, p, ShaderUniformDataType.Vec4, colors.Length);
            }
            Raylib.SetShaderValue(Shader, lightCount, count, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(Shader, ambient, ambientLight, ShaderUniformDataType.Vec4);
        }
        if (viewPos >= 0)
        {
            Raylib.SetShaderValue(Shader, viewPos, new System.Numerics.Vector3(eye.x, eye.y, eye.z), ShaderUniformDataType.Vec3);
        }
        if (cameraToWorld >= 0)
        {
            Raylib.SetShaderValueMatrix(Shader, cameraToWorld, viewToWorld);
        }
    }

    /// <summary>Sets a matrix uniform by location name once (used for the batch passes' model matrix).</summary>
    public int Location(string uniform) => Raylib.GetShaderLocation(Shader, uniform);

    public void Dispose()
    {
        // Only the map array is freed, as unloading the whole material would also unload its
        // shader and textures. Clearing the pointer keeps a second call from freeing it again.
        if (material.Maps is not null)
        {
            Raylib.MemFree(material.Maps);
            material.Maps = null;
        }
        // The default shader belongs to the drawing library and must not be unloaded here.
        if (Valid)
        {
            Raylib.UnloadShader(Shader);
        }
    }

    private readonly record struct Uniform(int Id, int Location, ShaderPropertyType Type, Vector4 Default);
}

/*
 * Assembles the GLSL for the built-in shaders as constant text and pairs it into program
 * definitions. Each fragment body starts with a marker word that Expand swaps for a shared block,
 * and the result is joined to the mesh or the batch vertex stage. ProgramCatalog seeds itself from
 * Builtins, and ProgramLibrary compiles Unlit and ParticleAlphaBlended directly as its fallbacks.
 * The stages meet only by name, so an output renamed in a vertex source must be renamed in the
 * matching inputs block too.
 */
using Raylib_cs;

namespace Tovra.Render.Gpu;

/// <summary>GLSL 3.30 sources of the program families. Attribute and matrix names are the ones the drawing library binds.</summary>
internal static class ShaderSources
{
    /// <summary>
    /// _QOffset is added before both matrices, so the position used for lighting and fog moves with
    /// the drawn vertex. _MainTex_ST scales by xy, then shifts by zw: coordinate (0.5, 0.5) with
    /// (2, 2, 0.25, 0) becomes (1.25, 1.0).
    /// </summary>
    public const string MeshVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 _MainTex_ST;
        uniform vec4 _QOffset;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec3 fragPosition;
        void main()
        {
            vec3 p = vertexPosition + _QOffset.xyz;
            fragTexCoord = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
            fragColor = vertexColor;
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
            fragPosition = vec3(matModel * vec4(p, 1.0));
            gl_Position = mvp * vec4(p, 1.0);
        }
        """;

    /// <summary>
    /// Only mvp places these vertices. There is no fragPosition or fragNormal output, so a fragment
    /// using LIGHTING or FOG cannot be paired with this stage.
    /// </summary>
    public const string BatchVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec4 _MainTex_ST;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // What every mesh fragment program receives.
    private const string MeshInputs = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec3 fragPosition;
        uniform sampler2D texture0;
        uniform vec4 _Color;
        out vec4 finalColor;
        """;

    /// <summary>
    /// Unlike the mesh block, this declares neither finalColor nor a tint, so each batch fragment
    /// declares its own. GLSL wants #version before any other code, so the marker must open the
    /// fragment.
    /// </summary>
    private const string BatchInputs = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        """;

    /// <summary>
    /// lightCount must not exceed 4, the size of both arrays. A direction is negated to point back
    /// at the light: travel (0, -1, 0) gives (0, 1, 0), which fully lights an upward normal.
    /// </summary>
    private const string Lighting = """
        uniform vec4 lightVectors[4];
        uniform vec4 lightColors[4];
        uniform int lightCount;
        uniform vec4 ambient;
        // Light arriving at the surface from light i: w = 0 is a direction of travel, w = 1 a position.
        vec3 towardsLight(int i)
        {
            vec4 l = lightVectors[i];
            return l.w > 0.5 ? normalize(l.xyz - fragPosition) : normalize(-l.xyz);
        }
        """;

    // Linear distance fog: fogColor.a is 1 where the scene has fog, 0 where it has none.
    private const string Fog = """
        uniform vec3 viewPos;
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        vec3 fogged(vec3 color)
        {
            float d = distance(viewPos, fragPosition);
            float f = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0) * fogColor.a;
            return mix(color, fogColor.rgb, f);
        }
        """;

    private const string UnlitFragment = """
        MESH_INPUTS
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * _Color * fragColor;
        }
        """;

    /// <summary>
    /// Interpolation shortens normals, hence the second normalize. Ambient 0.2 plus one white light
    /// at a dot of 0.5 gives 0.7. Fog is mixed in after lighting so that its colour stays unshaded,
    /// and alpha bypasses both.
    /// </summary>
    private const string LitFragment = """
        MESH_INPUTS
        LIGHTING
        FOG
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * _Color * fragColor;
            vec3 n = normalize(fragNormal);
            vec3 light = ambient.rgb;
            for (int i = 0; i < lightCount; i++)
            {
                light += max(dot(n, towardsLight(i)), 0.0) * lightColors[i].rgb;
            }
            finalColor = vec4(fogged(base.rgb * light), base.a);
        }
        """;

    /// <summary>
    /// The factor 2 makes a _TintColor of 0.5 neutral, in alpha as well: 2.0 * 1 * 0.5 * 1 = 1.
    /// </summary>
    private const string ParticleFragment = """
        BATCH_INPUTS
        uniform vec4 _TintColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = 2.0 * fragColor * _TintColor * texture(texture0, fragTexCoord);
        }
        """;

    /// <summary>
    /// Nothing is doubled here, so the neutral _Color is 1, not 0.5.
    /// </summary>
    private const string SpriteFragment = """
        BATCH_INPUTS
        uniform vec4 _Color;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * _Color * fragColor;
        }
        """;

    /// <summary>
    /// Static fields initialise in textual order, so this and ParticleAlphaBlended must stay above
    /// Builtins, whose "with" copies would otherwise read null.
    /// </summary>
    public static readonly ProgramDefinition Unlit = new("Unlit/Texture", MeshVertex, Expand(UnlitFragment), BlendMode.Alpha);

    public static readonly ProgramDefinition ParticleAlphaBlended = new("Particles/Alpha Blended", BatchVertex, Expand(ParticleFragment), BlendMode.Alpha, Batch: true);

    /// <summary>The programs of the engine's own shaders (<c>BuiltinShaders</c>), the screen effects' aside.</summary>
    public static readonly ProgramDefinition[] Builtins =
    [
        Unlit,
        Unlit with { ShaderName = "Unlit/Transparent" },
        new("Legacy Shaders/Diffuse", MeshVertex, Expand(LitFragment), BlendMode.Alpha),
        new("Standard", MeshVertex, Expand(LitFragment), BlendMode.Alpha),
        new("Sprites/Default", BatchVertex, Expand(SpriteFragment), BlendMode.Alpha, Batch: true),
        ParticleAlphaBlended with { ShaderName = "Particles/Additive", Blend = BlendMode.Additive },
        ParticleAlphaBlended,
    ];

    /// <summary>
    /// A mesh fragment program with the shared parts filled in: MESH_INPUTS (the interpolated vertex data, "texture0",
    /// "_Color" and "finalColor"), BATCH_INPUTS, LIGHTING (the scene's lights and <c>towardsLight(i)</c>) and FOG (the
    /// eye "viewPos" and <c>fogged(color)</c>, the scene's distance fog).
    /// </summary>
    public static string Expand(string fragment) => fragment
        .Replace("MESH_INPUTS", MeshInputs, StringComparison.Ordinal)
        .Replace("BATCH_INPUTS", BatchInputs, StringComparison.Ordinal)
        .Replace("LIGHTING", Lighting, StringComparison.Ordinal)
        .Replace("FOG", Fog, StringComparison.Ordinal);
}

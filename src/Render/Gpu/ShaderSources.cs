/*
 * Holds the GLSL of the mesh, outline and batch programs and pairs a vertex with a fragment stage
 * for each ProgramKind. For is the way in: it picks the vertex stage and has Expand replace the
 * tokens in the fragment with the shared input and lighting blocks. The uniform names are a
 * contract with GpuProgram, which looks them up as property names, as "kw_" plus a keyword, or by
 * fixed names such as lightVectors and hasRim. A name changed on one side only raises no error;
 * its location is -1 and the value is never sent.
 */
namespace Tovra.Render.Gpu;

/// <summary>GLSL 3.30 sources of the program families. Attribute and matrix names are the ones the drawing library binds.</summary>
internal static class ShaderSources
{
    /// <summary>
    /// _QOffset is added before both the world position and the clip position, so lighting follows
    /// the shifted vertex. GL starts uniforms at zero, so a shader that does not declare the offset
    /// is not moved. Texture coordinates are scaled and then shifted: (0.25, 0.5) with scale (2, 2)
    /// and offset (0.5, 0) gives (1, 1).
    /// </summary>
    private const string MeshVertex = """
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
    /// Passes on no normal and no world position, so a fragment paired with it cannot use the
    /// LIGHTING block, which reads fragPosition.
    /// </summary>
    private const string BatchVertex = """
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
    /// Unlike the mesh inputs, this block leaves out _Color and finalColor, so each batch fragment
    /// declares what it needs itself.
    /// </summary>
    private const string BatchInputs = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        """;

    /// <summary>
    /// The arrays fix the limit at four lights, and lightCount must stay within it. The block reads
    /// fragPosition, so its token has to follow MESH_INPUTS. A light travelling along (0, -1, 0)
    /// yields (0, 1, 0), pointing back at its source. No falloff is computed, so a light with a
    /// position is equally strong at any distance.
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

    private const string UnlitFragment = """
        MESH_INPUTS
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * _Color * fragColor;
        }
        """;

    /// <summary>
    /// The normal is normalised again because interpolation between vertices shortens it. Clamping
    /// the dot product at 0 keeps a light behind the surface from subtracting brightness, and alpha
    /// is left unlit.
    /// </summary>
    private const string LitFragment = """
        MESH_INPUTS
        LIGHTING
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * _Color * fragColor;
            vec3 n = normalize(fragNormal);
            vec3 light = ambient.rgb;
            for (int i = 0; i < lightCount; i++)
            {
                light += max(dot(n, towardsLight(i)), 0.0) * lightColors[i].rgb;
            }
            finalColor = vec4(base.rgb * light, base.a);
        }
        """;

    /// <summary>
    /// The dot product is moved from -1..1 to 0..1, so the ramp's 0.45 to 0.55 covers dot products
    /// of -0.1 to 0.1. Below that the surface still gets 45% of the light's colour, not black. The
    /// rim grows as the normal turns away from the viewer, or from _RimDir when its keyword is on,
    /// between _RimMin and _RimMax. hasRim guards it because a shader without rim properties would
    /// leave both edges at 0, where smoothstep is undefined.
    /// </summary>
    private const string ToonFragment = """
        MESH_INPUTS
        uniform vec4 _RimColor;
        uniform float _RimMin;
        uniform float _RimMax;
        uniform vec4 _RimDir;
        uniform int kw_TCP2_RIMDIR;
        uniform int hasRim;
        uniform vec3 viewPos;
        uniform mat4 cameraToWorld;
        LIGHTING
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * _Color * fragColor;
            vec3 n = normalize(fragNormal);
            vec3 light = ambient.rgb;
            for (int i = 0; i < lightCount; i++)
            {
                // Two-tone ramp: lit or in shade, with a narrow soft edge.
                float ramp = smoothstep(0.45, 0.55, dot(n, towardsLight(i)) * 0.5 + 0.5);
                light += mix(vec3(0.45), vec3(1.0), ramp) * lightColors[i].rgb;
            }
            vec3 color = base.rgb * light;
            if (hasRim == 1)
            {
                vec3 v = normalize(viewPos - fragPosition);
                if (kw_TCP2_RIMDIR == 1)
                {
                    // The rim direction is given in view space, +Z towards the viewer.
                    v = normalize(mat3(cameraToWorld) * _RimDir.xyz);
                }
                float rim = smoothstep(_RimMin, _RimMax, 1.0 - max(dot(n, v), 0.0));
                color += _RimColor.rgb * rim * _RimColor.a;
            }
            finalColor = vec4(color, base.a);
        }
        """;

    /// <summary>
    /// Pushes each vertex outwards along its normal in view space, so _Outline is a distance in
    /// view units and looks thinner far away under perspective. The normal's z is replaced before
    /// it is normalised, so the push keeps its full length. The depth shift is multiplied by w to
    /// cancel the later perspective divide: _Offset1 = 1 moves the depth by 0.001 at any distance.
    /// </summary>
    private const string OutlineVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 matModel;
        uniform mat4 matView;
        uniform mat4 matProjection;
        uniform mat4 matNormal;
        uniform vec4 _QOffset;
        uniform float _Outline;
        uniform float _ZSmooth;
        uniform float _Offset1;
        uniform float _Offset2;
        uniform int kw_TCP2_ZSMOOTH_ON;
        void main()
        {
            vec4 viewPosition = matView * matModel * vec4(vertexPosition + _QOffset.xyz, 1.0);
            vec3 n = mat3(matView) * normalize(mat3(matNormal) * vertexNormal);
            if (kw_TCP2_ZSMOOTH_ON == 1)
            {
                // Flatten the normal's depth so the outline stays behind the silhouette on concave parts.
                n.z = _ZSmooth;
            }
            viewPosition.xyz += normalize(n) * _Outline;
            gl_Position = matProjection * viewPosition;
            if (kw_TCP2_ZSMOOTH_ON == 1)
            {
                gl_Position.z += (_Offset1 * 0.001 + _Offset2 * 0.0001) * gl_Position.w;
            }
        }
        """;

    /// <summary>
    /// Complete as it stands, with its own version line and no tokens, so For returns it without
    /// Expand.
    /// </summary>
    private const string OutlineFragment = """
        #version 330
        uniform vec4 _OutlineCol;
        out vec4 finalColor;
        void main()
        {
            finalColor = _OutlineCol;
        }
        """;

    /// <summary>
    /// The doubling makes a tint of 0.5 neutral, as 2 × 0.5 = 1, and brighter tints can overdrive
    /// the texture. Alpha is doubled in the same way.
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
    /// Multiplies by _Color without the doubling, so white is the neutral tint here.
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
    /// Sprite has no arm of its own and takes the last one, and so would any new kind added without
    /// an arm. The screen kinds go through the Expand of ScreenShaderSources, which knows their
    /// token.
    /// </summary>
    public static (string Vertex, string Fragment) For(ProgramKind kind) => kind switch
    {
        ProgramKind.Unlit => (MeshVertex, Expand(UnlitFragment)),
        ProgramKind.Lit => (MeshVertex, Expand(LitFragment)),
        ProgramKind.Toon => (MeshVertex, Expand(ToonFragment)),
        ProgramKind.Outline => (OutlineVertex, OutlineFragment),
        ProgramKind.Particle => (BatchVertex, Expand(ParticleFragment)),
        ProgramKind.AdditiveStroke => (MeshVertex, Expand(EffectShaderSources.AdditiveStrokeFragment)),
        ProgramKind.RoadScroll => (MeshVertex, Expand(EffectShaderSources.RoadScrollFragment)),
        ProgramKind.Liquid => (MeshVertex, Expand(LiquidShaderSources.Fragment)),
        ProgramKind.ScreenColorGrade => (ScreenShaderSources.Vertex, ScreenShaderSources.Expand(ScreenShaderSources.ColorGradeFragment)),
        ProgramKind.ScreenRadialBlur => (ScreenShaderSources.Vertex, ScreenShaderSources.Expand(ScreenShaderSources.RadialBlurFragment)),
        ProgramKind.ScreenFlash => (ScreenShaderSources.Vertex, ScreenShaderSources.Expand(ScreenShaderSources.FlashFragment)),
        _ => (BatchVertex, Expand(SpriteFragment)),
    };

    /// <summary>
    /// Tokens are matched by exact case wherever they stand, comments included, so these
    /// capitalised words must not be used for anything else in a fragment. The inserted blocks
    /// contain no tokens themselves, so the order of the replacements does not matter.
    /// </summary>
    private static string Expand(string fragment) => fragment
        .Replace("MESH_INPUTS", MeshInputs, StringComparison.Ordinal)
        .Replace("BATCH_INPUTS", BatchInputs, StringComparison.Ordinal)
        .Replace("LIGHTING", Lighting, StringComparison.Ordinal);
}

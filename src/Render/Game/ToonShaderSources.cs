/*
 * Supplies the GLSL from which GameShaders builds its three toon shaders. ToonFragment holds the
 * markers MESH_INPUTS, LIGHTING and FOG and must pass through Expand before it can compile, while
 * the two outline sources are complete and are used as they stand. Uniforms are matched by name, a
 * keyword's with "kw_" in front, so a name changed on one side only is no longer set.
 */
namespace Tovra.Render.Game;

/// <summary>GLSL of the game's toon shaders: a two-tone lit body with an optional rim, and the outline pass drawn after it.</summary>
internal static class ToonShaderSources
{
    /// <summary>
    /// Serves toon shaders with and without a rim, as hasRim is set from whether the shader
    /// declares "_RimColor". The ramp remaps the dot product from -1..1 to 0..1: side-on to a light
    /// gives 0.5 and a factor of 0.725, dots from 0.1 up give 1.0, and dots from -0.1 down give
    /// 0.45.
    /// </summary>
    public const string ToonFragment = """
        MESH_INPUTS
        uniform vec4 _RimColor;
        uniform float _RimMin;
        uniform float _RimMax;
        uniform vec4 _RimDir;
        uniform int kw_TCP2_RIMDIR;
        uniform int hasRim;
        uniform mat4 cameraToWorld;
        LIGHTING
        FOG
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
            finalColor = vec4(fogged(color), base.a);
        }
        """;

    /// <summary>
    /// The push along the normal happens in view space, so the model's scale does not change the
    /// width. With _ZSmooth at -0.5 a normal (0.6, 0, 0.8) becomes (0.6, 0, -0.5), pointing away
    /// from the viewer. Multiplying the depth offset by w cancels the perspective divide: _Offset1
    /// of 1 adds 0.001 at any distance.
    /// </summary>
    public const string OutlineVertex = """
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

    public const string OutlineFragment = """
        #version 330
        uniform vec4 _OutlineCol;
        out vec4 finalColor;
        void main()
        {
            finalColor = _OutlineCol;
        }
        """;
}

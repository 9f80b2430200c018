namespace Tovra.Render.Game;

/// <summary>
/// The fragment program of the liquid shader. The surface is a plane in world space: through "_point" with its
/// normal from "_anchor" towards the container's position (both given in the container's local space), or, while
/// both are unset, level at "_localHeight" above the container's position. Liquid below it (lit, with a band in
/// "_SurfaceColor" just under the surface: the level line), glass above it.
/// </summary>
internal static class LiquidShaderSources
{
    public const string Fragment = """
        MESH_INPUTS
        uniform mat4 matModel;
        uniform vec4 _GlassColor;
        uniform vec4 _SurfaceColor;
        uniform float _SurfaceWidth;
        uniform float _localHeight;
        uniform vec4 _anchor;
        uniform vec4 _point;
        uniform float _level;
        LIGHTING
        void main()
        {
            vec3 center = (matModel * vec4(0.0, 0.0, 0.0, 1.0)).xyz;
            vec3 up = vec3(0.0, 1.0, 0.0);
            vec3 surface = center + vec3(0.0, _localHeight, 0.0);
            vec3 tether = _point.xyz - _anchor.xyz;
            if (dot(tether, tether) > 1e-12)
            {
                vec3 anchorWorld = (matModel * vec4(_anchor.xyz, 1.0)).xyz;
                surface = (matModel * vec4(_point.xyz, 1.0)).xyz;
                vec3 n = center - anchorWorld;
                if (dot(n, n) > 1e-12)
                {
                    up = normalize(n);
                }
            }
            float above = dot(fragPosition - surface, up);
            vec3 normal = normalize(fragNormal);
            vec3 light = ambient.rgb;
            for (int i = 0; i < lightCount; i++)
            {
                light += max(dot(normal, towardsLight(i)), 0.0) * lightColors[i].rgb;
            }
            bool full = _level >= 1.0;
            if (_level > 0.0 && (full || above <= 0.0))
            {
                if (!full && above > -_SurfaceWidth)
                {
                    finalColor = _SurfaceColor;
                    return;
                }
                vec4 liquid = texture(texture0, fragTexCoord) * _Color * fragColor;
                // A little darker with depth, so the tilt of the surface reads.
                float depth = clamp(-above * 0.35, 0.0, 0.35);
                finalColor = vec4(liquid.rgb * light * (1.0 - depth), liquid.a);
                return;
            }
            finalColor = vec4(_GlassColor.rgb * light, _GlassColor.a);
        }
        """;
}

/*
 * Holds the widget shaders as text that WidgetProgram compiles. One vertex stage serves three
 * fragment stages, which are joined from shared pieces: Common brings the version line, inputs and
 * soft clip, Mask adds the alpha mask, and each public fragment appends its own main. Common has
 * to come first, because GLSL wants the version directive before any other code. Uniform names are
 * a contract with WidgetProgram, which looks them up by string.
 */
namespace Tovra.Render.Widgets;

/// <summary>
/// GLSL 3.30 of the widget shaders. Fragments find their place in the panel from the window position
/// (<c>_PanelScreen</c>: the panel's origin in window pixels and pixels per panel unit), which the soft clip
/// and the mask both measure in.
/// </summary>
internal static class WidgetShaderSources
{
    /// <summary>
    /// The attribute names and mvp are the ones raylib binds by default; under other names they
    /// would get no data unless bound by hand.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// clipFactor fades alpha from 1 inside to 0 at the clip edge, over the softness width and on
    /// each axis. With centre 0, half size 100 and softness 20, x = 90 lies 10 inside and gives
    /// 0.5. The floor of 0.001 turns zero softness into a hard edge instead of a division by zero.
    /// A _ClipSoft.z below 0.5 means the panel does not clip.
    /// </summary>
    private const string Common = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 _PanelScreen;
        uniform vec4 _ClipRange;
        uniform vec4 _ClipSoft;
        out vec4 finalColor;
        const vec3 Luma = vec3(0.299, 0.587, 0.114);

        vec2 panelPosition()
        {
            return (gl_FragCoord.xy - _PanelScreen.xy) / _PanelScreen.zw;
        }

        float clipFactor(vec2 p)
        {
            if (_ClipSoft.z < 0.5)
            {
                return 1.0;
            }
            vec2 inside = _ClipRange.zw - abs(p - _ClipRange.xy);
            vec2 f = clamp(inside / max(_ClipSoft.xy, vec2(0.001)), 0.0, 1.0);
            return f.x * f.y;
        }
        """;

    /// <summary>
    /// Scales and offsets the panel position by _MaskClipRange so that -1 to 1 covers the texture,
    /// then hides what falls outside. With a scale of 0.01 and no offset, x = 50 becomes 0.5 and
    /// samples U 0.75.
    /// </summary>
    private const string Mask = """
        uniform sampler2D _AlphaTex;
        uniform vec4 _MaskClipRange;
        uniform int hasMask;

        float maskFactor(vec2 p)
        {
            if (hasMask == 0)
            {
                return 1.0;
            }
            vec2 m = p * _MaskClipRange.zw + _MaskClipRange.xy;
            vec2 uv = m * 0.5 + 0.5;
            if (uv.x < 0.0 || uv.x > 1.0 || uv.y < 0.0 || uv.y > 1.0)
            {
                return 0.0;
            }
            return texture(_AlphaTex, uv).a;
        }
        """;

    /// <summary>
    /// Clips through alpha alone, which is enough under the alpha blending that WidgetRenderPass
    /// sets. It uses no material property.
    /// </summary>
    public const string Plain = Common + """

        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            c.a *= clipFactor(panelPosition());
            finalColor = c;
        }
        """;

    public const string LabelMask = Common + Mask + """

        void main()
        {
            vec2 p = panelPosition();
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            c.a *= clipFactor(p) * maskFactor(p);
            finalColor = c;
        }
        """;

    /// <summary>
    /// The steps build on each other: brightness, saturation, contrast about 0.5, the optional grey
    /// tint, then the outline. The outline takes the highest alpha of eight neighbours less the
    /// texel's own, so a clear texel beside an opaque one gets edge 1; the factor 0.7071 keeps
    /// diagonal samples at the same distance. The flow band repeats every 250 pixels of x + y, as
    /// 250 * 0.004 = 1. Clip and mask come last so that they cut the outline as well.
    /// </summary>
    public const string Hsv = Common + Mask + """

        uniform float _Brightness;
        uniform float _Saturation;
        uniform float _Contrast;
        uniform float _ContralColor;
        uniform vec4 _TintColor;
        uniform float _Outline;
        uniform float _FlowSpeed;
        uniform vec4 _OutlineColor;
        uniform vec4 _FlowColor;
        uniform vec4 texelSize;
        uniform float time;

        void main()
        {
            vec2 p = panelPosition();
            vec4 texel = texture(texture0, fragTexCoord);
            vec4 c = texel * fragColor;
            c.rgb *= _Brightness;
            float grey = dot(c.rgb, Luma);
            c.rgb = mix(vec3(grey), c.rgb, _Saturation);
            c.rgb = (c.rgb - 0.5) * _Contrast + 0.5;
            if (_ContralColor > 0.5)
            {
                c.rgb = dot(c.rgb, Luma) * _TintColor.rgb;
                c.a *= _TintColor.a;
            }
            if (_Outline > 0.0)
            {
                vec2 o = texelSize.xy * _Outline;
                float around = 0.0;
                around = max(around, texture(texture0, fragTexCoord + vec2(o.x, 0.0)).a);
                around = max(around, texture(texture0, fragTexCoord - vec2(o.x, 0.0)).a);
                around = max(around, texture(texture0, fragTexCoord + vec2(0.0, o.y)).a);
                around = max(around, texture(texture0, fragTexCoord - vec2(0.0, o.y)).a);
                around = max(around, texture(texture0, fragTexCoord + o * 0.7071).a);
                around = max(around, texture(texture0, fragTexCoord - o * 0.7071).a);
                around = max(around, texture(texture0, fragTexCoord + vec2(o.x, -o.y) * 0.7071).a);
                around = max(around, texture(texture0, fragTexCoord + vec2(-o.x, o.y) * 0.7071).a);
                float edge = clamp(around - texel.a, 0.0, 1.0);
                vec4 line = _OutlineColor;
                if (_FlowSpeed != 0.0)
                {
                    // A bright band that runs diagonally over the outline.
                    float s = fract((gl_FragCoord.x + gl_FragCoord.y) * 0.004 - time * _FlowSpeed);
                    float band = smoothstep(0.0, 0.06, s) * (1.0 - smoothstep(0.06, 0.14, s));
                    line = mix(line, _FlowColor, band);
                }
                float a = edge * line.a * fragColor.a;
                c.rgb = mix(c.rgb, line.rgb, edge);
                c.a = max(c.a, a);
            }
            c.a *= clipFactor(p) * maskFactor(p);
            finalColor = c;
        }
        """;
}

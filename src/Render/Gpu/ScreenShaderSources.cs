/*
 * Holds the GLSL of three full-screen effects: a colour grade with vignette, a radial blur with
 * speed lines, and a directional flash. Each fragment source starts with the token SCREEN_INPUTS,
 * which Expand replaces with the shared block of uniforms and helpers, so the raw constants do not
 * compile by themselves. Each main calls readView first and returns when it yields false, because
 * the output has then been written already. The effects scale with _Intensity, and at 0 they give
 * back the source picture.
 */
namespace Tovra.Render.Gpu;

/// <summary>
/// GLSL 3.30 sources of the full-screen programs. Each draws one quad over the whole target, reading the camera's
/// picture from <c>texture0</c>; outside the camera's rectangle the picture passes through unchanged, and every
/// program writes an opaque result so that the pass replaces what was there.
/// </summary>
internal static class ScreenShaderSources
{
    /// <summary>
    /// Texture coordinates pass through untouched, and the fragments compare them with _ViewRect,
    /// so the quad has to span 0 to 1 over the target. For a camera on the right half, with
    /// rectangle (0.5, 0, 0.5, 1), a coordinate of x = 0.75 becomes 0.5, the middle of its view.
    /// </summary>
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // What every full-screen fragment program receives from the renderer besides its material's properties.
    private const string Inputs = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform float _Intensity;
        uniform float _ScreenTime;
        // Pixels of the target: width, height, 1 / width, 1 / height.
        uniform vec4 _ScreenSize;
        // The camera's rectangle in texture coordinates (origin bottom left): x, y, width, height.
        uniform vec4 _ViewRect;
        out vec4 finalColor;

        // Where the fragment lies in the camera's view, 0 to 1 across and up.
        vec2 viewUv()
        {
            return (fragTexCoord - _ViewRect.xy) / _ViewRect.zw;
        }

        bool outsideView(vec2 uv)
        {
            return any(lessThan(uv, vec2(0.0))) || any(greaterThan(uv, vec2(1.0)));
        }

        // Distance from a point of the view, 1 from its centre to a corner.
        float distanceFrom(vec2 uv, vec2 centre)
        {
            return length((uv - centre) * 2.0) * 0.70710678;
        }

        // The picture at the fragment and where it lies in the view; outside the view it is written unchanged, and false.
        bool readView(out vec3 source, out vec2 uv)
        {
            source = texture(texture0, fragTexCoord).rgb;
            uv = viewUv();
            if (outsideView(uv))
            {
                finalColor = vec4(source, 1.0);
                return false;
            }
            return true;
        }

        float viewAspect()
        {
            return (_ScreenSize.x * _ViewRect.z) / max(_ScreenSize.y * _ViewRect.w, 1.0);
        }
        """;

    /// <summary>
    /// The tint is a screen blend weighted by the tint's alpha: a source of 0.4 with a tint of 0.5
    /// gives 1 - 0.6 × 0.5 = 0.7. The vignette measures distance as 1 at a corner, so radius 0.9
    /// and softness 0.4 start it at 0.5 and complete it at 0.9. The floor on softness keeps the two
    /// smoothstep edges apart, as GLSL leaves equal edges undefined. The pulse swings between 1 -
    /// _PulseDepth and 1, _PulseRate times per unit of _ScreenTime, and scales the whole grade.
    /// </summary>
    public const string ColorGradeFragment = """
        SCREEN_INPUTS
        uniform vec4 _TintColor;
        uniform vec4 _VignetteColor;
        uniform float _Vignette;
        uniform float _VignetteRadius;
        uniform float _VignetteSoftness;
        uniform float _PulseRate;
        uniform float _PulseDepth;
        void main()
        {
            vec3 source;
            vec2 uv;
            if (!readView(source, uv))
            {
                return;
            }
            // A screen blend lifts the picture towards the tint without washing out its darks entirely.
            vec3 tinted = mix(source, 1.0 - ((1.0 - source) * (1.0 - _TintColor.rgb)), _TintColor.a);
            float softness = max(_VignetteSoftness, 0.0001);
            float edge = smoothstep(_VignetteRadius - softness, _VignetteRadius, distanceFrom(uv, vec2(0.5))) * _Vignette;
            vec3 graded = mix(tinted, _VignetteColor.rgb, clamp(edge, 0.0, 1.0));
            float pulse = 1.0 - (_PulseDepth * (0.5 + (0.5 * sin(6.2831853 * _PulseRate * _ScreenTime))));
            finalColor = vec4(mix(source, graded, clamp(_Intensity * pulse, 0.0, 1.0)), 1.0);
        }
        """;

    /// <summary>
    /// The ten samples run from the pixel itself towards the centre: with reach 0.3 the last lies
    /// 30% of the way there. They are clamped to the view so that nothing outside the camera's
    /// rectangle bleeds in. For the lines, the angle becomes a turn from 0 to 1 and is cut into
    /// _LineDensity wedges; 40 makes them 9 degrees wide. A wedge shows when its hash reaches 0.7,
    /// about three in ten, and is redrawn at each tick. The lines start up to 0.35 beyond
    /// _BlurRadius, so keep that at 0.65 or less: smoothstep needs its first edge below its second.
    /// </summary>
    public const string RadialBlurFragment = """
        SCREEN_INPUTS
        uniform vec4 _Center;
        uniform float _BlurStrength;
        uniform float _BlurRadius;
        uniform vec4 _LineColor;
        uniform float _LineDensity;
        uniform float _LineSpeed;
        float hash(float n)
        {
            return fract(sin(n * 12.9898) * 43758.5453);
        }
        void main()
        {
            vec3 source;
            vec2 uv;
            if (!readView(source, uv))
            {
                return;
            }
            vec2 centre = _Center.xy;
            float away = smoothstep(_BlurRadius, 1.0, distanceFrom(uv, centre));
            // Samples along the way to the centre: the picture streaks outwards, more towards the edge.
            float reach = away * _BlurStrength * _Intensity;
            vec3 blurred = source;
            // Inside the calm middle there is nothing to smear, and the samples are the costly part.
            if (reach > 0.0005)
            {
                vec3 sum = vec3(0.0);
                for (int i = 0; i < 10; i++)
                {
                    vec2 p = uv + ((centre - uv) * (reach * float(i) / 9.0));
                    sum += texture(texture0, _ViewRect.xy + (clamp(p, 0.0, 1.0) * _ViewRect.zw)).rgb;
                }
                blurred = sum / 10.0;
            }
            // Speed lines: wedges round the centre, each on for a moment at random.
            vec2 fromCentre = (uv - centre) * vec2(viewAspect(), 1.0);
            float turn = (atan(fromCentre.y, fromCentre.x) / 6.2831853) + 0.5;
            float slot = floor(turn * _LineDensity);
            float tick = floor(_ScreenTime * _LineSpeed);
            float on = step(0.7, hash(slot + (tick * 7.31)));
            float thin = 1.0 - smoothstep(0.1, 0.55, abs(fract(turn * _LineDensity) - 0.5) * 2.0);
            float start = _BlurRadius + (0.35 * hash(slot * 3.7 + tick));
            float lines = on * thin * smoothstep(start, 1.0, distanceFrom(uv, centre)) * _LineColor.a * _Intensity;
            finalColor = vec4(mix(blurred, _LineColor.rgb, clamp(lines, 0.0, 1.0)), 1.0);
        }
        """;

    /// <summary>
    /// A near-zero direction falls back to (1, 0), since normalising a zero vector is undefined.
    /// Positions are scaled by the aspect so that one unit is the view's height in both axes; reach
    /// is then half the diagonal, about 1.02 at 16:9. The wash runs from 0.15 on the far side to
    /// 0.6 on the near side, and the streak adds up to 0.85, so the sum can pass 1 and is clamped.
    /// The streak's half-width grows from 15% of _Width to all of it, with a floor that keeps a
    /// zero width valid.
    /// </summary>
    public const string FlashFragment = """
        SCREEN_INPUTS
        uniform vec4 _FlashColor;
        uniform vec4 _Direction;
        uniform vec4 _Center;
        uniform float _Width;
        void main()
        {
            vec3 source;
            vec2 uv;
            if (!readView(source, uv))
            {
                return;
            }
            vec2 direction = length(_Direction.xy) > 0.0001 ? normalize(_Direction.xy) : vec2(1.0, 0.0);
            float aspect = viewAspect();
            vec2 p = (uv - _Center.xy) * vec2(aspect, 1.0);
            float reach = 0.5 * length(vec2(aspect, 1.0));
            // 0 on the far side of the screen, 1 on the side the stroke comes from.
            float side = smoothstep(-reach, reach, dot(p, direction));
            float wash = 0.15 + (0.45 * side);
            // A blade-shaped streak through "_Center" along the stroke, widest where the stroke comes from.
            float across = abs(dot(p, vec2(-direction.y, direction.x)));
            float streak = 1.0 - smoothstep(0.0, max(_Width * (0.15 + (0.85 * side)), 0.0001), across);
            float amount = clamp((wash + (0.85 * streak)) * _Intensity * _FlashColor.a, 0.0, 1.0);
            finalColor = vec4(mix(source, _FlashColor.rgb, amount), 1.0);
        }
        """;

    /// <summary>
    /// The inserted block opens with the #version line, which GLSL wants ahead of any other
    /// statement, so the token must stay first in each fragment.
    /// </summary>
    public static string Expand(string fragment) => fragment.Replace("SCREEN_INPUTS", Inputs, StringComparison.Ordinal);
}

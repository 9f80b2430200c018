/*
 * Each build rewinds one shared vertex array and refills it from a single draw item, so a caller
 * has to read the vertices before building the next item. The renderer's type picks the path:
 * lines and trails go point by point through a common segment step that widens them across the
 * view, particles are spread along the camera's axes, and sprites keep the plane of their own
 * transform. All paths end in the same append step, which is where the array grows.
 */
using Tovra.Engine;

namespace Tovra.Render;

/// <summary>
/// Turns lines, trails, particles and sprites into quads facing the camera, in a vertex buffer that only grows.
/// Headless: the backend sends the quads to the GPU.
/// </summary>
public sealed class StripBuilder
{
    /// <summary>
    /// Starts with room for 256 quads. The length stays a multiple of four because it only doubles.
    /// </summary>
    private StripVertex[] vertices = new StripVertex[1024];

    /// <summary>Vertices written by the last build, four per quad.</summary>
    public int Count { get; private set; }

    /// <summary>
    /// A view of the live array, not a copy: the next build overwrites what it shows, and after a
    /// growth an older span still points at the replaced array.
    /// </summary>
    public ReadOnlySpan<StripVertex> Vertices => vertices.AsSpan(0, Count);

    /// <summary>Builds the quads of one draw item as seen from <paramref name="eye"/>.</summary>
    public void Build(in DrawItem item, Vector3 eye, Vector3 cameraRight, Vector3 cameraUp)
    {
        // Resetting first means a renderer that matches no case below yields zero vertices rather
        // than the previous item's.
        Count = 0;
        switch (item.Renderer)
        {
            case LineRenderer line:
                BuildLine(line, eye);
                break;
            case TrailRenderer trail:
                BuildTrail(trail, eye);
                break;
            // A particle renderer without a system fails this guard and draws nothing.
            case ParticleSystemRenderer particles when particles.System is { } system:
                BuildParticles(system, cameraRight, cameraUp);
                break;
            case SpriteRenderer sprite:
                BuildSprite(sprite);
                break;
        }
    }

    /// <summary>
    /// With fewer than two points the loop never runs, so the division by last cannot meet zero.
    /// Three points give last = 2 and two segments, with t going 0 to 0.5 and 0.5 to 1.
    /// </summary>
    private void BuildLine(LineRenderer line, Vector3 eye)
    {
        var n = line.positionCount;
        var m = line.transform.localToWorldMatrix;
        var last = n - 1;
        for (var i = 0; i < last; i++)
        {
            var t0 = (float)i / last;
            var t1 = (float)(i + 1) / last;
            Segment(
                line.WorldPoint(Math.Max(i - 1, 0), m), line.WorldPoint(i, m), line.WorldPoint(i + 1, m), line.WorldPoint(Math.Min(i + 2, last), m),
                line.WidthAt(t0), line.WidthAt(t1), t0, t1,
                Color.Lerp(line.startColor, line.endColor, t0), Color.Lerp(line.startColor, line.endColor, t1), eye);
        }
    }

    /// <summary>
    /// Position 0 is the oldest point, so t falls as i rises: three points give 1 to 0.5, then 0.5
    /// to 0. Width and colour are therefore read from the tail towards the head.
    /// </summary>
    private void BuildTrail(TrailRenderer trail, Vector3 eye)
    {
        var n = trail.positionCount;
        var last = n - 1;
        for (var i = 0; i < last; i++)
        {
            // t runs from the head (newest point, 0) to the tail (oldest, 1).
            var t0 = 1f - ((float)i / last);
            var t1 = 1f - ((float)(i + 1) / last);
            Segment(
                trail.GetPosition(Math.Max(i - 1, 0)), trail.GetPosition(i), trail.GetPosition(i + 1), trail.GetPosition(Math.Min(i + 2, last)),
                trail.WidthAt(t0), trail.WidthAt(t1), t0, t1,
                Color.Lerp(trail.startColor, trail.endColor, t0), Color.Lerp(trail.startColor, trail.endColor, t1), eye);
        }
    }

    /// <summary>
    /// Builds the quad from a to b; before and after are the outer neighbours, clamped by the
    /// callers to the end points.
    /// </summary>
    private void Segment(Vector3 before, Vector3 a, Vector3 b, Vector3 after, float widthA, float widthB, float ua, float ub, Color colorA, Color colorB, Vector3 eye)
    {
        // The tangent at a joint spans both neighbours. For points 0 to 3, segment 0-1 ends with
        // the tangent 2 - 0 and segment 1-2 starts with the same one, so their edges meet without
        // a gap. Changing one side's formula alone would open the joints.
        var sideA = Side(b - before, a, eye) * (widthA * 0.5f);
        var sideB = Side(after - a, b, eye) * (widthB * 0.5f);
        Quad(
            new StripVertex { Position = a - sideA, Uv = new Vector2(ua, 0f), Color = colorA },
            new StripVertex { Position = b - sideB, Uv = new Vector2(ub, 0f), Color = colorB },
            new StripVertex { Position = b + sideB, Uv = new Vector2(ub, 1f), Color = colorB },
            new StripVertex { Position = a + sideA, Uv = new Vector2(ua, 1f), Color = colorA });
    }

    /// <summary>The direction across the strip at <paramref name="point"/>: square to the strip and to the view.</summary>
    private static Vector3 Side(Vector3 tangent, Vector3 point, Vector3 eye)
    {
        var side = Vector3.Cross(tangent, eye - point);
        var length = side.magnitude;
        // The cross product vanishes when neighbouring points coincide or the strip runs straight
        // at the eye; world up then stands in, which avoids dividing by zero.
        return length > 1e-6f ? side / length : Vector3.up;
    }

    private void BuildParticles(ParticleSystem system, Vector3 right, Vector3 up)
    {
        var local = system.main.simulationSpace == ParticleSystemSimulationSpace.Local;
        var m = system.transform.localToWorldMatrix;
        foreach (ref readonly var p in system.Alive)
        {
            // Only the centre goes through the transform; its scale does not change the particle's
            // size.
            var center = local ? m.MultiplyPoint3x4(p.position) : p.position;
            var half = p.startSize * 0.5f;
            // With unit camera axes, a startSize of 2 reaches 1 to each side of the centre.
            var r = right * half;
            var u = up * half;
            Color32 color = p.startColor;
            Quad(
                new StripVertex { Position = center - r - u, Uv = new Vector2(0f, 0f), Color = color },
                new StripVertex { Position = center + r - u, Uv = new Vector2(1f, 0f), Color = color },
                new StripVertex { Position = center + r + u, Uv = new Vector2(1f, 1f), Color = color },
                new StripVertex { Position = center - r + u, Uv = new Vector2(0f, 1f), Color = color });
        }
    }

    private void BuildSprite(SpriteRenderer sprite)
    {
        var m = sprite.transform.localToWorldMatrix;
        var size = sprite.size * 0.5f;
        // Flipping swaps texture coordinates and leaves the corners alone, so the winding is kept:
        // flipX gives u0 = 1 and u1 = 0.
        float u0 = sprite.flipX ? 1f : 0f, u1 = 1f - u0, v0 = sprite.flipY ? 1f : 0f, v1 = 1f - v0;
        Color32 color = sprite.color;
        Quad(
            new StripVertex { Position = m.MultiplyPoint3x4(new Vector3(-size.x, -size.y, 0f)), Uv = new Vector2(u0, v0), Color = color },
            new StripVertex { Position = m.MultiplyPoint3x4(new Vector3(size.x, -size.y, 0f)), Uv = new Vector2(u1, v0), Color = color },
            new StripVertex { Position = m.MultiplyPoint3x4(new Vector3(size.x, size.y, 0f)), Uv = new Vector2(u1, v1), Color = color },
            new StripVertex { Position = m.MultiplyPoint3x4(new Vector3(-size.x, size.y, 0f)), Uv = new Vector2(u0, v1), Color = color });
    }

    /// <summary>
    /// Corners must come in order around the outline, as all callers pass them; swapping two would
    /// fold the quad.
    /// </summary>
    private void Quad(in StripVertex a, in StripVertex b, in StripVertex c, in StripVertex d)
    {
        // One doubling is enough, since the array already holds at least 1024 vertices and a quad
        // adds four. The 257th quad takes it from 1024 to 2048, and Resize keeps those already
        // written.
        if (Count + 4 > vertices.Length)
        {
            Array.Resize(ref vertices, vertices.Length * 2);
        }
        vertices[Count++] = a;
        vertices[Count++] = b;
        vertices[Count++] = c;
        vertices[Count++] = d;
    }
}

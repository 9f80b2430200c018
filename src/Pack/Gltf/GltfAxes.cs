using System.Numerics;

namespace Tovra.Pack.Gltf;

/// <summary>
/// The one place where glTF's space becomes the engine's. glTF is right-handed, +Y up, +Z the model's front,
/// metres; the engine is left-handed, +Y up, +Z forward, metres. Mirroring X keeps up and front and turns the
/// handedness; the import scale multiplies every length. Triangles are wound the other way round (a mirror turns
/// their front to the back), and V runs up the image in the engine, down it in glTF.
/// </summary>
internal readonly struct GltfAxes(float scale)
{
    public float Scale { get; } = scale;

    public Engine.Vector3 Point(Vector3 p) => new(-p.X * Scale, p.Y * Scale, p.Z * Scale);

    public static Engine.Vector3 Direction(Vector3 d) => new(-d.X, d.Y, d.Z);

    /// <summary>A tangent's handedness stays: the mirror and the flipped V undo each other.</summary>
    public static Engine.Vector4 Tangent(Vector4 t) => new(-t.X, t.Y, t.Z, t.W);

    public static Engine.Quaternion Rotation(Quaternion q) => new(q.X, -q.Y, -q.Z, q.W);

    public static Engine.Vector3 ScaleOf(Vector3 s) => new(s.X, s.Y, s.Z);

    public static Engine.Vector2 Uv(Vector2 uv) => new(uv.X, 1f - uv.Y);

    /// <summary>
    /// A transform matrix in engine space: the mirror on both sides (so it maps mirrored points to mirrored points)
    /// and its translation scaled. System.Numerics keeps translation in the fourth row, the engine in the fourth
    /// column; both store it in the same order, so element i is element i.
    /// </summary>
    public Engine.Matrix4x4 Matrix(Matrix4x4 m)
    {
        var result = default(Engine.Matrix4x4);
        for (var i = 0; i < 16; i++)
        {
            var row = i % 4;
            var column = i / 4;
            var value = m[column, row];
            if ((row == 0) != (column == 0))
            {
                value = -value;
            }
            if (column == 3 && row < 3)
            {
                value *= Scale;
            }
            result[i] = value;
        }
        return result;
    }
}

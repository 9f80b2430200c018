/*
 * Times the engine's maths types against System.Numerics in pairs, one pair per category, with the
 * Numerics method as the baseline the engine method's ratio is read from. Setup has to run first:
 * it fills parallel arrays in which index i holds the same transform, rotation and point in both
 * libraries' types. The benchmarks only read those inputs, so their order does not matter. Matrix
 * results go to output arrays and the other methods return a sum, so the work has a visible
 * result.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Tovra.Engine;
using NumericsMatrix = System.Numerics.Matrix4x4;
using NumericsQuaternion = System.Numerics.Quaternion;
using NumericsVector3 = System.Numerics.Vector3;

namespace Tovra.Benchmarks.Math;

/// <summary>
/// The engine's matrix, vector and quaternion operations against System.Numerics on the same data, over a batch of
/// 256 transforms as a frame meets them (each goal: within 1.5x of the platform's).
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class MatrixVersusNumericsBenchmarks
{
    /// <summary>
    /// Loops that pair an element with the one before it start at 1, so they do 255 operations
    /// rather than 256, on both sides alike.
    /// </summary>
    private const int Count = 256;
    private readonly Matrix4x4[] engine = new Matrix4x4[Count];
    private readonly NumericsMatrix[] numerics = new NumericsMatrix[Count];
    private readonly Quaternion[] engineRotations = new Quaternion[Count];
    private readonly NumericsQuaternion[] numericsRotations = new NumericsQuaternion[Count];
    private readonly Vector3[] enginePoints = new Vector3[Count];
    private readonly NumericsVector3[] numericsPoints = new NumericsVector3[Count];
    private readonly Matrix4x4[] engineOut = new Matrix4x4[Count];
    private readonly NumericsMatrix[] numericsOut = new NumericsMatrix[Count];

    [GlobalSetup]
    public void Setup()
    {
        // The fixed seed repeats the same data in each process; adding or reordering a Next call
        // changes the values drawn after it.
        var random = new Random(7);
        // Maps a draw from 0..1 to -range..range: 0.75 with range 10 gives (1.5 - 1) * 10 = 5.
        float Next(float range) => ((float)random.NextDouble() * 2f - 1f) * range;
        for (var i = 0; i < Count; i++)
        {
            var rotation = Quaternion.Euler(Next(180f), Next(180f), Next(180f));
            // Scale factors stay between 0.5 and 1.5, never zero, so each matrix has an inverse
            // for the Invert pair.
            var m = Matrix4x4.TRS(new Vector3(Next(50f), Next(50f), Next(50f)), rotation, new Vector3(1f + Next(0.5f), 1f + Next(0.5f), 1f + Next(0.5f)));
            engine[i] = m;
            // The same elements: the numerics matrix is the transpose (row vectors).
            numerics[i] = NumericsMatrix.Transpose(new NumericsMatrix(
                m.m00, m.m01, m.m02, m.m03, m.m10, m.m11, m.m12, m.m13, m.m20, m.m21, m.m22, m.m23, m.m30, m.m31, m.m32, m.m33));
            engineRotations[i] = rotation;
            numericsRotations[i] = new NumericsQuaternion(rotation.x, rotation.y, rotation.z, rotation.w);
            enginePoints[i] = new Vector3(Next(10f), Next(10f), Next(10f));
            numericsPoints[i] = new NumericsVector3(enginePoints[i].x, enginePoints[i].y, enginePoints[i].z);
        }
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Multiply")]
    public void MultiplyNumerics()
    {
        for (var i = 1; i < Count; i++)
        {
            // Transposing a product reverses its factors, so numerics[1] * numerics[0] is the
            // transpose of engine[0] * engine[1].
            numericsOut[i] = numerics[i] * numerics[i - 1];
        }
    }

    [Benchmark]
    [BenchmarkCategory("Multiply")]
    public void MultiplyEngine()
    {
        for (var i = 1; i < Count; i++)
        {
            engineOut[i] = engine[i - 1] * engine[i];
        }
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Invert")]
    public void InvertNumerics()
    {
        for (var i = 0; i < Count; i++)
        {
            NumericsMatrix.Invert(numerics[i], out numericsOut[i]);
        }
    }

    [Benchmark]
    [BenchmarkCategory("Invert")]
    public void InvertEngine()
    {
        for (var i = 0; i < Count; i++)
        {
            engineOut[i] = engine[i].inverse;
        }
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Build")]
    public void TrsNumerics()
    {
        for (var i = 0; i < Count; i++)
        {
            // Row vectors meet the leftmost matrix first: scale, then rotate, then move. The point
            // serves as both scale and position, as in TrsEngine.
            numericsOut[i] = NumericsMatrix.CreateScale(numericsPoints[i]) * NumericsMatrix.CreateFromQuaternion(numericsRotations[i])
                * NumericsMatrix.CreateTranslation(numericsPoints[i]);
        }
    }

    [Benchmark]
    [BenchmarkCategory("Build")]
    public void TrsEngine()
    {
        for (var i = 0; i < Count; i++)
        {
            engineOut[i] = Matrix4x4.TRS(enginePoints[i], engineRotations[i], enginePoints[i]);
        }
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Rotate")]
    public NumericsVector3 RotateNumerics()
    {
        var sum = NumericsVector3.Zero;
        for (var i = 0; i < Count; i++)
        {
            sum += NumericsVector3.Transform(numericsPoints[i], numericsRotations[i] * numericsRotations[Count - 1 - i]);
        }
        return sum;
    }

    [Benchmark]
    [BenchmarkCategory("Rotate")]
    public Vector3 RotateEngine()
    {
        var sum = Vector3.zero;
        for (var i = 0; i < Count; i++)
        {
            // Evaluated left to right, so the quaternions are multiplied first and the point is
            // rotated once, the same operation count as the baseline.
            sum += engineRotations[Count - 1 - i] * engineRotations[i] * enginePoints[i];
        }
        return sum;
    }

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Vector")]
    public float VectorNumerics()
    {
        var sum = 0f;
        for (var i = 1; i < Count; i++)
        {
            var a = numericsPoints[i];
            var b = numericsPoints[i - 1];
            // The midpoint lies in the plane of a and b, perpendicular to their cross product, so
            // the dot term is about zero and the sum is nearly the distances alone.
            sum += NumericsVector3.Dot(NumericsVector3.Normalize(NumericsVector3.Cross(a, b)), NumericsVector3.Lerp(a, b, 0.5f)) + NumericsVector3.Distance(a, b);
        }
        return sum;
    }

    [Benchmark]
    [BenchmarkCategory("Vector")]
    public float VectorEngine()
    {
        var sum = 0f;
        for (var i = 1; i < Count; i++)
        {
            var a = enginePoints[i];
            var b = enginePoints[i - 1];
            // The unclamped form matches the Numerics Lerp, which does not clamp its amount
            // either.
            sum += Vector3.Dot(Vector3.Cross(a, b).normalized, Vector3.LerpUnclamped(a, b, 0.5f)) + Vector3.Distance(a, b);
        }
        return sum;
    }
}

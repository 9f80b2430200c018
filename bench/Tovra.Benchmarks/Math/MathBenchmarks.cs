/*
 * Times single vector, quaternion and matrix operations on fixed inputs. Each benchmark returns
 * its result, so BenchmarkDotNet consumes it and the JIT cannot drop the work.
 */
using BenchmarkDotNet.Attributes;
using Tovra.Engine;

namespace Tovra.Benchmarks.Math;

/// <summary>Hot per-frame math: rotating vectors, building and inverting transforms.</summary>
[MemoryDiagnoser]
public class MathBenchmarks
{
    private readonly Quaternion rotation = Quaternion.Euler(12f, 34f, 56f);
    private readonly Vector3 point = new(1f, 2f, 3f);
    private Matrix4x4 trs;

    /// <summary>
    /// Runs before measuring; without it Invert and Multiply would work on the field's default
    /// value.
    /// </summary>
    [GlobalSetup]
    public void Setup() => trs = Matrix4x4.TRS(point, rotation, new Vector3(2f, 1f, 0.5f));

    [Benchmark]
    public Vector3 RotateVector() => rotation * point;

    [Benchmark]
    public Vector3 EulerRoundTrip() => Quaternion.Euler(point.x, point.y, point.z).eulerAngles;

    [Benchmark]
    public Matrix4x4 BuildTrs() => Matrix4x4.TRS(point, rotation, Vector3.one);

    [Benchmark]
    public Matrix4x4 Invert() => trs.inverse;

    [Benchmark]
    public Matrix4x4 Multiply() => trs * trs;
}

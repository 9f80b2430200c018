using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Tovra.Benchmarks.Support;

namespace Tovra.Benchmarks.Packages;

/// <summary>
/// The check of 100,000 cached files as a new process makes it, on the real disk: the package cache loading the
/// records of an earlier check and checking every file of the manifest (a stat each, nothing hashed), against a plain
/// stat loop over the same files, each run once in a process of its own (the inodes are in the kernel's cache for both).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, warmupCount: 1, iterationCount: 10)]
public class LocalCheckBenchmarks
{
    private const int FileCount = 100_000;
    private string fixture = "";
    private ColdStep? step;

    [GlobalSetup]
    public void Setup()
    {
        fixture = Path.Combine(Path.GetTempPath(), "tovra-bench-" + Guid.NewGuid().ToString("N"));
        ColdStep.MakeFixture("make-local-check", fixture, FileCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    [IterationSetup(Target = nameof(PlainStatLoop))]
    public void StartStatLoop() => step = ColdStep.Start("stat-loop", fixture);

    [IterationSetup(Target = nameof(NewProcessCheckWithRecords))]
    public void StartCheck() => step = ColdStep.Start("local-check", fixture);

    [IterationCleanup]
    public void EndProcess()
    {
        step?.Dispose();
        step = null;
    }

    [Benchmark(Baseline = true)]
    public long PlainStatLoop() => Expect(step!.Run());

    [Benchmark]
    public long NewProcessCheckWithRecords() => Expect(step!.Run());

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(fixture, recursive: true);

    private static long Expect(long present) =>
        present == FileCount ? present : throw new InvalidOperationException("Only " + present + " files present");
}

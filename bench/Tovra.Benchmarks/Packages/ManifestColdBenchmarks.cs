using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Tovra.Benchmarks.Support;

namespace Tovra.Benchmarks.Packages;

/// <summary>
/// The first verify and parse of a signed manifest of 200,000 files (56 MiB) in a new process, as a device meets it
/// after a start (file read, signature, parse and checks of every entry, none of the code compiled yet), against the
/// signature check alone in a new process, which every manifest needs and no parser can beat. Goal: under 1 s.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, warmupCount: 1, iterationCount: 10)]
public class ManifestColdBenchmarks
{
    private const int FileCount = 200_000;
    private string fixture = "";
    private ColdStep? step;

    [GlobalSetup]
    public void Setup()
    {
        fixture = Path.Combine(Path.GetTempPath(), "tovra-bench-" + Guid.NewGuid().ToString("N"));
        ColdStep.MakeFixture("make-manifest", fixture, FileCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    [IterationSetup(Target = nameof(NewProcessSignatureOnly))]
    public void StartSignature() => step = ColdStep.Start("manifest-signature", fixture);

    [IterationSetup(Target = nameof(NewProcessVerifyAndParse))]
    public void StartParse() => step = ColdStep.Start("manifest", fixture);

    [IterationCleanup]
    public void EndProcess()
    {
        step?.Dispose();
        step = null;
    }

    [Benchmark(Baseline = true)]
    public long NewProcessSignatureOnly() => step!.Run();

    [Benchmark]
    public long NewProcessVerifyAndParse() => step!.Run() == FileCount ? FileCount : throw new InvalidOperationException("Wrong file count");

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(fixture, recursive: true);
}

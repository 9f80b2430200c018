using System.Globalization;

namespace Tovra.LoadTest;

/// <summary>What one round of client processes against one server came to.</summary>
public sealed record RoundResult(string Scenario, string Server, int Fetches, int Succeeded, IReadOnlyDictionary<string, int> Failures, long Bytes, TimeSpan Wall)
{
    public double BytesPerSecond => Bytes / Wall.TotalSeconds;

    public string Describe()
    {
        var failures = Failures.Count == 0 ? "none" : string.Join(", ", Failures.Select(f => f.Value + " " + f.Key));
        return string.Create(CultureInfo.InvariantCulture,
            $"{Scenario,-5} {Server,-8} {Succeeded}/{Fetches} ok in {Wall.TotalSeconds:F2} s, {BytesPerSecond / 1e6:F0} MB/s, {Succeeded / Wall.TotalSeconds:F0} files/s; failures: {failures}");
    }
}

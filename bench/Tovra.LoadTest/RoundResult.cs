/*
 * Holds one round's figures and formats them as a single culture-independent line, with
 * percentiles taken over the successful clients.
 */
using System.Globalization;

namespace Tovra.LoadTest;

/// <summary>What one round of clients against one server came to.</summary>
public sealed record RoundResult(string Server, int Clients, int Succeeded, IReadOnlyDictionary<string, int> Failures, long Bytes, TimeSpan Wall, double[] ClientSeconds)
{
    public string Describe()
    {
        var sorted = ClientSeconds.Order().ToArray();
        // Takes the value at index q times the count, rounded down: of 10 times, p50 is index 5
        // and p95 index 9. No successes give 0.
        double At(double q) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        var failures = Failures.Count == 0 ? "none" : string.Join(", ", Failures.Select(f => f.Value + " " + f.Key));
        return string.Create(CultureInfo.InvariantCulture,
            $"{Server,-8} {Succeeded}/{Clients} ok in {Wall.TotalSeconds:F2} s, {Bytes / Wall.TotalSeconds / 1e6:F0} MB/s; per client p50 {At(0.5):F2} s, p95 {At(0.95):F2} s, max {(sorted.Length == 0 ? 0 : sorted[^1]):F2} s; failures: {failures}");
    }
}

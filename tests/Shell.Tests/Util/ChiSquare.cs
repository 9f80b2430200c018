/*
 * Tests whether counts fit a distribution: Statistic sums the squared deviations, and the
 * assertions compare that sum with the limit for one degree of freedom fewer than there are
 * categories.
 */
namespace Tovra.Shell.Tests.Util;

/// <summary>Pearson's chi-square of observed counts against expected probabilities.</summary>
internal static class ChiSquare
{
    // Upper 0.01% points: a correct generator fails about once in ten thousand runs.
    private static readonly double[] Critical = [0, 15.14, 18.42, 21.11, 23.51, 25.74, 27.86, 29.88, 31.83, 33.72, 35.56];

    public static double Statistic(IReadOnlyList<int> observed, IReadOnlyList<double> probabilities)
    {
        var total = observed.Sum();
        var chi = 0.0;
        for (var i = 0; i < observed.Count; i++)
        {
            // Probabilities must be above zero, as this divides below. Counts 40 and 60 at 0.5
            // each give 100/50 twice, so 4, under 15.14.
            var expected = total * probabilities[i];
            chi += (observed[i] - expected) * (observed[i] - expected) / expected;
        }
        return chi;
    }

    public static void AssertFits(IReadOnlyList<int> observed, IReadOnlyList<double> probabilities)
    {
        var chi = Statistic(observed, probabilities);
        Assert.True(chi < Critical[observed.Count - 1], $"chi-square {chi:F2} over {observed.Count - 1} degrees of freedom; counts {string.Join(",", observed)}");
    }

    public static void AssertUniform(IReadOnlyList<int> observed) =>
        AssertFits(observed, Enumerable.Repeat(1.0 / observed.Count, observed.Count).ToArray());
}

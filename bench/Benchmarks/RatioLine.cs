using System.Globalization;

namespace Benchmarks;

/// <summary>The closing line of a benchmark figure: "RATIO name median m min n goal g"; above 1 is slower or worse than the peer.
/// Three decimals, so a figure just past its goal does not round onto it.</summary>
public static class RatioLine
{
    public static string Of(string name, IEnumerable<double> ratios, string goal)
    {
        var sorted = ratios.OrderBy(r => r).ToList();
        string F(double v) => v.ToString("F3", CultureInfo.InvariantCulture);
        return $"RATIO {name} median {F(sorted[sorted.Count / 2])} min {F(sorted[0])} goal {goal}";
    }
}

namespace Zelvora.Bench.Window;

internal static class Report
{
    public const double FrameBudgetMs = 1000.0 / 60;

    /// <summary>The <paramref name="q"/> quantile of sorted <paramref name="sorted"/>, nearest rank.</summary>
    public static double Percentile(double[] sorted, double q)
        => sorted[(int)Math.Clamp(Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];

    public static string Verdict(bool met) => met ? "target met" : "TARGET MISSED";
}

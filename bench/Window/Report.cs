/*
 * Prints benchmark results to the console and reduces samples to medians.
 */
namespace BeetleSummer.WindowBench;

internal static class Report
{
    public static void Line(string s) => Console.WriteLine(s);

    public static double Median(IEnumerable<double> values)
    {
        var v = values.Order().ToArray();
        // No samples give NaN; an even count averages the middle two, so 1, 2, 4, 9 gives 3.
        return v.Length == 0 ? double.NaN : v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }
}

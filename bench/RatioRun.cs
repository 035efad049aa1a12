using System.Diagnostics;
using System.Globalization;

namespace BeetleSummer.Bench;

/// <summary>What the ratio modes (a press against the bare commit of its bytes) share: their options, the timing of
/// a batch of calls, medians and the load the figures were taken under.</summary>
internal static class RatioRun
{
    public static int Arg(string[] args, string name, int def)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : def;
    }

    /// <summary>Milliseconds per call of <paramref name="op"/> over <paramref name="n"/> calls.</summary>
    public static double Time(Action op, int n)
    {
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < n; i++) op();
        return sw.Elapsed.TotalMilliseconds / n;
    }

    public static double Median(List<double> xs)
    {
        var s = xs.Order().ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    public static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "unknown";
}

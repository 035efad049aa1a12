using System.Globalization;
using BeetleSummer.SoundGen.Dsp;

namespace BeetleSummer.SoundGen;

/// <summary>
/// Level and loop analysis of the files on disk: what a listener would notice first (too loud, too quiet,
/// clipping, an offset, a click where the loop wraps) as numbers.
/// </summary>
internal static class Report
{
    public static void Print(string audioDir, TextWriter o)
    {
        var ci = CultureInfo.InvariantCulture;
        o.WriteLine(string.Format(ci, "{0,-22}{1,7}{2,8}{3,9}{4,9}{5,10}{6,6}{7,12}{8,9}", "file", "rate", "sec", "peak dB", "rms dB", "dc lsb", "clip", "seam jump", "seam/p99"));
        long total = 0;
        foreach (string path in Directory.GetFiles(audioDir).Where(f => f.EndsWith(".wav", StringComparison.Ordinal) || f.EndsWith(".qoa", StringComparison.Ordinal)).Order(StringComparer.Ordinal))
        {
            var bytes = File.ReadAllBytes(path);
            total += bytes.Length;
            var (rate, channels, all) = path.EndsWith(".qoa", StringComparison.Ordinal) ? Qoa.Decode(bytes) : Wav.Decode(bytes);
            // Levels and the seam are measured on the left (or only) channel.
            var pcm = channels == 1 || path.EndsWith(".wav", StringComparison.Ordinal) ? all : [.. all.Where((_, i) => i % channels == 0)];
            var x = pcm.Select(v => v / 32768.0).ToArray();
            string name = Path.GetFileName(path);
            bool loop = Catalog.Find(name)?.Loop ?? false;
            int clipped = pcm.Count(v => v is >= 32767 or <= -32768);
            string seam = "", seamRatio = "";
            if (loop && x.Length > 3)
            {
                (double jump, double ratio) = Seam(x);
                seam = jump.ToString("0.00000", ci);
                seamRatio = ratio.ToString("0.00", ci);
            }
            o.WriteLine(string.Format(ci, "{0,-22}{1,7}{2,8:0.00}{3,9:0.00}{4,9:0.00}{5,10:0.000}{6,6}{7,12}{8,9}{9}",
                name, rate, (double)x.Length / rate, Db(Master.Peak(x)), Db(Master.Rms(x)), pcm.Average(v => (double)v), clipped,
                seam, seamRatio, channels == 1 ? "" : $" ({channels} ch)"));
        }
        o.WriteLine(string.Format(ci, "total {0:0.00} MB", total / 1048576.0));
    }

    /// <summary>
    /// The jump from the last sample to the first, and how that wrap compares with the file's own motion:
    /// the second difference across the wrap divided by the 99th percentile of second differences inside
    /// the file. At or below 1 the wrap is no sharper than ordinary music; a click stands out far above.
    /// </summary>
    private static (double Jump, double Ratio) Seam(double[] x)
    {
        int n = x.Length;
        double jump = Math.Abs(x[0] - x[n - 1]);
        var d2 = new double[n - 2];
        for (int i = 1; i < n - 1; i++)
        {
            d2[i - 1] = Math.Abs(x[i + 1] - 2 * x[i] + x[i - 1]);
        }
        Array.Sort(d2);
        double p99 = d2[(int)(0.99 * (d2.Length - 1))];
        double wrapA = Math.Abs(x[0] - 2 * x[n - 1] + x[n - 2]);
        double wrapB = Math.Abs(x[1] - 2 * x[0] + x[n - 1]);
        return (jump, Math.Max(wrapA, wrapB) / Math.Max(p99, 1e-12));
    }

    private static double Db(double v) => v > 0 ? 20 * Math.Log10(v) : double.NegativeInfinity;
}

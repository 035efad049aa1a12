namespace BeetleSummer.SoundGen.Dsp;

/// <summary>
/// Final level stage, so that every clip sits at the same loudness in the game: effects peak at −3 dBFS,
/// music peaks at −6 dBFS with an average (RMS) level near −18 dBFS.
/// </summary>
internal static class Master
{
    public const double EffectPeakDb = -3;
    public const double MusicPeakDb = -6;
    public const double MusicRmsDb = -18;

    // Loud transients may be pulled down by at most this much to reach the music's RMS target;
    // beyond it the track simply plays a little quieter than the target.
    private const double MaxLimitingDb = 4;

    /// <summary>One-shot: a 1 ms fade-in and a short fade-out so neither end clicks, and no DC.</summary>
    public static double[] Effect(double[] x, int sr, double fadeOutSeconds = 0.015)
    {
        int n = x.Length, fadeIn = (int)(0.001 * sr), fadeOut = (int)(fadeOutSeconds * sr);
        var w = new double[n];
        double sumWx = 0, sumW = 0;
        for (int i = 0; i < n; i++)
        {
            w[i] = (i < fadeIn ? Smooth((double)i / fadeIn) : 1) * (n - 1 - i < fadeOut ? Smooth((double)(n - 1 - i) / fadeOut) : 1);
            sumWx += w[i] * x[i];
            sumW += w[i];
        }
        // Take the offset out under the fade window: the mean becomes zero while both ends stay exactly zero.
        double offset = sumWx / sumW;
        for (int i = 0; i < n; i++)
        {
            x[i] = w[i] * (x[i] - offset);
        }
        ScaleToPeak(x, DMath.DbToGain(EffectPeakDb));
        return x;
    }

    /// <summary>Loop: every step is circular, so the last sample still joins the first.</summary>
    public static double[] Music(double[] x, int sr)
    {
        RemoveMean(x);
        double peakTarget = DMath.DbToGain(MusicPeakDb);
        double gain = DMath.DbToGain(MusicRmsDb) / Rms(x);
        double peak = Peak(x) * gain;
        double maxPeak = peakTarget * DMath.DbToGain(MaxLimitingDb);
        if (peak > maxPeak)
        {
            gain *= maxPeak / peak;
        }
        for (int i = 0; i < x.Length; i++)
        {
            x[i] *= gain;
        }
        LimitLoop(x, peakTarget * 0.98, (int)(0.008 * sr));
        RemoveMean(x);
        ScaleToPeak(x, peakTarget);
        return x;
    }

    public static double Peak(ReadOnlySpan<double> x)
    {
        double p = 0;
        foreach (double v in x)
        {
            p = Math.Max(p, Math.Abs(v));
        }
        return p;
    }

    public static double Rms(ReadOnlySpan<double> x)
    {
        double s = 0;
        foreach (double v in x)
        {
            s += v * v;
        }
        return Math.Sqrt(s / Math.Max(1, x.Length));
    }

    private static void RemoveMean(double[] x)
    {
        double m = 0;
        foreach (double v in x)
        {
            m += v;
        }
        m /= x.Length;
        for (int i = 0; i < x.Length; i++)
        {
            x[i] -= m;
        }
    }

    private static void ScaleToPeak(double[] x, double target)
    {
        double p = Peak(x);
        if (p <= 0)
        {
            return;
        }
        double g = target / p;
        for (int i = 0; i < x.Length; i++)
        {
            x[i] *= g;
        }
    }

    /// <summary>Raised-cosine ramp 0 → 1.</summary>
    private static double Smooth(double t) => 0.5 - 0.5 * DMath.Cos(Math.PI * t);

    /// <summary>
    /// Look-ahead peak limiter on a loop. The needed gain per sample is spread with a sliding minimum over
    /// <paramref name="window"/> samples and then a box average of the same length, which never exceeds the
    /// need at any sample (so no peak passes) and ramps in and out over the window (so no click).
    /// </summary>
    private static void LimitLoop(double[] x, double threshold, int window)
    {
        int n = x.Length;
        var hold = new double[n];
        Array.Fill(hold, 1.0);
        for (int i = 0; i < n; i++)
        {
            double a = Math.Abs(x[i]);
            if (a <= threshold)
            {
                continue;
            }
            double r = threshold / a;
            for (int k = 0; k < window; k++)
            {
                int j = (i + k) % n;
                hold[j] = Math.Min(hold[j], r);
            }
        }
        // gain[i] = mean(hold[i .. i+window−1]), circular
        double sum = 0;
        for (int k = 0; k < window; k++)
        {
            sum += hold[k % n];
        }
        for (int i = 0; i < n; i++)
        {
            x[i] *= sum / window;
            sum += hold[(i + window) % n] - hold[i];
        }
    }
}

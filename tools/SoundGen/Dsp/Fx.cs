namespace BeetleSummer.SoundGen.Dsp;

/// <summary>
/// Echo and room for the music. Both run over the loop several times and keep the last pass: the tail
/// of the loop's end then rings on into its start, exactly as it does when the game repeats the file.
/// </summary>
internal static class Fx
{
    private const int Passes = 3;

    /// <summary>Feedback echo, darkened on each repeat; adds <paramref name="wet"/> × echoes in place.</summary>
    public static void Echo(double[] x, int delay, double feedback, double wet, double toneHz, int sr)
    {
        int n = x.Length;
        var w = new double[n];
        var tone = new OnePole(toneHz, sr);
        for (int pass = 0; pass < Passes; pass++)
        {
            for (int i = 0; i < n; i++)
            {
                int j = ((i - delay) % n + n) % n;
                w[i] = tone.Low(x[j] + feedback * w[j]);
            }
        }
        for (int i = 0; i < n; i++)
        {
            x[i] += wet * w[i];
        }
    }

    /// <summary>Small mono room (parallel damped combs into series all-passes); returns the wet signal only.</summary>
    /// <param name="spread">Samples (at 44.1 kHz) added to every delay line: a second room of this spread beside
    /// the first gives the right channel of a stereo reverb.</param>
    public static double[] Room(double[] x, int sr, double size = 0.8, double damp = 0.35, int spread = 0)
    {
        int[] combLens = [1116, 1188, 1277, 1356, 1422, 1491];
        int[] apLens = [556, 441, 341];
        double scale = sr / 44100.0;
        var combs = combLens.Select(l => new double[Math.Max(1, (int)((l + spread) * scale))]).ToArray();
        var combStore = new double[combs.Length];
        var combPos = new int[combs.Length];
        var aps = apLens.Select(l => new double[Math.Max(1, (int)((l + spread) * scale))]).ToArray();
        var apPos = new int[aps.Length];
        int n = x.Length;
        var y = new double[n];
        for (int pass = 0; pass < Passes; pass++)
        {
            for (int i = 0; i < n; i++)
            {
                double input = x[i] * 0.1;
                double o = 0;
                for (int c = 0; c < combs.Length; c++)
                {
                    double[] buf = combs[c];
                    double v = buf[combPos[c]];
                    combStore[c] = v * (1 - damp) + combStore[c] * damp;
                    buf[combPos[c]] = input + combStore[c] * size;
                    combPos[c] = (combPos[c] + 1) % buf.Length;
                    o += v;
                }
                for (int a = 0; a < aps.Length; a++)
                {
                    double[] buf = aps[a];
                    double v = buf[apPos[a]];
                    buf[apPos[a]] = o + v * 0.5;
                    apPos[a] = (apPos[a] + 1) % buf.Length;
                    o = v - o;
                }
                y[i] = o;
            }
        }
        return y;
    }

    /// <summary>Adds <paramref name="voice"/> into a one-shot at <paramref name="start"/>; what runs past the end is dropped
    /// (the effect's own fade-out then closes it).</summary>
    public static void AddAt(double[] clip, double[] voice, long start, double gain)
    {
        for (int i = 0; i < voice.Length && start + i < clip.Length; i++)
        {
            clip[start + i] += gain * voice[i];
        }
    }

    /// <summary>Adds <paramref name="voice"/> into the loop at <paramref name="start"/>, wrapping its tail to the front.</summary>
    public static void AddWrapped(double[] loop, double[] voice, long start, double gain)
    {
        int n = loop.Length;
        int s = (int)(((start % n) + n) % n);
        for (int i = 0; i < voice.Length; i++)
        {
            loop[(s + i) % n] += gain * voice[i];
        }
    }
}

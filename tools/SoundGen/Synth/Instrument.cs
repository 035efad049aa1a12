using BeetleSummer.SoundGen.Dsp;

namespace BeetleSummer.SoundGen.Synth;

/// <summary>Renders one note from its onset, release tail included, as a fresh buffer.</summary>
internal abstract class Instrument
{
    /// <param name="midi">Pitch as a MIDI note number (fractions allowed; drums may ignore it).</param>
    /// <param name="seconds">How long the note is held.</param>
    /// <param name="vel">Loudness, about 0..1.</param>
    /// <param name="seed">Seeds the note's own noise, so every note is reproducible on its own.</param>
    public abstract double[] Play(double midi, double seconds, double vel, int sr, ulong seed);

    protected static double[] Buffer(double seconds, int sr) => new double[Math.Max(1, (int)Math.Ceiling(seconds * sr))];

    /// <summary>sin² ramp 0 → 1 over <paramref name="len"/> seconds: a soft attack without a click.</summary>
    protected static double Rise(double t, double len)
    {
        if (t >= len)
        {
            return 1;
        }
        double s = DMath.SinCycles(0.25 * t / len);
        return s * s;
    }

    /// <summary>Key release: 1 while held, then an exponential fall.</summary>
    protected static double Release(double t, double held, double tau) => t < held ? 1 : DMath.Exp(-(t - held) / tau);

    /// <summary>Brings the last few milliseconds to zero so a cut tail cannot click.</summary>
    protected static void EndFade(double[] b, int sr)
    {
        int n = Math.Min(b.Length, (int)(0.006 * sr));
        for (int i = 0; i < n; i++)
        {
            b[b.Length - 1 - i] *= (double)i / n;
        }
    }

    /// <summary>Highest partial number of <paramref name="f"/> that stays clear of aliasing.</summary>
    protected static int MaxHarmonic(double f, int sr, int cap) => Math.Clamp((int)(0.44 * sr / f), 1, cap);
}

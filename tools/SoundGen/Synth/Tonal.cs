/*
 * Synthesises the pitched instruments by summing sine partials sample by sample, or in EPiano by
 * bending one sine's phase with another. Each Play turns the MIDI number into hertz, allocates a
 * buffer longer than the held time to leave room for the release, fills it with tone times
 * envelope times velocity, and finishes with EndFade. Phases, decaying amplitudes, filters and
 * noise generators are created inside the call, so notes don't influence one another. Track.Render
 * calls Play per note and adds the buffers around the loop, with a second, detuned take for Flute,
 * EPiano and Pad.
 */
using BeetleSummer.SoundGen.Dsp;

namespace BeetleSummer.SoundGen.Synth;

/// <summary>
/// Struck bar: marimba, xylophone or glockenspiel. A few partials tuned like the real bars, each with its
/// own decay, plus a short felt-mallet knock; lower notes ring longer.
/// </summary>
internal sealed class Bar(double[] ratios, double[] amps, double[] decays, double ring, double knock) : Instrument
{
    /// <summary>
    /// Ratios, amplitudes and decays are matched by index, and Play loops over the ratios, so the
    /// other two arrays need at least as many entries.
    /// </summary>
    public static Bar Marimba() => new([1.0, 3.93, 9.7], [1.0, 0.28, 0.06], [1.0, 0.22, 0.07], 0.5, 0.10);

    public static Bar Xylophone() => new([1.0, 3.0, 6.05], [1.0, 0.34, 0.1], [1.0, 0.35, 0.12], 0.26, 0.16);

    public static Bar Glock() => new([1.0, 2.76, 5.40, 8.93], [1.0, 0.32, 0.16, 0.06], [1.0, 0.45, 0.22, 0.1], 1.0, 0.05);

    public override double[] Play(double midi, double seconds, double vel, int sr, ulong seed)
    {
        double f = DMath.MidiHz(midi);
        // Ring time falls with the square root of pitch: a marimba gets 0.5 s at 440 Hz and 1.0 s
        // at 110 Hz. The clamp bounds both extremes.
        double tau = Math.Clamp(ring * Math.Sqrt(440 / f), 0.05, 1.6);
        double held = seconds + 0.12; // bars ring freely a little past the written length, then get damped
        // Stops at whichever comes first: six ring times, or 0.5 s after damping begins, when
        // Release is down to about 0.2%.
        var b = Buffer(Math.Min(6 * tau, held + 0.5), sr);
        var rng = new Rng(seed);
        var knockTone = new OnePole(Math.Min(3500, 0.4 * sr), sr);
        double knockDecay = DMath.DecayFactor(0.0018, sr), knockAmp = knock;
        // Softer notes are duller: at vel 0.5 the upper partials get 0.775 of their level, while
        // the fundamental is left alone.
        double bright = 0.55 + 0.45 * Math.Clamp(vel, 0, 1);
        var inc = new double[ratios.Length];
        var amp = new double[ratios.Length];
        var dec = new double[ratios.Length];
        for (int p = 0; p < ratios.Length; p++)
        {
            // A partial too near half the sample rate would fold back as a false pitch, so it is
            // silenced; at 44100 Hz the limit is 19845 Hz.
            bool audible = f * ratios[p] < 0.45 * sr;
            inc[p] = f * ratios[p] / sr;
            amp[p] = audible ? amps[p] * (p == 0 ? 1 : bright) : 0;
            dec[p] = DMath.DecayFactor(tau * decays[p], sr);
        }
        for (int i = 0; i < b.Length; i++)
        {
            double t = (double)i / sr;
            double s = 0;
            for (int p = 0; p < ratios.Length; p++)
            {
                s += amp[p] * DMath.SinCycles(inc[p] * i);
                // Decays in place, which is why amp is a per-call copy and the constructor's
                // arrays stay untouched.
                amp[p] *= dec[p];
            }
            s += knockAmp * knockTone.Low(rng.Noise());
            knockAmp *= knockDecay;
            // The 1 ms ramp starts from zero, so the noise burst can't open with a click.
            b[i] = vel * s * Math.Min(1, t / 0.001) * Release(t, held, 0.08);
        }
        EndFade(b, sr);
        return b;
    }
}

/// <summary>Flute-like lead: nearly pure tone, soft attack with a breathy chiff, delayed gentle vibrato.</summary>
internal sealed class Flute(double breath = 1.0) : Instrument
{
    private static readonly double[] Harmonics = [1.0, 0.2, 0.07, 0.03, 0.012];

    public override double[] Play(double midi, double seconds, double vel, int sr, ulong seed)
    {
        double f = DMath.MidiHz(midi);
        var b = Buffer(seconds + 0.25, sr);
        var rng = new Rng(seed);
        var air = Biquad.BandPass(Math.Min(2.2 * f, 0.4 * sr), 1.2, sr);
        // Capping at the table length keeps Harmonics[k] in range. At 44100 Hz a 5000 Hz note gets
        // three harmonics.
        int kMax = MaxHarmonic(f, sr, Harmonics.Length);
        double phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double t = (double)i / sr;
            // Vibrato is absent for 0.16 s, then grows to its full 0.4% (about 7 cents) at 0.46 s,
            // so short notes stay straight.
            double depth = 0.004 * Math.Clamp((t - 0.16) / 0.3, 0, 1);
            // The phase is accumulated because the frequency changes; multiplying the current
            // frequency by t would make the pitch swing wider as the note goes on.
            phase += f * (1 + depth * DMath.SinCycles(5.3 * t)) / sr;
            double s = 0;
            for (int k = 0; k < kMax; k++)
            {
                s += Harmonics[k] * DMath.SinCycles((k + 1) * phase);
            }
            double env = Rise(t, 0.035) * (1 - 0.12 * (1 - DMath.Exp(-t / 0.6))) * Release(t, seconds, 0.05);
            double chiff = 0.04 + 0.3 * DMath.Exp(-t / 0.02);
            b[i] = vel * env * (s + breath * chiff * air.Process(rng.Noise()));
        }
        EndFade(b, sr);
        return b;
    }
}

/// <summary>
/// Pulse-wave lead built from band-limited harmonics (bright, a little nasal) with two voices slightly
/// apart for width. Used where the music needs more bite: battles.
/// </summary>
internal sealed class PulseLead(double duty = 0.3, double dark = 0.16) : Instrument
{
    public override double[] Play(double midi, double seconds, double vel, int sr, ulong seed)
    {
        double f = DMath.MidiHz(midi);
        var b = Buffer(seconds + 0.2, sr);
        int kMax = MaxHarmonic(f * 1.003, sr, 14);
        var a = new double[kMax];
        for (int k = 1; k <= kMax; k++)
        {
            // Fourier amplitudes of a pulse wave, so duty sets which harmonics vanish: 0.5 removes
            // the even ones, 0.3 the tenth. The exponential darkens the rest without touching the
            // fundamental.
            a[k - 1] = DMath.Sin(Math.PI * k * duty) / k * DMath.Exp(-(k - 1) * dark);
        }
        // Eight cents between the voices makes a 440 Hz note beat about twice a second.
        double[] detune = [DMath.Exp2(-4.0 / 1200), DMath.Exp2(4.0 / 1200)];
        var phase = new double[2];
        for (int i = 0; i < b.Length; i++)
        {
            double t = (double)i / sr;
            double vib = 1 + 0.0035 * Math.Clamp((t - 0.2) / 0.25, 0, 1) * DMath.SinCycles(5.8 * t);
            double s = 0;
            for (int v = 0; v < 2; v++)
            {
                phase[v] += f * detune[v] * vib / sr;
                for (int k = 0; k < kMax; k++)
                {
                    s += a[k] * DMath.SinCycles((k + 1) * phase[v]);
                }
            }
            double env = Rise(t, 0.006) * (0.72 + 0.28 * DMath.Exp(-t / 0.12)) * Release(t, seconds, 0.05);
            b[i] = vel * env * s * 0.5;
        }
        EndFade(b, sr);
        return b;
    }
}

/// <summary>Light plucked bass (pizzicato-like): decaying harmonics, upper ones fading first.</summary>
internal sealed class PizzBass(double ring = 0.45) : Instrument
{
    public override double[] Play(double midi, double seconds, double vel, int sr, ulong seed)
    {
        double f = DMath.MidiHz(midi);
        var b = Buffer(seconds + 0.12, sr);
        int kMax = MaxHarmonic(f, sr, 8);
        var amp = new double[kMax];
        var dec = new double[kMax];
        for (int k = 1; k <= kMax; k++)
        {
            amp[k - 1] = 1 / (k * Math.Sqrt(k));
            // Higher harmonics die sooner: with ring 0.45 the second gets about 0.26 s and the
            // eighth 0.08 s.
            dec[k - 1] = DMath.DecayFactor(ring / (1 + 0.7 * (k - 1)), sr);
        }
        double phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double t = (double)i / sr;
            phase += f * (1 + 0.012 * DMath.Exp(-t / 0.015)) / sr; // the pluck starts a hair sharp
            double s = 0;
            for (int k = 0; k < kMax; k++)
            {
                s += amp[k] * DMath.SinCycles((k + 1) * phase);
                amp[k] *= dec[k];
            }
            b[i] = vel * s * Rise(t, 0.004) * Release(t, seconds, 0.035);
        }
        EndFade(b, sr);
        return b;
    }
}

/// <summary>Soft electric piano (two-operator FM): a bell-ish attack that mellows; for chords.</summary>
internal sealed class EPiano : Instrument
{
    public override double[] Play(double midi, double seconds, double vel, int sr, ulong seed)
    {
        double f = DMath.MidiHz(midi);
        var b = Buffer(seconds + 0.4, sr);
        double tau = 1.3 * Math.Sqrt(261.6 / f);
        double inc = f / sr;
        for (int i = 0; i < b.Length; i++)
        {
            double t = (double)i / sr;
            // Velocity drives brightness as well as loudness: at vel 1 the index falls from 1.68
            // towards 0.18, leaving a nearly plain sine.
            double index = (0.3 + 1.2 * vel) * DMath.Exp(-t / 0.3) + 0.18;
            double mod = DMath.SinCycles(inc * i);
            // The index is in radians but SinCycles counts whole cycles, hence the division.
            double s = DMath.SinCycles(inc * i + index / DMath.TwoPi * mod);
            double env = Rise(t, 0.002) * DMath.Exp(-t / tau) * Release(t, seconds, 0.1);
            b[i] = vel * env * s;
        }
        EndFade(b, sr);
        return b;
    }
}

/// <summary>Warm string-like pad: three slightly detuned band-limited saws with a slow swell.</summary>
internal sealed class Pad(double attack = 0.12) : Instrument
{
    public override double[] Play(double midi, double seconds, double vel, int sr, ulong seed)
    {
        double f = DMath.MidiHz(midi);
        var b = Buffer(seconds + 0.3, sr);
        var rng = new Rng(seed);
        int kMax = MaxHarmonic(f * 1.01, sr, 10);
        double[] det = [DMath.Exp2(-7.0 / 1200), 1, DMath.Exp2(7.0 / 1200)];
        // Random starting phases keep the three saws from beginning in step, and vary with the
        // seed.
        double[] start = [rng.NextDouble(), rng.NextDouble(), rng.NextDouble()];
        var amp = new double[kMax];
        for (int k = 1; k <= kMax; k++)
        {
            amp[k - 1] = DMath.Exp(-(k - 1) * 0.3) / k;
        }
        for (int i = 0; i < b.Length; i++)
        {
            double t = (double)i / sr;
            double s = 0;
            for (int v = 0; v < 3; v++)
            {
                // The pitch is constant, so the phase can come straight from i without a running
                // sum.
                double ph = start[v] + f * det[v] * i / sr;
                for (int k = 0; k < kMax; k++)
                {
                    s += amp[k] * DMath.SinCycles((k + 1) * ph);
                }
            }
            b[i] = vel * s / 3 * Rise(t, attack) * Release(t, seconds, 0.2);
        }
        // Release has only fallen to about 22% when the buffer ends, so this fade is what brings
        // the pad to zero.
        EndFade(b, sr);
        return b;
    }
}

/*
 * Synthesises single drum hits as sample arrays. Play picks a recipe by kind, and the recipe fills
 * a new buffer of its own fixed length by multiplying sines or filtered noise by decaying
 * exponentials. Play then scales the result by velocity and fades its end. Noise generator and
 * filters are created anew for each hit, so no state passes from one hit to the next and equal
 * arguments give equal samples.
 */
using BeetleSummer.SoundGen.Dsp;

namespace BeetleSummer.SoundGen.Synth;

/// <summary>
/// Each value selects a recipe in Drum.Play; a new one needs an arm in the switch there, or playing
/// it throws.
/// </summary>
internal enum DrumKind
{
    Kick,
    Snare,
    Clap,
    Shaker,
    Hat,
    OpenHat,
    Woodblock,
    Tom,
    Crash,
    Tambourine,
}

/// <summary>Light percussion from swept sines and filtered noise. Only toms use the note's pitch.</summary>
internal sealed class Drum(DrumKind kind) : Instrument
{
    /// <summary>The kit's backbone (kick, snare, clap) stays in the middle of the stereo field.</summary>
    public bool Centred => kind is DrumKind.Kick or DrumKind.Snare or DrumKind.Clap;

    /// <summary>
    /// Length comes from the recipe, not from the seconds argument, and midi matters only for the
    /// tom.
    /// </summary>
    public override double[] Play(double midi, double seconds, double vel, int sr, ulong seed)
    {
        var rng = new Rng(seed);
        double[] b = kind switch
        {
            DrumKind.Kick => Kick(sr, rng),
            DrumKind.Snare => Snare(sr, rng),
            DrumKind.Clap => Clap(sr, rng),
            DrumKind.Shaker => Noise(sr, rng, 0.13, 0.006, 0.04, Biquad.HighPass(5500, 0.7, sr)),
            DrumKind.Hat => Noise(sr, rng, 0.1, 0.001, 0.022, Biquad.HighPass(7000, 0.7, sr)),
            DrumKind.OpenHat => Noise(sr, rng, 0.5, 0.001, 0.15, Biquad.HighPass(6500, 0.7, sr)),
            DrumKind.Woodblock => Woodblock(sr),
            DrumKind.Tom => Tom(DMath.MidiHz(midi), sr, rng),
            DrumKind.Crash => Noise(sr, rng, 2.2, 0.002, 0.6, Biquad.HighPass(4500, 0.6, sr)),
            DrumKind.Tambourine => Tambourine(sr, rng),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
        for (int i = 0; i < b.Length; i++)
        {
            b[i] *= vel;
        }
        // The buffers stop before their envelopes reach zero: the open hat still stands at
        // exp(-0.5 / 0.15), about 0.036, when its half second is over. Without the fade that step
        // could be heard as a click.
        EndFade(b, sr);
        return b;
    }

    private static double[] Kick(int sr, Rng rng)
    {
        var b = Buffer(0.42, sr);
        var click = new OnePole(2500, sr);
        double phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double t = (double)i / sr;
            // The pitch drops from 158 Hz towards 48 Hz and is about 88 Hz after 0.03 s. Because
            // it changes, the phase is summed sample by sample in cycles; multiplying the current
            // frequency by the time would bend the sweep.
            phase += (48 + 110 * DMath.Exp(-t / 0.03)) / sr;
            // Rise softens only the start of the sine. The noise click is left out of it and so
            // keeps its sharp attack.
            b[i] = DMath.SinCycles(phase) * DMath.Exp(-t / 0.16) * Rise(t, 0.0015)
                + 0.25 * click.Low(rng.Noise()) * DMath.Exp(-t / 0.003);
        }
        return b;
    }

    private static double[] Snare(int sr, Rng rng)
    {
        var b = Buffer(0.32, sr);
        var hp = Biquad.HighPass(1500, 0.7, sr);
        for (int i = 0; i < b.Length; i++)
        {
            double t = (double)i / sr;
            // The pitch is constant, so the phase can be taken straight from the sample index. The
            // body dies away twice as fast as the rattle, leaving noise at the end.
            double body = DMath.SinCycles(185.0 * i / sr) * DMath.Exp(-t / 0.045);
            double rattle = hp.Process(rng.Noise()) * DMath.Exp(-t / 0.09);
            b[i] = (0.45 * body + 0.8 * rattle) * Rise(t, 0.001);
        }
        return b;
    }

    private static double[] Clap(int sr, Rng rng)
    {
        var b = Buffer(0.3, sr);
        var bp = Biquad.BandPass(1200, 0.9, sr);
        double[] bursts = [0, 0.009, 0.018];
        for (int i = 0; i < b.Length; i++)
        {
            double t = (double)i / sr;
            double env = 0;
            foreach (double at in bursts)
            {
                if (t >= at && t < 0.027)
                {
                    // Taking the larger value and not the sum keeps the envelope at 1 or below. At
                    // 0.009 s the first burst has sunk to about 0.105 and the second restarts at
                    // 1.
                    env = Math.Max(env, DMath.Exp(-(t - at) / 0.004));
                }
            }
            if (t >= 0.027)
            {
                // From 0.027 s the envelope jumps back to 1 and decays far more slowly, which
                // forms the tail of the clap.
                env = DMath.Exp(-(t - 0.027) / 0.07);
            }
            b[i] = 1.8 * bp.Process(rng.Noise()) * env;
        }
        return b;
    }

    /// <summary>
    /// Shared by shaker, hats and crash. The caller supplies a new filter for each hit, since
    /// filtering changes its state.
    /// </summary>
    private static double[] Noise(int sr, Rng rng, double len, double attack, double tau, Biquad filter)
    {
        var b = Buffer(len, sr);
        for (int i = 0; i < b.Length; i++)
        {
            double t = (double)i / sr;
            b[i] = filter.Process(rng.Noise()) * Rise(t, attack) * DMath.Exp(-t / tau);
        }
        return b;
    }

    private static double[] Woodblock(int sr)
    {
        var b = Buffer(0.1, sr);
        double phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double t = (double)i / sr;
            phase += 1050 * (1 + 0.06 * DMath.Exp(-t / 0.004)) / sr;
            // The overtone at 2.6 times the phase follows the small pitch drop, and as 2.6 is not
            // a whole number it sounds woody and not like a sung note.
            b[i] = (DMath.SinCycles(phase) + 0.2 * DMath.SinCycles(2.6 * phase)) * DMath.Exp(-t / 0.018) * Rise(t, 0.0008);
        }
        return b;
    }

    private static double[] Tom(double f, int sr, Rng rng)
    {
        var b = Buffer(0.45, sr);
        var lp = new OnePole(1800, sr);
        double phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double t = (double)i / sr;
            // Starts 45 percent above the note and settles on it: A2, 110 Hz, begins near 160 Hz.
            phase += f * (1 + 0.45 * DMath.Exp(-t / 0.04)) / sr;
            b[i] = (DMath.SinCycles(phase) * DMath.Exp(-t / 0.2) + 0.2 * lp.Low(rng.Noise()) * DMath.Exp(-t / 0.02))
                * Rise(t, 0.001);
        }
        return b;
    }

    private static double[] Tambourine(int sr, Rng rng)
    {
        var b = Buffer(0.25, sr);
        // The centre is capped at 0.38 of the sample rate to keep it below half the rate. At 22050
        // Hz the cap is 8379, so 8000 holds.
        var bp = Biquad.BandPass(Math.Min(8000, 0.38 * sr), 1.5, sr);
        double[] jingles = [5200, 6700, 7900];
        for (int i = 0; i < b.Length; i++)
        {
            double t = (double)i / sr;
            double ring = 0;
            foreach (double j in jingles)
            {
                // Leaves out partials too near half the sample rate, which could fold back as
                // false tones. At 22050 Hz the limit is 9922.5 and all three sound; at 16000 Hz it
                // is 7200 and 7900 is dropped.
                if (j < 0.45 * sr)
                {
                    ring += DMath.SinCycles(j * i / sr);
                }
            }
            b[i] = (bp.Process(rng.Noise()) + 0.05 * ring) * Rise(t, 0.002) * DMath.Exp(-t / 0.06);
        }
        return b;
    }
}

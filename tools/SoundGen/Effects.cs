/*
 * Synthesises the game's one-shot sounds as sample arrays, with no input but the constants in each
 * method. Every public method takes the same path: it allocates a silent buffer of fixed length,
 * fills it at times given in seconds, and hands it to Master.Effect, which edits that array in
 * place and returns it. Short blips are computed sample by sample, while the longer jingles place
 * notes rendered by the Synth instruments. Mastering rescales to a fixed peak, so layer levels set
 * the balance, not the final loudness.
 */
using BeetleSummer.SoundGen.Dsp;
using BeetleSummer.SoundGen.Synth;

namespace BeetleSummer.SoundGen;

/// <summary>The one-shot effects. Each returns mastered samples at <see cref="Rate"/>.</summary>
internal static class Effects
{
    public const int Rate = 44100;

    /// <summary>The tap: a soft squishy "puni" blip whose pitch bulges up while its tone opens like a mouth.</summary>
    public static double[] Monyu()
    {
        const int sr = Rate;
        var b = new double[(int)(0.12 * sr)];
        var mouth = new Biquad();
        double phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double t = (double)i / sr;
            // Pitch starts at 520 Hz, climbs to about 938 Hz near 77 ms as the exponential
            // settles, then sags under the t² term to about 930 Hz at the end.
            double f = 520 + 430 * (1 - DMath.Exp(-t / 0.016)) - 1400 * t * t;
            // The phase is summed in cycles because the pitch moves: f * t would apply the current
            // pitch to all the time already elapsed.
            phase += f / sr;
            // The cutoff glides from 700 towards 3300 Hz in steps of 32 samples (0.73 ms). Step 0
            // counts, so the filter is set before its first sample.
            if (i % 32 == 0)
            {
                mouth.SetLowPass(700 + 2600 * (1 - DMath.Exp(-t / 0.02)), 2.2, sr);
            }
            double s = 0;
            for (int k = 1; k <= 6; k++)
            {
                s += DMath.SinCycles(k * phase) / (k * k);
            }
            double env = Math.Min(1, t / 0.004) * DMath.Exp(-t / 0.045);
            b[i] = env * mouth.Process(s);
        }
        return Master.Effect(b, sr, 0.02);
    }

    /// <summary>Refusal: two short, soft, slightly sour buzzes, the second lower ("bu-bu").</summary>
    public static double[] Bu()
    {
        const int sr = Rate;
        // With their 0.03 s release the buzzes take 0.00 to 0.18 s and 0.20 to 0.40 s, so they do
        // not overlap and the second ends with the buffer.
        var b = new double[(int)(0.4 * sr)];
        Buzz(b, 0.0, 0.15, 150, sr);
        Buzz(b, 0.2, 0.17, 118, sr);
        return Master.Effect(b, sr, 0.02);
    }

    /// <summary>
    /// Adds one buzz to b from second "at"; len is the held time, and the release comes on top of
    /// it. The filter is new for each call, so no ringing carries into the next buzz.
    /// </summary>
    private static void Buzz(double[] b, double at, double len, double f, int sr)
    {
        var lp = Biquad.LowPass(1100, 0.8, sr);
        int start = (int)(at * sr);
        const double release = 0.03;
        int n = (int)((len + release) * sr);
        for (int i = 0; i < n && start + i < b.Length; i++)
        {
            double t = (double)i / sr;
            double s = 0;
            for (int k = 1; k <= 20; k++)
            {
                // Two saws 3 % apart beat against each other: the "wrong" sound of a refusal.
                s += (DMath.SinCycles(k * f * t) + DMath.SinCycles(k * f * 1.03 * t)) / k;
            }
            // Raised-cosine release that reaches exactly zero before the next buzz.
            double env = Math.Min(1, t / 0.006) * (t < len ? 1 : 0.5 + 0.5 * DMath.Cos(Math.PI * (t - len) / release));
            b[start + i] += 0.5 * env * lp.Process(s);
        }
    }

    /// <summary>Reveal: a rising glockenspiel sparkle over a "shaa" swish, landing on a bright bell "kin".</summary>
    public static double[] Syakin()
    {
        const int sr = Rate;
        var b = new double[(int)(1.0 * sr)];
        var rng = new Rng(0x5A4B1);
        var swish = new Biquad();
        for (int i = 0; i < (int)(0.4 * sr); i++)
        {
            double t = (double)i / sr;
            if (i % 32 == 0)
            {
                // The band's centre climbs two octaves: 2000 Hz at the start, 4000 Hz at 0.2 s,
                // towards 8000 Hz at 0.4 s.
                swish.SetBandPass(2000 * DMath.Exp2(t / 0.4 * 2), 1.4, sr);
            }
            // The swell reaches full level at 0.25 s, holds until the bell strikes at 0.3 s, then
            // falls with a 30 ms time constant and leaves the bell exposed.
            double env = Math.Min(1, t / 0.25) * (t < 0.3 ? 1 : DMath.Exp(-(t - 0.3) / 0.03));
            b[i] += 0.25 * env * swish.Process(rng.Noise());
        }
        var glock = Bar.Glock();
        string[] run = ["C6", "E6", "G6", "C7", "E7"];
        for (int k = 0; k < run.Length; k++)
        {
            Fx.AddAt(b, glock.Play(Score.Pitch(run[k]), 0.05, 0.5 + 0.08 * k, sr, (ulong)k), (long)((0.04 + 0.05 * k) * sr), 0.5);
        }
        // The "kin": a high bell with a quick shimmer, over a fifth an octave below for body.
        int at = (int)(0.3 * sr);
        double[] ratios = [1.0, 2.0, 2.76, 5.4];
        double[] amps = [1.0, 0.4, 0.35, 0.15];
        double f0 = DMath.MidiHz(Score.Pitch("G6"));
        for (int i = 0; at + i < b.Length; i++)
        {
            double t = (double)i / sr;
            double s = 0;
            for (int p = 0; p < ratios.Length; p++)
            {
                // Higher partials die sooner, with time constants of 0.35, 0.175, 0.117 and 0.0875
                // s, so a bright strike rings on as a purer tone.
                s += amps[p] * DMath.SinCycles(f0 * ratios[p] * t) * DMath.Exp(-t / (0.35 / (1 + p)));
            }
            // Dividing by 1.5 puts this tone a fifth below the bell: about 1568 / 1.5 = 1045 Hz,
            // close to C6.
            s += 0.5 * DMath.SinCycles(f0 / 1.5 * t) * DMath.Exp(-t / 0.3);
            double shimmer = 1 - 0.3 * (0.5 + 0.5 * DMath.SinCycles(14 * t));
            b[at + i] += 0.6 * s * shimmer * Math.Min(1, t / 0.001);
        }
        return Master.Effect(b, sr, 0.05);
    }

    /// <summary>Pop: a round "pon" that drops quickly in pitch.</summary>
    public static double[] Pon()
    {
        const int sr = Rate;
        var b = new double[(int)(0.2 * sr)];
        double phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double t = (double)i / sr;
            // Pitch falls from 620 * 1.8 = 1116 Hz towards 620 Hz with an 8 ms time constant;
            // summing the phase keeps the wave continuous meanwhile.
            phase += 620 * (1 + 0.8 * DMath.Exp(-t / 0.008)) / sr;
            double s = DMath.SinCycles(phase) + 0.15 * DMath.SinCycles(2 * phase);
            b[i] = s * Math.Min(1, t / 0.0015) * DMath.Exp(-t / 0.04);
        }
        return Master.Effect(b, sr, 0.02);
    }

    /// <summary>Fanfare (level up, win, new area): a bright rising call resolving onto a held C major with sparkle.</summary>
    public static double[] Lvlup()
    {
        const int sr = Rate;
        var b = new double[(int)(1.6 * sr)];
        var lead = new PulseLead(0.25, 0.12);
        var flute = new Flute(0.5);
        (string Note, double At, double Len)[] call =
        [
            ("G5", 0.00, 0.09), ("C6", 0.10, 0.09), ("E6", 0.20, 0.09), ("G6", 0.30, 0.22),
            ("E6", 0.55, 0.10), ("G6", 0.67, 0.7),
        ];
        // One counter feeds the Play calls in order, so each note has its own seed. Inserting or
        // reordering a call shifts the seeds of all later notes, which can change the rendered
        // bytes that --check compares.
        ulong seed = 1;
        foreach (var (note, at, len) in call)
        {
            double m = Score.Pitch(note);
            Fx.AddAt(b, lead.Play(m, len, 0.9, sr, seed++), (long)(at * sr), 0.45);
            Fx.AddAt(b, flute.Play(m, len, 0.9, sr, seed++), (long)(at * sr), 0.3);
        }
        // The landing is at 0.67 s: the call's last note, this chord, the second bass note and the
        // crash all start there, so they have to move together.
        var pad = new Pad(0.03);
        foreach (string note in new[] { "C4", "G4", "C5", "E5" })
        {
            Fx.AddAt(b, pad.Play(Score.Pitch(note), 0.65, 0.6, sr, seed++), (long)(0.67 * sr), 0.18);
        }
        Fx.AddAt(b, new PizzBass(0.5).Play(Score.Pitch("C3"), 0.25, 0.9, sr, seed++), 0, 0.4);
        Fx.AddAt(b, new PizzBass(0.6).Play(Score.Pitch("C3"), 0.6, 1.0, sr, seed++), (long)(0.67 * sr), 0.45);
        var glock = Bar.Glock();
        string[] sparkle = ["C7", "E7", "G7", "C8", "G7", "C8"];
        for (int k = 0; k < sparkle.Length; k++)
        {
            Fx.AddAt(b, glock.Play(Score.Pitch(sparkle[k]), 0.05, 0.6, sr, seed++), (long)((0.7 + 0.06 * k) * sr), 0.16);
        }
        Fx.AddAt(b, new Drum(DrumKind.Crash).Play(60, 1, 0.5, sr, seed++), (long)(0.67 * sr), 0.1);
        return Master.Effect(b, sr, 0.12);
    }

    /// <summary>Rare catch: a quick glockenspiel run up the D major chord (the catch's key) into a bright
    /// two-note "ta-da" on lead and flute over a held chord, a shimmer of high bells and a soft crash; about 1.2 s.</summary>
    public static double[] Rare()
    {
        const int sr = Rate;
        var b = new double[(int)(1.3 * sr)];
        ulong seed = 11;
        var glock = Bar.Glock();
        string[] run = ["D6", "F#6", "A6", "D7", "F#7", "A7"];
        for (int k = 0; k < run.Length; k++)
        {
            // Starts are 45 ms apart, so the sixth note falls at 0.225 s, ahead of the "ta" at
            // 0.30 s. The run uses seeds 11 to 16; the lead starts with 17.
            Fx.AddAt(b, glock.Play(Score.Pitch(run[k]), 0.06, 0.8, sr, seed++), (long)(0.045 * k * sr), 0.22);
        }
        var lead = new PulseLead(0.25, 0.1);
        var flute = new Flute(0.45);
        (string Note, double At, double Len)[] tada = [("A5", 0.30, 0.11), ("D6", 0.43, 0.62)];
        foreach (var (note, at, len) in tada)
        {
            double m = Score.Pitch(note);
            Fx.AddAt(b, lead.Play(m, len, 0.9, sr, seed++), (long)(at * sr), 0.42);
            Fx.AddAt(b, flute.Play(m + 12, len, 0.8, sr, seed++), (long)(at * sr), 0.22);
        }
        // Chord, bass and crash share the 0.43 s start of the "da" in the table above; moving one
        // means moving all four.
        var pad = new Pad(0.02);
        foreach (string note in new[] { "D4", "A4", "D5", "F#5" })
        {
            Fx.AddAt(b, pad.Play(Score.Pitch(note), 0.6, 0.6, sr, seed++), (long)(0.43 * sr), 0.16);
        }
        Fx.AddAt(b, new PizzBass(0.6).Play(Score.Pitch("D3"), 0.55, 1.0, sr, seed++), (long)(0.43 * sr), 0.42);
        string[] shimmer = ["A7", "D8", "F#7", "D8", "A7", "D8"];
        for (int k = 0; k < shimmer.Length; k++)
        {
            Fx.AddAt(b, glock.Play(Score.Pitch(shimmer[k]), 0.04, 0.5, sr, seed++), (long)((0.5 + 0.07 * k) * sr), 0.12);
        }
        Fx.AddAt(b, new Drum(DrumKind.Crash).Play(60, 1, 0.4, sr, seed++), (long)(0.43 * sr), 0.08);
        return Master.Effect(b, sr, 0.15);
    }

    /// <summary>Hit in battle: a dull thump under a short crunchy smack.</summary>
    public static double[] Atck()
    {
        const int sr = Rate;
        var b = new double[(int)(0.3 * sr)];
        var rng = new Rng(0xA7C);
        var crunch = Biquad.LowPass(2600, 0.9, sr);
        double phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double t = (double)i / sr;
            // The thump drops from 180 Hz towards 55 Hz, hence the summed phase; the smack keeps a
            // fixed pitch and can use 330 * t.
            phase += (55 + 125 * DMath.Exp(-t / 0.025)) / sr;
            double thump = DMath.SinCycles(phase) * DMath.Exp(-t / 0.08);
            double smack = DMath.SinCycles(330.0 * t) * DMath.Exp(-t / 0.02);
            double noise = crunch.Process(rng.Noise()) * DMath.Exp(-t / 0.028);
            // The tanh squashes loud moments: a mix of 0.5 becomes 0.66, but 1.0 only 0.92. Layer
            // levels therefore shape the distortion as well as the balance. The 1 ms ramp comes
            // after it, so the first sample is exactly zero whatever the noise holds.
            b[i] = DMath.Tanh(1.6 * (thump + 0.35 * smack + 0.7 * noise)) * Math.Min(1, t / 0.001);
        }
        return Master.Effect(b, sr, 0.03);
    }

    /// <summary>Start of a catch or a battle: a quick marimba run with a drum roll into a bright "ta-daa".</summary>
    public static double[] Start()
    {
        const int sr = Rate;
        var b = new double[(int)(1.55 * sr)];
        var xylo = Bar.Xylophone();
        var marimba = Bar.Marimba();
        var flute = new Flute(0.6);
        (string Note, double At)[] run = [("C5", 0.0), ("E5", 0.11), ("G5", 0.22), ("A5", 0.33), ("G5", 0.44)];
        ulong seed = 100;
        foreach (var (note, at) in run)
        {
            double m = Score.Pitch(note);
            Fx.AddAt(b, xylo.Play(m, 0.1, 0.85, sr, seed++), (long)(at * sr), 0.5);
            Fx.AddAt(b, marimba.Play(m - 12, 0.1, 0.7, sr, seed++), (long)(at * sr), 0.3);
        }
        // The flute, chord, bass, kick, clap and crash all start here, so changing this value
        // moves them as one; the run and the snare roll have their own times and would not follow.
        const double hit = 0.58;
        Fx.AddAt(b, flute.Play(Score.Pitch("C6"), 0.6, 0.9, sr, seed++), (long)(hit * sr), 0.4);
        foreach (string note in new[] { "C5", "E5", "G5", "C6" })
        {
            Fx.AddAt(b, xylo.Play(Score.Pitch(note), 0.5, 0.85, sr, seed++), (long)(hit * sr), 0.3);
            Fx.AddAt(b, new EPiano().Play(Score.Pitch(note) - 12, 0.6, 0.6, sr, seed++), (long)(hit * sr), 0.16);
        }
        Fx.AddAt(b, new PizzBass(0.6).Play(Score.Pitch("C3"), 0.6, 1.0, sr, seed++), (long)(hit * sr), 0.5);
        var snare = new Drum(DrumKind.Snare);
        for (int k = 0; k < 4; k++)
        {
            // Four strokes at 0.33, 0.385, 0.44 and 0.495 s grow from velocity 0.35 to 0.8, under
            // the last two run notes and up to the hit.
            Fx.AddAt(b, snare.Play(60, 0.1, 0.35 + 0.15 * k, sr, seed++), (long)((0.33 + 0.055 * k) * sr), 0.25);
        }
        Fx.AddAt(b, new Drum(DrumKind.Kick).Play(60, 0.1, 1.0, sr, seed++), (long)(hit * sr), 0.5);
        Fx.AddAt(b, new Drum(DrumKind.Clap).Play(60, 0.1, 0.8, sr, seed++), (long)(hit * sr), 0.35);
        Fx.AddAt(b, new Drum(DrumKind.Crash).Play(60, 1, 0.5, sr, seed++), (long)(hit * sr), 0.09);
        return Master.Effect(b, sr, 0.12);
    }

    /// <summary>Coin: two quick glassy chimes a fourth apart, the second left to ring.</summary>
    public static double[] Coin()
    {
        const int sr = Rate;
        var b = new double[(int)(0.55 * sr)];
        // A6 is about 1760 Hz and D7 about 2349 Hz. The first chime is damped from 0.06 s, just
        // before the second enters at 0.065 s; the second is held until 0.515 s of the 0.55 s
        // buffer.
        Chime(b, 0.0, DMath.MidiHz(Score.Pitch("A6")), 0.06, sr);
        Chime(b, 0.065, DMath.MidiHz(Score.Pitch("D7")), 0.45, sr);
        return Master.Effect(b, sr, 0.04);
    }

    /// <summary>
    /// Adds one chime to b from second "at" to the end of the buffer; len marks where the damping
    /// begins, not where the sound stops.
    /// </summary>
    private static void Chime(double[] b, double at, double f, double len, int sr)
    {
        int start = (int)(at * sr);
        for (int i = 0; start + i < b.Length; i++)
        {
            double t = (double)i / sr;
            double s = DMath.SinCycles(f * t) + 0.3 * DMath.SinCycles(3 * f * t) * DMath.Exp(-t / 0.05)
                + 0.12 * DMath.SinCycles(4.2 * f * t) * DMath.Exp(-t / 0.02);
            // The natural 140 ms decay is multiplied by a 10 ms damping after len. That factor is
            // 1 at t = len, so the level has no step there.
            double env = Math.Min(1, t / 0.001) * DMath.Exp(-t / 0.14) * (t < len ? 1 : DMath.Exp(-(t - len) / 0.01));
            b[start + i] += 0.6 * s * env;
        }
    }
}

using BeetleSummer.SoundGen.Dsp;

namespace BeetleSummer.SoundGen.Synth;

/// <summary>
/// A music loop being assembled: parts of notes for instruments, mixed on a circular timeline. A note
/// that rings past the end of the loop continues at its start, and the echo and room do the same, so the
/// last sample of the file joins the first as if the game had played it around once already.
/// </summary>
internal sealed class Track
{
    private readonly List<(Instrument Inst, List<Ev> Evs, double Gain, double Echo, double Send, double Pan)> _parts = [];
    private readonly List<(double[] Bed, double Gain, double Send)> _beds = [];
    private readonly ulong _seed;

    public Track(double bpm, int bars, int sampleRate, ulong seed)
    {
        Bars = bars;
        SampleRate = sampleRate;
        StepSeconds = 60.0 / bpm / 4;
        Length = (int)Math.Round(bars * Score.StepsPerBar * StepSeconds * sampleRate);
        _seed = seed;
    }

    public int Bars { get; }

    public int SampleRate { get; }

    public double StepSeconds { get; }

    /// <summary>Loop length in samples.</summary>
    public int Length { get; }

    public int Steps => Bars * Score.StepsPerBar;

    /// <summary>Echo repeat distance in sixteenths (3 = a dotted eighth).</summary>
    public double EchoSteps { get; init; } = 3;

    public double EchoFeedback { get; init; } = 0.3;

    /// <summary>Level of the room's wet signal in the mix.</summary>
    public double RoomLevel { get; init; } = 1.0;

    /// <param name="gain">Part level in the mix.</param>
    /// <param name="echo">Level of the part's echo (0 = none).</param>
    /// <param name="send">How much of the part goes into the room.</param>
    /// <param name="pan">Place in the stereo field, −1 left to +1 right; by default the bass, kick, snare and
    /// clap sit in the middle and the other parts spread out left and right in turn.</param>
    public Track Part(Instrument inst, List<Ev> evs, double gain, double echo = 0, double send = 0.2, double? pan = null)
    {
        if (evs.Any(e => e.Step < 0 || e.Step >= Steps))
        {
            throw new ArgumentException("a note starts outside the loop");
        }
        _parts.Add((inst, evs, gain, echo, send, pan ?? AutoPan(inst)));
        return this;
    }

    /// <summary>A texture already rendered at loop length (ambience).</summary>
    public Track Bed(double[] bed, double gain, double send = 0)
    {
        if (bed.Length != Length)
        {
            throw new ArgumentException("a bed must be exactly one loop long");
        }
        _beds.Add((bed, gain, send));
        return this;
    }

    /// <summary>Sample index of a step, spread so that the loop length is exact.</summary>
    public long At(double step) => (long)Math.Round(step * Length / Steps);

    private int _spread;

    private double AutoPan(Instrument inst)
    {
        if (inst is PizzBass || inst is Drum { Centred: true })
        {
            return 0;
        }
        double[] places = [-0.15, 0.38, -0.38, 0.22, -0.26, 0.5, -0.5];
        return places[_spread++ % places.Length];
    }

    /// <summary>Detune in cents of the doubled take of the sustained voices; none for struck and plucked ones.</summary>
    private static double? Chorus(Instrument inst) => inst switch
    {
        Pad => 9,
        Flute => 6,
        EPiano => 7,
        _ => null,
    };

    /// <summary>Constant-power pan gains.</summary>
    private static (double L, double R) PanGains(double pan)
    {
        double a = (pan + 1) * Math.PI / 4;
        return (DMath.Cos(a), DMath.Sin(a));
    }

    /// <summary>
    /// Mixes the loop in stereo and masters it: each part at its place, its echo thrown to the other side,
    /// and a stereo room (two rooms of slightly different sizes) around everything. Returns interleaved
    /// left/right samples, two per frame.
    /// </summary>
    public double[] Render()
    {
        int n = Length, sr = SampleRate;
        var left = new double[n];
        var right = new double[n];
        var room = new double[n];
        for (int pi = 0; pi < _parts.Count; pi++)
        {
            var (inst, evs, gain, echo, send, pan) = _parts[pi];
            var bus = new double[n];
            ulong partSeed = Rng.Mix(_seed, (ulong)pi);
            for (int ei = 0; ei < evs.Count; ei++)
            {
                var e = evs[ei];
                ulong noteSeed = Rng.Mix(partSeed, (ulong)ei);
                // A touch of velocity variation keeps repeated notes from sounding stamped.
                double vel = e.Vel * (1 + 0.05 * new Rng(noteSeed ^ 0x5EEDUL).Noise());
                var voice = inst.Play(e.Midi, e.Len * StepSeconds, vel, sr, noteSeed);
                Fx.AddWrapped(bus, voice, At(e.Step), 1);
            }
            var (gl, gr) = PanGains(pan);
            if (Chorus(inst) is { } cents)
            {
                // Sustained voices are doubled: a second take a few cents sharp and 14 ms late, on the
                // other side, so pads, flutes and piano sound wide and full instead of thin.
                var twin = new double[n];
                long late = (long)(0.014 * sr);
                for (int ei = 0; ei < evs.Count; ei++)
                {
                    var e = evs[ei];
                    ulong noteSeed = Rng.Mix(partSeed ^ 0xC40125UL, (ulong)ei);
                    var voice = inst.Play(e.Midi + (cents / 100), e.Len * StepSeconds, e.Vel, sr, noteSeed);
                    Fx.AddWrapped(twin, voice, At(e.Step) + late, 1);
                }
                var (tl, tr) = PanGains(pan == 0 ? 0.5 : -pan);
                (gl, gr) = pan == 0 ? PanGains(-0.5) : (gl, gr);
                for (int i = 0; i < n; i++)
                {
                    left[i] += gain * 0.6 * tl * twin[i];
                    right[i] += gain * 0.6 * tr * twin[i];
                    room[i] += gain * 0.6 * send * twin[i];
                }
            }
            if (echo > 0)
            {
                var echoes = new double[n];
                Array.Copy(bus, echoes, n);
                Fx.Echo(echoes, (int)At(EchoSteps), EchoFeedback, echo, 2800, sr);
                var (el, er) = PanGains(pan == 0 ? 0.45 : -pan * 1.3);
                for (int i = 0; i < n; i++)
                {
                    double w = echoes[i] - bus[i];
                    left[i] += gain * el * w;
                    right[i] += gain * er * w;
                    room[i] += gain * send * w;
                }
            }
            for (int i = 0; i < n; i++)
            {
                left[i] += gain * gl * bus[i];
                right[i] += gain * gr * bus[i];
                room[i] += gain * send * bus[i];
            }
        }
        foreach (var (bed, gain, send) in _beds)
        {
            // Ambience is spread wide: the bed on the left, the same bed half a second later on the right.
            int lag = sr / 2;
            for (int i = 0; i < n; i++)
            {
                left[i] += gain * 0.8 * bed[i];
                right[i] += gain * 0.8 * bed[(i + lag) % n];
                room[i] += gain * send * bed[i];
            }
        }
        var wetL = Fx.Room(room, sr);
        var wetR = Fx.Room(room, sr, spread: 23);
        var mix = new double[2 * n];
        for (int i = 0; i < n; i++)
        {
            mix[2 * i] = left[i] + RoomLevel * wetL[i];
            mix[(2 * i) + 1] = right[i] + RoomLevel * wetR[i];
        }
        // Mastered as one interleaved stream: both channels share one gain, so the image stays put.
        return Master.Music(mix, 2 * sr);
    }
}

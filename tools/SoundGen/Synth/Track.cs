using BeetleSummer.SoundGen.Dsp;

namespace BeetleSummer.SoundGen.Synth;

/// <summary>
/// A music loop being assembled: parts of notes for instruments, mixed on a circular timeline. A note
/// that rings past the end of the loop continues at its start, and the echo and room do the same, so the
/// last sample of the file joins the first as if the game had played it around once already.
/// </summary>
internal sealed class Track
{
    private readonly List<(Instrument Inst, List<Ev> Evs, double Gain, double Echo, double Send)> _parts = [];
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
    public Track Part(Instrument inst, List<Ev> evs, double gain, double echo = 0, double send = 0.2)
    {
        if (evs.Any(e => e.Step < 0 || e.Step >= Steps))
        {
            throw new ArgumentException("a note starts outside the loop");
        }
        _parts.Add((inst, evs, gain, echo, send));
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

    public double[] Render()
    {
        int n = Length, sr = SampleRate;
        var mix = new double[n];
        var room = new double[n];
        for (int pi = 0; pi < _parts.Count; pi++)
        {
            var (inst, evs, gain, echo, send) = _parts[pi];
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
            if (echo > 0)
            {
                Fx.Echo(bus, (int)At(EchoSteps), EchoFeedback, echo, 2800, sr);
            }
            for (int i = 0; i < n; i++)
            {
                mix[i] += gain * bus[i];
                room[i] += gain * send * bus[i];
            }
        }
        foreach (var (bed, gain, send) in _beds)
        {
            for (int i = 0; i < n; i++)
            {
                mix[i] += gain * bed[i];
                room[i] += gain * send * bed[i];
            }
        }
        var wet = Fx.Room(room, sr);
        for (int i = 0; i < n; i++)
        {
            mix[i] += RoomLevel * wet[i];
        }
        return Master.Music(mix, sr);
    }
}

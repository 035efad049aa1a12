using System.Globalization;

namespace BeetleSummer.SoundGen.Synth;

/// <summary>One note of a part; times in sixteenth-note steps from the start of the loop.</summary>
internal readonly record struct Ev(double Step, double Len, double Midi, double Vel);

/// <summary>A chord held from <see cref="Step"/> for <see cref="Len"/> steps; intervals in semitones above the root.</summary>
internal sealed record Chord(double Step, double Len, int RootPc, int[] Intervals);

/// <summary>
/// Text notation for writing music compactly and checking it bar by bar.
/// Melody: "E5.4 G5.4 -.2 C6.6 | ..." is pitch.steps, "-" a rest, "|" only readability.
/// Chords: "C.16 Am7.8 G7.8". Rhythm patterns: one character per sixteenth, repeated to fill the loop.
/// </summary>
internal static class Score
{
    public const int StepsPerBar = 16;

    private static readonly Dictionary<string, int[]> Qualities = new()
    {
        [""] = [0, 4, 7],
        ["m"] = [0, 3, 7],
        ["7"] = [0, 4, 7, 10],
        ["m7"] = [0, 3, 7, 10],
        ["maj7"] = [0, 4, 7, 11],
        ["6"] = [0, 4, 7, 9],
        ["m6"] = [0, 3, 7, 9],
        ["sus4"] = [0, 5, 7],
        ["sus2"] = [0, 2, 7],
        ["add9"] = [0, 4, 7, 14],
        ["dim"] = [0, 3, 6],
        ["9"] = [0, 4, 7, 10, 14],
    };

    /// <summary>Parses a melody that must fill exactly <paramref name="bars"/> bars. Notes on the beat are
    /// played a little stronger than the ones between.</summary>
    public static List<Ev> Melody(string text, int bars, int transpose = 0, double vel = 0.9)
    {
        var evs = new List<Ev>();
        double step = 0;
        foreach (var (name, len) in Tokens(text))
        {
            if (name is not ("-" or "r"))
            {
                evs.Add(new Ev(step, len, Pitch(name) + transpose, vel * Accent(step)));
            }
            step += len;
        }
        Expect(step, bars, text);
        return evs;
    }

    public static List<Chord> Chords(string text, int bars, int transpose = 0)
    {
        var chords = new List<Chord>();
        double step = 0;
        foreach (var (name, len) in Tokens(text))
        {
            int q = 1 + (name.Length > 1 && name[1] is '#' or 'b' ? 1 : 0);
            int pc = Pitch(name[..q] + "4") % 12;
            if (!Qualities.TryGetValue(name[q..], out var iv))
            {
                throw new FormatException($"unknown chord '{name}'");
            }
            chords.Add(new Chord(step, len, (pc + transpose + 120) % 12, iv));
            step += len;
        }
        Expect(step, bars, text);
        return chords;
    }

    /// <summary>
    /// Broken chords: each digit plays that chord tone counted upwards from the lowest one, continuing
    /// into higher octaves ("0" root, "1" next tone...); "." holds, "-" stops the sounding note.
    /// </summary>
    public static List<Ev> Arp(List<Chord> chords, string pattern, int lowMidi, int bars, double gate = 0.9, double vel = 0.8)
    {
        return Pattern(pattern, bars, gate, vel, (c, step) =>
        {
            if (!char.IsAsciiDigit(c))
            {
                return null;
            }
            var ch = At(chords, step);
            var tones = Voicing(ch, lowMidi);
            int d = c - '0';
            return tones[d % tones.Length] + 12 * (d / tones.Length);
        });
    }

    /// <summary>
    /// Bass line from the chords: "R" root, "3" third, "5" fifth, "7" seventh, "8" octave, "b" a semitone
    /// above the root, "d" a whole tone below it; "." holds, "-" stops.
    /// </summary>
    public static List<Ev> Bass(List<Chord> chords, string pattern, int lowMidi, int bars, double gate = 0.85, double vel = 0.85)
    {
        return Pattern(pattern, bars, gate, vel, (c, step) =>
        {
            var ch = At(chords, step);
            int root = Lowest(ch.RootPc, lowMidi);
            int? off = c switch
            {
                'R' => 0,
                '3' => ch.Intervals[1],
                '5' => ch.Intervals[2],
                '7' => ch.Intervals.Length > 3 ? ch.Intervals[3] : 10,
                '8' => 12,
                'b' => 1,
                'd' => -2,
                _ => null,
            };
            return off is int o ? root + o : null;
        });
    }

    /// <summary>Whole chords struck on each "x" of the rhythm and held until the next hit (× gate).</summary>
    public static List<Ev> Block(List<Chord> chords, string rhythm, int lowMidi, int bars, double gate = 0.95, double vel = 0.7)
    {
        var evs = new List<Ev>();
        foreach (var hit in Pattern(rhythm, bars, gate, vel, (c, _) => c is 'x' or 'X' ? 0 : null))
        {
            foreach (int m in Voicing(At(chords, hit.Step), lowMidi))
            {
                evs.Add(hit with { Midi = m });
            }
        }
        return evs;
    }

    /// <summary>Drum hits: "X" accent, "x" normal, "o" soft, "g" ghost, "." nothing.</summary>
    public static List<Ev> Hits(string pattern, int bars, double midi = 60)
    {
        string p = Clean(pattern);
        var evs = new List<Ev>();
        for (int s = 0; s < bars * StepsPerBar; s++)
        {
            double v = p[s % p.Length] switch { 'X' => 1.0, 'x' => 0.72, 'o' => 0.45, 'g' => 0.25, _ => 0 };
            if (v > 0)
            {
                evs.Add(new Ev(s, 1, midi, v));
            }
        }
        return evs;
    }

    /// <summary>Keeps the notes that start within bars <paramref name="from"/>..<paramref name="to"/> (1-based, inclusive).</summary>
    public static List<Ev> Bars(this List<Ev> evs, int from, int to) =>
        evs.Where(e => e.Step >= (from - 1) * StepsPerBar && e.Step < to * StepsPerBar).ToList();

    /// <summary>Keeps the notes that start within any of the bar ranges (1-based, inclusive): a part that plays
    /// only in some sections of the loop.</summary>
    public static List<Ev> Within(this List<Ev> evs, params (int From, int To)[] ranges) =>
        evs.Where(e => ranges.Any(r => e.Step >= (r.From - 1) * StepsPerBar && e.Step < r.To * StepsPerBar)).ToList();

    public static List<Ev> Shift(this List<Ev> evs, int semitones, double velScale = 1) =>
        evs.Select(e => e with { Midi = e.Midi + semitones, Vel = e.Vel * velScale }).ToList();

    public static int Pitch(string name)
    {
        int pc = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new FormatException($"bad pitch '{name}'"),
        };
        int i = 1;
        if (name.Length > 1 && name[1] == '#')
        {
            pc++;
            i++;
        }
        else if (name.Length > 1 && name[1] == 'b')
        {
            pc--;
            i++;
        }
        int octave = int.Parse(name[i..], CultureInfo.InvariantCulture);
        return 12 * (octave + 1) + pc;
    }

    private static int[] Voicing(Chord ch, int lowMidi)
    {
        int root = Lowest(ch.RootPc, lowMidi);
        return ch.Intervals.Select(iv => root + iv).ToArray();
    }

    private static int Lowest(int pc, int lowMidi) => lowMidi + ((pc - lowMidi) % 12 + 12) % 12;

    private static Chord At(List<Chord> chords, double step) =>
        chords.LastOrDefault(c => c.Step <= step) ?? chords[0];

    private static List<Ev> Pattern(string pattern, int bars, double gate, double vel, Func<char, double, int?> pick)
    {
        string p = Clean(pattern);
        int total = bars * StepsPerBar;
        if (total % p.Length != 0)
        {
            throw new FormatException($"pattern of {p.Length} steps does not divide {bars} bars: {pattern}");
        }
        var evs = new List<Ev>();
        for (int s = 0; s < total; s++)
        {
            char c = p[s % p.Length];
            if (c is '.' or '-')
            {
                continue;
            }
            int next = s + 1;
            while (next < s + p.Length && p[next % p.Length] == '.')
            {
                next++;
            }
            if (pick(c, s) is int m)
            {
                evs.Add(new Ev(s, (next - s) * gate, m, vel * Accent(s)));
            }
        }
        return evs;
    }

    private static double Accent(double step) => (step % 16) == 0 ? 1.0 : step % 4 == 0 ? 0.92 : step % 2 == 0 ? 0.85 : 0.8;

    private static string Clean(string pattern) => new(pattern.Where(c => !char.IsWhiteSpace(c) && c != '|').ToArray());

    private static IEnumerable<(string Name, double Len)> Tokens(string text)
    {
        foreach (var tok in text.Split([' ', '\n', '\r', '\t', '|'], StringSplitOptions.RemoveEmptyEntries))
        {
            int dot = tok.IndexOf('.', StringComparison.Ordinal);
            if (dot <= 0)
            {
                throw new FormatException($"token '{tok}' needs a length, like E5.4");
            }
            yield return (tok[..dot], double.Parse(tok[(dot + 1)..], CultureInfo.InvariantCulture));
        }
    }

    private static void Expect(double steps, int bars, string text)
    {
        if (steps != bars * StepsPerBar)
        {
            throw new FormatException($"{steps} steps written where {bars} bars ({bars * StepsPerBar} steps) were meant: {text}");
        }
    }
}

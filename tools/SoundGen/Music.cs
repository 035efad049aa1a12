/*
 * Composes the background loops as text scores and renders each to an array of samples. Every
 * method works the same way: it creates a Track, parses chord text and melody text with the Score
 * helpers, cuts the results by bar range, hands each piece to an instrument through Part, and
 * finishes with Render. Chords and melody are parsed apart, so only equal section order and bar
 * counts keep the harmony under the right notes. The class holds nothing but constants, so loops
 * can be rendered side by side. The two catching loops share one score and differ in tempo, pitch
 * and arrangement.
 */
using BeetleSummer.SoundGen.Synth;
using static BeetleSummer.SoundGen.Synth.Score;

namespace BeetleSummer.SoundGen;

/// <summary>
/// The music loops. Each screen gets its own tune in a cheerful summer-holiday style: marimba and
/// xylophone, flute, plucked bass and soft hand percussion; the battles turn to minor keys and drums.
/// Every loop runs about a minute as a small song: the A section, a B section with its own chords and
/// melody (the band thins out or changes colour there), then A again in a new orchestration, sometimes
/// with B once more; the end leads back into the start. Melodies are written one bar per line
/// (16 sixteenths each) and are checked for length when parsed.
/// </summary>
internal static class Music
{
    /// <summary>
    /// Passed to every Track and to the cicada textures, which have to be made at the same rate as
    /// the notes they lie under. Frequencies above half of it, 11025 Hz, cannot be represented,
    /// which limits how bright the percussion can get.
    /// </summary>
    public const int Rate = 22050;

    /// <summary>Title: C major, bright and open, with a few far-off cicadas. A 8, B 8, A' 8 bars.</summary>
    public static double[] Title()
    {
        // Three sections of 8 bars. The chord text, the melody text and the Within ranges all
        // depend on this count, so a change of length has to reach each of them.
        const int bars = 24;
        // At 100 beats a minute, 24 bars of 4 beats last 96 / 100 of a minute, or 57.6 seconds.
        // The seed is a constant, so a new render gives the same samples. The track is kept in a
        // local because the cicada bed needs its Length.
        var t = new Track(100, bars, Rate, 0x7171E);
        // The figure after the dot is a length in sixteenths, so .16 fills a bar and 8 + 8 + 8
        // chords make the 24 bars. The space that ends a quoted row keeps its last chord apart
        // from the first chord of the next row.
        var chords = Chords("C.16 Em.16 F.16 G.16 Am.16 F.16 Dm7.16 G7.16 " +
                            "Am.16 Em.16 F.16 C.16 Dm7.16 Em7.16 Fmaj7.16 G7.16 " +
                            "C.16 Em.16 F.16 G.16 Am.16 F.16 Dm7.16 G7.16", bars);
        // A token is a note name, an octave and a length in sixteenths; the first line adds up as
        // 4 + 4 + 6 + 2 = 16. The text serves both outer sections, so an edit here is heard twice
        // per loop.
        const string a = """
            E5.4 G5.4 C6.6 B5.2
            B5.4 G5.4 E5.6 G5.2
            A5.4 C6.4 F6.4 E6.2 D6.2
            D6.6 B5.2 G5.8
            C6.4 A5.2 C6.2 E6.4 D6.2 C6.2
            A5.4 F5.2 A5.2 C6.8
            D6.3 C6.1 A5.4 F5.4 A5.4
            B5.4 A5.2 G5.2 F5.4 D5.4
            """;
        // The last bar walks down the notes of its G7 chord, F D B G, which leads into the C chord
        // where A returns.
        const string b = """
            A5.6 C6.2 E6.4 C6.4
            B5.6 G5.2 E5.8
            F5.4 A5.4 C6.4 F6.4
            E6.6 D6.2 C6.8
            D6.4 F6.4 E6.2 D6.2 C6.4
            B5.4 D6.4 G5.8
            A5.4 C6.2 E6.2 A6.4 G6.4
            F6.4 D6.4 B5.4 G5.4
            """;
        // These raw strings end without a line break, so the join has to supply one. Without it
        // the last note of A and the first of B would run together as "D5.4A5.6".
        var tune = Melody(string.Join("\n", a, b, a), bars);
        // Within keeps the notes of the given bars, counted from 1 with both ends included, at
        // their place in the loop. The marimba has the tune in bars 1 to 8 and 17 to 24 and the
        // flute in 5 to 16, so they overlap in 5 to 8 and the flute is alone in B. The
        // glockenspiel doubles the return 12 semitones up. The two kick parts divide the loop
        // between them, with two strokes a bar outside B and one inside it.
        return t
            .Part(Bar.Marimba(), tune.Within((1, 8), (17, 24)), 0.5, echo: 0.2, send: 0.25)
            .Part(new Flute(), tune.Within((5, 16)), 0.3, echo: 0.15, send: 0.3)
            .Part(Bar.Glock(), tune.Within((17, 24)).Shift(12, 0.8), 0.14, send: 0.3)
            .Part(Bar.Marimba(), Arp(chords, "0.2.1.2.3.2.1.2.", 55, bars, vel: 0.7), 0.22, send: 0.2)
            .Part(new EPiano(), Block(chords, "x.......x.......", 53, bars, vel: 0.5), 0.12, send: 0.3)
            .Part(new Pad(0.3), Block(chords, "x...............", 52, bars, gate: 1, vel: 0.45).Within((9, 16)), 0.1, send: 0.35)
            .Part(new PizzBass(), Bass(chords, "R.....R.5...R.5.", 40, bars, gate: 0.7), 0.42, send: 0.05)
            .Part(new Drum(DrumKind.Kick), Hits("x.......x.......", bars).Within((1, 8), (17, 24)), 0.4)
            .Part(new Drum(DrumKind.Kick), Hits("x...............", bars).Within((9, 16)), 0.34)
            .Part(new Drum(DrumKind.Clap), Hits("....o.......o...", bars).Within((1, 8), (17, 24)), 0.4, send: 0.3)
            .Part(new Drum(DrumKind.Shaker), Hits("xoxoxoxoxoxoxoxo", bars), 0.2, send: 0.1)
            .Bed(Textures.Cicadas(t.Length, Rate, 0xC1CADA), 0.012)
            .Render();
    }

    /// <summary>Opening: G major, a summer morning; glockenspiel and flute, then marimba, over a soft pad.</summary>
    public static double[] Opening()
    {
        const int bars = 24;
        // 96 beats at 96 a minute make a loop of 60 seconds.
        var t = new Track(96, bars, Rate, 0x0FE41);
        // The first and third rows have to stay identical, since the same melody text is played
        // over both. Rows two and three end on D and D7, which pull towards the G that opens the
        // return and, after the wrap, bar 1.
        var chords = Chords("G.16 D.16 Em.16 C.16 G.16 Bm.16 C.16 D7.16 " +
                            "Em.16 C.16 G.16 D.16 Am7.16 Bm7.16 Cmaj7.16 D.16 " +
                            "G.16 D.16 Em.16 C.16 G.16 Bm.16 C.16 D7.16", bars);
        // Accidentals are written on each note because the parser is given no key: a plain F5
        // would sound as F natural in this G major tune.
        const string a = """
            D5.4 G5.4 B5.6 A5.2
            A5.6 F#5.2 D5.8
            E5.4 G5.4 B5.4 E6.4
            D6.6 C6.2 G5.8
            B5.4 D6.4 G6.6 F#6.2
            F#6.4 D6.4 B5.8
            C6.4 E6.4 G6.4 E6.4
            D6.8 C6.4 A5.4
            """;
        // A dash is a rest and takes up time like a note, so the last line counts 8 + 4 + 4 = 16.
        // The rest sets off the closing D6, which prepares the D5 that starts A again.
        const string b = """
            G5.6 B5.2 E6.8
            E6.4 D6.4 C6.4 G5.4
            B5.6 D6.2 G6.8
            F#6.4 E6.4 D6.4 A5.4
            C6.4 E6.4 A6.6 G6.2
            F#6.4 D6.4 B5.4 A5.4
            G5.4 B5.4 E6.4 G6.4
            F#6.8 -.4 D6.4
            """;
        var tune = Melody(string.Join("\n", a, b, a), bars);
        // The band grows by section. Bars 1 to 8 have no drums: the glockenspiel leads with the
        // flute 12 semitones below it. At bar 9 the marimba takes the tune while electric piano,
        // shaker and woodblock enter, and at bar 17 xylophone and flute take over and the kick
        // joins. The wrap to bar 1 strips the band back again, so the seam is also a change of
        // colour.
        return t
            .Part(Bar.Glock(), tune.Within((1, 8)), 0.26, echo: 0.25, send: 0.35)
            .Part(new Flute(0.8), tune.Within((1, 8), (17, 24)).Shift(-12), 0.3, echo: 0.15, send: 0.35)
            .Part(Bar.Marimba(), tune.Within((9, 16)), 0.48, echo: 0.2, send: 0.3)
            .Part(Bar.Xylophone(), tune.Within((17, 24)), 0.36, echo: 0.15, send: 0.25)
            .Part(new Pad(0.4), Block(chords, "x.......x.......", 50, bars, gate: 1, vel: 0.45), 0.12, send: 0.4)
            .Part(new EPiano(), Block(chords, "..x...x...x...x.", 55, bars, vel: 0.4).Within((9, 24)), 0.12, send: 0.3)
            .Part(Bar.Marimba(), Arp(chords, "0...1...2...1...", 60, bars, vel: 0.5), 0.18, send: 0.3)
            .Part(new PizzBass(0.6), Bass(chords, "R.......5...R...", 40, bars), 0.4, send: 0.05)
            .Part(new Drum(DrumKind.Shaker), Hits("x.o.x.o.x.o.x.o.", bars).Within((9, 24)), 0.15, send: 0.1)
            .Part(new Drum(DrumKind.Woodblock), Hits("....o.......o...", bars).Within((9, 24)), 0.16, send: 0.3)
            .Part(new Drum(DrumKind.Kick), Hits("o.......o.......", bars).Within((17, 24)), 0.3)
            .Bed(Textures.Cicadas(t.Length, Rate, 0x0FE4C1), 0.016)
            .Render();
    }

    /// <summary>Home hub: F major, relaxed; flute over soft electric piano, marimba takes the B section.</summary>
    public static double[] Hub()
    {
        const int bars = 24;
        // 96 beats at 92 a minute give about 62.6 seconds.
        var t = new Track(92, bars, Rate, 0x4B);
        // Each chord here carries a seventh and so has four notes, which gives the figures 0 to 3
        // in the arpeggio pattern below a chord note each. A plain triad put in their place would
        // have only 0 to 2.
        var chords = Chords("Fmaj7.16 Am7.16 Bbmaj7.16 C7.16 Fmaj7.16 Dm7.16 Gm7.16 C7.16 " +
                            "Dm7.16 Gm7.16 C7.16 Fmaj7.16 Bbmaj7.16 Gm7.16 Am7.16 C7.16 " +
                            "Fmaj7.16 Am7.16 Bbmaj7.16 C7.16 Fmaj7.16 Dm7.16 Gm7.16 C7.16", bars);
        // The rest in the second bar, counted as 8 + 4 + 2 + 2 = 16, gives the flute a breath
        // before the run up to Bb5.
        const string a = """
            A5.6 G5.2 F5.4 C5.4
            E5.8 -.4 G5.2 A5.2
            Bb5.6 A5.2 F5.4 D5.4
            C5.4 E5.4 G5.4 Bb5.4
            A5.6 C6.2 A5.4 F5.4
            A5.4 F5.2 D5.2 F5.8
            G5.6 A5.2 Bb5.4 D6.4
            C6.8 Bb5.2 G5.2 E5.4
            """;
        // The closing bar falls through G, E and C, all notes of its C7 chord, and so leads to the
        // Fmaj7 on which A returns.
        const string b = """
            F5.4 A5.4 C6.6 A5.2
            Bb5.6 A5.2 G5.8
            E5.4 G5.4 Bb5.4 G5.4
            A5.8 -.4 C6.4
            D6.6 C6.2 Bb5.4 F5.4
            G5.4 Bb5.4 D6.4 C6.4
            C6.6 A5.2 E5.4 G5.4
            G5.8 E5.4 C5.4
            """;
        var tune = Melody(string.Join("\n", a, b, a), bars);
        // Flute and marimba take turns with the tune: flute in the outer sections, marimba in bars
        // 9 to 16. The marimba arpeggio rests while the marimba leads and the pad fills the space,
        // so moving one of these ranges means moving the others. The glockenspiel waits for the
        // last four bars, 21 to 24.
        return t
            .Part(new Flute(), tune.Within((1, 8), (17, 24)), 0.3, echo: 0.22, send: 0.35)
            .Part(Bar.Marimba(), tune.Within((9, 16)), 0.42, echo: 0.2, send: 0.3)
            .Part(Bar.Glock(), tune.Within((21, 24)).Shift(12, 0.7), 0.1, send: 0.3)
            .Part(new EPiano(), Block(chords, "x.....x...x.....", 53, bars, vel: 0.55), 0.2, send: 0.3)
            .Part(Bar.Marimba(), Arp(chords, "0...2...1...3...", 60, bars, vel: 0.55).Within((1, 8), (17, 24)), 0.3, echo: 0.15, send: 0.25)
            .Part(new Pad(0.3), Block(chords, "x...............", 52, bars, gate: 1, vel: 0.45).Within((9, 16)), 0.1, send: 0.35)
            .Part(new PizzBass(0.6), Bass(chords, "R.......5.......", 41, bars), 0.42, send: 0.05)
            .Part(new Drum(DrumKind.Shaker), Hits("x.o.x.o.x.o.x.o.", bars), 0.17, send: 0.1)
            .Part(new Drum(DrumKind.Woodblock), Hits("............o...", bars), 0.22, send: 0.3)
            .Part(new Drum(DrumKind.Kick), Hits("o...............", bars), 0.3)
            .Render();
    }

    /// <summary>Forest map: G major, a light walking tune on xylophone, woodblock ticking, cicadas. A B A' B'.</summary>
    public static double[] Map()
    {
        const int bars = 32;
        // 32 bars are 128 beats, which at 112 a minute last about 68.6 seconds.
        var t = new Track(112, bars, Rate, 0x3A9);
        // Both chord texts end in a space and the join adds another, so the parser meets double
        // spaces between sections and has to accept them.
        const string ca = "G.16 C.16 G.16 D.16 Em.16 C.16 Am7.16 D7.16 ";
        const string cb = "Em.16 C.16 G.16 D.16 Am7.16 C.16 G.16 D7.16 ";
        var chords = Chords(string.Join(" ", ca, cb, ca, cb), bars);
        // Short notes set apart by rests give the walking step. The first bar counts 2 + 2 + 2 + 2
        // + 2 + 2 + 4 = 16, with the rests as its second and fifth entries.
        const string a = """
            G5.2 -.2 B5.2 D6.2 -.2 B5.2 G5.4
            E6.2 -.2 E6.2 D6.2 C6.4 G5.4
            B5.2 -.2 D6.2 G6.2 -.2 F#6.2 E6.2 D6.2
            A5.6 F#5.2 A5.8
            G5.2 -.2 B5.2 E6.2 -.2 D6.2 B5.4
            C6.2 -.2 E6.2 G6.2 -.2 E6.2 C6.4
            A5.2 B5.2 C6.2 E6.2 D6.4 C6.4
            B5.4 A5.2 F#5.2 D5.8
            """;
        // The last bar spells D7 downwards, C A F# D. It has to work in two places, before the
        // return of A at bar 17 and before the wrap to bar 1, and both of those start on G.
        const string b = """
            B5.4 E6.4 G6.4 E6.4
            E6.6 D6.2 C6.4 G5.4
            B5.2 -.2 D6.2 B5.2 G5.4 B5.4
            A5.8 F#5.4 A5.4
            C6.4 E6.4 A6.4 G6.4
            E6.4 C6.4 G5.4 E5.4
            D6.4 B5.2 D6.2 G6.4 D6.4
            C6.4 A5.4 F#5.4 D5.4
            """;
        // The sections follow the same a, b, a, b order as the chord text above.
        var tune = Melody(string.Join("\n", a, b, a, b), bars);
        // The lead changes with the section: xylophone for both A sections, flute for the first B,
        // marimba for the second. A second flute doubles the latter half of each A, bars 5 to 8
        // and 21 to 24, 12 semitones lower. The kick is silent only in bars 9 to 16, as its range
        // (17, 32) spans two sections, and the tambourine is saved for the last eight bars.
        return t
            .Part(Bar.Xylophone(), tune.Within((1, 8), (17, 24)), 0.5, echo: 0.18, send: 0.2)
            .Part(new Flute(), tune.Within((9, 16)), 0.32, echo: 0.15, send: 0.3)
            .Part(Bar.Marimba(), tune.Within((25, 32)), 0.46, echo: 0.18, send: 0.25)
            .Part(new Flute(), tune.Within((5, 8), (21, 24)).Shift(-12), 0.26, send: 0.3)
            .Part(Bar.Marimba(), Arp(chords, "0.2.1.2.0.2.1.2.", 55, bars, vel: 0.65), 0.2, send: 0.2)
            .Part(new PizzBass(), Bass(chords, "R...5...8...5...", 40, bars, gate: 0.5), 0.42, send: 0.05)
            .Part(new Drum(DrumKind.Woodblock), Hits("..x...x...x...x.", bars), 0.16, send: 0.3)
            .Part(new Drum(DrumKind.Shaker), Hits("xoxoxoxoxoxoxoxo", bars), 0.17, send: 0.1)
            .Part(new Drum(DrumKind.Kick), Hits("x.......x.......", bars).Within((1, 8), (17, 32)), 0.35)
            .Part(new Drum(DrumKind.Tambourine), Hits("....x.......x...", bars).Within((25, 32)), 0.12, send: 0.15)
            .Bed(Textures.Cicadas(t.Length, Rate, 0x3A9C1), 0.014)
            .Render();
    }

    // The catching tune, shared by the normal and the honey version: A is 12 bars, B 8.
    private const string CatchChordsA = "D.16 G.16 A.16 D.16 D.16 G.16 Em.16 A.16 Bm.16 G.16 Em.16 A7.16 ";
    /// <summary>
    /// The E7 in the seventh bar brings in G#, which is foreign to D major. The melody of that bar
    /// uses G# too, so the chord and the tune line have to be changed together.
    /// </summary>
    private const string CatchChordsB = "Bm.16 G.16 D.16 A.16 Bm.16 G.16 E7.16 A7.16 ";

    /// <summary>
    /// Twelve lines for the twelve chords of CatchChordsA. The empty line before the closing quotes
    /// makes the text end in a line break, and the join adds another, so the melody parser meets
    /// blank lines and has to pass over them.
    /// </summary>
    private const string CatchTuneA = """
        F#5.2 A5.2 -.2 A5.2 B5.2 A5.2 F#5.4
        G5.2 B5.2 -.2 B5.2 D6.2 B5.2 G5.4
        A5.2 C#6.2 E6.2 C#6.2 A5.2 B5.2 C#6.4
        D6.6 A5.2 F#5.4 -.4
        F#5.2 A5.2 -.2 A5.2 B5.2 A5.2 F#5.4
        G5.2 B5.2 -.2 B5.2 D6.2 E6.2 D6.4
        B5.2 G5.2 E5.2 G5.2 B5.2 D6.2 E6.4
        C#6.6 B5.2 A5.8
        D6.4 C#6.2 B5.2 F#5.4 B5.4
        D6.4 C#6.2 B5.2 G5.4 B5.4
        E6.2 D6.2 C#6.2 B5.2 C#6.2 D6.2 E6.4
        A5.2 B5.2 C#6.2 E6.2 G6.2 E6.2 C#6.2 A5.2

        """;

    /// <summary>
    /// Eight lines for CatchChordsB, written at D major pitch. The top note is A6; the honey
    /// version raises it to B6, and its glockenspiel part to B7, so a higher note here climbs
    /// further than it looks.
    /// </summary>
    private const string CatchTuneB = """
        D6.2 F#6.2 -.2 F#6.2 E6.2 D6.2 B5.4
        B5.2 D6.2 -.2 D6.2 C#6.2 B5.2 G5.4
        A5.2 D6.2 F#6.2 D6.2 A5.4 F#5.4
        E5.2 A5.2 C#6.2 E6.2 -.8
        F#6.4 E6.2 D6.2 B5.4 D6.4
        G6.4 F#6.2 E6.2 D6.4 B5.4
        G#5.2 B5.2 D6.2 E6.2 G#6.4 E6.4
        C#6.4 E6.4 G6.4 A6.4

        """;

    /// <summary>Catching: D major, quick and bouncy. A 12, B 8 (flute lead, lighter drums), A' 12 bars.</summary>
    public static double[] Catch()
    {
        // 12 + 8 + 12 bars. The ranges below are the running totals: 1 to 12, 13 to 20 and 21 to
        // 32.
        const int bars = 32;
        // 128 beats at 132 a minute last about 58.2 seconds.
        var t = new Track(132, bars, Rate, 0xCA7C4);
        // The order must equal that of the tune below. A, A, B would also add up to 32 bars, so a
        // check of the length alone would not reveal chords lying under the wrong melody.
        var chords = Chords(string.Join(" ", CatchChordsA, CatchChordsB, CatchChordsA), bars);
        var tune = Melody(string.Join("\n", CatchTuneA, CatchTuneB, CatchTuneA), bars);
        (int, int) a1 = (1, 12), b = (13, 20), a2 = (21, 32);
        // The flute leads in B and comes back for bars 29 to 32, where it joins xylophone and
        // glockenspiel for the end of the tune. One kick part covers a1 and a2 with strokes on
        // steps 0, 6 and 8, the other covers b with 0 and 8, so together they fill the loop
        // without doubling. The clap is left out of b.
        return t
            .Part(Bar.Xylophone(), tune.Within(a1, a2), 0.48, echo: 0.15, send: 0.2)
            .Part(new Flute(), tune.Within(b, (29, 32)), 0.3, echo: 0.12, send: 0.3)
            .Part(Bar.Glock(), tune.Within(a2).Shift(12, 0.7), 0.12, send: 0.3)
            .Part(Bar.Marimba(), Arp(chords, "0.1.2.3.2.1.2.1.", 55, bars, vel: 0.65), 0.2, send: 0.15)
            .Part(new PizzBass(0.35), Bass(chords, "R..R5..R8..R5.R.", 38, bars, gate: 0.6), 0.42, send: 0.05)
            .Part(new Drum(DrumKind.Kick), Hits("x.....x.x.......", bars).Within(a1, a2), 0.4)
            .Part(new Drum(DrumKind.Kick), Hits("x.......x.......", bars).Within(b), 0.36)
            .Part(new Drum(DrumKind.Clap), Hits("....x.......x...", bars).Within(a1, a2), 0.4, send: 0.3)
            .Part(new Drum(DrumKind.Shaker), Hits("xoxoxoxoxoxoxoxo", bars), 0.18, send: 0.1)
            .Part(new Drum(DrumKind.Hat), Hits("..x...x...x...x.", bars), 0.16)
            .Render();
    }

    /// <summary>Catching with honey: the same song a tone higher and faster, with glockenspiel and tambourine. A B A' B'.</summary>
    public static double[] CatchHoney()
    {
        // The shift counts semitones and goes to both parsers, turning D major into E major and
        // F#5 into G#5. Given to only one of them, tune and harmony would clash.
        const int bars = 40, up = 2;
        // 160 beats at 150 a minute last 64 seconds, longer than the normal version in spite of
        // the tempo, because B is played a second time.
        var t = new Track(150, bars, Rate, 0x40E1);
        var chords = Chords(string.Join(" ", CatchChordsA, CatchChordsB, CatchChordsA, CatchChordsB), bars, up);
        var tune = Melody(string.Join("\n", CatchTuneA, CatchTuneB, CatchTuneA, CatchTuneB), bars, up);
        (int, int) a1 = (1, 12), b1 = (13, 20), a2 = (21, 32), b2 = (33, 40);
        // The arpeggio and bass take 57 and 40 where the normal version has 55 and 38, the same
        // rise of 2 as the transposition; these helpers see the shifted chords but are not given
        // the shift. The flute has the first B to itself, and xylophone, glockenspiel and flute
        // join in the second for the fullest sound just before the wrap.
        return t
            .Part(Bar.Xylophone(), tune.Within(a1, a2, b2), 0.46, echo: 0.15, send: 0.2)
            .Part(Bar.Glock(), tune.Within(a1, b2).Shift(12, 0.8), 0.16, send: 0.3)
            .Part(new Flute(), tune.Within(b1, b2), 0.26, send: 0.3)
            .Part(Bar.Marimba(), Arp(chords, "0123212301232123", 57, bars, gate: 0.8, vel: 0.6), 0.17, send: 0.15)
            .Part(new PizzBass(0.3), Bass(chords, "R..R5..R8..R5.R.", 40, bars, gate: 0.6), 0.42, send: 0.05)
            .Part(new Drum(DrumKind.Kick), Hits("x.....x.x.....x.", bars).Within(a1, a2, b2), 0.4)
            .Part(new Drum(DrumKind.Kick), Hits("x.......x.......", bars).Within(b1), 0.36)
            .Part(new Drum(DrumKind.Clap), Hits("....x.......x...", bars), 0.4, send: 0.3)
            .Part(new Drum(DrumKind.Tambourine), Hits("..x...x...x...x.", bars).Within(a1, a2, b2), 0.16, send: 0.1)
            .Part(new Drum(DrumKind.Shaker), Hits("xoxoxoxoxoxoxoxo", bars), 0.17, send: 0.1)
            .Render();
    }

    /// <summary>Battle: A minor with a pulse lead, a marimba ostinato, driving bass and a full kit. A B A' B'.</summary>
    public static double[] Battle()
    {
        const int bars = 40;
        // 160 beats at 144 a minute last about 66.7 seconds.
        var t = new Track(144, bars, Rate, 0xBA771E);
        // The E major chord contains G#, which A natural minor lacks. Bars 8 and 12 of the melody
        // use G# over it, so changing either chord to Em would clash with the tune.
        const string ca = "Am.16 F.16 G.16 Am.16 Am.16 F.16 G.16 E.16 Dm.16 Am.16 F.16 E.16 ";
        const string cb = "F.16 G.16 Em.16 Am.16 Dm.16 Em.16 F.16 E7.16 ";
        var chords = Chords(string.Join(" ", ca, cb, ca, cb), bars);
        // The opening bar is grouped 3 + 3 + 2 + 4 + 2 + 2 = 16, which puts its second and third
        // notes on steps 3 and 6, off the beat. The text stands an octave above what is heard,
        // since both lead parts shift it down by 12.
        const string a = """
            A5.3 A5.3 C6.2 E6.4 D6.2 C6.2
            C6.3 A5.3 F5.2 A5.4 C6.4
            B5.3 G5.3 D5.2 G5.4 B5.2 D6.2
            E6.8 -.4 E6.2 G6.2
            A6.3 G6.3 E6.2 C6.4 E6.4
            F6.3 E6.3 C6.2 A5.4 C6.4
            D6.3 C6.3 B5.2 G5.4 D6.4
            B5.4 G#5.4 E5.4 G#5.2 B5.2
            D6.2 -.2 D6.2 F6.2 A6.4 F6.4
            E6.2 -.2 E6.2 C6.2 A5.8
            F6.2 E6.2 D6.2 C6.2 A5.4 C6.4
            B5.4 G#5.4 E6.4 G#5.2 B5.2

            """;
        // The peak is the C7 in the seventh bar, heard as C6 after the shift.
        const string b = """
            A5.6 C6.2 F6.8
            G6.6 F6.2 D6.8
            E6.4 G6.4 B6.4 G6.4
            A6.8 E6.4 C6.4
            D6.4 F6.4 A6.6 F6.2
            G6.4 E6.4 B5.8
            C6.4 F6.4 A6.4 C7.4
            B6.4 G#6.4 E6.4 D6.4

            """;
        var tune = Melody(string.Join("\n", a, b, a, b), bars);
        (int, int) a1 = (1, 12), b1 = (13, 20), a2 = (21, 32), b2 = (33, 40);
        // One stroke and 63 empty steps make a pattern of 64, or 4 bars, that repeats through the
        // loop. Cut to the A sections, it strikes on bars 1, 5, 9, 21, 25 and 29.
        var crash = Hits("X" + new string('.', (16 * 4) - 1), bars);
        // The pulse lead pauses in the first B, where the flute has the tune, and both play it at
        // the same pitch in the second. The snare follows suit: strokes on steps 4 and 12
        // elsewhere, a single one on step 8 in bars 13 to 20, which feels like half the speed.
        // Concat yields a lazy sequence, so the joined crash hits are made into a list for Part.
        return t
            .Part(new PulseLead(), tune.Within(a1, a2, b2).Shift(-12), 0.36, echo: 0.12, send: 0.2)
            .Part(new Flute(0.6), tune.Within(b1, b2).Shift(-12), 0.3, echo: 0.12, send: 0.3)
            .Part(Bar.Marimba(), Arp(chords, "0232023202320232", 57, bars, gate: 0.8, vel: 0.65), 0.2, send: 0.15)
            .Part(new Pad(), Block(chords, "x...............", 52, bars, gate: 1, vel: 0.5), 0.1, send: 0.3)
            .Part(new PizzBass(0.6), Bass(chords, "R.R.R.R.R.R.8.R.", 36, bars, gate: 0.7), 0.4, send: 0.03)
            .Part(new Drum(DrumKind.Kick), Hits("X.....x.x.......", bars), 0.42)
            .Part(new Drum(DrumKind.Snare), Hits("....x.......x..g", bars).Within(a1, a2, b2), 0.32, send: 0.2)
            .Part(new Drum(DrumKind.Snare), Hits("........x.......", bars).Within(b1), 0.3, send: 0.25)
            .Part(new Drum(DrumKind.Hat), Hits("xoxoxoxoxoxoxoxo", bars), 0.15)
            .Part(new Drum(DrumKind.Crash), crash.Within(a1, a2).Concat(Hits("X" + new string('.', (16 * 8) - 1), bars).Within(b1, b2)).ToList(), 0.14, send: 0.2)
            .Render();
    }

    /// <summary>Boss ("Audio/boss"): E minor with a Phrygian edge, faster, eighth-note kicks and tom fills. A B A' B'.</summary>
    public static double[] Boss()
    {
        const int bars = 40;
        // 160 beats at 156 a minute last about 61.5 seconds.
        var t = new Track(156, bars, Rate, 0xB055);
        // F major, a semitone above the E minor root, gives the Phrygian colour. The melody has F
        // natural over that chord but F# over D and B, so a changed chord may need a changed
        // accidental.
        const string ca = "Em.16 F.16 Em.16 D.16 C.16 B.16 Em.16 F.16 Am.16 C.16 B.16 B7.16 ";
        const string cb = "C.16 D.16 B7.16 Em.16 Am.16 F.16 B.16 B7.16 ";
        var chords = Chords(string.Join(" ", ca, cb, ca, cb), bars);
        const string a = """
            E5.4 -.2 E5.2 F5.4 E5.4
            F5.2 A5.2 C6.4 B5.4 A5.4
            G5.4 -.2 G5.2 A5.4 G5.4
            F#5.4 A5.4 D6.4 C6.2 A5.2
            G5.6 E5.2 C6.6 B5.2
            B5.8 D#6.4 F#6.4
            E6.3 D6.3 B5.2 G5.4 B5.4
            C6.3 A5.3 F5.2 A5.4 C6.4
            E6.4 C6.4 A5.4 C6.2 E6.2
            G6.4 E6.4 C6.4 E6.2 G6.2
            F#6.8 D#6.4 B5.4
            A5.4 B5.4 D#6.4 F#5.4

            """;
        const string b = """
            E6.4 G6.4 C7.6 B6.2
            A6.4 F#6.4 D6.8
            D#6.4 F#6.4 A6.4 F#6.4
            G6.6 F#6.2 E6.8
            C6.3 E6.3 A6.2 C7.4 A6.4
            F6.3 A6.3 C7.2 A6.4 F6.4
            F#6.4 D#6.4 B5.4 D#6.4
            F#6.8 A6.4 D#6.4

            """;
        var tune = Melody(string.Join("\n", a, b, a, b), bars);
        (int, int) a1 = (1, 12), b1 = (13, 20), a2 = (21, 32), b2 = (33, 40);
        // Eleven bars of rest and then a bar of 8 + 2 + 2 + 2 + 2 = 16 sixteenths, so the fill
        // takes up the second half of the last bar of a 12-bar section.
        string fill = string.Concat(Enumerable.Repeat("-.16 ", 11)) + "-.8 A3.2 F3.2 D3.2 A2.2 ";
        // The same fill after seven bars of rest, for the 8-bar sections.
        string fillB = string.Concat(Enumerable.Repeat("-.16 ", 7)) + "-.8 A3.2 F3.2 D3.2 A2.2 ";
        // Parsed as a melody and not as hits because the tom is the one drum that uses a note's
        // pitch. The fills fall in bars 12, 20, 32 and 40, each leading into the next section or
        // over the wrap.
        var toms = Melody(string.Join("\n", fill, fillB, fill, fillB), bars);
        // In the A sections the second pulse lead plays the tune as written, an octave above the
        // first. In the first B it drops 24 semitones and so lies an octave under the flute, which
        // is shifted by 12. The second B has the first pulse lead alone on the tune. The two kick
        // parts again divide the loop, with eight strokes a bar outside b1 and two inside it.
        return t
            .Part(new PulseLead(0.4, 0.12), tune.Within(a1, a2, b2).Shift(-12), 0.34, echo: 0.12, send: 0.2)
            .Part(new PulseLead(0.25, 0.2), tune.Within(a1, a2).Concat(tune.Within(b1).Shift(-24)).ToList(), 0.12, send: 0.2)
            .Part(new Flute(0.5), tune.Within(b1).Shift(-12), 0.28, echo: 0.15, send: 0.3)
            .Part(Bar.Marimba(), Arp(chords, "0.0.1.0.2.0.1.0.", 52, bars, gate: 0.7, vel: 0.7), 0.22, send: 0.1)
            .Part(new Pad(0.2), Block(chords, "x...............", 52, bars, gate: 1, vel: 0.5), 0.12, send: 0.3)
            .Part(new PizzBass(0.5), Bass(chords, "R.R.8.R.R.R.b.R.", 35, bars, gate: 0.7), 0.42, send: 0.03)
            .Part(new Drum(DrumKind.Kick), Hits("X.x.x.x.x.x.x.x.", bars).Within(a1, a2, b2), 0.34)
            .Part(new Drum(DrumKind.Kick), Hits("X.......x.......", bars).Within(b1), 0.34)
            .Part(new Drum(DrumKind.Snare), Hits("....X.......X...", bars), 0.34, send: 0.2)
            .Part(new Drum(DrumKind.Hat), Hits("gxgxgxgxgxgxgxgx", bars), 0.15)
            .Part(new Drum(DrumKind.Tom), toms, 0.4, send: 0.2)
            .Part(new Drum(DrumKind.Crash), Hits("X" + new string('.', (16 * 4) - 1), bars), 0.13, send: 0.2)
            .Render();
    }

    /// <summary>Hut and shop: B-flat major, slow and cosy; marimba and flute over electric piano. A B A'.</summary>
    public static double[] Koya()
    {
        const int bars = 24;
        // 96 beats at 84 a minute last about 68.6 seconds; this is the slowest of the loops.
        var t = new Track(84, bars, Rate, 0x604A);
        // Both chord texts end on F7, the dominant of B flat, so the return of A at bar 17 and the
        // wrap to bar 1 resolve alike.
        const string ca = "Bbmaj7.16 Gm7.16 Ebmaj7.16 F7.16 Dm7.16 Gm7.16 Cm7.16 F7.16 ";
        const string cb = "Ebmaj7.16 F7.16 Dm7.16 Gm7.16 Cm7.16 F7.16 Bbmaj7.16 F7.16 ";
        var chords = Chords(string.Join(" ", ca, cb, ca), bars);
        const string a = """
            D5.4 F5.4 A5.6 F5.2
            G5.6 F5.2 D5.8
            Eb5.4 G5.4 Bb5.6 G5.2
            A5.6 G5.2 F5.8
            F5.4 A5.4 C6.6 A5.2
            Bb5.6 A5.2 G5.8
            G5.4 Bb5.4 Eb6.4 D6.2 C6.2
            A5.6 G5.2 Eb5.4 C5.4

            """;
        // The rest in the fourth bar, 8 + 4 + 4 = 16, separates the long Bb5 from the D6 that
        // leads up to Eb6.
        const string b = """
            G5.4 Bb5.4 D6.6 Bb5.2
            C6.6 A5.2 F5.8
            F5.4 A5.4 C6.4 A5.4
            Bb5.8 -.4 D6.4
            Eb6.6 D6.2 C6.4 G5.4
            A5.4 C6.4 Eb6.4 C6.4
            D6.6 C6.2 Bb5.4 F5.4
            A5.8 G5.4 F5.4

            """;
        var tune = Melody(string.Join("\n", a, b, a), bars);
        // The marimba carries the outer sections, and a flute 12 semitones lower joins for their
        // second halves, bars 5 to 8 and 21 to 24. A separate flute part plays B at written pitch,
        // with a glockenspiel arpeggio in place of the woodblock. There is no kick, so bass and
        // shaker alone keep the pulse throughout.
        return t
            .Part(Bar.Marimba(), tune.Within((1, 8), (17, 24)), 0.46, echo: 0.2, send: 0.3)
            .Part(new Flute(0.7), tune.Within((5, 8), (21, 24)).Shift(-12), 0.26, send: 0.35)
            .Part(new Flute(0.7), tune.Within((9, 16)), 0.3, echo: 0.18, send: 0.35)
            .Part(new EPiano(), Block(chords, "x.......x.x.....", 50, bars, vel: 0.5), 0.2, send: 0.3)
            .Part(Bar.Glock(), Arp(chords, "0...1...2...3...", 67, bars, vel: 0.45).Within((9, 16)), 0.1, send: 0.35)
            .Part(new PizzBass(0.7), Bass(chords, "R.......5.......", 38, bars), 0.42, send: 0.05)
            .Part(new Drum(DrumKind.Shaker), Hits("x.o.x.o.x.o.x.o.", bars), 0.16, send: 0.1)
            .Part(new Drum(DrumKind.Woodblock), Hits("....o.......o...", bars).Within((1, 8), (17, 24)), 0.2, send: 0.3)
            .Render();
    }
}

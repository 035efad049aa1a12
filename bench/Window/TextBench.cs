using System.Diagnostics;
using System.Numerics;
using BeetleSummer.Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace BeetleSummer.WindowBench;

/// <summary>
/// CPU cost of handing one string to the renderer: the window backend's text drawing (own atlas, laid-out
/// glyphs kept per label) against raylib's DrawTextEx on raylib fonts of the same face and size, for the
/// bench scene's Japanese and Latin lines. The Japanese lines go to two raylib fonts: one loaded as a Japanese
/// game would load it (about 2400 glyphs, searched one by one for every character) and a fair one of only the
/// glyphs the lines need. The sides take turns within every round; only the calls are timed, and raylib's
/// batch is flushed between them outside the timing.
/// </summary>
internal static class TextBench
{
    public static void Run(int rounds)
    {
        using var scene = new BenchScene();
        using var session = new Session(scene.Root);
        session.World.Scenes.LoadSceneNow("Bench");
        session.Window.Frame();
        using var big = new FrameBench.BareLoop(scene, BenchScene.RaylibCodepoints());
        using var fair = new FrameBench.BareLoop(scene, BenchScene.NeededCodepoints());
        var items = new List<DrawItem>();
        RenderList.Build(session.World, items);
        var box = session.Window.Letterbox;
        var labels = items.Where(i => i.Element is Label).Select(i => (Label: (Label)i.Element, M: i.ToScreen * box.DesignToWindow, i.Local)).ToList();
        var ja = labels.Where(l => l.Label.font is not null).ToList();
        var latin = labels.Where(l => l.Label.font is null).ToList();
        var text = session.Window.Text;
        var world = session.World;

        Action Ours(List<(Label Label, Matrix3x2 M, RectF Local)> set) => () =>
        {
            foreach (var (label, m, local) in set) text.Draw(world, label, m, local, BeetleSummer.Engine.Color.White);
        };
        Action Raylib(List<(Label Label, Matrix3x2 M, RectF Local)> set, Font font) => () =>
        {
            foreach (var (label, m, local) in set)
            {
                var p = Vector2.Transform(new Vector2(local.X, local.YMax), m);
                RL.DrawTextEx(font, label.text, p, BenchScene.FontSize, 0, Raylib_cs.Color.White);
            }
        };
        var sides = new (string Name, Action Draw, int Strings)[]
        {
            ("ja ours", Ours(ja), ja.Count), ("ja big", Raylib(ja, big.JapaneseFont), ja.Count), ("ja fair", Raylib(ja, fair.JapaneseFont), ja.Count),
            ("latin ours", Ours(latin), latin.Count), ("latin raylib", Raylib(latin, fair.LatinFont), latin.Count),
        };
        Interleaved(sides, 20);
        var µs = Interleaved(sides, rounds);
        Report.Line($"Text, CPU per string (µs), {rounds} rounds, sides in turn within each round, medians:");
        Report.Line($"  Japanese (16 characters): window backend {µs["ja ours"]:F2}; raylib DrawTextEx, font of {big.JapaneseGlyphs} glyphs {µs["ja big"]:F2}, fair font of {fair.JapaneseGlyphs} glyphs {µs["ja fair"]:F2}");
        Report.Line($"      ratio to the fair font {µs["ja ours"] / µs["ja fair"]:F2}, to the {big.JapaneseGlyphs}-glyph font {µs["ja ours"] / µs["ja big"]:F2} (limit 0.5)");
        Report.Line($"  Latin (24 characters):    window backend {µs["latin ours"]:F2}, raylib DrawTextEx {µs["latin raylib"]:F2}, ratio {µs["latin ours"] / µs["latin raylib"]:F2} (limit 1.0)");
    }

    /// <summary>Median µs per string of each side; every round times each side once, starting one further along.</summary>
    private static Dictionary<string, double> Interleaved((string Name, Action Draw, int Strings)[] sides, int rounds)
    {
        var samples = sides.ToDictionary(s => s.Name, _ => new List<double>(rounds));
        RL.BeginDrawing();
        for (var r = 0; r < rounds; r++)
        {
            for (var k = 0; k < sides.Length; k++)
            {
                var (name, draw, strings) = sides[(r + k) % sides.Length];
                var t = Stopwatch.GetTimestamp();
                draw();
                samples[name].Add(Stopwatch.GetElapsedTime(t).TotalMicroseconds / strings);
                Rlgl.DrawRenderBatchActive();
            }
        }
        RL.SwapScreenBuffer();
        RL.PollInputEvents();
        return samples.ToDictionary(kv => kv.Key, kv => Report.Median(kv.Value));
    }
}

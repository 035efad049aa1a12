using System.Diagnostics;
using System.Numerics;
using BeetleSummer.Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace BeetleSummer.WindowBench;

/// <summary>
/// CPU cost of handing one string to the renderer: the window backend's text drawing (own atlas, laid-out
/// glyphs kept per label) against raylib's DrawTextEx on a raylib font of the same face and size, for the
/// bench scene's Japanese and Latin lines. Only the calls are timed; the batch is flushed between rounds.
/// </summary>
internal static class TextBench
{
    public static void Run(int rounds)
    {
        using var scene = new BenchScene();
        using var session = new Session(scene.Root);
        session.World.Scenes.LoadSceneNow("Bench");
        session.Window.Frame();
        using var bare = new FrameBench.BareLoop(scene);
        var items = new List<DrawItem>();
        RenderList.Build(session.World, items);
        var box = session.Window.Letterbox;
        var labels = items.Where(i => i.Element is Label).Select(i => (Label: (Label)i.Element, M: i.ToScreen * box.DesignToWindow, i.Local)).ToList();
        var ja = labels.Where(l => l.Label.font is not null).ToList();
        var latin = labels.Where(l => l.Label.font is null).ToList();
        var text = session.Window.Text;
        var world = session.World;

        double Ours(List<(Label Label, Matrix3x2 M, RectF Local)> set) => Time(rounds, () =>
        {
            foreach (var (label, m, local) in set) text.Draw(world, label, m, local, BeetleSummer.Engine.Color.White);
        }) / set.Count;
        double Raylib(List<(Label Label, Matrix3x2 M, RectF Local)> set, Font font) => Time(rounds, () =>
        {
            foreach (var (label, m, local) in set)
            {
                var p = Vector2.Transform(new Vector2(local.X, local.YMax), m);
                RL.DrawTextEx(font, label.text, p, BenchScene.FontSize, 0, Raylib_cs.Color.White);
            }
        }) / set.Count;

        for (var w = 0; w < 3; w++) { Ours(ja); Ours(latin); Raylib(ja, bare.JapaneseFont); Raylib(latin, bare.LatinFont); }
        var (oj, rj, ol, rl) = (Ours(ja), Raylib(ja, bare.JapaneseFont), Ours(latin), Raylib(latin, bare.LatinFont));
        Report.Line($"Text, CPU per string (µs), {rounds} rounds, raylib Japanese font of {bare.JapaneseGlyphs} glyphs:");
        Report.Line($"  Japanese (16 characters): window backend {oj:F2}, raylib DrawTextEx {rj:F2}, ratio {oj / rj:F2} (limit 0.5)");
        Report.Line($"  Latin (24 characters):    window backend {ol:F2}, raylib DrawTextEx {rl:F2}, ratio {ol / rl:F2} (limit 1.0)");
    }

    /// <summary>Median µs of one round of the calls, flushing raylib's batch outside the timing.</summary>
    private static double Time(int rounds, Action draw)
    {
        var samples = new List<double>(rounds);
        RL.BeginDrawing();
        for (var r = 0; r < rounds; r++)
        {
            var t = Stopwatch.GetTimestamp();
            draw();
            samples.Add(Stopwatch.GetElapsedTime(t).TotalMicroseconds);
            Rlgl.DrawRenderBatchActive();
        }
        RL.SwapScreenBuffer();
        RL.PollInputEvents();
        return Report.Median(samples);
    }
}

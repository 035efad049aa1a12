using BeetleSummer.Engine;
using BeetleSummer.Game;
using BeetleSummer.Tests.Shared;

namespace BeetleSummer.Window.Tests;

/// <summary>The battle's log as the window draws it: its panel shows whole lines only, none cut at its top or bottom,
/// in both faces (each places its ink a little differently on its lines).</summary>
public sealed class BattleLogWindowTests
{
    [SkippableTheory]
    [InlineData("English", "Japanese Giant Centipede is knocked back, Agjy!")]
    [InlineData("Japanese", "ゴライアスオオツノハナムグリがはじき飛ばされた！")]
    public void The_log_shows_four_whole_lines_of_ink(string language, string line)
    {
        Display.Require();
        using var run = new WindowRun(TestAssets.GameAssets, components: [GameEntry.Assembly], boot: GameEntry.Boot,
            title: "Beetle Summer battle log " + language, language: language);
        SteadyScenes.Prepare(run.World, "Battle1");
        run.Load("Battle1");
        var flow = run.Get("Main").GetComponent<bMain>()!;
        for (var i = 0; i < 12; i++) flow.Message.Add(line);
        run.Frames(3);
        var log = run.Get("Canvas/logpanel").GetComponent<bLog>()!;
        var view = log.view!.Owner.Rect!.CanvasRect;
        var shot = run.Shoot("battle-log-" + language);

        // Rows of the view (window pixels, y down) with the ink of a line: near-white, or the newest line's yellow.
        var top = (int)MathF.Round(720 - view.YMax);
        var bottom = (int)MathF.Round(720 - view.Y);
        var x0 = (int)view.X + 4;
        var x1 = (int)view.XMax - 4;
        bool Ink(int x, int y) => shot[x, y] is var p && (Math.Min(p.R, Math.Min(p.G, p.B)) > 190 || (p.R > 220 && p.G > 190 && p.B < 160));
        var inked = Enumerable.Range(top, bottom - top).Select(y => Enumerable.Range(x0, x1 - x0).Count(x => Ink(x, y)) > 2).ToArray();
        var runs = new List<(int From, int To)>();
        for (var i = 0; i < inked.Length; i++)
        {
            if (!inked[i]) continue;
            if (runs.Count > 0 && runs[^1].To == i - 1) runs[^1] = (runs[^1].From, i);
            else runs.Add((i, i));
        }
        var said = $"rows of ink in a view of {bottom - top} px: {string.Join(", ", runs.Select(r => $"{r.From}-{r.To}"))}";
        Assert.True(runs.Count == log.lines, said);
        Assert.True(runs[0].From > 0 && runs[^1].To < inked.Length - 1, "a line touches the view's edge: " + said);
        var tallest = runs.Max(r => r.To - r.From);
        Assert.All(runs, r => Assert.True(r.To - r.From >= tallest - 4, "a line is cut: " + said));
    }
}

using System.Numerics;
using BeetleSummer.Engine;
using BeetleSummer.Engine.Text;
using BeetleSummer.Game;

namespace BeetleSummer.Game.Tests.Battle;

// How a clash lands and how the battle screen reads: the damage numbers, the shake, the hit-stop, the life bars under
// the fighters' names, the log clipped to whole lines, banners clear of the log, and the log's lines in both languages.
public class BattleFeelTests
{
    public static TheoryData<string> Languages => new() { "English", "Japanese" };

    private static IEnumerable<SceneObject> Shown(BattleWorld w, string name) =>
        w.World.AllObjects(false).Where(o => o.Name == name && o.ActiveInHierarchy);

    [Fact]
    public void A_clash_shows_each_sides_damage_rising_and_fading_from_labels_used_in_turn()
    {
        using var w = new BattleWorld().Bug("kabuto04");
        w.Battle(1);
        var pool = w.World.AllObjects(false).Count(o => o.Name == "dmg");
        Assert.Empty(Shown(w, "dmg"));
        Assert.True(w.StepToClash());
        var texts = Shown(w, "dmg").Select(o => o.GetComponent<Label>()!.text).Order().ToList();
        var dealt = "-" + bDamageNumbers.Amount(w.Fighter.Attack);
        var taken = "-" + bDamageNumbers.Amount(w.Enemy.Attack);
        Assert.Equal(new[] { dealt, taken }.Order(), texts);
        // the number dealt starts over the opponent, the number taken over the fighter
        var over = Shown(w, "dmg").ToDictionary(o => o.GetComponent<Label>()!.text, o => o.Rect!.anchoredPosition);
        if (dealt != taken) Assert.True(over[dealt].X > over[taken].X, $"{over[dealt]} is not right of {over[taken]}");

        var number = Shown(w, "dmg").First();
        var y0 = number.Rect!.anchoredPosition.Y;
        var a0 = number.GetComponent<Label>()!.color.a;
        w.H.Advance(0.6f);
        Assert.True(number.Rect.anchoredPosition.Y > y0 + 40, "the number did not rise");
        Assert.True(number.GetComponent<Label>()!.color.a < a0, "the number did not fade");
        w.H.Advance(0.4f);
        Assert.False(number.ActiveInHierarchy);

        // more clashes take the same labels again
        for (var i = 0; i < 4; i++)
        {
            Assert.True(w.H.StepUntil(() => !w.Fighter.htb, 2));
            Assert.True(w.StepToClash());
        }
        Assert.Equal(pool, w.World.AllObjects(false).Count(o => o.Name == "dmg"));
    }

    [Theory]
    [InlineData(0.01f, 0.05f)]
    [InlineData(0.05f, 0.2f)]
    [InlineData(0.1f, 0.3f)]
    public void The_camera_shakes_wider_for_a_harder_blow(float lighter, float harder)
    {
        Assert.True(bShake.SizeFor(harder, 0.08f, 0.4f) > bShake.SizeFor(lighter, 0.08f, 0.4f));
        Assert.True(Sway(lighter) < Sway(harder), $"a blow of {harder} of a life shook no more than one of {lighter}");
    }

    /// <summary>The farthest the camera strays during the shake of one clash whose blows take <paramref name="share"/>
    /// of each side's full life, and that it comes back to rest.</summary>
    private static float Sway(float share)
    {
        using var w = new BattleWorld().Bug("kabuto04");
        w.Battle(1);
        w.Fighter.Attack = w.Enemy.Lifeb * share;
        w.Enemy.Attack = w.Fighter.Lifeb * share;
        var cam = w.H.Get("Main Camera");
        var rest = cam.Position;
        Assert.True(w.StepToClash());
        var most = 0f;
        for (var i = 0; i < 30; i++)
        {
            w.H.Step();
            most = MathF.Max(most, Vector3.Distance(cam.Position, rest));
        }
        Assert.Equal(rest, cam.Position);
        return most;
    }

    [Fact]
    public void A_clash_holds_both_fighters_for_a_few_frames_then_lets_them_fly_apart()
    {
        using var w = new BattleWorld().Bug("kabuto04");
        w.Battle(1);
        var me = w.H.Get("mybeetle");
        var foe = w.H.Get("enemy");
        var stop = w.H.Get("Main").GetComponent<bHitStop>()!;
        Assert.True(w.StepToClash());
        var (at, foeAt) = (BattleWorld.Flat(me), BattleWorld.Flat(foe));
        var held = 0;
        while (true)
        {
            w.H.Step();
            if (!stop.Frozen) break;
            held++;
            Assert.Equal(at.X, BattleWorld.Flat(me).X, 0.02f);
            Assert.Equal(foeAt.X, BattleWorld.Flat(foe).X, 0.02f);
            Assert.True(held < 30, "the hit-stop never ends");
        }
        Assert.InRange(held, 3, 8);
        // the knockback given at the clash carries them apart afterwards
        w.H.Step(6);
        Assert.True(BattleWorld.Flat(foe).X - BattleWorld.Flat(me).X > foeAt.X - at.X + 0.3f, "the fighters did not part after the hit-stop");
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_life_bars_at_the_top_carry_the_fighters_names_and_the_boss_has_its_own(string language)
    {
        using var w = new BattleWorld(language).Bug("kabuto04");
        w.World.MakeCurrent();
        w.SaveMain(d => d.stageList = [.. Enumerable.Repeat(2, 17)]);
        w.Battle(1);
        string Name(BugInfo b) => language == "Japanese" ? b.TYPE_NAME! : b.TYPE_NAME_EN!;
        Assert.Equal(Name(w.Fighter.myBi!), w.H.TextOf("Canvas/hud/myhud/myname"));
        Assert.Equal(Name(w.Fighter.enBi!), w.H.TextOf("Canvas/hud/enhud/enname"));
        Assert.False(w.H.IsActive("Canvas/hud/enhud/bosstag"));

        var fill = w.H.Get("Canvas/hud/myhud/myframe/myfill").Rect!;
        var full = fill.sizeDelta.X;
        w.Fighter.Life = w.Fighter.Lifeb / 4;
        w.H.Step();
        Assert.Equal(full / 4, fill.sizeDelta.X, 0.01f);

        w.Fighter.Life = w.Fighter.Lifeb = 1e9f;
        w.Fighter.Attack = 1e6f;
        Assert.True(w.H.StepUntil(() => w.Flow.bcnt == 3, 30));
        Assert.Equal(Name(w.Fighter.enBi!), w.H.TextOf("Canvas/hud/enhud/enname"));
        Assert.Equal(ShippedMessages.Text("_btlboss", language), w.H.TextOf("Canvas/hud/enhud/bosstag/_btlboss"));
        Assert.NotEqual(Color.White, w.H.ColorOf("Canvas/hud/enhud/enframe"));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_log_shows_a_few_whole_lines_with_the_newest_in_view(string language)
    {
        using var w = new BattleWorld(language).Bug("kabuto04");
        var flow = w.Battle(1);
        var log = w.H.Get("Canvas/logpanel").GetComponent<bLog>()!;
        var label = w.H.Get("Canvas/logpanel/view/lines/Comment").GetComponent<Label>()!;
        for (var i = 0; i < 12; i++) flow.Message.Add("line " + i + ", Ag!");
        w.H.Step();
        Assert.Equal(log.lines, log.Room);
        // the lines are as far apart as the font sets them, so a scroll moves by whole lines
        var laid = Layout(label, label.text, wrap: false);
        Assert.Equal(log.lineHeight, laid.Atlas.LineHeight * label.lineSpacing, 0.05f);
        // The view ends in the gap between its last line and the next: the ink of a line fills about three quarters
        // of it and may be drawn a pixel or two above its top, so the view stops short of the next line by a margin.
        var view = log.view!.Owner.Rect!.Size.Y;
        var adv = log.lineHeight;
        Assert.InRange(view, (log.lines - 1) * adv + 0.75f * adv, log.lines * adv - 0.1f * adv);

        var shown = label.text.Split("\r\n");
        Assert.Equal(13, shown.Length);
        Assert.Equal(0, log.FirstInView);
        Assert.Contains("line 11, Ag!", shown[0]);   // the newest on top, in its own colour
        Assert.StartsWith("<color=", shown[0]);
        Assert.Equal("line 10, Ag!", shown[1]);
        Assert.Equal(13 * log.lineHeight, log.view.content!.Size.Y, 0.01f);

        // scrolled down to older lines (as far as the content goes), the next line brings the view back to the newest
        log.view.ScrollBy(new Vector2(0, 50 * log.lineHeight));
        Assert.Equal(13 - log.lines, log.FirstInView);
        flow.Message.Add("line 12.");
        w.H.Step();
        Assert.Equal(0, log.FirstInView);
        Assert.Contains("line 12.", label.text.Split("\r\n")[0]);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Banners_stand_clear_of_the_log_and_the_life_bars(string language)
    {
        using var w = new BattleWorld(language).Bug("kabuto04");
        w.Battle(1);
        var banner = w.H.Get("Canvas/ComComment").Rect!.CanvasRect;
        foreach (var other in new[] { "Canvas/logpanel", "Canvas/hud/myhud", "Canvas/hud/enhud", "Canvas/tsnbtn" })
        {
            var r = w.H.Get(other).Rect!.CanvasRect.Intersect(banner);
            Assert.False(r.Width > 0 && r.Height > 0, $"the banner overlaps {other} by {r.Width:0}×{r.Height:0} px");
        }
        // the hint and the log keep apart too, and the hint stays on the screen
        var hint = w.H.Get("Canvas/tsnbtn/_btltap").Rect!.CanvasRect;
        var log = w.H.Get("Canvas/logpanel").Rect!.CanvasRect;
        Assert.False(hint.Intersect(log) is { Width: > 0, Height: > 0 }, "the hint lies over the log");
        Assert.InRange(hint.X, 0, 1280 - hint.Width);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_attack_label_fits_the_buttons_round_face(string language)
    {
        using var w = new BattleWorld(language).Bug("kabuto04");
        w.Battle(1);
        var button = w.H.Get("Canvas/tsnbtn").Rect!.CanvasRect;
        var label = w.H.Get("Canvas/tsnbtn/_btlatk");
        var box = label.Rect!.CanvasRect;
        // The round's cream face, as the art draws it on 112 px: a circle of radius 41 about (56, 54), scaled by 106/112.
        var k = button.Width / 112f;
        var radius = 41f * 106f / 112f * k;
        var centre = new Vector2(button.X + button.Width / 2, button.Y + button.Height / 2 + (56f - (56f + (54f - 56f) * 106f / 112f)) * k);
        foreach (var corner in new[] { new Vector2(box.X, box.Y), new(box.XMax, box.Y), new(box.X, box.YMax), new(box.XMax, box.YMax) })
            Assert.True(Vector2.Distance(corner, centre) <= radius, $"the label's corner {corner} lies outside the face ({centre}, r {radius:0})");
        var text = label.GetComponent<Label>()!;
        Assert.Equal(ShippedMessages.Text("_btlatk", language), text.text);
        var width = Layout(text, text.text, wrap: false).Width;
        Assert.True(width <= box.Width, $"\"{text.text}\" is {width:0} px wide on a face {box.Width:0} px wide");
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_line_of_the_log_reads_right_and_fits_its_width(string language)
    {
        using var w = new BattleWorld(language).Bug("kabuto04");
        var flow = w.Battle(1);
        var label = w.H.Get("Canvas/logpanel/view/lines/Comment").GetComponent<Label>()!;
        var width = label.Owner.Parent!.Rect!.Size.X;
        var master = new dDataBeetle().MyLoad().Master;
        var lines = new List<string>();
        // every kind in every line a clash can write
        foreach (var b in master)
        {
            var name = language == "Japanese" ? b.TYPE_NAME! : b.TYPE_NAME_EN!;
            foreach (var code in new[] { "btlcom5", "btlcom6", "btlcom7", "btlcom8" })
                lines.Add(BattleLines.Compose(ShippedMessages.Text(code, language), name, nameFirst: true, language == "Japanese"));
            lines.Add(BattleLines.Compose(ShippedMessages.Text("btlcom9", language), name, nameFirst: false, language == "Japanese"));
        }
        // and the lines a real fight wrote, to its end
        w.Fighter.Life = w.Fighter.Lifeb = 1e9f;
        Assert.True(w.H.StepUntil(() => flow.WinFlg, 60));
        Assert.True(flow.Message.Count >= 5, string.Join(" | ", flow.Message));
        lines.AddRange(flow.Message);

        var faults = new List<string>();
        foreach (var line in lines.Distinct())
        {
            if (language == "Japanese" && (line.Contains(' ') || line.Contains('\u3000'))) faults.Add($"a space in \"{line}\"");
            if (!".!?…。！？".Contains(line.TrimEnd()[^1])) faults.Add($"no end mark on \"{line}\"");
            var wide = Layout(label, line, wrap: false).Width;
            if (wide > width) faults.Add($"\"{line}\" is {wide:0} px in a log {width:0} px wide");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [InlineData("{0}がふんばった！", "ヤマトタマムシ", true, true, "ヤマトタマムシがふんばった！")]
    [InlineData("{0} holds its ground!", "Jewel Beetle", true, false, "Jewel Beetle holds its ground!")]
    [InlineData("勝ったのは{0}！", "カブトムシ", false, true, "勝ったのはカブトムシ！")]
    // a table edited by hand, without the name's place: joined as each language joins words
    [InlineData("がふんばった！", "ヤマトタマムシ", true, true, "ヤマトタマムシがふんばった！")]
    [InlineData("holds its ground!", "Jewel Beetle", true, false, "Jewel Beetle holds its ground!")]
    [InlineData("The winner is", "Jewel Beetle", false, false, "The winner is Jewel Beetle")]
    [InlineData("", "Jewel Beetle", true, false, "Jewel Beetle")]
    public void A_log_line_puts_the_name_in_its_place(string message, string name, bool nameFirst, bool japanese, string line) =>
        Assert.Equal(line, BattleLines.Compose(message, name, nameFirst, japanese));

    private static readonly Dictionary<string, FontStack> Stacks = [];

    private static TextLayoutResult Layout(Label label, string text, bool wrap)
    {
        var font = label.font ?? throw new InvalidOperationException($"{label.Owner.Name} has no font");
        if (!Stacks.TryGetValue(font.FilePath, out var stack)) Stacks[font.FilePath] = stack = FontStack.Load(font.FilePath);
        return TextLayout.Layout(stack, label.fontSize, text, 4000, TextAlign.TopLeft, 4000,
            new TextLayoutOptions { Wrap = wrap, RichText = label.richText, LineSpacing = label.lineSpacing });
    }
}

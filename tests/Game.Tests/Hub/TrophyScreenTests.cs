using BeetleSummer.Engine;
using BeetleSummer.Game;

namespace BeetleSummer.Game.Tests;

// The trophy screen on its shipped scene, driven by taps through hit testing: which medals the stored levels light,
// the levels the hub stores shown as they were stored, the panel of a trophy's texts, and a save it cannot read.
public class TrophyScreenTests
{
    private static GameHarness Screen(Action<dDataMain>? seed = null, string language = "English", Action<PrefStore>? damage = null, string scene = "Trophy")
    {
        var h = new GameHarness(new HarnessOptions
        {
            AssetRoot = TestGame.ShippedAssets,
            Language = language,
            ComponentAssemblies = [GameEntry.Assembly],
            Boot = GameEntry.Boot,
        });
        h.World.MakeCurrent();
        h.Prefs.SetInt("_keyTutorial", 3);
        var main = new dDataMain().MyLoad();
        seed?.Invoke(main);
        main.MySave();
        damage?.Invoke(h.Prefs);
        h.LoadScene(scene);
        h.Step(2);
        return h;
    }

    // The twelve medals as "t.m" for every lit one, in order.
    private static string[] LitMedals(GameHarness h)
    {
        var lit = new List<string>();
        for (var t = 1; t <= 4; t++)
            for (var m = 1; m <= 3; m++)
            {
                var colour = h.ColorOf($"trfBtn{t}/mdr{m}");
                if (colour == Color.White) lit.Add($"{t}.{m}");
                else Assert.Equal(Color.Black, colour);         // every medal is either lit or dark, never left as drawn
            }
        return [.. lit];
    }

    public static TheoryData<string, int, string[]> Levels => new()
    {
        // trophy field, stored level, the medals lit (trophy.medal)
        { "none", 0, [] },                                  // a new game: all twelve dark
        { "trfSaisyu", 1, ["1.1"] },
        { "trfBattle", 2, ["2.1", "2.2"] },
        { "trfHuka", 3, ["3.1", "3.2", "3.3"] },
        { "trfComp", 2, ["4.1", "4.2"] },
        { "trfComp", 9, ["4.1", "4.2", "4.3"] },            // a hand-edited level beyond three lights the three
        { "trfBattle", -4, [] },                            // and one below zero none
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_trophy_lights_its_medals_up_to_its_stored_level_and_no_other(string field, int level, string[] lit)
    {
        using var h = Screen(m =>
        {
            switch (field)
            {
                case "trfSaisyu": m.trfSaisyu = level; break;
                case "trfBattle": m.trfBattle = level; break;
                case "trfHuka": m.trfHuka = level; break;
                case "trfComp": m.trfComp = level; break;
            }
        });
        Assert.Equal(lit, LitMedals(h));
        Assert.DoesNotContain(h.Log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void The_levels_the_hub_awards_on_arrival_are_the_ones_the_trophies_show_and_the_screen_writes_nothing()
    {
        // 120 bugs caught and 20 battles won: the hub raises catching to 2 and battles to 1 as it opens.
        using var h = Screen(m => { m.musitoriCount = 120; m.battleCount = 20; }, scene: "SampleScene");
        h.LoadScene("Trophy");
        h.Step(2);
        Assert.Equal(["1.1", "1.2", "2.1"], LitMedals(h));
        var stored = h.Prefs.GetString("dDataMain");
        h.Click("trfBtn1");
        h.Click("Canvas/back/closebtn");
        h.Step(2);
        Assert.Equal(stored, h.Prefs.GetString("dDataMain"));
    }

    [Theory]
    [InlineData("English", 1)]
    [InlineData("English", 4)]
    [InlineData("Japanese", 2)]
    [InlineData("Japanese", 3)]
    public void A_trophy_s_tap_shows_its_three_medal_texts_first_at_the_top_whatever_its_level(string language, int trophy)
    {
        // Only the first medal is earned; the panel still says what the other two need.
        using var h = Screen(m => { m.trfSaisyu = 1; m.trfBattle = 1; m.trfHuka = 1; m.trfComp = 1; }, language);
        Assert.False(h.IsActive("Canvas/back"));
        var taken = h.Click($"trfBtn{trophy}");
        Assert.Equal($"trfBtn{trophy}", taken?.Name);       // a tap on the trophy reaches its own button
        Assert.True(h.IsActive("Canvas/back"));
        string[] expected = [ShippedMessages.Text($"DtlCom{trophy}1", language), ShippedMessages.Text($"DtlCom{trophy}2", language), ShippedMessages.Text($"DtlCom{trophy}3", language)];
        string[] shown = [h.TextOf("Canvas/back/Image/txt3") ?? "", h.TextOf("Canvas/back/Image/txt2") ?? "", h.TextOf("Canvas/back/Image/txt1") ?? ""];
        Assert.Equal(expected, shown);
        Assert.Contains(h.Audio.Played, p => p.Clip.EndsWith("monyu", StringComparison.Ordinal));
        h.Click("Canvas/back/closebtn");
        Assert.False(h.IsActive("Canvas/back"));
    }

    [Fact]
    public void A_second_trophy_while_the_panel_is_open_replaces_its_texts_and_a_number_out_of_range_changes_nothing()
    {
        using var h = Screen();
        var screen = h.Get("Main").GetComponent<knMain>()!;
        h.Click("trfBtn1");
        screen.Click(3);
        Assert.Equal(ShippedMessages.Text("DtlCom31"), h.TextOf("Canvas/back/Image/txt3"));
        Assert.Equal(ShippedMessages.Text("DtlCom33"), h.TextOf("Canvas/back/Image/txt1"));
        screen.Click(5);
        Assert.True(h.IsActive("Canvas/back"));
        Assert.Equal(ShippedMessages.Text("DtlCom31"), h.TextOf("Canvas/back/Image/txt3"));
        Assert.Contains(h.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("no trophy 5", StringComparison.Ordinal));
    }

    [Fact]
    public void Escape_closes_the_panel_first_and_then_goes_back_to_the_hub()
    {
        using var h = Screen();
        h.Click("trfBtn2");
        Assert.True(BackKey.Press(h.World));
        h.Step();
        Assert.False(h.IsActive("Canvas/back"));
        Assert.Equal("Trophy", h.World.Scenes.ActiveSceneName);
        Assert.True(BackKey.Press(h.World));
        Assert.True(h.StepUntil(() => h.World.Scenes.ActiveSceneName == "SampleScene", 3f));
    }

    [Fact]
    public void Over_an_unreadable_save_the_screen_says_so_shows_every_medal_dark_and_writes_nothing()
    {
        using var h = Screen(m => m.trfBattle = 3, damage: p => p.SetString("dDataMain", "not a record"));
        Assert.Equal(ShippedMessages.Text("trfrecbad"), h.TextOf("_Alert/Button/altxt"));
        h.Click("_Alert/Button");
        Assert.Empty(LitMedals(h));
        // The texts need no record: the panel still opens.
        h.Click("trfBtn2");
        Assert.Equal(ShippedMessages.Text("DtlCom21"), h.TextOf("Canvas/back/Image/txt3"));
        h.Click("Canvas/back/closebtn");
        h.Click("backbtn");
        Assert.True(h.StepUntil(() => h.World.Scenes.ActiveSceneName == "SampleScene", 3f));
        Assert.Equal("not a record", h.Prefs.GetString("dDataMain"));
        Assert.DoesNotContain(h.Log.Lines, l => l.Level == LogLevel.Error);
    }
}

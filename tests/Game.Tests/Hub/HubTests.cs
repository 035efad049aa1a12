/*
 * Opens the hub scene over a seeded save, then checks what the arrival itself changes and what
 * later clicks and direct calls do. Hub writes the records and the tutorial number, loads the
 * scene and runs a frame, so awards made on arrival are already stored when a test goes on.
 * Results are read in two ways: a freshly loaded dDataMain shows what was saved, and a lookup by
 * object path shows what is on the screen. The records are created without naming a world, so the
 * harness under test has to be the current one when they are loaded. The caller owns the harness
 * and disposes it.
 */
using BeetleSummer.Engine;
using BeetleSummer.Game;

namespace BeetleSummer.Game.Tests;

// The home hub on its shipped scene: trophies on arrival, the tutorial's two visits, the gifts and the hut notice.
public class HubTests
{
    /// <summary>
    /// The order matters: the world is made current before the records load, the seed is saved
    /// before the scene opens so that the arrival sees it, and damage runs after both saves, which
    /// would otherwise write over the broken text. The default tutorial value, 3, is the one the
    /// tutorial ends on, so other tests meet an ordinary visit.
    /// </summary>
    private static GameHarness Hub(Action<dDataMain, dDataBeetle>? seed = null, int tutorial = 3, string language = "English", Action<PrefStore>? damage = null)
    {
        var h = new GameHarness(new HarnessOptions
        {
            AssetRoot = TestGame.ShippedAssets,
            Language = language,
            ComponentAssemblies = [GameEntry.Assembly],
            Boot = GameEntry.Boot,
        });
        h.World.MakeCurrent();
        var main = new dDataMain().MyLoad();
        var beetle = new dDataBeetle().MyLoad();
        seed?.Invoke(main, beetle);
        main.MySave();
        beetle.MySave();
        h.Prefs.SetInt("_keyTutorial", tutorial);
        damage?.Invoke(h.Prefs);
        h.LoadScene("SampleScene");
        h.Step();
        return h;
    }

    /// <summary>
    /// Only an active object is found, so a label that is hidden or missing fails the test with a
    /// null reference instead of giving an old text.
    /// </summary>
    private static string Text(GameHarness h, string path) => ObjectPath.FindActive(h.World, path)!.GetComponent<Label>()!.text;

    /// <summary>
    /// One visit can climb several levels: 250 catches from level 0 pass 1 and 2 and end at 3, and
    /// only the last text stays on the panel. In the codes the first digit goes with the counter
    /// and the second with the level reached, so a battle trophy at level 2 gives DtlCom22. An
    /// empty code means no panel at all.
    /// </summary>
    public static TheoryData<string, int, int, int, string> TrophyCases => new()
    {
        // counter, count, level before, level after, the last announcement's text code
        { "catch", 250, 0, 3, "DtlCom13" },
        { "catch", 120, 0, 2, "DtlCom12" },
        { "catch", 49, 0, 0, "" },
        { "catch", 60, 2, 2, "" },        // a level is reached only from the one below it
        { "battle", 50, 1, 2, "DtlCom22" },
        { "hatch", 100, 0, 3, "DtlCom33" },
        { "hatch", 19, 0, 0, "" },
    };

    [Theory]
    [MemberData(nameof(TrophyCases))]
    public void Trophies_rise_level_by_level_and_the_panel_shows_the_last_one(string counter, int count, int before, int after, string code)
    {
        using var h = Hub((m, _) =>
        {
            switch (counter)
            {
                case "catch": m.musitoriCount = count; m.trfSaisyu = before; break;
                case "battle": m.battleCount = count; m.trfBattle = before; break;
                default: m.hukaCount = count; m.trfHuka = before; break;
            }
        });
        var main = new dDataMain().MyLoad();
        var level = counter switch { "catch" => main.trfSaisyu, "battle" => main.trfBattle, _ => main.trfHuka };
        Assert.Equal(after, level);
        var panel = ObjectPath.FindActive(h.World, "Canvas/jisekikaijo");
        // No rise means no panel, even when a trophy is already held, as in the row with 60
        // catches at level 2.
        if (code == "")
        {
            Assert.Null(panel);
            return;
        }
        Assert.NotNull(panel);
        Assert.Equal(ShippedMessages.Text(code), Text(h, "jistrgcom"));
        var medal = ObjectPath.FindActive(h.World, "trfimg")!.GetComponent<Image>()!.sprite!;
        // The sprite numbers run against the levels: level 1 is mdr_2 and level 3 is mdr_0. Rows
        // without a rise have returned above, so the index is never below zero.
        Assert.Equal(new[] { "mdr_2", "mdr_1", "mdr_0" }[after - 1], medal.SpriteName);
        h.Advance(2.1f);
        Assert.Null(ObjectPath.FindActive(h.World, "Canvas/jisekikaijo"));   // closed two seconds after the start
    }

    [Theory]
    [InlineData(19, 0)]
    [InlineData(20, 1)]
    [InlineData(49, 1)]
    [InlineData(50, 2)]
    public void The_book_trophy_rises_at_exactly_20_and_50_registered_kinds(int registered, int level)
    {
        // What counts is the FLG of a kind in the master; no bug is put in myBugs here.
        using var h = Hub((_, b) => { foreach (var k in b.Master.Take(registered)) k.FLG = true; });
        Assert.Equal(level, new dDataMain().MyLoad().trfComp);
    }

    [Fact]
    public void The_book_trophy_needs_every_kind_for_gold_and_a_short_master_stays_at_bronze()
    {
        using (var h = Hub((_, b) => { foreach (var k in b.Master) k.FLG = true; }))
            Assert.Equal(3, new dDataMain().MyLoad().trfComp);             // the shipped master has over 50 kinds

        using var small = Hub((_, b) =>
        {
            b.Master.RemoveRange(30, b.Master.Count - 30);
            foreach (var k in b.Master) k.FLG = true;
        });
        Assert.Equal(1, new dDataMain().MyLoad().trfComp);                 // 30 kinds, all registered: below 50, no silver
    }

    [Fact]
    public void The_tutorial_visit_removes_the_gift_and_the_next_visit_ends_the_tutorial()
    {
        using var h = Hub(tutorial: 1);
        Assert.Equal(2, h.Prefs.GetInt("_keyTutorial"));
        // Three seconds are enough for a video to load, so the missing button cannot be one that
        // is still waiting for its video.
        h.Advance(3f);
        Assert.Null(h.World.Find("rewbtn"));                               // gone for the rest of the visit
        // Loading the scene again in the same harness keeps the preferences, which makes it the
        // second visit.
        h.LoadScene("SampleScene");
        h.Step();
        Assert.Equal(3, h.Prefs.GetInt("_keyTutorial"));
    }

    [Theory]
    [InlineData("Japanese", "Font/nikumaru")]
    [InlineData("English", "Arial.ttf")]
    public void A_pop_up_made_after_the_screen_opened_writes_in_the_languages_font(string language, string font)
    {
        using var h = Hub(language: language);
        h.World.Find("Main")!.GetComponent<wMain>()!.ReviewStart1();
        h.Step();
        Assert.Equal(font, h.Find("Canvas/_Alert/Button/altxt")!.GetComponent<Label>()!.font!.Path);
    }

    [Fact]
    public void The_review_gift_is_paid_once_and_the_store_page_opens_every_time()
    {
        var opened = new List<string>();
        using var h = Hub((m, _) => { m.goldCoin = 100; });
        h.World.Device.UrlOpener = opened.Add;
        var hub = h.World.Find("Main")!.GetComponent<wMain>()!;
        hub.ReviewStart1();
        h.Step();
        Assert.Equal("Thanks for a review:\n5000 coins and 10 rice balls!", h.TextOf("Canvas/_Alert/Button/altxt"));
        // The first alert has to be closed, or the check after the second call would find it and
        // not a new one.
        h.Click("Canvas/_Alert/Button");
        h.Step();
        hub.ReviewStart1();
        h.Step();
        Assert.Null(h.Find("Canvas/_Alert"));                                   // thanked once, with the gift
        var main = new dDataMain().MyLoad();
        // 100 coins and the gift of 5000 make 5100 after two calls; revOpen is still 1 though the
        // page opened twice, so it is a mark and not a count.
        Assert.Equal((5100, 10, 1, 1), (main.goldCoin, main.goldOnigr, main.revItem, main.revOpen));
        Assert.Equal(2, opened.Count);
        Assert.Equal("5100", Text(h, "coinbval"));
    }

    [Fact]
    public void A_gift_to_a_full_purse_stops_at_the_largest_amount_instead_of_wrapping_to_a_debt()
    {
        using var h = Hub((m, _) => { m.goldCoin = int.MaxValue - 100; m.goldOnigr = int.MaxValue; });
        h.World.Find("Main")!.GetComponent<wMain>()!.ReviewStart1();
        var main = new dDataMain().MyLoad();
        Assert.Equal((int.MaxValue, int.MaxValue), (main.goldCoin, main.goldOnigr));
        // The cap holds at the lower end too: two int.MinValue would wrap to 0 in plain int
        // arithmetic, while 2 and 3 simply give 5.
        Assert.Equal((int.MinValue, 5), (Base.AddCapped(int.MinValue, int.MinValue), Base.AddCapped(2, 3)));
    }

    [Fact]
    public void The_hut_mark_shows_only_for_an_egg_or_larva_whose_time_is_up()
    {
        // Neither bug may raise the mark: the first has tp 0 and no count set, the second still
        // has 3 to go. Below, one bug at zero is enough, though the other is not due.
        using (var h = Hub((_, b) => b.myBugs.AddRange([new MyBugs { tp = 0 }, new MyBugs { tp = 1, youcuCount = 3 }])))
            Assert.Null(ObjectPath.FindActive(h.World, "iebikkuri"));
        using var due = Hub((_, b) => b.myBugs.AddRange([new MyBugs { tp = 1, youcuCount = 3 }, new MyBugs { tp = 2, youcuCount = 0 }]));
        Assert.NotNull(ObjectPath.FindActive(due.World, "iebikkuri"));
    }

    [Fact]
    public void The_settings_panel_opens_and_closes_and_shows_sound_off_dimmed()
    {
        using var h = Hub();
        // Set after the hub has opened, so the panel must show the setting as it is now and not as
        // it was on arrival.
        h.Prefs.SetInt("_AudioStatusKey", 0);
        h.Click("Canvas/setbtn");
        Assert.NotNull(ObjectPath.FindActive(h.World, "Canvas/setpgn"));
        Assert.Equal(0.5f, ObjectPath.FindActive(h.World, "volButton")!.GetComponent<Image>()!.color.a, 3);
        string Speaker() => ObjectPath.FindActive(h.World, "volButton/volicn")!.GetComponent<Image>()!.sprite!.Path;
        Assert.Equal("Sprites/icon_sound_off", Speaker());
        h.Click("volButton");
        Assert.Equal(1, h.Prefs.GetInt("_AudioStatusKey"));
        Assert.Equal("Sprites/icon_sound_on", Speaker());
        h.Click("volButton");
        Assert.Equal("Sprites/icon_sound_off", Speaker());
        Assert.True(BackKey.Press(h.World));                                     // Escape closes it
        h.Step();
        Assert.Null(ObjectPath.FindActive(h.World, "Canvas/setpgn"));
        h.Click("Canvas/setbtn");
        h.Click("Canvas/setpgn/setpanel/closebtn");
        Assert.Null(ObjectPath.FindActive(h.World, "Canvas/setpgn"));
        Assert.False(BackKey.Press(h.World));                                    // and with it closed the hub has no back
    }

    [Fact]
    public void The_first_video_gift_is_one_rice_ball_and_later_ones_pay_coins_or_a_rice_ball_on_the_next_frame()
    {
        using var h = Hub();
        var outcomes = new List<(int coins, int rice)>();
        for (var i = 0; i < 12; i++)
        {
            Assert.True(h.StepUntil(() => h.IsActive("rewbtn"), 5f));       // shown once a video has loaded
            // Both readings come from the stored save, so each outcome is what was really written,
            // not just what the screen shows.
            var before = new dDataMain().MyLoad();
            h.Click("rewbtn");
            Assert.True(h.StepUntil(() => h.Find("Canvas/_Alert") is not null, 10f));
            var after = new dDataMain().MyLoad();
            outcomes.Add((after.goldCoin - before.goldCoin, after.goldOnigr - before.goldOnigr));
            Assert.Equal(after.goldCoin.ToString(System.Globalization.CultureInfo.InvariantCulture), h.TextOf("coinbval"));
            // Closing the alert lets the next round wait for its own; a leftover one would end
            // that wait at once, before any gift.
            h.Click("Canvas/_Alert/Button");
        }
        Assert.Equal((0, 1), outcomes[0]);
        Assert.Equal(1, new dDataMain().MyLoad().itemSt);
        Assert.All(outcomes.Skip(1), o => Assert.True(o == (0, 1) || (o.rice == 0 && o.coins is >= 1123 and <= 6999), $"{o}"));
        // The range check above would also pass on rice balls alone, so at least one of the eleven
        // later gifts must be coins.
        Assert.Contains(outcomes.Skip(1), o => o.coins > 0);
    }

    [Fact]
    public void Over_an_unreadable_progress_the_hub_opens_says_so_stays_usable_offers_no_gift_and_writes_nothing()
    {
        const string broken = "PD94bWwgdmVyc2lvbj0iMS4wIj8+PGREYXRhTWFpbj48Z29sZENvaW4+";   // a cut-off record
        var opened = new List<string>();
        // In a readable record 250 catches would bring level 3, as in TrophyCases; the damage
        // replaces that record before the scene opens, so no panel may appear.
        using var h = Hub((m, _) => m.musitoriCount = 250, tutorial: 2, damage: p => p.SetString("dDataMain", broken));
        h.World.Device.UrlOpener = opened.Add;
        Assert.Equal("The saved data could not be read,\nso gifts and trophies wait.\nYour saved data is left as it is.",
            h.TextOf("Canvas/_Alert/Button/altxt"));
        Assert.Equal(("-", "-"), (Text(h, "coinbval"), Text(h, "goldbval")));
        Assert.Null(ObjectPath.FindActive(h.World, "Canvas/jisekikaijo"));      // no trophy that could not be saved
        Assert.Equal(3, h.Prefs.GetInt("_keyTutorial"));                        // the tutorial goes on all the same

        h.Click("Canvas/_Alert/Button");
        h.Advance(3f);                                                          // videos have loaded by now
        // A video is ready, so the button is missing because of the unreadable progress and not
        // for want of a video.
        Assert.True(RewordControl.AdStart(out _));
        Assert.Null(ObjectPath.FindActive(h.World, "rewbtn"));
        h.World.Find("Main")!.GetComponent<wMain>()!.RewEnd();                  // a stray reward pays nothing
        h.Step();
        h.Click("Canvas/setbtn");
        h.Click("Canvas/setpgn/setpanel/revbtn");
        Assert.Single(opened);
        Assert.Null(h.Find("Canvas/_Alert"));                                   // told once, no thanks for a gift not paid

        // The stored text must be the same to the last character after the alert, the stray reward
        // and the review button, each of which had a chance to save.
        Assert.Equal(broken, h.Prefs.GetString("dDataMain"));
        Assert.DoesNotContain(h.Log.Lines, l => l.Level == LogLevel.Error);
        h.Click("Canvas/setpgn/setpanel/closebtn");
        h.Click("btnmori");
        Assert.True(h.StepUntil(() => h.World.Scenes.ActiveSceneName == "musitoriMap", 3));
    }
}

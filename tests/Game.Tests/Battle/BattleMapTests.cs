/*
 * Drives the shipped BattleMap scene headless and compares what the player would see with what is
 * stored. A test prepares its save through BattleWorld first and only then calls Map, because the
 * scene acts on the save as it starts. After that it clicks objects by path, steps the harness and
 * reads back active flags, label texts, counted sounds and the freshly loaded record. Two tests
 * follow a choice through the scene change into Battle1, where the static fields bMain.bIdx and
 * bMain.mb carry the stage and the bug across.
 */
using BeetleSummer.Engine;
using BeetleSummer.Game;

namespace BeetleSummer.Game.Tests.Battle;

// The battle map: which stages show, the announcement of a new one, the mending of a damaged stage list, the fighter
// list and its bars, the choice that starts the battle, the review prompt and its one gift, and the tutorial.
public class BattleMapTests
{
    /// <summary>
    /// The one step after loading lets the scene's start code act on the save, so anything it
    /// should see must be stored beforehand. Calling this again on the same world reloads the map
    /// over the same save, which is how a second visit is played.
    /// </summary>
    private static BattleWorld Map(BattleWorld w)
    {
        w.H.LoadScene("BattleMap");
        w.H.Step();
        return w;
    }

    /// <summary>
    /// Stage numbers count from 1 while stageList counts from 0: stage 3 is the object btlst3 and
    /// the entry stageList[2].
    /// </summary>
    private static bool Shown(BattleWorld w, int stage) => w.H.IsActive("btlst" + stage);

    [Fact]
    public void A_first_visit_opens_stage_1_only_and_saves_it()
    {
        using var w = Map(new BattleWorld());
        // The list has 17 entries, one for each stage: 2 stands for open and already announced, 0
        // for closed. The 2 in front is stage 1.
        Assert.Equal([2, .. Enumerable.Repeat(0, 16)], w.Main.stageList);
        Assert.True(Shown(w, 1));
        // Range takes a start and a count, so this covers stages 2 to 17.
        Assert.All(Enumerable.Range(2, 16), n => Assert.False(Shown(w, n)));
        Assert.Equal("1", w.H.TextOf("btlst1/v"));
        Assert.True(w.H.IsActive("bkbtn"));
        Assert.False(w.H.IsActive("btlst1/hand"));
    }

    [Fact]
    public void A_newly_opened_stage_is_announced_once_and_stored_as_open()
    {
        using var w = new BattleWorld();
        // The 1 marks stage 3 as opened but not yet announced. Loading the map has to show it,
        // announce it and turn the entry into 2.
        w.SaveMain(d => d.stageList = [2, 2, 1, .. Enumerable.Repeat(0, 14)]);
        Map(w);
        Assert.True(Shown(w, 3));
        Assert.Equal(1, w.Plays("lvlup"));
        Assert.Equal(ShippedMessages.Text("newareaop"), w.H.TextOf("CentCom/ComComment"));
        Assert.False(w.H.IsActive("CentCom/_LvlUpCom"));
        Assert.Equal(2, w.Main.stageList[2]);
        // On the second visit the stored 2 keeps the announcement away. Plays counts over the
        // whole life of the world, so a repeat would make it 2.
        Map(w);
        Assert.True(Shown(w, 3));
        Assert.Equal(1, w.Plays("lvlup"));
    }

    /// <summary>
    /// The three cases are a list that is too short, one that is too long with open entries beyond
    /// the 17th, and one of the right length with values outside 0 to 2. In the last, 9 comes down
    /// to 2 and -1 comes up to 0, so all three end as the same mended list.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2, 2, 2 })]
    [InlineData(new[] { 2, 2, 2, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 2, 2 })]
    [InlineData(new[] { 2, 2, 9, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, -1 })]
    public void A_damaged_stage_list_is_mended_logged_and_saved(int[] stored)
    {
        using var w = new BattleWorld();
        w.SaveMain(d => d.stageList = [.. stored]);
        Map(w);
        var list = w.Main.stageList;
        Assert.Equal(17, list.Count);
        Assert.Equal([2, 2, 2], list.Take(3));
        Assert.All(list.Skip(3), s => Assert.Equal(0, s));
        Assert.Contains(w.H.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("stageList repaired", StringComparison.Ordinal));
        Assert.True(Shown(w, 3));
        Assert.False(Shown(w, 4));
    }

    [Fact]
    public void The_list_shows_adults_only_with_their_bars_and_age()
    {
        // Two of the four are adults (tp 0). The second adult has nenrei 5 * 48, which shows as
        // age 5 at 48 to the year, and with maxNenrei 4 it is past its life span.
        using var w = new BattleWorld()
            .Bug("kabuto01", lvl: 1)
            .Bug("kuwagata01", tp: 1)
            .Bug("kabuto02", lvl: 5, nenrei: 5 * 48, maxNenrei: 4)
            .Bug("kuwagata02", tp: 2);
        Map(w);
        w.H.Click("btlst1");
        // The cards come in the order of the saved bugs, so with the young ones left out cards[0]
        // is kabuto01 and cards[1] is kabuto02.
        var cards = w.World.AllObjects(false).Where(o => o.Name == "charlbl" && o.ActiveInHierarchy).ToList();
        Assert.Equal(2, cards.Count);
        Assert.False(w.H.IsActive("bkbtn"));
        Assert.False(w.H.IsActive("kaisetuchan"));
        Assert.False(w.H.IsActive("Canvas/hint"));

        var master = new dDataBeetle().MyLoad();
        var young = master.BugInf("kabuto01")!;
        // At level 1 and age 0 nothing raises or lowers the strength, so the expected value is the
        // plain sum of the two base values. The bar is a tenth of it wide.
        var b = Base.ic(young.BASE_STMN) + Base.ic(young.BASE_OFFE);
        Assert.Equal(b / 10, cards[0].Child("pvar")!.Rect!.sizeDelta.X, 0.001f);
        // The two bars coincide for a bug within its life span; the old one below is checked
        // against two separate values.
        Assert.Equal(cards[0].Child("pvar")!.Rect!.sizeDelta, cards[0].Child("pvarb")!.Rect!.sizeDelta);
        Assert.Equal(10, cards[0].Child("pvar")!.Rect!.sizeDelta.Y);
        Assert.Equal("★★★\nRhinoceros Beetle\nAge: 0", cards[0].Child("prm")!.GetComponent<Label>()!.text);
        Assert.Equal("Face/kabuto01", cards[0].Child("face")!.GetComponent<Image>()!.sprite!.Path, ignoreCase: true);

        var old = master.BugInf("kabuto02")!;
        // The expected widths come from the game's own Preview, given a bug with the same level
        // and ages. This checks that the card draws those numbers, not that the formula is right.
        var (p, bs) = BattleRules.Preview(new MyBugs { lvl = 5, nenrei = 5 * 48, maxNenrei = 4 }, old);
        Assert.Equal(p / 10, cards[1].Child("pvar")!.Rect!.sizeDelta.X, 0.001f);
        Assert.Equal(bs / 10, cards[1].Child("pvarb")!.Rect!.sizeDelta.X, 0.001f);
        Assert.EndsWith("Age: 5", cards[1].Child("prm")!.GetComponent<Label>()!.text);

        // the close control goes back to the map
        w.H.Click("Canvas/btlsscrol/bkmmdn");
        Assert.False(w.H.IsActive("Canvas/btlsscrol"));
        Assert.True(Shown(w, 1));
        Assert.True(w.H.IsActive("bkbtn"));
        Assert.True(w.H.IsActive("kaisetuchan") && w.H.IsActive("Canvas/hint"));
    }

    [Fact]
    public void Without_an_adult_the_list_closes_and_says_so()
    {
        // The only bug has tp 1, so the collection is not empty and yet offers nobody who can
        // fight.
        using var w = new BattleWorld().Bug("kuwagata01", tp: 1);
        Map(w);
        w.H.Click("btlst1");
        Assert.False(w.H.IsActive("Canvas/btlsscrol"));
        Assert.Equal(ShippedMessages.Text("KBINAI"), w.H.TextOf("_Alert/Button/altxt"));
        Assert.True(Shown(w, 1));
    }

    [Fact]
    public void Choosing_a_fighter_hands_over_the_stage_and_the_bug_and_starts_the_battle()
    {
        // Two bugs are stored and the second is picked, so a battle that just took the first one
        // would be noticed.
        using var w = new BattleWorld().Bug("kabuto01").Bug("kabuto04");
        w.SaveMain(d => d.stageList = [2, 2, 2, .. Enumerable.Repeat(0, 14)]);
        Map(w);
        w.H.Click("btlst3");
        var second = w.World.AllObjects(false).Where(o => o.Name == "charlbl" && o.ActiveInHierarchy).ElementAt(1);
        w.H.Click(second.Child("selButton")!);
        // bIdx holds the stage number counted from 1, not an index into stageList.
        Assert.Equal(3, bMain.bIdx);
        Assert.Equal("kabuto04", bMain.mb!.keyIMG);
        Assert.False(w.H.IsActive("Canvas/btlsscrol"));
        Assert.Equal(ShippedMessages.Text("battlstattl"), w.H.TextOf("CentCom/ComComment"));
        Assert.Equal(1, w.Plays("start"));
        // The map must still be there 2.4 seconds after the choice, and the battle must have come
        // at most 1.5 seconds after that, so the change is bounded on both sides.
        w.H.Advance(2.4f);
        Assert.Equal("BattleMap", w.World.Scenes.ActiveSceneName);
        Assert.True(w.H.StepUntil(() => w.World.Scenes.ActiveSceneName == "Battle1", 1.5f));
        // The scene name changes before the new scene's objects are ready to be read; one more
        // step lets them start.
        w.H.Step();
        Assert.Equal("kabuto04", w.Fighter.img);
        Assert.Equal(BattleRules.Stage(3).Lvl, w.Flow.lvl);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_bug_whose_card_was_chosen_fights_and_not_its_twin_of_one_kind_and_level(int chosen)
    {
        using var w = new BattleWorld();
        w.World.MakeCurrent();
        var d = new dDataBeetle().MyLoad();
        // Caught bugs all carry idx 0: the twins differ only in age, and the old one is past its life span.
        MyBugs[] twins = [new() { keyIMG = "kabuto01", nenrei = 0 }, new() { keyIMG = "kabuto01", nenrei = 5 * 48 }];
        // The twins go into the record directly because BattleWorld.Bug would give each its own
        // idx, and then idx alone could tell them apart.
        d.myBugs.AddRange(twins);
        DataMng.Save(typeof(dDataBeetle), d);
        Map(w);
        w.H.Click("btlst1");
        var card = w.World.AllObjects(false).Where(o => o.Name == "charlbl" && o.ActiveInHierarchy).ElementAt(chosen);
        w.H.Click(card.Child("selButton")!);
        Assert.True(w.H.StepUntil(() => w.World.Scenes.ActiveSceneName == "Battle1", 4));
        w.H.Step();
        var row = d.BugInf("kabuto01")!;
        var lvl = BattleRules.Stage(1).Lvl;
        // Guards the next check: if both twins had the same life and attack, it would pass
        // whichever of them fought.
        Assert.NotEqual(BattleRules.Fighter(twins[0], row, lvl), BattleRules.Fighter(twins[1], row, lvl));
        Assert.Equal(BattleRules.Fighter(twins[chosen], row, lvl), (w.Fighter.Life, w.Fighter.Attack));
    }

    /// <summary>
    /// The cases stand on both sides of the limit: one win is still too few, two are enough.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void The_review_prompt_waits_for_the_second_win(int won, bool shown)
    {
        using var w = new BattleWorld();
        w.SaveMain(d => d.battleCount = won);
        Map(w);
        Assert.Equal(shown, w.H.IsActive("Canvas/review"));
        // Showing the prompt is itself recorded in the save, as revOpen 1.
        Assert.Equal(shown ? 1 : 0, w.Main.revOpen);
    }

    [Fact]
    public void The_review_gift_is_paid_once_and_the_prompt_never_returns()
    {
        using var w = new BattleWorld();
        w.SaveMain(d => { d.battleCount = 3; d.goldCoin = 100; });
        Map(w);
        w.H.Click("Canvas/review/revbtn");
        // The second click must change nothing. From 100 coins one gift gives 100 + 5000 = 5100; a
        // second would give 10100 coins and 20 in goldOnigr.
        w.H.Click("Canvas/review/revbtn");
        var d = w.Main;
        Assert.Equal((5100, 10, 1), (d.goldCoin, d.goldOnigr, d.revItem));
        Assert.Equal("5100", w.H.TextOf("coinbval"));
        Assert.Equal("10", w.H.TextOf("goldbval"));
        Assert.Equal(1, w.Plays("coin"));
        w.H.Click("Canvas/review/closebtn");
        Assert.False(w.H.IsActive("Canvas/review"));
        // battleCount is still 3 here, so what the first visit stored, and not the count, keeps
        // the prompt closed.
        Map(w);
        Assert.False(w.H.IsActive("Canvas/review"));
    }

    [Fact]
    public void The_review_control_over_an_unreadable_save_opens_the_store_page_and_pays_nothing()
    {
        var opened = new List<string>();
        using var w = new BattleWorld();
        w.SaveMain(d => d.battleCount = 3);
        Map(w);
        Assert.True(w.H.IsActive("Canvas/review"));
        w.H.Prefs.SetString("dDataMain", "not a record");                      // damaged while the prompt shows
        // Collects the address in a list, so the test can count the openings without a browser.
        w.World.Device.UrlOpener = opened.Add;
        w.H.Click("Canvas/review/revbtn");
        Assert.Single(opened);
        // The raw text has to survive. Saving a fresh record with the gift in it would overwrite
        // whatever the player's damaged save still holds.
        Assert.Equal("not a record", w.H.Prefs.GetString("dDataMain"));
        Assert.Equal(0, w.Plays("coin"));
        Assert.Equal(Base.Msg("bmaprecbad", ""), w.H.TextOf("_Alert/Button/altxt"));
        Assert.DoesNotContain(w.H.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_tutorial_points_at_stage_1_and_hides_the_way_back()
    {
        // The tutorial stage is a preference of its own, apart from the main record, and is set
        // before the map loads.
        using var w = new BattleWorld().Tutorial(1).Bug("kabuto01");
        Map(w);
        Assert.True(w.H.IsActive("btlst1/hand"));
        Assert.False(w.H.IsActive("bkbtn"));
        Assert.False(w.H.IsActive("AmobBanner"));
        w.H.Click("btlst1");
        // Inside the list the close control is gone as well, so choosing a fighter is the way on.
        Assert.False(w.H.IsActive("Canvas/btlsscrol/bkmmdn"));
    }

    [Fact]
    public void A_long_fighter_list_scrolls_by_wheel_and_by_drag()
    {
        using var w = new BattleWorld();
        // Eight cards are more than the view can hold; with a list that fits there would be
        // nothing to scroll.
        for (var i = 0; i < 8; i++) w.Bug("kabuto01");
        Map(w);
        w.H.Click("btlst1");
        // The cards need a step to be laid out before the content's position and the view's centre
        // mean anything.
        w.H.Step();
        var content = w.H.Get("trgContents").Rect!;
        var view = w.H.Get("Canvas/btlsscrol/view");
        var centre = ObjectPath.ScreenCentre(w.World, view);
        Assert.Equal(0, content.anchoredPosition.Y);
        w.World.Input.Scroll(centre, -2);
        w.H.Step();
        var wheeled = content.anchoredPosition.Y;
        Assert.True(wheeled > 0, "the wheel moved the list on");
        w.World.Input.Press(centre);
        // Moving the pointer by -100 in y takes the list further on, the same way as the negative
        // wheel notches. The check asks for a little over half that distance.
        w.World.Input.Move(centre + new System.Numerics.Vector2(0, -100));
        w.World.Input.Release(centre + new System.Numerics.Vector2(0, -100));
        w.H.Step();
        Assert.True(content.anchoredPosition.Y > wheeled + 50, "the drag moved the list on");
        Assert.True(w.H.IsActive("Canvas/btlsscrol"));            // a drag is no choice
    }

    [Fact]
    public void An_unreadable_save_shows_stage_1_says_so_and_is_left_as_it_is()
    {
        using var w = new BattleWorld().Bug("kabuto01");
        w.H.Prefs.SetString("dDataMain", "not a record");
        Map(w);
        Assert.True(Shown(w, 1));
        Assert.False(Shown(w, 2));
        Assert.Equal(ShippedMessages.Text("bmaprecbad"), w.H.TextOf("_Alert/Button/altxt"));
        // The alert is clicked away first, then the map is used as usual.
        w.H.Click("_Alert/Button");
        w.H.Click("btlst1");
        // The bugs are kept in a record of their own, dDataBeetle, so the fighter list still opens
        // while dDataMain cannot be read.
        Assert.True(w.H.IsActive("charlbl"));
        w.H.Click("Canvas/btlsscrol/bkmmdn");
        Assert.True(Shown(w, 1));
        // Neither loading the map nor opening and closing the list may write the main record back.
        Assert.Equal("not a record", w.H.Prefs.GetString("dDataMain"));
    }
}

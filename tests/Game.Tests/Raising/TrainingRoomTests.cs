using BeetleSummer.Engine;
using BeetleSummer.Game;

namespace BeetleSummer.Game.Tests.Raising;

// The training room on the shipped game, driven by clicks through hit testing: which cages open, the list of adults,
// the day clock's quarters counted and shown, the levels a bug takes out, and hand-edited or unreadable saves.
public class TrainingRoomTests
{
    private sealed class Room : IDisposable
    {
        public GameHarness H { get; }

        public Room(string language = "English")
        {
            H = new GameHarness(new HarnessOptions
            {
                AssetRoot = TestGame.ShippedAssets,
                Language = language,
                ComponentAssemblies = [GameEntry.Assembly],
                Boot = GameEntry.Boot,
            });
            H.World.MakeCurrent();
            H.Prefs.SetInt("_keyTutorial", 3);
        }

        public Room Bugs(params MyBugs[] bugs)
        {
            H.World.MakeCurrent();
            var d = new dDataBeetle().MyLoad();
            d.myBugs.AddRange(bugs);
            DataMng.Save(typeof(dDataBeetle), d);
            return this;
        }

        public Room Main(Action<dDataMain> change)
        {
            H.World.MakeCurrent();
            var d = new dDataMain().MyLoad();
            change(d);
            DataMng.Save(typeof(dDataMain), d);
            return this;
        }

        public Room Open()
        {
            H.LoadScene("Traning");
            H.Step(2);
            return this;
        }

        public List<MyBugs> Stored
        {
            get { H.World.MakeCurrent(); return new dDataBeetle().MyLoad().myBugs; }
        }

        public int Plays(string clip) => H.Audio.Played.Count(p => p.Clip.EndsWith(clip, StringComparison.Ordinal));

        public bool Usable(int cage) =>
            H.World.Find("trng" + cage)!.GetComponent<Button>()!.interactable && !H.IsActive($"trng{cage}/lock");

        public void Dispose() => H.Dispose();
    }

    private static MyBugs Adult(string key = "kabuto01", int lvl = 3) => new() { keyIMG = key, lvl = lvl };

    private static MyBugs Training(int count, int cage = 0, int lvl = 3, string key = "kuwagata02") =>
        new() { keyIMG = key, lvl = lvl, traningFLg = true, traningKagoIdx = cage, traningCount = count };

    [Theory]
    [InlineData(1, 1)]      // a new game: cage 0 alone
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    [InlineData(-2, 0)]
    [InlineData(50, 10)]
    public void Only_the_cages_the_stored_count_opens_take_taps(int stored, int usable)
    {
        using var r = new Room().Bugs(Adult()).Main(m => m.TrngKagoCnt = stored).Open();
        Assert.Equal(Enumerable.Range(0, 10).Select(i => i < usable), Enumerable.Range(0, 10).Select(r.Usable));
        // A tap on a locked cage reaches no button that opens anything.
        if (usable < 10)
        {
            r.H.Click($"trng{usable}");
            Assert.False(r.H.IsActive("Canvas/trgchars"));
        }
    }

    [Theory]
    [InlineData(0, 3, 0, false)]
    [InlineData(3, 3, 0, false)]
    [InlineData(4, 3, 1, true)]
    [InlineData(7, 3, 1, true)]
    [InlineData(8, 3, 2, true)]
    [InlineData(-9, 3, 0, false)]                        // a counter a hand-edited save made negative
    [InlineData(8, 100, 2, true)]                         // past the master's highest level: no ceiling here
    [InlineData(12, int.MaxValue - 1, 1, true)]           // the level stops at the largest, never wraps
    public void Taking_a_bug_out_gives_a_level_per_whole_day_and_shows_it_half_a_second_later(int count, int lvl, int gained, bool show)
    {
        using var r = new Room().Bugs(Adult("kabuto01", 9), Training(count, lvl: lvl)).Open();
        Assert.Equal(TrainingRules.DaysTrained(count) + ShippedMessages.Text("whatday"), r.H.TextOf("trng0/wday"));
        r.H.Click("trng0");
        Assert.True(r.H.IsActive("Canvas/TraningEndPanel"));
        var taps = r.Plays("monyu");
        r.H.Click("Canvas/TraningEndPanel/okbtn");

        var bug = r.Stored[1];
        Assert.Equal((false, 0, 0), (bug.traningFLg, bug.traningKagoIdx, bug.traningCount));
        Assert.Equal((int)Math.Min((long)lvl + gained, int.MaxValue), bug.lvl);
        Assert.Equal(9, r.Stored[0].lvl);
        Assert.False(r.H.IsActive("trng0/btlimg"));
        Assert.Equal("", r.H.TextOf("trng0/wday"));
        // No level: the tap sound and the panel closes at once. Levels: the panel stays for the show.
        Assert.Equal(!show, !r.H.IsActive("Canvas/TraningEndPanel"));
        Assert.Equal(show ? 0 : 1, r.Plays("monyu") - taps);
        r.H.Advance(0.4f);
        Assert.Equal(0, r.Plays("lvlup"));
        Assert.False(r.H.IsActive("Canvas/CentCom"));
        r.H.Advance(0.2f);
        Assert.Equal(show ? 1 : 0, r.Plays("lvlup"));
        Assert.Equal(show, r.H.IsActive("Canvas/CentCom"));
        Assert.False(r.H.IsActive("Canvas/TraningEndPanel"));

        // The emptied cage takes the next bug.
        r.H.Click("trng0");
        Assert.True(r.H.IsActive("Canvas/trgchars"));
    }

    [Fact]
    public void The_clock_counts_every_quarter_and_the_cage_shows_whole_days_as_they_pass()
    {
        using var r = new Room().Bugs(Adult(), Training(0)).Main(m => m._bsNTime = 0).Open();
        var day = ShippedMessages.Text("whatday");
        // Across two game days, a second at a time: the counter rises at each quarter and the label with each fourth.
        for (var s = 1; s <= 120; s++)
        {
            r.H.Advance(1f);
            var quarters = (s - 1) / 15;
            if (s % 15 == 0) continue;            // the boundary frame itself may fall either side of the second
            Assert.Equal(quarters, r.Stored[1].traningCount);
            Assert.Equal(quarters / 4 + day, r.H.TextOf("trng0/wday"));
        }
        Assert.Equal(0, r.Stored[0].traningCount);     // a bug out of training does not count
        Assert.Equal(7, r.Stored[0].nenrei);            // both aged at each quarter
    }

    [Fact]
    public void A_settled_room_with_a_bug_stepping_in_its_cage_allocates_nothing_per_frame()
    {
        // Summer, early in the day: no petals fall and no quarter changes during the frames measured.
        using var r = new Room().Bugs(Training(5)).Main(m => { m.kisetsuCnt = 4; m._bsNTime = 1; }).Open();
        r.H.Advance(3f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        r.H.Step(240);                                    // four ticks of the cage's picture among them
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(r.H.IsActive("trng0/btlimg"));
    }

    [Fact]
    public void The_list_offers_the_adults_in_order_and_the_chosen_one_goes_into_the_cage_tapped()
    {
        using var r = new Room()
            .Bugs(Adult("kabuto01", 4), new MyBugs { keyIMG = "kabuto02", tp = 1 }, new MyBugs { keyIMG = "kabuto01", tp = 2 },
                Training(6, cage: 2, lvl: 8), Adult("kuwagata01", 2), Training(3, cage: 42, key: "kabuto04"))
            .Main(m => m.TrngKagoCnt = 3).Open();
        Assert.Equal("1" + ShippedMessages.Text("whatday"), r.H.TextOf("trng2/wday"));
        r.H.Click("trng1");
        var cards = r.H.World.Find("trgContents")!.Children.Where(c => c.ActiveSelf).Select(c => c.GetComponent<kSelBtn>()!.myBugs!).ToList();
        Assert.Equal(["kabuto01", "kuwagata02", "kuwagata01", "kabuto04"], cards.Select(b => b.keyIMG));
        // Every bug got its place in the collection as its handle (all were 0), saved.
        Assert.Equal([1, 2, 3, 4, 5, 6], r.Stored.Select(b => b.idx));
        Assert.Contains(string.Format(ShippedMessages.Text("trgincage"), 3), r.H.TextOf("trgContents/charlbl#2/prm"), StringComparison.Ordinal);
        // A cage number beyond the ten (a hand-edited save) shows in no cage and says so on the card.
        Assert.EndsWith(string.Format(ShippedMessages.Text("trgincage"), "?"), r.H.TextOf("trgContents/charlbl#4/prm"), StringComparison.Ordinal);

        // The bug already training in cage 2 moves to cage 1 and keeps its counter.
        r.H.Click("trgContents/charlbl#2/selButton");
        Assert.False(r.H.IsActive("Canvas/trgchars"));
        var moved = r.Stored[3];
        Assert.Equal((true, 1, 6, 8), (moved.traningFLg, moved.traningKagoIdx, moved.traningCount, moved.lvl));
        Assert.True(r.H.IsActive("trng1/btlimg"));
        Assert.StartsWith("btls/kuwagata02_00", r.H.SpriteOf("trng1/btlimg")?.Path);   // at once, not a blank until the tick
        Assert.False(r.H.IsActive("trng2/btlimg"));
        Assert.Equal("", r.H.TextOf("trng2/wday"));
        Assert.Equal(0, r.H.World.Find("trng2")!.GetComponent<tKagoBtn>()!.btlimg.Length);

        // The cage's picture steps between the bug's two frames on the tick.
        r.H.Advance(1.1f);
        var first = r.H.SpriteOf("trng1/btlimg")!.Path;
        r.H.Advance(1.1f);
        var second = r.H.SpriteOf("trng1/btlimg")!.Path;
        Assert.Equal(["btls/kuwagata02_001", "btls/kuwagata02_002"], new[] { first, second }.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Escape_closes_the_panel_on_top_and_then_leaves_the_room()
    {
        using var r = new Room().Bugs(Adult(), Training(4, cage: 1)).Main(m => m.TrngKagoCnt = 2).Open();
        r.H.Click("trng0");
        Assert.True(BackKey.Press(r.H.World));
        r.H.Step();
        Assert.False(r.H.IsActive("Canvas/trgchars"));
        Assert.Equal("Traning", r.H.World.Scenes.ActiveSceneName);
        r.H.Click("trng1");
        Assert.True(BackKey.Press(r.H.World));
        r.H.Step();
        Assert.False(r.H.IsActive("Canvas/TraningEndPanel"));
        Assert.True(r.Stored[1].traningFLg);                   // Escape keeps the bug training
        Assert.True(BackKey.Press(r.H.World));
        Assert.True(r.H.StepUntil(() => r.H.World.Scenes.ActiveSceneName == "SampleScene", 3f));
    }

    [Fact]
    public void A_thousand_bugs_build_only_the_cards_in_view_and_a_card_far_down_trains_its_own_bug()
    {
        using var r = new Room().Bugs([.. Enumerable.Range(0, 1000).Select(i => Adult(i % 2 == 0 ? "kabuto01" : "kuwagata01", 1 + i))]).Open();
        r.H.Click("trng0");
        Assert.InRange(r.H.World.AllObjects(false).Count(o => o.Name == "charlbl"), 3, 6);
        var content = r.H.Get("trgContents").Rect!;
        content.anchoredPosition = content.anchoredPosition with { Y = 160 * 700 };   // scrolled to the 701st card
        r.H.Step();
        var card = r.H.World.Find("trgContents")!.Children.Where(c => c.ActiveSelf).Select(c => c.GetComponent<kSelBtn>()!)
            .Single(c => c.myBugs!.lvl == 701);
        r.H.Click(card.Owner.Child("selButton")!);
        Assert.Equal([700], r.Stored.Select((b, i) => (b, i)).Where(x => x.b.traningFLg).Select(x => x.i));
    }

    [Fact]
    public void A_collection_without_adults_says_so_and_a_second_tap_closes_the_list()
    {
        using var r = new Room().Bugs(new MyBugs { keyIMG = "kabuto01", tp = 1 }).Open();
        r.H.Click("trng0");
        Assert.Equal(ShippedMessages.Text("_trgnone"), r.H.TextOf("Canvas/trgchars/_trgnone"));
        Assert.False(r.H.IsActive("trgContents/charlbl"));
        r.H.Click("Canvas/trgchars/trgclose");
        Assert.False(r.H.IsActive("Canvas/trgchars"));
    }

    [Fact]
    public void A_kind_missing_from_the_master_is_listed_plainly_logged_once_and_can_train()
    {
        using var r = new Room().Bugs(new MyBugs { keyIMG = "nosuchbug", lvl = 2 }, Adult()).Open();
        r.H.Click("trng0");
        Assert.Equal("\nnosuchbug\n" + ShippedMessages.Text("nenrei") + ": 0\nLv.2", r.H.TextOf("trgContents/charlbl#1/prm"));
        r.H.Click("Canvas/trgchars/trgclose");
        r.H.Click("trng0");
        Assert.Single(r.H.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("nosuchbug", StringComparison.Ordinal));
        r.H.Click("trgContents/charlbl#1/selButton");
        Assert.True(r.Stored[0].traningFLg);
        Assert.Equal("nosuchbug", r.Stored[0].keyIMG);
    }

    [Fact]
    public void A_bug_gone_from_the_collection_before_it_is_chosen_changes_nothing()
    {
        using var r = new Room().Bugs(Adult(), Adult("kuwagata01")).Open();
        r.H.Click("trng0");
        // Another game on the same save sold the second bug meanwhile.
        r.H.World.MakeCurrent();
        var d = new dDataBeetle().MyLoad();
        d.myBugs.RemoveAt(1);
        DataMng.Save(typeof(dDataBeetle), d);
        var before = r.H.Prefs.GetString("dDataBeetle");
        r.H.Click("trgContents/charlbl#2/selButton");
        Assert.Equal(before, r.H.Prefs.GetString("dDataBeetle"));
        Assert.False(r.H.IsActive("Canvas/trgchars"));
        Assert.False(r.H.IsActive("trng0/btlimg"));
    }

    [Fact]
    public void Ending_a_cage_whose_bug_is_gone_changes_nothing_and_keeps_the_panel()
    {
        using var r = new Room().Bugs(Training(9)).Open();
        r.H.Click("trng0");
        r.H.World.MakeCurrent();
        var d = new dDataBeetle().MyLoad();
        d.myBugs[0].traningFLg = false;
        DataMng.Save(typeof(dDataBeetle), d);
        var before = r.H.Prefs.GetString("dDataBeetle");
        r.H.Click("Canvas/TraningEndPanel/okbtn");
        r.H.Advance(1f);
        Assert.Equal(before, r.H.Prefs.GetString("dDataBeetle"));
        Assert.True(r.H.IsActive("Canvas/TraningEndPanel"));
        r.H.Click("Canvas/TraningEndPanel/cancelbtn");
        Assert.False(r.H.IsActive("Canvas/TraningEndPanel"));
    }

    [Fact]
    public void Over_an_unreadable_collection_the_room_says_so_and_writes_nothing()
    {
        using var r = new Room();
        r.H.Prefs.SetString("dDataBeetle", "not a record");
        r.Open();
        Assert.Equal(ShippedMessages.Text("trgrecbad"), r.H.TextOf("_Alert/Button/altxt"));
        r.H.Click("_Alert/Button");
        r.H.Advance(61f);                                   // the clock's ageing skips the collection too
        // With no collection to list, the cages stay locked.
        Assert.False(r.Usable(0));
        r.H.Click("trng0");
        Assert.False(r.H.IsActive("Canvas/trgchars"));
        Assert.Equal("not a record", r.H.Prefs.GetString("dDataBeetle"));
        Assert.DoesNotContain(r.H.Log.Lines, l => l.Level == LogLevel.Error);
    }

    private static bool Inside(RectF a, RectF b) => a.X >= b.X - 0.5f && a.Y >= b.Y - 0.5f && a.XMax <= b.XMax + 0.5f && a.YMax <= b.YMax + 0.5f;

    [Theory]
    [InlineData("English")]
    [InlineData("Japanese")]
    public void The_hub_s_training_button_opens_the_room_and_its_back_control_returns(string language)
    {
        using var r = new Room(language).Bugs(Adult());
        r.H.LoadScene("SampleScene");
        r.H.Step(2);
        Assert.Equal(ShippedMessages.Text("_hubtraning", language), r.H.TextOf("Canvas/menu/btntraning/_hubtraning"));
        // The menu's buttons lie side by side within the menu, their captions clear of each other.
        var menu = r.H.Get("Canvas/menu");
        var buttons = menu.Children.Where(c => c.Name.StartsWith("btn", StringComparison.Ordinal)).ToList();
        Assert.Contains(buttons, b => b.Name == "btntraning");
        var rects = buttons.SelectMany(b => new[] { b.Rect!.CanvasRect, b.Children.First(c => c.Name.StartsWith("_hub", StringComparison.Ordinal)).Rect!.CanvasRect }).ToList();
        for (var i = 0; i < rects.Count; i++)
        {
            Assert.True(Inside(rects[i], menu.Rect!.CanvasRect), $"{rects[i]} leaves the menu");
            for (var j = i + 1; j < rects.Count; j++)
            {
                var o = rects[i].Intersect(rects[j]);
                Assert.False(o.Width > 0 && o.Height > 0 && i / 2 != j / 2, $"{rects[i]} overlaps {rects[j]}");
            }
        }
        r.H.Click("Canvas/menu/btntraning");
        Assert.True(r.H.StepUntil(() => r.H.World.Scenes.ActiveSceneName == "Traning", 3f));
        r.H.Step(2);
        Assert.Equal(ShippedMessages.Text("_trgttl", language), r.H.TextOf("_trgttl"));
        r.H.Click("backbtn");
        Assert.True(r.H.StepUntil(() => r.H.World.Scenes.ActiveSceneName == "SampleScene", 3f));
    }
}

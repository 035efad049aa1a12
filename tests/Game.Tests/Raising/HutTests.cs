/*
 * Plays the beetle hut in the shipped game and checks what each visit, press or early exit leaves
 * in the saved records. A case writes its bugs with World, enters the hut with Open, works it by
 * clicks and stepped frames, and compares what was saved, through Stored or the raw preference
 * strings, not only what the screen shows. The records must be written before Open, because the
 * hut grows eggs and queues new adults as it starts. Cards are found by scene path, where
 * charlbl#2 is the second card of a list.
 */
using BeetleSummer.Engine;
using BeetleSummer.Game;
using BeetleSummer.Game.Tests.Battle;

namespace BeetleSummer.Game.Tests.Raising;

// The hut on the shipped game headless: growth and the queue of new adults at its start, payments that never go
// below zero or touch the records when refused, the laying kept whole when the game leaves mid-show, bad rows.
public class HutTests
{
    /// <summary>
    /// Builds a world past the tutorial whose beetle record holds the given bugs. MyLoad and Save
    /// are passed no world, so this one is made current first.
    /// </summary>
    private static BattleWorld World(params MyBugs[] bugs)
    {
        var w = new BattleWorld().Tutorial(3);
        w.World.MakeCurrent();
        var d = new dDataBeetle().MyLoad();
        d.myBugs.AddRange(bugs);
        DataMng.Save(typeof(dDataBeetle), d);
        return w;
    }

    /// <summary>
    /// Loads the hut and steps two frames, so that its start has run before a test looks at it.
    /// </summary>
    private static kMain Open(BattleWorld w)
    {
        w.H.LoadScene("Koya");
        w.H.Step();
        w.H.Step();
        return w.H.Get("Main").GetComponent<kMain>()!;
    }

    /// <summary>
    /// Loads a fresh copy from the saved record, so a change the hut made only in memory does not
    /// show up here.
    /// </summary>
    private static List<MyBugs> Stored(BattleWorld w)
    {
        w.World.MakeCurrent();
        return new dDataBeetle().MyLoad().myBugs;
    }

    /// <summary>
    /// Walks down from o by child name. A missing child or label fails the test with a null
    /// reference.
    /// </summary>
    private static string Text(SceneObject o, params string[] path)
    {
        foreach (var n in path) o = o.Child(n)!;
        return o.GetComponent<Label>()!.text;
    }

    /// <summary>
    /// The counters trace the thresholds: 7 stays an egg, 6 becomes a larva, 0 and -3 become
    /// adults, and the bug that was adult already is not announced. That makes two new adults, so
    /// hukaCount goes from 4 to 6 and the panel takes two presses to close.
    /// </summary>
    [Fact]
    public void The_start_grows_eggs_whose_time_has_come_and_announces_each_new_adult_in_turn()
    {
        using var w = World(
            new MyBugs { keyIMG = "kabuto01", tp = 1, youcuCount = 7 },
            new MyBugs { keyIMG = "kuwagata01", tp = 2, youcuCount = 0 },
            new MyBugs { keyIMG = "kabuto01", tp = 1, youcuCount = 6 },
            new MyBugs { keyIMG = "kabuto01", tp = 0 },
            new MyBugs { keyIMG = "kabuto01", tp = 1, youcuCount = -3 });
        w.SaveMain(m => m.hukaCount = 4);
        Open(w);
        Assert.Equal([1, 0, 2, 0, 0], Stored(w).Select(b => b.tp));
        Assert.Equal(6, w.Main.hukaCount);

        var panel = w.H.Get("Canvas/TanjoPanel");
        Assert.True(panel.ActiveSelf);
        // The level-up button cannot be found while the panel is up; it is back once the last new
        // adult has been dismissed.
        Assert.Null(w.H.Find("lvlupbtn"));
        Assert.Contains("\n" + ShippedMessages.Text("nenrei", "English") + ": 0", Text(panel, "charlbl", "prm"));
        Assert.DoesNotContain("Lv.", Text(panel, "charlbl", "prm"));
        var first = Text(panel, "charlbl", "prm");
        w.H.Click(w.H.Get("Canvas/TanjoPanel/nextbtn"));
        Assert.True(panel.ActiveSelf);
        Assert.NotEqual(first, Text(panel, "charlbl", "prm")); // the stag beetle first, then the rhinoceros beetle
        w.H.Click(w.H.Get("Canvas/TanjoPanel/nextbtn"));
        Assert.False(panel.ActiveSelf);
        Assert.True(w.H.Get("lvlupbtn").ActiveSelf);

        // a second visit announces nobody and counts nothing again
        Open(w);
        // Both are stored as adults by now, so this start finds nobody who has just grown up.
        Assert.Null(w.H.Find("Canvas/TanjoPanel"));
        Assert.Equal(6, w.Main.hukaCount);
    }

    [Fact]
    public void A_refused_level_up_or_medicine_leaves_both_records_byte_identical()
    {
        // One bug for each refusal: an adult too dear to level, a young one with no medicine at
        // hand, and an adult in training.
        using var w = World(new MyBugs { keyIMG = "kabuto01", lvl = 4 }, new MyBugs { keyIMG = "kabuto01", tp = 1, youcuCount = 100 },
            new MyBugs { keyIMG = "kabuto01", traningFLg = true });
        // One coin short of the 12000 that level 4 costs at rarity 3 (3 × 4 × 1000).
        w.SaveMain(m => (m.goldCoin, m.KusuriCount) = (11999, 0));
        Open(w);
        w.H.Click(w.H.Get("lvlupbtn"));
        w.H.Step();
        // Taken after the hut has opened, so that nothing its start saves is counted against the
        // refusals. Comparing raw text catches a change in any field.
        var before = (w.H.Prefs.GetString("dDataMain"), w.H.Prefs.GetString("dDataBeetle"));
        var card = w.H.Get("LvlUpContents/charlbl");
        Assert.Equal("12000", Text(card, "lvlUPButton", "lvcoinv"));
        Assert.Equal(ShippedMessages.Text("knocoin", "English"), Text(card, "why"));
        // a bug in the training room cannot be levelled here, and says so
        var training = w.H.Get("LvlUpContents/charlbl#2");
        Assert.Equal(ShippedMessages.Text("kintrng", "English"), Text(training, "why"));
        Assert.False(training.Child("lvlUPButton")!.GetComponent<Button>()!.interactable);
        w.H.Click(card.Child("lvlUPButton")!);
        Assert.Equal(before, (w.H.Prefs.GetString("dDataMain"), w.H.Prefs.GetString("dDataBeetle")));
        Assert.True(w.Plays("bu") > 0);

        // without medicine the larva's button is off, and the action itself spends nothing it does not have
        w.H.Click(w.H.Get("youchubtn"));
        w.H.Step();
        var larva = w.H.Get("YouContents/charlbl");
        Assert.False(larva.Child("selButton")!.GetComponent<Button>()!.interactable);
        var hut = w.H.Get("Main").GetComponent<kMain>()!;
        // Called directly because the disabled button would not lead here. Spending without a
        // check would leave KusuriCount at -1.
        hut._ovKusuri(larva.GetComponent<kSelBtn>()!.myBugs!, larva.GetComponent<kSelBtn>()!.bgInf!);
        Assert.Equal(before, (w.H.Prefs.GetString("dDataMain"), w.H.Prefs.GetString("dDataBeetle")));
        Assert.Equal(0, w.Main.KusuriCount);
    }

    // Leaving at any moment of the show keeps the parents or the eggs, never neither and never both.
    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(1.5f, false)]
    [InlineData(2.2f, true)]
    [InlineData(3.5f, true)]
    public void A_game_left_mid_show_keeps_the_parents_or_the_eggs(float leaveAfter, bool laid)
    {
        // The third bug is of another kind and is never chosen, so it has to come through every
        // case.
        using var w = World(new MyBugs { keyIMG = "kabuto01", lvl = 2 }, new MyBugs { keyIMG = "kabuto05" }, new MyBugs { keyIMG = "kuwagata01", tp = 0 });
        Open(w);
        w.H.Click(w.H.Get("hansyokubtn"));
        w.H.Step();
        // One parent is no pair, so the laying button stays off. After the second choice the third
        // card is shut, because a pair is complete.
        w.H.Click(w.H.Get("Contents/charlbl#1/selButton"));
        Assert.False(w.H.Get("umuBtn").GetComponent<Button>()!.interactable);
        w.H.Click(w.H.Get("Contents/charlbl#2/selButton"));
        Assert.False(w.H.Get("Contents/charlbl#3/selButton").GetComponent<Button>()!.interactable);
        w.H.Click(w.H.Get("umuBtn"));
        // The show runs on game time, and the laying is saved somewhere between 1.5 and 2.2
        // seconds. Leaving earlier finds both parents; leaving later finds the eggs in their
        // place, even with the show unfinished.
        w.H.Advance(leaveAfter);
        var hutMain = w.H.Get("Main").GetComponent<kMain>()!;
        w.H.LoadScene("SampleScene");
        w.H.Step();

        var bugs = Stored(w);
        var eggs = bugs.Count(b => b.tp == 1);
        // The "or" belongs to the pattern, so this reads as either kind, and adult. Eggs of the
        // same two kinds have tp 1 and are not counted.
        var parents = bugs.Count(b => b.keyIMG is "kabuto01" or "kabuto05" && b.tp == 0);
        Assert.Equal(laid ? (0, true) : (2, false), (parents, eggs > 0));
        if (laid)
        {
            // The range that HutRules.EggCount draws from.
            Assert.InRange(eggs, 2, 9);
            // The one besides the eggs is the bug left out of the pair.
            Assert.Equal(eggs + 1, bugs.Count);
            Assert.All(bugs.Where(b => b.tp == 1), e => Assert.Contains(e.keyIMG, new[] { "kabuto01", "kabuto05" }));
            Assert.Contains(w.H.Log.Lines, l => l.Message == "卵 >- " + eggs || l.Message.StartsWith("卵 >- ", StringComparison.Ordinal));
        }
        // breeding never counts as growing up
        Assert.Equal(0, w.Main.hukaCount);
        Assert.NotNull(hutMain);
    }

    [Fact]
    public void A_full_nest_shows_its_notice_and_a_pair_too_rare_to_lay_is_told_so()
    {
        // Eleven is the first number at which HutRules.NestFull holds; ten would still take a
        // pair. Two adults are added so that the notice cannot come from a lack of parents.
        var young = Enumerable.Range(0, 11).Select(_ => new MyBugs { keyIMG = "kabuto01", tp = 2, youcuCount = 50 });
        using (var full = World([new MyBugs { keyIMG = "kabuto01" }, new MyBugs { keyIMG = "kabuto01" }, .. young]))
        {
            Open(full);
            full.H.Click(full.H.Get("hansyokubtn"));
            full.H.Step();
            Assert.True(full.H.Get("Canvas/hansyoku/Message1").ActiveSelf);
            Assert.Null(full.H.Find("Canvas/hansyoku/ScrollView"));
        }

        using var w = World(new MyBugs { keyIMG = "kabuto01" }, new MyBugs { keyIMG = "kuwagata01" });
        Open(w);
        w.H.Click(w.H.Get("hansyokubtn"));
        w.H.Step();
        // a master edited so that both kinds weigh nothing in the draw
        foreach (var n in new[] { "Contents/charlbl#1", "Contents/charlbl#2" }) w.H.Get(n).GetComponent<kSelBtn>()!.bgInf!.RARE = "12";
        w.H.Click(w.H.Get("Contents/charlbl#1/selButton"));
        w.H.Click(w.H.Get("Contents/charlbl#2/selButton"));
        // Two are selected, so the button is off because of their weight: ten less rarity 12 is
        // held at 0, and two such parents leave an empty pool to draw eggs from.
        Assert.Equal(2, w.H.Get("Main").GetComponent<kMain>()!.selBugsInf.Count);
        Assert.False(w.H.Get("umuBtn").GetComponent<Button>()!.interactable);
        Assert.Equal(ShippedMessages.Text("kpairnone", "English"), Text(w.H.Get("Canvas/hansyoku/pairnote")));
        // Starts the laying past its disabled button. Three seconds is beyond the point where a
        // valid laying is saved, so finding both bugs afterwards shows that it was refused.
        w.H.Get("Main").GetComponent<kMain>()!.EggOpenStart();
        w.H.Advance(3);
        Assert.Null(w.H.Find("EggBkPanel/EggPanel"));
        Assert.Equal(2, Stored(w).Count);
    }

    [Fact]
    public void Bad_rows_are_listed_plainly_logged_once_and_saved_unchanged()
    {
        // Two rows of an unknown kind, one at the top level with a negative age, one with a tp
        // beyond the usual 0 to 2, and idx 1 used three times. Only idx may change: it comes back
        // as 1 to 4 in list order.
        using var w = World(
            new MyBugs { keyIMG = "nosuchbug", lvl = 3, idx = 1 },
            new MyBugs { keyIMG = "kabuto01", lvl = int.MaxValue, nenrei = -500, idx = 1 },
            new MyBugs { keyIMG = "kabuto01", tp = 7, youcuCount = -9, idx = 1 },
            new MyBugs { keyIMG = "nosuchbug", lvl = 1, idx = 4 });
        // HutRules.Price stops at int.MaxValue, so this purse can just pay for a level from the
        // top of the range. The press below must therefore be refused for the level, not for the
        // money.
        w.SaveMain(m => m.goldCoin = int.MaxValue);
        Open(w);
        w.H.Click(w.H.Get("lvlupbtn"));
        w.H.Step();
        w.H.Click(w.H.Get("youchubtn"));
        w.H.Step();
        var larva = w.H.Get("YouContents/charlbl");
        Assert.Equal(ShippedMessages.Text("kunknown", "English"), Text(larva, "why"));
        Assert.False(larva.Child("selButton")!.GetComponent<Button>()!.interactable);
        w.H.Click(w.H.Get("lvlupbtn"));
        w.H.Step();
        var unknown = w.H.Get("LvlUpContents/charlbl#1");
        // The second line of the card's text carries the name; with no master row the raw key
        // stands there.
        Assert.Equal("nosuchbug", Text(unknown, "prm").Split('\n')[1]);
        Assert.False(unknown.Child("lvlUPButton")!.GetComponent<Button>()!.interactable);
        // the level at the top of the range cannot be raised past it, however rich the player
        w.H.Click(w.H.Get("LvlUpContents/charlbl#2/lvlUPButton"));

        var bugs = Stored(w);
        Assert.Equal(["nosuchbug", "kabuto01", "kabuto01", "nosuchbug"], bugs.Select(b => b.keyIMG));
        Assert.Equal((int.MaxValue, -500), (bugs[1].lvl, bugs[1].nenrei));
        Assert.Equal((7, -9), (bugs[2].tp, bugs[2].youcuCount));
        Assert.Equal([1, 2, 3, 4], bugs.Select(b => b.idx));
        Assert.Equal(int.MaxValue, w.Main.goldCoin);
        // Two rows share this kind and the level-up list is opened twice, yet the message may
        // appear just once.
        Assert.Single(w.H.Log.Lines, l => l.Message.Contains("no master row for the kind \"nosuchbug\"", StringComparison.Ordinal));
        Assert.DoesNotContain(w.H.Log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// Spoils one of the two records in turn and expects both to keep their exact text, since an
    /// action that saved only the readable one would leave the pair out of step.
    /// </summary>
    [Theory]
    [InlineData("dDataBeetle")]
    [InlineData("dDataMain")]
    public void A_record_the_hut_cannot_read_is_shown_as_such_and_never_written_over(string key)
    {
        // The egg's counter is already 0, so a start that went ahead would grow it and open the
        // new-adult panel.
        using var w = World(new MyBugs { keyIMG = "kabuto01", tp = 1, youcuCount = 0 }, new MyBugs { keyIMG = "kabuto01" });
        w.SaveMain(m => m.goldCoin = 50000);
        // Spoiled last, because World and SaveMain write these records and a later write would
        // replace the text.
        w.H.Prefs.SetString(key, "not a record");
        var other = key == "dDataMain" ? "dDataBeetle" : "dDataMain";
        var kept = w.H.Prefs.GetString(other);
        Open(w);
        Assert.Equal(ShippedMessages.Text("recbad", "English"), w.H.TextOf("_Alert/Button/altxt"));
        Assert.Null(w.H.Find("Canvas/TanjoPanel"));
        // The level-up button comes again at the end so that its list is the one left open for the
        // press below.
        foreach (var button in new[] { "lvlupbtn", "youchubtn", "hansyokubtn", "lvlupbtn" })
        {
            w.H.Click(button);
            w.H.Step();
        }
        // a card shown from the readable record cannot pay or grow anything while the other cannot be read
        if (w.H.Find("LvlUpContents/charlbl/lvlUPButton") is { } lvl) w.H.Click(lvl);
        w.H.Step();
        Assert.Equal(("not a record", kept), (w.H.Prefs.GetString(key), w.H.Prefs.GetString(other)));
        // However many presses met the unreadable record, the alerts must not pile up.
        Assert.Single(w.H.Get("Canvas").Children, c => c.Name == "_Alert");
    }
}

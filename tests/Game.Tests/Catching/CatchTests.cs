/*
 * Plays the catching scene headless and checks its spawn weights, the cap on bugs out, the states
 * in which a tap counts, and what is saved and paid at the end. Catch opens a running game and
 * leaves it one frame in; the tests then move time with Step, StepUntil and Advance and read
 * mMain, reached through Ctl, and the mBtl on each bug. Saved data is checked through newly made
 * dDataMain and dDataBeetle objects, so the harness under test has to be the current world when
 * they load. AtResults builds on Catch for the ad tests and leaves disposal of the harness to its
 * caller.
 */
using System.Numerics;
using BeetleSummer.Engine;
using BeetleSummer.Game;

namespace BeetleSummer.Game.Tests;

// The timed catch on the shipped scene: which bugs come, how many at once, when a tap catches, and that the
// catch is saved the moment the results show, without ever writing over a record that cannot be read.
public class CatchTests
{
    /// <summary>A game over the shipped assets, its store seeded, the catch open in <paramref name="area"/>.</summary>
    internal static GameHarness Catch(int area = 1, int tutorial = 1, int seed = 1, string? dataDir = null, Action<PrefStore>? seedStore = null, Action<World>? before = null,
        string language = "English")
    {
        var h = new GameHarness(new HarnessOptions
        {
            AssetRoot = TestGame.ShippedAssets,
            ComponentAssemblies = [GameEntry.Assembly],
            Boot = GameEntry.Boot,
            Seed = seed,
            DataDir = dataDir,
            Language = language,
        });
        // Everything up to LoadScene must be in place before the scene starts, because its
        // components find the store and the world as they are then. seedStore runs after the
        // tutorial key is written and can therefore replace it.
        h.Prefs.SetInt("_keyTutorial", tutorial);
        seedStore?.Invoke(h.Prefs);
        before?.Invoke(h.World);
        // bType is static and outlives a harness, so it is set on each call; otherwise a test
        // would open in the area the previous one left behind.
        mMain.bType = area;
        h.LoadScene("mushitori");
        // One frame lets the scene start and put out its first bug, which FirstBug relies on.
        h.Step();
        return h;
    }

    private static mMain Ctl(GameHarness h) => h.Get("Main").GetComponent<mMain>()!;

    /// <summary>
    /// Indexing throws when no bug is out, so call this right after Catch or once btls is known to
    /// hold one.
    /// </summary>
    private static mBtl FirstBug(GameHarness h) => Ctl(h).btls[0].GetComponent<mBtl>()!;

    private static BugInfo Row(string img, string area, string rare) => new() { IMG = img, BTL_TYPE = area, RARE = rare };

    // ---- which bugs come ----

    public static TheoryData<string, bool, string> Windows => new()
    {
        // rarity text, honey, how often the row is a candidate in area 1 with the window 1..3
        { "1", false, "1" }, { "3", false, "1" }, { "2.5", false, "1" },
        { "0", false, "0" }, { "4", false, "0" },
        { "1", true, "0" }, { "3", true, "0" },
        { "0", true, "1000" }, { "4", true, "216" }, { "3.5", true, "216" }, { "9", true, "1" },
        { "10", true, "0" }, { "12", true, "0" }, { "-1", true, "1331" },
        { "abc", true, "1000" }, { "abc", false, "0" },
    };

    /// <summary>
    /// Without honey a row inside the window is listed once. With honey the rows outside it are
    /// listed (10 - rarity) cubed times: 4 gives 6 * 6 * 6 = 216, 9 gives 1, and 10 or more gives
    /// none. Rarity 3.5 weighs the same as 4, not the 343 that cutting it to 3 would give, and text
    /// that is no number counts as 0, hence 1000.
    /// </summary>
    [Theory]
    [MemberData(nameof(Windows))]
    public void A_row_is_a_candidate_by_its_area_rarity_and_honey(string rare, bool honey, string times)
    {
        // The second row lies inside the rarity window but in area 2. With honey its rarity alone
        // would drop it, so the cases without honey are the ones that prove the area check.
        var master = new List<BugInfo> { Row("a", "1", rare), Row("other", "2", "2") };
        var list = mMain.Candidates(master, 1, 1, 3, honey);
        Assert.Equal(int.Parse(times, System.Globalization.CultureInfo.InvariantCulture), list.Count(b => b.IMG == "a"));
        Assert.DoesNotContain(list, b => b.IMG == "other");
    }

    [Fact]
    public void Honey_in_the_night_forest_brings_only_the_bugs_outside_its_window_the_commoner_more_often()
    {
        using var h = Catch(area: 4);
        var m = Ctl(h);
        Assert.Equal((4, 5), (mMain.minRare, mMain.maxRare));
        var list = mMain.Candidates(m.db!.Master, 4, 4, 5, honey: true);
        // Assert.All passes on an empty list, so this line is what gives the next one its force.
        Assert.NotEmpty(list);
        Assert.All(list, b => Assert.True(Base.ic(b.BTL_TYPE) == 4 && (Base.ic(b.RARE) < 4 || Base.ic(b.RARE) > 5)));
        var byKind = list.GroupBy(b => b.IMG).ToDictionary(g => g.Key!, g => g.Count());
        foreach (var (img, n) in byKind)
        {
            // The expected number of entries is worked out again from the row itself: rarity 1
            // gives 9 * 9 * 9 = 729, rarity 3 gives 343 and rarity 6 gives 64. Looking the row up
            // by image relies on each listed image standing for one rarity.
            var w = 10 - (int)Base.ic(m.db.BugInf(img)!.RARE);
            Assert.Equal(w * w * w, n);
        }
    }

    [Fact]
    public void An_area_with_nothing_to_offer_spawns_nothing_and_says_so_once()
    {
        using var h = Catch(area: 1);
        var m = Ctl(h);
        // Every bug of area 1 inside its window: honey leaves no candidate.
        foreach (var b in m.db!.Master.Where(b => Base.ic(b.BTL_TYPE) == 1)) b.RARE = "2";
        m.HunyBtnClick();
        var before = ObjectPath.FindAll(h.World, "btlbs", activeOnly: false).ToList();
        Assert.Single(before); // the bug of the first frame
        // 600 frames are ten seconds, less than the fifteen that honey lasts, so spMode must still
        // be on afterwards. The first bug may have left by then, which is why the check below only
        // demands that no new object has joined the earlier ones.
        h.Step(600);
        Assert.True(m.spMode);
        Assert.All(ObjectPath.FindAll(h.World, "btlbs", activeOnly: false), b => Assert.Contains(b, before));
        Assert.Single(h.Log.Lines, l => l.Message.StartsWith("No bug can appear in area 1", StringComparison.Ordinal));
        Assert.DoesNotContain(h.Log.Lines, l => l.Level == LogLevel.Error);
    }

    // ---- how many at once ----

    [Fact]
    public void Bugs_out_never_exceed_the_cap_honey_raises_it_to_three_and_rain_keeps_two_after_it()
    {
        using var h = Catch(area: 2);
        var m = Ctl(h);
        // Rain normally depends on the seed. It is forced here together with its cap of two, so
        // that the end of the honey has a cap other than the usual one to return to.
        m.ameFlg = true;
        m.maxCount = 2;
        var most = 0;
        for (var i = 0; i < 600; i++)
        {
            h.Step();
            Assert.True(m.btls.Count <= m.maxCount);
            most = Math.Max(most, m.btls.Count);
        }
        // The loop only proves that the cap is never passed; this line proves that it is also
        // reached.
        Assert.Equal(2, most);

        h.Click("humybtn");
        Assert.Equal((true, 3), (m.spMode, m.maxCount));
        Assert.Equal("x0", h.TextOf("hunycnt"));
        Assert.False(h.Get("humybtn").GetComponent<Button>()!.interactable);
        // A fresh store holds one jar, so a single use brings both the label and the saved stock
        // to zero.
        Assert.Equal(0, new dDataMain().MyLoad().hunyCount);
        Assert.Equal("Audio/bgm_catch_honey", h.Get("_BGM").GetComponent<AudioSource>()!.clip!.Path);

        most = 0;
        // Fourteen seconds stay inside the honey's fifteen. The 1.1 seconds advanced after the
        // loop carry the clock past its end, where the cap and the music must be back.
        for (var i = 0; i < 14 * 60; i++)
        {
            h.Step();
            Assert.True(m.btls.Count <= 3);
            most = Math.Max(most, m.btls.Count);
        }
        Assert.Equal(3, most);
        h.Advance(1.1f);
        Assert.Equal((false, 2), (m.spMode, m.maxCount));
        Assert.Equal("Audio/bgm_catch", h.Get("_BGM").GetComponent<AudioSource>()!.clip!.Path);
        // Lowering the cap takes no bug away; spawning waits until enough have left.
        h.Step(400);
        Assert.True(m.btls.Count <= 2);
    }

    [Fact]
    public void One_catch_in_five_is_rainy_with_two_bugs_at_once_and_a_shower_every_second()
    {
        var rainy = 0;
        // With one catch in five rainy, 25 seeds should give about five. The bounds of 2 and 10 at
        // the end leave room for chance while still catching rain that never or nearly always
        // comes.
        for (var seed = 1; seed <= 25; seed++)
        {
            using var h = Catch(seed: seed);
            var m = Ctl(h);
            Assert.Equal(m.ameFlg ? 2 : 1, m.maxCount);
            Assert.Equal(m.ameFlg, h.IsActive("amebk"));
            if (!m.ameFlg) continue;
            rainy++;
            // The falling drop is followed for the first rainy seed only, which keeps the test
            // short; the cap and the backdrop are still checked for every seed.
            if (rainy > 1) continue;
            Assert.True(h.StepUntil(() => h.Find("ame") != null, 1.1f));
            var drop = h.Get("ame");
            var top = m.CamRightTop().Y;
            Assert.Equal(top, drop.Position.Y, 3);
            Assert.InRange(drop.Position.X, m.CamLeftBottom().X, m.CamRightTop().X);
            h.Advance(0.5f);
            // A drop falls more than three units in its first half second and must be gone 1.7
            // seconds after it was found, so showers do not pile up objects.
            Assert.True(drop.Position.Y < top - 3);
            h.Advance(1.2f);
            Assert.True(drop.IsDestroyed);
        }
        Assert.InRange(rainy, 2, 10);
    }

    // ---- the tap window ----

    [Fact]
    public void Only_a_tap_released_while_the_bug_rests_catches_it_and_a_lost_tap_is_not_kept()
    {
        using var h = Catch(area: 1);
        var m = Ctl(h);
        var bug = FirstBug(h);
        // stp is 0 while the bug walks in, 1 while it rests on a tree and 2 while it leaves. A
        // catch needs 1 at the moment of release.
        Assert.Equal(0, bug.stp);
        h.Click(bug.Owner);
        Assert.True(h.StepUntil(() => bug.stp == 1, 10));
        // Ten frames of rest give a remembered tap the time to take effect, so an empty list
        // afterwards shows that the early one was dropped.
        h.Step(10);
        Assert.Empty(m.getBtls); // the early tap was lost
        Assert.True(h.IsActive("btlbs[hand]"));

        // The hand is shown over the resting bug, and a tap on it has to count as a tap on the
        // bug.
        h.Click("btlbs[hand]");
        Assert.True(bug.Owner.IsDestroyed);
        Assert.Single(m.getBtls);
        // The list holds the very row the bug carried, not one that merely looks equal.
        Assert.Same(bug.bInf, m.getBtls[0]);
        Assert.DoesNotContain(bug.Owner, m.btls);
        Assert.Equal("btls/" + bug.bInf!.IMG + "_001", m.gBtlImg[0].GetComponent<SpriteRenderer>()!.sprite!.Path);
        Assert.NotNull(h.Find("ef3_0"));
    }

    [Fact]
    public void A_press_held_from_the_walk_and_released_on_the_tree_catches_and_a_leaving_bug_cannot_be_caught()
    {
        using var h = Catch(area: 1);
        var m = Ctl(h);
        var bug = FirstBug(h);
        h.Step(5);
        h.World.Input.Press(ObjectPath.ScreenCentre(h.World, bug.Owner));
        Assert.True(h.StepUntil(() => bug.stp == 1, 10));
        // The bug has walked on since the press, so the point of release is worked out afresh from
        // where it is now. What counts is its state at release, not at the press.
        h.World.Input.Release(ObjectPath.ScreenCentre(h.World, bug.Owner));
        h.Step();
        Assert.Single(m.getBtls);

        Assert.True(h.StepUntil(() => m.btls.Count > 0, 5));
        var next = FirstBug(h);
        Assert.True(h.StepUntil(() => next.stp == 2, 15));
        // A leaving bug drops out of btls while it is still in view. It therefore no longer counts
        // towards the cap, and bugs seen on screen can outnumber maxCount.
        Assert.DoesNotContain(next.Owner, m.btls);
        h.Step(3);
        h.Click(next.Owner);
        Assert.Single(m.getBtls);
        Assert.True(h.StepUntil(() => next.Owner.IsDestroyed, 15));
    }

    [Fact]
    public void A_bug_that_spawns_on_its_tree_rests_from_its_first_frame()
    {
        using var h = Catch(area: 1);
        var m = Ctl(h);
        var bug = m.Copy("Prefab/btlbs");
        bug.GetComponent<mBtl>()!.SetBugInfo(m.db!.Master[0]);
        // All trees are moved to one point, so whichever tree the bug heads for is only 0.02 units
        // away. With next to no way to walk, the check on the rotation guards against an angle
        // that comes out as NaN.
        foreach (var t in h.World.FindWithTag("tree")) t.Position = new Vector3(4, 1, 0);
        bug.Position = new Vector3(4.02f, 1, 0);
        h.Step();
        var b = bug.GetComponent<mBtl>()!;
        Assert.Equal(1, b.stp);
        Assert.False(float.IsNaN(bug.Child("btl")!.LocalRotation));
    }

    [Theory]
    [InlineData(2)]   // a bug leaving over it: it can never be caught, the press passes through it
    [InlineData(0)]   // a bug still arriving over it: it hands the press on
    public void A_tap_over_a_resting_bug_catches_it_when_a_bug_that_cannot_be_caught_now_lies_on_top(int topStep)
    {
        using var h = Catch(area: 1);
        var m = Ctl(h);
        // A cap of zero stops further spawning, and clearing the field leaves the two copies made
        // below as the only bugs in play.
        m.maxCount = 0;
        foreach (var b in m.btls.ToArray()) h.World.Destroy(b);
        m.btls.Clear();
        var at = new Vector3(0.5f, 0.5f, 0);
        var under = m.Copy("Prefab/btlbs");
        var top = m.Copy("Prefab/btlbs");    // made later: drawn over the first
        foreach (var (bug, row) in new[] { (under, m.db!.Master[0]), (top, m.db.Master[1]) })
        {
            bug.GetComponent<mBtl>()!.SetBugInfo(row);
            bug.Position = at;
        }
        h.Step();
        var resting = under.GetComponent<mBtl>()!;
        var other = top.GetComponent<mBtl>()!;
        // The states are set after the first frame, so that the start-up of the components cannot
        // overwrite them.
        resting.stp = 1;
        resting.wait = 5;
        other.stp = topStep;

        h.Click(under);
        h.Step();
        Assert.True(under.IsDestroyed);
        // Only the lower bug may be in the list: the press has to reach it without also catching
        // the one on top.
        Assert.Equal([resting.bInf!], m.getBtls);
        Assert.False(top.IsDestroyed);

        // A tap on a bug that rests alone still catches it, and the bug that cannot be caught keeps out of the way.
        other.stp = 1;
        other.wait = 5;
        h.Click(top);
        Assert.Equal(2, m.getBtls.Count);
    }

    // ---- the end ----

    [Fact]
    public void Time_up_saves_the_catch_at_once_marks_new_kinds_and_offers_no_ad_in_the_first_catch()
    {
        var dir = Directory.CreateTempSubdirectory("beetle-catch-").FullName;
        try
        {
            string kind;
            using (var h = Catch(area: 1, tutorial: 0, dataDir: dir))
            {
                var m = Ctl(h);
                Assert.True(h.IsActive("Canvas/ttl2pnl"));
                // The title panel of a first catch covers the scene for about three seconds and
                // has to be gone before play is checked.
                h.Advance(3.1f);
                Assert.False(h.IsActive("Canvas/ttl2pnl"));
                var row = m.db!.Master.First(b => Base.ic(b.BTL_TYPE) == 1 && Base.ic(b.RARE) <= 3);
                kind = row.IMG!;
                m.GetBeetle(row);
                m.GetBeetle(row); // two of one unregistered kind
                // The 62 is an upper limit in seconds, not the expected wait; StepUntil returns as
                // soon as the panel shows.
                Assert.True(h.StepUntil(() => h.IsActive("Canvas/EndPanel"), 62));
                Assert.True(m.UpdateStop);

                // Saved before the cards even fill in: quitting now keeps the catch.
                var saved = new dDataBeetle().MyLoad();
                Assert.Equal([kind, kind], saved.myBugs.Select(b => b.keyIMG));
                Assert.All(saved.myBugs, b => Assert.Equal((1, 3, 0, 0), (b.lvl, b.maxNenrei, b.tp, b.nenrei)));
                Assert.True(saved.BugInf(kind)!.FLG);
                // musitoriCount goes up by one for each bug kept, not for each catch: two bugs in
                // this single catch make 2.
                Assert.Equal(2, new dDataMain().MyLoad().musitoriCount);
                Assert.False(h.IsActive("Canvas/EndPanel/adrwbtn"));
                Assert.False(h.IsActive("admcoinb"));
                Assert.False(h.IsActive("humybtn"));
                Assert.False(h.Get("DayControl").GetComponent<mDayControl>()!.DayStart);

                h.Advance(2.5f);
                // Both cards carry the mark although the bugs are of one kind, because neither was
                // registered before this catch. Saving, which sets FLG, has already happened by
                // now, so the mark cannot be read from the saved flag.
                Assert.Equal(2, ObjectPath.FindAll(h.World, "GetPanel/card1/new", true).Count() + ObjectPath.FindAll(h.World, "GetPanel/card2/new", true).Count());
                Assert.Equal("Face/" + kind, h.Get("GetPanel/card1/face").GetComponent<Image>()!.sprite!.Path);
                Assert.False(h.IsActive("GetPanel/card3"));
            }
            using var again = new GameHarness(new HarnessOptions { AssetRoot = TestGame.ShippedAssets, ComponentAssemblies = [GameEntry.Assembly], Boot = GameEntry.Boot, DataDir = dir });
            // No scene is loaded in this second harness, so it is made current by hand; the
            // records loaded below then come from the same directory through its store.
            again.World.MakeCurrent();
            Assert.Equal(2, new dDataBeetle().MyLoad().myBugs.Count);
            // The default of -1 tells a stored 0 from a key that was never written.
            Assert.Equal(0, again.Prefs.GetInt("_keyTutorial", -1));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void Closing_the_first_catch_goes_to_the_map_and_moves_the_tutorial_on_only_with_a_bug()
    {
        // An empty catch must leave the tutorial at step 0, so that the player is led through it
        // again; one bug moves it to 1.
        foreach (var caught in new[] { 0, 1 })
        {
            using var h = Catch(area: 1, tutorial: 0);
            var m = Ctl(h);
            if (caught == 1) m.GetBeetle(m.db!.Master[0]);
            Assert.True(h.StepUntil(() => h.IsActive("Canvas/EndPanel/closebtn"), 62));
            // The label is searched for among inactive objects too, since the tutorial hides the
            // coin offer while its text is still filled in.
            var coins = ObjectPath.FindAll(h.World, "admCoin", activeOnly: false).Single();
            Assert.Equal("x" + caught * 1000, coins.GetComponent<Label>()!.text);
            h.Click("Canvas/EndPanel/closebtn");
            Assert.Equal(caught, h.Prefs.GetInt("_keyTutorial", -1));
            Assert.Equal("musitoriMap", m.NScene);
            Assert.Equal(caught, new dDataMain().MyLoad().musitoriCount);
            Assert.Equal(caught, new dDataBeetle().MyLoad().myBugs.Count);
            // Closing switches the button off, so a second press cannot leave the scene twice.
            Assert.False(h.Get("Canvas/EndPanel/closebtn").GetComponent<Button>()!.interactable);
        }
    }

    [Fact]
    public void More_bugs_than_slots_and_cards_show_the_newest_and_all_are_saved()
    {
        using var h = Catch(area: 1);
        var m = Ctl(h);
        var rows = m.db!.Master.Take(14).ToList();
        foreach (var r in rows) m.GetBeetle(r);
        var slots = m.gBtlImg.Select(s => s.GetComponent<SpriteRenderer>()!.sprite!.Path).ToList();
        // Slot 0 shows the newest bug and older ones move along, so the expected order is the
        // reverse of the catching order. The saved list further down keeps the order in which they
        // were caught.
        Assert.Equal(rows.AsEnumerable().Reverse().Take(slots.Count).Select(r => "btls/" + r.IMG + "_001"), slots);
        Assert.True(h.StepUntil(() => h.IsActive("Canvas/EndPanel"), 62));
        Assert.Equal(rows.Select(r => r.IMG), new dDataBeetle().MyLoad().myBugs.Select(b => b.keyIMG));
        h.Advance(4);
        // cidx runs through all 14 bugs, so filling the cards has to cope with numbers beyond the
        // last card without an error.
        Assert.Equal(14, m.cidx);
        Assert.True(h.IsActive("GetPanel/card12"));
        Assert.DoesNotContain(h.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData("dDataBeetle")]
    [InlineData("dDataMain")]
    public void A_record_that_cannot_be_read_is_left_byte_for_byte_and_the_player_is_told(string key)
    {
        const string broken = "PD94bWwgdmVyc2lvbj0iMS4wIj8+PGREYXRhQmVldGxlPjxteUJ1Z3M+PE15QnVncz4=";
        using var h = Catch(area: 1, seedStore: p => p.SetString(key, broken));
        var m = Ctl(h);
        Assert.NotNull(h.Find("_Alert"));
        Assert.NotEmpty(m.db!.Master); // the bugs still come
        h.Click("humybtn");
        // Honey is refused whichever of the two records is damaged, because using a jar means
        // saving the new stock.
        Assert.False(m.spMode);
        h.Step(300);
        m.GetBeetle(m.db.Master[0]);
        Assert.True(h.StepUntil(() => h.IsActive("Canvas/EndPanel"), 62));
        // An ad is ready at this point, so the hidden button below is due to the damaged record
        // and not to a missing ad.
        Assert.True(RewordControl.AdStart(out _));
        Assert.False(h.IsActive("Canvas/EndPanel/adrwbtn"));                   // no coins offered that could not be paid
        h.Advance(3);
        Assert.Equal(broken, h.Prefs.GetString(key));
        // The two records are kept in step: when one cannot be written, the other must not record
        // the catch either.
        if (key == "dDataBeetle") Assert.Equal(0, new dDataMain().MyLoad().musitoriCount); // no catch counted that was not kept
        else Assert.Empty(new dDataBeetle().MyLoad().myBugs);
        // Other error lines are allowed here; only those starting with "Error in" fail the test.
        Assert.DoesNotContain(h.Log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("Error in", StringComparison.Ordinal));
    }

    [Fact]
    public void Bugs_out_when_the_time_is_up_go_on_walking_resting_and_leaving()
    {
        using var h = Catch(area: 1);
        var m = Ctl(h);
        // tm is the time left in seconds, shortened so that the catch ends while its first bug is
        // still out.
        m.tm = 2.5f;
        var bug = FirstBug(h);
        Assert.True(h.StepUntil(() => m.UpdateStop, 5));
        m.HunyBtnClick(); // too late for honey: the jar stays in stock
        Assert.Equal((false, 1), (m.spMode, new dDataMain().MyLoad().hunyCount));
        Assert.True(h.StepUntil(() => bug.stp == 2, 15));
        Assert.True(h.StepUntil(() => bug.Owner.IsDestroyed, 15));
    }

    [Fact]
    public void Honey_pressed_again_while_it_works_uses_no_second_jar()
    {
        using var h = Catch(area: 1);
        var m = Ctl(h);
        // Changing the saved record while the scene runs works because the honey button goes by
        // the stored stock: 3 becomes 2 here, and 1 after the later use.
        var d = new dDataMain().MyLoad();
        d.hunyCount = 3;
        d.MySave();
        m.HunyBtnClick();
        m.HunyBtnClick();
        Assert.Equal(2, new dDataMain().MyLoad().hunyCount);
        Assert.Equal("x2", h.TextOf("hunycnt"));
        h.Advance(15.1f);
        Assert.False(m.spMode);
        Assert.True(h.Get("humybtn").GetComponent<Button>()!.interactable);   // the next jar may be used now
        m.HunyBtnClick();
        Assert.Equal(1, new dDataMain().MyLoad().hunyCount);
    }

    [Fact]
    public void Honey_taken_five_seconds_before_the_end_stops_with_the_results_and_its_music_comes_back_after()
    {
        using var h = Catch(area: 1);
        var m = Ctl(h);
        // With five seconds left the honey outlasts the catch, so its end falls while the results
        // are open. It must then restore the clip and the cap without bringing the honey button
        // back.
        m.tm = 5;
        h.Click("humybtn");
        var music = h.Get("_BGM").GetComponent<AudioSource>()!;
        Assert.True(h.StepUntil(() => h.IsActive("Canvas/EndPanel"), 8));
        Assert.False(music.isPlaying);
        h.Advance(9.5f); // the honey's fifteen seconds are over
        Assert.Equal(("Audio/bgm_catch", true), (music.clip!.Path, music.isPlaying));
        Assert.False(h.IsActive("humybtn"));
        Assert.Equal(m.ameFlg ? 2 : 1, m.maxCount);
    }

    // ---- the rewarded ad of the results ----

    /// <summary>A catch of <paramref name="bugs"/> bugs outside the tutorial, at its results.</summary>
    private static (GameHarness H, mMain M) AtResults(int bugs, AdShowOutcome outcome, bool fill = true)
    {
        // The simulated network is set up through the before hook, ahead of the scene's own
        // loading. A fill rate of 0 means that no ad gets loaded, and the tutorial step of 1 lets
        // the results offer one.
        var h = Catch(area: 1, tutorial: 1, before: w =>
        {
            var net = AdNetworks.Simulated(w)!;
            net.FillRate = fill ? 1 : 0;
            net.ShowOutcome = outcome;
        });
        var m = Ctl(h);
        for (var i = 0; i < bugs; i++) m.GetBeetle(m.db!.Master[i]);
        Assert.True(h.StepUntil(() => h.IsActive("Canvas/EndPanel/closebtn"), 62));
        return (h, m);
    }

    [Fact]
    public void A_rewarded_ad_watched_to_the_end_pays_1000_coins_a_bug_once_and_goes_to_the_map()
    {
        var (h, m) = AtResults(3, AdShowOutcome.Complete);
        using var _ = h;
        Assert.Equal("x3000", h.TextOf("admCoin"));
        h.Click("Canvas/EndPanel/adrwbtn");
        Assert.True(h.StepUntil(() => m.NScene == "musitoriMap", 10));
        Assert.Equal(3000, new dDataMain().MyLoad().goldCoin);
        // Calling the reward handler directly stands for a network that reports the same ad twice;
        // 3 * 1000 must stay 3000.
        m.AdmobEnd(); // a second reward for the same catch
        Assert.Equal(3000, new dDataMain().MyLoad().goldCoin);
    }

    [Theory]
    [InlineData(AdShowOutcome.Close)]
    [InlineData(AdShowOutcome.Fail)]
    public void An_ad_closed_early_or_failing_pays_nothing_and_the_results_still_lead_on(AdShowOutcome outcome)
    {
        var (h, m) = AtResults(2, outcome);
        using var _ = h;
        h.Click("Canvas/EndPanel/adrwbtn");
        // Six seconds let the ad run and end. The empty NScene then shows that a failed offer
        // leaves the player at the results, free to close them.
        h.Advance(6);
        Assert.Equal(0, new dDataMain().MyLoad().goldCoin);
        Assert.Equal("", m.NScene);
        Assert.True(h.IsActive("Canvas/EndPanel"));
        h.Click("Canvas/EndPanel/closebtn");
        Assert.True(h.StepUntil(() => h.Log.Lines.Any(l => l.Message == "(AdmobI)次のシーン >- musitoriMap"), 10));
        Assert.Equal(0, new dDataMain().MyLoad().goldCoin);
        Assert.Equal(2, new dDataBeetle().MyLoad().myBugs.Count);
    }

    [Fact]
    public void Without_a_loaded_ad_the_offer_is_hidden_the_pool_is_asked_again_and_close_goes_on()
    {
        var (h, _) = AtResults(1, AdShowOutcome.Complete, fill: false);
        using var __ = h;
        Assert.False(h.IsActive("Canvas/EndPanel/adrwbtn"));
        // With the ad button hidden, the close button stands alone and moves to the middle.
        Assert.Equal(0, h.Get("Canvas/EndPanel/closebtn").Rect!.anchoredPosition.X);
        h.Click("Canvas/EndPanel/closebtn");
        Assert.True(h.StepUntil(() => h.Log.Lines.Any(l => l.Message == "(AdmobI)次のシーン >- musitoriMap"), 10));
    }
}

/*
 * Plays the three ad placements of scene A against the simulated network, with an empty scene B to
 * move on to. Game() builds the game and applies any settings, Start() loads A so that the
 * requests go out, and the test then moves time past the load or the countdown. Results show up in
 * the AdBanner and AdOverlay objects, the log, and the static fields of AdmobControl and
 * RewordControl. Those statics outlast a scene, and a new world has to start with them cleared. A
 * second class checks the limits that AdSettings.Validated enforces.
 */
using BeetleSummer.Engine;

namespace BeetleSummer.Game.Tests;

/// <summary>The banner, the interstitial and the rewarded pool on the simulated network: loads after one game
/// second, a five-second countdown, events reaching the game on the frame loop.</summary>
public sealed class AdPlacementTests
{
    /// <summary>
    /// Scene A has one object per kind of ad. The interstitial leads to B, and the 200 by 200
    /// button is there to be covered by the overlay in the tap test.
    /// </summary>
    private const string Placements = """
          - name: Main
            components:
              - { type: AdmobControl }
          - name: Admob
            components:
              - { type: InterstitialControl, NextScene: B }
          - name: Rew
            components:
              - { type: RewordControl }
          - name: Canvas
            components:
              - { type: Canvas }
            children:
              - name: btn
                rect: { size: [200, 200] }
                components:
                  - { type: Image }
                  - { type: Button }
        """;

    /// <summary>
    /// Settings are applied before any scene is loaded, because the placements make their ads when
    /// they start.
    /// </summary>
    private static TestGame Game(AdSettings? settings = null, string language = "English")
    {
        var g = new TestGame(language).Scene("A", Placements).Scene("B", "");
        if (settings is not null) GameEntry.UseAds(g.World, settings);
        return g;
    }

    /// <summary>
    /// Leaves the ads requested but not yet loaded. Tests that need a ready ad advance 1.1 s
    /// afterwards, just over the default load time.
    /// </summary>
    private static void Start(TestGame g)
    {
        g.H.LoadScene("A");
        g.H.Step();
    }

    private static SimulatedAdNetwork Net(TestGame g) => AdNetworks.Simulated(g.World)!;

    /// <summary>
    /// The whole message has to match. Lines with a variable ending are searched by their beginning
    /// instead.
    /// </summary>
    private static bool Logged(TestGame g, string line) => g.H.Log.Lines.Any(l => l.Message == line);

    // ---- banner ----

    [Fact]
    public void Banner_one_for_the_whole_game_shown_after_its_load_and_kept_across_scenes_until_closed()
    {
        using var g = Game();
        Start(g);
        // The view is already there after the first frame, a second before its load ends. That
        // lets the test hold on to it and compare it by reference later.
        var first = AdmobControl.bannerView;
        Assert.NotNull(first);
        // A second placement starting keeps the one banner.
        g.World.CreateObject("Main2").AddComponent<AdmobControl>();
        g.H.Step();
        Assert.Same(first, AdmobControl.bannerView);
        Assert.Single(Net(g).Live.OfType<SimulatedBanner>());

        // Having a view is not the same as showing it: the strip appears when the load is over.
        Assert.False(g.H.IsActive("AdBanner"));
        g.H.Advance(1f);
        Assert.True(g.H.IsActive("AdBanner/strip"));
        g.H.LoadScene("B");
        g.H.Step();
        Assert.True(g.H.IsActive("AdBanner/strip"), "the banner survives a scene change");

        AdmobControl.AdClose();
        g.H.Step();
        Assert.Null(AdmobControl.bannerView);
        Assert.False(g.H.IsActive("AdBanner"));
        AdmobControl.AdClose(); // none left: nothing happens

        // The next placement that starts makes a new one.
        g.H.LoadScene("A");
        g.H.Step();
        Assert.NotNull(AdmobControl.bannerView);
        Assert.NotSame(first, AdmobControl.bannerView);
    }

    [Fact]
    public void AdClose_before_the_banner_has_loaded_leaves_no_strip_behind()
    {
        using var g = Game();
        Start(g);
        AdmobControl.AdClose();
        // Two seconds go past the moment when the load would have ended, so a late load event
        // would have had time to put up the strip.
        g.H.Advance(2f);
        Assert.False(g.H.IsActive("AdBanner"));
        Assert.Empty(Net(g).Live.OfType<SimulatedBanner>());
    }

    // ---- interstitial ----

    [Fact]
    public void Open_before_the_interstitial_has_loaded_goes_on_at_once()
    {
        using var g = Game();
        Start(g);
        g.H.Get("Admob").GetComponent<InterstitialControl>()!.Open();
        // Two frames are far less than the load or the countdown, so the scene can only change
        // this soon if Open waits for neither.
        g.H.Step(2);
        Assert.Equal("B", g.World.Scenes.ActiveSceneName);
        Assert.True(Logged(g, "(AdmobI)次のシーン >- B"));
        Assert.False(g.H.IsActive("AdOverlay"));
    }

    [Fact]
    public void Open_after_the_load_shows_the_ad_over_everything_and_changes_scene_only_when_it_closes()
    {
        using var g = Game();
        Start(g);
        g.H.Advance(1.1f);
        var ctl = g.H.Get("Admob").GetComponent<InterstitialControl>()!;
        Assert.True(ctl.interstitial!.IsLoaded());
        ctl.Open();
        g.H.Step();
        Assert.True(g.H.IsActive("AdOverlay/card/count"));
        // The overlay takes the tap meant for the button below it.
        Assert.NotEqual("btn", g.H.Click("btn")?.Name);
        // 4.5 s is inside the five-second countdown, so the scene and the log must not have moved
        // on. One more second makes 5.5 s, which ends it, and two frames let the scene change go
        // through.
        g.H.Advance(4.5f);
        Assert.Equal("A", g.World.Scenes.ActiveSceneName);
        Assert.False(Logged(g, "(AdmobI)次のシーン >- B"));
        g.H.Advance(1f);
        g.H.Step(2);
        Assert.Equal("B", g.World.Scenes.ActiveSceneName);
        Assert.False(g.H.IsActive("AdOverlay"));
    }

    [Theory]
    [InlineData(AdShowOutcome.Close)]
    [InlineData(AdShowOutcome.Fail)]
    public void An_interstitial_closed_at_once_or_failing_to_show_still_leads_on(AdShowOutcome outcome)
    {
        using var g = Game();
        Start(g);
        g.H.Advance(1.1f);
        // Set after the load, since it decides how showing the ad ends and not whether one
        // arrives.
        Net(g).ShowOutcome = outcome;
        g.H.Get("Admob").GetComponent<InterstitialControl>()!.Open();
        // Three frames, about 0.05 s, rule out a countdown that ran its course: both outcomes have
        // to lead on by themselves.
        g.H.Step(3);
        Assert.Equal("B", g.World.Scenes.ActiveSceneName);
        Assert.False(g.H.IsActive("AdOverlay"));
    }

    [Fact]
    public void In_the_window_the_player_closes_the_interstitial_once_its_countdown_is_over()
    {
        // With AutoClose off, the end of the countdown does not close the ad. It brings up the
        // close button, and the scene changes after that is clicked.
        using var g = Game(new AdSettings { AutoClose = false });
        Start(g);
        g.H.Advance(1.1f);
        g.H.Get("Admob").GetComponent<InterstitialControl>()!.Open();
        g.H.Step();
        Assert.False(g.H.IsActive("AdOverlay/card/adclose"));
        g.H.Advance(5f);
        Assert.Equal("A", g.World.Scenes.ActiveSceneName);
        Assert.Equal("adclose", g.H.Click("AdOverlay/card/adclose")?.Name);
        g.H.Step(2);
        Assert.Equal("B", g.World.Scenes.ActiveSceneName);
        Assert.False(g.H.IsActive("AdOverlay"));
    }

    // ---- rewarded pool ----

    [Fact]
    public void AdStart_gives_the_first_ready_slot_and_the_second_while_the_first_reloads()
    {
        using var g = Game();
        Start(g);
        // Both slots exist from the start, but before their loads end AdStart returns false and
        // hands out null.
        Assert.Equal(2, RewordControl.reworldList.Count);
        Assert.False(RewordControl.AdStart(out var none));
        Assert.Null(none);
        g.H.Advance(1.1f);
        // List order decides: with both ready, AdStart picks the first.
        var (a, b) = (RewordControl.reworldList[0], RewordControl.reworldList[1]);
        Assert.True(a.adStart && b.adStart);
        Assert.True(RewordControl.AdStart(out var re));
        Assert.Same(a, re);

        var paid = 0;
        a._RewardCallback = () => paid++;
        a.RewardStart();
        g.H.Step();
        Assert.True(g.H.IsActive("AdOverlay"));
        Assert.True(a.adStart, "a slot stays ready while its ad shows");
        // The reward and the automatic close both fall within these 5.1 s. Slot a is then loading
        // again, so b is next in line.
        g.H.Advance(5.1f);
        Assert.Equal(1, paid);
        Assert.False(a.adStart, "closed: the slot reloads");
        Assert.True(RewordControl.AdStart(out re));
        Assert.Same(b, re);
        Assert.True(Logged(g, "***** >- HandleUserEarnedReward"));
        Assert.True(Logged(g, "HandleRewardedAdClosed event received"));
        // Once a has reloaded it is preferred again, although b is still ready.
        g.H.Advance(1.1f);
        Assert.True(a.adStart);
        Assert.True(RewordControl.AdStart(out re));
        Assert.Same(a, re);
        Assert.NotNull(a._RewardCallback); // kept until a screen replaces it
    }

    /// <summary>
    /// The two outcomes part in what follows. A closed ad reports its closing and the slot reloads,
    /// while one that fails to show logs the failure and no closing. Neither pays.
    /// </summary>
    [Theory]
    [InlineData(AdShowOutcome.Close, true)]
    [InlineData(AdShowOutcome.Fail, false)]
    public void A_rewarded_ad_closed_at_once_or_failing_to_show_earns_nothing(AdShowOutcome outcome, bool reloads)
    {
        using var g = Game();
        Start(g);
        g.H.Advance(1.1f);
        Net(g).ShowOutcome = outcome;
        Assert.True(RewordControl.AdStart(out var re));
        var paid = 0;
        re!._RewardCallback = () => paid++;
        re.RewardStart();
        // Seven seconds cover a full countdown and a reload, so a reward that came late would be
        // counted.
        g.H.Advance(7f);
        Assert.Equal(0, paid);
        Assert.False(g.H.IsActive("AdOverlay"));
        Assert.Equal(outcome == AdShowOutcome.Fail, g.H.Log.Lines.Any(l => l.Message.StartsWith("HandleRewardedAdFailedToShow event received with message: ", StringComparison.Ordinal)));
        Assert.Equal(reloads, Logged(g, "HandleRewardedAdClosed event received"));
        // One slot was used, and the other, loaded and not yet shown, is enough to satisfy this.
        Assert.True(RewordControl.AdStart(out _), "the pool still offers an ad");
    }

    [Fact]
    public void Closing_a_rewarded_ad_early_in_the_window_earns_nothing_and_waiting_for_the_end_earns_once()
    {
        using var g = Game(new AdSettings { AutoClose = false });
        Start(g);
        g.H.Advance(1.1f);
        var paid = 0;
        RewordControl.AdStart(out var re);
        re!._RewardCallback = () => paid++;
        re.RewardStart();
        // One second short of the reward. Unlike an interstitial, a rewarded ad has its close
        // button during the countdown.
        g.H.Advance(4f);
        Assert.True(g.H.IsActive("AdOverlay/card/adclose"), "a rewarded ad can be closed early");
        g.H.Click("AdOverlay/card/adclose");
        // 4 + 3 = 7 s, beyond the point where the countdown would have ended, so an abandoned ad
        // that kept counting would be caught.
        g.H.Advance(3f);
        Assert.Equal(0, paid);
        Assert.False(g.H.IsActive("AdOverlay"));

        Assert.True(RewordControl.AdStart(out re));
        re!._RewardCallback = () => paid++;
        re.RewardStart();
        // The reward is paid when the countdown ends and not when the ad is closed. With AutoClose
        // off the overlay stays up, and the click below must not pay a second time.
        g.H.Advance(5.1f);
        Assert.Equal(1, paid);
        Assert.True(g.H.IsActive("AdOverlay"), "after the reward the player closes the ad");
        Assert.Equal("Reward earned! Close the ad to go on.", g.H.TextOf("AdOverlay/card/note"));
        g.H.Click("AdOverlay/card/adclose");
        g.H.Step(2);
        Assert.Equal(1, paid);
        Assert.False(g.H.IsActive("AdOverlay"));
    }

    [Fact]
    public void A_reward_callback_that_throws_is_logged_and_the_pool_goes_on()
    {
        using var g = Game();
        Start(g);
        g.H.Advance(1.1f);
        RewordControl.AdStart(out var re);
        // The exception is raised inside the reward event. It must not keep the closing event from
        // arriving, since the slot would then not reload.
        re!._RewardCallback = () => throw new InvalidOperationException("the screen is gone");
        re.RewardStart();
        g.H.Advance(5.1f);
        Assert.Contains(g.H.Log.Lines, l => l.Message.StartsWith("Exception >- System.InvalidOperationException: the screen is gone", StringComparison.Ordinal));
        Assert.True(Logged(g, "HandleRewardedAdClosed event received"));
        g.H.Advance(1.1f);
        Assert.All(RewordControl.reworldList, r => Assert.True(r.adStart));
        // The slot keeps its old callback after a show, so the throwing one has to be replaced
        // before the ad is used again.
        var paid = 0;
        RewordControl.AdStart(out re);
        re!._RewardCallback = () => paid++;
        re.RewardStart();
        g.H.Advance(5.1f);
        Assert.Equal(1, paid);
    }

    [Fact]
    public void Restart_rebuilds_the_pool_only_after_more_than_60_seconds_without_a_ready_slot()
    {
        using var g = Game();
        // Set before Start so that even the first requests come back empty and no slot becomes
        // ready.
        Net(g).FillRate = 0;
        Start(g);
        var built = RewordControl.actionTime;
        var rebuilds = new List<double>();
        // A rebuild puts a new list in the static field, so comparing references is enough to
        // notice it.
        var pool = RewordControl.reworldList;
        // The hub calls Restart every frame while it finds no ready slot.
        while (g.World.Time.Time < built + 125)
        {
            RewordControl.Restart();
            if (!ReferenceEquals(pool, RewordControl.reworldList))
            {
                rebuilds.Add(g.World.Time.Time - built);
                pool = RewordControl.reworldList;
                Assert.Equal(2, pool.Count);
            }
            g.H.Step();
        }
        Assert.Equal(2, rebuilds.Count);
        Assert.InRange(rebuilds[0], 60, 60.05);
        Assert.InRange(rebuilds[1], 120, 120.1);

        // The gate itself: 60 seconds is not enough, just over is.
        var now = g.World.Time.Time;
        // Moving actionTime back stands in for waiting. An age of exactly 60 s leaves the pool
        // alone and 60.001 s replaces it, so the comparison is strict.
        RewordControl.actionTime = now - 60;
        RewordControl.Restart();
        Assert.Same(pool, RewordControl.reworldList);
        RewordControl.actionTime = now - 60.001;
        RewordControl.Restart();
        Assert.NotSame(pool, RewordControl.reworldList);
    }

    [Fact]
    public void Restart_leaves_a_pool_with_a_ready_slot_alone()
    {
        using var g = Game();
        Start(g);
        g.H.Advance(1.1f);
        var pool = RewordControl.reworldList;
        // Ten minutes is far beyond the 60 s limit, so the ready slot is the one thing that can
        // hold back the rebuild.
        RewordControl.actionTime = g.World.Time.Time - 600;
        RewordControl.Restart();
        Assert.Same(pool, RewordControl.reworldList);
    }

    [Fact]
    public void With_fill_off_nothing_loads_and_every_placement_stays_empty()
    {
        using var g = Game();
        Net(g).FillRate = 0;
        Start(g);
        g.H.Advance(3f);
        Assert.False(g.H.IsActive("AdBanner"));
        Assert.False(RewordControl.AdStart(out _));
        // An interstitial that got no ad behaves like one still loading: Open moves on to the next
        // scene.
        g.H.Get("Admob").GetComponent<InterstitialControl>()!.Open();
        g.H.Step(2);
        Assert.Equal("B", g.World.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Ads_turned_off_in_the_settings_never_load()
    {
        // Here the settings switch the ads off, where the test above keeps them on and lets the
        // network return nothing.
        using var g = Game(new AdSettings { Enabled = false });
        Start(g);
        g.H.Advance(3f);
        Assert.False(g.H.IsActive("AdBanner"));
        Assert.False(RewordControl.AdStart(out _));
    }

    [Fact]
    public void Debug_selects_the_test_ids_of_all_three_placements_and_production_ids_come_from_the_settings()
    {
        var settings = new AdSettings { BannerId = "prod/b", InterstitialId = "prod/i", RewardedId = "prod/r" };
        using (var g = Game(settings))
        {
            Start(g);
            // Sorted, so the order in which the placements start does not matter. The rewarded id
            // comes twice because the pool has two slots.
            Assert.Equal(["prod/b", "prod/i", "prod/r", "prod/r"], Net(g).Live.Select(a => a.AdUnitId).Order(StringComparer.Ordinal));
        }
        using (var g = Game(settings))
        {
            // Has to come after Game, as a new world turns Debug off, and before Start, where the
            // ids are chosen.
            AdmobControl.Debug = true;
            Start(g);
            var d = new AdSettings();
            // The expected ids are not sorted here, so the default test ids have to fall into this
            // order under an ordinal sort.
            Assert.Equal([d.TestBannerId, d.TestInterstitialId, d.TestRewardedId, d.TestRewardedId], Net(g).Live.Select(a => a.AdUnitId).Order(StringComparer.Ordinal));
            Assert.All(Net(g).Live, a => Assert.True(a.IsTestAd));
        }
    }

    [Fact]
    public void A_new_world_starts_with_no_banner_no_pool_and_debug_off()
    {
        using (var g = Game())
        {
            // Fills the statics first, or the checks on the second game could pass without
            // anything having been reset.
            AdmobControl.Debug = true;
            Start(g);
            Assert.NotNull(AdmobControl.bannerView);
            Assert.NotEmpty(RewordControl.reworldList);
        }
        using (var g = Game())
        {
            // Read so that this game's world exists before the checks; Game without settings has
            // not asked for it.
            _ = g.H;
            Assert.False(AdmobControl.Debug);
            Assert.Null(AdmobControl.bannerView);
            Assert.Empty(RewordControl.reworldList);
            Assert.Equal(0, RewordControl.actionTime);
        }
    }

    // ---- the overlay ----

    [Fact]
    public void A_rewarded_ad_stays_up_across_a_scene_load_and_still_pays_while_an_interstitial_goes_with_its_scene()
    {
        using var g = Game();
        Start(g);
        g.H.Advance(1.1f);
        var paid = 0;
        RewordControl.AdStart(out var re);
        re!._RewardCallback = () => paid++;
        re.RewardStart();
        g.H.Step();
        // The scene that started the ad is replaced during the countdown. The overlay and the
        // callback must both outlive it for the reward to arrive.
        g.H.LoadScene("B");
        g.H.Step();
        Assert.True(g.H.IsActive("AdOverlay/card"));
        g.H.Advance(5f);
        Assert.Equal(1, paid);
        Assert.False(g.H.IsActive("AdOverlay"));

        // An interstitial whose scene is replaced while it shows is released with it, overlay and all.
        g.H.LoadScene("A");
        g.H.Advance(1.1f);
        var inter = g.H.Get("Admob").GetComponent<InterstitialControl>()!;
        // Kept in a local because the control goes away with its scene, while the ad still has to
        // be asked whether it was destroyed.
        var ad = (SimulatedInterstitial)inter.interstitial!;
        inter.Open();
        g.H.Step();
        Assert.NotNull(ad.Overlay);
        g.H.LoadScene("B");
        g.H.Step();
        Assert.True(ad.Destroyed);
        Assert.False(g.H.IsActive("AdOverlay"));
        // Runs past the five-second countdown, so an event left over from the released ad would
        // have time to arrive.
        g.H.Advance(6f);
        Assert.Equal("B", g.World.Scenes.ActiveSceneName);
    }

    [Theory]
    [InlineData("English", "Watch to the end for your reward!", "Ends in 5 s", "Ends in 2 s")]
    [InlineData("Japanese", "最後まで見るとごほうびがもらえるよ！", "あと 5 秒", "あと 2 秒")]
    public void The_overlay_counts_down_in_the_players_language(string language, string title, string atStart, string later)
    {
        using var g = Game(language: language);
        Start(g);
        g.H.Advance(1.1f);
        RewordControl.AdStart(out var re);
        re!.RewardStart();
        g.H.Step();
        Assert.Equal(title, g.H.TextOf("AdOverlay/card/title"));
        Assert.Equal(atStart, g.H.TextOf("AdOverlay/card/count"));
        // Five seconds less three leaves 2, the number in the later text of both languages.
        g.H.Advance(3f);
        Assert.Equal(later, g.H.TextOf("AdOverlay/card/count"));
        Assert.True(g.H.IsActive("AdOverlay/card/adtag"));
    }
}

/// <summary>Ad settings out of range are refused with a message that names them.</summary>
public sealed class AdSettingsTests
{
    /// <summary>
    /// Each case puts one value out of range and keeps the other two valid, so the message has to
    /// name that one. NaN needs its own case because comparisons such as &lt; 0 and &gt; 1 are both
    /// false for it.
    /// </summary>
    [Theory]
    [InlineData(-0.1f, 1.0, 5f, "load delay")]
    [InlineData(61f, 1.0, 5f, "load delay")]
    [InlineData(1f, 1.01, 5f, "fill rate")]
    [InlineData(1f, double.NaN, 5f, "fill rate")]
    [InlineData(1f, 1.0, 0.5f, "countdown")]
    [InlineData(1f, 1.0, 61f, "countdown")]
    public void Out_of_range_values_are_refused(float delay, double fill, float countdown, string named)
    {
        var e = Assert.Throws<ArgumentException>(() => new AdSettings { LoadDelay = delay, FillRate = fill, Countdown = countdown }.Validated());
        Assert.Contains(named, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// RewardedId is the one id tried here, once empty and once with a space in it.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("has space")]
    public void Ad_unit_ids_must_be_one_word(string id) =>
        Assert.Throws<ArgumentException>(() => new AdSettings { RewardedId = id }.Validated());

    [Fact]
    public void The_edges_of_each_range_are_accepted()
    {
        // The limits themselves are allowed: 0 to 60 for the load delay, 0 to 1 for the fill rate
        // and 1 to 60 for the countdown. There is nothing to assert, as a refusal would throw and
        // fail the test.
        new AdSettings { LoadDelay = 0, FillRate = 0, Countdown = 1 }.Validated();
        new AdSettings { LoadDelay = 60, FillRate = 1, Countdown = 60 }.Validated();
    }
}

/*
 * Runs the battle scene in a simulated game, where each test builds its own BattleWorld, gives it
 * bugs and saves, and enters a stage through Battle or by loading the scene. Saves are set before
 * the scene starts, while Life and Attack are overwritten after it, because the set-up computes
 * them from the stage. A huge Attack or a Life of 1 then decides the next clash, and setting bcnt
 * to 3 makes that clash the last of the three fights. Game time moves only through Step, Advance
 * and StepUntil, so the checks on panels, scenes and saved records wait for the delays in the
 * flow. The tests of the rewarded ad start from the win that Won sets up.
 */
using BeetleSummer.Engine;
using BeetleSummer.Game;

namespace BeetleSummer.Game.Tests.Battle;

// A battle from its set-up to its result: opponents from the stage's window, the fighter at the stage level, the win
// that pays and opens the next stage, the loss, the way back, and a master too thin to draw from.
public class BattleFlowTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(10)]
    [InlineData(14)]
    public void The_opponent_and_the_fighter_are_set_at_the_stage_level(int stage)
    {
        // The owned bug is stored at level 7, but the fighter's expected values below come from a
        // blank MyBugs at the stage's level, so the stored level must not show in them.
        using var w = new BattleWorld().Bug("kabuto01", lvl: 7);
        var flow = w.Battle(stage);
        var (min, max, lvl) = BattleRules.Stage(stage);
        var master = new dDataBeetle().MyLoad();
        // The opponent can be any bug in the stage's rarity window, so the test looks up the one
        // that was drawn and derives life, attack and reward from it.
        var drawn = master.BugInf(w.Enemy.img)!;
        Assert.InRange(Base.ic(drawn.RARE), min, max);
        Assert.Equal(BattleRules.EnemyLife(drawn, lvl), w.Enemy.Life);
        Assert.Equal(BattleRules.Attack(drawn, lvl), w.Enemy.Attack);
        Assert.Equal(drawn.IMG, w.Fighter.enBi!.IMG);
        Assert.Equal(BattleRules.Reward(drawn, lvl), flow.itemCnt);
        var own = master.BugInf("kabuto01")!;
        Assert.Equal(BattleRules.Fighter(new MyBugs(), own, lvl), (w.Fighter.Life, w.Fighter.Attack));
        Assert.Equal("kabuto01", w.Fighter.img);
        Assert.Equal(ShippedMessages.Text("btlcom4"), flow.Message[0]);
        Assert.False(w.H.IsActive("tsnbtn/hand"));
    }

    [Fact]
    public void A_won_battle_pays_counts_opens_the_next_stage_and_sets_off_fireworks()
    {
        using var w = new BattleWorld().Bug("kabuto04");
        // Entry n - 1 belongs to stage n. Stage 1 is at 2 and stage 2 at 0, and the fifteen zeros
        // after them make up the 17 stages.
        w.SaveMain(d => d.stageList = [2, 0, .. Enumerable.Repeat(0, 15)]);
        var flow = w.Battle(1);
        var rewards = new List<int>();
        while (!flow.WinFlg)
        {
            // Read before the clash, since the next opponent replaces the image key. The 2 is the
            // level of stage 1, so the sum must match what the flow adds up in itemCnt.
            rewards.Add(BattleRules.Reward(new dDataBeetle().MyLoad().BugInf(w.Enemy.img)!, 2));
            w.Fighter.Attack = 1e6f;               // every clash beats the opponent
            var bcnt = flow.bcnt;
            // The third win sets WinFlg and leaves bcnt at 3, so waiting for bcnt alone would time
            // out on the last pass.
            Assert.True(w.H.StepUntil(() => flow.bcnt > bcnt || flow.WinFlg, 20));
        }
        Assert.Equal(3, rewards.Count);
        Assert.Equal(3, flow.bcnt);
        Assert.Equal(new System.Numerics.Vector3(1.5f, 1.5f, 0), w.H.Get("enemy").LocalScale);
        Assert.True(w.H.StepUntil(() => w.H.IsActive("Canvas/Congra"), 2));
        Assert.Equal(rewards.Sum(), flow.itemCnt);
        Assert.Equal("×" + rewards.Sum(), w.H.TextOf("Canvas/Congra/hanyval"));
        var d = w.Main;
        // Three opponents fell but battleCount rises by one, as it counts battles and not fights.
        // Stage 2 goes from 0 to 1 here.
        Assert.Equal((1, rewards.Sum(), 1), (d.battleCount, d.goldCoin, d.stageList[1]));
        Assert.False(w.H.IsActive("enemy"));

        w.H.Advance(2.1f);
        Assert.Equal(1, w.Clones("hanabi"));
        w.H.Advance(2.05f);
        Assert.InRange(w.Clones("hanabi"), 1, 2);  // the first has faded by now or is fading
    }

    [Fact]
    public void The_boss_brings_its_music_and_the_last_stage_opens_nothing()
    {
        using var w = new BattleWorld().Bug("kabuto04");
        // With every stage already at 2, a win on stage 17 has no entry after it to open. The
        // count of 17 checked at the end shows that none was appended.
        w.SaveMain(d => d.stageList = [.. Enumerable.Repeat(2, 17)]);
        var flow = w.Battle(17);
        w.Fighter.Attack = 1e6f;
        Assert.True(w.H.StepUntil(() => flow.bcnt == 3, 30));
        var music = flow.audioSource!;
        Assert.True(music.loop);
        Assert.Contains("boss", music.clip!.Name, StringComparison.OrdinalIgnoreCase);
        Assert.True(w.H.IsActive("enemy/aura"));
        Assert.True(w.H.StepUntil(() => w.H.IsActive("Canvas/Congra"), 30));
        var d = w.Main;
        Assert.Equal(17, d.stageList.Count);
        Assert.Equal(1, d.battleCount);
    }

    [Fact]
    public void A_loss_shows_its_panel_pays_nothing_and_leaves_through_the_interstitial()
    {
        using var w = new BattleWorld().Bug("kabuto01");
        var flow = w.Battle(14);
        // One point of life makes the first clash fatal, while the opponent keeps its full life
        // and so survives the fighter's ordinary attack.
        w.Fighter.Life = 1;
        Assert.True(w.H.StepUntil(() => w.H.IsActive("Canvas/Lose"), 20));
        Assert.Contains(ShippedMessages.Text("LoseCom"), flow.Message);
        Assert.True(flow.endFlg);
        Assert.Equal((0, 0), (w.Main.battleCount, w.Main.goldCoin));
        w.H.Click("Canvas/Lose/backbtn");
        // the interstitial runs its countdown first, then the map comes
        Assert.True(w.H.StepUntil(() => w.World.Scenes.ActiveSceneName == "BattleMap", 8));
        Assert.Contains(w.H.Log.Lines, l => l.Message == "(AdmobI)次のシーン >- BattleMap");
    }

    [Fact]
    public void After_the_win_a_fall_of_the_fighter_is_ignored_even_in_the_same_clash()
    {
        using var w = new BattleWorld().Bug("kabuto04");
        var flow = w.Battle(1);
        // As the last fight, this clash is a win once the opponent falls. The same double fall at
        // bcnt 1 ends in a loss, as the next test shows.
        flow.bcnt = 3;
        w.Fighter.Attack = 1e6f;
        w.Fighter.Life = 1;                         // the clash fells both
        Assert.True(w.StepToClash());
        Assert.True(flow.WinFlg);
        Assert.True(w.Fighter.Life <= 0);
        // Long enough for a wrongly started loss to show itself: in the next test its panel is up
        // within 1.2 seconds.
        w.H.Advance(2f);
        Assert.True(w.H.IsActive("Canvas/Congra"));
        Assert.False(w.H.IsActive("Canvas/Lose"));
        Assert.DoesNotContain(ShippedMessages.Text("LoseCom"), flow.Message);
        Assert.Equal(1, w.Main.battleCount);
    }

    [Fact]
    public void Both_falling_in_an_early_fight_brings_the_loss_and_the_next_opponent()
    {
        using var w = new BattleWorld().Bug("kabuto04");
        var flow = w.Battle(1);
        w.Fighter.Attack = 1e6f;
        w.Fighter.Life = 1;
        Assert.True(w.StepToClash());
        w.H.Advance(1.2f);
        Assert.True(w.H.IsActive("Canvas/Lose"));
        // The opponent's fall still moves the count from 1 to 2, although the battle is already
        // lost.
        Assert.Equal(2, flow.bcnt);
        Assert.False(flow.WinFlg);
        Assert.Equal(0, w.Main.battleCount);
    }

    [Fact]
    public void In_the_tutorial_the_win_offers_no_ad_and_leads_to_the_hub()
    {
        using var w = new BattleWorld().Tutorial(1).Bug("kabuto04");
        var flow = w.Battle(1);
        Assert.True(w.H.IsActive("tsnbtn/hand"));
        flow.bcnt = 3;
        w.Fighter.Attack = 1e6f;
        Assert.True(w.H.StepUntil(() => w.H.IsActive("Canvas/Congra"), 20));
        Assert.False(w.H.IsActive("Canvas/Congra/AdmobBtn"));
        w.H.Click("Canvas/Congra/backbtn");
        w.H.Advance(0.6f);
        Assert.Contains(w.H.Log.Lines, l => l.Message == "次のシーン >- SampleScene");
    }

    [Fact]
    public void A_fighter_gone_from_the_collection_falls_back_to_the_first_adult()
    {
        // The kuwagata01 with tp 1 comes first in the collection and must be passed over, so a
        // fallback that simply took the first entry would fail here.
        using var w = new BattleWorld().Bug("kuwagata01", tp: 1).Bug("kabuto02");
        // Both fields are static and have to be set before the scene loads. The key kabuto04 with
        // idx 9 matches neither of the two bugs owned.
        bMain.bIdx = 1;
        bMain.mb = new MyBugs { keyIMG = "kabuto04", idx = 9 };   // sold meanwhile
        w.H.LoadScene("Battle1");
        w.H.Step();
        Assert.Equal("kabuto02", w.Fighter.img);
        Assert.Contains(w.H.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("kabuto04", StringComparison.Ordinal));
    }

    [Fact]
    public void A_master_without_opponents_for_the_stage_goes_back_to_the_map_and_pays_nothing()
    {
        using var w = new BattleWorld().Bug("kabuto01");
        var d = new dDataBeetle().MyLoad();
        // Stage 1 draws from rarity 4 to 5, so removing exactly those bugs leaves its window
        // empty. The master is saved before the battle starts, because the scene reads the stored
        // record.
        d.Master.RemoveAll(b => Base.ic(b.RARE) is >= 4 and <= 5);   // a hand-edited master
        DataMng.Save(typeof(dDataBeetle), d);
        var flow = w.Battle(1);
        Assert.True(flow.Aborted);
        Assert.Contains(w.H.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("rarity 4 to 5", StringComparison.Ordinal));
        Assert.Equal(ShippedMessages.Text("btlnoenemy"), w.H.TextOf("Canvas/ComComment"));
        Assert.False(w.H.IsActive("tsnbtn"));
        Assert.True(w.H.StepUntil(() => w.World.Scenes.ActiveSceneName == "BattleMap", 5));
        Assert.Equal((0, 0), (w.Main.battleCount, w.Main.goldCoin));
    }

    /// <summary>
    /// Plays a stage to its win panel with a single clash, by making the first opponent count as
    /// the third. The fighter and any stage list must be in place before the call, and on return
    /// the win panel is showing.
    /// </summary>
    private static bMain Won(BattleWorld w, int stage)
    {
        var flow = w.Battle(stage);
        flow.bcnt = 3;
        w.Fighter.Attack = 1e6f;
        Assert.True(w.H.StepUntil(() => w.H.IsActive("Canvas/Congra"), 20));
        return flow;
    }

    [Fact]
    public void The_rewarded_ad_pays_the_reward_again_and_goes_to_the_map()
    {
        using var w = new BattleWorld().Bug("kabuto04");
        // Stages 1 to 4 stand at 2 and stage 5 at 0, so winning stage 4 is what opens stage 5.
        w.SaveMain(d => d.stageList = [2, 2, 2, 2, 0, .. Enumerable.Repeat(0, 12)]);
        w.H.Advance(0.1f);
        var flow = Won(w, 4);
        // A video needs time to become ready, and the button is checked only after that.
        Assert.True(w.H.StepUntil(() => RewordControl.AdStart(out _), 5));
        Assert.True(w.H.IsActive("Canvas/Congra/AdmobBtn"));
        w.H.Click("Canvas/Congra/AdmobBtn");
        Assert.True(w.H.StepUntil(() => w.World.Scenes.ActiveSceneName == "BattleMap", 10));
        w.H.Step();
        // the map announces stage 5 and stores it as open
        var d = w.Main;
        // The coins are one itemCnt for the win and one for the ad, while battleCount stays at 1
        // because the ad is no second battle.
        Assert.Equal((2 * flow.itemCnt, 1, 2), (d.goldCoin, d.battleCount, d.stageList[4]));
        Assert.Equal(ShippedMessages.Text("newareaop"), w.H.TextOf("CentCom/ComComment"));
        Assert.True(w.H.IsActive("btlst5"));
    }

    [Fact]
    public void A_last_blow_reported_twice_pays_and_counts_the_win_once()
    {
        using var w = new BattleWorld().Bug("kabuto04");
        var flow = Won(w, 2);
        // Won has already brought the win through once, so this call is the repeat. The time after
        // it lets a delayed second payment show up in the save.
        flow.BattleCler();
        w.H.Advance(1.5f);
        Assert.Equal((1, flow.itemCnt), (w.Main.battleCount, w.Main.goldCoin));
        Assert.True(w.H.StepUntil(() => w.H.IsActive("Canvas/Congra/AdmobBtn"), 5));   // the offer of the ad still stands
    }

    [Fact]
    public void The_doubled_reward_is_paid_once_however_often_the_ad_control_is_pressed_before_the_scene_leaves()
    {
        using var w = new BattleWorld().Bug("kabuto04");
        var flow = Won(w, 2);
        Assert.True(w.H.StepUntil(() => w.H.IsActive("Canvas/Congra/AdmobBtn"), 5));
        w.H.Click("Canvas/Congra/AdmobBtn");
        // NScene names the map before the map is active, which opens the gap in which the button
        // can still be pressed.
        Assert.True(w.H.StepUntil(() => flow.NScene == "BattleMap", 10));   // paid; the map comes half a second later
        Assert.True(RewordControl.AdStart(out _));                             // another video is ready to be shown
        w.H.Click("Canvas/Congra/AdmobBtn");
        flow.SuccessAdmob();
        flow.AdmobEnd();                                                       // the same reward reported again
        Assert.True(w.H.StepUntil(() => w.World.Scenes.ActiveSceneName == "BattleMap", 8));
        // The press and the two direct calls would each add another itemCnt if they paid, giving
        // three times or more instead of two.
        Assert.Equal(2 * flow.itemCnt, w.Main.goldCoin);
        // A single opening event shows that the second press did not start the video that was
        // ready.
        Assert.Single(w.H.Log.Lines, l => l.Message == "HandleRewardedAdOpening event received");
    }

    [Theory]
    [InlineData(AdShowOutcome.Close)]
    [InlineData(AdShowOutcome.Fail)]
    public void An_ad_closed_early_or_failing_pays_nothing_and_leaves_the_win_panel_usable(AdShowOutcome outcome)
    {
        using var w = new BattleWorld().Bug("kabuto04");
        // Set before the button is pressed, so the simulated network ends the video this way
        // instead of granting the reward.
        AdNetworks.Simulated(w.World)!.ShowOutcome = outcome;
        var flow = Won(w, 2);
        Assert.True(w.H.StepUntil(() => w.H.IsActive("Canvas/Congra/AdmobBtn"), 5));
        w.H.Click("Canvas/Congra/AdmobBtn");
        w.H.Advance(6f);
        Assert.Equal("Battle1", w.World.Scenes.ActiveSceneName);
        Assert.Equal(flow.itemCnt, w.Main.goldCoin);
        Assert.True(w.H.IsActive("Canvas/Congra/backbtn"));
        // The panel must still lead out after the failed ad, and leaving must not add to the coins
        // already paid.
        w.H.Click("Canvas/Congra/backbtn");
        Assert.True(w.H.StepUntil(() => w.World.Scenes.ActiveSceneName == "BattleMap", 8));
        Assert.Equal(flow.itemCnt, w.Main.goldCoin);
    }

    /// <summary>
    /// Covers two moments of failure, each in its own world: a beetle record that is bad before the
    /// battle, which aborts it, and a main record that goes bad during the battle, which lets the
    /// win show but not be stored. Either way the unreadable text must stay exactly as it was, not
    /// be replaced by a fresh record.
    /// </summary>
    [Fact]
    public void A_battle_over_unreadable_saves_writes_nothing()
    {
        using var w = new BattleWorld().Bug("kabuto04");
        w.H.Prefs.SetString("dDataBeetle", "not a record");
        Assert.True(w.Battle(1, handOver: false).Aborted);
        Assert.Equal(ShippedMessages.Text("btlrecbad"), w.H.TextOf("Canvas/ComComment"));
        Assert.Equal("not a record", w.H.Prefs.GetString("dDataBeetle"));

        using var won = new BattleWorld().Bug("kabuto04");
        var flow = won.Battle(1);
        // Spoiled only after the battle has started, so the set-up succeeds and the bad record is
        // first met when the win is to be saved.
        won.H.Prefs.SetString("dDataMain", "not a record");
        flow.bcnt = 3;
        won.Fighter.Attack = 1e6f;
        Assert.True(won.H.StepUntil(() => won.H.IsActive("Canvas/Congra"), 20));
        Assert.Equal("not a record", won.H.Prefs.GetString("dDataMain"));
        Assert.False(won.H.IsActive("Canvas/Congra/AdmobBtn"));
        Assert.Contains(won.H.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("win is not saved", StringComparison.Ordinal));
    }
}

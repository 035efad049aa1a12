/*
 * Tests how saved records are changed and how rewards are paid, run against a real in-memory game
 * with one small screen. A test gets its game from Screen, changes records through the screen's
 * Records or an offer's Pay, then loads fresh copies from the store, so it checks what was saved
 * and not only what a call returned. A refusal shows as null or false, and its text lands in the
 * Notices of the screen, where repeats would be seen.
 */
using BeetleSummer.Engine;
using BeetleSummer.Game;

namespace BeetleSummer.Game.Tests;

// The records gateway and the reward offer that every screen goes through: nothing is ever written over a record
// that cannot be read, the player is told once, and a reward is paid at most once per offer.
public class RecordsTests
{
    private const string Broken = "not a record";

    /// <summary>
    /// The store callback runs before the scene loads, so a broken record is already there when the
    /// screen starts. The caller owns the returned game and has to dispose it, which the tests do
    /// with a using on the unpacked value.
    /// </summary>
    private static (TestGame G, NoticeCtl Screen) Screen(Action<PrefStore>? store = null)
    {
        var g = new TestGame().Scene("S", """
              - name: Main
                components:
                  - { type: NoticeCtl }
            """);
        g.World.MakeCurrent();
        store?.Invoke(g.Prefs);
        g.H.LoadScene("S");
        g.H.Step();
        return (g, g.World.Find("Main")!.GetComponent<NoticeCtl>()!);
    }

    [Theory]
    [InlineData("dDataMain")]
    [InlineData("dDataBeetle")]
    public void Over_an_unreadable_record_every_change_is_refused_nothing_is_written_and_the_player_is_told_once(string key)
    {
        var (g, s) = Screen(p => p.SetString(key, Broken));
        using var _ = g;
        var r = s.Records;
        var main = r.ChangeMain(m => m.goldCoin = 5);
        var beetles = r.ChangeBeetles(b => b.myBugs.Add(new MyBugs { keyIMG = "x" }));
        Assert.Equal((key == "dDataMain", key == "dDataBeetle"), (main is null, beetles is null));
        // One unreadable record is enough to refuse the joint change. Had the readable half been
        // saved, goldCoin would be 7 and not 5 in the dDataBeetle case below.
        Assert.False(r.ChangeBoth((m, _) => m.goldCoin = 7));
        Assert.True(r.Damaged);
        Assert.Equal(Broken, g.Prefs.GetString(key));
        var other = key == "dDataMain" ? new dDataBeetle().MyLoad().myBugs.Count : new dDataMain().MyLoad().goldCoin;
        Assert.Equal(key == "dDataMain" ? 1 : 5, other);                       // the readable one took its own change only
        Assert.Equal(["The saved data could not be read.\nYour saved data is left as it is."], s.Notices);
        // Two of the three calls are refused, the single change to the broken record and the joint
        // one. Both are logged, though the player sees one notice.
        Assert.Equal(2, g.H.Log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.StartsWith("NoticeCtl >- ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_change_too_large_to_save_is_refused_the_stored_record_kept_and_the_player_told_once()
    {
        var (g, s) = Screen();
        using var _ = g;
        var r = s.Records;
        r.ChangeMain(m => m.goldCoin = 3);
        var stored = g.Prefs.GetString("dDataMain");
        var huge = Enumerable.Repeat(2, DataMng.MaxRecordBytes / 8).ToList();   // far more lines than the limit holds
        // The small edit to goldCoin travels with the oversized list, so the coin check below
        // proves that a refused change is dropped whole: 3 stays, not 4.
        Assert.Null(r.ChangeMain(m => { m.goldCoin = 4; m.stageList = huge; }));
        Assert.False(r.ChangeBoth((m, _) => m.stageList = huge));
        Assert.Equal(stored, g.Prefs.GetString("dDataMain"));
        Assert.Equal(3, new dDataMain().MyLoad().goldCoin);
        var offer = new RewardOffer();
        offer.Make();
        Assert.Null(offer.Pay(s, m => { m.stageList = huge; return new Gain(Coins: 10); }));   // nothing paid
        Assert.Equal(3, new dDataMain().MyLoad().goldCoin);
        Assert.False(r.Damaged);                                                 // what is stored still reads
        Assert.Equal(["The saved data has grown too large,\nso this change was not saved.\nYour last save is left as it is."], s.Notices);
    }

    [Fact]
    public void A_reward_is_paid_once_per_offer_only_while_offered_and_stops_at_the_largest_amount()
    {
        var (g, s) = Screen();
        using var _ = g;
        var offer = new RewardOffer();
        Assert.Null(offer.Pay(s, _ => new Gain(Coins: 100)));                   // never offered
        // Leaves room for 50 coins, so the gain of 100 below would overflow an int if it were
        // simply added; the total has to stop at int.MaxValue.
        s.Records.ChangeMain(m => m.goldCoin = int.MaxValue - 50);
        offer.Make();
        var paid = offer.Pay(s, m => { m.itemSt = 1; return new Gain(Coins: 100, Onigiri: 2); });
        Assert.Equal((int.MaxValue, 2, 1), (paid!.Value.Record.goldCoin, paid.Value.Record.goldOnigr, paid.Value.Record.itemSt));
        Assert.False(offer.IsOpen);
        Assert.Null(offer.Pay(s, _ => new Gain(Onigiri: 1)));                   // the second press
        offer.Make();
        offer.Withdraw();
        Assert.Null(offer.Pay(s, _ => new Gain(Onigiri: 1)));                   // taken back unpaid
        offer.Make();                                                           // the next gift
        Assert.NotNull(offer.Pay(s, _ => new Gain(Onigiri: 1)));
        var d = new dDataMain().MyLoad();
        // Onigiri are 2 from the first payment plus 1 from the last; either refused payment
        // slipping through would make it more than 3.
        Assert.Equal((int.MaxValue, 3), (d.goldCoin, d.goldOnigr));
    }

    [Fact]
    public void An_offer_over_an_unreadable_progress_pays_nothing_and_is_spent()
    {
        var (g, s) = Screen(p => p.SetString("dDataMain", Broken));
        using var _ = g;
        var offer = new RewardOffer();
        offer.Make();
        // Counts runs of the callback: with the record unreadable it must not be asked for a gain
        // at all, yet the offer still closes.
        var asked = 0;
        Assert.Null(offer.Pay(s, _ => { asked++; return new Gain(Coins: 1); }));
        Assert.Equal(0, asked);
        Assert.False(offer.IsOpen);
        Assert.Equal(Broken, g.Prefs.GetString("dDataMain"));
    }
}

/// <summary>A screen that keeps its notices instead of showing them.</summary>
public sealed class NoticeCtl : Base
{
    [NotData] public List<string> Notices = [];

    /// <summary>
    /// Empty, so the screen changes no record by itself and what the tests find comes from their
    /// own calls.
    /// </summary>
    public override void Start2() { }
    public override void Update2() { }
    public override void ShowRecordNotice(string text) => Notices.Add(text);
}

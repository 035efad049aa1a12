using System.Globalization;
using BeetleSummer.Engine;
using BeetleSummer.Game;

namespace BeetleSummer.Game.Tests;

// A catch paused in the middle keeps its timer, its clock and its timed calls, shows the Paused card, and goes on
// exactly as a catch that was never paused; the click that goes on presses nothing. Scripts pause and resume too.
public class PauseGameTests
{
    private static GameHarness HoneyCatch() => CatchTests.Catch(area: 1, tutorial: 0, seed: 5, before: _ =>
    {
        var d = new dDataMain().MyLoad();
        d.hunyCount = 2;
        d.MySave();
    });

    // What a catch has come to: its time, its clock, its bugs and where they are, what it caught, its honey, its
    // timed calls, and the next number of its random source.
    private static string Fingerprint(GameHarness h)
    {
        var m = h.Get("Main").GetComponent<mMain>()!;
        var clock = h.Get("DayControl").GetComponent<mDayControl>()!;
        var bugs = string.Join(";", m.btls.Where(b => b != null).Select(b => $"{b.Position.X:0.000},{b.Position.Y:0.000}"));
        return string.Create(CultureInfo.InvariantCulture,
            $"t={h.World.Time.Time:0.000} tm={m.tm:0.000} clock={clock._bsNTime:0.000} bugs={bugs} caught={m.getBtls.Count} " +
            $"honey={new dDataMain().MyLoad().hunyCount} calls={h.World.Scheduler.PendingCount} next={h.World.Random.Range(0, 1_000_000)}");
    }

    [Fact]
    public void A_paused_catch_keeps_its_timer_clock_and_calls_and_goes_on_exactly_as_one_never_paused()
    {
        string never;
        using (var h = HoneyCatch())
        {
            h.Step(90 + 600);
            never = Fingerprint(h);
        }
        Assert.Matches("bugs=-?[0-9]", never);             // bugs were out to compare

        using var p = HoneyCatch();
        p.Step(90);
        var m = p.Get("Main").GetComponent<mMain>()!;
        var clock = p.Get("DayControl").GetComponent<mDayControl>()!;
        var (tm, day, calls, time) = (m.tm, clock._bsNTime, p.World.Scheduler.PendingCount, p.World.Time.Time);
        Assert.True(calls > 0, "the catch has timed calls waiting");
        p.World.Pause();
        p.Advance(20);
        Assert.Equal((tm, day, calls, time), (m.tm, clock._bsNTime, p.World.Scheduler.PendingCount, p.World.Time.Time));
        Assert.True(p.Audio.Paused);
        Assert.Equal("Paused", p.TextOf("PauseOverlay/card/pausettl"));

        // The click that goes on lands on the honey button and uses no honey.
        p.Click("humybtn");
        Assert.False(p.World.Paused);
        Assert.False(p.IsActive("PauseOverlay"));
        Assert.Equal(2, new dDataMain().MyLoad().hunyCount);
        Assert.False(m.spMode);
        p.Step(600);
        Assert.Equal(never, Fingerprint(p));
    }

    [Fact]
    public void A_script_pauses_waits_and_resumes_and_the_card_speaks_the_language()
    {
        using var g = new TestGame("Japanese").Scene("S", """
              - name: Main
                components: [ { type: TestCtl } ]
            """);
        g.H.LoadScene("S");
        g.Script().Run("""
            wait 1
            pause
            wait 30
            expect-active PauseOverlay true
            expect-text PauseOverlay/card/pausettl 一時停止中
            resume
            expect-active PauseOverlay false
            wait 1
            """);
        Assert.Equal(2, g.World.Time.Time, 2);
        Assert.InRange(TestCtl.Last!.updates, 119, 121);

        var bad = Assert.Throws<ScriptFailure>(() => g.Script().Run("pause now"));
        Assert.Contains("takes nothing after it", bad.Reason);
        var stuck = Assert.Throws<ScriptFailure>(() => g.Script().Run("pause\nwait-for nothing"));
        Assert.Contains("(the game is paused)", stuck.Reason);
    }
}

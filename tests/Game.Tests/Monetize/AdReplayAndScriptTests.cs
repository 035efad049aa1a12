/*
 * Drives the simulated ads without a window, over a small scene whose buttons ask for a rewarded
 * ad and an interstitial. Watch takes an ad slot from RewordControl, and the reward callback it
 * leaves there runs later, from the frame loop. Play steps a seeded game and turns the visible ad
 * state into a text trace that two runs must share line for line; the other tests step an
 * AdEventGate by hand and steer the ads by script. The slots sit in the static
 * RewordControl.reworldList, which games in one process share, so these tests rely on the assembly
 * running its tests one after another.
 */
using BeetleSummer.Engine;

namespace BeetleSummer.Game.Tests;

/// <summary>A screen that offers the rewarded ad as the game's screens do, and shows what it has paid.</summary>
public sealed class AdTestScreen : Behaviour
{
    public int paid;
    public string label = "paid";
    /// <summary>
    /// Stays 0 until a reward is paid, so it means something only when paid is above 0.
    /// </summary>
    public int rewardThread;

    /// <summary>
    /// When AdStart finds no ad to show, this press only asks for a restart and pays nothing; the
    /// player has to press again. The callback is set before RewardStart, so it is in place however
    /// soon the ad ends.
    /// </summary>
    public void Watch()
    {
        if (!RewordControl.AdStart(out var re)) { RewordControl.Restart(); return; }
        re!._RewardCallback = () => { paid++; rewardThread = Environment.CurrentManagedThreadId; Write(); };
        re.RewardStart();
    }

    protected override void OnStart() => Write();

    private void Write()
    {
        // A scene without the label object is tolerated: paid still counts, only the display is
        // missing. The invariant culture keeps the digits equal to what the script's expect-text
        // compares.
        if (World.Find(label)?.GetComponent<Label>() is { } l) l.text = paid.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>Runs replay exactly with the network's events raised on worker threads, and the script's "ads" command.</summary>
public sealed class AdReplayAndScriptTests
{
    /// <summary>
    /// The raw string keeps two spaces of indent, as TestGame.Scene needs for items under its
    /// objects list. The names are relied on elsewhere: the scripts click watch and leave, and
    /// AdTestScreen writes to the object called paid.
    /// </summary>
    private const string Screen = """
          - name: Main
            components:
              - { type: AdmobControl }
              - { type: AdTestScreen }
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
              - name: watch
                rect: { size: [200, 80] }
                position: [-300, 0]
                components:
                  - { type: Image }
                  - type: Button
                    onClick: [ { target: Main, component: AdTestScreen, method: Watch } ]
              - name: leave
                rect: { size: [200, 80] }
                position: [300, 0]
                components:
                  - { type: Image }
                  - type: Button
                    onClick: [ { target: Admob, component: InterstitialControl, method: Open } ]
              - name: paid
                rect: { size: [200, 80] }
                position: [0, 200]
                components:
                  - { type: Label }
        """;

    private static TestGame Game() => new TestGame().Scene("A", Screen).Scene("B", "");

    /// <summary>Plays 130 game seconds at 60 % fill, pressing for a rewarded ad every 3 seconds, and notes the frame of
    /// every change a handler made.</summary>
    private static List<string> Play(int seed)
    {
        // Only the folder of this TestGame is used. Its own harness takes no seed, so a second one
        // is built over the same files; being declared later, it is disposed before the folder is
        // deleted.
        using var g = new TestGame().Scene("A", Screen).Scene("B", "");
        using var h = new GameHarness(new HarnessOptions
        {
            AssetRoot = g.Root, Seed = seed, ComponentAssemblies = [GameEntry.Assembly, typeof(TestGame).Assembly], Boot = GameEntry.Boot,
        });
        // Comes before the scene is loaded, so that ads asked for by its components as they start
        // already meet the 60 % fill.
        GameEntry.UseAds(h.World, new AdSettings { FillRate = 0.6 });
        var main = Environment.CurrentManagedThreadId;
        var trace = new List<string>();
        h.LoadScene("A");
        var screen = h.Get("Main").GetComponent<AdTestScreen>()!;
        var last = "";
        while (h.World.Time.Time < 130)
        {
            var f = h.World.Time.FrameCount;
            // Presses at frames 90, 270, 450 and so on, which is 1.5 s, 4.5 s and 7.5 s at 60
            // frames a second. Watch is called directly, so a press also gets through while the
            // overlay is up.
            if (f % 180 == 90) screen.Watch();
            h.Step();
            // One sign per slot, R where adStart is set, then the totals: with two slots, for
            // example, "R,- paid 1 banner True overlay False".
            var state = string.Join(",", RewordControl.reworldList.Select(r => r.adStart ? "R" : "-")) + $" paid {screen.paid} banner {h.IsActive("AdBanner")} overlay {h.IsActive("AdOverlay")}";
            if (state != last) trace.Add($"{f}: {state}");
            last = state;
        }
        // The network raises its events on worker threads; the game's handlers run on the frame loop.
        if (screen.paid > 0) Assert.Equal(main, screen.rewardThread);
        // The count of delivered events also catches runs that differ only in events which changed
        // nothing visible.
        trace.Add($"delivered {AdNetworks.Simulated(h.World)!.Gate.Delivered}");
        return trace;
    }

    [Fact]
    public void The_same_seed_replays_the_ads_frame_for_frame()
    {
        var first = Play(11);
        var second = Play(11);
        Assert.Equal(first, second);
        // Some loads fail, so the run shows ready slots, rewards and rebuilds, not just a quiet pool.
        Assert.True(first.Exists(l => l.Contains("paid 1", StringComparison.Ordinal)), string.Join("\n", first));
        Assert.Contains(first, l => l.Contains("overlay True", StringComparison.Ordinal));
        // The last entry is the delivered count, so more than 8 entries means at least 8 noted
        // states.
        Assert.True(first.Count > 8, string.Join("\n", first));
    }

    [Fact]
    public void An_event_reaches_the_game_at_its_due_frame_whether_or_not_the_worker_has_raised_it()
    {
        using var g = Game();
        // Scene B holds only the camera, so no ad component acts beside the gate made here.
        g.H.LoadScene("B");
        var gate = new AdEventGate(g.World);
        var main = Environment.CurrentManagedThreadId;
        using var held = new ManualResetEventSlim(false);
        var frames = new List<long>();
        var threads = new List<int>();
        // A worker that is held up: it gives its result only when let go.
        gate.Schedule(0.5f, () =>
        {
            // The gate may call this on the worker and, if that is late, on the frame loop too.
            // Only the worker waits; blocking the main thread would hold up the very step under
            // test.
            if (Environment.CurrentManagedThreadId != main) held.Wait(TimeSpan.FromSeconds(10));
            return new AdEvent(AdEventKind.Loaded);
        }, _ => { frames.Add(g.World.Time.FrameCount); threads.Add(Environment.CurrentManagedThreadId); });
        // A prompt worker, asked at the same moment.
        var prompt = gate.Schedule(0.5f, () => new AdEvent(AdEventKind.Loaded), _ => frames.Add(g.World.Time.FrameCount));
        // Waits in real time while game time stands still: the prompt result is there long before
        // its due frame and must still not be delivered early.
        Assert.True(SpinWait.SpinUntil(() => gate.IsRaised(prompt), TimeSpan.FromSeconds(10)));
        for (var i = 0; i < 30; i++) g.H.Step(); // frame 30 starts at 29/60 s
        Assert.Empty(frames);
        // Frame 31 starts at 30/60 = 0.5 s, the first start that reaches the due time, so both
        // handlers run in it.
        g.H.Step();
        Assert.True(frames.SequenceEqual([31L, 31L]), string.Join(",", frames));
        // Only the held event's handler notes its thread, hence a single entry.
        Assert.Equal([main], threads);
        Assert.Equal(1, gate.RaisedByWorker); // the prompt one; the held one was worked out on the frame loop
        held.Set();
    }

    [Fact]
    public void The_ads_script_command_steers_fill_and_what_shown_ads_do()
    {
        // The "ads" settings last until changed, so the ads played after "ads fill off" still run
        // to their end. Two loaded ads take paid from 1 to 3; the third click finds no ad and
        // leaves it at 3.
        using var g = Game();
        var runner = g.Script();
        runner.Run("""
            load A
            wait 1.1
            expect-active AdBanner/strip true
            # fails to show: nothing paid, the screen goes on
            ads show fail
            click watch
            wait 6
            expect-text paid 0
            expect-active AdOverlay false
            # closed at once: nothing paid
            ads show close
            click watch
            wait 1
            expect-text paid 0
            expect-active AdOverlay false
            # runs to its end: paid once, then gone by itself
            ads show complete
            click watch
            wait 1
            expect-active AdOverlay/card true
            wait 4.1
            expect-text paid 1
            expect-active AdOverlay false
            # no fill from now on: the two ads already loaded still play, the slots they leave stay empty
            wait 1.1
            ads fill off
            click watch
            wait 5.5
            click watch
            wait 5.5
            expect-text paid 3
            wait 2
            click watch
            wait 6
            expect-text paid 3
            expect-active AdOverlay false
            # the interstitial asked for with no fill is skipped
            load A
            wait 1.1
            click leave
            scene B
            """);
        Assert.DoesNotContain(RewordControl.reworldList, r => r.adStart);

        // An unknown argument must stop the script with a reason that names the accepted words.
        var f = Assert.Throws<ScriptFailure>(() => runner.Run("ads fill maybe"));
        Assert.Contains("ads fill on|off", f.Reason, StringComparison.Ordinal);
    }
}

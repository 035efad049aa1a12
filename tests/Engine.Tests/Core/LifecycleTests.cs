/*
 * Drives a bare world by hand, one Step at a time, and checks in which step each effect appears.
 * Most checks read the Probe behaviour, which counts its starts and updates and adds to the shared
 * Probe.Events list. Since game time moves only through Step, the timings are exact counts of
 * steps and need no real waiting. The last test leaves the world out and checks GameRandom alone.
 */
using BeetleSummer.Engine;

namespace BeetleSummer.Engine.Tests;

// Guards the frame loop's promises: when behaviours start, when destruction lands, what timed calls do.
[Collection("probe")]
public class LifecycleTests
{
    private static (TestWorld T, World W) Make()
    {
        Probe.Events.Clear();
        var t = new TestWorld();
        return (t, t.World);
    }

    [Fact]
    public void Behaviours_start_before_their_first_active_frame_and_clones_not_inside_the_clone_call()
    {
        var (t, w) = Make();
        using var _ = t;
        var a = w.CreateObject("a");
        var pa = a.AddComponent<Probe>();
        pa.tag = "a";
        var hidden = w.CreateObject("hidden");
        hidden.SetActive(false);
        var ph = hidden.AddComponent<Probe>();
        ph.tag = "h";

        w.Step(0.1f);
        Assert.Equal((1, 1), (pa.starts, pa.updates));
        Assert.Equal(0, ph.starts);

        var clone = w.Instantiate(a);
        var pc = clone.GetComponent<Probe>()!;
        Assert.Equal(0, pc.starts); // not inside the clone call
        Assert.Equal("a", pc.tag);   // data copied
        hidden.SetActive(true);
        w.Step(0.1f);
        // The source already had one update when it was cloned, so a copied counter would read 2
        // here. The tag is carried over, but the counts begin again.
        Assert.Equal((1, 1), (pc.starts, pc.updates));
        Assert.Equal(1, ph.starts);
    }

    [Fact]
    public void Destruction_lands_at_the_end_of_the_frame_and_a_kept_reference_reads_as_absent()
    {
        var (t, w) = Make();
        using var _ = t;
        var parent = w.CreateObject("parent");
        var child = w.CreateObject("child", parent);
        child.AddComponent<Probe>().tag = "c";
        w.Step(0.1f);

        w.Destroy(parent);
        Assert.NotNull(w.Find("child"));   // still there until the frame ends
        Assert.False(child == null);
        w.Step(0.1f);
        Assert.Null(w.Find("child"));
        // The variable still holds the object, so it is the type's own == that reports a destroyed
        // object as null. Code that tests a kept reference must go through that operator.
        Assert.True(child == null);
        Assert.True(parent == null);
        Assert.Contains("c:destroy@2", Probe.Events);
    }

    [Fact]
    public void Timed_calls_fire_on_game_time_across_the_boundary_and_are_dropped_with_their_behaviour()
    {
        var (t, w) = Make();
        using var _ = t;
        var p = w.CreateObject("p").AddComponent<Probe>();
        p.tag = "p";
        w.Step(0.01f);
        p.Invoke(nameof(Probe.Ping), 0.1f);
        var fired = new List<float>();
        for (var i = 0; i < 25; i++)
        {
            var before = Probe.Events.Count(e => e.Contains("ping"));
            w.Step(0.01f);
            if (Probe.Events.Count(e => e.Contains("ping")) > before) fired.Add(i);
        }
        // The step at index 0 brings the clock to 0.01 s after the call, so 0.1 s is reached at
        // index 9. The single entry also shows that the call does not repeat.
        Assert.Equal([9f], fired); // 0.1 s after the call (ten frames of 0.01 s), once

        var q = w.CreateObject("q").AddComponent<Probe>();
        w.Step(0.01f);
        q.Invoke(nameof(Probe.Ping), 0.05f);
        w.Destroy(q.Owner);
        for (var i = 0; i < 10; i++) w.Step(0.01f);
        Assert.Equal(0, w.Scheduler.PendingCount);
    }

    [Fact]
    public void A_call_that_schedules_another_runs_it_next_frame_and_an_error_ends_only_that_call()
    {
        var (t, w) = Make();
        using var _ = t;
        var p = w.CreateObject("p").AddComponent<Probe>();
        p.tag = "p";
        w.Step(0.1f);
        // Boom is queued ahead of PingAgain with the same zero delay, so its exception would stop
        // the second call if errors were not contained call by call.
        p.Invoke(nameof(Probe.Boom), 0);
        p.Invoke(nameof(Probe.PingAgain), 0);
        w.Step(0.1f);
        Assert.Contains(Probe.Events, e => e.StartsWith("p:again"));
        Assert.DoesNotContain(Probe.Events, e => e.StartsWith("p:ping"));
        w.Step(0.1f);
        Assert.Contains(Probe.Events, e => e.StartsWith("p:ping"));
        Assert.Contains(t.Harness.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("boom"));
        Assert.Equal(3, p.updates); // frames kept running
    }

    [Fact]
    public void Posted_work_from_another_thread_runs_on_the_frame_loop()
    {
        var (t, w) = Make();
        using var _ = t;
        var ran = -1;
        var th = new Thread(() => w.Posts.Post(() => ran = Environment.CurrentManagedThreadId));
        th.Start();
        // Joining makes sure the work is queued before the step. The step runs on the test's own
        // thread, so the recorded id must be this thread's.
        th.Join();
        w.Step(0.1f);
        Assert.Equal(Environment.CurrentManagedThreadId, ran);
    }

    [Fact]
    public void Random_replays_with_a_seed_and_keeps_its_ends()
    {
        var a = new GameRandom(7);
        var b = new GameRandom(7);
        var xs = Enumerable.Range(0, 50).Select(_ => a.Range(0, 3)).ToList();
        Assert.Equal(xs, Enumerable.Range(0, 50).Select(_ => b.Range(0, 3)));
        // Whole-number ranges leave out the upper end, so Range(0, 3) gives 0 to 2, and an empty
        // range such as 5 to 5 gives its lower end. The float range below may include both ends.
        Assert.All(xs, x => Assert.InRange(x, 0, 2));
        Assert.Equal(5, a.Range(5, 5));
        var reals = Enumerable.Range(0, 2000).Select(_ => a.Range(1f, 2f)).ToList();
        Assert.All(reals, r => Assert.InRange(r, 1f, 2f));
    }
}

/// <summary>
/// Test classes that name this collection run one after another and not beside other collections,
/// which the static Probe.Events list needs.
/// </summary>
[CollectionDefinition("probe", DisableParallelization = true)]
public class ProbeCollection;

/*
 * Drives the controller base through TestCtl, a small controller placed in made-up scenes. A test
 * loads a scene, steps frames until the controller runs, takes it from TestCtl.Last and then
 * checks its fields, the world, the log or the played sounds. Loading a scene brings a new
 * controller, so TestCtl.Last is read again after each change. Timed behaviour is checked against
 * the world's clock, which moves with the frames a test steps.
 */
using BeetleSummer.Engine;
using BeetleSummer.Game;

namespace BeetleSummer.Game.Tests;

// The controller base: its sequences, navigation and history, lookups and settings.
public class BaseTests
{
    private static TestGame Scenes()
    {
        var g = new TestGame();
        foreach (var n in new[] { "A", "B" })
        {
            // With two dollar signs only double braces are filled in, so the single braces of the
            // YAML stay as text. Each scene gets its own marker name, while hidden starts inactive
            // for the lookup test.
            g.Scene(n, $$"""
                  - name: Main
                    components:
                      - { type: TestCtl }
                      - { type: AudioSource, playOnAwake: false }
                  - name: hidden
                    active: false
                    children: [ { name: kid } ]
                  - name: marker{{n}}
                """);
        }
        return g;
    }

    [Fact]
    public void Going_forth_and_back_walks_the_history_with_a_click_at_each_step()
    {
        using var g = Scenes();
        var h = g.H;
        h.LoadScene("A");
        h.Step();
        // The history lists the newest scene first: A alone here, then B before A.
        Assert.Equal(["A"], Base.scenes!);
        TestCtl.Last!.LoadScene("B");
        h.StepUntil(() => h.World.Scenes.ActiveSceneName == "B");
        h.Step();
        Assert.Equal(["B", "A"], Base.scenes!);
        var clicks = h.Audio.Played.Count;
        var t0 = h.World.Time.Time;
        TestCtl.Last!.BackScene();
        Assert.Equal(clicks + 1, h.Audio.Played.Count);            // the first click at the press
        // Just past the half second, so the second click has played but the load, due at 1 s, has
        // not begun.
        h.Advance(0.51f);
        Assert.Equal(clicks + 2, h.Audio.Played.Count);            // the second 0.5 s later
        h.StepUntil(() => h.World.Scenes.ActiveSceneName == "A");
        Assert.InRange(h.World.Time.Time - t0, 1.0, 1.1);           // the load starts 1 s after the press
        h.Step();
        Assert.Equal(["A"], Base.scenes!);
        Assert.Contains(h.Log.Lines, l => l.Message == "次のシーン >- A");

        TestCtl.Last!.LoadScene("A");                              // reloading adds no second entry
        // The time still counts from the press of BackScene, which leaves the reload more than a
        // second to finish.
        h.StepUntil(() => TestCtl.Last!.World.Time.Time - t0 > 2.5);
        Assert.Equal(["A"], Base.scenes!);
        // With a single entry there is no earlier scene to name.
        Assert.Throws<ArgumentOutOfRangeException>(() => TestCtl.Last!.SceneBack);
    }

    [Fact]
    public void Ticks_follow_the_period_and_a_stopped_controller_only_runs_its_pre_update()
    {
        using var g = Scenes();
        var h = g.H;
        h.FrameTime = 0.3f;
        h.LoadScene("A");
        // Three frames of 0.3 s make 0.9 s, still short of the 1 s period.
        h.Step(3);
        var c = TestCtl.Last!;
        Assert.Equal(0, c.ticks);
        h.Step();
        Assert.Equal(1, c.ticks);        // 1.2 > 1.0 on the fourth frame
        Assert.Equal(0f, c._bstime);     // restarts from 0, not 0.2
        c.UpdateStop = true;
        var (u, p) = (c.updates, c.pre);
        h.Step(5);
        Assert.Equal((u, p + 5, 0f), (c.updates, c.pre, c._bstime));
    }

    [Fact]
    public void GO_caches_misses_and_paths_apart_from_names()
    {
        using var g = Scenes();
        var h = g.H;
        h.LoadScene("A");
        h.Step();
        var c = TestCtl.Last!;
        Assert.Null(c.GO("hidden"));
        Assert.Same(h.Get("markerA"), c.GO("markerA"));
        // AllObjects also reaches inactive objects, which the lookup by name had just missed.
        h.World.AllObjects().First(o => o.Name == "hidden").SetActive(true);
        Assert.Null(c.GO("hidden"));                          // a miss stays cached
        Assert.NotNull(c.GO(["hidden"]));                     // the one-name path is its own key
        Assert.Equal("kid", c.GO(["hidden", "kid"])!.Name);
        // A path that leads nowhere throws, whereas an unknown single name gives null.
        Assert.Throws<InvalidOperationException>(() => c.GO(["hidden", "nobody"]));
        var marker = c.GO("markerA")!;
        h.World.Destroy(marker);
        // Destruction takes effect with the frame, so the step has to come before the lookup.
        h.Step();
        Assert.Null(c.GO("markerA"));                         // a destroyed entry reads as absent
        Assert.Equal("kid", c.GO(c.GO(["hidden"]), ["kid"])!.Name);
    }

    [Fact]
    public void Children_are_listed_depth_first_with_the_object_last()
    {
        using var g = Scenes();
        g.H.LoadScene("A");
        g.H.Step();
        var w = g.World;
        var o = w.CreateObject("o");
        var c1 = w.CreateObject("c1", o);
        w.CreateObject("d1", c1);
        w.CreateObject("c2", o);
        Assert.Equal(["c1", "d1", "c2", "o"], TestCtl.Last!.GetMyChild(o).Select(x => x.Name));
        TestCtl.Last!.DeleteChild(o);
        // DeleteChild only marks the children: c1 can still be found until the next step removes
        // it.
        Assert.NotNull(w.Find("c1"));
        g.H.Step();
        Assert.Empty(o.Children);
    }

    [Fact]
    public void Settings_have_their_defaults_and_ic_never_fails()
    {
        using var g = Scenes();
        g.H.LoadScene("A");
        g.H.Step();
        var c = TestCtl.Last!;
        Assert.Equal((0, 1), (c._Tutorial, c._AudioStatus));
        c._Tutorial = 2;
        // The property writes straight through to the stored preference.
        Assert.Equal(2, g.Prefs.GetInt("_keyTutorial"));
        // Null and text that is no number give 0, while numeric text and numbers keep their value.
        Assert.Equal([0f, 0f, 0f, 2.5f, -3f], new object?[] { null, "abc", "", "2.5", -3 }.Select(Base.ic));
    }

    [Fact]
    public void A_scene_without_Main_Camera_fails_the_start_and_the_game_goes_on()
    {
        using var g = new TestGame();
        // The scene is written out in full so that it holds Main and no camera.
        g.Write("Scenes/C.yaml", "objects:\n  - name: Main\n    components: [ { type: TestCtl } ]\n");
        g.H.LoadScene("C");
        var c = g.H.Get("Main").GetComponent<TestCtl>()!;
        g.H.Step(3);
        // One error in three frames shows that the failed start is not tried again at each frame.
        Assert.Single(g.H.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("no \"Main Camera\""));
        Assert.Equal(0, c.starts);                                 // the screen's own start never ran
        Assert.Equal(3, g.World.Time.FrameCount);                  // and the frames went on
    }
}

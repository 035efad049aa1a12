using BeetleSummer.Engine;
using BeetleSummer.Game;

namespace BeetleSummer.Game.Tests;

// Copies of objects that carry a screen controller: every list, card and effect of the screens is one.
public class CloneTests
{
    [Fact]
    public void A_controller_template_copies_at_the_top_and_under_a_parent_and_each_copy_starts_with_its_own_state()
    {
        using var g = new TestGame();
        g.Write("Prefab/ctl.yaml", """
            name: ctl
            components:
              - { type: TestCtl, starts: 0, updates: 0 }
              - { type: AudioSource, playOnAwake: false }
            children: [ { name: kid } ]
            """);
        g.Scene("S", """
              - name: Main
                components: [ { type: TestCtl } ]
              - name: holder
            """);
        var h = g.H;
        h.LoadScene("S");
        h.Step();
        var main = TestCtl.Last!;
        Assert.False(g.Prefs.HasKey(main._keyTutorial));
        Assert.False(g.Prefs.HasKey(main._AudioStatusKey));

        var top = main.Copy("Prefab/ctl");
        var under = main.Copy("Prefab/ctl", h.World.Find("holder"));
        var a = top.GetComponent<TestCtl>()!;
        var b = under.GetComponent<TestCtl>()!;
        Assert.Equal(0, a.starts);                                   // not started inside the copy call
        h.Step();
        Assert.Equal((1, 1), (a.starts, b.starts));
        Assert.Same(h.World.Find("holder"), under.Parent);
        Assert.NotSame(a, b);
        a.updates = 100;
        h.Step();
        Assert.Equal(2, b.updates);                                  // the other copy keeps its own count
        Assert.NotNull(under.Child("kid"));
        Assert.False(g.Prefs.HasKey(main._keyTutorial));             // copying wrote no setting to the store
        Assert.False(g.Prefs.HasKey(main._AudioStatusKey));
    }
}

/*
 * Runs small scenes written as inline YAML in a TestWorld and checks dragging against clicking,
 * the copying of object trees, timed calls and bracketed paths. Apart from the copy test, which
 * works on the world directly, each test loads a scene through the harness, steps a frame, acts,
 * lets frames pass and then reads the outcome. Probe components report into the static list
 * Probe.Events, which outlives a single test, so the tests that read it clear it beforehand. The
 * shared collection name keeps xUnit from running this class beside others that use the same list.
 */
using System.Numerics;
using BeetleSummer.Engine;

namespace BeetleSummer.Engine.Tests;

// Mechanisms every list, card and screen change leans on: a drag is not a click, a copy points into itself,
// a timed call dies with its scene, and a script path's [child] follows that child's activity.
[Collection("probe")]
public class MechanismTests
{
    /// <summary>
    /// The content is 400 high in a view of 200, so a drag of 30 stays well inside the range it can
    /// scroll. The item's top edge lies 60 below the content's top and it is 80 high, so its centre
    /// is 100 down, in the middle of the view, where the mask does not cut it off.
    /// </summary>
    private const string List = """
        objects:
          - name: Main Camera
            components: [ { type: Camera } ]
          - name: keeper
            components: [ { type: Probe, tag: k } ]
          - name: Canvas
            components: [ { type: Canvas } ]
            children:
              - name: view
                rect: { anchor: [0.5, 0.5], size: [300, 200] }
                components:
                  - { type: Image }
                  - { type: RectMask }
                  - { type: ScrollRect, content: Canvas/view/content }
                children:
                  - name: content
                    rect: { anchorMin: [0, 1], anchorMax: [1, 1], pivot: [0.5, 1], size: [0, 400] }
                    children:
                      - name: item
                        rect: { anchor: [0.5, 1], pivot: [0.5, 1], size: [300, 80] }
                        position: [0, -60]
                        components:
                          - { type: Image }
                          - { type: Button, onClick: [ { target: keeper, method: Say, arg: item } ] }
        """;

    [Theory]
    [InlineData(0, true)]
    [InlineData(6, true)]      // a tremble under the drag threshold is still a tap
    [InlineData(30, false)]    // past it the press became a drag of the list
    public void A_press_that_becomes_a_drag_of_a_list_does_not_click_the_item_under_it(float moved, bool clicks)
    {
        Probe.Events.Clear();
        using var t = new TestWorld(("Scenes/L.yaml", List));
        var h = t.Harness;
        h.LoadScene("L");
        h.Step();
        var content = h.Get("Canvas/view/content").Rect!;
        var start = ObjectPath.ScreenCentre(h.World, h.Get("Canvas/view/content/item"));
        var end = start - new Vector2(0, moved);    // upward on the screen: the list follows, the item stays under the pointer
        // The move is made in two halves, so the pointer is 15 and then 30 away in the dragging
        // case, and 3 and then 6 in the tapping one.
        h.World.Input.Press(start);
        h.World.Input.Move(start - new Vector2(0, moved / 2));
        h.World.Input.Move(end);
        h.World.Input.Release(end);
        h.Step();

        Assert.Equal(clicks, Probe.Events.Contains("k:say item"));
        // Moving up lowers the screen's y but raises the content's: 30 up on the screen gives +30
        // here. A tap must leave the list exactly where it was.
        Assert.Equal(clicks ? 0 : moved, content.anchoredPosition.Y, 3);
        // Holds in every case, so a missing click comes from the drag and not from a pointer that
        // ended beside the item.
        Assert.Same(h.Get("Canvas/view/content/item"), PointerRouter.HandlerFor<IPointerClickHandler>(h.World.Input.HitTest(end)));
    }

    [Fact]
    public void A_copy_points_into_itself_for_what_lies_inside_and_keeps_what_lies_outside()
    {
        Probe.Events.Clear();
        using var t = new TestWorld(("Prefab/card.yaml", """
            name: card
            components:
              - type: Linker
                obj: part
                probe: part
                objs: [ ., part ]
              - type: Button
                onClick: [ { target: part, method: Take, arg: 1 } ]
            children:
              - name: part
                components: [ { type: Probe, tag: p } ]
            """));
        var w = t.World;
        var template = w.Assets.LoadTemplate("Prefab/card")!.Root;
        var outside = w.CreateObject("outside");
        var a = w.Instantiate(template);
        var b = w.Instantiate(template);

        // Two copies of one template are checked, because a reference shared between them, or one
        // left on the template, could be right for one copy at most.
        foreach (var copy in new[] { a, b })
        {
            var part = copy.Child("part")!;
            var link = copy.GetComponent<Linker>()!;
            Assert.Same(part, link.obj);
            Assert.Same(part.GetComponent<Probe>(), link.probe);
            // The path "." in the YAML is the card that holds the Linker, so the first entry must
            // be the copy itself.
            Assert.Equal([copy, part], link.objs);
            // The YAML names only the object, yet the target is the Probe on it, the component
            // that has the method.
            Assert.Same(part.GetComponent<Probe>(), copy.GetComponent<Button>()!.onClick[0].Target);
        }

        // A copy of an object in the scene: its own parts are the copy's, a reference out of it stays as it was.
        a.GetComponent<Linker>()!.outside = outside;
        var c = w.Instantiate(a);
        Assert.Same(outside, c.GetComponent<Linker>()!.outside);
        Assert.Same(c.Child("part"), c.GetComponent<Linker>()!.obj);

        var tl = template.GetComponent<Linker>()!;
        Assert.Same(template.Child("part"), tl.obj);            // the template itself is untouched
        Assert.Equal([template, template.Child("part")!], tl.objs);
    }

    /// <summary>
    /// Three calls fall due at 0.05 s and Ping at 0.1 s, so "again" comes first although Ping was
    /// asked for first. The second "ping" is the one PingAgain books for itself.
    /// </summary>
    [Fact]
    public void Timed_calls_run_by_due_time_and_one_that_fails_or_names_no_method_is_logged_without_stopping_the_rest()
    {
        using var t = new TestWorld(("Scenes/A.yaml", """
            objects:
              - name: Main Camera
                components: [ { type: Camera } ]
              - name: p
                components: [ { type: Probe, tag: p } ]
            """));
        var h = t.Harness;
        h.LoadScene("A");
        h.Step();
        var p = h.Get("p").GetComponent<Probe>()!;
        Probe.Events.Clear();
        p.Invoke(nameof(Probe.Ping), 0.1f);
        p.Invoke(nameof(Probe.Boom), 0.05f);
        p.Invoke("Nowhere", 0.05f);
        p.Invoke(nameof(Probe.PingAgain), 0.05f);   // its own call, made while the due ones run, waits a frame
        h.Advance(0.2f);
        // Each event carries a suffix from '@' on, which is cut off so that only the order and the
        // names are compared.
        Assert.Equal(["p:again", "p:ping", "p:ping"], Probe.Events.Select(e => e[..e.IndexOf('@', StringComparison.Ordinal)]));
        var errors = h.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
        // Boom's error stands first although both calls were booked before any frame ran: a method
        // name is looked up when its call falls due, not when Invoke is called.
        Assert.Equal(["Error in Probe.Boom of \"p\": InvalidOperationException: boom", "Trying to call method Probe.Nowhere, which does not exist"], errors);
        // Calls that failed have left the queue too; none is kept for another try.
        Assert.Equal(0, h.World.Scheduler.PendingCount);
    }

    /// <summary>
    /// One world goes through all the delays, so each round has to clean up after itself before
    /// scene A is loaded again.
    /// </summary>
    [Fact]
    public void A_timed_call_of_a_behaviour_destroyed_with_its_scene_never_runs_in_the_next_one_but_a_kept_one_does()
    {
        using var t = new TestWorld(("Scenes/A.yaml", """
            objects:
              - name: Main Camera
                components: [ { type: Camera } ]
              - name: gone
                components: [ { type: Probe, tag: gone } ]
              - name: kept
                components: [ { type: Probe, tag: kept } ]
            """), ("Scenes/B.yaml", "objects:\n  - name: Main Camera\n    components: [ { type: Camera } ]\n"));
        var h = t.Harness;
        h.World.SceneUnloaded += name => Probe.Events.Add("unloaded " + name);
        var frame = h.FrameTime;
        // Calls due before the new scene takes over still run in the old one; the later ones must not.
        foreach (var delay in new[] { 0f, frame, 2 * frame, 3 * frame, 0.5f })
        {
            Probe.Events.Clear();
            h.LoadScene("A");
            h.Step();
            Probe.Events.Clear();
            var gone = h.Get("gone").GetComponent<Probe>()!;
            var kept = h.Get("kept").GetComponent<Probe>()!;
            h.World.KeepAcrossLoads(kept.Owner);
            gone.Invoke(nameof(Probe.Ping), delay);
            kept.Invoke(nameof(Probe.Ping), delay);
            h.World.Scenes.LoadSceneAsync("B");
            // The load only happens while frames pass. The extra 0.2 s leaves room for it and for
            // the call itself: a delay of 0.5 gets 0.7 s.
            h.Advance(delay + 0.2f);

            Assert.Equal("B", h.World.Scenes.ActiveSceneName);
            var unloaded = Probe.Events.IndexOf("unloaded A");
            var goneAt = Probe.Events.FindIndex(e => e.StartsWith("gone:ping", StringComparison.Ordinal));
            var keptAt = Probe.Events.FindIndex(e => e.StartsWith("kept:ping", StringComparison.Ordinal));
            Assert.True(unloaded >= 0 && keptAt >= 0, string.Join(", ", Probe.Events));
            // FindIndex gives -1 for a call that never ran, so this holds both for "ran before the
            // unload" and for "did not run".
            Assert.True(goneAt < unloaded, $"after {delay} s: {string.Join(", ", Probe.Events)}");
            // With the events gone, kept, unloaded the indexes are 0, 1, 2 and both sides are
            // false. With unloaded, kept they are -1 for gone, 1 for kept and 0 for the unload,
            // and both sides are true.
            Assert.Equal(goneAt < 0, keptAt > unloaded);         // both ran in A, or only the kept one ran, in B
            // The kept object outlives its scene, so without this the next round would find an old
            // "kept" beside the new one.
            h.World.Destroy(kept.Owner);
            h.Step();
        }
        Assert.Equal(0, h.World.Scheduler.PendingCount);
    }

    [Fact]
    public void A_path_with_a_child_in_brackets_matches_only_while_that_child_is_active()
    {
        using var t = new TestWorld(("Scenes/T.yaml", """
            objects:
              - name: Main Camera
                components: [ { type: Camera } ]
              - name: tree
                children:
                  - name: btlbs
                    children: [ { name: hand, active: false }, { name: body } ]
                  - name: btlbs
                    children: [ { name: body }, { name: hand } ]
            """));
        var h = t.Harness;
        h.LoadScene("T");
        h.Step();
        var first = h.World.Find("tree")!.Children[0];
        var second = h.World.Find("tree")!.Children[1];

        // The first btlbs has a hand as well, but an inactive one, so the search passes over it.
        Assert.Same(second, h.Find("btlbs[hand]"));
        // The rest of the path goes on from the object the brackets chose; the first btlbs also
        // has a body, which must not be returned.
        Assert.Same(second.Child("body"), h.Find("tree/btlbs[hand]/body"));
        second.Child("hand")!.SetActive(false);
        Assert.Null(h.Find("btlbs[hand]"));
        Assert.Same(first, h.Find("btlbs"));                      // without brackets any btlbs matches
        // Scripts follow the same rule: "false" holds because no btlbs has an active hand at this
        // point, while the body is active in both.
        new ScriptRunner(h).Run("expect-active btlbs[hand] false\nexpect-active btlbs[body] true");
        first.Child("hand")!.SetActive(true);
        Assert.Same(first, h.Find("btlbs[hand]"));
        first.SetActive(false);                                   // a hidden parent hides the hint as well
        Assert.Null(h.Find("btlbs[hand]"));
    }
}

/// <summary>Holds references of every kind a copy must point into itself.</summary>
public sealed class Linker : Component
{
    /// <summary>
    /// Filled from a path in the YAML that starts at the object holding this component.
    /// </summary>
    public SceneObject? obj;
    /// <summary>
    /// The YAML gives an object here as well, and the Probe found on it is what gets stored.
    /// </summary>
    public Probe? probe;
    public List<SceneObject> objs = [];
    /// <summary>
    /// Set from code only, to an object beyond the copied tree, so that a copy has a reference it
    /// must leave alone.
    /// </summary>
    public SceneObject? outside;
}

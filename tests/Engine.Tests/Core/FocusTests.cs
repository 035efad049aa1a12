using System.Numerics;
using BeetleSummer.Engine;

namespace BeetleSummer.Engine.Tests;

// The keyboard's focus over a screen: reading order, Tab and Shift+Tab wrapping, arrows to the nearest control, a
// press that is one click, the controls it skips (inactive, locked, hidden, under a panel), Escape closing the panel
// first, a long list kept in view by item index, the gamepad's reading, and a still frame with the focus shown.
public class FocusTests
{
    // Three rows: a back button top left and a wide title bar (not a control); a row of three with the middle one
    // lower by a little (still the same row); one at the bottom left. Plus a hidden, a locked and a backdrop-only
    // object, none of which takes the focus.
    private const string Screen = """
        objects:
          - name: Main Camera
            components: [ { type: Camera } ]
          - name: Canvas
            components: [ { type: Canvas } ]
            children:
              - name: back
                rect: { anchor: [0, 1], pivot: [0, 1], size: [100, 60] }
                position: [20, -20]
                components: [ { type: Image }, { type: Button }, { type: BackKey } ]
              - name: bar
                rect: { anchor: [0.5, 1], pivot: [0.5, 1], size: [600, 60] }
                position: [0, -20]
                components: [ { type: Image } ]
              - name: c
                rect: { anchor: [0.5, 0.5], size: [120, 80] }
                position: [300, 0]
                components: [ { type: Image }, { type: Button } ]
              - name: a
                rect: { anchor: [0.5, 0.5], size: [120, 80] }
                position: [-300, 0]
                components: [ { type: Image }, { type: Button } ]
              - name: b
                rect: { anchor: [0.5, 0.5], size: [120, 80] }
                position: [0, -20]
                components: [ { type: Image }, { type: Button } ]
              - name: d
                rect: { anchor: [0.5, 0.5], size: [120, 80] }
                position: [-300, -250]
                components: [ { type: Image }, { type: Probe, tag: d }, { type: EventTrigger, pointerClick: [ { target: Canvas/d, component: Probe, method: Ping } ] } ]
              - name: hidden
                active: false
                rect: { anchor: [0.5, 0.5], size: [120, 80] }
                position: [0, -250]
                components: [ { type: Image }, { type: Button } ]
              - name: locked
                rect: { anchor: [0.5, 0.5], size: [120, 80] }
                position: [300, -250]
                components: [ { type: Image }, { type: Button, interactable: false } ]
              - name: panel
                active: false
                rect: { stretch: 0 }
                components: [ { type: Image, color: "#00000055" }, { type: EventTrigger } ]
                children:
                  - name: ok
                    rect: { anchor: [0.5, 0.5], size: [160, 60] }
                    position: [-100, 0]
                    components: [ { type: Image }, { type: Button } ]
                  - name: close
                    rect: { anchor: [0.5, 0.5], size: [160, 60] }
                    position: [100, 0]
                    components: [ { type: Image }, { type: Button }, { type: BackKey } ]
        """;

    private sealed class Fixture : IDisposable
    {
        public readonly TestWorld T = new TestWorld(("Scenes/S.yaml", Screen));
        public readonly List<string> Clicks = [];

        public Fixture()
        {
            H.LoadScene("S");
            H.Step();
            foreach (var o in H.World.AllObjects(false))
            {
                var name = o.Name;
                if (o.GetComponent<Button>() is { } b) b.Clicked += () => Clicks.Add(name);
            }
        }

        public GameHarness H => T.Harness;
        public FocusNavigator Focus => H.World.Focus;

        public string? Key(NavKey k)
        {
            Focus.Key(k);
            H.Step();
            return Focus.Showing ? Focus.Focused?.Name : null;
        }

        public void Dispose() => T.Dispose();
    }

    [Fact]
    public void Tab_walks_the_controls_in_reading_order_and_wraps_and_shift_tab_walks_back()
    {
        using var f = new Fixture();
        Assert.False(f.Focus.Showing);
        var order = new List<string?>();
        for (var i = 0; i < 6; i++) order.Add(f.Key(NavKey.Tab));
        // The first key shows the focus on the first control; the hidden, locked and backdrop-only objects never get it.
        Assert.Equal(["back", "a", "b", "c", "d", "back"], order);
        var back = new List<string?>();
        for (var i = 0; i < 5; i++) back.Add(f.Key(NavKey.ShiftTab));
        Assert.Equal(["d", "c", "b", "a", "back"], back);
        Assert.Empty(f.Clicks);
    }

    [Theory]
    [InlineData("a", NavKey.Right, "b")]
    [InlineData("b", NavKey.Right, "c")]
    [InlineData("c", NavKey.Right, "c")]        // nothing that way: the focus stays
    [InlineData("a", NavKey.Down, "d")]
    [InlineData("c", NavKey.Down, "d")]         // the only control below, far aside as it is
    [InlineData("b", NavKey.Up, "back")]
    [InlineData("d", NavKey.Up, "a")]           // straight above beats the nearer-by-diagonal middle
    [InlineData("c", NavKey.Left, "b")]
    public void An_arrow_goes_to_the_nearest_control_that_way(string from, NavKey key, string to)
    {
        using var f = new Fixture();
        f.Focus.Set(f.H.Get("Canvas/" + from));
        Assert.Equal(to, f.Key(key));
    }

    [Fact]
    public void Enter_and_space_press_the_focused_control_once_through_its_click_and_its_bindings()
    {
        using var f = new Fixture();
        f.Key(NavKey.Tab);
        f.Key(NavKey.Tab);
        Assert.Equal("a", f.Focus.Focused?.Name);
        f.Key(NavKey.Enter);
        Assert.Equal(["a"], f.Clicks);
        f.Key(NavKey.Right);
        f.Key(NavKey.Space);
        Assert.Equal(["a", "b"], f.Clicks);
        // An EventTrigger's click binding runs as a tap's would.
        f.Focus.Set(f.H.Get("Canvas/d"));
        Probe.Events.Clear();
        f.Key(NavKey.Enter);
        Assert.Single(Probe.Events, e => e.StartsWith("d:ping", StringComparison.Ordinal));
    }

    [Fact]
    public void A_mouse_move_hides_the_focus_and_the_next_key_shows_it_where_it_was_without_pressing()
    {
        using var f = new Fixture();
        f.Focus.Set(f.H.Get("Canvas/b"));
        f.H.World.Input.Move(new Vector2(5, 700));
        f.H.Step();
        Assert.False(f.Focus.Showing);
        Assert.Equal("b", f.Key(NavKey.Enter));
        Assert.Empty(f.Clicks);
        Assert.Equal("c", f.Key(NavKey.Right));
    }

    [Fact]
    public void A_panel_takes_the_focus_from_the_screen_under_it_and_escape_closes_the_panel_first()
    {
        using var f = new Fixture();
        var panel = ObjectPath.FindAll(f.H.World, "Canvas/panel", false).Single();
        ObjectPath.FindAll(f.H.World, "Canvas/panel/close", false).Single().GetComponent<Button>()!.Clicked += () => panel.SetActive(false);
        f.Focus.Set(f.H.Get("Canvas/b"));
        panel.SetActive(true);
        f.H.Step();
        // The focused control is covered: the focus goes to the panel's nearest control; Tab stays in the panel.
        Assert.Equal("ok", f.Focus.Focused?.Name);
        Assert.Equal("close", f.Key(NavKey.Tab));
        Assert.Equal("ok", f.Key(NavKey.Tab));
        f.Key(NavKey.Escape);
        Assert.Equal(["close"], f.Clicks);
        Assert.False(panel.ActiveSelf);
        // The panel gone, the focus is back on the control it covered.
        Assert.Equal("b", f.Focus.Focused?.Name);
        f.Key(NavKey.Escape);
        Assert.Equal(["close", "back"], f.Clicks);
    }

    [Fact]
    public void A_control_that_goes_away_hands_the_focus_to_the_nearest_one_left()
    {
        using var f = new Fixture();
        f.Focus.Set(f.H.Get("Canvas/c"));
        f.H.Get("Canvas/c").GetComponent<Button>()!.interactable = false;
        f.H.Step();
        Assert.Equal("b", f.Focus.Focused?.Name);
        f.H.Get("Canvas/b").SetActive(false);
        f.H.Get("Canvas/a").SetActive(false);
        f.H.Get("Canvas/d").SetActive(false);
        f.H.Get("Canvas/back").SetActive(false);
        f.H.Step();
        Assert.Null(f.Focus.Focused);
        Assert.False(f.Focus.Showing);
    }

    [Fact]
    public void A_shortcut_key_presses_its_control_wherever_the_focus_is()
    {
        using var f = new Fixture();
        f.H.Get("Canvas/c").AddComponent<ShortcutKey>().key = NavKey.Space;
        f.Focus.Set(f.H.Get("Canvas/a"));
        f.Key(NavKey.Space);
        f.Key(NavKey.Enter);
        Assert.Equal(["c", "a"], f.Clicks);
        // Start opens the settings only where a control says it is the settings: here nothing happens.
        f.Key(NavKey.Settings);
        Assert.Equal(["c", "a"], f.Clicks);
        // While the shortcut's control rests, Space stays its key: mashed after the last blow it presses nothing
        // else (the win panel's button under the focus); Enter still presses the focus.
        f.H.Get("Canvas/c").SetActive(false);
        f.Key(NavKey.Space);
        f.Key(NavKey.Space);
        Assert.Equal(["c", "a"], f.Clicks);
        f.Key(NavKey.Enter);
        Assert.Equal(["c", "a", "a"], f.Clicks);
    }

    [Fact]
    public void A_still_frame_with_the_focus_shown_allocates_nothing()
    {
        using var f = new Fixture();
        f.Focus.Set(f.H.Get("Canvas/b"));
        f.H.Step(30);
        var before = GC.GetAllocatedBytesForCurrentThread();
        f.H.Step(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(f.Focus.Showing);
    }

    [Theory]
    [InlineData("key Tab\nfocus Canvas/back\nkey Right\nfocus Canvas/back", 4, "the focus is on \"Canvas/a\"")]
    [InlineData("focus Canvas/back", 1, "nothing has the focus")]
    [InlineData("key Tab\nkey tab", 2, "no key \"tab\" (Tab, Shift+Tab, Up")]
    [InlineData("pad start\npad x", 2, "no gamepad button \"x\" (up, down, left, right, a, b, start)")]
    [InlineData("pad down\npad right\npad a\nfocus Canvas/nowhere", 4, "no active object at \"Canvas/nowhere\"")]
    public void The_key_pad_and_focus_script_lines_say_what_is_wrong(string script, int line, string reason)
    {
        using var f = new Fixture();
        var e = Assert.Throws<ScriptFailure>(() => new ScriptRunner(f.H).Run(script));
        Assert.Equal(line, e.LineNumber);
        Assert.True(e.Reason.StartsWith(reason, StringComparison.Ordinal), e.Reason);
    }

    [Fact]
    public void The_script_pad_plays_the_game_as_the_keys_do()
    {
        using var f = new Fixture();
        new ScriptRunner(f.H).Run("pad down\nfocus Canvas/back\npad down\nfocus Canvas/a\npad right\npad a\nfocus Canvas/b\npad b");
        Assert.Equal(["b", "back"], f.Clicks);
    }

    [Theory]
    [InlineData("key Enter")]
    [InlineData("key Space")]
    [InlineData("pad a")]
    public void A_key_or_pad_button_while_paused_only_goes_on(string press)
    {
        using var f = new Fixture();
        new ScriptRunner(f.H).Run($"key Tab\nkey Tab\nfocus Canvas/a\npause\n{press}\nfocus Canvas/a");
        Assert.False(f.H.World.Paused);
        Assert.Empty(f.Clicks);
        new ScriptRunner(f.H).Run(press);
        Assert.Equal(["a"], f.Clicks);
    }

    // ---- a list of a thousand items --------------------------------------------------------

    private const string ListScreen = """
        objects:
          - name: Main Camera
            components: [ { type: Camera } ]
          - name: Canvas
            components: [ { type: Canvas } ]
            children:
              - name: top
                rect: { anchor: [0.5, 1], pivot: [0.5, 1], size: [200, 60] }
                position: [0, -10]
                components: [ { type: Image }, { type: Button } ]
              - name: view
                rect: { anchor: [0.5, 0.5], size: [300, 300] }
                components:
                  - { type: RectMask }
                  - { type: Image }
                  - { type: ScrollRect, content: Canvas/view/content }
                children:
                  - name: content
                    rect: { anchor: [0.5, 1], pivot: [0.5, 1], size: [300, 0] }
                    components:
                      - { type: VirtualList, spacing: 10 }
        """;

    [Fact]
    public void In_a_list_of_a_thousand_the_focus_follows_the_item_and_keeps_it_in_view()
    {
        using var t = new TestWorld(("Scenes/L.yaml", ListScreen));
        var h = t.Harness;
        h.LoadScene("L");
        var content = h.Get("Canvas/view/content");
        var list = content.GetComponent<VirtualList>()!;
        var pressed = new List<int>();
        list.Show(1000, () =>
        {
            var row = h.World.CreateObject("row", content);
            row.AddComponent<RectTransform>().sizeDelta = new Vector2(300, 90);
            row.AddComponent<Image>();
            var sel = h.World.CreateObject("sel", row);
            sel.AddComponent<RectTransform>().sizeDelta = new Vector2(80, 60);
            sel.AddComponent<Image>();
            sel.AddComponent<Button>().Clicked += () => pressed.Add(list.IndexOf(row));
            return row;
        }, (_, _) => { });
        h.Step();
        var focus = h.World.Focus;
        void Key(NavKey k) { focus.Key(k); h.Step(); }
        int Item() => focus.ListItem.Index;
        void InView()
        {
            Assert.True(focus.Showing, $"item {Item()} is not drawn");
            var view = h.Get("Canvas/view").GetComponent<RectTransform>()!.CanvasRect;
            var r = focus.Rect;
            Assert.InRange(r.Y, 720 - view.YMax - 0.5f, 720 - view.Y - r.Height + 0.5f);
            Assert.Equal("sel", focus.Focused?.Name);
        }

        Key(NavKey.Tab);
        Assert.Equal("top", focus.Focused?.Name);
        Key(NavKey.Down);
        Assert.Equal(0, Item());
        for (var i = 0; i < 5; i++) Key(NavKey.Down);
        Assert.Equal(5, Item());
        InView();
        Key(NavKey.PageDown);
        Assert.Equal(5 + list.RowsInView, Item());
        InView();
        Key(NavKey.End);
        Assert.Equal(999, Item());
        InView();
        Key(NavKey.Enter);
        Assert.Equal([999], pressed);
        Key(NavKey.Down);
        Assert.Equal(999, Item());                           // the end of the list: nothing below
        Key(NavKey.PageUp);
        Assert.Equal(999 - list.RowsInView, Item());
        InView();
        // The wheel scrolls the row out of view: the focus stays on the item and a key brings it back.
        h.Get("Canvas/view").GetComponent<ScrollRect>()!.ScrollBy(new Vector2(0, -5000));
        h.Step();
        Assert.False(focus.Showing);
        Key(NavKey.Down);
        Assert.Equal(1000 - list.RowsInView, Item());
        InView();
        Key(NavKey.Home);
        Assert.Equal(0, Item());
        InView();
        Key(NavKey.Up);
        Assert.Equal("top", focus.Focused?.Name);
        Assert.True(list.Built < 10, $"{list.Built} rows built");
    }

    // ---- the gamepad -----------------------------------------------------------------------

    [Fact]
    public void The_gamepad_moves_presses_and_goes_back_and_plugging_it_in_or_out_presses_nothing()
    {
        using var f = new Fixture();
        var pad = new PadReader();
        const float dt = 1f / 60;
        string? Feed(PadButtons b, Vector2 stick = default, bool on = true)
        {
            pad.Feed(f.Focus, new PadState(on, b, stick), dt);
            f.H.Step();
            return f.Focus.Showing ? f.Focus.Focused?.Name : null;
        }

        // Plugged in with A held: nothing until A is let go and pressed again.
        Assert.Null(Feed(PadButtons.A));
        Assert.Null(Feed(PadButtons.A));
        Assert.Null(Feed(PadButtons.None));
        Assert.Empty(f.Clicks);
        Assert.Equal("back", Feed(PadButtons.Down));                       // the first key shows the focus
        Assert.Equal("back", Feed(PadButtons.None, new Vector2(0.2f, 0.3f)));   // inside the dead zone
        Assert.Equal("a", Feed(PadButtons.None, new Vector2(0.1f, 0.9f)));  // the stick down
        Feed(PadButtons.None);
        Assert.Equal("b", Feed(PadButtons.Right));
        Feed(PadButtons.None);
        Feed(PadButtons.A);
        Assert.Equal(["b"], f.Clicks);
        // Held right: one move at once, then repeats after the delay.
        Feed(PadButtons.None);
        f.Focus.Set(f.H.Get("Canvas/a"));
        Assert.Equal("b", Feed(PadButtons.Right));
        for (var i = 0; i < (int)(PadReader.RepeatDelay / dt) - 2; i++) Assert.Equal("b", Feed(PadButtons.Right));
        for (var i = 0; i < 4; i++) Feed(PadButtons.Right);
        Assert.Equal("c", f.Focus.Focused?.Name);
        // Unplugged with A held: nothing pressed; plugged again with it still held: nothing either.
        Feed(PadButtons.None);
        Feed(PadButtons.A, on: false);
        Feed(PadButtons.A);
        Feed(PadButtons.A);
        Assert.Equal(["b"], f.Clicks);
        Assert.Equal("c", f.Focus.Focused?.Name);
        // B goes back, through the back control.
        Feed(PadButtons.None);
        Feed(PadButtons.B);
        Assert.Equal(["b", "back"], f.Clicks);
    }

    [Theory]
    [InlineData(0f, 0f, PadButtons.None)]
    [InlineData(0.49f, 0f, PadButtons.None)]
    [InlineData(0.6f, 0.1f, PadButtons.Right)]
    [InlineData(-0.6f, 0.5f, PadButtons.Left)]
    [InlineData(0.3f, -0.7f, PadButtons.Up)]
    [InlineData(0f, 1f, PadButtons.Down)]
    [InlineData(float.NaN, 1f, PadButtons.None)]
    public void The_stick_counts_past_its_dead_zone_along_the_axis_it_leans_on_most(float x, float y, PadButtons want)
    {
        Assert.Equal(want, PadReader.Direction(new Vector2(x, y)));
    }
}

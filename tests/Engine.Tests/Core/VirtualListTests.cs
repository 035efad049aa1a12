/*
 * Drives a VirtualList through a real scene and checks it against arithmetic done in the tests.
 * Each test makes its own Fixture, which loads the scene, shows some items and steps once, so a
 * test starts with rows already built and bound. From there a test scrolls or calls Show again,
 * usually steps a frame, then reads the rows back. Bind writes an item's index into the row's
 * label, and Rows parses it out again, so the label text is how most tests know which item a row
 * shows.
 */
using System.Numerics;
using BeetleSummer.Engine;

namespace BeetleSummer.Engine.Tests;

// A list that builds only the rows in view: which rows exist after any scroll, their order and places, the extent
// the scroll view clamps to, a reused row put back as built, and a still frame that allocates nothing.
public class VirtualListTests
{
    // A view 200 high over rows 60 high, 10 apart, 4 padding at the top and 6 at the bottom: a stride of 70.
    private const string Screen = """
        objects:
          - name: Main Camera
            components: [ { type: Camera } ]
          - name: Canvas
            components: [ { type: Canvas } ]
            children:
              - name: view
                rect: { anchor: [0.5, 0.5], size: [300, 200] }
                components:
                  - { type: RectMask }
                  - { type: Image }
                  - { type: ScrollRect, content: Canvas/view/content }
                children:
                  - name: content
                    rect: { anchor: [0.5, 1], pivot: [0.5, 1], size: [300, 0] }
                    components:
                      - { type: VirtualList, spacing: 10, padding: [0, 6, 0, 4] }
        """;

    /// <summary>
    /// Owns the TestWorld and records what the list asks of its callbacks: Created counts rows
    /// built, Binds holds the indices bound, in call order.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public readonly TestWorld T = new(("Scenes/L.yaml", Screen));
        public readonly List<int> Binds = [];
        public int Created;
        /// <summary>
        /// Runs at the end of each Bind. It is still null during the constructor's Show, so a test
        /// that sets it must call Show again for rows already bound to see it.
        /// </summary>
        public Action<int, SceneObject>? Extra;

        /// <summary>
        /// The scene must be loaded before Show, because Content is looked up in it by path.
        /// </summary>
        public Fixture(int count)
        {
            T.Harness.LoadScene("L");
            Show(count);
            T.Harness.Step();
        }

        public GameHarness H => T.Harness;
        public SceneObject Content => H.Get("Canvas/view/content");
        public VirtualList List => Content.GetComponent<VirtualList>()!;
        public ScrollRect Scroll => H.Get("Canvas/view").GetComponent<ScrollRect>()!;

        public void Show(int count) => Content.GetComponent<VirtualList>()!.Show(count, Create, Bind);

        /// <summary>
        /// The state set here is what a reused row must return to: the mark inactive and 20 by 20,
        /// the button with its default colour and interactable.
        /// </summary>
        private SceneObject Create()
        {
            Created++;
            var row = H.World.CreateObject("row", Content);
            row.AddComponent<RectTransform>().sizeDelta = new Vector2(300, 60);
            row.AddComponent<Image>();
            H.World.CreateObject("text", row).AddComponent<Label>();
            var mark = H.World.CreateObject("mark", row);
            mark.AddComponent<RectTransform>().sizeDelta = new Vector2(20, 20);
            mark.SetActive(false);
            var button = H.World.CreateObject("button", row);
            button.AddComponent<RectTransform>();
            button.AddComponent<Image>();
            button.AddComponent<Button>();
            return row;
        }

        /// <summary>
        /// Touches only the label, so a change to the mark or button comes from Extra alone and a
        /// later bind does not hide it.
        /// </summary>
        private void Bind(int index, SceneObject row)
        {
            Binds.Add(index);
            row.Child("text")!.GetComponent<Label>()!.text = index.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Extra?.Invoke(index, row);
        }

        /// <summary>The index each active row shows, in the content's child order.</summary>
        public List<int> Rows() =>
            [.. Content.Children.Where(c => c.ActiveSelf).Select(c => int.Parse(c.Child("text")!.GetComponent<Label>()!.text, System.Globalization.CultureInfo.InvariantCulture))];

        public void Dispose() => T.Dispose();
    }

    /// <summary>The items a 200-high window at <paramref name="top"/> meets.</summary>
    private static IEnumerable<int> InView(int count, float top) =>
        Enumerable.Range(0, count).Where(i => 4 + i * 70 + 60 > top && 4 + i * 70 < top + 200);

    /// <summary>
    /// Row i covers 4 + 70i to 64 + 70i. Row 0 ends at 64, so a window top of 63 still meets it and
    /// 64 does not. With 3 items the extent is 210, so a scroll of 50 is held at 10; with 100 it is
    /// 7000, so 99999 is held at 6800.
    /// </summary>
    [Theory]
    [InlineData(100, 0)]
    [InlineData(100, 63)]     // row 0's last pixel still shows
    [InlineData(100, 64)]     // row 0 has just gone
    [InlineData(100, 1000)]
    [InlineData(100, 99999)]  // past the end: held at the last rows
    [InlineData(3, 50)]       // shorter than the view: nothing scrolls
    public void The_rows_in_view_exist_in_list_order_at_their_places(int count, float scroll)
    {
        using var f = new Fixture(count);
        f.Scroll.ScrollBy(new Vector2(0, scroll));
        f.H.Step();

        // The last row has no spacing after it, hence the 10 taken off before the bottom padding.
        var extent = 4 + count * 70 - 10 + 6;
        Assert.Equal(extent, f.Content.Rect!.Size.Y, 3);
        var top = Math.Clamp(scroll, 0, Math.Max(0, extent - 200));
        Assert.Equal(top, f.Content.Rect.anchoredPosition.Y, 3);

        var rows = f.Rows();
        var inView = InView(count, top).ToList();
        Assert.Equal(inView[0], rows[0]);
        Assert.Equal(Enumerable.Range(rows[0], rows.Count), rows);      // consecutive, in order among the children
        // The superset comes first: every row in view must exist, and the next check allows one
        // more beyond them. At the top with 100 items, rows 0 to 2 are in view, so row 3 may exist
        // too.
        Assert.Subset(rows.ToHashSet(), inView.ToHashSet());
        Assert.True(rows.Count <= inView.Count + 1, $"{rows.Count} rows for {inView.Count} in view");
        Assert.True(f.List.Built <= 5, $"{f.List.Built} rows built for a view of about three");

        // Each row sits where its index puts it: its top 70 below the one before, the first at the padding.
        var viewTop = f.H.Get("Canvas/view").Rect!.CanvasRect.YMax;
        // Canvas Y grows upward, so a later row has a smaller YMax and scrolling down by top
        // raises each row by that much.
        foreach (var row in f.Content.Children.Where(c => c.ActiveSelf))
        {
            var i = int.Parse(row.Child("text")!.GetComponent<Label>()!.text, System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(viewTop - 4 - i * 70 + top, row.Rect!.CanvasRect.YMax, 2);
            Assert.Same(row, f.List.ItemAt(i));
            Assert.Equal(i, f.List.IndexOf(row));
        }
    }

    [Fact]
    public void Scrolling_through_reuses_the_rows_and_binds_each_item_as_it_comes_in()
    {
        using var f = new Fixture(1000);
        var built = f.Created;
        // Forgets the first binds, of items 0 to 3, so the list below starts at 4.
        f.Binds.Clear();
        var view = ObjectPath.ScreenCentre(f.H.World, f.H.Get("Canvas/view"));
        // The extent is 70000, so the end is at 69800, reached after 1164 notches; the rest push
        // against the end and must bind nothing. A notch of 60 is less than the stride of 70, so
        // no frame brings in more than one new row.
        for (var i = 0; i < 2000; i++)
        {
            f.H.World.Input.Scroll(view, -1);   // 60 a notch
            f.H.Step();
        }
        Assert.Equal(built, f.Created);
        Assert.Equal(Enumerable.Range(4, 996), f.Binds);            // each item once, in order, as it came in
        Assert.Equal(999, f.Rows()[^1]);
        Assert.Equal(1, f.Scroll.VerticalPosition, 3);
    }

    [Fact]
    public void A_reused_row_is_put_back_as_built_before_its_next_item()
    {
        using var f = new Fixture(50);
        // Acts on item 0 only and undoes nothing for the others, so the list itself must restore
        // the row.
        f.Extra = (i, row) =>
        {
            if (i != 0) return;
            row.Child("mark")!.SetActive(true);
            row.Child("mark")!.Rect!.sizeDelta = new Vector2(99, 99);
            row.Child("button")!.GetComponent<Button>()!.interactable = false;
            row.Child("button")!.GetComponent<Image>()!.color = Color.Black;
        };
        // Binds again now that Extra is set, which marks the row showing item 0.
        f.Show(50);
        var zero = f.List.ItemAt(0)!;
        Assert.True(zero.Child("mark")!.ActiveSelf);

        // Puts the window at 700 to 900, where items 10 to 12 are in view and row 0 is far
        // outside.
        f.Scroll.ScrollBy(new Vector2(0, 70 * 10));
        f.H.Step();
        Assert.Null(f.List.ItemAt(0));
        Assert.True(zero.ActiveSelf, "the row went on to show another item");
        Assert.False(zero.Child("mark")!.ActiveSelf);
        Assert.Equal(new Vector2(20, 20), zero.Child("mark")!.Rect!.sizeDelta);
        Assert.True(zero.Child("button")!.GetComponent<Button>()!.interactable);
        Assert.Equal(Color.White, zero.Child("button")!.GetComponent<Image>()!.color);

        // back at the top, item 0 is bound afresh
        f.Scroll.ScrollBy(new Vector2(0, -70 * 10));
        f.H.Step();
        Assert.True(f.List.ItemAt(0)!.Child("mark")!.ActiveSelf);
    }

    [Fact]
    public void A_shorter_list_keeps_the_scroll_within_it_and_an_empty_one_shows_nothing()
    {
        using var f = new Fixture(100);
        f.Scroll.ScrollBy(new Vector2(0, 5000));
        f.H.Step();
        f.Show(5);
        f.H.Step();
        // Five items give an extent of 350, so the old scroll of 5000 is pulled back to 150. Row 1
        // ends at 134, above the window, which leaves 2, 3 and 4.
        Assert.Equal(4 + 5 * 70 - 10 + 6 - 200, f.Content.Rect!.anchoredPosition.Y, 3);
        Assert.Equal([2, 3, 4], f.Rows());

        f.Show(0);
        f.H.Step();
        Assert.Empty(f.Rows());
        // Only the padding is left, 4 + 6, with no spacing taken off.
        Assert.Equal(10, f.Content.Rect.Size.Y, 3);
        Assert.Equal(0, f.Content.Rect.anchoredPosition.Y);
        Assert.Equal(-1, f.List.First);
    }

    [Fact]
    public void A_layout_group_beside_the_list_is_refused_by_name()
    {
        // The fixture's own Show passes because the group is not there yet; the check has to
        // happen on a later Show too.
        using var f = new Fixture(3);
        f.Content.AddComponent<LayoutGroup>();
        var e = Assert.Throws<InvalidOperationException>(() => f.Show(3));
        Assert.Equal("\"content\" has a LayoutGroup beside its VirtualList: the list places its own rows", e.Message);
    }

    [Fact]
    public void A_still_frame_with_the_list_open_allocates_nothing()
    {
        using var f = new Fixture(5000);
        f.Scroll.ScrollBy(new Vector2(0, 12345));
        // Lets the scroll settle first, since binding new rows allocates strings and grows Binds.
        f.H.Step(2);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Steps the world directly, so that the harness's own work is not in the count.
        for (var i = 0; i < 20; i++) f.H.World.Step(1 / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

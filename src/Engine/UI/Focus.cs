using System.Numerics;

namespace BeetleSummer.Engine;

/// <summary>
/// The keyboard's and the gamepad's focus: one control of the screen at a time, moved by Tab and Shift+Tab in reading
/// order (rows top to bottom, each left to right) and by the arrows to the nearest control in that direction; Enter
/// or Space presses it through the pointer's own path (press, release, click on that object), so every handler works
/// as it does for a tap. A control counts while a tap at its centre would reach it: active, interactable, shown and
/// not covered by a panel. In a <see cref="VirtualList"/> the focus follows the item's index, not the row built for
/// it, and the list scrolls to keep it in view. A mouse move hides the focus until the next key.
/// </summary>
public sealed class FocusNavigator(World world)
{
    private readonly record struct Candidate(SceneObject Object, RectF Rect);

    private const int MaxDepth = 16;

    private readonly Queue<NavKey> _keys = new();
    private readonly List<DrawItem> _items = [];
    private readonly List<Candidate> _candidates = [];
    private readonly int[] _path = new int[MaxDepth];
    private SceneObject? _focused;
    private VirtualList? _list;
    private int _index = -1;
    private int _pathLength;
    private long _scene;

    // The control a panel covered, to go back to once the panel closes.
    private SceneObject? _covered;
    private RectF _rect;
    private bool _drawn;

    /// <summary>True from a key until the next mouse move.</summary>
    public bool Visible { get; private set; }

    /// <summary>The focused control (it may be hidden; null when there is none or its list row is out of view).</summary>
    public SceneObject? Focused => _focused is { IsDestroyed: false } f ? f : null;

    /// <summary>True while the focus is to be drawn, around <see cref="Rect"/>.</summary>
    public bool Showing => Visible && _drawn;

    /// <summary>The focused control's rectangle in design pixels (origin top-left, y down), as of the last frame.</summary>
    public RectF Rect => _rect;

    /// <summary>The list and the item index the focus is on, when it is in a <see cref="VirtualList"/>.</summary>
    public (VirtualList? List, int Index) ListItem => _list is null ? (null, -1) : (_list, _index);

    /// <summary>Queues a key; it takes effect at the start of the next frame, before the pointer's events.</summary>
    public void Key(NavKey key) => _keys.Enqueue(key);

    /// <summary>Hides the focus (a mouse move) until the next key; what was focused stays so.</summary>
    public void Hide() => Visible = false;

    /// <summary>Puts the focus on <paramref name="target"/> and shows it (a test's or a screen's choice).</summary>
    public void Set(SceneObject? target)
    {
        Adopt(target);
        Visible = target is not null;
        Refresh();
    }

    internal void Dispatch()
    {
        while (_keys.Count > 0)
        {
            var key = _keys.Dequeue();
            world.Guard($"key {key}", () => Handle(key));
        }
    }

    /// <summary>After the frame: follows the focused item, finds its rectangle, and moves the focus on when its
    /// control can no longer be reached (gone, hidden, covered). Allocates nothing.</summary>
    internal void AfterFrame()
    {
        if (!Visible)
        {
            _drawn = false;
            return;
        }
        Refresh();
    }

    private void Refresh()
    {
        _drawn = false;
        var o = Resolve();
        // An item scrolled out of view keeps the focus, drawn nowhere, until a key brings it back.
        if (_list is not null && o is null) return;
        RenderList.Build(world, _items);
        if (o is not null && Reachable(o, out var r))
        {
            _rect = r;
            _drawn = true;
            return;
        }
        if (_list is not null && o is not null && !Covered(o)) return;
        // Lost: the nearest control that can still be reached from where the focus was, or the first of the screen.
        // A control still there but covered (a panel opened over it) is where the focus goes back to.
        var covered = o is not null && _scene == world.Scenes.TookOverAt ? o : null;
        Collect(built: true);
        if (_candidates.Count == 0)
        {
            Adopt(null);
            return;
        }
        if (_covered is { IsDestroyed: false } back && IndexOf(back) is var k and >= 0)
        {
            _covered = covered;
            Adopt(back);
            _rect = _candidates[k].Rect;
            _drawn = true;
            return;
        }
        _covered = covered;
        // On the same screen, the nearest to where the focus was; on a new screen, its first control.
        var from = _rect.Center;
        var best = 0;
        if (_rect.Width > 0 && _scene == world.Scenes.TookOverAt)
        {
            var bestD = float.MaxValue;
            for (var i = 0; i < _candidates.Count; i++)
            {
                var d = Vector2.DistanceSquared(_candidates[i].Rect.Center, from);
                if (d < bestD) { bestD = d; best = i; }
            }
        }
        Adopt(_candidates[best].Object);
        _rect = _candidates[best].Rect;
        _drawn = true;
    }

    private void Handle(NavKey key)
    {
        if (key == NavKey.Escape)
        {
            BackKey.Press(world);
            return;
        }
        Collect(built: false);
        if (key is NavKey.Enter or NavKey.Space or NavKey.Settings)
        {
            foreach (var c in _candidates)
            {
                if (c.Object.GetComponent<ShortcutKey>() is { } s && s.key == key)
                {
                    // The focus stays where it is.
                    world.Input.Activate(c.Object, c.Rect.Center);
                    return;
                }
            }
            if (key == NavKey.Settings) return;
            // A screen that gives Space a control of its own (the battle's attack) keeps Space for it: a Space
            // typed while that control rests (between rounds, under the win panel) presses nothing else.
            if (key == NavKey.Space && HasShortcut(world, key)) return;
        }
        var current = Resolve();
        var at = IndexOf(current);
        if (!Visible)
        {
            // The first key after the mouse shows where the focus is, or puts it on the screen's first control.
            Visible = true;
            if (at >= 0) Focus(_candidates[at]);
            else if (_list is not null) ListStep(_index, absolute: true);
            else if (_candidates.Count > 0) Focus(key is NavKey.ShiftTab or NavKey.End ? _candidates[^1] : _candidates[0]);
            return;
        }
        if (_candidates.Count == 0) return;
        if (at < 0 && _list is null)
        {
            Focus(key is NavKey.ShiftTab or NavKey.End ? _candidates[^1] : _candidates[0]);
            return;
        }
        switch (key)
        {
            case NavKey.Enter or NavKey.Space:
                if (at >= 0) Activate(_candidates[at]);
                break;
            case NavKey.Tab:
                Focus(_candidates[at < 0 ? 0 : (at + 1) % _candidates.Count]);
                break;
            case NavKey.ShiftTab:
                Focus(_candidates[at <= 0 ? _candidates.Count - 1 : at - 1]);
                break;
            case NavKey.Up or NavKey.Down:
                if (!ListStep(key == NavKey.Down ? 1 : -1, absolute: false) && at >= 0) Toward(at, key);
                break;
            case NavKey.Left or NavKey.Right:
                if (at >= 0) Toward(at, key);
                break;
            case NavKey.PageUp or NavKey.PageDown:
                if (EnterList()) ListStep((key == NavKey.PageDown ? 1 : -1) * _list!.RowsInView, absolute: false);
                break;
            case NavKey.Home or NavKey.End:
                if (EnterList()) ListStep(key == NavKey.Home ? 0 : _list!.Count - 1, absolute: true);
                break;
        }
    }

    /// <summary>Moves to the control nearest in the arrow's direction: the nearer along the arrow, the better, and
    /// a step aside counts double. Nothing lies that way: the focus stays.</summary>
    private void Toward(int at, NavKey key)
    {
        var from = _candidates[at].Rect;
        var dir = key switch { NavKey.Up => new Vector2(0, -1), NavKey.Down => new Vector2(0, 1), NavKey.Left => new Vector2(-1, 0), _ => new Vector2(1, 0) };
        var best = -1;
        var bestScore = float.MaxValue;
        for (var i = 0; i < _candidates.Count; i++)
        {
            if (i == at) continue;
            var r = _candidates[i].Rect;
            // The gap between the two rectangles along the arrow, and how far apart their centres stand across it.
            var along = dir.X != 0
                ? (dir.X > 0 ? r.X - from.XMax : from.X - r.XMax)
                : (dir.Y > 0 ? r.Y - from.YMax : from.Y - r.YMax);
            var d = r.Center - from.Center;
            // Only what lies past the middle of the focused control's far half counts as that way (a neighbour a little
            // lower in the same row is beside it, not below it).
            var ahead = Vector2.Dot(d, dir);
            if (ahead <= (dir.X != 0 ? from.Width : from.Height) / 2) continue;
            var aside = MathF.Abs(dir.X != 0 ? d.Y : d.X);
            var score = MathF.Max(0, along) + 2 * aside;
            if (score < bestScore) { bestScore = score; best = i; }
        }
        if (best >= 0) Focus(_candidates[best]);
    }

    /// <summary>Puts the focus into the list under it, or else into the first list of the screen that shows a row.</summary>
    private bool EnterList()
    {
        if (_list is not null) return true;
        foreach (var c in _candidates)
        {
            if (RowOf(c.Object, out _, out _) is { } list)
            {
                Focus(c);
                return _list == list;
            }
        }
        return false;
    }

    /// <summary>Moves the focus to another item of its list (by <paramref name="step"/>, or to that index), scrolling it
    /// into view; false when the focus is in no list or already at that end.</summary>
    private bool ListStep(int step, bool absolute)
    {
        if (_list is not { } list || list.Count == 0) return false;
        var target = Math.Clamp(absolute ? step : _index + step, 0, list.Count - 1);
        if (target == _index && !absolute) return false;
        list.ScrollTo(target);
        var row = list.ItemAt(target);
        if (row is null) return false;
        Collect(built: false);
        var o = Follow(row);
        if (o is null || IndexOf(o) < 0)
        {
            // This card lacks the focused button: its first control that takes the focus.
            o = null;
            foreach (var c in _candidates)
            {
                if (IsWithin(c.Object, row)) { o = c.Object; break; }
            }
        }
        if (o is null)
        {
            // No control of that card can be reached: the list stays on the item, drawn around nothing.
            _index = target;
            _focused = null;
            _drawn = false;
            return true;
        }
        Focus(_candidates[IndexOf(o)]);
        return true;
    }

    private void Focus(Candidate c)
    {
        Adopt(c.Object);
        _rect = c.Rect;
        _drawn = true;
        Visible = true;
    }

    private void Activate(Candidate c)
    {
        Focus(c);
        world.Input.Activate(c.Object, c.Rect.Center);
    }

    /// <summary>Takes <paramref name="o"/> as the focus, noting the list item it belongs to.</summary>
    private void Adopt(SceneObject? o)
    {
        _focused = o;
        _scene = world.Scenes.TookOverAt;
        _list = null;
        _index = -1;
        _pathLength = 0;
        if (o is null || RowOf(o, out var row, out var index) is not { } list) return;
        var depth = 0;
        for (var x = o; x != row; x = x.Parent!) depth++;
        if (depth > MaxDepth) return;
        _pathLength = depth;
        for (var x = o; x != row; x = x.Parent!) _path[--depth] = IndexAmong(x);
        _list = list;
        _index = index;
    }

    /// <summary>The focused control now: in a list, the same control of whichever row shows the item.</summary>
    private SceneObject? Resolve()
    {
        if (_list is { } list)
        {
            if (list.Owner is not { IsDestroyed: false } lo || !lo.ActiveInHierarchy || _index >= list.Count) { Adopt(null); return null; }
            var row = list.ItemAt(_index);
            _focused = row is null ? null : Follow(row);
        }
        return _focused is { IsDestroyed: false } f && f.ActiveInHierarchy ? f : null;
    }

    private SceneObject? Follow(SceneObject row)
    {
        var o = row;
        for (var i = 0; i < _pathLength; i++)
        {
            var kids = o.Children;
            if (_path[i] >= kids.Count) return null;
            o = kids[_path[i]];
        }
        return o;
    }

    private static int IndexAmong(SceneObject o)
    {
        var kids = o.Parent!.Children;
        for (var i = 0; i < kids.Count; i++)
        {
            if (ReferenceEquals(kids[i], o)) return i;
        }
        return -1;
    }

    /// <summary>The list whose shown row holds <paramref name="o"/>, with that row and its item's index.</summary>
    private static VirtualList? RowOf(SceneObject o, out SceneObject? row, out int index)
    {
        for (var x = o; x.Parent is { } p; x = p)
        {
            if (p.GetComponent<VirtualList>() is { } list && list.IndexOf(x) is var i and >= 0)
            {
                row = x;
                index = i;
                return list;
            }
        }
        row = null;
        index = -1;
        return null;
    }

    private static bool IsWithin(SceneObject o, SceneObject root)
    {
        for (var x = o; x is not null; x = x.Parent)
        {
            if (ReferenceEquals(x, root)) return true;
        }
        return false;
    }

    private int IndexOf(SceneObject? o)
    {
        if (o is null) return -1;
        for (var i = 0; i < _candidates.Count; i++)
        {
            if (ReferenceEquals(_candidates[i].Object, o)) return i;
        }
        return -1;
    }

    // ---- the screen's controls -----------------------------------------------------------

    /// <summary>The controls a key can reach now, in reading order.</summary>
    private void Collect(bool built)
    {
        if (!built) RenderList.Build(world, _items);
        _candidates.Clear();
        var roots = world.SceneRoots;
        for (var i = 0; i < roots.Count; i++) Walk(roots[i]);
        var kept = world.KeptRoots;
        for (var i = 0; i < kept.Count; i++) Walk(kept[i]);
        ReadingOrder(_candidates);
    }

    /// <summary>Rows top to bottom, each left to right: a control joins the row of the one above it in the sort when
    /// it spans that one's middle height.</summary>
    private static void ReadingOrder(List<Candidate> list)
    {
        list.Sort(static (a, b) => a.Rect.Center.Y.CompareTo(b.Rect.Center.Y));
        var start = 0;
        while (start < list.Count)
        {
            var mid = list[start].Rect.Center.Y;
            var end = start + 1;
            while (end < list.Count && list[end].Rect.Y <= mid) end++;
            if (end - start > 1) list.Sort(start, end - start, ByX.Instance);
            start = end;
        }
    }

    private sealed class ByX : IComparer<Candidate>
    {
        public static readonly ByX Instance = new();
        public int Compare(Candidate a, Candidate b) => a.Rect.X != b.Rect.X ? a.Rect.X.CompareTo(b.Rect.X) : a.Rect.Y.CompareTo(b.Rect.Y);
    }

    private static bool HasShortcut(World world, NavKey key)
    {
        var roots = world.SceneRoots;
        for (var i = 0; i < roots.Count; i++)
        {
            if (HasShortcut(roots[i], key)) return true;
        }
        return false;
    }

    private static bool HasShortcut(SceneObject o, NavKey key)
    {
        if (o.IsDestroyed) return false;
        if (o.GetComponent<ShortcutKey>() is { } s && s.key == key) return true;
        var kids = o.Children;
        for (var i = 0; i < kids.Count; i++)
        {
            if (HasShortcut(kids[i], key)) return true;
        }
        return false;
    }

    private void Walk(SceneObject o)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        if (TakesFocus(o) && Reachable(o, out var r)) _candidates.Add(new Candidate(o, r));
        var kids = o.Children;
        for (var i = 0; i < kids.Count; i++) Walk(kids[i]);
    }

    private static bool TakesFocus(SceneObject o)
    {
        var cs = o.Components;
        for (var i = 0; i < cs.Count; i++)
        {
            switch (cs[i])
            {
                case IFocusTarget t: return t.CanFocus;
                case Button b when b.interactable: return true;
                case EventTrigger e when e.pointerClick.Count + e.pointerDown.Count + e.pointerUp.Count > 0: return true;
            }
        }
        return false;
    }

    /// <summary>True when a tap at the centre of <paramref name="o"/> would reach it (a UI control), or, for an
    /// object in the world, would not land on the UI; <paramref name="rect"/> is its rectangle on the screen.</summary>
    private bool Reachable(SceneObject o, out RectF rect)
    {
        var ui = ObjectPath.IsUi(o);
        rect = ui ? UiRect(o) : SpriteRect(o);
        if (rect.Width <= 0 || rect.Height <= 0) return false;
        var hit = PointerRouter.HitTest(rect.Center, _items);
        if (!ui) return hit is null || !ObjectPath.IsUi(hit);
        return ReferenceEquals(Taker(hit), o);
    }

    /// <summary>True when the middle of a list's control lies in the list's view, so that only something over the
    /// list can keep a tap from it (a card half scrolled out of view is not covered).</summary>
    private bool Covered(SceneObject o)
    {
        if (_list?.Owner.Parent is not { } view || view.Rect is null) return true;
        return UiRect(view).Contains(UiRect(o).Center);
    }

    private RectF UiRect(SceneObject o)
    {
        var (m, local) = UiSpace.Of(o, world);
        return RectTransform.Bounds(m * new Matrix3x2(1, 0, 0, -1, 0, world.ScreenHeight), local);
    }

    /// <summary>The bounds of the sprites drawn for <paramref name="o"/> and its descendants.</summary>
    private RectF SpriteRect(SceneObject o)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var i = 0; i < _items.Count; i++)
        {
            var it = _items[i];
            if (it.Kind != DrawKind.Sprite || !IsWithin(it.Object, o)) continue;
            var b = RectTransform.Bounds(it.ToScreen, it.Local);
            x0 = MathF.Min(x0, b.X); y0 = MathF.Min(y0, b.Y); x1 = MathF.Max(x1, b.XMax); y1 = MathF.Max(y1, b.YMax);
        }
        return x1 < x0 ? default : new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The nearest object up from <paramref name="hit"/> with a component that takes the pointer.</summary>
    private static SceneObject? Taker(SceneObject? hit)
    {
        for (var x = hit; x is not null; x = x.Parent)
        {
            var cs = x.Components;
            for (var i = 0; i < cs.Count; i++)
            {
                if (cs[i] is IPointerTarget t && t.TakesPointer) return x;
            }
        }
        return null;
    }
}

using System.Numerics;

namespace BeetleSummer.Engine;

/// <summary>
/// The content of a scroll list with many rows of one height, which builds only the rows in view and reuses them
/// as the list scrolls. Its rectangle spans the whole list, so the scroll view's clamping and position cover every
/// row; the rows that exist are the ones in view (and the next, so that a scroll never has to wait for a row to be
/// built), first among the content's children and in list order. Each row is put back as it was built (what shows
/// and what not, buttons enabled, sizes, pictures, tints) before it is handed to the binding for another item, so a
/// reused row carries nothing over; texts are the binding's to write.
/// Put it in place of a layout group on the object a <see cref="ScrollRect"/> scrolls, whose parent is the view.
/// </summary>
public sealed class VirtualList : Behaviour
{
    /// <summary>Padding: left, bottom, right, top (as a layout group's).</summary>
    public Vector4 padding;

    /// <summary>Space between two rows.</summary>
    public float spacing = 10f;

    private readonly List<Row> _shown = [];
    private readonly List<Row> _spare = [];
    private readonly List<Row> _next = [];
    private Func<SceneObject>? _create;
    private Action<int, SceneObject>? _bind;
    private int _first = -1;
    private int _last = -1;
    private float _rowHeight;

    /// <summary>How many items the list holds.</summary>
    [NotData] public int Count { get; private set; }

    /// <summary>The index of the first row shown (-1 when none is).</summary>
    [NotData] public int First => _shown.Count > 0 ? _shown[0].Index : -1;

    /// <summary>How many row objects the list has built so far, shown or kept aside.</summary>
    [NotData] public int Built => _shown.Count + _spare.Count;

    /// <summary>
    /// Shows <paramref name="count"/> items: every row in view is handed to <paramref name="bind"/> with its item's
    /// index, now and whenever scrolling brings another item into it. <paramref name="create"/> builds a row when
    /// the list needs one more (parented under this object); rows built before are reused. The scroll position is
    /// kept, within the new length.
    /// </summary>
    public void Show(int count, Func<SceneObject> create, Action<int, SceneObject> bind)
    {
        if (Owner.GetComponent<LayoutGroup>() is not null)
            throw new InvalidOperationException($"\"{Owner.Name}\" has a LayoutGroup beside its VirtualList: the list places its own rows");
        Count = Math.Max(0, count);
        _create = create;
        _bind = bind;
        foreach (var r in _shown) Park(r);
        _shown.Clear();
        _first = _last = -1;
        Sync();
    }

    /// <summary>The row showing item <paramref name="index"/>, or null when no row shows it (out of view).</summary>
    public SceneObject? ItemAt(int index)
    {
        foreach (var r in _shown)
        {
            if (r.Index == index) return r.Item;
        }
        return null;
    }

    /// <summary>The index of the item a row shows, or -1 for an object that is no shown row of this list.</summary>
    public int IndexOf(SceneObject? item)
    {
        foreach (var r in _shown)
        {
            if (ReferenceEquals(r.Item, item)) return r.Index;
        }
        return -1;
    }

    /// <summary>How many whole rows the view shows at once (at least one): a page for Page Up and Page Down.</summary>
    [NotData] public int RowsInView
    {
        get
        {
            var stride = _rowHeight + spacing;
            var view = Owner.Parent?.Rect?.Size.Y ?? 0;
            return stride <= 0 ? 1 : Math.Max(1, (int)MathF.Floor((view + spacing) / stride));
        }
    }

    /// <summary>Scrolls as little as needed to show item <paramref name="index"/> whole, and builds the rows now in view.</summary>
    public void ScrollTo(int index)
    {
        var rt = Owner.Rect;
        if (rt is null || _bind is null || Count == 0) return;
        Sync();
        index = Math.Clamp(index, 0, Count - 1);
        var view = MathF.Max(0, Owner.Parent?.Rect?.Size.Y ?? 0);
        var y0 = padding.W + index * (_rowHeight + spacing);
        var y1 = y0 + _rowHeight;
        var top = rt.anchoredPosition.Y;
        if (y0 < top) top = y0;
        else if (y1 > top + view) top = y1 - view;
        if (top != rt.anchoredPosition.Y) rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, top);
        Sync();
    }

    protected internal override void OnUpdate() => Sync();

    private static bool Gone(SceneObject o) => o.IsDestroyed || o.DestroyRequested;

    /// <summary>Brings the rows in line with the scroll position; does nothing (and allocates nothing) when the
    /// rows in view are the ones shown.</summary>
    private void Sync()
    {
        var rt = Owner.Rect;
        if (rt is null || _bind is null) return;
        DropGone(_shown);
        DropGone(_spare);
        if (_rowHeight <= 0 && Count > 0) MeasureRow();

        var stride = _rowHeight + spacing;
        var extent = padding.W + padding.Y + (Count > 0 ? Count * stride - spacing : 0);
        if (MathF.Abs(rt.Size.Y - extent) > 0.001f) rt.SetSize(new Vector2(rt.Size.X, extent));
        var view = MathF.Max(0, Owner.Parent?.Rect?.Size.Y ?? 0);
        var p = rt.anchoredPosition;
        var top = Math.Clamp(p.Y, 0, MathF.Max(0, extent - view));
        if (top != p.Y) rt.anchoredPosition = new Vector2(p.X, top);

        int first, last;
        if (Count == 0 || stride <= 0)
        {
            first = 0;
            last = -1;
        }
        else
        {
            // The first row whose bottom is below the view's top, and as many after it as can meet the view.
            var capacity = (int)MathF.Ceiling(view / stride) + 1;
            first = Math.Clamp((int)MathF.Floor((top - padding.W - _rowHeight) / stride) + 1, 0, Count - 1);
            last = Math.Min(Count - 1, first + capacity - 1);
        }
        if (first == _first && last == _last && _shown.Count == last - first + 1) return;
        _first = first;
        _last = last;

        foreach (var r in _shown)
        {
            if (r.Index < first || r.Index > last) Park(r);
        }
        _next.Clear();
        for (var i = first; i <= last; i++)
        {
            var row = Shown(i) ?? Take(i);
            _next.Add(row);
        }
        _shown.Clear();
        _shown.AddRange(_next);
        _next.Clear();
        for (var k = 0; k < _shown.Count; k++) _shown[k].Item.SetSiblingIndex(k);
    }

    private Row? Shown(int index)
    {
        foreach (var r in _shown)
        {
            if (r.Index == index && r.Item.ActiveSelf) return r;
        }
        return null;
    }

    /// <summary>A row for item <paramref name="index"/>: one kept aside, or a new one; put back as built and bound.</summary>
    private Row Take(int index)
    {
        Row row;
        if (_spare.Count > 0)
        {
            row = _spare[^1];
            _spare.RemoveAt(_spare.Count - 1);
        }
        else row = Build();
        row.Look.Restore();
        row.Index = index;
        Place(row);
        row.Item.SetActive(true);
        World.Guard($"{Owner.Name} row {index}", () => _bind!(index, row.Item));
        return row;
    }

    private Row Build()
    {
        var item = _create!();
        if (!ReferenceEquals(item.Parent, Owner)) item.SetParent(Owner);
        if (item.Rect is null) throw new InvalidOperationException($"a row of \"{Owner.Name}\" has no rectangle");
        return new Row(item, Look.Of(item));
    }

    /// <summary>The rows' height, from the first row built (kept aside until it is needed).</summary>
    private void MeasureRow()
    {
        if (_spare.Count == 0)
        {
            var row = Build();
            row.Item.SetActive(false);
            _spare.Add(row);
        }
        var it = _spare[0].Item;
        _rowHeight = it.Rect!.sizeDelta.Y * MathF.Abs(it.LocalScale.Y);
    }

    /// <summary>Sets the row at its place from the top-left, as a vertical layout group would.</summary>
    private void Place(Row row)
    {
        var k = row.Item.Rect!;
        k.anchorMin = k.anchorMax = new Vector2(0, 1);
        var size = k.sizeDelta * new Vector2(MathF.Abs(row.Item.LocalScale.X), MathF.Abs(row.Item.LocalScale.Y));
        var y = padding.W + row.Index * (_rowHeight + spacing);
        k.anchoredPosition = new Vector2(padding.X + size.X * k.pivot.X, -(y + size.Y * (1 - k.pivot.Y)));
    }

    private void Park(Row r)
    {
        r.Item.SetActive(false);
        r.Index = -1;
        _spare.Add(r);
    }

    private static void DropGone(List<Row> rows)
    {
        for (var i = rows.Count - 1; i >= 0; i--)
        {
            if (Gone(rows[i].Item)) rows.RemoveAt(i);
        }
    }

    private sealed class Row(SceneObject item, Look look)
    {
        public SceneObject Item { get; } = item;
        public Look Look { get; } = look;
        public int Index { get; set; } = -1;
    }

    /// <summary>What a row looked like when it was built, to put it back before it shows another item.</summary>
    private sealed class Look
    {
        private readonly Part[] _parts;

        private Look(Part[] parts) => _parts = parts;

        private readonly record struct Part(SceneObject Object, bool Active, RectTransform? Rect, Vector2 Size,
            Button? Button, bool Interactable, Graphic? Graphic, Color Color, Image? Image, Sprite? Sprite, float Fill);

        public static Look Of(SceneObject root)
        {
            var parts = new List<Part>();
            foreach (var o in root.SelfAndDescendants())
            {
                var button = o.GetComponent<Button>();
                var graphic = o.GetComponent<Graphic>();
                var image = graphic as Image;
                parts.Add(new Part(o, o.ActiveSelf, o.Rect, o.Rect?.sizeDelta ?? default, button, button?.interactable ?? false,
                    graphic, graphic?.color ?? default, image, image?.sprite, image?.fillAmount ?? 0));
            }
            return new Look([.. parts]);
        }

        public void Restore()
        {
            // The row's own object is shown and hidden by the list; everything below it goes back as built.
            for (var i = 0; i < _parts.Length; i++)
            {
                var p = _parts[i];
                if (i > 0) p.Object.SetActive(p.Active);
                if (p.Rect is not null) p.Rect.sizeDelta = p.Size;
                if (p.Button is not null) p.Button.interactable = p.Interactable;
                if (p.Graphic is not null) p.Graphic.color = p.Color;
                if (p.Image is not null)
                {
                    p.Image.sprite = p.Sprite;
                    p.Image.fillAmount = p.Fill;
                }
            }
        }
    }
}

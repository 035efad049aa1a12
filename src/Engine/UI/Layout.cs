using System.Numerics;

namespace BeetleSummer.Engine;

public enum LayoutDirection { Vertical, Horizontal, Grid }

/// <summary>Lays out the active children of its object in a column, a row or a grid, from the top-left,
/// and optionally grows its own rectangle to hold them (the content of a scroll list).</summary>
public sealed class LayoutGroup : Component
{
    public LayoutDirection direction = LayoutDirection.Vertical;

    /// <summary>Padding: left, bottom, right, top.</summary>
    public Vector4 padding;
    public Vector2 spacing = new(8, 8);

    /// <summary>Size of each cell of a grid (children are given this size).</summary>
    public Vector2 cellSize = new(200, 200);

    /// <summary>Columns of a grid (0: as many as fit the width).</summary>
    public int columns;

    /// <summary>Grows this rectangle along the layout direction to hold every child.</summary>
    public bool fitContent = true;

    internal void Apply()
    {
        var rt = Owner.Rect;
        if (rt is null) return;
        var kids = Owner.Children.Where(c => c.ActiveSelf && c.Rect is not null && !c.IsDestroyed).ToList();
        var width = rt.Size.X;
        float x = padding.X, y = padding.W, rowH = 0, maxX = 0;
        var cols = direction == LayoutDirection.Grid
            ? columns > 0 ? columns : Math.Max(1, (int)((width - padding.X - padding.Z + spacing.X) / (cellSize.X + spacing.X)))
            : 0;
        for (var i = 0; i < kids.Count; i++)
        {
            var k = kids[i].Rect!;
            k.anchorMin = k.anchorMax = new Vector2(0, 1);
            Vector2 size;
            if (direction == LayoutDirection.Grid)
            {
                k.sizeDelta = cellSize;
                size = cellSize;
                if (i > 0 && i % cols == 0) { x = padding.X; y += rowH + spacing.Y; rowH = 0; }
            }
            else size = k.sizeDelta * new Vector2(MathF.Abs(kids[i].LocalScale.X), MathF.Abs(kids[i].LocalScale.Y));
            k.anchoredPosition = new Vector2(x + size.X * k.pivot.X, -(y + size.Y * (1 - k.pivot.Y)));
            switch (direction)
            {
                case LayoutDirection.Vertical: y += size.Y + spacing.Y; maxX = MathF.Max(maxX, size.X); break;
                case LayoutDirection.Horizontal: x += size.X + spacing.X; rowH = MathF.Max(rowH, size.Y); break;
                default: x += size.X + spacing.X; rowH = MathF.Max(rowH, size.Y); maxX = MathF.Max(maxX, x); break;
            }
        }
        if (!fitContent) return;
        var size2 = rt.Size;
        switch (direction)
        {
            case LayoutDirection.Vertical: size2.Y = y - (kids.Count > 0 ? spacing.Y : 0) + padding.Y; break;
            case LayoutDirection.Horizontal: size2.X = x - (kids.Count > 0 ? spacing.X : 0) + padding.Z; break;
            default: size2.Y = y + rowH + padding.Y; break;
        }
        rt.SetSize(size2);
    }
}

/// <summary>Runs the layout groups of the world, deepest first so that nested lists know their sizes.</summary>
internal static class Layout
{
    // Kept between frames: the walk runs twice a frame and must not allocate.
    [ThreadStatic] private static List<(int Depth, LayoutGroup Group)>? _groups;

    public static void Apply(World world)
    {
        var groups = _groups ??= [];
        groups.Clear();
        foreach (var r in world.Roots) Collect(r, 0, groups);
        if (groups.Count == 0) return;
        groups.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
        foreach (var (_, g) in groups) g.Apply();
        groups.Clear();
    }

    private static void Collect(SceneObject o, int depth, List<(int, LayoutGroup)> into)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var g = o.GetComponent<LayoutGroup>();
        if (g is not null) into.Add((depth, g));
        var kids = o.Children;
        for (var i = 0; i < kids.Count; i++) Collect(kids[i], depth + 1, into);
    }
}

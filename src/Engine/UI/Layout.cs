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

    /// <summary>True once the group is in its world's list of groups.</summary>
    internal bool InWorld { get; set; }

    protected internal override void OnAttached()
    {
        // Added to an object already in a world; a tree put into the world later is found as it is attached.
        if (Owner.World is { } world && !Owner.IsTemplate) world.AddLayoutGroup(this);
    }

    private static bool LaysOut(SceneObject c) => c.ActiveSelf && c.Rect is not null && !c.IsDestroyed;

    internal void Apply()
    {
        var rt = Owner.Rect;
        if (rt is null) return;
        var kids = Owner.Children;
        var width = rt.Size.X;
        float x = padding.X, y = padding.W, rowH = 0, maxX = 0;
        var cols = direction == LayoutDirection.Grid
            ? columns > 0 ? columns : Math.Max(1, (int)((width - padding.X - padding.Z + spacing.X) / (cellSize.X + spacing.X)))
            : 0;
        var n = 0;
        for (var j = 0; j < kids.Count; j++)
        {
            if (!LaysOut(kids[j])) continue;
            var i = n++;
            var k = kids[j].Rect!;
            k.anchorMin = k.anchorMax = new Vector2(0, 1);
            Vector2 size;
            if (direction == LayoutDirection.Grid)
            {
                k.sizeDelta = cellSize;
                size = cellSize;
                if (i > 0 && i % cols == 0) { x = padding.X; y += rowH + spacing.Y; rowH = 0; }
            }
            else size = k.sizeDelta * new Vector2(MathF.Abs(kids[j].LocalScale.X), MathF.Abs(kids[j].LocalScale.Y));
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
            case LayoutDirection.Vertical: size2.Y = y - (n > 0 ? spacing.Y : 0) + padding.Y; break;
            case LayoutDirection.Horizontal: size2.X = x - (n > 0 ? spacing.X : 0) + padding.Z; break;
            default: size2.Y = y + rowH + padding.Y; break;
        }
        rt.SetSize(size2);
    }
}

/// <summary>
/// Runs the layout groups of the world, deepest first so that nested lists know their sizes. The world keeps a
/// list of its groups, so a pass visits the groups and their children only, never the rest of the tree; it runs
/// twice a frame (before the behaviours and after the frame's destruction and scene change) and allocates nothing.
/// </summary>
internal static class Layout
{
    // Kept between frames, so that a pass allocates nothing.
    [ThreadStatic] private static List<(int Depth, int Order, LayoutGroup Group)>? _groups;

    public static void Apply(World world)
    {
        var all = world.LayoutGroups;
        if (all.Count == 0) return;
        var groups = _groups ??= [];
        groups.Clear();
        for (var i = 0; i < all.Count; i++)
        {
            var g = all[i];
            if (g.IsDestroyed || !ReferenceEquals(g.Owner.World, world))
            {
                g.InWorld = false;
                all.RemoveAt(i--);
                continue;
            }
            if (Depth(g.Owner) is var depth and >= 0) groups.Add((depth, i, g));
        }
        // Deepest first; among groups of one depth, in the order they came into the world.
        groups.Sort(static (a, b) => a.Depth != b.Depth ? b.Depth.CompareTo(a.Depth) : a.Order.CompareTo(b.Order));
        foreach (var (_, _, g) in groups) g.Apply();
        groups.Clear();
    }

    /// <summary>How deep the object is under its root, or -1 when it or an object above it is inactive.</summary>
    private static int Depth(SceneObject o)
    {
        var depth = 0;
        for (var x = o; x is not null; x = x.Parent)
        {
            if (!x.ActiveSelf || x.IsDestroyed) return -1;
            if (x.Parent is not null) depth++;
        }
        return depth;
    }
}

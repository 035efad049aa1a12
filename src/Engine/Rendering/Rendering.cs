using System.Numerics;

namespace BeetleSummer.Engine;

/// <summary>The orthographic view of the world: half height in world units, background colour.</summary>
public sealed class Camera : Component
{
    public float orthographicSize = 5f;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f, 1f);

    [NotData] public float Aspect => (Owner.World?.ScreenWidth ?? 1280) / (float)(Owner.World?.ScreenHeight ?? 720);

    /// <summary>Viewport point (0..1 across the view) to world; z kept as given.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 v)
    {
        var c = Owner.Position;
        var halfW = orthographicSize * Aspect;
        return new Vector3(c.X + (v.X - 0.5f) * 2 * halfW, c.Y + (v.Y - 0.5f) * 2 * orthographicSize, v.Z);
    }

    public Vector3 WorldToViewportPoint(Vector3 p)
    {
        var c = Owner.Position;
        var halfW = orthographicSize * Aspect;
        return new Vector3((p.X - c.X) / (2 * halfW) + 0.5f, (p.Y - c.Y) / (2 * orthographicSize) + 0.5f, p.Z);
    }

    /// <summary>World point to design pixels, origin top-left, y down.</summary>
    public Vector2 WorldToScreen(Vector2 p)
    {
        var v = WorldToViewportPoint(new Vector3(p, 0));
        var w = Owner.World?.ScreenWidth ?? 1280;
        var h = Owner.World?.ScreenHeight ?? 720;
        return new Vector2(v.X * w, (1 - v.Y) * h);
    }

    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var w = Owner.World?.ScreenWidth ?? 1280;
        var h = Owner.World?.ScreenHeight ?? 720;
        var p = ViewportToWorldPoint(new Vector3(screen.X / w, 1 - screen.Y / h, 0));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The camera of the object named "Main Camera", else the first active camera.</summary>
    public static Camera? Main(World world) =>
        world.Find("Main Camera")?.GetComponent<Camera>() ?? world.AllComponents<Camera>().FirstOrDefault();
}

/// <summary>A sprite in the world: colour, flips, sorting order (higher on top).</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? sprite;
    public Color color = Color.White;
    public int sortingOrder;
    public bool flipX;
    public bool flipY;
    public Material? material;

    /// <summary>Bounds of the sprite in world units, scale and rotation applied.</summary>
    [NotData] public RectF WorldBounds
    {
        get
        {
            if (sprite is null) return new RectF(Owner.Position.X, Owner.Position.Y, 0, 0);
            return RectTransform.Bounds(Owner.WorldMatrix, LocalRect(sprite));
        }
    }

    internal static RectF LocalRect(Sprite s)
    {
        var size = s.UnitSize;
        return new RectF(-size.X * s.Pivot.X, -size.Y * s.Pivot.Y, size.X, size.Y);
    }
}

public enum DrawKind { Sprite, Image, Text }

/// <summary>One thing to draw, in drawing order; the pointer tests the same list from the top down.</summary>
public readonly record struct DrawItem(DrawKind Kind, SceneObject Object, Component Element, Matrix3x2 ToScreen, RectF Local, RectF? Clip);

/// <summary>Builds the frame's drawing order: world sprites by sorting order, then each canvas depth first.
/// Runs every frame (and for every hit test) on buffers kept per thread, so it allocates nothing.</summary>
public static class RenderList
{
    [ThreadStatic] private static List<(int Order, int Seq, DrawItem Item)>? _sprites;
    [ThreadStatic] private static List<int>? _orders;
    [ThreadStatic] private static List<(int Order, int Seq, SceneObject Root)>? _canvases;

    public static void Build(World world, List<DrawItem> items)
    {
        items.Clear();
        var cam = world.MainCamera;
        var w = world.ScreenWidth;
        var h = world.ScreenHeight;
        if (cam is not null)
        {
            var view = WorldToScreenMatrix(cam, w, h);
            var orders = _orders ??= [];
            orders.Clear();
            foreach (var o in world.SceneRoots) CollectSprites(o, view, items, orders);
            foreach (var o in world.KeptRoots) CollectSprites(o, view, items, orders);
            // By sorting order, then as found. Most frames find the sprites in that order already (one sorting order,
            // or layers made in order): they stay as collected, without a sort or a copy.
            if (!InOrder(orders)) SortSprites(items, orders);
            orders.Clear();
        }
        var canvases = _canvases ??= [];
        canvases.Clear();
        var cseq = 0;
        foreach (var r in world.SceneRoots) FindCanvases(r, canvases, ref cseq);
        foreach (var r in world.KeptRoots) FindCanvases(r, canvases, ref cseq);
        canvases.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Seq.CompareTo(b.Seq));
        var flip = new Matrix3x2(1, 0, 0, -1, 0, h);
        var full = (Matrix3x2.Identity, new RectF(0, 0, w, h));
        foreach (var (_, _, root) in canvases) CollectUi(root, full, flip, null, items, world);
        canvases.Clear();
    }

    private static bool InOrder(List<int> orders)
    {
        for (var i = 1; i < orders.Count; i++)
        {
            if (orders[i] < orders[i - 1]) return false;
        }
        return true;
    }

    private static void SortSprites(List<DrawItem> items, List<int> orders)
    {
        var sprites = _sprites ??= [];
        sprites.Clear();
        for (var i = 0; i < orders.Count; i++) sprites.Add((orders[i], i, items[i]));
        // Sequence numbers are unique, so this order is the stable one: by sorting order, then as found.
        sprites.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Seq.CompareTo(b.Seq));
        for (var i = 0; i < sprites.Count; i++) items[i] = sprites[i].Item;
        sprites.Clear();
    }

    public static Matrix3x2 WorldToScreenMatrix(Camera cam, int w, int h)
    {
        var c = cam.Owner.Position;
        var scale = h / (2 * cam.orthographicSize);
        return Matrix3x2.CreateTranslation(-c.X, -c.Y) * Matrix3x2.CreateScale(scale, -scale) * Matrix3x2.CreateTranslation(w / 2f, h / 2f);
    }

    private static void CollectSprites(SceneObject o, Matrix3x2 view, List<DrawItem> into, List<int> orders)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        // One look through the components for both: a canvas (its subtree is UI) and the first sprite renderer.
        SpriteRenderer? sr = null;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Canvas) return;
            sr ??= components[i] as SpriteRenderer;
        }
        if (sr?.sprite is not null)
        {
            into.Add(new DrawItem(DrawKind.Sprite, o, sr, o.WorldMatrix * view, SpriteRenderer.LocalRect(sr.sprite), null));
            orders.Add(sr.sortingOrder);
        }
        var kids = o.Children;
        for (var i = 0; i < kids.Count; i++) CollectSprites(kids[i], view, into, orders);
    }

    private static void FindCanvases(SceneObject o, List<(int, int, SceneObject)> into, ref int seq)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        if (o.GetComponent<Canvas>() is { } c) { into.Add((c.sortingOrder, seq++, o)); return; }
        var kids = o.Children;
        for (var i = 0; i < kids.Count; i++) FindCanvases(kids[i], into, ref seq);
    }

    /// <summary>The items <paramref name="root"/> and its descendants would add to the drawing list if every one of
    /// them were shown (the window readies a hidden panel's pictures and texts from it); masks above the root are not applied.</summary>
    public static void BuildHidden(World world, SceneObject root, List<DrawItem> items)
    {
        items.Clear();
        if (root.IsDestroyed || root.Rect is null && root.GetComponent<Canvas>() is null) return;
        var flip = new Matrix3x2(1, 0, 0, -1, 0, world.ScreenHeight);
        CollectUi(root, UiSpace.Of(root.Parent, world), flip, null, items, world, hidden: true);
    }

    /// <summary>Adds the UI items of <paramref name="o"/> and its descendants; <paramref name="parent"/> is the
    /// space of its parent, so that each object's place is worked out once and not again for every descendant.
    /// <paramref name="hidden"/> takes inactive objects too.</summary>
    private static void CollectUi(SceneObject o, (Matrix3x2 M, RectF Local) parent, Matrix3x2 flip, RectF? clip, List<DrawItem> items, World world, bool hidden = false)
    {
        if (o.IsDestroyed || !o.ActiveSelf && !hidden) return;
        var space = UiSpace.Within(o, parent, world);
        var (m, local) = space;
        var toScreen = m * flip;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var comp = components[i];
            if (comp is Image img) items.Add(new DrawItem(DrawKind.Image, o, img, toScreen, local, clip));
            else if (comp is Label t) items.Add(new DrawItem(DrawKind.Text, o, t, toScreen, local, clip));
        }
        if (o.GetComponent<RectMask>() is not null)
        {
            var r = RectTransform.Bounds(toScreen, local);
            clip = clip is { } c ? c.Intersect(r) : r;
        }
        var kids = o.Children;
        for (var i = 0; i < kids.Count; i++) CollectUi(kids[i], space, flip, clip, items, world, hidden);
    }
}

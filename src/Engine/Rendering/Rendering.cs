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

/// <summary>Builds the frame's drawing order: world sprites by sorting order, then each canvas depth first.</summary>
public static class RenderList
{
    public static void Build(World world, List<DrawItem> items)
    {
        items.Clear();
        var cam = world.MainCamera;
        var w = world.ScreenWidth;
        var h = world.ScreenHeight;
        if (cam is not null)
        {
            var view = WorldToScreenMatrix(cam, w, h);
            var sprites = new List<(int Order, int Seq, DrawItem Item)>();
            var seq = 0;
            foreach (var o in world.Roots.ToArray()) CollectSprites(o, view, sprites, ref seq);
            foreach (var s in sprites.OrderBy(s => s.Order).ThenBy(s => s.Seq)) items.Add(s.Item);
        }
        var canvases = new List<(int Order, int Seq, SceneObject Root)>();
        var cseq = 0;
        foreach (var r in world.Roots.ToArray()) FindCanvases(r, canvases, ref cseq);
        var flip = new Matrix3x2(1, 0, 0, -1, 0, h);
        foreach (var (_, _, root) in canvases.OrderBy(c => c.Order).ThenBy(c => c.Seq)) CollectUi(root, flip, null, items, world);
    }

    public static Matrix3x2 WorldToScreenMatrix(Camera cam, int w, int h)
    {
        var c = cam.Owner.Position;
        var scale = h / (2 * cam.orthographicSize);
        return Matrix3x2.CreateTranslation(-c.X, -c.Y) * Matrix3x2.CreateScale(scale, -scale) * Matrix3x2.CreateTranslation(w / 2f, h / 2f);
    }

    private static void CollectSprites(SceneObject o, Matrix3x2 view, List<(int, int, DrawItem)> into, ref int seq)
    {
        if (!o.ActiveSelf || o.IsDestroyed || o.GetComponent<Canvas>() is not null) return;
        var sr = o.GetComponent<SpriteRenderer>();
        if (sr?.sprite is not null) into.Add((sr.sortingOrder, seq++, new DrawItem(DrawKind.Sprite, o, sr, o.WorldMatrix * view, SpriteRenderer.LocalRect(sr.sprite), null)));
        foreach (var c in o.Children) CollectSprites(c, view, into, ref seq);
    }

    private static void FindCanvases(SceneObject o, List<(int, int, SceneObject)> into, ref int seq)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        if (o.GetComponent<Canvas>() is { } c) { into.Add((c.sortingOrder, seq++, o)); return; }
        foreach (var ch in o.Children) FindCanvases(ch, into, ref seq);
    }

    private static void CollectUi(SceneObject o, Matrix3x2 flip, RectF? clip, List<DrawItem> items, World world)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var (m, local) = UiSpace.Of(o, world);
        var toScreen = m * flip;
        foreach (var comp in o.Components)
        {
            if (comp is Image img) items.Add(new DrawItem(DrawKind.Image, o, img, toScreen, local, clip));
            else if (comp is Label t) items.Add(new DrawItem(DrawKind.Text, o, t, toScreen, local, clip));
        }
        if (o.GetComponent<RectMask>() is not null)
        {
            var r = RectTransform.Bounds(toScreen, local);
            clip = clip is { } c ? c.Intersect(r) : r;
        }
        foreach (var ch in o.Children.ToArray()) CollectUi(ch, flip, clip, items, world);
    }
}

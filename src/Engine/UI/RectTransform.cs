using System.Numerics;

namespace BeetleSummer.Engine;

/// <summary>
/// A rectangle laid out in its parent's rectangle: anchors (normalised points of the parent), pivot, size and
/// position (the object's local position is the pivot's offset from the anchors). Canvas units are design pixels, y up.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>Size added to the anchors' span (the whole size when both anchors are one point).</summary>
    public Vector2 sizeDelta = new(100, 100);

    /// <summary>The pivot's offset from the anchor point, as the object's local position.</summary>
    [NotData]
    public Vector2 anchoredPosition
    {
        get => new(Owner.LocalPosition.X, Owner.LocalPosition.Y);
        set => Owner.LocalPosition = new Vector3(value, Owner.LocalPosition.Z);
    }

    /// <summary>Width and height before scaling.</summary>
    [NotData] public Vector2 Size => Space().Local.Size();

    /// <summary>The axis-aligned bounds on the canvas (scale and rotation applied).</summary>
    [NotData] public RectF CanvasRect
    {
        get
        {
            var (m, r) = Space();
            return Bounds(m, r);
        }
    }

    /// <summary>Sets the size, keeping the anchors.</summary>
    public void SetSize(Vector2 size)
    {
        var span = Space().Local.Size() - sizeDelta;
        sizeDelta = size - span;
    }

    internal Vector3 WorldPivot3()
    {
        var m = Space().M;
        return new Vector3(m.M31, m.M32, Owner.LocalPosition.Z);
    }

    internal void SetWorldPivot(Vector3 p)
    {
        var (pm, pr) = UiSpace.Of(Owner.Parent, Owner.World);
        Matrix3x2.Invert(pm, out var inv);
        var local = Vector2.Transform(new Vector2(p.X, p.Y), inv);
        var anchorRef = AnchorRef(pr);
        Owner.LocalPosition = new Vector3(local - anchorRef, p.Z);
    }


    internal Vector2 AnchorRef(RectF parent)
    {
        var aMin = new Vector2(parent.X + parent.Width * anchorMin.X, parent.Y + parent.Height * anchorMin.Y);
        var aMax = new Vector2(parent.X + parent.Width * anchorMax.X, parent.Y + parent.Height * anchorMax.Y);
        return aMin + (aMax - aMin) * pivot;
    }

    internal (Matrix3x2 M, RectF Local) Space() => UiSpace.Of(Owner, Owner.World);

    internal static RectF Bounds(Matrix3x2 m, RectF r)
    {
        Span<Vector2> c = [new(r.X, r.Y), new(r.XMax, r.Y), new(r.X, r.YMax), new(r.XMax, r.YMax)];
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in c)
        {
            var q = Vector2.Transform(p, m);
            x0 = MathF.Min(x0, q.X); y0 = MathF.Min(y0, q.Y); x1 = MathF.Max(x1, q.X); y1 = MathF.Max(y1, q.Y);
        }
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }
}

/// <summary>Where a UI object sits: its local-to-canvas matrix and its rectangle in its own local units.</summary>
internal static class UiSpace
{
    public static Vector2 Size(this RectF r) => new(r.Width, r.Height);

    /// <summary>Canvas design pixels (y up) to world units: the canvas spans the main camera's view.</summary>
    public static Vector3 CanvasToWorld(World? world, Vector3 px)
    {
        var (centre, scale, w, h) = View(world);
        return new Vector3(centre.X + (px.X - w / 2f) / scale, centre.Y + (px.Y - h / 2f) / scale, px.Z);
    }

    public static Vector3 WorldToCanvas(World? world, Vector3 p)
    {
        var (centre, scale, w, h) = View(world);
        return new Vector3((p.X - centre.X) * scale + w / 2f, (p.Y - centre.Y) * scale + h / 2f, p.Z);
    }

    private static (Vector2 Centre, float Scale, int W, int H) View(World? world)
    {
        var w = world?.ScreenWidth ?? 1280;
        var h = world?.ScreenHeight ?? 720;
        var cam = world?.MainCamera;
        var centre = cam is null ? Vector2.Zero : new Vector2(cam.Owner.Position.X, cam.Owner.Position.Y);
        var half = cam?.orthographicSize ?? 5f;
        return (centre, h / (2 * half), w, h);
    }

    public static (Matrix3x2 M, RectF Local) Of(SceneObject? o, World? world)
    {
        if (o is null || o.GetComponent<Canvas>() is not null) return Screen(world);
        return Within(o, Of(o.Parent, world), world);
    }

    private static (Matrix3x2 M, RectF Local) Screen(World? world) =>
        (Matrix3x2.Identity, new RectF(0, 0, world?.ScreenWidth ?? 1280, world?.ScreenHeight ?? 720));

    /// <summary>The space of <paramref name="o"/> given the space of its parent (what <see cref="Of"/> gives for it).</summary>
    public static (Matrix3x2 M, RectF Local) Within(SceneObject o, (Matrix3x2 M, RectF Local) parent, World? world)
    {
        if (o.GetComponent<Canvas>() is not null) return Screen(world);
        var rt = o.Rect;
        if (rt is null) return parent;
        var (pm, pr) = parent;
        var aMin = new Vector2(pr.X + pr.Width * rt.anchorMin.X, pr.Y + pr.Height * rt.anchorMin.Y);
        var aMax = new Vector2(pr.X + pr.Width * rt.anchorMax.X, pr.Y + pr.Height * rt.anchorMax.Y);
        var size = aMax - aMin + rt.sizeDelta;
        var pivotPos = aMin + (aMax - aMin) * rt.pivot + new Vector2(o.LocalPosition.X, o.LocalPosition.Y);
        var m = Matrix3x2.CreateScale(o.LocalScale.X, o.LocalScale.Y)
                * Matrix3x2.CreateRotation(o.LocalRotation * MathF.PI / 180f)
                * Matrix3x2.CreateTranslation(pivotPos) * pm;
        return (m, new RectF(-size.X * rt.pivot.X, -size.Y * rt.pivot.Y, size.X, size.Y));
    }
}

/// <summary>Objects of a canvas made from code (the overlays a service draws itself, with no scene file).</summary>
public static class UiObject
{
    /// <summary>A root canvas over the whole view, drawn at <paramref name="order"/> and kept across scene loads: the
    /// layer of an overlay (a dialog, a full-window ad, the pause card).</summary>
    public static SceneObject Overlay(World world, string name, int order)
    {
        var root = world.CreateObject(name);
        var rt = root.AddComponent<RectTransform>();
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        root.AddComponent<Canvas>().sortingOrder = order;
        world.KeepAcrossLoads(root);
        return root;
    }

    /// <summary>A new child of <paramref name="parent"/> with a rectangle anchored from <paramref name="anchorMin"/> to
    /// <paramref name="anchorMax"/>, of <paramref name="size"/> and at <paramref name="position"/>, pivoted at its middle
    /// unless told.</summary>
    public static SceneObject Create(World world, string name, SceneObject parent, Vector2 anchorMin, Vector2 anchorMax,
        Vector2 size, Vector2 position, Vector2? pivot = null)
    {
        var o = world.CreateObject(name, parent);
        var rt = o.AddComponent<RectTransform>();
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        o.LocalPosition = new Vector3(position, 0);
        return o;
    }
}

using System.Numerics;

namespace BeetleSummer.Engine;

/// <summary>
/// Paths of object names as scripts and tests write them: "Canvas/EndPanel/adrwbtn", each name a child of the
/// one before (the first anywhere); "btlbs[hand]" matches only a "btlbs" whose child "hand" is active.
/// </summary>
public static class ObjectPath
{
    private readonly record struct Step(string Name, string? ActiveChild);

    private static List<Step> Parse(string path) =>
        [.. path.Split('/', StringSplitOptions.RemoveEmptyEntries).Select(s =>
        {
            var b = s.IndexOf('[');
            return b > 0 && s.EndsWith(']') ? new Step(s[..b], s[(b + 1)..^1]) : new Step(s, null);
        })];

    /// <summary>The first object, depth first, that matches the whole path and is active in the hierarchy.</summary>
    public static SceneObject? FindActive(World world, string path) => FindAll(world, path, activeOnly: true).FirstOrDefault();

    /// <summary>Every matching object, active or not unless <paramref name="activeOnly"/>.</summary>
    public static IEnumerable<SceneObject> FindAll(World world, string path, bool activeOnly)
    {
        var steps = Parse(path);
        if (steps.Count == 0) yield break;
        foreach (var o in world.AllObjects(false).ToList())
        {
            if (!Matches(o, steps[0], activeOnly)) continue;
            foreach (var hit in Walk(o, steps, 1, activeOnly)) yield return hit;
        }
    }

    private static IEnumerable<SceneObject> Walk(SceneObject o, List<Step> steps, int i, bool activeOnly)
    {
        if (i == steps.Count) { yield return o; yield break; }
        foreach (var c in o.Children.ToArray())
        {
            if (!Matches(c, steps[i], activeOnly)) continue;
            foreach (var hit in Walk(c, steps, i + 1, activeOnly)) yield return hit;
        }
    }

    private static bool Matches(SceneObject o, Step s, bool activeOnly)
    {
        if (o.Name != s.Name || o.IsDestroyed) return false;
        if (activeOnly && !o.ActiveInHierarchy) return false;
        return s.ActiveChild is null || o.Children.Any(c => c.Name == s.ActiveChild && c.ActiveInHierarchy);
    }

    /// <summary>The centre of an object on the screen in design pixels (origin top-left, y down).</summary>
    public static Vector2 ScreenCentre(World world, SceneObject o)
    {
        if (IsUi(o))
        {
            var r = RectTransform.Bounds(o.WorldMatrix, UiSpace.Of(o, world).Local).Center;
            return new Vector2(r.X, world.ScreenHeight - r.Y);
        }
        var cam = world.MainCamera ?? throw new InvalidOperationException("no camera to see " + o.Name);
        var sr = o.GetComponent<SpriteRenderer>();
        var p = sr?.sprite is not null ? sr.WorldBounds.Center : new Vector2(o.Position.X, o.Position.Y);
        return cam.WorldToScreen(p);
    }

    public static bool IsUi(SceneObject o)
    {
        for (var x = o; x is not null; x = x.Parent)
        {
            if (x.Rect is not null || x.GetComponent<Canvas>() is not null) return true;
        }
        return false;
    }
}

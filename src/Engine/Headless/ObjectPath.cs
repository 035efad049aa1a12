using System.Numerics;

namespace BeetleSummer.Engine;

/// <summary>
/// Paths of object names as scripts and tests write them: "Canvas/EndPanel/adrwbtn", each name a child of the
/// one before (the first anywhere); "btlbs[hand]" matches only a "btlbs" whose child "hand" is active; "charlbl#2"
/// is the second match of that name (counted from 1, in the order of the children of the one before, or in the
/// order of the whole tree for the first name), so that cards that look alike can be told apart.
/// </summary>
public static class ObjectPath
{
    // Nth: the match to take, counted from 1; 0 takes every match.
    private readonly record struct Step(string Name, string? ActiveChild, int Nth);

    private static List<Step> Parse(string path) => [.. path.Split('/', StringSplitOptions.RemoveEmptyEntries).Select(ParseStep)];

    private static Step ParseStep(string s)
    {
        var nth = 0;
        var hash = s.LastIndexOf('#');
        if (hash > 0)
        {
            var count = s[(hash + 1)..];
            if (!int.TryParse(count, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out nth) || nth < 1)
                throw new FormatException($"\"{s}\": the number after # counts the matches from 1, like {s[..hash]}#2");
            s = s[..hash];
        }
        var b = s.IndexOf('[');
        return b > 0 && s.EndsWith(']') ? new Step(s[..b], s[(b + 1)..^1], nth) : new Step(s, null, nth);
    }

    /// <summary>The first object, depth first, that matches the whole path and is active in the hierarchy.</summary>
    /// <exception cref="FormatException">A "#" count that is not a whole number from 1.</exception>
    public static SceneObject? FindActive(World world, string path) => FindAll(world, path, activeOnly: true).FirstOrDefault();

    /// <summary>Every matching object, active or not unless <paramref name="activeOnly"/> (a "#N" then counts
    /// only the active matches).</summary>
    public static IEnumerable<SceneObject> FindAll(World world, string path, bool activeOnly)
    {
        var steps = Parse(path);
        return steps.Count == 0 ? [] : Walk(world.AllObjects(false).ToList(), steps, 0, activeOnly);
    }

    private static IEnumerable<SceneObject> Walk(IEnumerable<SceneObject> candidates, List<Step> steps, int i, bool activeOnly)
    {
        var seen = 0;
        foreach (var o in candidates)
        {
            if (!Matches(o, steps[i], activeOnly)) continue;
            seen++;
            if (steps[i].Nth > 0 && seen != steps[i].Nth) continue;
            if (i + 1 == steps.Count) yield return o;
            else foreach (var hit in Walk(o.Children.ToArray(), steps, i + 1, activeOnly)) yield return hit;
            if (steps[i].Nth > 0) yield break;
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

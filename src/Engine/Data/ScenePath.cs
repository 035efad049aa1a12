namespace BeetleSummer.Engine;

/// <summary>
/// Object paths inside scene and template files: names separated by "/", each a child of the one before.
/// In a scene the first name is a root object; in a template it is a child of the template's root, and
/// "." (or nothing) is the root itself. The validator and the builder resolve paths here, so both agree.
/// </summary>
internal static class ScenePath
{
    /// <summary>The names of a path; an empty array for the template root. Throws for a path that names nothing.</summary>
    public static string[] Split(string path, bool inTemplate, string file, int line)
    {
        if (inTemplate && path is "." or "") return [];
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (parts.Length == 0)
        {
            var hint = inTemplate ? "\".\" is the template's root" : "a scene path starts with a root object, such as \"Main\"";
            throw new AssetException(file, line, $"\"{path}\" names no object ({hint})");
        }
        return parts;
    }

    /// <summary>Follows <paramref name="parts"/> from <paramref name="level"/>: the first child of each name.
    /// Null with the missing name when the path leads nowhere.</summary>
    public static T? Walk<T>(IEnumerable<T> level, string[] parts, Func<T, string> name, Func<T, IEnumerable<T>> children, out string? missing)
        where T : class
    {
        T? current = null;
        foreach (var p in parts)
        {
            current = level.FirstOrDefault(n => name(n) == p);
            if (current is null)
            {
                missing = p;
                return null;
            }
            level = children(current);
        }
        missing = null;
        return current;
    }

    /// <summary>The object at a path below (or at) <paramref name="root"/> of a built tree, or null.</summary>
    public static SceneObject? Find(SceneObject root, string[] parts) =>
        parts.Length == 0 ? root : Walk(root.Children, parts, o => o.Name, o => o.Children, out _);
}

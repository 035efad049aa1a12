/*
 * Turns a parsed scene or template into SceneObject trees, and copies existing trees. Build works
 * in two passes: Create and Apply make objects and components and set constants while queueing
 * other values in one shared pending list, then Resolve turns the queued ones into references,
 * bindings and lists. An object with a template starts as a Cloner copy of the template's root,
 * and the file's own keys and then its overrides are applied on top. Cloner also takes two passes,
 * sharing a map from source to copy so that references can be redirected.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using static BeetleSummer.Engine.SceneFile;

namespace BeetleSummer.Engine;

/// <summary>Builds detached object trees from a parsed scene or template file.</summary>
internal static class SceneBuilder
{
    private readonly record struct Pending(Component Target, DataMember Member, ValueDef Value);

    public static List<SceneObject> Build(SceneFile file, AssetDatabase assets)
    {
        var pending = new List<Pending>();
        // ToList runs the lazy Select now; the loop below needs all roots made and pending filled.
        var roots = file.Roots.Select(d => Create(d, file.FilePath, pending, false)).ToList();
        // References and bindings are set once every object exists, so they may point forward in the file.
        foreach (var (target, member, value) in pending) Set(file.FilePath, target, member, Resolve(value, roots, file), value.Line);
        return roots;
    }

    /// <summary>Sets a member; a property that refuses the value fails the file at the value's line.</summary>
    private static void Set(string file, Component target, DataMember member, object? value, int line)
    {
        // Reflection wraps an exception from a property setter in TargetInvocationException, so
        // the useful message is the inner one. Other exceptions pass through unchanged.
        try
        {
            member.Set(target, value);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            throw new AssetException(file, line, $"{target.GetType().Name}.{member.Name} refuses the value: {e.InnerException.Message}");
        }
    }

    /// <summary>
    /// underUi says that the parent has a rectangle or a Canvas; roots start with false.
    /// </summary>
    private static SceneObject Create(ObjectDef def, string file, List<Pending> pending, bool underUi)
    {
        SceneObject o;
        if (def.Template is not null)
        {
            // Changes go to a copy, so the template's own tree stays as it was loaded for the next
            // use.
            o = Cloner.Clone(def.Template.Root);
            o.Name = def.Name;
        }
        else o = new SceneObject(def.Name);
        Apply(o, def, file, pending, underUi, def.Template is not null);
        foreach (var ov in def.Overrides)
        {
            var child = ScenePath.Find(o, ov.Path) ?? throw new AssetException(file, ov.Body.Line, $"no child \"{string.Join('/', ov.Path)}\"");
            // With underUi false an override adds no RectTransform unless it has a rect; with
            // onTemplate true its components change those the child already has.
            Apply(child, ov.Body, file, pending, false, true);
        }
        return o;
    }

    /// <summary>Applies an object's keys; with <paramref name="onTemplate"/> a component of a type the object
    /// already has is changed rather than added.</summary>
    private static void Apply(SceneObject o, ObjectDef def, string file, List<Pending> pending, bool underUi, bool onTemplate)
    {
        // Settings are applied only where the definition has them, so a template's values survive
        // when the file leaves them out. Tags are added to those already there.
        if (def.Active is { } active) o.SetActive(active);
        foreach (var t in def.Tags) o.AddTag(t);
        if (def.Rect is not null)
        {
            // A rectangle that came with the template is reused, and only the parts given in the
            // file change.
            var rt = o.Rect ?? (RectTransform)o.AddComponent(new RectTransform());
            if (def.Rect.AnchorMin is { } min) rt.anchorMin = min;
            if (def.Rect.AnchorMax is { } max) rt.anchorMax = max;
            if (def.Rect.Pivot is { } pivot) rt.pivot = pivot;
            if (def.Rect.Size is { } size) rt.sizeDelta = size;
        }
        else if (underUi && o.Rect is null)
        {
            // A plain object on a canvas fills its parent, so its children lay out in the parent's rectangle.
            var rt = (RectTransform)o.AddComponent(new RectTransform());
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = Vector2.One;
            rt.sizeDelta = Vector2.Zero;
        }
        if (def.Position is { } p) o.LocalPosition = p;
        if (def.Rotation is { } r) o.LocalRotation = r;
        if (def.Scale is { } s) o.LocalScale = s;
        // A snapshot taken before the loop, so components added below are not matched. On a new
        // object two entries of one type add two components; on a template that has one, both
        // entries change that one.
        var own = onTemplate ? o.Components.ToList() : [];
        foreach (var cd in def.Components)
        {
            // The type must match exactly: an entry for a base class does not change a derived
            // component but adds a new one.
            var c = own.FirstOrDefault(x => x.GetType() == cd.Type);
            if (c is null)
            {
                c = (Component)Activator.CreateInstance(cd.Type)!;
                // The component is attached before its values are set, so property setters run
                // with it already on its object.
                o.AddComponent(c);
            }
            foreach (var (member, value) in cd.Values)
            {
                if (value is ConstValue k) Set(file, c, member, k.Value, value.Line);
                else pending.Add(new Pending(c, member, value));
            }
        }
        // Worked out after the components are added, so a Canvas listed on this very object makes
        // its children UI objects.
        var ui = o.Rect is not null || o.GetComponent<Canvas>() is not null;
        foreach (var child in def.Children) o.AttachChild(Create(child, file, pending, ui));
    }

    private static object? Resolve(ValueDef v, List<SceneObject> roots, SceneFile file) => v switch
    {
        ConstValue k => k.Value,
        RefValue r => Lookup(r.Path, r.Type, r.Line, roots, file),
        BindingValue b => Bind(b, roots, file),
        ListValue l => List(l, roots, file),
        _ => null,
    };

    private static IList List(ListValue l, List<SceneObject> roots, SceneFile file)
    {
        // Items are resolved first because an array must be created with its final length.
        // Elements may themselves be references or lists, which recurse through Resolve.
        var items = l.Items.Select(i => Resolve(i, roots, file)).ToList();
        var list = ClickBinding.NewList(l.ListType, l.ElementType, items.Count);
        for (var i = 0; i < items.Count; i++)
        {
            if (list.IsFixedSize) list[i] = items[i];
            else list.Add(items[i]);
        }
        return list;
    }

    private static ClickBinding Bind(BindingValue b, List<SceneObject> roots, SceneFile file)
    {
        var target = (SceneObject)Lookup(b.Target, typeof(SceneObject), b.Line, roots, file)!;
        var argType = b.ArgType;
        // The first component that has a method fitting the name and argument type wins; a
        // component name, when given, must equal the class name. Checking here makes a wrong
        // method name fail while loading, with its line, instead of when the control is used.
        var component = target.Components.FirstOrDefault(c => (b.Component is null || c.GetType().Name == b.Component) && ClickBinding.FindMethod(c.GetType(), b.Method, argType) is not null)
            ?? throw new AssetException(file.FilePath, b.Line, $"no public method {b.Method}({argType?.Name}) on \"{b.Target}\"");
        var arg = b.Arg is null ? null : Resolve(b.Arg, roots, file);
        return new ClickBinding { Target = component, Method = b.Method, Arg = arg };
    }

    private static object? Lookup(string path, Type type, int line, List<SceneObject> roots, SceneFile file)
    {
        var parts = ScenePath.Split(path, file.IsTemplate, file.FilePath, line);
        // A template path is followed from its single starting root, while a scene path names a
        // root first and then its descendants.
        var o = file.IsTemplate ? ScenePath.Find(roots[0], parts) : ScenePath.Walk(roots, parts, x => x.Name, x => x.Children, out _);
        if (o is null) throw new AssetException(file.FilePath, line, $"no object at \"{path}\"");
        // The path leads to an object; for a component type the result is that object's component
        // of the type.
        return type == typeof(SceneObject) ? o : o.GetComponent(type);
    }
}

/// <summary>Copies object trees: names, tags, flags, transforms, and each component's data members,
/// with references inside the copied tree pointing at the copies. Working state (dictionaries, callbacks) starts fresh.</summary>
internal static class Cloner
{
    public static SceneObject Clone(SceneObject source)
    {
        // Keys compare by identity, so two distinct objects that count as equal still get separate
        // copies.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(source, map);
        // The map is complete by now, so a component may refer to one that comes later in the
        // tree.
        foreach (var (from, to) in map.ToArray())
        {
            if (from is not Component src) continue;
            var dst = (Component)to;
            foreach (var m in DataMember.Of(src.GetType()))
            {
                if (m.IsCopyable) m.Set(dst, CopyValue(m.Get(src), map));
            }
            // Runs after this component's data members are set; other components in the tree may
            // still be waiting for theirs.
            if (src is ICloneHook hook) hook.CopiedTo(dst, x => Remap(x, map));
        }
        return copy;
    }

    private static SceneObject CopyTree(SceneObject s, Dictionary<object, object> map)
    {
        var o = new SceneObject(s.Name) { LocalPosition = s.LocalPosition, LocalScale = s.LocalScale, LocalRotation = s.LocalRotation };
        o.SetActive(s.ActiveSelf);
        foreach (var t in s.Tags) o.AddTag(t);
        map[s] = o;
        foreach (var c in s.Components)
        {
            var nc = (Component)Activator.CreateInstance(c.GetType())!;
            o.AddComponent(nc);
            map[c] = nc;
        }
        foreach (var ch in s.Children)
        {
            // Children destroyed or about to be are left out and never enter the map, so a
            // reference to one keeps pointing at the source's child.
            if (!ch.IsDestroyed && !ch.DestroyRequested) o.AttachChild(CopyTree(ch, map));
        }
        return o;
    }

    /// <summary>
    /// Something outside the copied tree is not in the map and stays shared: a reference to a
    /// sibling of the source still points to that sibling.
    /// </summary>
    private static object? Remap(object? v, Dictionary<object, object> map) => v is not null && map.TryGetValue(v, out var n) ? n : v;

    private static object? CopyValue(object? v, Dictionary<object, object> map)
    {
        switch (v)
        {
            case null: return null;
            case SceneObject or Component: return Remap(v, map);
            // The copy gets its own binding, with target and argument redirected, and looks its
            // method up afresh.
            case ClickBinding b: return b.CloneWith(x => Remap(x, map));
            case string: return v;
            // Arrays and lists are rebuilt element by element, so changing the copy's list does
            // not change the source's.
            case Array a:
                var arr = Array.CreateInstance(a.GetType().GetElementType()!, a.Length);
                for (var i = 0; i < a.Length; i++) arr.SetValue(CopyValue(a.GetValue(i), map), i);
                return arr;
            // Only List<T> itself is copied; another kind of IList falls to the default case and
            // is shared by source and copy.
            case IList l when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var nl = (IList)Activator.CreateInstance(v.GetType())!;
                foreach (var x in l) nl.Add(CopyValue(x, map));
                return nl;
            default: return v;
        }
    }
}

/// <summary>A component that copies some of its working state itself when cloned.</summary>
public interface ICloneHook
{
    /// <summary>
    /// Called on the source component. The remap function returns the copy of an object or
    /// component in the cloned tree and anything else, null included, unchanged.
    /// </summary>
    void CopiedTo(Component copy, Func<object?, object?> remap);
}

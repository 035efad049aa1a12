/*
 * Builds a light copy of the object tree, holding only names and component types, then checks
 * references and click bindings against it. Run fills _roots before it walks the definitions,
 * because a path may name an object that comes later in the file. Walk finds the values, Check
 * judges them and Resolve turns a path into a node. The first fault throws an AssetException with
 * its line, so a normal return means the checks passed.
 */
namespace BeetleSummer.Engine;

public sealed partial class SceneFile
{
    /// <summary>Checks every object path, component reference and method binding against the tree the file
    /// will build (template instances with their template's objects and the file's changes).</summary>
    private sealed class Validator(string file, SceneFile scene)
    {
        private List<Node> _roots = [];

        public void Run()
        {
            _roots = [.. scene.Roots.Select(d => FromDef(d, false))];
            foreach (var r in scene.Roots) Walk(r);
        }

        /// <summary>
        /// Objects inside an instance's template are not visited, only the file's own changes to
        /// them in the override bodies.
        /// </summary>
        private void Walk(ObjectDef o)
        {
            foreach (var c in o.Components)
            {
                foreach (var (_, v) in c.Values) Check(v);
            }
            foreach (var ch in o.Children) Walk(ch);
            foreach (var ov in o.Overrides) Walk(ov.Body);
        }

        /// <summary>
        /// A constant matches no case and passes.
        /// </summary>
        private void Check(ValueDef v)
        {
            switch (v)
            {
                case RefValue r:
                    var target = Resolve(r.Path, r.Line);
                    // A SceneObject reference needs only an existing object; other types accept a
                    // component of that type or one derived from it.
                    if (r.Type != typeof(SceneObject) && !target.Types.Any(r.Type.IsAssignableFrom))
                        throw new AssetException(file, r.Line, $"\"{r.Path}\" has no {r.Type.Name}");
                    break;
                case ListValue l:
                    l.Items.ForEach(Check);
                    break;
                case BindingValue b:
                    var t = Resolve(b.Target, b.Line);
                    // The name must equal the component's own class name, so a base class's name
                    // finds nothing. Without a name, one component with a fitting method is
                    // enough.
                    var candidates = t.Types.Where(ty => b.Component is null || ty.Name == b.Component).ToList();
                    if (b.Component is not null && candidates.Count == 0) throw new AssetException(file, b.Line, $"\"{b.Target}\" has no component {b.Component}");
                    var argType = b.ArgType;
                    if (!candidates.Any(ty => ClickBinding.FindMethod(ty, b.Method, argType) is not null))
                        throw new AssetException(file, b.Line, $"no public method {b.Method}({argType?.Name}) on {b.Component ?? "any component of"} \"{b.Target}\"");
                    // An argument may itself be a reference, whose path needs the same check.
                    if (b.Arg is not null) Check(b.Arg);
                    break;
            }
        }

        /// <summary>An object as the validator sees it: its name, its children and the types of its components.</summary>
        private sealed class Node(string name)
        {
            public string Name { get; set; } = name;
            public List<Node> Children { get; } = [];
            public List<Type> Types { get; } = [];
        }

        private static Node FromDef(ObjectDef d, bool underUi)
        {
            // Each instance gets fresh nodes, so changes to one do not show in another of the same
            // template.
            var n = d.Template is not null ? FromObject(d.Template.Root) : new Node(d.Name);
            n.Name = d.Name;
            Apply(n, d, underUi);
            foreach (var ov in d.Overrides)
            {
                // The parser has checked that the child exists.
                var child = ScenePath.Walk(n.Children, ov.Path, x => x.Name, x => x.Children, out _)!;
                Apply(child, ov.Body, false);
            }
            return n;
        }

        private static void Apply(Node n, ObjectDef d, bool underUi)
        {
            foreach (var c in d.Components)
            {
                if (!n.Types.Contains(c.Type)) n.Types.Add(c.Type);
            }
            // Objects with a rect, and plain objects on a canvas, are built with a RectTransform.
            if ((d.Rect is not null || underUi) && !n.Types.Contains(typeof(RectTransform))) n.Types.Add(typeof(RectTransform));
            // Read after the types are added, so a plain child of a Canvas gains a RectTransform
            // and passes it on to its own children.
            var childUi = n.Types.Contains(typeof(RectTransform)) || n.Types.Contains(typeof(Canvas));
            n.Children.AddRange(d.Children.Select(c => FromDef(c, childUi)));
        }

        private static Node FromObject(SceneObject o)
        {
            var n = new Node(o.Name);
            n.Types.AddRange(o.Components.Select(c => c.GetType()));
            n.Children.AddRange(o.Children.Select(FromObject));
            return n;
        }

        private Node Resolve(string path, int line)
        {
            var parts = ScenePath.Split(path, scene.IsTemplate, file, line);
            // ScenePath.Walk returns null for an empty path, which would be reported as missing,
            // so "." is answered here.
            if (scene.IsTemplate && parts.Length == 0) return _roots[0];
            var level = scene.IsTemplate ? _roots[0].Children : _roots;
            return ScenePath.Walk(level, parts, x => x.Name, x => x.Children, out var missing)
                ?? throw new AssetException(file, line, $"no object at \"{path}\" (\"{missing}\" is missing)");
        }
    }
}

using System.Collections;
using System.Numerics;
using System.Reflection;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace BeetleSummer.Engine;

/// <summary>
/// A scene or template file, parsed and validated: every component, field, method binding and asset it names
/// exists, or parsing fails with the file and line. Building objects from it is <see cref="SceneBuilder"/>'s work.
/// </summary>
public sealed class SceneFile
{
    public required string FilePath { get; init; }
    public required bool IsTemplate { get; init; }
    internal List<ObjectDef> Roots { get; } = [];

    internal sealed class ObjectDef
    {
        public string Name = "";
        public List<string> Tags = [];
        public bool Active = true;
        public Vector3? Position;
        public float? Rotation;
        public Vector3? Scale;
        public RectDef? Rect;
        public Template? Template;
        public List<ComponentDef> Components = [];
        public List<ObjectDef> Children = [];
        public int Line;
    }

    internal sealed class RectDef
    {
        public Vector2 AnchorMin = new(0.5f, 0.5f);
        public Vector2 AnchorMax = new(0.5f, 0.5f);
        public Vector2 Pivot = new(0.5f, 0.5f);
        public Vector2 Size = new(100, 100);
    }

    internal sealed class ComponentDef
    {
        public required Type Type;
        public List<(DataMember Member, ValueDef Value)> Values = [];
        public int Line;
    }

    internal abstract class ValueDef { public int Line; }
    internal sealed class ConstValue(object? value) : ValueDef { public object? Value { get; } = value; }
    internal sealed class RefValue(string path, Type type) : ValueDef { public string Path { get; } = path; public Type Type { get; } = type; }
    internal sealed class ListValue(Type listType, Type elementType, List<ValueDef> items) : ValueDef
    {
        public Type ListType { get; } = listType;
        public Type ElementType { get; } = elementType;
        public List<ValueDef> Items { get; } = items;
    }
    internal sealed class BindingValue : ValueDef
    {
        public required string Target;
        public string? Component;
        public required string Method;
        public ValueDef? Arg;
    }

    // ---- parsing -----------------------------------------------------------------------------

    public static SceneFile Parse(string file, AssetDatabase assets, bool isTemplate)
    {
        YamlStream stream = new();
        try
        {
            using var reader = new StreamReader(file);
            stream.Load(reader);
        }
        catch (YamlException e)
        {
            throw new AssetException(file, (int)e.Start.Line, e.Message);
        }
        var result = new SceneFile { FilePath = file, IsTemplate = isTemplate };
        if (stream.Documents.Count == 0) throw new AssetException(file, 0, "the file is empty");
        var parser = new Parser(file, assets);
        var root = stream.Documents[0].RootNode;
        if (isTemplate)
        {
            result.Roots.Add(parser.Object(root));
        }
        else
        {
            foreach (var (key, keyNode, value) in Yaml.Entries(root, file))
            {
                if (key != "objects") throw Yaml.Error(file, keyNode, $"unknown key \"{key}\" (a scene file has \"objects\")");
                foreach (var o in Yaml.Seq(value, file)) result.Roots.Add(parser.Object(o));
            }
        }
        new Validator(file, result).Run();
        return result;
    }

    private sealed class Parser(string file, AssetDatabase assets)
    {
        public ObjectDef Object(YamlNode node)
        {
            var def = new ObjectDef { Line = Yaml.Line(node) };
            var named = false;
            foreach (var (key, keyNode, value) in Yaml.Entries(node, file))
            {
                switch (key)
                {
                    case "name": def.Name = Yaml.Scalar(value, file); named = true; break;
                    case "tags": def.Tags = [.. Yaml.Seq(value, file).Select(t => Yaml.Scalar(t, file))]; break;
                    case "active": def.Active = Yaml.Bool(value, file); break;
                    case "position": def.Position = Yaml.Vec3(value, file); break;
                    case "rotation": def.Rotation = Yaml.Float(value, file); break;
                    case "scale": def.Scale = value is YamlScalarNode ? new Vector3(Yaml.Float(value, file)) with { Z = 1 } : Yaml.Vec3(value, file, 1); break;
                    case "rect": def.Rect = Rect(value); break;
                    case "template":
                        var path = Yaml.Scalar(value, file);
                        def.Template = assets.LoadTemplate(path) ?? throw Yaml.Error(file, value, $"no template at \"{path}\"");
                        break;
                    case "components": def.Components = [.. Yaml.Seq(value, file).Select(Component)]; break;
                    case "children": def.Children = [.. Yaml.Seq(value, file).Select(Object)]; break;
                    default: throw Yaml.Error(file, keyNode, $"unknown key \"{key}\" of an object");
                }
            }
            if (!named) def.Name = def.Template?.Root.Name ?? throw Yaml.Error(file, node, "an object needs a name");
            return def;
        }

        private RectDef Rect(YamlNode node)
        {
            var r = new RectDef();
            foreach (var (key, keyNode, value) in Yaml.Entries(node, file))
            {
                switch (key)
                {
                    case "anchor": r.AnchorMin = r.AnchorMax = Yaml.Vec2(value, file); break;
                    case "anchorMin": r.AnchorMin = Yaml.Vec2(value, file); break;
                    case "anchorMax": r.AnchorMax = Yaml.Vec2(value, file); break;
                    case "pivot": r.Pivot = Yaml.Vec2(value, file); break;
                    case "size": r.Size = Yaml.Vec2(value, file); break;
                    case "stretch":
                        // Shorthand: fill the parent, inset by the given margin.
                        var m = Yaml.Float(value, file);
                        r.AnchorMin = Vector2.Zero; r.AnchorMax = Vector2.One; r.Size = new Vector2(-2 * m, -2 * m);
                        break;
                    default: throw Yaml.Error(file, keyNode, $"unknown key \"{key}\" of a rect (anchor, anchorMin, anchorMax, pivot, size, stretch)");
                }
            }
            return r;
        }

        private ComponentDef Component(YamlNode node)
        {
            var map = Yaml.Map(node, file);
            if (!map.Children.TryGetValue(new YamlScalarNode("type"), out var typeNode)) throw Yaml.Error(file, node, "a component needs a type");
            var typeName = Yaml.Scalar(typeNode, file);
            var type = assets.Components.Find(typeName) ?? throw Yaml.Error(file, typeNode, $"unknown component \"{typeName}\"");
            var def = new ComponentDef { Type = type, Line = Yaml.Line(node) };
            foreach (var (key, keyNode, value) in Yaml.Entries(node, file))
            {
                if (key == "type") continue;
                var member = DataMember.Find(type, key) ?? throw Yaml.Error(file, keyNode, $"{typeName} has no field \"{key}\"");
                def.Values.Add((member, Value(member.Type, value)));
            }
            return def;
        }

        public ValueDef Value(Type type, YamlNode node)
        {
            var v = ValueCore(Nullable.GetUnderlyingType(type) ?? type, node);
            v.Line = Yaml.Line(node);
            return v;
        }

        private ValueDef ValueCore(Type type, YamlNode node)
        {
            if (type == typeof(string)) return new ConstValue(Yaml.Scalar(node, file));
            if (type == typeof(int)) return new ConstValue(Yaml.Int(node, file));
            if (type == typeof(float)) return new ConstValue(Yaml.Float(node, file));
            if (type == typeof(double)) return new ConstValue((double)Yaml.Float(node, file));
            if (type == typeof(bool)) return new ConstValue(Yaml.Bool(node, file));
            if (type == typeof(Color)) return new ConstValue(Yaml.Color(node, file));
            if (type == typeof(Vector2)) return new ConstValue(Yaml.Vec2(node, file));
            if (type == typeof(Vector3)) return new ConstValue(Yaml.Vec3(node, file));
            if (type == typeof(Vector4)) return new ConstValue(Yaml.Vec4(node, file));
            if (type.IsEnum)
            {
                var s = Yaml.Scalar(node, file);
                return Enum.TryParse(type, s, true, out var e) ? new ConstValue(e)
                    : throw Yaml.Error(file, node, $"\"{s}\" is not one of {string.Join(", ", Enum.GetNames(type))}");
            }
            if (type == typeof(Material))
            {
                var s = Yaml.Scalar(node, file);
                return new ConstValue(s == "Additive" ? Material.Additive : s == "Default" ? Material.Default : new Material(s));
            }
            if (typeof(Asset).IsAssignableFrom(type)) return new ConstValue(Asset(type, node));
            if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type)) return new RefValue(Yaml.Scalar(node, file), type);
            if (type == typeof(ClickBinding)) return Binding(node);
            var element = type.IsArray ? type.GetElementType() : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
            if (element is not null) return new ListValue(type, element, [.. Yaml.Seq(node, file).Select(n => Value(element, n))]);
            throw Yaml.Error(file, node, $"a field of type {type.Name} cannot be set from a scene file");
        }

        private Asset Asset(Type type, YamlNode node)
        {
            var path = Yaml.Scalar(node, file);
            Asset? a = type == typeof(Sprite) ? assets.LoadSprite(path)
                : type == typeof(AudioClip) ? assets.LoadAudio(path)
                : type == typeof(FontAsset) ? assets.LoadFont(path)
                : type == typeof(TextAsset) ? assets.LoadText(path)
                : type == typeof(Template) ? assets.LoadTemplate(path)
                : assets.LoadAny(path);
            return a ?? throw Yaml.Error(file, node, $"no {type.Name} at \"{path}\"");
        }

        private BindingValue Binding(YamlNode node)
        {
            string? target = null, component = null, method = null;
            ValueDef? arg = null;
            foreach (var (key, keyNode, value) in Yaml.Entries(node, file))
            {
                switch (key)
                {
                    case "target": target = Yaml.Scalar(value, file); break;
                    case "component": component = Yaml.Scalar(value, file); break;
                    case "method": method = Yaml.Scalar(value, file); break;
                    case "arg":
                        var s = Yaml.Scalar(value, file);
                        arg = new ConstValue(int.TryParse(s, out var i) && value is YamlScalarNode { Style: not ScalarStyle.SingleQuoted and not ScalarStyle.DoubleQuoted } ? i : s);
                        break;
                    case "argObject": arg = new RefValue(Yaml.Scalar(value, file), typeof(SceneObject)); break;
                    default: throw Yaml.Error(file, keyNode, $"unknown key \"{key}\" of a binding (target, component, method, arg, argObject)");
                }
            }
            if (target is null || method is null) throw Yaml.Error(file, node, "a binding needs a target and a method");
            return new BindingValue { Target = target, Component = component, Method = method, Arg = arg, Line = Yaml.Line(node) };
        }
    }

    // ---- validation of references ------------------------------------------------------------

    private sealed class Validator(string file, SceneFile scene)
    {
        public void Run()
        {
            foreach (var r in scene.Roots) Walk(r);
        }

        private void Walk(ObjectDef o)
        {
            foreach (var c in o.Components)
            {
                foreach (var (_, v) in c.Values) Check(v);
            }
            foreach (var ch in o.Children) Walk(ch);
        }

        private void Check(ValueDef v)
        {
            switch (v)
            {
                case RefValue r:
                    var target = Resolve(r.Path, r.Line);
                    if (r.Type != typeof(SceneObject) && !target.Types.Any(r.Type.IsAssignableFrom))
                        throw new AssetException(file, r.Line, $"\"{r.Path}\" has no {r.Type.Name}");
                    break;
                case ListValue l:
                    l.Items.ForEach(Check);
                    break;
                case BindingValue b:
                    var t = Resolve(b.Target, b.Line);
                    var candidates = t.Types.Where(ty => b.Component is null || ty.Name == b.Component).ToList();
                    if (b.Component is not null && candidates.Count == 0) throw new AssetException(file, b.Line, $"\"{b.Target}\" has no component {b.Component}");
                    var argType = b.Arg switch { ConstValue { Value: int } => typeof(int), ConstValue { Value: string } => typeof(string), RefValue => typeof(SceneObject), _ => null };
                    if (!candidates.Any(ty => ClickBinding.FindMethod(ty, b.Method, argType) is not null))
                        throw new AssetException(file, b.Line, $"no public method {b.Method}({argType?.Name}) on {b.Component ?? "any component of"} \"{b.Target}\"");
                    if (b.Arg is not null) Check(b.Arg);
                    break;
            }
        }

        private sealed record Node(string Name, IEnumerable<Node> Children, IEnumerable<Type> Types);

        private static Node FromDef(ObjectDef d) => FromDef(d, false);

        private static Node FromDef(ObjectDef d, bool underUi)
        {
            // Objects with a rect, and plain objects on a canvas, are built with a RectTransform.
            var ui = d.Rect is not null || underUi || d.Template?.Root.Rect is not null;
            var types = d.Components.Select(c => c.Type).Concat(d.Template?.Root.Components.Select(c => c.GetType()) ?? []);
            if (ui) types = types.Append(typeof(RectTransform));
            var childUi = ui || d.Components.Any(c => c.Type == typeof(Canvas));
            return new Node(d.Name, d.Children.Select(c => FromDef(c, childUi)).Concat(d.Template?.Root.Children.Select(FromObject) ?? []), types);
        }

        private static Node FromObject(SceneObject o) => new(o.Name, o.Children.Select(FromObject), o.Components.Select(c => c.GetType()));

        private Node Resolve(string path, int line)
        {
            var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
            IEnumerable<Node> level;
            Node? current = null;
            if (scene.IsTemplate)
            {
                current = FromDef(scene.Roots[0]);
                if (path is "." or "") return current;
                level = current.Children;
            }
            else level = scene.Roots.Select(FromDef);
            foreach (var p in parts)
            {
                current = level.FirstOrDefault(n => n.Name == p) ?? throw new AssetException(file, line, $"no object at \"{path}\" (\"{p}\" is missing)");
                level = current.Children;
            }
            return current ?? throw new AssetException(file, line, $"empty object path");
        }
    }
}

/// <summary>A control's call of a public method of a component, with an optional int, string or object argument.</summary>
public sealed class ClickBinding
{
    public Component? Target { get; set; }
    public string Method { get; set; } = "";
    public object? Arg { get; set; }

    private MethodInfo? _method;

    internal static MethodInfo? FindMethod(Type type, string name, Type? argType)
    {
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != name) continue;
            var ps = m.GetParameters();
            if (argType is null && ps.Length == 0) return m;
            if (argType is not null && ps.Length == 1 && (ps[0].ParameterType.IsAssignableFrom(argType) || ps[0].ParameterType == typeof(object))) return m;
        }
        return null;
    }

    /// <summary>Calls the bound method; does nothing when its component is gone.</summary>
    public void Invoke()
    {
        if (Target is null || Target.IsDestroyed) return;
        _method ??= FindMethod(Target.GetType(), Method, Arg?.GetType());
        if (_method is null) throw new MissingMethodException(Target.GetType().Name, Method);
        _method.Invoke(Target, Arg is null ? null : [Arg]);
    }

    internal ClickBinding CloneWith(Func<object?, object?> remap) => new() { Target = remap(Target) as Component, Method = Method, Arg = remap(Arg) };

    internal static IList NewList(Type listType, Type elementType, int count) =>
        listType.IsArray ? Array.CreateInstance(elementType, count) : (IList)Activator.CreateInstance(listType)!;
}

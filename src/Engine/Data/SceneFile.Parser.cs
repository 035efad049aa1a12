/*
 * Reads the YAML nodes of a scene or template into the definitions SceneBuilder works from, and
 * reports a bad key, type or path at the node that holds it. Object handles one object and
 * recurses through children and overrides; Component finds the type in the registry and passes
 * each key's node to Value, which chooses a reader by the member's type. Templates and other
 * assets are loaded during parsing, so override paths can be checked against the template's real
 * tree. Object references and bindings stay as paths, because their targets are not built yet.
 */
using System.Numerics;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace BeetleSummer.Engine;

public sealed partial class SceneFile
{
    private sealed class Parser(string file, AssetDatabase assets)
    {
        /// <summary>An object of the file; with <paramref name="overrideOf"/>, the body of an override of that template's child.</summary>
        public ObjectDef Object(YamlNode node, Template? overrideOf = null)
        {
            var def = new ObjectDef { Line = Yaml.Line(node) };
            var named = false;
            var isOverride = overrideOf is not null;
            // Held back until the loop ends, because "overrides" may stand before the "template"
            // it depends on.
            YamlNode? overrides = null;
            foreach (var (key, keyNode, value) in Yaml.Entries(node, file))
            {
                switch (key)
                {
                    // The guarded cases must stay above the plain ones, or an override's "name" or
                    // "template" would be taken as an ordinary key. Outside an override, "child"
                    // falls through to the unknown-key error.
                    case "name" when isOverride: throw Yaml.Error(file, keyNode, "an override names the child it changes with \"child\" and cannot rename it");
                    case "template" when isOverride: throw Yaml.Error(file, keyNode, "an override cannot replace a template's child by another template");
                    case "overrides" when isOverride: throw Yaml.Error(file, keyNode, "an override cannot hold overrides (name the deeper child in its \"child\" path)");
                    case "child" when isOverride: break; // read by Override
                    case "name": def.Name = Yaml.Scalar(value, file); named = true; break;
                    case "tags": def.Tags = [.. Yaml.Seq(value, file).Select(t => Yaml.Scalar(t, file))]; break;
                    case "active": def.Active = Yaml.Bool(value, file); break;
                    case "position": def.Position = Yaml.Vec3(value, file); break;
                    case "rotation": def.Rotation = Yaml.Float(value, file); break;
                    // A single number scales X and Y and leaves Z at 1, so 2 gives (2, 2, 1).
                    case "scale": def.Scale = value is YamlScalarNode ? new Vector3(Yaml.Float(value, file)) with { Z = 1 } : Yaml.Vec3(value, file, 1); break;
                    case "rect": def.Rect = Rect(value); break;
                    case "template":
                        var path = Yaml.Scalar(value, file);
                        // Asked before loading, because a template that reaches itself would be
                        // requested again while it is still being read.
                        if (assets.TemplateChain(path) is { } loop) throw Yaml.Error(file, value, $"\"{path}\" is its own template ({loop})");
                        def.Template = assets.LoadTemplate(path) ?? throw Yaml.Error(file, value, $"no template at \"{path}\"");
                        break;
                    case "components": def.Components = [.. Yaml.Seq(value, file).Select(Component)]; break;
                    // Called without overrideOf, so children added inside an override are ordinary
                    // objects that need a name or a template.
                    case "children": def.Children = [.. Yaml.Seq(value, file).Select(n => Object(n))]; break;
                    case "overrides": overrides = value; break;
                    default:
                        var known = isOverride ? "child, active, tags, position, rotation, scale, rect, components, children"
                            : "name, template, active, tags, position, rotation, scale, rect, components, children, overrides";
                        throw Yaml.Error(file, keyNode, $"unknown key \"{key}\" of {(isOverride ? "an override" : "an object")} ({known})");
                }
            }
            if (overrides is not null)
            {
                var template = def.Template ?? throw Yaml.Error(file, overrides, "\"overrides\" change the children of a template, and this object has no \"template\"");
                def.Overrides = [.. Yaml.Seq(overrides, file).Select(n => Override(n, template))];
            }
            // Compares the object's own children with those directly below the template's root;
            // the empty path makes the error show the bare name.
            if (def.Template is not null) RefuseTwins(def, def.Template.Root, "");
            // An unnamed object takes the name of its template's root. An override needs no name,
            // since its child is found by path.
            if (!named && !isOverride) def.Name = def.Template?.Root.Name ?? throw Yaml.Error(file, node, "an object needs a name");
            return def;
        }

        /// <summary>A child added to a template's object under a name it already has is nearly always meant as a change.</summary>
        private void RefuseTwins(ObjectDef def, SceneObject templateObject, string childPath)
        {
            foreach (var c in def.Children)
            {
                // Looks at direct children only. c.Name is already final here, so a child that
                // took its name from its own template is checked too. With childPath "Panel" and a
                // child "Title" the error names "Panel/Title".
                if (templateObject.Child(c.Name) is null) continue;
                var path = childPath.Length == 0 ? c.Name : childPath + "/" + c.Name;
                throw new AssetException(file, c.Line, $"the template already has a child \"{path}\": change it under \"overrides\" (child: {path})");
            }
        }

        private OverrideDef Override(YamlNode node, Template template)
        {
            var map = Yaml.Map(node, file);
            // Scalar nodes compare by content, so a fresh node serves as the lookup key.
            if (!map.Children.TryGetValue(new YamlScalarNode("child"), out var childNode))
                throw Yaml.Error(file, node, "an override needs the template's child it changes (child: PATH below the template's root)");
            var path = Yaml.Scalar(childNode, file);
            // Names are trimmed and empty ones dropped: "Panel / Title" gives two parts, while "/"
            // gives none and is refused below.
            var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (parts.Length == 0) throw Yaml.Error(file, childNode, "\"child\" needs a path of names below the template's root (the root's own changes go on the object itself)");
            // Walks the template's own tree, so an override cannot reach a child that this file
            // adds. SceneBuilder later follows the same parts in the copy.
            var target = ScenePath.Walk(template.Root.Children, parts, o => o.Name, o => o.Children, out var missing)
                ?? throw Yaml.Error(file, childNode, $"the template \"{template.Path}\" has no child \"{path}\" (\"{missing}\" is missing)");
            var body = Object(node, template);
            // The body of an override has no template of its own, so the check inside Object did
            // not run; here its children are compared with those of the changed child.
            RefuseTwins(body, target, string.Join('/', parts));
            return new OverrideDef { Path = parts, Body = body };
        }

        private RectDef Rect(YamlNode node)
        {
            var r = new RectDef();
            foreach (var (key, keyNode, value) in Yaml.Entries(node, file))
            {
                switch (key)
                {
                    // Sets both corners to one point. Keys apply in the order they are read, so an
                    // "anchorMax" after "anchor" moves only that corner, while one before it is
                    // overwritten.
                    case "anchor": r.AnchorMin = r.AnchorMax = Yaml.Vec2(value, file); break;
                    case "anchorMin": r.AnchorMin = Yaml.Vec2(value, file); break;
                    case "anchorMax": r.AnchorMax = Yaml.Vec2(value, file); break;
                    case "pivot": r.Pivot = Yaml.Vec2(value, file); break;
                    case "size": r.Size = Yaml.Vec2(value, file); break;
                    case "stretch":
                        // Shorthand: fill the parent, inset by the given margin.
                        var m = Yaml.Float(value, file);
                        // A margin of 10 gives a size of (-20, -20): 10 taken off at each of two
                        // opposite sides.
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
            // Fetched ahead of the loop, because the other keys can only be read once the
            // component's type, and so the type of each member, is known.
            if (!map.Children.TryGetValue(new YamlScalarNode("type"), out var typeNode)) throw Yaml.Error(file, node, "a component needs a type");
            var typeName = Yaml.Scalar(typeNode, file);
            var type = assets.Components.Find(typeName) ?? throw Yaml.Error(file, typeNode, $"unknown component \"{typeName}\"");
            var def = new ComponentDef { Type = type, Line = Yaml.Line(node) };
            foreach (var (key, keyNode, value) in Yaml.Entries(node, file))
            {
                if (key == "type") continue;
                var member = DataMember.Find(type, key) ?? throw Yaml.Error(file, keyNode, $"{typeName} has no field \"{key}\"");
                // The member's declared type decides how the node is read, so the same text 3
                // becomes an int for an int member and text for a string one.
                def.Values.Add((member, Value(member.Type, value)));
            }
            return def;
        }

        public ValueDef Value(Type type, YamlNode node)
        {
            // A nullable member is read as its underlying type: an int? takes the same text as an
            // int.
            var v = ValueCore(Nullable.GetUnderlyingType(type) ?? type, node);
            // Set here for nested values as well, so a list element carries its own line rather
            // than the list's.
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
                // By name only: a number or a list of names would make a value the field does not have.
                var s = Yaml.Scalar(node, file).Trim();
                // Case is ignored, so "left" finds a member Left. Parsing then uses the declared
                // spelling, which keeps numbers and comma-separated names out.
                var name = Enum.GetNames(type).FirstOrDefault(n => string.Equals(n, s, StringComparison.OrdinalIgnoreCase));
                return name is not null ? new ConstValue(Enum.Parse(type, name))
                    : throw Yaml.Error(file, node, $"\"{s}\" is not one of {string.Join(", ", Enum.GetNames(type))}");
            }
            if (type == typeof(Material))
            {
                var s = Yaml.Scalar(node, file);
                // Additive and Default must be written in exactly that case; any other text goes
                // to the Material constructor.
                return new ConstValue(s == "Additive" ? Material.Additive : s == "Default" ? Material.Default : new Material(s));
            }
            if (typeof(Asset).IsAssignableFrom(type)) return new ConstValue(Asset(type, node));
            // Kept as a path with the wanted type, because the object may stand later in the file.
            // SceneBuilder looks it up when the tree is complete.
            if (type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type)) return new RefValue(Yaml.Scalar(node, file), type);
            if (type == typeof(ClickBinding)) return Binding(node);
            // Only arrays and List<T> have an element type here. Elements go back through Value,
            // so lists may nest. Even a list of plain constants becomes a ListValue, which
            // SceneBuilder fills in its second pass.
            var element = type.IsArray ? type.GetElementType() : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
            if (element is not null) return new ListValue(type, element, [.. Yaml.Seq(node, file).Select(n => Value(element, n))]);
            throw Yaml.Error(file, node, $"a field of type {type.Name} cannot be set from a scene file");
        }

        private Asset Asset(Type type, YamlNode node)
        {
            var path = Yaml.Scalar(node, file);
            // Only a member typed Template or Asset can receive a template, so only these need the
            // loop check before loading.
            if ((type == typeof(Template) || type == typeof(Asset)) && assets.TemplateChain(path) is { } loop)
                throw Yaml.Error(file, node, $"\"{path}\" is the template being read ({loop})");
            Asset? a = type == typeof(Sprite) ? assets.LoadSprite(path)
                : type == typeof(AudioClip) ? assets.LoadAudio(path)
                : type == typeof(FontAsset) ? assets.LoadFont(path)
                : type == typeof(TextAsset) ? assets.LoadText(path)
                : type == typeof(Template) ? assets.LoadTemplate(path)
                : assets.LoadAny(path);
            // The type test matters for LoadAny, which may return another kind of asset; that is
            // reported like a missing one.
            return a is not null && type.IsInstanceOfType(a) ? a : throw Yaml.Error(file, node, $"no {type.Name} at \"{path}\"");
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
                        // A plain number is an int; quote it ("3") to pass the text.
                        var s = Yaml.Scalar(value, file);
                        // Unquoted 3 becomes an int, "3" stays text, and 99999999999 stays text
                        // too because it does not fit an int. The choice matters, since the method
                        // is looked up by the argument's type.
                        arg = new ConstValue(int.TryParse(s, out var i) && value is YamlScalarNode { Style: not ScalarStyle.SingleQuoted and not ScalarStyle.DoubleQuoted } ? i : s);
                        break;
                    // Shares one slot with "arg", so the later of the two keys wins.
                    case "argObject": arg = new RefValue(Yaml.Scalar(value, file), typeof(SceneObject)); break;
                    default: throw Yaml.Error(file, keyNode, $"unknown key \"{key}\" of a binding (target, component, method, arg, argObject)");
                }
            }
            // The component may be left out; SceneBuilder then takes the first one on the target
            // with a fitting method.
            if (target is null || method is null) throw Yaml.Error(file, node, "a binding needs a target and a method");
            // The argument was not made through Value, which would have set its line, so a failed
            // object lookup reports the binding's line.
            if (arg is not null) arg.Line = Yaml.Line(node);
            return new BindingValue { Target = target, Component = component, Method = method, Arg = arg, Line = Yaml.Line(node) };
        }
    }
}

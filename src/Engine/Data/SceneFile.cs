using System.Numerics;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace BeetleSummer.Engine;

/// <summary>
/// A scene or template file, parsed and validated: every component, field, method binding, object path, template
/// child and asset it names exists, or parsing fails with the file and line. Building objects from it is
/// <see cref="SceneBuilder"/>'s work. The format is described in docs/scene-files.md.
/// </summary>
public sealed partial class SceneFile
{
    public required string FilePath { get; init; }
    public required bool IsTemplate { get; init; }
    internal List<ObjectDef> Roots { get; } = [];

    /// <summary>An object of the file, or (as the body of an override) changes to a template's child.</summary>
    internal sealed class ObjectDef
    {
        public string Name = "";
        public List<string> Tags = [];
        /// <summary>Null when the file leaves it as it is (active for a new object, the template's own for an instance).</summary>
        public bool? Active;
        public Vector3? Position;
        public float? Rotation;
        public Vector3? Scale;
        public RectDef? Rect;
        public Template? Template;
        public List<ComponentDef> Components = [];
        public List<ObjectDef> Children = [];
        public List<OverrideDef> Overrides = [];
        public int Line;
    }

    /// <summary>Changes to the child of a template instance at <see cref="Path"/> (names below the instance's root).</summary>
    internal sealed class OverrideDef
    {
        public required string[] Path;
        public required ObjectDef Body;
    }

    /// <summary>A rectangle's settings; a null member keeps what the object has (the defaults for a new rectangle).</summary>
    internal sealed class RectDef
    {
        public Vector2? AnchorMin;
        public Vector2? AnchorMax;
        public Vector2? Pivot;
        public Vector2? Size;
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

        /// <summary>The argument's type as the method must take it (null: no argument).</summary>
        public Type? ArgType => Arg switch { ConstValue { Value: int } => typeof(int), ConstValue { Value: string } => typeof(string), RefValue => typeof(SceneObject), _ => null };
    }

    // ---- parsing -----------------------------------------------------------------------------

    /// <summary>Reads, parses and validates a file; every fault is an <see cref="AssetException"/> with the file and line.</summary>
    public static SceneFile Parse(string file, AssetDatabase assets, bool isTemplate)
    {
        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetException(file, 0, "cannot be read: " + e.Message);
        }
        var stream = YamlLoader.Load(file, text);
        var result = new SceneFile { FilePath = file, IsTemplate = isTemplate };
        if (stream.Documents.Count == 0) throw new AssetException(file, 0, "the file is empty");
        if (stream.Documents.Count > 1) throw Yaml.Error(file, stream.Documents[1].RootNode, "a file holds one document (a second begins here)");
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
}

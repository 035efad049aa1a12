/*
 * Turns YamlDotNet nodes into numbers, flags, vectors and colours, and refuses a node of the wrong
 * shape with an AssetException. Single values go through Scalar, vectors through Floats, and
 * structure is opened with Map, Seq and Entries. Nothing is kept between calls; the file name is
 * passed in only for the error messages.
 */
using System.Globalization;
using System.Numerics;
using YamlDotNet.RepresentationModel;

namespace BeetleSummer.Engine;

/// <summary>Reading typed values out of YAML nodes, with the file and line in every error.</summary>
internal static class Yaml
{
    public static int Line(YamlNode n) => (int)n.Start.Line;

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can write throw inside an
    /// expression.
    /// </summary>
    public static AssetException Error(string file, YamlNode n, string message) => new(file, Line(n), message);

    public static string Scalar(YamlNode n, string file) =>
        n is YamlScalarNode s ? s.Value ?? "" : throw Error(file, n, "expected a single value");

    /// <summary>A finite number: NaN and the infinities would spread through layout and physics.</summary>
    public static float Float(YamlNode n, string file) =>
        float.TryParse(Scalar(n, file), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) ? f
            : throw Error(file, n, $"\"{Scalar(n, file)}\" is not a number");

    /// <summary>
    /// Takes a sign, but "1.0", "1,000" and numbers outside the range of int are refused.
    /// </summary>
    public static int Int(YamlNode n, string file) =>
        int.TryParse(Scalar(n, file), NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : throw Error(file, n, $"\"{Scalar(n, file)}\" is not a whole number");

    public static bool Bool(YamlNode n, string file) => Scalar(n, file).ToLowerInvariant() switch
    {
        "true" or "yes" or "on" => true,
        "false" or "no" or "off" => false,
        var s => throw Error(file, n, $"\"{s}\" is not true or false"),
    };

    /// <summary>
    /// Both limits are inclusive. A bad item is reported at its own line, a wrong count at the
    /// list's.
    /// </summary>
    public static float[] Floats(YamlNode n, string file, int min, int max)
    {
        if (n is not YamlSequenceNode seq) throw Error(file, n, $"expected a list of {min} to {max} numbers");
        if (seq.Children.Count < min || seq.Children.Count > max) throw Error(file, n, $"expected {min} to {max} numbers, got {seq.Children.Count}");
        return [.. seq.Children.Select(c => Float(c, file))];
    }

    public static Vector2 Vec2(YamlNode n, string file)
    {
        var f = Floats(n, file, 2, 2);
        return new Vector2(f[0], f[1]);
    }

    /// <summary>
    /// With two numbers z is defaultZ: [1, 2] gives (1, 2, 0) unless the caller passes another.
    /// </summary>
    public static Vector3 Vec3(YamlNode n, string file, float defaultZ = 0)
    {
        var f = Floats(n, file, 2, 3);
        return new Vector3(f[0], f[1], f.Length > 2 ? f[2] : defaultZ);
    }

    public static Vector4 Vec4(YamlNode n, string file)
    {
        var f = Floats(n, file, 4, 4);
        return new Vector4(f[0], f[1], f[2], f[3]);
    }

    public static Color Color(YamlNode n, string file)
    {
        if (n is YamlSequenceNode)
        {
            var f = Floats(n, file, 3, 4);
            return new Color(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1f);
        }
        var s = Scalar(n, file);
        // The Engine prefix is needed because Color alone means this class's method here.
        return Engine.Color.TryParse(s, out var c) ? c : throw Error(file, n, $"\"{s}\" is not a colour (#RRGGBB, #RRGGBBAA or a name)");
    }

    public static YamlMappingNode Map(YamlNode n, string file) =>
        n as YamlMappingNode ?? throw Error(file, n, "expected a mapping of keys to values");

    public static IEnumerable<YamlNode> Seq(YamlNode n, string file) =>
        (n as YamlSequenceNode ?? throw Error(file, n, "expected a list")).Children;

    /// <summary>
    /// The mapping check runs at the call, but keys are read lazily, so a key that is not a single
    /// value throws only when the loop reaches it.
    /// </summary>
    public static IEnumerable<(string Key, YamlNode KeyNode, YamlNode Value)> Entries(YamlNode n, string file) =>
        Map(n, file).Children.Select(kv => (Scalar(kv.Key, file), kv.Key, kv.Value));
}

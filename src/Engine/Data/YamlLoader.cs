using System.Text.RegularExpressions;
using YamlDotNet.Core;
using YamlDotNet.Core.Events;
using YamlDotNet.RepresentationModel;

namespace BeetleSummer.Engine;

/// <summary>
/// Loads the YAML of scene, template and sprite files. The text is first read as a flat stream of events, which
/// costs no stack, to refuse what the node tree could not hold: nesting deeper than <see cref="MaxDepth"/>, an
/// alias inside the value it names (a loop), and aliases that repeat a value into more than <see cref="MaxValues"/>
/// values. Every fault, the YAML library's included, becomes an <see cref="AssetException"/> with file and line.
/// </summary>
internal static partial class YamlLoader
{
    /// <summary>Deeper than any sensible file: a scene of objects nested twenty deep uses about a hundred.</summary>
    public const int MaxDepth = 200;

    /// <summary>Values after aliases are expanded; the shipped scenes have a few thousand.</summary>
    public const long MaxValues = 200_000;

    public static YamlStream Load(string file, string text)
    {
        var line = 0;
        try
        {
            Check(file, text, ref line);
            var stream = new YamlStream();
            stream.Load(new StringReader(text));
            return stream;
        }
        catch (AssetException)
        {
            throw;
        }
        catch (YamlException e)
        {
            throw new AssetException(file, (int)e.Start.Line, Plain(e));
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException or OverflowException)
        {
            // The library's own faults carry no position: the last value read is the nearest line. It fails so
            // when a bracketed list or mapping runs on into lines that cannot continue it.
            throw new AssetException(file, line, $"the YAML cannot be read after this line (is a [list] or {{mapping}} left open?) ({e.Message})");
        }
    }

    private sealed class Open(string? anchor, long valuesBefore, int depth)
    {
        public string? Anchor { get; } = anchor;
        public long ValuesBefore { get; } = valuesBefore;
        public int Depth { get; } = depth;
        public int Deepest { get; set; } = depth;
    }

    private static void Check(string file, string text, ref int line)
    {
        var parser = new Parser(new StringReader(text));
        var open = new Stack<Open>();
        var anchors = new Dictionary<string, (long Values, int Height)>(StringComparer.Ordinal);
        long values = 0;
        while (parser.MoveNext())
        {
            var ev = parser.Current!;
            line = (int)ev.Start.Line;
            switch (ev)
            {
                case DocumentStart:
                    anchors.Clear();
                    break;
                case MappingStart or SequenceStart:
                    values++;
                    if (open.Count + 1 > MaxDepth) throw new AssetException(file, line, $"nested more than {MaxDepth} levels deep");
                    var anchor = ev is NodeEvent { Anchor.IsEmpty: false } n ? n.Anchor.Value : null;
                    open.Push(new Open(anchor, values, open.Count + 1));
                    break;
                case MappingEnd or SequenceEnd:
                    var done = open.Pop();
                    if (open.TryPeek(out var parent)) parent.Deepest = Math.Max(parent.Deepest, done.Deepest);
                    if (done.Anchor is not null) anchors[done.Anchor] = (values - done.ValuesBefore + 1, done.Deepest - done.Depth + 1);
                    break;
                case Scalar s:
                    values++;
                    if (!s.Anchor.IsEmpty) anchors[s.Anchor.Value] = (1, 0);
                    break;
                case AnchorAlias a:
                    var name = a.Value.Value;
                    if (open.Any(o => o.Anchor == name)) throw new AssetException(file, line, $"the alias *{name} lies inside the value it names (a loop)");
                    if (!anchors.TryGetValue(name, out var target)) throw new AssetException(file, line, $"the alias *{name} names no anchor (&{name}) before it");
                    values += target.Values;
                    var depth = open.Count + target.Height;
                    if (depth > MaxDepth) throw new AssetException(file, line, $"the alias *{name} nests the file more than {MaxDepth} levels deep");
                    if (open.TryPeek(out var holder)) holder.Deepest = Math.Max(holder.Deepest, depth);
                    break;
            }
            if (values > MaxValues) throw new AssetException(file, line, $"the file expands to more than {MaxValues} values (aliases repeat too much)");
        }
    }

    /// <summary>The library's message without its own position prefix (the line is in ours).</summary>
    private static string Plain(YamlException e) => PositionPrefix().Replace(e.Message, "");

    [GeneratedRegex(@"^\(Line: \d+, Col: \d+, Idx: \d+\) - \(Line: \d+, Col: \d+, Idx: \d+\): ")]
    private static partial Regex PositionPrefix();
}

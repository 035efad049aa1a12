using System.Text;

namespace BeetleSummer.Engine.Text;

/// <summary>A piece of text in one colour; <see cref="Color"/> null means the text element's own colour.</summary>
public readonly record struct TextRun(string Text, Color? Color);

/// <summary>
/// Colour tags inside texts: <c>&lt;color=red&gt;★★&lt;/color&gt;</c>, <c>&lt;color=#FF8800&gt;</c>,
/// <c>&lt;color="#FF8800"&gt;</c>, <c>&lt;color='red'&gt;</c>. Tags nest; a closing tag returns to the colour
/// around it, and a tag left open colours the text to its end. Anything that is not a well-formed colour tag
/// (other tags, a closing tag with nothing open, an unknown colour) stays in the text as written.
/// </summary>
public static class RichText
{
    private const string Close = "</color>";

    public static IReadOnlyList<TextRun> Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var runs = new List<TextRun>();
        var colours = new Stack<Color>();
        var current = new StringBuilder();

        void Flush()
        {
            if (current.Length == 0) return;
            runs.Add(new TextRun(current.ToString(), colours.Count > 0 ? colours.Peek() : null));
            current.Clear();
        }

        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                if (colours.Count > 0 && text.AsSpan(i).StartsWith(Close, StringComparison.OrdinalIgnoreCase))
                {
                    Flush();
                    colours.Pop();
                    i += Close.Length;
                    continue;
                }
                if (TryReadOpenTag(text, i, out var colour, out int length))
                {
                    Flush();
                    colours.Push(colour);
                    i += length;
                    continue;
                }
            }
            current.Append(text[i]);
            i++;
        }
        Flush();
        return runs;
    }

    /// <summary>The text without its colour tags.</summary>
    public static string StripTags(string text) => string.Concat(Parse(text).Select(r => r.Text));

    /// <summary>Reads "&lt;color=VALUE&gt;" at <paramref name="start"/>; VALUE may be quoted with ' or ".</summary>
    private static bool TryReadOpenTag(string text, int start, out Color colour, out int length)
    {
        colour = default;
        length = 0;
        const string open = "<color=";
        if (!text.AsSpan(start).StartsWith(open, StringComparison.OrdinalIgnoreCase)) return false;
        int end = text.IndexOf('>', start + open.Length);
        if (end < 0) return false;
        string value = text[(start + open.Length)..end].Trim();
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) value = value[1..^1];
        if (!Color.TryParse(value, out colour)) return false;
        length = end + 1 - start;
        return true;
    }
}

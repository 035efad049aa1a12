using System.Globalization;
using System.Text;

namespace BeetleSummer.Engine;

/// <summary>Text made safe for one line of a console: what a script or a save hands to a message is shown, never
/// obeyed by the terminal, and never floods it.</summary>
public static class OneLine
{
    /// <summary><paramref name="s"/> with control characters escaped ("\n", "\t", "\u001b") and, when longer than
    /// <paramref name="max"/> characters, cut there with a note of its full length.</summary>
    public static string Quote(string s, int max)
    {
        var sb = new StringBuilder(Math.Min(s.Length, max) + 16);
        var i = 0;
        for (; i < s.Length && sb.Length < max; i++)
        {
            var c = s[i];
            switch (c)
            {
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    // Control characters, and the invisible ones that reorder or hide what a terminal shows.
                    if (char.IsControl(c) || c is '\u2028' or '\u2029' || (c >= '\u202a' && c <= '\u202e') || (c >= '\u2066' && c <= '\u2069'))
                        sb.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
                    else if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) sb.Append(c).Append(s[++i]);
                    else if (char.IsSurrogate(c)) sb.Append("\uFFFD");
                    else sb.Append(c);
                    break;
            }
        }
        return i < s.Length ? sb.Append(CultureInfo.InvariantCulture, $"… ({s.Length} characters)").ToString() : sb.ToString();
    }
}

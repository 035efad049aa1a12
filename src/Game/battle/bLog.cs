using System.Text;
using BeetleSummer.Engine;

namespace BeetleSummer.Game;

/// <summary>
/// The battle's log panel: its lines, newest first, in a masked view a few whole lines high. The newest line stands
/// out in its own colour; the player can scroll down to older lines, and the next line brings the view back to the
/// top, so the newest line is always in sight when it comes. The wheel moves it a whole line at a time.
/// </summary>
public sealed class bLog : Behaviour
{
    /// <summary>The text of the log (on the scrolled content).</summary>
    public Label? text;

    /// <summary>The scrolled view (on the masked panel).</summary>
    public ScrollRect? view;

    /// <summary>Lines the view shows at once.</summary>
    public int lines = 4;

    /// <summary>Design pixels from one line to the next: the font's line height at the label's size and spacing, for
    /// the game's own face and for the Japanese face (which sets its lines closer).</summary>
    public float lineHeight = 30.18f;
    public float lineHeightJapanese = 26.25f;

    /// <summary>Design pixels between the panel's edge and its lines, all round.</summary>
    public float padding = 12f;

    /// <summary>The colour of the newest line, as a colour tag ("#RRGGBB").</summary>
    public string newest = "#FFE27A";

    [NotData] public int shown = -1;

    private readonly StringBuilder _sb = new();

    protected override void OnStart()
    {
        if (World.Device.SystemLanguage == "Japanese") lineHeight = lineHeightJapanese;
        if (Owner.Rect is { } panel) panel.sizeDelta = panel.sizeDelta with { Y = ViewHeight(lines, lineHeight) + 2 * padding };
        if (view is not null) view.wheelStep = lineHeight;
    }

    /// <summary>Shows <paramref name="message"/> (oldest first, as the battle keeps it) newest first.</summary>
    public void Show(List<string> message)
    {
        if (shown == message.Count) return;
        shown = message.Count;
        if (text is null) return;
        _sb.Clear();
        // Lines between line breaks, none after the last: a break there would make an empty line to scroll to.
        for (var i = message.Count - 1; i >= 0; i--)
        {
            if (i == message.Count - 1 && newest.Length > 0) _sb.Append("<color=").Append(newest).Append('>').Append(message[i]).Append("</color>");
            else _sb.Append(message[i]);
            if (i > 0) _sb.Append("\r\n");
        }
        text.text = _sb.ToString();
        if (view?.content is not { } content) return;
        // The content is as tall as its lines, so the view scrolls exactly over them; a new line brings it to the top.
        content.sizeDelta = content.sizeDelta with { Y = message.Count * lineHeight };
        content.anchoredPosition = content.anchoredPosition with { Y = 0 };
    }

    /// <summary>
    /// The view's height for <paramref name="count"/> lines: it ends in the gap under the last line's ink and above the
    /// next line's, a little short of the next line's top, because the window may draw a text's ink a pixel or two off
    /// its line (the lines are spaced a quarter apart so that the gap holds that).
    /// </summary>
    public static float ViewHeight(int count, float line) => MathF.Max(0, MathF.Floor(Math.Max(count, 1) * line - 0.15f * line));

    /// <summary>How many whole lines the view shows.</summary>
    public int Room => view?.Owner.Rect is { } r && lineHeight > 0 ? (int)MathF.Ceiling(r.Size.Y / lineHeight - 0.5f) : 0;

    /// <summary>The index, newest first (0 is the newest), of the first line in view.</summary>
    public int FirstInView => view?.content is { } c && lineHeight > 0 ? (int)MathF.Round(c.anchoredPosition.Y / lineHeight) : 0;
}

/// <summary>How a line of the log is made from a message and a fighter's name.</summary>
public static class BattleLines
{
    /// <summary>
    /// The message's "{0}" replaced by the name. A message without one (a table edited by hand) gets the name put
    /// before it (<paramref name="nameFirst"/>) or after it: joined without a space in Japanese, where particles
    /// cling to the name (ヤマトタマムシがふんばった！), and with one in English.
    /// </summary>
    public static string Compose(string message, string name, bool nameFirst, bool japanese)
    {
        if (message.Contains("{0}", StringComparison.Ordinal)) return message.Replace("{0}", name, StringComparison.Ordinal);
        var gap = japanese || message.Length == 0 || name.Length == 0 ? "" : " ";
        return nameFirst ? name + gap + message : message + gap + name;
    }
}

/*
 * Pins down how RichText splits marked-up text into coloured runs and how it strips the tags. The
 * cases cover nesting, where a closing tag brings back the outer colour, and malformed or unknown
 * tags, which come through as ordinary text.
 */
using BeetleSummer.Engine.Text;

namespace BeetleSummer.Engine.Tests.Text;

public class RichTextTests
{
    /// <summary>Runs written as "text@COLOUR" (no "@" for the element's own colour), joined by "|".</summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("<color='red'>★★★</color>", "★★★@#FF0000FF")]
    [InlineData("Lv.<color=#FF8800>12</color>!", "Lv.|12@#FF8800FF|!")]
    [InlineData("<color=\"#FF8800\">x</color>", "x@#FF8800FF")]
    [InlineData("<COLOR=Blue>x</Color>", "x@#0000FFFF")]
    [InlineData("<color=#00FF0080>half</color>", "half@#00FF0080")]
    [InlineData("<color=red>a<color=white>b</color>c</color>d", "a@#FF0000FF|b@#FFFFFFFF|c@#FF0000FF|d")]
    [InlineData("<color=red>open to the end", "open to the end@#FF0000FF")]
    [InlineData("<b>bold</b>", "<b>bold</b>")]
    [InlineData("a</color>b", "a</color>b")]
    [InlineData("<color=nope>x</color>", "<color=nope>x</color>")]
    [InlineData("<color=red", "<color=red")]
    [InlineData("3 < 5 > 1", "3 < 5 > 1")]
    [InlineData("<color=red></color>", "")]
    public void Colour_tags_become_runs_and_anything_else_stays_text(string text, string expected)
    {
        var runs = RichText.Parse(text);

        // A run with a null colour is written as bare text, so "Lv." stays "Lv." while the orange
        // 12 becomes "12@#FF8800FF". An element with empty content gives no run, hence the empty
        // string.
        string actual = string.Join("|", runs.Select(r => r.Color is { } c ? $"{r.Text}@{c.ToHex()}" : r.Text));
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void StripTags_leaves_only_the_visible_text()
    {
        // The i tag is not a colour tag, so it counts as visible text and survives.
        Assert.Equal("★★ Get!! <i>", RichText.StripTags("<color=orange>★★</color> Get!! <i>"));
    }
}

/*
 * Checks TextLayout from line breaking to the final pixel position of each glyph. Box widths are
 * mostly measured rather than written as numbers: WidthOf lays out a sample text without a limit,
 * and that width becomes the box for the text under test. This holds only while both use the same
 * font stack and the same Size. The later tests compare positions with values worked out from the
 * atlas's ascent, descent and line height, and cover colours, missing characters and empty text.
 */
using BeetleSummer.Engine.Text;

namespace BeetleSummer.Engine.Tests.Text;

public class TextLayoutTests
{
    private const int Size = 24;

    /// <summary>
    /// Any value other than "ja" selects the English stack. The choice sets which face is tried
    /// first, and so the measured widths.
    /// </summary>
    private static FontStack Stack(string language) => language == "ja" ? TestFonts.Japanese() : TestFonts.English();

    /// <summary>Width of a text on one line, used as the box width so that exactly that text fits.</summary>
    private static float WidthOf(FontStack stack, string text) => TextLayout.Layout(stack, Size, text, 0).Width;

    /// <summary>Expected lines are joined by "|"; the box is as wide as <c>fit</c>.</summary>
    [Theory]
    [InlineData("en", "the quick brown fox", "the quick brown", "the quick brown|fox")]
    [InlineData("en", "the quick brown fox", "the quick brow", "the quick|brown fox")]
    [InlineData("en", "aaa   bbb", "aaa", "aaa|bbb")]                  // spaces hang at the edge, never start a line
    [InlineData("en", "abcdefghij", "abcde", "abcde|fghij")]            // a word wider than the box is cut
    [InlineData("en", "abcdef.", "abcdef", "abcde|f.")]                 // ... but a period never starts a line
    [InlineData("en", "one\ntwo three", "two three", "one|two three")]
    [InlineData("en", "one\r\ntwo\rthree\n", "one two three four", "one|two|three|")]
    [InlineData("ja", "あいうえおかきくけこ", "あいうえお", "あいうえお|かきくけこ")]
    [InlineData("ja", "あいうえ。かき", "あいうえ", "あいう|え。かき")]         // 。 never starts a line
    [InlineData("ja", "あいうえ、」か", "あいうえ", "あいう|え、」か")]         // nor a run of closing marks
    [InlineData("ja", "あいう「えお」", "あいう「", "あいう|「えお」")]        // 「 never ends a line
    [InlineData("ja", "あちょっと", "あちょ", "あ|ちょっ|と")]               // small kana stay with the kana before
    [InlineData("ja", "カブトムシLv.10です", "カブトムシLv.", "カブトムシ|Lv.10です")] // Latin words stay whole
    [InlineData("ja", "★★★\nカブトムシ", "★★★", "★★★|カブト|ムシ")]
    public void Lines_wrap_where_the_language_allows(string language, string text, string fit, string expected)
    {
        var stack = Stack(language);

        // Example: "abcdef." in a box as wide as "abcdef". Six letters fit, but the period would
        // then start the second line, so f moves down with it and the result is "abcde|f.".
        var layout = TextLayout.Layout(stack, Size, text, WidthOf(stack, fit));

        Assert.Equal(expected, string.Join("|", layout.Lines.Select(l => l.Text)));
        float width = WidthOf(stack, fit);
        // The 0.01 allows for float error, as a line may fill the box exactly. Spaces hanging at
        // the edge must not count in the width, or "aaa" would be too wide for its own box.
        Assert.All(layout.Lines, l => Assert.True(l.Width <= width + 0.01f, $"'{l.Text}' is {l.Width} px in a {width} px box"));
    }

    [Fact]
    public void Without_wrapping_only_line_breaks_split_lines()
    {
        // A box of 10 is far too narrow for the first line at this size, so any wrapping left on
        // would split it at its spaces.
        var layout = TextLayout.Layout(TestFonts.English(), Size, "a long line\nnext", 10, options: new() { Wrap = false });

        Assert.Equal(["a long line", "next"], layout.Lines.Select(l => l.Text));
    }

    [Theory]
    [InlineData(TextAlign.TopLeft, 0.0, 0.0)]
    [InlineData(TextAlign.TopCenter, 0.5, 0.0)]
    [InlineData(TextAlign.TopRight, 1.0, 0.0)]
    [InlineData(TextAlign.MiddleLeft, 0.0, 0.5)]
    [InlineData(TextAlign.MiddleCenter, 0.5, 0.5)]
    [InlineData(TextAlign.MiddleRight, 1.0, 0.5)]
    [InlineData(TextAlign.BottomLeft, 0.0, 1.0)]
    [InlineData(TextAlign.BottomCenter, 0.5, 1.0)]
    [InlineData(TextAlign.BottomRight, 1.0, 1.0)]
    public void Alignment_places_the_text_in_its_rectangle(TextAlign align, double fx, double fy)
    {
        const float boxWidth = 301, boxHeight = 201;
        var stack = TestFonts.English();
        // The reference layout, whose lines start at x 0; the aligned glyphs are compared with it
        // below.
        var plain = TextLayout.Layout(stack, Size, "Hello\nWorld!", boxWidth);

        var layout = TextLayout.Layout(stack, Size, "Hello\nWorld!", boxWidth, align, boxHeight);

        // The factors fx and fy are the share of the free space placed before the text: 0 for
        // none, 0.5 for half, 1 for all of it. Top itself is not rounded.
        Assert.Equal((float)(fy * (boxHeight - layout.Height)), layout.Top, 3);
        for (int l = 0; l < 2; l++)
        {
            var line = layout.Lines[l];
            Assert.Equal(MathF.Round((float)(fx * (boxWidth - line.Width))), line.X);
            // Each baseline is rounded once from the exact sum, so rounding errors do not build up
            // from line to line.
            Assert.Equal(MathF.Round(layout.Top + layout.Atlas.Ascent + (l * layout.Atlas.LineHeight)), line.Baseline);
        }
        // Every quad moves with its line and stays on whole pixels, so glyphs map 1:1 onto the screen.
        for (int i = 0; i < layout.Glyphs.Count; i++)
        {
            var (g, p) = (layout.Glyphs[i], plain.Glyphs[i]);
            var line = layout.Lines[g.Line];
            // Alignment may shift a line as a whole but must keep the spacing inside it, so a
            // glyph differs from the reference by its line's offset alone.
            Assert.Equal(p.X + line.X, g.X);
            Assert.Equal(p.Y + line.Baseline - plain.Lines[g.Line].Baseline, g.Y);
            Assert.Equal(MathF.Round(g.X), g.X);
            Assert.Equal(MathF.Round(g.Y), g.Y);
        }
    }

    [Theory]
    [InlineData(1.0f)]
    [InlineData(1.5f)]
    public void Line_spacing_scales_the_distance_between_baselines(float spacing)
    {
        var layout = TextLayout.Layout(TestFonts.Japanese(), Size, "一\n二\n三", 0, options: new() { LineSpacing = spacing });
        var atlas = layout.Atlas;

        Assert.Equal(3, layout.Lines.Count);
        // Three lines have two gaps, and the spacing scales just those gaps. At 1.5 the height is
        // 3 line heights plus one ascent-to-descent extent.
        Assert.Equal((2 * atlas.LineHeight * spacing) + atlas.Ascent - atlas.Descent, layout.Height, 3);
        Assert.Equal(MathF.Round(atlas.Ascent + (2 * atlas.LineHeight * spacing)), layout.Lines[2].Baseline);
    }

    [Fact]
    public void Colour_tags_colour_their_glyphs_and_draw_nothing_themselves()
    {
        var layout = TextLayout.Layout(TestFonts.Japanese(), Size, "<color=#FF8800>★♥</color>カ", 0);

        Assert.Equal("★♥カ", layout.Lines.Single().Text);
        Assert.Equal(['★', '♥', 'カ'], layout.Glyphs.Select(g => g.Codepoint));
        // TryParse also declares orange for the next assertion. The tag's own characters yield no
        // glyphs, so index 0 is the star.
        Assert.Equal(Color.TryParse("#FF8800", out var orange) ? orange : default, layout.Glyphs[0].Color);
        Assert.Equal(orange, layout.Glyphs[1].Color);
        // Null means the glyph takes the colour of the element that shows the text.
        Assert.Null(layout.Glyphs[2].Color);
        // The heart is absent from the first face, so an empty list shows that the fallback face
        // was used.
        Assert.Empty(layout.Missing);
    }

    [Fact]
    public void Characters_no_face_has_are_reported()
    {
        var layout = TextLayout.Layout(TestFonts.English(), Size, "a\uE000b\uE000", 0);

        // The character occurs twice in the text but is listed once.
        Assert.Equal([0xE000], layout.Missing);
        Assert.Equal(4, layout.Glyphs.Count); // the missing box is still drawn
    }

    [Fact]
    public void Empty_text_has_no_lines_and_no_size()
    {
        var layout = TextLayout.Layout(TestFonts.English(), Size, "", 100, TextAlign.MiddleCenter, 50);

        Assert.Empty(layout.Lines);
        // The text height is 0, so the middle of a box 50 high puts the top at 0.5 * (50 - 0) =
        // 25.
        Assert.Equal((0f, 0f, 25f), (layout.Width, layout.Height, layout.Top));
    }
}

using System.Text;

namespace BeetleSummer.Engine.Text;

/// <summary>Settings of a layout beyond size, width and alignment.</summary>
public sealed record TextLayoutOptions
{
    public static readonly TextLayoutOptions Default = new();

    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing { get; init; } = 1f;
    /// <summary>Wrap lines at the width; when false lines only break at "\n" and may overflow.</summary>
    public bool Wrap { get; init; } = true;
    /// <summary>Read colour tags; when false they are drawn as written.</summary>
    public bool RichText { get; init; } = true;
    public bool Kerning { get; init; } = true;
}

/// <summary>
/// One glyph image to draw: its top-left corner at (<see cref="X"/>, <see cref="Y"/>) in pixels from the top-left
/// of the text's rectangle, the size and place of its image in <see cref="GlyphAtlas.Pages"/>[<see cref="Page"/>].
/// Positions are whole pixels so that the image maps 1:1 onto the screen. Colour null: the element's colour.
/// </summary>
public readonly record struct PlacedGlyph(int Codepoint, float X, float Y, int Page, AtlasRect Source, Color? Color, int Line);

/// <summary>A laid-out line: its characters (trailing spaces left out), left edge, baseline and width in pixels.</summary>
public readonly record struct TextLine(string Text, float X, float Baseline, float Width);

/// <summary>The result of <see cref="TextLayout.Layout"/>: quads to draw, the lines, and the measured size.</summary>
public sealed class TextLayoutResult(
    GlyphAtlas atlas, IReadOnlyList<PlacedGlyph> glyphs, IReadOnlyList<TextLine> lines,
    float width, float height, float top, IReadOnlyList<int> missing)
{
    public GlyphAtlas Atlas { get; } = atlas;
    public IReadOnlyList<PlacedGlyph> Glyphs { get; } = glyphs;
    public IReadOnlyList<TextLine> Lines { get; } = lines;
    /// <summary>Width of the widest line.</summary>
    public float Width { get; } = width;
    /// <summary>From the top of the first line (ascent) to the bottom of the last (descent).</summary>
    public float Height { get; } = height;
    /// <summary>Where the first line's top lies in the rectangle after vertical alignment.</summary>
    public float Top { get; } = top;
    /// <summary>Codepoints that no face of the stack has; they show as the missing-glyph box.</summary>
    public IReadOnlyList<int> Missing { get; } = missing;
}

/// <summary>
/// Lays out text for a font stack and size inside a rectangle: colour tags, "\n" line breaks, wrapping
/// (<see cref="LineBreaking"/>), horizontal and vertical alignment and line spacing.
/// </summary>
public static class TextLayout
{
    internal readonly record struct Item(int Codepoint, Color? Color, GlyphInfo Glyph);

    /// <summary>The working lists of a layout, kept by a caller that lays out again and again (a label whose text
    /// changes every second), so that a new layout of a text allocates nothing once they have grown.</summary>
    public sealed class Buffers
    {
        internal readonly List<Item> Items = [];
        internal readonly List<int> Missing = [];
        internal readonly List<(int Start, int End)> Paragraphs = [];
        internal readonly List<(int Start, int End)> Ranges = [];
        internal readonly List<float> Widths = [];

        /// <summary>Codepoints of the last layout that no face of the stack has.</summary>
        public IReadOnlyList<int> LastMissing => Missing;
    }

    /// <summary>
    /// Lays out <paramref name="text"/> at an em size of <paramref name="pixelSize"/> pixels. maxWidth is the width
    /// of the rectangle and of wrapping (0, negative or infinite: no limit, lines align against the widest line);
    /// boxHeight is the rectangle's height for vertical alignment (0 or less: the text's own height).
    /// </summary>
    public static TextLayoutResult Layout(
        FontStack stack, int pixelSize, string text, float maxWidth,
        TextAlign align = TextAlign.TopLeft, float boxHeight = 0, TextLayoutOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(stack);
        ArgumentNullException.ThrowIfNull(text);
        var atlas = stack.GetAtlas(pixelSize);
        var buffers = new Buffers();
        var glyphs = new List<PlacedGlyph>(text.Length);
        var lines = new List<TextLine>();
        var (widest, contentHeight, top) = Place(atlas, text, maxWidth, align, boxHeight, options ?? TextLayoutOptions.Default, buffers, glyphs, lines);
        return new TextLayoutResult(atlas, glyphs, lines, widest, contentHeight, top, [.. buffers.Missing]);
    }

    /// <summary>The glyphs of <see cref="Layout"/> alone, into <paramref name="glyphs"/> (cleared first), with the
    /// working lists of <paramref name="buffers"/>: no lines' texts and no result are made.</summary>
    public static void LayoutGlyphs(
        GlyphAtlas atlas, string text, float maxWidth, TextAlign align, float boxHeight, TextLayoutOptions options,
        Buffers buffers, List<PlacedGlyph> glyphs)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        ArgumentNullException.ThrowIfNull(text);
        glyphs.Clear();
        Place(atlas, text, maxWidth, align, boxHeight, options, buffers, glyphs, null);
    }

    private static (float Widest, float Height, float Top) Place(
        GlyphAtlas atlas, string text, float maxWidth, TextAlign align, float boxHeight, TextLayoutOptions options,
        Buffers b, List<PlacedGlyph> glyphs, List<TextLine>? lines)
    {
        bool limited = maxWidth > 0 && float.IsFinite(maxWidth);
        var items = b.Items;
        var ranges = b.Ranges;
        var widths = b.Widths;
        items.Clear();
        b.Missing.Clear();
        b.Paragraphs.Clear();
        ranges.Clear();
        widths.Clear();
        Flatten(atlas, text, options.RichText, items, b.Paragraphs, b.Missing);

        foreach (var (start, end) in b.Paragraphs)
            BreakParagraph(atlas, items, start, end, limited && options.Wrap ? maxWidth : float.PositiveInfinity, options.Kerning, ranges);

        // Vertical metrics come from the primary face so lines keep one rhythm whatever the fallbacks are.
        float lineAdvance = atlas.LineHeight * options.LineSpacing;
        float contentHeight = ranges.Count == 0 ? 0 : ((ranges.Count - 1) * lineAdvance) + atlas.Ascent - atlas.Descent;
        float widest = 0;
        for (int l = 0; l < ranges.Count; l++)
        {
            widths.Add(MeasureLine(atlas, items, ranges[l].Start, ranges[l].End, options.Kerning));
            widest = Math.Max(widest, widths[l]);
        }

        float boxWidth = limited ? maxWidth : widest;
        float box = boxHeight > 0 ? boxHeight : contentHeight;
        float top = align.Vertical() switch
        {
            VerticalAlign.Middle => (box - contentHeight) / 2,
            VerticalAlign.Bottom => box - contentHeight,
            _ => 0,
        };

        for (int l = 0; l < ranges.Count; l++)
        {
            var (start, end) = ranges[l];
            float lineX = MathF.Round(align.Horizontal() switch
            {
                HorizontalAlign.Center => (boxWidth - widths[l]) / 2,
                HorizontalAlign.Right => boxWidth - widths[l],
                _ => 0,
            });
            float baseline = MathF.Round(top + atlas.Ascent + (l * lineAdvance));
            var sb = lines is null ? null : new StringBuilder();
            float pen = 0;
            for (int i = start; i < end; i++)
            {
                var g = items[i].Glyph;
                if (i > start && options.Kerning) pen += atlas.Kerning(items[i - 1].Glyph, g);
                if (g.HasImage)
                {
                    float x = lineX + MathF.Round(pen) + g.OffsetX;
                    glyphs.Add(new PlacedGlyph(g.Codepoint, x, baseline + g.OffsetY, g.Page, g.Source, items[i].Color, l));
                }
                sb?.Append(char.ConvertFromUtf32(g.Codepoint));
                pen += g.Advance;
            }
            lines?.Add(new TextLine(sb!.ToString().TrimEnd(' ', '\t', '\u3000', '\u200B'), lineX, baseline, widths[l]));
        }
        return (widest, contentHeight, top);
    }

    /// <summary>Turns the text into glyph items and paragraph ranges split at line breaks (\n, \r\n, \r).</summary>
    private static void Flatten(GlyphAtlas atlas, string text, bool richText, List<Item> items,
        List<(int, int)> paragraphs, List<int> missing)
    {
        int paragraphStart = 0;
        bool afterCr = false;
        // A text without a tag is one run of the element's colour: read as it is, without parsing.
        if (!richText || !text.Contains('<', StringComparison.Ordinal))
        {
            AddRun(atlas, text, null, items, paragraphs, missing, ref paragraphStart, ref afterCr);
        }
        else
        {
            foreach (var run in RichText.Parse(text)) AddRun(atlas, run.Text, run.Color, items, paragraphs, missing, ref paragraphStart, ref afterCr);
        }
        if (text.Length > 0) paragraphs.Add((paragraphStart, items.Count));
    }

    private static void AddRun(GlyphAtlas atlas, string run, Color? color, List<Item> items, List<(int, int)> paragraphs,
        List<int> missing, ref int paragraphStart, ref bool afterCr)
    {
        foreach (var rune in run.EnumerateRunes())
        {
            int c = rune.Value;
            if (c == '\n' && afterCr)
            {
                afterCr = false;
                continue; // second half of \r\n
            }
            afterCr = c == '\r';
            if (c is '\n' or '\r')
            {
                paragraphs.Add((paragraphStart, items.Count));
                paragraphStart = items.Count;
                continue;
            }
            if (c == '\t') c = ' ';
            else if (c < 0x20 || c == 0x7F) continue; // other control characters draw nothing
            var glyph = atlas.GetGlyph(c);
            if (glyph.Missing && !missing.Contains(c)) missing.Add(c);
            items.Add(new Item(c, color, glyph));
        }
    }

    /// <summary>Greedy wrapping: fill a line up to the width, then break at the last allowed place.</summary>
    private static void BreakParagraph(GlyphAtlas atlas, List<Item> items, int start, int end, float width,
        bool kerning, List<(int, int)> ranges)
    {
        const float Slack = 0.01f; // advances are fractional; a text exactly as wide as the box still fits
        int lineStart = start, lastBreak = -1;
        float x = 0;
        for (int i = start; i < end; i++)
        {
            int c = items[i].Codepoint;
            if (i > lineStart && LineBreaking.CanBreakBetween(items[i - 1].Codepoint, c)) lastBreak = i;
            float kern = i > lineStart && kerning ? atlas.Kerning(items[i - 1].Glyph, items[i].Glyph) : 0;
            float right = x + kern + items[i].Glyph.Advance;
            // Spaces hang past the edge; only a visible character overflows the line.
            if (right > width + Slack && i > lineStart && !LineBreaking.IsSpace(c))
            {
                int breakAt = lastBreak > lineStart ? lastBreak : EmergencyBreak(items, lineStart, i);
                ranges.Add((lineStart, breakAt));
                lineStart = breakAt;
                lastBreak = -1;
                x = 0;
                i = breakAt - 1; // measure the carried-over characters again on the new line
                continue;
            }
            x = right;
        }
        ranges.Add((lineStart, end));
    }

    /// <summary>
    /// A word longer than the line is cut where it overflows; closing punctuation still takes the character
    /// before it along rather than start the line.
    /// </summary>
    private static int EmergencyBreak(List<Item> items, int lineStart, int overflow)
    {
        int at = overflow;
        while (at > lineStart + 1 && LineBreaking.IsNoBreakBefore(items[at].Codepoint)) at--;
        // A line made only of such marks has no good place: cut where it overflows.
        return LineBreaking.IsNoBreakBefore(items[at].Codepoint) ? overflow : at;
    }

    /// <summary>Width of a line up to the end of its last visible character (trailing spaces excluded).</summary>
    private static float MeasureLine(GlyphAtlas atlas, List<Item> items, int start, int end, bool kerning)
    {
        float pen = 0, width = 0;
        for (int i = start; i < end; i++)
        {
            if (i > start && kerning) pen += atlas.Kerning(items[i - 1].Glyph, items[i].Glyph);
            pen += items[i].Glyph.Advance;
            if (!LineBreaking.IsSpace(items[i].Codepoint)) width = pen;
        }
        return width;
    }
}

/*
 * Checks that GlyphAtlas draws a glyph on its first request, serves later requests from its table,
 * and packs the images into pages without damage or overlap. The tests ask for glyphs through
 * GetGlyph or Preload, then read the atlas counters, the returned glyph info and the pages. Each
 * test builds its own atlas from a fresh TestFonts stack, because the counters and page versions
 * add up over an atlas's life. The font faces underneath are shared, so a face can be asked to
 * draw the same glyph again as the reference image.
 */
using BeetleSummer.Engine.Text;
using Xunit.Abstractions;

namespace BeetleSummer.Engine.Tests.Text;

public class GlyphAtlasTests(ITestOutputHelper output)
{
    [Fact]
    public void A_glyph_is_rasterised_once_and_then_found_in_the_table()
    {
        var atlas = new GlyphAtlas(TestFonts.Japanese(), 32);

        var first = atlas.GetGlyph('甲');
        // Taken between the two lookups: if the second one drew anything, the page version would
        // have moved past this value.
        int version = atlas.Pages[0].Version;
        var second = atlas.GetGlyph('甲');

        Assert.Equal(first, second);
        Assert.Equal(1, atlas.RasterizedCount);
        // The first lookup counts as a rasterisation and not as a hit, so two lookups give one of
        // each.
        Assert.Equal(1, atlas.CacheHits);
        Assert.Equal(version, atlas.Pages[0].Version);
    }

    [Fact]
    public void Sixteen_preloaded_kanji_are_all_table_hits()
    {
        const string kanji = "甲虫王者鍬形兜蟲森林夏休採集飼育"; // 16 kanji
        var atlas = new GlyphAtlas(TestFonts.Japanese(), 48);
        atlas.Preload(kanji);
        // Both counters are read after the preload, so the difference computed below covers the
        // loop's 16 lookups and nothing the preload did.
        int rasterised = atlas.RasterizedCount;
        long hitsBefore = atlas.CacheHits;

        foreach (var rune in kanji.EnumerateRunes()) atlas.GetGlyph(rune.Value);

        output.WriteLine($"16 kanji: {rasterised} rasterised on preload, {atlas.CacheHits - hitsBefore} of 16 lookups were table hits");
        Assert.Equal(16, rasterised);
        Assert.Equal(16, atlas.CacheHits - hitsBefore);
        Assert.Equal(16, atlas.RasterizedCount);
    }

    [Fact]
    public void Atlas_pixels_are_exactly_each_glyphs_own_image_across_many_pages()
    {
        // Thousands of kanji at a large size fill several pages; every packed image must be the glyph it
        // claims to be, and no two images may overlap or touch within the padding.
        var stack = TestFonts.Japanese();
        var atlas = new GlyphAtlas(stack, 64);
        // The second argument of Range is a count, so the last candidate is 0x9FFE. Filtering by
        // HasRealGlyph keeps the missing box out of the comparison, and Take stops at 1500
        // characters.
        var codepoints = Enumerable.Range(0x4E00, 0x9FFF - 0x4E00).Where(c => TestFonts.Rounded.HasRealGlyph(c)).Take(1500).ToList();
        foreach (int c in codepoints) atlas.GetGlyph(c);

        Assert.True(atlas.Pages.Count >= 3, $"expected several pages, got {atlas.Pages.Count}");
        // Looked up again once the pages are filled, so the positions checked below come from the
        // table and would expose an image overwritten by a later glyph.
        var infos = codepoints.Select(c => atlas.GetGlyph(c)).ToList();
        // Every seventh glyph is redrawn to limit the work. With 1500 glyphs that ends at index
        // 1498, so the last one, 1499, is appended.
        foreach (var info in infos.Where((_, i) => i % 7 == 0).Append(infos[^1]))
        {
            var page = atlas.Pages[info.Page];
            float scale = info.Face.ScaleForEm(64);
            var box = info.Face.ImageBox(info.GlyphIndex, scale);
            // The reference buffer has no gaps: its stride is the box width, so row y starts at y
            // * box.Width. The same row in the page starts at (Source.Y + y) * page.Width +
            // Source.X.
            var expected = new byte[box.Width * box.Height];
            info.Face.Rasterize(info.GlyphIndex, scale, box, expected, box.Width, 0, 0);

            Assert.Equal((box.Width, box.Height, box.X0, box.Y0), (info.Source.Width, info.Source.Height, info.OffsetX, info.OffsetY));
            for (int y = 0; y < box.Height; y++)
            {
                var row = page.Pixels.AsSpan(((info.Source.Y + y) * page.Width) + info.Source.X, box.Width);
                Assert.True(row.SequenceEqual(expected.AsSpan(y * box.Width, box.Width)), $"U+{info.Codepoint:X4} row {y} differs");
            }
        }
        foreach (var group in infos.GroupBy(i => i.Page))
        {
            // Sorting by top edge lets the inner loop stop at the first rectangle that starts at
            // or below a's bottom plus the padding, since those after it start no higher.
            var rects = group.Select(i => i.Source).OrderBy(r => r.Y).ThenBy(r => r.X).ToList();
            for (int a = 0; a < rects.Count; a++)
            {
                for (int b = a + 1; b < rects.Count && rects[b].Y < rects[a].Bottom + GlyphAtlas.Padding; b++)
                {
                    // A pair that gets this far shares a band of rows, so it must be separated
                    // sideways. With a padding of 1, a right edge at 40 needs the neighbour to
                    // start at 41 or later.
                    bool apart = rects[a].Right + GlyphAtlas.Padding <= rects[b].X || rects[b].Right + GlyphAtlas.Padding <= rects[a].X
                        || rects[a].Bottom + GlyphAtlas.Padding <= rects[b].Y;
                    Assert.True(apart, $"{rects[a]} and {rects[b]} overlap on page {group.Key}");
                }
            }
        }
    }

    [Fact]
    public void Space_has_an_advance_but_no_image_and_an_unknown_character_is_marked_missing()
    {
        var atlas = new GlyphAtlas(TestFonts.English(), 20);

        var space = atlas.GetGlyph(' ');
        var unknown = atlas.GetGlyph(0xE000);

        Assert.False(space.HasImage);
        Assert.Equal(-1, space.Page);
        Assert.True(space.Advance > 0);
        Assert.False(space.Missing);
        Assert.True(unknown.Missing);
        Assert.Equal(0, unknown.GlyphIndex);
        // When no face has the character, the first face of the stack supplies its glyph 0, which
        // is the missing-glyph box in TrueType fonts.
        Assert.Same(TestFonts.Latin, unknown.Face);
        Assert.True(unknown.HasImage); // the missing box shows, so a gap in the fonts is visible
        // The missing box accounts for the one rasterisation; the space has no image to draw.
        Assert.Equal(1, atlas.RasterizedCount);
    }

    [Fact]
    public void Pages_report_what_changed_until_marked_clean()
    {
        var atlas = new GlyphAtlas(TestFonts.English(), 24);
        atlas.Preload("AB");
        var page = atlas.Pages[0];
        var a = atlas.GetGlyph('A').Source;
        var b = atlas.GetGlyph('B').Source;

        // The version rises by one per glyph drawn, so A and B give 2, and C brings it to 3 below.
        Assert.Equal(2, page.Version);
        Assert.Equal(a.Union(b), page.DirtyRegion);

        page.MarkClean();
        // Both glyphs are in the table already, so nothing is written and the region stays null
        // after MarkClean.
        atlas.Preload("AB");
        Assert.Null(page.DirtyRegion);
        atlas.Preload("C");
        Assert.Equal(atlas.GetGlyph('C').Source, page.DirtyRegion);
        Assert.Equal(3, page.Version);

        var rgba = new byte[page.Width * page.Height * 4];
        page.CopyAsRgba(rgba);
        // Index of the pixel in the middle of B. The page holds one byte per pixel and the copy
        // four, so the red byte is at 4 * at and the alpha, which carries the page's coverage, at
        // 4 * at + 3.
        int at = (b.Y + (b.Height / 2)) * page.Width + b.X + (b.Width / 2);
        Assert.Equal((byte)255, rgba[4 * at]);
        Assert.Equal(page.Pixels[at], rgba[(4 * at) + 3]);
    }

    [Theory]
    [InlineData(12)]
    [InlineData(24)]
    [InlineData(48)]
    [InlineData(96)]
    public void Every_face_is_drawn_at_the_requested_em_size(int pixelSize)
    {
        // The primary kanji and the fallback heart both scale with the em, so they sit at one size in a line.
        var atlas = new GlyphAtlas(TestFonts.Japanese(), pixelSize);

        var kanji = atlas.GetGlyph('国');
        var heart = atlas.GetGlyph('♥');

        // The heart has to come from the second face, otherwise the size check would not compare
        // two different fonts.
        Assert.Same(TestFonts.Latin, heart.Face);
        // The extra 1 leaves room for rounding out to whole pixels: at size 12 the kanji may be 9
        // to 13.6 high and the heart 6 to 13.
        Assert.InRange(kanji.Source.Height, 0.75 * pixelSize, 1.05 * pixelSize + 1);
        Assert.InRange(heart.Source.Height, 0.5 * pixelSize, 1.0 * pixelSize + 1);
        Assert.InRange(atlas.Ascent - atlas.Descent, pixelSize - 0.01, pixelSize * 1.2);
    }
}

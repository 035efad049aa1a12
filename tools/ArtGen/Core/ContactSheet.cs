/*
 * Lays sprites out in list order on pages of a fixed grid and returns one bitmap per page. Render
 * sizes each page and hands every sprite to DrawCell, which stacks a checkerboard, the scaled
 * picture, its border guides, the wrapped path and a line of facts. Pictures come from the
 * caller's lookup by path and are not disposed here; the returned pages are likewise left for the
 * caller to dispose.
 */
using SkiaSharp;

namespace BeetleSummer.ArtGen.Core;

/// <summary>
/// Pages showing every generated sprite on a checkerboard with its resource path under it, so a reviewer
/// sees the whole set at once.
/// </summary>
public static class ContactSheet
{
    private const int Cols = 7;
    private const int Rows = 7;
    private const int CellW = 256;
    private const int CellH = 262;
    private const int ThumbH = 200;
    private const int Margin = 24;
    private const int Header = 56;

    public static List<SKBitmap> Render(IReadOnlyList<SpriteDef> sprites, Func<string, SKBitmap> bitmapOf)
    {
        var pages = new List<SKBitmap>();
        int perPage = Cols * Rows;
        // Rounds up so a partly filled page counts: 50 sprites at 49 per page give (50 + 48) / 49
        // = 2. An empty list gives 0 pages.
        int pageCount = (sprites.Count + perPage - 1) / perPage;
        for (int page = 0; page < pageCount; page++)
        {
            var items = sprites.Skip(page * perPage).Take(perPage).ToList();
            // The last page is only as tall as its filled rows: one leftover sprite gives 1 row
            // and a height of 56 + 262 + 24 = 342.
            int rows = (items.Count + Cols - 1) / Cols;
            var bmp = new SKBitmap(new SKImageInfo((Cols * CellW) + (2 * Margin), Header + (rows * CellH) + Margin, SKColorType.Rgba8888, SKAlphaType.Premul));
            using var c = new SKCanvas(bmp);
            c.Clear(new SKColor(250, 246, 236));
            string groups = string.Join(", ", items.Select(i => i.Group).Distinct());
            PixelFont.Draw(c, $"Beetle Summer sprites  page {page + 1}/{pageCount}  ({groups})", Margin, 18, 3, G.Ink);
            for (int i = 0; i < items.Count; i++)
            {
                float x = Margin + (i % Cols * CellW);
                float y = Header + (i / Cols * CellH);
                DrawCell(c, items[i], bitmapOf(items[i].Path), x, y);
            }
            c.Flush();
            pages.Add(bmp);
        }
        return pages;
    }

    private static void DrawCell(SKCanvas c, SpriteDef s, SKBitmap img, float x, float y)
    {
        var box = new SKRect(x + 6, y + 4, x + CellW - 6, y + 4 + ThumbH);
        Checker(c, box);
        // Small sprites are enlarged (at most 3×) so effects stay visible; large ones shrink to fit.
        float scale = MathF.Min(MathF.Min(box.Width / img.Width, box.Height / img.Height), 3f);
        // The box is 244 by 200, so a 32x32 sprite hits the cap of 3 and becomes 96x96, while a
        // 488x100 one is halved to 244x50.
        float w = img.Width * scale, h = img.Height * scale;
        var dst = SKRect.Create(box.MidX - (w / 2), box.MidY - (h / 2), w, h);
        using (var image = SKImage.FromBitmap(img))
        using (var paint = new SKPaint())
        {
            c.DrawImage(image, dst, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), paint);
        }
        // Border widths are in source pixels, so they take the same scale as the picture to land
        // on the right spot of the thumbnail.
        if (s.Border is { } b)
        {
            // Show the nine-slice borders as thin guides.
            using var guide = G.StrokePaint(G.A(new SKColor(230, 40, 90), 0.7f), 1);
            c.DrawLine(dst.Left + (b.L * scale), dst.Top, dst.Left + (b.L * scale), dst.Bottom, guide);
            c.DrawLine(dst.Right - (b.R * scale), dst.Top, dst.Right - (b.R * scale), dst.Bottom, guide);
            c.DrawLine(dst.Left, dst.Top + (b.T * scale), dst.Right, dst.Top + (b.T * scale), guide);
            c.DrawLine(dst.Left, dst.Bottom - (b.B * scale), dst.Right, dst.Bottom - (b.B * scale), guide);
        }
        using (var frame = G.StrokePaint(new SKColor(200, 190, 170), 1))
        {
            c.DrawRect(box, frame);
        }
        // Text starts 210 below the cell top; two path lines of 17 bring the info line to 244,
        // leaving 18 of the cell's 262. A third path line would run into the next row.
        float ty = box.Bottom + 6;
        foreach (string line in Wrap(s.Path, (CellW - 8) / (PixelFont.Advance * 2)))
        {
            PixelFont.Draw(c, line, x + 6, ty, 2, G.Ink);
            ty += 17;
        }
        string info = $"{img.Width}x{img.Height}" + (s.Border is null ? "" : " 9-slice") + (s.Sheet.Count > 0 ? $" sheet:{s.Sheet.Count}" : "");
        PixelFont.Draw(c, info, x + 6, ty, 1, new SKColor(120, 100, 80));
    }

    /// <summary>Breaks a path after a "/" or "_" so it fits the cell; at most two lines.</summary>
    private static IEnumerable<string> Wrap(string text, int maxChars)
    {
        if (text.Length <= maxChars)
        {
            yield return text;
            yield break;
        }
        // Searches backward from the last character that fits, so the first line, separator
        // included, never exceeds maxChars. With maxChars 10, "Bugs/stag_left" splits into
        // "Bugs/stag_" and "left".
        int cut = text.LastIndexOfAny(['/', '_'], maxChars - 1);
        // No separator in reach, or only a leading one, means a hard cut at maxChars.
        if (cut <= 0)
        {
            cut = maxChars - 1;
        }
        yield return text[..(cut + 1)];
        string rest = text[(cut + 1)..];
        // A remainder that is still too long loses its end, which keeps the two-line limit.
        yield return rest.Length <= maxChars ? rest : rest[..maxChars];
    }

    private static void Checker(SKCanvas c, SKRect r)
    {
        using var light = G.FillPaint(new SKColor(236, 236, 236));
        using var dark = G.FillPaint(new SKColor(214, 214, 214));
        c.DrawRect(r, light);
        c.Save();
        // The box is not a multiple of 12 in either direction, so the last column and row of
        // squares would spill over its edge without the clip.
        c.ClipRect(r);
        const int s = 12;
        for (float yy = r.Top; yy < r.Bottom; yy += s)
        {
            for (float xx = r.Left; xx < r.Right; xx += s)
            {
                // Column plus row being even picks the dark squares, starting with the top-left
                // one; the others show the light fill beneath.
                if (((int)((xx - r.Left) / s) + (int)((yy - r.Top) / s)) % 2 == 0)
                {
                    c.DrawRect(xx, yy, s, s, dark);
                }
            }
        }
        c.Restore();
    }
}

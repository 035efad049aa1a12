using BeetleSummer.ArtGen.Bugs;
using BeetleSummer.ArtGen.Core;
using SkiaSharp;

namespace BeetleSummer.ArtGen.Art;

/// <summary>The title picture: the game's name over a sunny badge, with a rhinoceros beetle perched on its edge. The
/// Japanese name is in the rounded face the Japanese screens use, the English one in the face of the English screens
/// (its own proportional letters, set bold), each drawn from the committed font so it comes out the same every run.</summary>
public static class Logo
{
    public static IEnumerable<SpriteDef> Sprites(IReadOnlyList<Look> looks, string fontFile, string latinFontFile)
    {
        var kabuto = looks.FirstOrDefault(l => l.Key == "kabuto01");
        var kuwa = looks.FirstOrDefault(l => l.Key == "kuwagata01");
        yield return new SpriteDef
        {
            Path = "Sprites/title_logo", Width = 1000, Height = 460, Group = "ui", Ppu = 100,
            Purpose = "the game's logotype with the Japanese name leading (shown on Japanese systems), two beetles on the letters",
            Draw = (c, _) => Draw(c, kabuto, kuwa, fontFile, japanese: true),
        };
        yield return new SpriteDef
        {
            Path = "Sprites/title_logo_en", Width = 1000, Height = 460, Group = "ui", Ppu = 100,
            Purpose = "the game's logotype with the English name leading (shown on other systems)",
            Draw = (c, _) => Draw(c, kabuto, kuwa, fontFile, japanese: false, latinFontFile),
        };
        yield return new SpriteDef
        {
            Path = "Sprites/icon", Width = 256, Height = 256, Group = "ui",
            Purpose = "the window's icon: a rhinoceros beetle on a sunny round badge",
            Draw = (c, _) => Icon(c, kabuto),
        };
    }

    private static void Icon(SKCanvas c, Look? bug)
    {
        using var disc = G.Circle(128, 128, 118);
        G.Radial(c, disc, G.P(100, 90), 170, [G.Hex("FFF3B0"), G.Hex("FFC93C"), G.Hex("F59E1B")]);
        G.Stroke(c, disc, G.Hex("8A4A10"), 8);
        using var leaf = G.Ellipse(128, 200, 92, 34);
        G.Fill(c, leaf, G.A(G.Hex("4CAF50"), 0.9f));
        // The 208 square starting at x 24 has its middle at 24 + 104 = 128, the centre line of the
        // badge.
        if (bug is not null) Bug(c, bug, 24, 18, 208, -8);
    }

    private static void Draw(SKCanvas c, Look? left, Look? right, string fontFile, bool japanese, string? latinFontFile = null)
    {
        using var face = SKTypeface.FromFile(fontFile);
        using var latin = latinFontFile is null ? null : SKTypeface.FromFile(latinFontFile);
        // A soft summer sun behind the words (a glow, not a plate), and a sprig of leaves under them.
        using (var sun = G.Circle(500, 215, 210))
        {
            G.Radial(c, sun, G.P(500, 215), 210, [G.A(G.Hex("FFF3B0"), 0.85f), G.A(G.Hex("FFD54A"), 0.45f), G.A(G.Hex("FFB23F"), 0)]);
        }
        foreach (var (x, y, rot, flip) in new[] { (250f, 350f, -18f, -1f), (750f, 350f, 18f, 1f) })
        {
            for (int i = 0; i < 3; i++)
            {
                c.Save();
                c.Translate(x + (flip * i * 46), y + (i * 8));
                c.RotateDegrees(rot + (flip * i * 14));
                using var leaf = G.Ellipse(0, 0, 34, 13);
                G.Linear(c, leaf, G.P(0, -13), G.P(0, 13), [G.Hex("8FD36A"), G.Hex("3E9A3A")]);
                G.Stroke(c, leaf, G.Hex("2A5A1E"), 4);
                G.Line(c, -28, 0, 28, 0, G.A(G.Hex("2A5A1E"), 0.6f), 2);
                c.Restore();
            }
        }
        SKColor ink = G.Hex("4A220C");
        var warm = (G.Hex("FFE766"), G.Hex("FF8A1A"));
        var cool = (G.Hex("B8F07A"), G.Hex("2E9A3A"));
        if (japanese)
        {
            Word(c, face, [("ビートル", warm), ("・", (G.White, G.Hex("FFD54A"))), ("サマー", cool)], 500, 262, 140, 820, ink);
            Spaced(c, face, "BEETLE SUMMER", 500, 352, 44, 10, ink);
        }
        else
        {
            Word(c, latin ?? face, [("Beetle", warm), (" ", warm), ("Summer", cool)], 500, 262, 150, 840, ink, bold: latin is not null);
            Spaced(c, face, "ビートル・サマー", 500, 352, 40, 8, ink);
        }
        // A rhinoceros beetle climbing onto the first letter and a stag beetle on the last, wholly inside.
        if (left is not null) Bug(c, left, 40, 40, 140, -24);
        if (right is not null) Bug(c, right, 838, 62, 118, 26);
    }

    /// <summary>
    /// The name as one line of letters, each on its own, bouncing a little up and down and tilting, in a
    /// thick dark outline with a white sticker edge, a two-colour fill per part and a glossy highlight on
    /// its top half; the line shrinks to fit <paramref name="maxWidth"/>.
    /// </summary>
    private static void Word(SKCanvas c, SKTypeface face, (string Text, (SKColor Top, SKColor Bottom) Fill)[] parts, float cx, float baseline, float size,
        float maxWidth, SKColor ink, bool bold = false)
    {
        const float track = 1.03f;
        using var font = new SKFont(face, size) { Edging = SKFontEdging.Antialias, Subpixel = false };
        // Letters grown heavier keep their gaps: each gets the growth added to its advance.
        float Gap() => bold ? font.Size * 0.07f : 0;
        float Advance() => parts.Sum(p => p.Text.Sum(ch => (font.MeasureText(ch.ToString()) * track) + Gap()));
        if (Advance() > maxWidth)
        {
            font.Size = size * maxWidth / Advance();
        }
        size = font.Size;
        float x = cx - (Advance() / 2);
        using var all = new SKPath();
        var glyphs = new List<(SKPath Path, SKColor Top, SKColor Bottom)>();
        int n = 0;
        foreach (var (text, fill) in parts)
        {
            foreach (char ch in text)
            {
                float w = font.MeasureText(ch.ToString());
                if (ch != ' ')
                {
                    float bounce = (n % 2 == 0 ? -1 : 1) * size * 0.04f;
                    using var raw = font.GetTextPath(ch.ToString(), new SKPoint(0, 0));
                    var m = SKMatrix.CreateRotationDegrees(n % 2 == 0 ? -4 : 3, w / 2, -size * 0.35f)
                        .PostConcat(SKMatrix.CreateTranslation(x, baseline + bounce));
                    var g = new SKPath();
                    raw.Transform(m, g);
                    if (bold)
                    {
                        // A plain face set heavy for a title: every stroke grown evenly, round at its ends.
                        g = Heavier(g, size * 0.085f);
                    }
                    glyphs.Add((g, fill.Top, fill.Bottom));
                    all.AddPath(g);
                    n++;
                }
                x += (w * track) + Gap();
            }
        }
        G.Shadow(c, all, 0, size * 0.06f, size * 0.04f, 0.35f);
        G.Stroke(c, all, ink, size * 0.26f);
        G.Stroke(c, all, G.White, size * 0.13f);
        foreach (var (g, top, bottom) in glyphs)
        {
            var b = g.Bounds;
            G.Linear(c, g, G.P(b.MidX, b.Top), G.P(b.MidX, b.Bottom), [top, bottom]);
            c.Save();
            c.ClipPath(g, SKClipOperation.Intersect, true);
            using var shine = G.Ellipse(b.MidX, b.Top + (b.Height * 0.18f), b.Width * 0.7f, b.Height * 0.26f);
            G.Fill(c, shine, G.A(G.White, 0.45f));
            c.Restore();
            G.Stroke(c, g, G.Dark(bottom, 0.3f), size * 0.025f);
            g.Dispose();
        }
    }

    /// <summary>The glyph grown by <paramref name="width"/> (half of it on each side of every edge).</summary>
    private static SKPath Heavier(SKPath glyph, float width)
    {
        using var pen = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round, IsAntialias = true };
        using var rim = pen.GetFillPath(glyph);
        var heavy = glyph.Op(rim, SKPathOp.Union) ?? new SKPath(glyph);
        glyph.Dispose();
        return heavy;
    }

    /// <summary>The second-language line: letter-spaced, white with a dark outline, between two short rules.</summary>
    private static void Spaced(SKCanvas c, SKTypeface face, string s, float cx, float baseline, float size, float gap, SKColor ink)
    {
        using var font = new SKFont(face, size) { Edging = SKFontEdging.Antialias, Subpixel = false };
        // Gaps lie between letters, one fewer than the letters: the 13 characters of the English
        // line at gap 10 add 120.
        float width = s.Sum(ch => font.MeasureText(ch.ToString())) + (gap * (s.Length - 1));
        float x = cx - (width / 2);
        using var path = new SKPath();
        foreach (char ch in s)
        {
            using var g = font.GetTextPath(ch.ToString(), new SKPoint(x, baseline));
            path.AddPath(g);
            x += font.MeasureText(ch.ToString()) + gap;
        }
        foreach (float side in new[] { -1f, 1f })
        {
            // The rules start 24 beyond the text and run 70 outward. For a width of 400 around
            // 500, the right one goes from 724 to 794 and the left from 276 to 206.
            float x0 = cx + (side * ((width / 2) + 24)), x1 = x0 + (side * 70);
            G.Line(c, x0, baseline - (size * 0.36f), x1, baseline - (size * 0.36f), ink, 9);
            G.Line(c, x0, baseline - (size * 0.36f), x1, baseline - (size * 0.36f), G.Hex("FFD54A"), 4);
        }
        // Outline before fill, so the fill hides the half of the stroke that would thin the
        // letters.
        G.Stroke(c, path, ink, size * 0.3f);
        G.Fill(c, path, G.Hex("FFF8E1"));
    }

    /// <summary>
    /// Takes the top-left corner of the untilted square and turns the portrait about the square's
    /// middle: move to the middle, rotate, then step back half a side. The 2f keeps an odd size
    /// from losing its half pixel to integer division.
    /// </summary>
    private static void Bug(SKCanvas c, Look l, float x, float y, int size, float tilt)
    {
        c.Save();
        c.Translate(x + size / 2f, y + size / 2f);
        c.RotateDegrees(tilt);
        c.Translate(-size / 2f, -size / 2f);
        BugSprites.Portrait(c, l, size);
        c.Restore();
    }

    /// <summary>Centred text with a thick dark outline, a coloured rim and a light fill, lit from the top-left.</summary>
    private static void Text(SKCanvas c, SKTypeface face, string s, float cx, float baseline, float size, float maxWidth, SKColor fill, SKColor rim, SKColor ink)
    {
        using var font = new SKFont(face, size) { Edging = SKFontEdging.Antialias, Subpixel = false };
        var width = font.MeasureText(s);
        if (width > maxWidth)
        {
            font.Size = size * maxWidth / width;
            width = font.MeasureText(s);
        }
        using var path = font.GetTextPath(s, new SKPoint(cx - width / 2, baseline));
        G.Shadow(c, path, 0, 6, 4, 0.3f);
        G.Stroke(c, path, ink, size * 0.22f);
        G.Stroke(c, path, rim, size * 0.12f);
        var b = path.Bounds;
        G.Linear(c, path, G.P(b.MidX, b.Top), G.P(b.MidX, b.Bottom), [fill, G.Light(rim, 0.72f)]);
    }
}

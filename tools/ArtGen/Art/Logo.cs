using BeetleSummer.ArtGen.Bugs;
using BeetleSummer.ArtGen.Core;
using SkiaSharp;

namespace BeetleSummer.ArtGen.Art;

/// <summary>The title picture: the game's name in the rounded display face over a sunny badge, with a rhinoceros
/// beetle perched on its edge. Drawn from the committed font so it comes out the same every run.</summary>
public static class Logo
{
    public static IEnumerable<SpriteDef> Sprites(IReadOnlyList<Look> looks, string fontFile)
    {
        var kabuto = looks.FirstOrDefault(l => l.Key == "kabuto01");
        var kuwa = looks.FirstOrDefault(l => l.Key == "kuwagata01");
        yield return new SpriteDef
        {
            Path = "Sprites/title_logo", Width = 1000, Height = 460, Group = "ui", Ppu = 100,
            Purpose = "the title picture of the first scene: the game's name with two beetles",
            Draw = (c, _) => Draw(c, kabuto, kuwa, fontFile),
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
        if (bug is not null) Bug(c, bug, 24, 18, 208, -8);
    }

    private static void Draw(SKCanvas c, Look? left, Look? right, string fontFile)
    {
        // A sun-yellow badge with soft rays behind the name.
        using (var badge = G.RRect(90, 70, 820, 300, 150))
        {
            G.Shadow(c, badge, 0, 8, 10, 0.25f);
            G.Linear(c, badge, G.P(500, 70), G.P(500, 370), [G.Hex("FFF3B0"), G.Hex("FFD54A"), G.Hex("FFB23F")]);
            G.Stroke(c, badge, G.Hex("8A4A10"), 8);
            using var inner = G.RRect(106, 86, 788, 268, 134);
            G.Stroke(c, inner, G.A(G.White, 0.7f), 4);
        }
        using var face = SKTypeface.FromFile(fontFile);
        Text(c, face, "ビートル・サマー", 500, 232, 110, 640, G.Hex("FFFFFF"), G.Hex("2E7D32"), G.Hex("5B2C0E"));
        Text(c, face, "BEETLE SUMMER", 500, 318, 50, 460, G.Hex("FFF8E1"), G.Hex("E65100"), G.Hex("5B2C0E"));
        // A small beetle perched on the badge's top edge.
        if (left is not null) Bug(c, left, 640, -6, 150, 12);
    }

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

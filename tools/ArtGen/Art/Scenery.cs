/*
 * Paints landscape pieces straight onto the caller's canvas, in the caller's current coordinates;
 * the class holds nothing but colour constants. Later calls cover earlier ones, so a scene is
 * built from the sky forward. Pieces with random variation draw from the caller's Rng, which makes
 * the order of calls part of the picture. Tree combines Trunk and Canopy, and Bush is a low
 * Canopy. Graded and EveningLight instead take a drawing callback and change the colours of what
 * it paints.
 */
using BeetleSummer.ArtGen.Core;
using SkiaSharp;

namespace BeetleSummer.ArtGen.Art;

/// <summary>Time of day of a scene; the catching areas come in all three.</summary>
public enum Daytime { Day, Evening, Night }

/// <summary>Landscape pieces shared by the backgrounds: skies, clouds, hills, trees, grass and flowers.</summary>
public static class Scenery
{
    /// <summary>
    /// Leaf and Bark are also used by the sprite trees in Props, so a change here recolours those
    /// as well as the trees drawn by Tree.
    /// </summary>
    public static readonly SKColor Leaf = G.Hex("5DB83F");
    public static readonly SKColor LeafDark = G.Hex("3D8F37");
    public static readonly SKColor Grass = G.Hex("86C84A");
    public static readonly SKColor Bark = G.Hex("8A5A34");
    public static readonly SKColor SkyTop = G.Hex("5FB8F0");
    public static readonly SKColor SkyLow = G.Hex("CFF1FF");

    public static void Sky(SKCanvas c, float w, float h, Daytime t)
    {
        var r = new SKRect(0, 0, w, h);
        switch (t)
        {
            // Each colour pairs with the stop at the same index, so the two lists must stay
            // equally long. Night is the default case and also catches undefined values.
            case Daytime.Day:
                G.VGrad(c, r, [SkyTop, G.Hex("9AD8F7"), SkyLow], [0, 0.55f, 1]);
                break;
            case Daytime.Evening:
                G.VGrad(c, r, [G.Hex("5B5FA8"), G.Hex("E98A7A"), G.Hex("FFC574"), G.Hex("FFE6A6")], [0, 0.4f, 0.75f, 1]);
                break;
            default:
                G.VGrad(c, r, [G.Hex("131B45"), G.Hex("243A78"), G.Hex("3D5A96")], [0, 0.6f, 1]);
                break;
        }
    }

    /// <summary>A puffy cloud: a flat-bottomed bunch of circles, white with a bluish underside.</summary>
    public static void Cloud(SKCanvas c, float x, float y, float s, float alpha = 1f, SKColor? tint = null)
    {
        // The point (x, y) is the centre of the left puff, not of the cloud. At scale 1 the cloud
        // spans x - 38 to x + 128 and y - 66 to y + 38.
        using var a = G.Circle(x, y, 38 * s);
        using var b = G.Circle(x + (42 * s), y - (18 * s), 48 * s);
        using var d = G.Circle(x + (92 * s), y - (2 * s), 36 * s);
        using var e = G.RRect(x - (30 * s), y - (4 * s), 150 * s, 40 * s, 20 * s);
        // The parts are merged into one path before filling; filled separately, a cloud with alpha
        // below 1 would show darker patches where they overlap.
        using var u1 = a.Op(b, SKPathOp.Union);
        using var u2 = u1.Op(d, SKPathOp.Union);
        using var u3 = u2.Op(e, SKPathOp.Union);
        var top = tint ?? G.White;
        var under = G.Mix(top, G.Hex("B9D9F2"), 0.7f);
        var bb = u3.Bounds;
        G.Linear(c, u3, new SKPoint(bb.Left, bb.Top), new SKPoint(bb.Left, bb.Bottom),
            [G.A(top, alpha), G.A(top, alpha), G.A(under, alpha)], [0, 0.55f, 1]);
    }

    public static void Clouds(SKCanvas c, Rng rng, float w, float maxY, int n, float alpha = 1f, SKColor? tint = null)
    {
        for (int i = 0; i < n; i++)
        {
            // Splits the width into n slots and jitters around each slot's middle. The last 60
            // moves the anchor left, because a cloud extends mostly to the right of it. With w 900
            // and n 3 the first cloud lands between x 30 and 150.
            float x = ((i + 0.5f) / n * w) + rng.F(-60, 60) - 60;
            Cloud(c, x, rng.F(60, maxY), rng.F(0.6f, 1.1f), alpha, tint);
        }
    }

    /// <summary>A rolling band of hills filled down to the bottom of the picture.</summary>
    public static void Hills(SKCanvas c, Rng rng, float w, float h, float baseY, float amp, SKColor col, int bumps = 5, float outline = 0)
    {
        // The shape starts and ends 40 outside the picture and 10 below it, which keeps its side
        // and bottom edges, and their outline, out of sight. Bumps must be at least 1, since 0
        // makes the first x a division of 0 by 0.
        var pts = new List<SKPoint> { new(-40, h + 10) };
        for (int i = 0; i <= bumps * 2; i++)
        {
            float x = -40 + (i * (w + 80) / (bumps * 2));
            // Odd points are crests, raised by 60 to 100 percent of amp; even points are dips,
            // raised by at most 25 percent. With baseY 150 and amp 30, crests lie at y 120 to 132
            // and dips at 142.5 to 150.
            float y = baseY - (i % 2 == 1 ? amp * rng.F(0.6f, 1f) : amp * rng.F(0f, 0.25f));
            pts.Add(new SKPoint(x, y));
        }
        pts.Add(new SKPoint(w + 40, h + 10));
        using var path = G.Smooth(pts, true, 0.9f);
        var b = path.Bounds;
        // The shading ends at a depth tied to baseY and amp, not to the picture's height, so the
        // same hills keep their shading on a taller canvas.
        G.Linear(c, path, new SKPoint(0, b.Top), new SKPoint(0, baseY + amp + 60), [G.Light(col, 0.12f), col, G.Dark(col, 0.12f)]);
        if (outline > 0)
        {
            G.Stroke(c, path, G.A(G.OutlineOf(col), 0.6f), outline);
        }
    }

    /// <summary>
    /// A leafy crown made of overlapping round clumps: base gradient, a lit crescent on each clump and
    /// the warm outline around the whole.
    /// </summary>
    public static void Canopy(SKCanvas c, Rng rng, float cx, float cy, float rx, float ry, SKColor col, int n = 9, float outline = 3f,
        SKColor? dots = null)
    {
        var circles = new List<(float X, float Y, float R)>();
        // An outer ring of clumps, an inner ring and a centre: a full, evenly bumpy crown whatever its size.
        n = Math.Max(n, (int)(rx / 20));
        // Ring centres are pulled in by rr so that the clumps end near rx and ry. For 190 by 120,
        // rr is 57 and the centres lie 133 and 63 out. Keep ry above 0.3 * rx, or the vertical
        // offset turns negative.
        float rr = MathF.Max(rx, ry) * 0.3f;
        circles.Add((cx, cy, MathF.Min(rx, ry) * 0.55f));
        for (int i = 0; i < n; i++)
        {
            float a = (i / (float)n * 360f) + rng.F(-10, 10);
            circles.Add((cx + (MathF.Cos(G.Rad(a)) * (rx - rr)), cy + (MathF.Sin(G.Rad(a)) * (ry - rr)), rr * rng.F(0.85f, 1.08f)));
        }
        // The inner ring has half as many clumps at 45 percent of the distance, turned by 20
        // degrees against the outer one. With n below 2 the loop does not run, so the division by
        // n / 2 never meets zero.
        for (int i = 0; i < n / 2; i++)
        {
            float a = (i / (float)(n / 2) * 360f) + 20 + rng.F(-15, 15);
            circles.Add((cx + (MathF.Cos(G.Rad(a)) * (rx - rr) * 0.45f), cy + (MathF.Sin(G.Rad(a)) * (ry - rr) * 0.45f), rr * rng.F(0.85f, 1.05f)));
        }
        var union = new SKPath();
        foreach (var (x, y, r) in circles)
        {
            using var circ = G.Circle(x, y, r);
            // Op returns a new path, so the previous one is released before it is replaced.
            // Because the variable is reassigned it cannot be a using variable, hence the Dispose
            // at the end.
            var u = union.Op(circ, SKPathOp.Union);
            union.Dispose();
            union = u;
        }
        var b = union.Bounds;
        G.Shadow(c, union, 6, 8, 6, 0.18f);
        G.Linear(c, union, new SKPoint(b.Left, b.Top), new SKPoint(b.Right, b.Bottom),
            [G.Light(col, 0.18f), col, G.Dark(col, 0.3f)], [0, 0.5f, 1]);
        c.Save();
        c.ClipPath(union, SKClipOperation.Intersect, true);
        // Clumps from the back (top) to the front (bottom) with a lit top-left crescent each.
        foreach (var (x, y, r) in circles.OrderBy(k => k.Y))
        {
            using var circ = G.Circle(x, y, r * 0.92f);
            // Taking away a slightly larger circle, shifted right and down, leaves a sliver at the
            // top left, about a quarter of r at its thickest.
            using var off = G.Circle(x + (r * 0.16f), y + (r * 0.22f), r * 0.94f);
            using var cres = circ.Op(off, SKPathOp.Difference);
            G.Fill(c, cres, G.A(G.Light(col, 0.3f), 0.75f));
            using var edge = G.Circle(x, y, r * 0.92f);
            G.Stroke(c, edge, G.A(G.Dark(col, 0.35f), 0.25f), outline * 0.6f);
        }
        if (dots is { } d)
        {
            for (int i = 0; i < n * 4; i++)
            {
                // The square root spreads the dots evenly over the area; a plain random distance
                // would crowd them at the centre.
                float a = rng.F(0, 360), dist = MathF.Sqrt(rng.F(0, 1));
                float px = cx + (MathF.Cos(G.Rad(a)) * rx * 0.85f * dist);
                float py = cy + (MathF.Sin(G.Rad(a)) * ry * 0.85f * dist);
                // Dot size follows the crown's width: radius 3 to 6 at rx 120, and half that at rx
                // 60.
                using var dot = G.Circle(px, py, rng.F(3, 6) * (rx / 120f));
                G.Fill(c, dot, G.A(d, 0.9f));
            }
        }
        // The clip must go before the outline is stroked, or the outer half of the line would be
        // cut off.
        c.Restore();
        G.Stroke(c, union, G.OutlineOf(col), outline);
        union.Dispose();
    }

    /// <summary>Tree trunk, slightly flared at the foot, with bark lines.</summary>
    public static void Trunk(SKCanvas c, Rng rng, float x, float top, float bottom, float w, SKColor? col = null, float outline = 3f, float furrow = 1f)
    {
        var bark = col ?? Bark;
        float mid = (top + bottom) / 2;
        // The points run clockwise from the top left. w is the width at mid-height: with w 90 the
        // trunk measures 75.6 at the top, 90 in the middle and 171 at the foot.
        using var path = G.Smooth(
        [
            new(x - (w * 0.42f), top), new(x + (w * 0.42f), top), new(x + (w * 0.5f), mid),
            new(x + (w * 0.62f), bottom - 12), new(x + (w * 0.95f), bottom), new(x - (w * 0.95f), bottom),
            new(x - (w * 0.62f), bottom - 12), new(x - (w * 0.5f), mid),
        ], true, 0.6f);
        G.Linear(c, path, new SKPoint(x - w, 0), new SKPoint(x + w, 0), [G.Light(bark, 0.2f), bark, G.Dark(bark, 0.35f)], [0, 0.45f, 1]);
        c.Save();
        c.ClipPath(path, SKClipOperation.Intersect, true);
        using (var lit = G.Rect(x - (w * 0.5f), top, w * 0.14f, bottom - top))
        {
            G.Blur(c, lit, G.A(G.Light(bark, 0.5f), 0.35f), w * 0.05f);
        }
        // One bark line for every 28 units of height, so a trunk 390 tall gets 13. Furrow scales
        // the count directly but the length only by its square root: at 4 there are 55 lines, each
        // twice as long. Lines that run past the edge are trimmed by the clip.
        int lines = (int)((bottom - top) / 28 * furrow);
        for (int i = 0; i < lines; i++)
        {
            float ly = top + rng.F(10, bottom - top - 10);
            float lx = x + rng.F(-w * 0.35f, w * 0.35f);
            float len = rng.F(18, 40) * MathF.Sqrt(furrow);
            using var l = new SKPath();
            l.MoveTo(lx, ly);
            l.QuadTo(lx + rng.F(-4, 4), ly + (len / 2), lx + rng.F(-3, 3), ly + len);
            G.Stroke(c, l, G.A(G.Dark(bark, 0.45f), 0.55f), 2.5f);
        }
        c.Restore();
        G.Stroke(c, path, G.OutlineOf(bark), outline);
    }

    /// <summary>A standard friendly tree: trunk and round leafy crown standing on the ground at groundY.</summary>
    public static void Tree(SKCanvas c, Rng rng, float x, float groundY, float height, SKColor? leaf = null, SKColor? dots = null)
    {
        // The trunk ends at 62 percent of the height, well inside the crown, which is centred at
        // 66 percent and painted over it. At height 150 the trunk is 93 tall and the crown spans
        // roughly 45 to 153 above the ground.
        float crownR = height * 0.36f;
        Trunk(c, rng, x, groundY - (height * 0.62f), groundY, height * 0.12f, null, 2.5f);
        Canopy(c, rng, x, groundY - (height * 0.66f), crownR * 1.1f, crownR, leaf ?? Leaf, 8, 2.5f, dots);
    }

    /// <summary>Rounded bush on the ground.</summary>
    public static void Bush(SKCanvas c, Rng rng, float x, float groundY, float w, SKColor? col = null)
    {
        // The half-height exceeds the centre's lift by 6 percent of w, so the bush sinks slightly
        // into the ground: at w 100 it rises about 50 and reaches about 6 below groundY.
        Canopy(c, rng, x, groundY - (w * 0.22f), w * 0.5f, w * 0.28f, col ?? G.Hex("4FA83A"), 6, 2.5f);
    }

    /// <summary>Little grass blades scattered along a band.</summary>
    public static void Tufts(SKCanvas c, Rng rng, float x0, float x1, float y0, float y1, int n, SKColor col, float size = 1f)
    {
        for (int i = 0; i < n; i++)
        {
            float x = rng.F(x0, x1), y = rng.F(y0, y1);
            // Tufts lower in the band count as nearer and grow larger, from a factor of 0.6 at y0
            // to 1.2 at y1. The Max keeps a flat band, where y0 equals y1, from dividing by zero.
            float s = size * rng.F(0.7f, 1.2f) * (0.6f + (0.6f * (y - y0) / MathF.Max(1, y1 - y0)));
            using var p = new SKPath();
            p.MoveTo(x - (9 * s), y);
            p.QuadTo(x - (8 * s), y - (10 * s), x - (13 * s), y - (18 * s));
            p.QuadTo(x - (3 * s), y - (10 * s), x - (1 * s), y - (4 * s));
            p.QuadTo(x + (1 * s), y - (16 * s), x + (3 * s), y - (24 * s));
            p.QuadTo(x + (5 * s), y - (12 * s), x + (4 * s), y - (5 * s));
            p.QuadTo(x + (9 * s), y - (12 * s), x + (15 * s), y - (16 * s));
            p.QuadTo(x + (10 * s), y - (8 * s), x + (9 * s), y);
            p.Close();
            G.Fill(c, p, col);
        }
    }

    /// <summary>Small five-petal flowers.</summary>
    public static void Flowers(SKCanvas c, Rng rng, float x0, float x1, float y0, float y1, int n, SKColor[] cols, float size = 1f)
    {
        for (int i = 0; i < n; i++)
        {
            float x = rng.F(x0, x1), y = rng.F(y0, y1), s = size * rng.F(0.7f, 1.1f);
            // cols needs at least one colour, as each flower picks one by index and gives it to
            // its five petals.
            var col = cols[rng.I(0, cols.Length)];
            for (int k = 0; k < 5; k++)
            {
                // Petals sit 72 degrees apart, starting at the top. Their radius of 4.2 exceeds
                // half the gap of about 5.9 between neighbours, so they overlap, and the yellow
                // middle drawn last covers the join.
                var pp = G.Polar(x, y, 5 * s, (k * 72) - 90);
                using var petal = G.Circle(pp.X, pp.Y, 4.2f * s);
                G.Fill(c, petal, col);
            }
            using var mid = G.Circle(x, y, 3 * s);
            G.Fill(c, mid, G.Hex("FFD23F"));
        }
    }

    /// <summary>Sun with a soft halo.</summary>
    public static void Sun(SKCanvas c, float x, float y, float r, SKColor? col = null)
    {
        var sc = col ?? G.Hex("FFE067");
        // The halo reaches 3.2 radii, far beyond the disc, so near the edge of a smaller view the
        // caller has to clip it, as Window in Props does.
        G.Glow(c, x, y, r * 3.2f, G.A(G.Light(sc, 0.3f), 0.45f), 0.2f);
        using var disc = G.Circle(x, y, r);
        G.Toon(c, disc, sc, 0, 0.35f);
    }

    public static void Moon(SKCanvas c, float x, float y, float r)
    {
        G.Glow(c, x, y, r * 3f, G.A(G.Hex("FFF6C8"), 0.3f), 0.25f);
        using var disc = G.Circle(x, y, r);
        // The bite scales with r and sits up and to the right, leaving a crescent open to that
        // side. For r 22 it has radius 18.7 and is shifted by 11 and 6.6.
        using var bite = G.Circle(x + (r * 0.5f), y - (r * 0.3f), r * 0.85f);
        using var crescent = disc.Op(bite, SKPathOp.Difference);
        G.Toon(c, crescent, G.Hex("FFF0A8"), 0, 0.3f);
    }

    public static void Stars(SKCanvas c, Rng rng, float w, float h, int n)
    {
        for (int i = 0; i < n; i++)
        {
            float x = rng.F(0, w), y = rng.F(0, h), r = rng.F(1.2f, 3.2f);
            // The top fifth of the size range becomes twinkles. The two branches use up different
            // amounts of randomness, since a dot also draws its alpha, so moving this limit
            // changes the stars that follow.
            if (r > 2.8f)
            {
                using var tw = G.Twinkle(x, y, r * 2.6f);
                G.Fill(c, tw, G.A(G.Hex("FFF8D8"), 0.9f));
            }
            else
            {
                using var dot = G.Circle(x, y, r);
                G.Fill(c, dot, G.A(G.Hex("FFF8D8"), rng.F(0.5f, 0.95f)));
            }
        }
    }

    /// <summary>Fireflies: small yellow-green lights with halos, for night scenes.</summary>
    public static void Fireflies(SKCanvas c, Rng rng, float x0, float x1, float y0, float y1, int n)
    {
        for (int i = 0; i < n; i++)
        {
            // The ranges bound the centres only; a halo of six radii can reach up to 27 beyond
            // them.
            float x = rng.F(x0, x1), y = rng.F(y0, y1), r = rng.F(2.5f, 4.5f);
            G.Glow(c, x, y, r * 6, G.A(G.Hex("D8FF6A"), 0.45f), 0.1f);
            using var dot = G.Circle(x, y, r);
            G.Fill(c, dot, G.Hex("F4FFB0"));
        }
    }

    /// <summary>
    /// Runs a drawing with the colour grade of the time of day: the land is multiplied by a warm or
    /// bluish tone so one painting serves for day, evening and night.
    /// </summary>
    public static void Graded(SKCanvas c, Daytime t, Action draw)
    {
        if (t == Daytime.Day)
        {
            draw();
            return;
        }
        var tone = t == Daytime.Evening ? G.Hex("FFCDA0") : G.Hex("5C6AB0");
        using var filter = SKColorFilter.CreateBlendMode(tone, SKBlendMode.Modulate);
        using var paint = new SKPaint { ColorFilter = filter };
        // The filter acts once, when Restore merges the layer, so overlapping shapes are not toned
        // twice and empty pixels stay transparent. White land at night ends up as exactly the
        // tone. The callback must balance its own Save and Restore calls, or the Restore here
        // would close the wrong level.
        c.SaveLayer(paint);
        draw();
        c.Restore();
    }

    /// <summary>
    /// Evening as a change of light, not a tint: the scene lit warm gold from a low sun at (sunX, sunY) and
    /// falling off into a dusky violet away from it, the sky side glowing, the foreground in cool shade.
    /// </summary>
    public static void EveningLight(SKCanvas c, float w, float h, float sunX, float sunY, Action draw)
    {
        // The layer confines both blends below to what the callback painted and the glow laid over
        // it; the canvas underneath is not multiplied.
        c.SaveLayer();
        draw();
        // Multiplying can only darken: almost nothing is lost at the sun, and the violet is
        // reached at 1.05 * w, beyond which Clamp holds it. With w 800 the violet begins at 840
        // from the sun.
        using (var all = G.Rect(0, 0, w, h))
        using (var shader = SKShader.CreateRadialGradient(new SKPoint(sunX, sunY), w * 1.05f,
            [G.Hex("FFF0C8"), G.Hex("F7B98A"), G.Hex("B98AA0"), G.Hex("6E5E8E")], [0f, 0.3f, 0.62f, 1f], SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { Shader = shader, BlendMode = SKBlendMode.Modulate, IsAntialias = true })
        {
            c.DrawPath(all, paint);
        }
        // Screen can only lighten. It comes after the multiply so the glow is not darkened again,
        // and it fades to nothing at 0.45 * w, which is 360 for w 800.
        using (var all = G.Rect(0, 0, w, h))
        using (var shader = SKShader.CreateRadialGradient(new SKPoint(sunX, sunY), w * 0.45f,
            [G.A(G.Hex("FFB060"), 0.55f), G.A(G.Hex("FF8A50"), 0.18f), G.A(G.Hex("FF8A50"), 0)], [0f, 0.45f, 1f], SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { Shader = shader, BlendMode = SKBlendMode.Screen, IsAntialias = true })
        {
            c.DrawPath(all, paint);
        }
        c.Restore();
    }

    /// <summary>Long evening shadows thrown across the ground away from a low sun.</summary>
    public static void LongShadow(SKCanvas c, float x, float groundY, float w, float sunX, float alpha = 0.32f)
    {
        // The shadow falls on the side away from the sun, and to the right when sunX equals x. For
        // x 100, w 20 and sunX 300 it starts between 86 and 114 and ends between 14 and 42.
        float dir = sunX > x ? -1 : 1;
        using var p = G.Poly(new SKPoint(x - (w * 0.7f), groundY - 6), new SKPoint(x + (w * 0.7f), groundY - 6),
            new SKPoint(x + (dir * w * 3.4f) + (w * 0.5f), groundY + 34), new SKPoint(x + (dir * w * 3.4f) - (w * 0.9f), groundY + 40));
        G.Blur(c, p, G.A(G.Hex("3A2A4A"), alpha), 10);
    }

    /// <summary>Light rays from the top-left, the "sunny summer" mood of the day scenes.</summary>
    public static void SunRays(SKCanvas c, float w, float h, float alpha)
    {
        for (int i = 0; i < 5; i++)
        {
            // Tops are 170 apart and feet 330, so the five rays fan out. These x positions do not
            // scale with w: the last ray runs from 580 at the top to about 1740 at the bottom, and
            // on a narrow canvas part of the fan falls outside.
            using var p = G.Poly(new SKPoint(-100 + (i * 170), -20), new SKPoint(-30 + (i * 170), -20),
                new SKPoint(420 + (i * 330), h + 20), new SKPoint(300 + (i * 330), h + 20));
            G.Linear(c, p, new SKPoint(0, 0), new SKPoint(w * 0.5f, h), [G.A(G.Hex("FFFBE0"), alpha), G.A(G.Hex("FFFBE0"), 0)]);
        }
    }
}

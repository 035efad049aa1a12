using BeetleSummer.ArtGen.Core;
using SkiaSharp;

namespace BeetleSummer.ArtGen.Art;

/// <summary>
/// The layers that make areas 3 and 4 their own places, laid over the shared pictures of <see cref="Areas"/>:
/// "map3_N" is the stream and marsh (a reedy pond along the front of the woodland edge, a strip of the view's width), "map4_N" the night forest
/// (a moonlit blue veil over the deep forest, mist and glowing toadstools); N is 1 day, 2 evening, 3 night, as
/// for the pictures under them. They keep clear of the tree spots, so the bugs' perches read the same. The fireflies
/// of the night forest are one glow, "Sprites/firefly", moved by the game.
/// </summary>
public static class AreaLayers
{
    private const int W = Areas.W, H = Areas.H;

    /// <summary>The marsh covers only the bottom of the view (the tallest reeds reach 300 rows up), so its picture is
    /// that strip alone: a picture the size of the view would cost a whole screen of blending for nothing.</summary>
    public const int MarshH = 320;

    public static IEnumerable<SpriteDef> Sprites()
    {
        string[] names = ["day", "evening", "night"];
        for (int i = 0; i < 3; i++)
        {
            var t = (Daytime)i;
            yield return new SpriteDef
            {
                Path = $"Sprites/map3_{i + 1}", Width = W, Height = MarshH, Group = "catching areas",
                Purpose = $"area 3's own layer along the bottom of the woodland edge (its lowest {MarshH} rows): a marsh pond with reeds and water lilies ({names[i]})",
                Draw = (c, _) =>
                {
                    c.Translate(0, MarshH - H);
                    Scenery.Graded(c, t, () => Marsh(c, t));
                },
            };
        }
        for (int i = 0; i < 3; i++)
        {
            var t = (Daytime)i;
            yield return new SpriteDef
            {
                Path = $"Sprites/map4_{i + 1}", Width = W, Height = H, Group = "catching areas",
                Purpose = $"area 4's own layer over the deep forest: moonlit night veil, mist, glowing toadstools ({names[i]})",
                Draw = (c, _) => NightVeil(c, t),
            };
        }
        yield return new SpriteDef
        {
            Path = "Sprites/firefly", Width = 64, Height = 64, Group = "catching areas",
            Purpose = "a firefly's glow; the night forest (area 4) keeps a swarm of them drifting and blinking",
            Draw = (c, _) => Firefly(c),
        };
    }

    // The pond's shore: a soft wave across the front, below the trunks' roots and above the caught strip.
    private static readonly SKPoint[] Shore =
    [
        new(-40, 618), new(110, 600), new(290, 612), new(470, 592), new(640, 604), new(820, 590), new(1000, 606),
        new(1160, 596), new(1320, 612), new(1320, 760), new(-40, 760),
    ];

    private static void Marsh(SKCanvas c, Daytime t)
    {
        var rng = Rng.For("map3");
        // Wet, darker ground just above the water line, then the mud bank.
        using (var wet = G.Smooth([.. Shore.Select(p => new SKPoint(p.X, p.Y < 700 ? p.Y - 22 : p.Y))], true, 0.6f))
        {
            G.Blur(c, wet, G.A(G.Hex("4E6B2A"), 0.45f), 8);
        }
        using var pond = G.Smooth(Shore, true, 0.6f);
        G.Fill(c, pond, G.Hex("8A7446"));
        using (var water = G.Smooth([.. Shore.Select(p => new SKPoint(p.X, p.Y < 700 ? p.Y + 8 : p.Y))], true, 0.6f))
        {
            G.Linear(c, water, new SKPoint(0, 590), new SKPoint(0, H), [G.Hex("8FD3E8"), G.Hex("4FA6D6"), G.Hex("2F78B0")]);
            G.Stroke(c, water, G.A(G.Hex("E8FBFF"), 0.7f), 3);
            c.Save();
            c.ClipPath(water, SKClipOperation.Intersect, true);
            // Reflections of the sky and ripples.
            for (int i = 0; i < 26; i++)
            {
                float x = rng.F(0, W), y = rng.F(618, 712), len = rng.F(24, 70);
                G.Line(c, x, y, x + len, y, G.A(G.White, rng.F(0.3f, 0.6f)), rng.F(2, 3.5f));
            }
            foreach (var (x, y) in new[] { (330f, 660f), (930f, 650f) })
            {
                for (int k = 0; k < 3; k++)
                {
                    using var ring = G.Ellipse(x, y, 18 + (k * 14), 5 + (k * 4));
                    G.Stroke(c, ring, G.A(G.White, 0.45f - (k * 0.12f)), 2);
                }
            }
            c.Restore();
        }
        // Water lilies: round pads with their notch, a few flowers.
        foreach (var (x, y, r) in new[] { (250f, 672f, 20f), (285f, 690f, 14f), (560f, 650f, 18f), (700f, 690f, 22f), (980f, 680f, 19f), (1010f, 650f, 13f) })
        {
            LilyPad(c, x, y, r);
        }
        foreach (var (x, y) in new[] { (262f, 668f), (710f, 684f), (990f, 675f) })
        {
            Lotus(c, x, y);
        }
        // Reed beds along the banks, the tallest at the sides, low ones between the trees.
        foreach (var (x, h, n) in new[] { (40f, 190f, 14), (160f, 130f, 9), (445f, 100f, 7), (835f, 104f, 7), (1120f, 140f, 9), (1244f, 195f, 14) })
        {
            Reeds(c, rng, x, 610, h, n);
        }
        // Irises at the water's edge.
        foreach (var (x, y) in new[] { (355f, 606f), (620f, 600f), (760f, 596f), (930f, 604f) })
        {
            Iris(c, x, y);
        }
        if (t != Daytime.Day)
        {
            // Mist creeping over the water once the sun is low.
            using var mist = G.Rect(-20, 600, W + 40, 70);
            G.Blur(c, mist, G.A(G.Hex("E6F0FF"), t == Daytime.Night ? 0.22f : 0.16f), 20);
        }
    }

    private static void LilyPad(SKCanvas c, float x, float y, float r)
    {
        using var pad = new SKPath();
        pad.AddArc(new SKRect(x - r, y - (r * 0.45f), x + r, y + (r * 0.45f)), -60, 330);
        pad.LineTo(x, y);
        pad.Close();
        G.Toon(c, pad, G.Hex("5DAE4A"), 2f, 0.25f);
        G.Line(c, x, y, x - (r * 0.6f), y + (r * 0.1f), G.A(G.Hex("3E7F34"), 0.7f), 1.5f);
    }

    private static void Lotus(SKCanvas c, float x, float y)
    {
        for (int k = -2; k <= 2; k++)
        {
            using var petal = G.Ellipse(0, -8, 4.5f, 10);
            c.Save();
            c.Translate(x, y);
            c.RotateDegrees(k * 26);
            G.Toon(c, petal, G.Hex("FFB8D2"), 1.8f, 0.3f);
            c.Restore();
        }
        using var heart = G.Circle(x, y - 4, 3.5f);
        G.Fill(c, heart, G.Hex("FFE36E"));
    }

    /// <summary>A clump of reeds: tapering blades swaying a little, and cattail heads on the tallest.</summary>
    private static void Reeds(SKCanvas c, Rng rng, float x, float groundY, float h, int n)
    {
        for (int k = 0; k < n; k++)
        {
            float bx = x + ((k - (n / 2f)) * 9) + rng.F(-3, 3);
            float bh = h * rng.F(0.6f, 1f);
            float lean = rng.F(-18, 18);
            var col = G.Mix(G.Hex("6FB84A"), G.Hex("3F7F34"), rng.F(0, 1));
            using var blade = Bugs.Bug.Taper([new(bx, groundY + 6), new(bx + (lean * 0.3f), groundY - (bh * 0.5f)), new(bx + lean, groundY - bh)], 10, 2f);
            G.Toon(c, blade, col, 2f, 0.1f);
            if (k % 3 == 1 && bh > h * 0.75f)
            {
                float hx = bx + (lean * 0.72f), hy = groundY - (bh * 0.72f);
                using var head = G.RRect(hx - 5, hy - 30, 10, 30, 5);
                G.Toon(c, head, G.Hex("8A5A34"), 2f, 0.3f);
            }
        }
    }

    private static void Iris(SKCanvas c, float x, float y)
    {
        for (int k = -1; k <= 1; k++)
        {
            using var leaf = Bugs.Bug.Taper([new(x + (k * 5), y + 4), new(x + (k * 9), y - 26), new(x + (k * 14), y - 46)], 6, 1.5f);
            G.Toon(c, leaf, G.Hex("4E9A3A"), 1.8f, 0.1f);
        }
        for (int k = 0; k < 3; k++)
        {
            using var petal = G.Ellipse(0, -7, 5, 9);
            c.Save();
            c.Translate(x, y - 40);
            c.RotateDegrees(-60 + (k * 60));
            G.Toon(c, petal, G.Hex("8A6AD8"), 1.8f, 0.3f);
            c.Restore();
        }
        using var dot = G.Circle(x, y - 40, 2.5f);
        G.Fill(c, dot, G.Hex("FFE36E"));
    }

    /// <summary>
    /// The night forest's veil: deep blue that darkens the sky and the far trees most, moonbeams slanting in from
    /// the top right, mist along the floor and toadstools glowing at the trees' feet. By day the forest still lies in
    /// a blue dusk, in the evening violet, at night darkest.
    /// </summary>
    private static void NightVeil(SKCanvas c, Daytime t)
    {
        var (top, low, a) = t switch
        {
            Daytime.Day => (G.Hex("16235C"), G.Hex("1E3070"), 0.5f),
            Daytime.Evening => (G.Hex("2A1E5C"), G.Hex("2E2A72"), 0.56f),
            _ => (G.Hex("0C1440"), G.Hex("141E52"), 0.64f),
        };
        G.VGrad(c, new SKRect(0, 0, W, H), [G.A(top, a + 0.1f), G.A(low, a - 0.08f), G.A(low, a - 0.14f), G.A(top, a)], [0, 0.45f, 0.75f, 1]);
        // Darker corners hold the eye on the clearing.
        using (var all = G.Rect(0, 0, W, H))
        using (var shader = SKShader.CreateRadialGradient(new SKPoint(W / 2f, H * 0.55f), W * 0.75f,
            [G.A(top, 0), G.A(top, 0), G.A(G.Hex("060A24"), 0.45f)], [0, 0.55f, 1], SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { Shader = shader, IsAntialias = true })
        {
            c.DrawPath(all, paint);
        }
        // Moonbeams between the crowns.
        for (int i = 0; i < 3; i++)
        {
            float x0 = 760 + (i * 190);
            using var beam = G.Poly(new SKPoint(x0, -10), new SKPoint(x0 + 70, -10), new SKPoint(x0 - 320, H + 10), new SKPoint(x0 - 480, H + 10));
            G.Linear(c, beam, new SKPoint(x0, 0), new SKPoint(x0 - 400, H), [G.A(G.Hex("CFE2FF"), 0.2f), G.A(G.Hex("CFE2FF"), 0.02f)]);
        }
        // Mist along the forest floor.
        using (var mist = G.Ellipse(640, 610, 720, 60))
        {
            G.Blur(c, mist, G.A(G.Hex("B8CCF0"), 0.28f), 24);
        }
        // Toadstools that glow at the feet of the trees, clear of the tree spots.
        var rng = Rng.For("map4");
        foreach (var (x, y, s) in new[] { (118f, 612f, 1f), (452f, 588f, 0.8f), (822f, 592f, 0.85f), (1188f, 610f, 1f) })
        {
            GlowCaps(c, rng, x, y, s);
        }
    }

    private static void GlowCaps(SKCanvas c, Rng rng, float x, float groundY, float s)
    {
        G.Glow(c, x, groundY - (16 * s), 60 * s, G.A(G.Hex("7FF0FF"), 0.4f), 0.1f);
        foreach (var (dx, h, r) in new[] { (0f, 22f, 14f), (20f, 14f, 9f), (-16f, 12f, 8f) })
        {
            float mx = x + (dx * s) + rng.F(-2, 2);
            using var stem = G.RRect(mx - (4 * s), groundY - (h * s), 8 * s, h * s, 3 * s);
            G.Toon(c, stem, G.Hex("DDEBF2"), 1.8f, 0);
            using var cap = new SKPath();
            cap.AddArc(new SKRect(mx - (r * s), groundY - (h * s) - (r * 0.9f * s), mx + (r * s), groundY - (h * s) + (r * 0.9f * s)), 180, 180);
            cap.Close();
            G.Toon(c, cap, G.Hex("6FE3F2"), 1.8f, 0.5f);
        }
    }

    private static void Firefly(SKCanvas c)
    {
        G.Glow(c, 32, 32, 28, G.A(G.Hex("D8FF6A"), 0.7f), 0.08f);
        using var dot = G.Circle(32, 32, 5);
        G.Fill(c, dot, G.Hex("F8FFC8"));
    }
}

/*
 * Paints full-screen indoor scenes as code. Sprites yields one definition per scene through Bg,
 * and the scene's painter runs only when its Draw delegate is called. Each painter works from back
 * to front in a fixed 1280 by 720 space: wall, floor, furniture, small props, then any light laid
 * over everything. The painters share the prop helpers, which place an object by its centre x and
 * the line it stands on. BookSlots and TrophySpots hold layout positions that the painters read
 * and that other code can use to put content in the same places.
 */
using BeetleSummer.ArtGen.Core;
using SkiaSharp;

namespace BeetleSummer.ArtGen.Art;

/// <summary>Indoor backgrounds: the hut, the training wall, the shop, the bank, the bug book and the trophy shelf.</summary>
public static class Indoor
{
    /// <summary>
    /// Many coordinates below are literals chosen for this size, such as the centre at 640 and the
    /// right post at 1250. Changing these constants alone would stretch walls and floors but leave
    /// the props where they are.
    /// </summary>
    public const int W = 1280, H = 720;

    public static IEnumerable<SpriteDef> Sprites()
    {
        yield return Bg("Sprites/bg_koya", "hut interior: log walls, shelves of bug cages, a rug; upper centre left free for the window \"mad2\"", Koya);
        yield return Bg("Sprites/kabe", "wall of the training room (also the bank's \"kabe\"): plaster between wooden posts over a tatami floor", Kabe);
        yield return Bg("Sprites/bg_shop", "shop interior: shelves of honey and medicine behind a counter; upper right left free for \"mad2\"", Shop);
        yield return Bg("Sprites/bg_bank", "bank: a cosy vault with a round safe door and piles of coins", Bank);
        yield return Bg("Sprites/book", "bug book: an open book, two cream pages with 3×3 slot frames each (18 slots)", Book);
        yield return Bg("Sprites/bk", "trophies: a wooden trophy shelf on red velvet with four lit places", Trophies);
    }

    /// <summary>
    /// Gives each scene the full canvas size and the same group, so a painter can rely on W and H
    /// as its bounds.
    /// </summary>
    private static SpriteDef Bg(string path, string purpose, Action<SKCanvas, Rng> draw) => new()
    {
        Path = path, Width = W, Height = H, Group = "backgrounds", Purpose = purpose, Draw = draw,
    };

    /// <summary>Horizontal logs filling a rectangle: the log-cabin wall.</summary>
    public static void LogWall(SKCanvas c, Rng rng, SKRect r, float logH, SKColor wood)
    {
        // logH must be above zero, or the loop never reaches the bottom. Nothing is clipped: when
        // the height is not a multiple of logH, the last log hangs below the rectangle. Koya's 520
        // / 52 gives exactly ten logs.
        for (float y = r.Top; y < r.Bottom; y += logH)
        {
            var tone = G.Mix(wood, G.Dark(wood, 0.2f), rng.F(0, 0.6f));
            // Ten units of extra length on each side push the rounded ends outside the rectangle.
            // For a wall across the whole canvas they fall off the picture and the logs look
            // continuous.
            using var log = G.RRect(r.Left - 10, y, r.Width + 20, logH, logH * 0.45f);
            G.Linear(c, log, new SKPoint(0, y), new SKPoint(0, y + logH), [G.Light(tone, 0.18f), tone, G.Dark(tone, 0.3f)], [0, 0.5f, 1]);
            G.Stroke(c, log, G.A(G.OutlineOf(wood), 0.7f), 2.5f);
            for (int k = 0; k < 4; k++)
            {
                // Starting at least 120 before the right edge keeps a grain line of up to 120
                // inside the wall, which assumes a rectangle wider than that. The two heights are
                // drawn separately, so the grain runs slightly askew.
                float x = rng.F(r.Left, r.Right - 120);
                G.Line(c, x, y + (logH * rng.F(0.3f, 0.7f)), x + rng.F(50, 120), y + (logH * rng.F(0.3f, 0.7f)), G.A(G.Dark(tone, 0.4f), 0.4f), 2);
            }
        }
    }

    /// <summary>Wooden floor boards seen in slight perspective.</summary>
    public static void Floor(SKCanvas c, SKRect r, SKColor wood)
    {
        using (var f = G.Rect(r.Left, r.Top, r.Width, r.Height))
        {
            G.Linear(c, f, new SKPoint(0, r.Top), new SKPoint(0, r.Bottom), [G.Dark(wood, 0.15f), wood, G.Light(wood, 0.08f)]);
        }
        for (int i = -8; i <= 8; i++)
        {
            // Seams are 80 apart at the back edge and 150 at the front, fanning out from the
            // canvas centre: seam 8 runs from x 1280 to 1840. They follow W and not r, and are not
            // clipped, so r should span the full canvas width.
            float xt = (W / 2f) + (i * 80), xb = (W / 2f) + (i * 150);
            G.Line(c, xt, r.Top, xb, r.Bottom, G.A(G.Dark(wood, 0.45f), 0.5f), 2.5f);
        }
        G.Line(c, r.Left, r.Top, r.Right, r.Top, G.OutlineOf(wood), 4);
    }

    /// <summary>
    /// y is the top of the board, so anything standing on the shelf takes the same value as its
    /// bottom. The board is 16 thick and the brackets hang to y + 40, which limits how close a
    /// lower row can come.
    /// </summary>
    public static void Shelf(SKCanvas c, float x, float y, float w, SKColor wood)
    {
        using var board = G.RRect(x, y, w, 16, 4);
        G.Shadow(c, board, 0, 8, 5, 0.25f);
        G.Toon(c, board, wood, 2.5f, 0.2f);
        // Brackets are 14 wide, so the offset of 34 from the right end leaves the same 20 of
        // overhang as on the left.
        foreach (float bx in new[] { x + 20, x + w - 34 })
        {
            using var br = G.Poly(new SKPoint(bx, y + 16), new SKPoint(bx + 14, y + 16), new SKPoint(bx + 14, y + 40));
            G.Toon(c, br, G.Dark(wood, 0.15f), 2f, 0);
        }
    }

    /// <summary>Small bug cage (plastic box with green lid) as decoration.</summary>
    public static void CageDeco(SKCanvas c, float x, float bottom, float s)
    {
        // x is the centre and bottom the standing line. With the lid the cage is 58 * s high and
        // 88 * s wide, while most outline widths stay fixed whatever the scale.
        using var box = G.RRect(x - (40 * s), bottom - (50 * s), 80 * s, 50 * s, 6 * s);
        G.Fill(c, box, G.A(G.Hex("DDF3FF"), 0.7f));
        using (var soil = G.RRect(x - (40 * s), bottom - (16 * s), 80 * s, 16 * s, 5 * s))
        {
            G.Fill(c, soil, G.Hex("8A5A34"));
        }
        // Stroked after the soil, so the rim covers the soil's edges.
        G.Stroke(c, box, G.Hex("6B8FA3"), 2.5f);
        // A little beetle resting inside.
        using (var bug = G.Ellipse(x + (8 * s), bottom - (22 * s), 9 * s, 6 * s))
        {
            G.Toon(c, bug, G.Hex("5A3420"), 1.5f, 0.5f);
        }
        G.Line(c, x - (1 * s), bottom - (22 * s), x - (8 * s), bottom - (24 * s), G.Hex("3A2418"), 2.5f * s);
        // The lid reaches from 58 to 46 above the base and so overlaps the top 4 units of the box,
        // which leaves no gap between them at any scale.
        using var lid = G.RRect(x - (44 * s), bottom - (58 * s), 88 * s, 12 * s, 5 * s);
        G.Toon(c, lid, G.Hex("4CB050"), 2.5f, 0.3f);
        for (int i = -3; i <= 3; i++)
        {
            G.Line(c, x + (i * 10 * s), bottom - (56 * s), x + (i * 10 * s) + (3 * s), bottom - (50 * s), G.Hex("2F7A33"), 1.5f);
        }
    }

    /// <summary>
    /// Stands on bottom, centred on x, and is 60 * s high with its lid. The lid dips 2 units into
    /// the body to hide the join.
    /// </summary>
    public static void Jar(SKCanvas c, float x, float bottom, float s, SKColor fill)
    {
        using var body = G.RRect(x - (22 * s), bottom - (50 * s), 44 * s, 50 * s, 12 * s);
        G.Toon(c, body, fill, 2.5f, 0.45f);
        using var lid = G.RRect(x - (20 * s), bottom - (60 * s), 40 * s, 12 * s, 4 * s);
        G.Toon(c, lid, G.Hex("C9453A"), 2.5f, 0.2f);
        using var label = G.RRect(x - (14 * s), bottom - (36 * s), 28 * s, 18 * s, 4 * s);
        G.Fill(c, label, G.Hex("FFF4D6"));
    }

    /// <summary>
    /// Stands on bottom, centred on x, and is 70 * s high with the cork, 10 more than a jar of the
    /// same scale. The points run around the outline from the neck's left corner, and the two sides
    /// mirror each other.
    /// </summary>
    public static void Bottle(SKCanvas c, float x, float bottom, float s, SKColor fill)
    {
        using var body = G.Smooth([new(x - (6 * s), bottom - (60 * s)), new(x + (6 * s), bottom - (60 * s)), new(x + (7 * s), bottom - (46 * s)), new(x + (20 * s), bottom - (32 * s)),
            new(x + (20 * s), bottom - (4 * s)), new(x, bottom), new(x - (20 * s), bottom - (4 * s)), new(x - (20 * s), bottom - (32 * s)), new(x - (7 * s), bottom - (46 * s))], true, 0.6f);
        G.Toon(c, body, fill, 2.5f, 0.5f);
        using var cork = G.RRect(x - (7 * s), bottom - (70 * s), 14 * s, 12 * s, 3 * s);
        G.Toon(c, cork, G.Hex("C8935A"), 2f, 0);
    }

    private static void Koya(SKCanvas c, Rng rng)
    {
        var wood = G.Hex("C98C56");
        // Takes 17 values from rng per log, one for the tone and four for each of four grain
        // lines. Values are consumed in sequence, so a change here also alters the plant drawn
        // later.
        LogWall(c, rng, new SKRect(0, 0, W, 520), 52, wood);
        // Corner posts and a beam give the room its frame.
        foreach (float x in new[] { 30f, 1250f })
        {
            // The posts reach 530, ten past the wall's lower edge. The floor is painted afterwards
            // from 520 and covers their feet.
            using var post = G.Rect(x - 30, 0, 60, 530);
            G.Toon(c, post, G.Dark(wood, 0.15f), 3, 0.15f);
        }
        using (var beam = G.Rect(0, 0, W, 40))
        {
            G.Toon(c, beam, G.Dark(wood, 0.25f), 3, 0.1f);
        }
        Floor(c, new SKRect(0, 520, W, H), G.Hex("C99561"));
        using (var rug = G.Ellipse(640, 630, 420, 70))
        {
            G.Shadow(c, rug, 0, 6, 6, 0.2f);
            G.Toon(c, rug, G.Hex("D9634C"), 3, 0.1f);
            using var inner = G.Ellipse(640, 630, 360, 52);
            G.Stroke(c, inner, G.Hex("F7C65B"), 6);
            using var inner2 = G.Ellipse(640, 630, 300, 40);
            G.Stroke(c, inner2, G.A(G.Hex("FFF1D6"), 0.8f), 3);
        }
        // Shelves with cages and jars on both sides, the middle of the wall free for the window.
        Shelf(c, 80, 250, 300, G.Hex("8F5C35"));
        // Props repeat the y of their shelf, 250 or 420, as their base. The left shelves end at x
        // 380 and the right ones start at 900, which leaves the gap for the window. Moving a shelf
        // means moving its props too.
        CageDeco(c, 150, 250, 1f);
        CageDeco(c, 260, 250, 0.9f);
        Jar(c, 345, 250, 0.8f, G.Hex("F2A72E"));
        Shelf(c, 900, 250, 300, G.Hex("8F5C35"));
        Bottle(c, 950, 250, 0.9f, G.Hex("6FC3DF"));
        Jar(c, 1020, 250, 0.8f, G.Hex("F2A72E"));
        CageDeco(c, 1120, 250, 1f);
        Shelf(c, 80, 420, 300, G.Hex("8F5C35"));
        CageDeco(c, 160, 420, 1.1f);
        CageDeco(c, 290, 420, 1.1f);
        Shelf(c, 900, 420, 300, G.Hex("8F5C35"));
        CageDeco(c, 990, 420, 1.1f);
        CageDeco(c, 1120, 420, 1.1f);
        // A hanging lamp for the cosy light.
        G.Line(c, 640, 40, 640, 80, G.Ink, 3);
        using (var shade = G.Poly(new SKPoint(600, 110), new SKPoint(620, 80), new SKPoint(660, 80), new SKPoint(680, 110)))
        {
            G.Toon(c, shade, G.Hex("3E7D5A"), 2.5f, 0.3f);
        }
        G.Glow(c, 640, 118, 200, G.A(G.Hex("FFE9A8"), 0.35f), 0.05f);
        using (var bulb = G.Circle(640, 114, 10))
        {
            G.Fill(c, bulb, G.Hex("FFF4C2"));
        }
        // A straw hat on a peg and a bug net leaning on the post: the collector lives here.
        using (var peg = G.Circle(470, 150, 6))
        {
            G.Toon(c, peg, G.Hex("6B4226"), 2, 0.3f);
        }
        using (var brim = G.Ellipse(470, 200, 62, 16))
        {
            G.Toon(c, brim, G.Hex("F2D27A"), 3, 0.3f, G.Hex("8A6A2A"));
        }
        // The crown's lower points sit on the brim's centre line at y 200, and it is painted over
        // the brim, so the front of the brim shows below it. The band goes on last to cover the
        // crown.
        using (var crown = G.Smooth([new(436, 200), new(440, 168), new(470, 156), new(500, 168), new(504, 200)], true, 0.7f))
        {
            G.Toon(c, crown, G.Hex("F6DC8A"), 3, 0.35f, G.Hex("8A6A2A"));
        }
        using (var hband = G.Rect(438, 186, 64, 10))
        {
            G.Toon(c, hband, G.Hex("E9524A"), 2, 0.2f);
        }
        // Two strokes on the same line make an outlined stick: the 6 wide light one leaves 2 of
        // the dark one on each side.
        G.Line(c, 1190, 560, 1130, 150, G.Hex("6B4226"), 10);
        G.Line(c, 1190, 560, 1130, 150, G.Hex("C89358"), 6);
        // Painted after the handle, whose end at (1130, 150) lies within the hoop and shows
        // through the half-transparent mesh.
        using (var net = G.Ellipse(1122, 110, 44, 50))
        {
            G.Fill(c, net, G.A(G.White, 0.45f));
            G.Stroke(c, net, G.Hex("3F7FD8"), 6);
        }
        // A potted plant in the corner.
        using (var pot = G.Poly(new SKPoint(70, 600), new SKPoint(170, 600), new SKPoint(155, 690), new SKPoint(85, 690)))
        {
            G.Toon(c, pot, G.Hex("D2693E"), 3, 0.2f);
        }
        Scenery.Canopy(c, rng, 120, 545, 75, 60, Scenery.Leaf, 7, 3);
        // Warm light from the lamp.
        using var vig = G.Rect(0, 0, W, H);
        // This goes last so that it tints everything. The warm tone fades out at 0.55 * 950 = 522
        // from the lamp, then darkness grows towards 0.22 at 950. The farthest corners are about
        // 825 away and get roughly 0.16.
        G.Radial(c, vig, new SKPoint(640, 200), 950, [G.A(G.Hex("FFE2A0"), 0.18f), G.A(G.Hex("3A1E0E"), 0), G.A(G.Hex("3A1E0E"), 0.22f)], [0, 0.55f, 1]);
    }

    private static void Kabe(SKCanvas c, Rng rng)
    {
        var plaster = G.Hex("F3E6C8");
        var wood = G.Hex("9A6236");
        G.VGrad(c, new SKRect(0, 0, W, 560), [G.Light(plaster, 0.2f), plaster, G.Dark(plaster, 0.08f)]);
        // Subtle plaster texture.
        for (int i = 0; i < 400; i++)
        {
            // Specks near 560 can spill over the wall's edge, and the floor painted later hides
            // that part. This loop is the scene's one use of rng.
            using var dot = G.Circle(rng.F(0, W), rng.F(0, 560), rng.F(1, 2.5f));
            G.Fill(c, dot, G.A(G.Hex("D8C49C"), 0.35f));
        }
        using (var beamTop = G.Rect(0, 60, W, 36))
        {
            G.Toon(c, beamTop, wood, 3, 0.15f);
        }
        using (var beamMid = G.Rect(0, 300, W, 22))
        {
            G.Toon(c, beamMid, wood, 3, 0.1f);
        }
        // Painted after the beams, so the posts run in front of them. The scroll at 640 and the
        // lanterns at 260 and 1020 hang midway between neighbouring posts, so these positions
        // belong together.
        foreach (float x in new[] { 60f, 460f, 820f, 1220f })
        {
            using var post = G.Rect(x - 24, 0, 48, 560);
            G.Toon(c, post, G.Dark(wood, 0.05f), 3, 0.15f);
        }
        // Tatami floor.
        using (var floor = G.Rect(0, 560, W, 160))
        {
            G.Linear(c, floor, new SKPoint(0, 560), new SKPoint(0, H), [G.Hex("C9C47A"), G.Hex("B3AE5E")]);
        }
        for (int i = 0; i < 40; i++)
        {
            float y = 566 + (i * 4);
            G.Line(c, 0, y, W, y, G.A(G.Hex("8F8A44"), 0.25f), 1);
        }
        foreach (float x in new[] { 320f, 960f })
        {
            // The mat seams lean away from the centre for perspective: the one at 320 ends at 320
            // - 320 * 0.3 = 224, and the one at 960 ends at 1056.
            G.Line(c, x, 560, x + ((x - 640) * 0.3f), H, G.Hex("3E5A3A"), 8);
        }
        G.Line(c, 0, 560, W, 560, G.Ink, 4);
        // A hanging scroll with a beetle painted in ink, the room's motto.
        G.Line(c, 600, 96, 640, 80, G.Ink, 2.5f);
        // The cords meet at y 80, inside the beam that spans 60 to 96, and come down to the top
        // rod at 96.
        G.Line(c, 680, 96, 640, 80, G.Ink, 2.5f);
        using (var scroll = G.Rect(590, 100, 100, 180))
        {
            G.Shadow(c, scroll, 4, 6, 4, 0.2f);
            G.Toon(c, scroll, G.Hex("FFFBEA"), 2.5f, 0.1f, G.Hex("9A7448"));
        }
        using (var mount = G.Rect(584, 96, 112, 10))
        {
            G.Toon(c, mount, G.Hex("5A3A22"), 2, 0.2f);
        }
        using (var mountB = G.Rect(584, 276, 112, 10))
        {
            G.Toon(c, mountB, G.Hex("5A3A22"), 2, 0.2f);
        }
        using (var ink = G.Ellipse(640, 212, 26, 34))
        {
            G.Fill(c, ink, G.A(G.Hex("2A2420"), 0.85f));
        }
        using (var inkHead = G.Ellipse(640, 170, 14, 10))
        {
            G.Fill(c, inkHead, G.A(G.Hex("2A2420"), 0.85f));
        }
        using (var inkHorn = new SKPath())
        {
            inkHorn.MoveTo(640, 164);
            inkHorn.QuadTo(644, 140, 652, 128);
            G.Stroke(c, inkHorn, G.A(G.Hex("2A2420"), 0.85f), 5);
        }
        // A pale line over the ink body parts it into two wing cases. It has to follow the body to
        // be seen.
        G.Line(c, 640, 182, 640, 244, G.A(G.Hex("FFFBEA"), 0.8f), 2);
        using (var seal = G.RRect(662, 250, 14, 14, 2))
        {
            G.Fill(c, seal, G.Hex("D9463A"));
        }
        // Paper lanterns hanging from the beam.
        foreach (float x in new[] { 260f, 1020f })
        {
            // The string starts at 96, the underside of the beam. The lantern spans 129 to 221,
            // and the two caps are painted last to cover its poles and the string's end.
            G.Line(c, x, 96, x, 130, G.Ink, 2.5f);
            using var lantern = G.Ellipse(x, 175, 34, 46);
            G.Toon(c, lantern, G.Hex("F05A3C"), 2.5f, 0.35f);
            for (int k = -1; k <= 1; k++)
            {
                using var rib = G.Ellipse(x, 175 + (k * 14), 33, 3);
                G.Fill(c, rib, G.A(G.Hex("B23A22"), 0.6f));
            }
            using var capT = G.RRect(x - 18, 126, 36, 8, 3);
            G.Fill(c, capT, G.Ink);
            using var capB = G.RRect(x - 18, 216, 36, 8, 3);
            G.Fill(c, capB, G.Ink);
        }
    }

    private static void Shop(SKCanvas c, Rng rng)
    {
        var wood = G.Hex("C48A52");
        G.VGrad(c, new SKRect(0, 0, W, 560), [G.Hex("F9E3B5"), G.Hex("F1CF94")]);
        // Vertical boards.
        for (int x = 0; x < W; x += 80)
        {
            G.Line(c, x, 0, x, 560, G.A(G.Hex("C99A5C"), 0.6f), 3);
        }
        // Awning stripes along the top.
        for (int i = 0; i < 17; i++)
        {
            using var stripe = new SKPath();
            float x = i * 80;
            stripe.MoveTo(x, 0);
            stripe.LineTo(x + 80, 0);
            stripe.LineTo(x + 80, 70);
            // The control point at 100 is not reached: the curve's lowest point is halfway between
            // 70 and 100, at 85.
            stripe.QuadTo(x + 40, 100, x, 70);
            stripe.Close();
            G.Toon(c, stripe, i % 2 == 0 ? G.Hex("3FA35B") : G.Hex("FFF6E4"), 2.5f, 0.15f);
        }
        // Three shelves with honey jars and medicine bottles on the left two thirds.
        for (int row = 0; row < 3; row++)
        {
            float y = 220 + (row * 120);
            Shelf(c, 60, y, 700, G.Dark(wood, 0.25f));
            for (int i = 0; i < 7; i++)
            {
                float x = 110 + (i * 95);
                // Shifts the bottles by one place per row, so they form diagonals: places 2 and 5
                // in the first row, 1 and 4 in the second, 0, 3 and 6 in the third.
                if ((i + row) % 3 == 2)
                {
                    Bottle(c, x, y, 0.9f, row == 1 ? G.Hex("7CD0E8") : G.Hex("F08FB0"));
                }
                else
                {
                    Jar(c, x, y, 0.9f, G.Hex("F2A72E"));
                }
            }
        }
        Floor(c, new SKRect(0, 560, W, H), G.Hex("B98050"));
        // Counter in front.
        using (var counter = G.RRect(-20, 520, 900, 200, 10))
        {
            // The counter starts at x -20, so its rounded left corners are off the canvas and it
            // seems to run out of the picture. It is painted after the floor and hides it.
            G.Toon(c, counter, wood, 3, 0.1f);
            for (int x = 40; x < 880; x += 110)
            {
                using var panel = G.RRect(x, 560, 90, 130, 8);
                G.Stroke(c, panel, G.A(G.Dark(wood, 0.35f), 0.7f), 3);
            }
        }
        using (var top = G.RRect(-30, 508, 920, 28, 8))
        {
            G.Toon(c, top, G.Dark(wood, 0.2f), 3, 0.3f);
        }
        // Its base is 508, the upper edge of the counter top, so the two must move together.
        Jar(c, 720, 508, 1.3f, G.Hex("F2A72E"));
        Scenery.Flowers(c, rng, 1000, 1200, 640, 700, 0, [G.White]);
        // Potted plant by the door.
        using (var pot = G.Poly(new SKPoint(1060, 600), new SKPoint(1160, 600), new SKPoint(1145, 690), new SKPoint(1075, 690)))
        {
            G.Toon(c, pot, G.Hex("D2693E"), 3, 0.2f);
        }
        Scenery.Canopy(c, rng, 1110, 540, 80, 70, Scenery.Leaf, 7, 3);
    }

    private static void Bank(SKCanvas c, Rng rng)
    {
        G.VGrad(c, new SKRect(0, 0, W, 560), [G.Hex("D9E7EE"), G.Hex("B8CFDB")]);
        // Riveted panels.
        for (int y = 0; y < 560; y += 140)
        {
            for (int x = 0; x < W; x += 160)
            {
                // Cells are 160 by 140, which fills the wall with 8 by 4 panels. Each panel is
                // inset by 6 on every side, and the rivets sit 12 inside its edges.
                using var panel = G.RRect(x + 6, y + 6, 148, 128, 10);
                G.Toon(c, panel, G.Hex("C9DCE6"), 2f, 0.15f, G.Hex("8EA9B8"));
                foreach (var (rx, ry) in new[] { (x + 18, y + 18), (x + 142, y + 18), (x + 18, y + 122), (x + 142, y + 122) })
                {
                    using var rivet = G.Circle(rx, ry, 4);
                    G.Toon(c, rivet, G.Hex("A8BFCB"), 1.5f, 0.5f);
                }
            }
        }
        Floor(c, new SKRect(0, 560, W, H), G.Hex("A57A52"));
        // Round vault door on the right.
        using (var door = G.Circle(1010, 330, 210))
        {
            G.Shadow(c, door, 8, 12, 10, 0.3f);
            G.Toon(c, door, G.Hex("9AA9B3"), 4, 0.4f);
        }
        using (var ring = G.Circle(1010, 330, 170))
        {
            G.Toon(c, ring, G.Hex("B9C6CE"), 3, 0.3f);
        }
        for (int i = 0; i < 12; i++)
        {
            // Radius 190 is the middle of the band between the ring at 170 and the door's edge at
            // 210.
            var p = G.Polar(1010, 330, 190, i * 30);
            using var bolt = G.Circle(p.X, p.Y, 9);
            G.Toon(c, bolt, G.Hex("D7E0E6"), 2, 0.5f);
        }
        for (int i = 0; i < 3; i++)
        {
            var p = G.Polar(1010, 330, 90, (i * 120) - 90);
            // The dark stroke under the narrower gold one gives each spoke an edge. The spokes all
            // start at the centre, and the hub is painted after the loop to hide where they cross.
            G.Line(c, 1010, 330, p.X, p.Y, G.Hex("5E6E78"), 16);
            G.Line(c, 1010, 330, p.X, p.Y, G.Hex("D9B44A"), 10);
            using var knob = G.Circle(p.X, p.Y, 16);
            G.Toon(c, knob, G.Hex("F2C94C"), 2.5f, 0.5f);
        }
        using (var hub = G.Circle(1010, 330, 36))
        {
            G.Toon(c, hub, G.Hex("F2C94C"), 3, 0.5f);
        }
        // Coin piles on the left.
        foreach (var (x, n) in new[] { (140f, 7), (230f, 10), (320f, 5), (600f, 4) })
        {
            for (int i = 0; i < n; i++)
            {
                // Coins are stacked from the floor up, each 14 higher and painted over the one
                // before. A pile of 10 ends at 640 - 9 * 14 = 514, and a sideways shift of up to 3
                // keeps it uneven.
                float y = 640 - (i * 14);
                using var coin = G.Ellipse(x + rng.F(-3, 3), y, 40, 12);
                G.Toon(c, coin, G.Hex("F5C23E"), 2.5f, 0.3f);
            }
        }
        // The small bag comes second because the two overlap between about x 409 and 442, and its
        // lower ground line puts it nearer to the viewer.
        MoneyBag(c, 485, 668);
        MoneyBag(c, 395, 676, 0.62f);
        // A warm lamp over the treasure and darker corners, so the vault has depth instead of a flat wall.
        using (var all = G.Rect(0, 0, 1280, 720))
        using (var lamp = SKShader.CreateRadialGradient(new SKPoint(420, 420), 620,
            [G.A(G.Hex("FFE7A8"), 0.32f), G.A(G.Hex("FFD27A"), 0.1f), G.A(G.Hex("FFD27A"), 0)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { Shader = lamp, BlendMode = SKBlendMode.Screen, IsAntialias = true })
        {
            // Screen blending can only lighten, so the lamp adds warmth without dulling the paint
            // below it.
            c.DrawPath(all, paint);
        }
        // Fully clear up to 0.55 * 860 = 473 from the centre, then darker. The upper corners are
        // about 755 away and reach an alpha near 0.33. Painted after the lamp, so it also dims the
        // outer part of that light.
        using (var all = G.Rect(0, 0, 1280, 720))
        using (var vignette = SKShader.CreateRadialGradient(new SKPoint(640, 400), 860,
            [G.A(G.Hex("1E1420"), 0), G.A(G.Hex("1E1420"), 0), G.A(G.Hex("1E1420"), 0.45f)], [0f, 0.55f, 1f], SKShaderTileMode.Clamp))
        using (var paint = new SKPaint { Shader = vignette, IsAntialias = true })
        {
            c.DrawPath(all, paint);
        }
    }

    /// <summary>
    /// A plump burlap money bag standing on the floor at (x, groundY): round belly, gathered neck tied with a
    /// red cord, a flared ruffle on top, a gold coin sign on the front and a few coins spilling out.
    /// </summary>
    private static void MoneyBag(SKCanvas c, float x, float groundY, float s = 1f)
    {
        // Maps bag units to the canvas with the origin on the floor under the bag and negative dy
        // upwards. The top at -156 lands 156 above the ground at scale 1 and about 97 at 0.62.
        SKPoint P(float dx, float dy) => new(x + (dx * s), groundY + (dy * s));
        var burlap = G.Hex("D2A86A");
        using (var shadow = G.Ellipse(x + (6 * s), groundY - (2 * s), 78 * s, 14 * s))
        {
            G.Blur(c, shadow, G.A(G.Hex("2A1A10"), 0.35f), 6);
        }
        using (var belly = G.Smooth([P(-26, -118), P(26, -118), P(58, -84), P(76, -40), P(66, -6), P(0, 2), P(-66, -6), P(-76, -40), P(-58, -84)], true, 0.8f))
        {
            G.Toon(c, belly, burlap, 3, 0.3f);
            // The clip keeps folds and shading inside the belly's outline. It has to be undone by
            // Restore before the ruffle, cord and coins, which lie partly or wholly outside that
            // shape and would be cut off.
            c.Save();
            c.ClipPath(belly, SKClipOperation.Intersect, true);
            // Burlap weave and the folds gathered up into the neck.
            for (int k = -3; k <= 3; k++)
            {
                using var fold = new SKPath();
                fold.MoveTo(P(k * 6, -116));
                fold.QuadTo(P(k * 20, -70), P(k * 16, -10));
                G.Stroke(c, fold, G.A(G.Dark(burlap, 0.35f), 0.45f), 2.2f * s);
            }
            using (var shade = G.Ellipse(x + (30 * s), groundY - (30 * s), 60 * s, 50 * s))
            {
                G.Blur(c, shade, G.A(G.Dark(burlap, 0.4f), 0.35f), 14);
            }
            c.Restore();
        }
        using (var ruffle = G.Smooth([P(-30, -126), P(-40, -150), P(-16, -140), P(0, -156), P(16, -140), P(40, -150), P(30, -126)], true, 0.6f))
        {
            G.Toon(c, ruffle, G.Light(burlap, 0.08f), 3, 0.25f);
        }
        // The belly's points end at -118 and the ruffle's start at -126. The cord spans -130 to
        // -116 and covers the gap, so it must be painted after both.
        using (var cord = G.RRect(x - (32 * s), groundY - (130 * s), 64 * s, 14 * s, 7 * s))
        {
            G.Toon(c, cord, G.Hex("C0392B"), 2.5f, 0.35f);
        }
        using (var knot = G.Circle(x + (20 * s), groundY - (123 * s), 7 * s))
        {
            G.Toon(c, knot, G.Hex("C0392B"), 2.5f, 0.3f);
        }
        G.Line(c, x + (22 * s), groundY - (118 * s), x + (30 * s), groundY - (96 * s), G.Hex("9E2A1F"), 4 * s);
        using (var badge = G.Circle(x - (4 * s), groundY - (56 * s), 24 * s))
        {
            G.Toon(c, badge, G.Hex("F5C23E"), 2.5f, 0.5f);
        }
        using (var ring = G.Circle(x - (4 * s), groundY - (56 * s), 17 * s))
        {
            G.Stroke(c, ring, G.A(G.Hex("A0721A"), 0.8f), 2.5f * s);
        }
        // The strokes are centred on the badge at (-4, -56): the upright runs 12 to either side of
        // it, and the bars lie 4 above and 4 below.
        G.Line(c, x - (4 * s), groundY - (68 * s), x - (4 * s), groundY - (44 * s), G.Hex("A0721A"), 4 * s);
        G.Line(c, x - (12 * s), groundY - (60 * s), x + (4 * s), groundY - (60 * s), G.Hex("A0721A"), 3.5f * s);
        G.Line(c, x - (12 * s), groundY - (52 * s), x + (4 * s), groundY - (52 * s), G.Hex("A0721A"), 3.5f * s);
        foreach (var (dx, dy) in new[] { (62f, -6f), (84f, -2f), (74f, -14f) })
        {
            using var coin = G.Ellipse(x + (dx * s), groundY + (dy * s), 16 * s, 6 * s);
            G.Toon(c, coin, G.Hex("F5C23E"), 2f, 0.4f);
        }
    }

    /// <summary>Slot grid of the book pages: two pages of 3×3, centres in design pixels.</summary>
    public static IEnumerable<(float X, float Y)> BookSlots()
    {
        // The order is left page first, then row by row from left to right, so slot index = page *
        // 9 + row * 3 + column. Index 13 is page 1, row 1, column 1, with its centre at (940,
        // 370). Columns are 165 apart and rows 170.
        foreach (float px in new[] { 340f, 940f })
        {
            for (int row = 0; row < 3; row++)
            {
                for (int col = 0; col < 3; col++)
                {
                    yield return (px + ((col - 1) * 165), 200 + (row * 170));
                }
            }
        }
    }

    private static void Book(SKCanvas c, Rng rng)
    {
        // Desk.
        G.VGrad(c, new SKRect(0, 0, W, H), [G.Hex("A8703F"), G.Hex("8A5A31")]);
        for (int i = 0; i < 14; i++)
        {
            float y = rng.F(0, H);
            G.Line(c, 0, y, W, y + rng.F(-20, 20), G.A(G.Hex("6E4322"), 0.3f), 2);
        }
        // Cover.
        using (var cover = G.RRect(30, 30, W - 60, H - 50, 26))
        {
            G.Shadow(c, cover, 0, 12, 12, 0.35f);
            G.Toon(c, cover, G.Hex("3F7F4A"), 4, 0.1f);
        }
        // Pages.
        foreach (int side in new[] { -1, 1 })
        {
            using var page = new SKPath();
            // Multiplying offsets by side mirrors one outline for both pages. The control point
            // near the spine is at x 500 on the left page and 780 on the right. Moving the outer
            // edge needs both values of this line changed.
            float inner = 640, outer = side < 0 ? 64 : W - 64;
            page.MoveTo(inner, 70);
            page.CubicTo(inner + (side * 140), 46, outer - (side * 180), 46, outer, 60);
            page.LineTo(outer, H - 54);
            page.CubicTo(outer - (side * 180), H - 66, inner + (side * 140), H - 66, inner, H - 40);
            page.Close();
            // The gradient runs from the spine outwards on either page, so the darker tone falls
            // in the gutter and clears after 0.18 * 576, about 104 units.
            G.Linear(c, page, new SKPoint(inner, 0), new SKPoint(outer, 0), [G.Hex("E9DDBD"), G.Hex("FFF8E6"), G.Hex("FBF1D9")], [0, 0.18f, 1]);
            G.Stroke(c, page, G.Hex("C2A97A"), 3);
        }
        G.Line(c, 640, 70, 640, H - 40, G.A(G.Hex("9C8458"), 0.8f), 3);
        // Faint frames for the slots.
        foreach (var (x, y) in BookSlots())
        {
            // Frames are 140 square around the slot centre, which leaves gaps of 25 between
            // columns and 30 between rows. A larger frame needs wider steps in BookSlots.
            using var frame = G.RRect(x - 70, y - 70, 140, 140, 18);
            G.Fill(c, frame, G.A(G.Hex("EADCB8"), 0.6f));
            G.Stroke(c, frame, G.A(G.Hex("C9AE7C"), 0.8f), 2.5f);
        }
        // Ribbon bookmark, lying in the gutter between the pages so it crosses no slot.
        using var ribbon = G.Poly(new SKPoint(626, 40), new SKPoint(654, 40), new SKPoint(654, 716), new SKPoint(640, 702), new SKPoint(626, 716));
        // The ribbon covers x 626 to 654, while the nearest frames end at 575 and start at 705.
        // Painted last, it lies over the spine line.
        G.Toon(c, ribbon, G.Hex("D9463A"), 2.5f, 0.2f);
    }

    /// <summary>The four trophy places on the shelf, centres in design pixels.</summary>
    public static readonly (float X, float Y)[] TrophySpots = [(370, 230), (910, 230), (370, 500), (910, 500)];

    private static void Trophies(SKCanvas c, Rng rng)
    {
        G.VGrad(c, new SKRect(0, 0, W, H), [G.Hex("8E2F3A"), G.Hex("6D1F2B")]);
        // Velvet folds.
        for (int x = 0; x < W; x += 64)
        {
            // Stripes of 32 repeat every 64, and the blur softens their edges so that they read as
            // folds.
            using var fold = G.Rect(x, 0, 32, H);
            G.Blur(c, fold, G.A(G.Hex("B5404E"), 0.35f), 12);
        }
        var wood = G.Hex("A86B3A");
        using (var frame = G.RRect(120, 60, 1040, 620, 20))
        {
            G.Shadow(c, frame, 0, 12, 14, 0.4f);
            G.Toon(c, frame, wood, 4, 0.2f);
        }
        using (var back = G.RRect(150, 90, 980, 560, 12))
        {
            G.Linear(c, back, new SKPoint(0, 90), new SKPoint(0, 650), [G.Hex("5E1A25"), G.Hex("7D2633")]);
            G.Stroke(c, back, G.OutlineOf(wood), 3);
        }
        // The divider comes before the boards, so both boards pass in front of it.
        G.Line(c, 640, 90, 640, 650, G.Dark(wood, 0.2f), 14);
        foreach (float y in new[] { 340f, 620f })
        {
            // The boards overlap the frame by 10 at each end, which hides where they meet the back
            // panel.
            using var board = G.RRect(140, y, 1000, 26, 6);
            G.Shadow(c, board, 0, 8, 6, 0.35f);
            G.Toon(c, board, G.Light(wood, 0.1f), 3, 0.3f);
        }
        // Spotlights over each place.
        foreach (var (x, y) in TrophySpots)
        {
            // Each cone reaches from 130 above the spot to 105 below it. For the upper spots that
            // is 100 to 335, just above the board at 340. For the lower ones it is 370 to 605,
            // starting just under that board's lower edge at 366. The boards are fixed numbers, so
            // moving TrophySpots moves the light but not the shelf.
            using var cone = G.Poly(new SKPoint(x - 30, y - 130), new SKPoint(x + 30, y - 130), new SKPoint(x + 150, y + 105), new SKPoint(x - 150, y + 105));
            G.Linear(c, cone, new SKPoint(0, y - 130), new SKPoint(0, y + 105), [G.A(G.Hex("FFF2C8"), 0.35f), G.A(G.Hex("FFF2C8"), 0.05f)]);
            using var pool = G.Ellipse(x, y + 105, 140, 16);
            G.Blur(c, pool, G.A(G.Hex("FFE9A8"), 0.5f), 8);
        }
        Scenery.Stars(c, rng, 0, 0, 0);
    }
}

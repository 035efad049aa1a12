/*
 * Paints four full-screen outdoor scenes from vector shapes. Sprites pairs a painter method with a
 * path and a purpose, and the painter runs when the definition's Draw is invoked. Painters work
 * from back to front, from sky through distance and ground to props and grass, with sun rays last,
 * so moving a call changes what hides what. Thunderhead, Sunflower, Fence and Cabin are reusable
 * props placed by coordinates. The random generator is shared along a scene, so adding or
 * reordering a call that draws from it can shift the scatter of what follows.
 */
using BeetleSummer.ArtGen.Core;
using SkiaSharp;

namespace BeetleSummer.ArtGen.Art;

/// <summary>Outdoor backgrounds: title, opening field, hub yard and the battle arena.</summary>
public static class Outdoor
{
    /// <summary>
    /// Canvas size in pixels. Many positions below are literal numbers for this size, so changing
    /// it does not rescale the scenes.
    /// </summary>
    public const int W = 1280, H = 720;

    public static IEnumerable<SpriteDef> Sprites()
    {
        yield return Bg("Sprites/bg_title", "title screen: summer hills framed by two big trees and sunflowers, centre left free for the logo", Title);
        yield return Bg("Sprites/natuhai", "opening scene: a wide summer field under a towering cloud, open ground for trees and bugs", Natuhai);
        yield return Bg("Sprites/bg_hub", "home hub: the yard in front of the hut on a sunny day", Hub);
        // The 470 in this text repeats the top of logBody in Arena; change them together.
        yield return Bg("Sprites/bg_battle", "battle arena (side view): a big fallen log the two fighters meet on; its top is at y 470", Arena);
    }

    /// <summary>
    /// Gives the scenes their common size and group, and stores the painter without calling it.
    /// </summary>
    private static SpriteDef Bg(string path, string purpose, Action<SKCanvas, Rng> draw) => new()
    {
        Path = path, Width = W, Height = H, Group = "backgrounds", Purpose = purpose, Draw = draw,
    };

    /// <summary>A tall summer thunderhead built from stacked puffs.</summary>
    public static void Thunderhead(SKCanvas c, float x, float baseY, float s)
    {
        (float dx, float dy, float r)[] puffs =
        [
            (0, -250, 70), (-60, -200, 70), (60, -205, 75), (-120, -130, 80), (0, -150, 95), (120, -135, 85),
            (-190, -60, 75), (-90, -70, 95), (40, -80, 100), (160, -60, 90), (250, -40, 65), (-260, -30, 60),
        ];
        // Op returns a new path, so the old one is disposed and replaced at each step, which is
        // why this isn't a using. Merging the puffs lets one gradient span the cloud without inner
        // edges.
        var union = new SKPath();
        foreach (var (dx, dy, r) in puffs)
        {
            // Offsets and radii scale about (x, baseY). With baseY 370 and scale 1.1, the highest
            // puff is centred at 370 - 275 = 95 with radius 77, so the cloud tops out at 18.
            using var circ = G.Circle(x + (dx * s), baseY + (dy * s), r * s);
            var u = union.Op(circ, SKPathOp.Union);
            union.Dispose();
            union = u;
        }
        // The slab ties the lowest puffs into one base. It doesn't trim them: the puff at (-260,
        // -30) with radius 60 still hangs 30 times the scale below baseY, so callers draw nearer
        // scenery over the bottom.
        using (var flat = G.Rect(x - (300 * s), baseY - (60 * s), 600 * s, 60 * s))
        {
            var u = union.Op(flat, SKPathOp.Union);
            union.Dispose();
            union = u;
        }
        var b = union.Bounds;
        G.Linear(c, union, new SKPoint(b.Left, b.Top), new SKPoint(b.Right * 0.9f, b.Bottom),
            [G.White, G.Hex("F4FAFF"), G.Hex("C7DDF0")], [0, 0.5f, 1]);
        c.Save();
        c.ClipPath(union, SKClipOperation.Intersect, true);
        foreach (var (dx, dy, r) in puffs)
        {
            // Shifting a copy of the puff right and down and cutting the puff itself out of it
            // leaves a crescent at the lower right. That shades the neighbours behind the puff,
            // and the clip drops whatever falls outside the cloud.
            using var circ = G.Circle(x + (dx * s) + (r * s * 0.25f), baseY + (dy * s) + (r * s * 0.3f), r * s);
            using var ring = G.Circle(x + (dx * s), baseY + (dy * s), r * s);
            using var shade = circ.Op(ring, SKPathOp.Difference);
            G.Fill(c, shade, G.A(G.Hex("B6D0E8"), 0.45f));
        }
        c.Restore();
        union.Dispose();
    }

    /// <summary>
    /// The height h runs from the ground to the flower's centre and isn't multiplied by s, which
    /// scales stem thickness, leaves and head. The petals reach 34 + 22 = 56 times s beyond the
    /// centre, so leave that much room above.
    /// </summary>
    public static void Sunflower(SKCanvas c, float x, float groundY, float h, float s)
    {
        float top = groundY - h;
        using var stem = new SKPath();
        stem.MoveTo(x, groundY);
        // A quadratic curve goes halfway to its control point, so the stem bows 4 times s at mid
        // height.
        stem.QuadTo(x + (8 * s), groundY - (h * 0.5f), x, top);
        G.Stroke(c, stem, G.Hex("2F7A2E"), 12 * s);
        G.Stroke(c, stem, G.Hex("4E9F38"), 8 * s);
        foreach (int side in new[] { -1, 1 })
        {
            // The leaves sit at different heights: for a 250 stem on ground 730, the left one
            // starts at 617.5 and the right at 575.
            float ly = groundY - (h * (side < 0 ? 0.45f : 0.62f));
            using var leaf = G.Smooth([new(x, ly), new(x + (side * 30 * s), ly - (22 * s)), new(x + (side * 62 * s), ly - (8 * s)), new(x + (side * 34 * s), ly + (10 * s))], true, 0.8f);
            G.Toon(c, leaf, G.Hex("54A63A"), 2.5f, 0.2f);
        }
        // Sixteen petals at 22.5 degrees close the circle. They come before the disc, whose radius
        // of 24 hides their inner ends at 34 - 22 = 12 (times s).
        for (int i = 0; i < 16; i++)
        {
            float a = i * 22.5f;
            var pc = G.Polar(x, top, 34 * s, a);
            c.Save();
            c.Translate(pc.X, pc.Y);
            // The petal's long axis is vertical when unrotated, so the extra 90 lays it along the
            // x axis at angle zero.
            c.RotateDegrees(a + 90);
            using var petal = G.Ellipse(0, 0, 9 * s, 22 * s);
            G.Toon(c, petal, i % 2 == 0 ? G.Hex("FFC928") : G.Hex("FFB21E"), 2f, 0.2f);
            c.Restore();
        }
        using var disc = G.Circle(x, top, 24 * s);
        G.Toon(c, disc, G.Hex("7A4A22"), 2.5f, 0.15f);
        for (int i = 0; i < 14; i++)
        {
            // Seeds cycle through radii 5, 11 and 17 while the angle steps by 53, which scatters
            // them without random numbers. The outermost reaches 17 + 2.2, still inside the disc's
            // 24.
            var pp = G.Polar(x, top, (i % 3 * 6 * s) + (5 * s), i * 53);
            using var seed = G.Circle(pp.X, pp.Y, 2.2f * s);
            G.Fill(c, seed, G.Hex("4A2A12"));
        }
    }

    /// <summary>
    /// The outline runs from x -60 to 1360 and down to baseY + 200, which puts its sides off the
    /// canvas; the lower part is meant to lie behind later layers. The highest peak is 140 above
    /// baseY, where the gradient also starts.
    /// </summary>
    private static void Mountains(SKCanvas c, float baseY, SKColor col)
    {
        using var p = G.Smooth([new(-60, baseY + 40), new(120, baseY - 90), new(300, baseY - 20), new(480, baseY - 140), new(700, baseY - 40),
            new(880, baseY - 120), new(1080, baseY - 30), new(1250, baseY - 100), new(1360, baseY + 40), new(1360, baseY + 200), new(-60, baseY + 200)], true, 0.7f);
        G.Linear(c, p, new SKPoint(0, baseY - 140), new SKPoint(0, baseY + 60), [G.Light(col, 0.2f), col]);
    }

    private static void Title(SKCanvas c, Rng rng)
    {
        Scenery.Sky(c, W, H, Daytime.Day);
        Scenery.Sun(c, 130, 100, 60);
        Thunderhead(c, 760, 420, 1.05f);
        Scenery.Clouds(c, rng, W, 170, 3, 0.95f);
        Mountains(c, 420, G.Hex("8CC3D6"));
        Scenery.Hills(c, rng, W, H, 470, 50, G.Hex("8ACB5A"), 3, 0);
        Scenery.Hills(c, rng, W, H, 560, 40, G.Hex("6DB545"), 4, 0);
        // Small trees 110 apart, at size 120 against 640 and 600 for the framing pair, read as
        // distant; they come first so the big ones overlap them.
        for (int i = 0; i < 6; i++)
        {
            Scenery.Tree(c, rng, 380 + (i * 110) + rng.F(-20, 20), 480, 120, G.Hex("55A548"));
        }
        // The beetles below are placed at x 128 and 1172 to sit on these two trunks at 130 and
        // 1170, so move tree and beetle together.
        Scenery.Tree(c, rng, 130, 690, 640);
        Scenery.Tree(c, rng, 1170, 700, 600);
        // A rhinoceros beetle and a stag beetle climbing the two big trunks.
        foreach (var (look, x, y, rot) in new[]
        {
            (new Bugs.Look("title1", "kabuto", G.Hex("5A2A1A"), G.Hex("7A3E1F"), "none", "forked", 1.2f, 0.8f, "", 4), 1172f, 585f, -8f),
            (new Bugs.Look("title2", "kuwagata", G.Hex("3A2416"), G.Hex("2A140A"), "none", "mandible_saw", 1.1f, 0.7f, "", 1), 128f, 600f, 10f),
        })
        {
            // The beetle is drawn around its own origin, so the canvas is moved, turned and scaled
            // to it, then restored before the next one.
            c.Save();
            c.Translate(x, y);
            c.RotateDegrees(rot);
            c.Scale(0.95f);
            Bugs.BugSprites.DrawLocal(c, look, 0, 2.6f);
            c.Restore();
        }
        Scenery.Tufts(c, rng, 0, W, 600, 720, 90, G.Hex("4E9A30"), 1.6f);
        // Ground values of 730 to 740 lie below the 720 canvas, so the stems rise from beyond the
        // bottom edge and show no feet.
        Sunflower(c, 280, 730, 250, 1.05f);
        Sunflower(c, 370, 735, 190, 0.85f);
        Sunflower(c, 990, 735, 230, 1f);
        Sunflower(c, 905, 740, 170, 0.8f);
        Scenery.Flowers(c, rng, 420, 860, 650, 715, 26, [G.White, G.Hex("FFD6E8"), G.Hex("FFE36E")], 1.3f);
        Scenery.SunRays(c, W, H, 0.16f);
    }

    private static void Natuhai(SKCanvas c, Rng rng)
    {
        Scenery.Sky(c, W, H, Daytime.Day);
        Thunderhead(c, 420, 370, 1.1f);
        Scenery.Sun(c, 1120, 90, 48);
        Scenery.Clouds(c, rng, W, 160, 3, 0.9f);
        Mountains(c, 360, G.Hex("96C9D8"));
        // Crowns are 88 apart and can drift 10 each way, so neighbours are at most 108 apart, less
        // than two radii of 62, and the tree line has no gap. The field drawn next covers their
        // lower parts.
        for (int i = 0; i < 16; i++)
        {
            Scenery.Canopy(c, rng, (i * 88) + rng.F(-10, 10), 372 + rng.F(-8, 8), 62, 48, G.Hex("5E9F63"), 6, 2f);
        }
        using (var field = G.Smooth([new(-40, 400), new(300, 385), new(700, 398), new(1000, 384), new(1320, 396), new(1320, 760), new(-40, 760)], true, 0.5f))
        {
            G.Linear(c, field, new SKPoint(0, 385), new SKPoint(0, H), [G.Hex("A6D95E"), G.Hex("84C64A"), G.Hex("62A83C")]);
            G.Stroke(c, field, G.A(G.Hex("3F7F34"), 0.35f), 3);
        }
        // Mown stripes give the field depth.
        for (int i = 0; i < 5; i++)
        {
            // The squared term widens the spacing towards the viewer: 430, 474, 546, 646. The
            // bands also thicken by 4 a step, and their radius of 900 keeps their ends off the
            // canvas.
            float y = 430 + (i * i * 14) + (i * 30);
            using var band = G.Ellipse(640, y, 900, 12 + (i * 4));
            G.Blur(c, band, G.A(G.Hex("C6EC84"), 0.35f), 10);
        }
        Areas.DirtPath(c, 640, 36, G.Hex("E4C58E"));
        // The two fences leave x 300 to 1000 open around the path centred on 640.
        Fence(c, 0, 470, 300);
        Fence(c, 1000, 470, 280);
        Scenery.Tufts(c, rng, 0, W, 400, 720, 170, G.A(G.Hex("4E9A30"), 0.8f), 1.2f);
        Scenery.Flowers(c, rng, 0, W, 420, 710, 70, [G.White, G.Hex("FFD6E8"), G.Hex("FFE36E"), G.Hex("BFD9FF")], 1.1f);
        Sunflower(c, 60, 740, 230, 0.95f);
        Sunflower(c, 1230, 740, 210, 0.9f);
        Scenery.SunRays(c, W, H, 0.14f);
    }

    /// <summary>Low wooden post-and-rail fence.</summary>
    public static void Fence(SKCanvas c, float x0, float y, float len)
    {
        var wood = G.Hex("C89358");
        using (var rail1 = G.RRect(x0, y - 48, len, 12, 5))
        {
            G.Toon(c, rail1, wood, 2.5f, 0);
        }
        using (var rail2 = G.RRect(x0, y - 24, len, 12, 5))
        {
            G.Toon(c, rail2, wood, 2.5f, 0);
        }
        // Posts come after the rails so they stand in front, with feet 6 below y. The loop tests a
        // post's left edge, so the last may pass the rail's end: at length 300 it starts at 296
        // and ends at 314.
        for (float x = x0 + 16; x < x0 + len; x += 70)
        {
            using var post = G.RRect(x, y - 70, 18, 76, 6);
            G.Toon(c, post, G.Light(wood, 0.08f), 2.5f, 0.2f);
        }
    }

    /// <summary>Small log cabin seen from the front: the player's hut.</summary>
    public static void Cabin(SKCanvas c, float x, float groundY, float s)
    {
        // x is the middle of the wall and groundY its foot. At scale 1 the wall is 360 by 200 and
        // the roof rises another 150, so allow 350 above the ground. Some outline widths are fixed
        // and don't follow s.
        float w = 360 * s, h = 200 * s;
        var log = G.Hex("B97A45");
        float left = x - (w / 2), top = groundY - h;
        using (var wall = G.Rect(left, top, w, h))
        {
            G.Toon(c, wall, log, 3f, 0);
        }
        // Six seams divide the wall into seven logs; the loop of log ends below must use the same
        // seven.
        for (int i = 1; i < 7; i++)
        {
            float ly = top + (i * h / 7);
            G.Line(c, left + 4, ly, left + w - 4, ly, G.A(G.Dark(log, 0.4f), 0.6f), 2.5f);
        }
        // Log ends at the corners.
        for (int i = 0; i < 7; i++)
        {
            foreach (float ex in new[] { left - (6 * s), left + w + (6 * s) })
            {
                // Centred halfway between seams. A radius of h / 15 is just under half a log, 13.3
                // against 14.3 at scale 1, so stacked ends don't touch.
                using var end = G.Circle(ex, top + ((i + 0.5f) * h / 7), h / 15);
                G.Toon(c, end, G.Hex("D9A56B"), 2f, 0);
            }
        }
        // Comes after the wall and log ends and reaches 8 below the wall's top, which hides the
        // joint; the eaves stick out 50 on either side (times s).
        using (var roof = G.Poly(new SKPoint(left - (50 * s), top + (8 * s)), new SKPoint(x, top - (150 * s)), new SKPoint(left + w + (50 * s), top + (8 * s))))
        {
            G.Toon(c, roof, G.Hex("D4573B"), 3f, 0.25f);
        }
        using (var door = G.RRect(x - (40 * s), groundY - (120 * s), 80 * s, 120 * s, 10 * s))
        {
            G.Toon(c, door, G.Hex("8A5530"), 3f, 0.15f);
        }
        using (var knob = G.Circle(x + (24 * s), groundY - (60 * s), 5 * s))
        {
            G.Fill(c, knob, G.Hex("FFD35C"));
        }
        foreach (float wx in new[] { left + (70 * s), left + w - (70 * s) })
        {
            using var win = G.RRect(wx - (34 * s), top + (50 * s), 68 * s, 56 * s, 6 * s);
            G.Linear(c, win, new SKPoint(0, top + (50 * s)), new SKPoint(0, top + (106 * s)), [G.Hex("BFEFFF"), G.Hex("7CC7EA")]);
            G.Stroke(c, win, G.Hex("6B3F22"), 5 * s);
            G.Line(c, wx, top + (50 * s), wx, top + (106 * s), G.Hex("6B3F22"), 4 * s);
        }
        // Drawn over the roof's right slope. Its foot is 50 above the wall top, while the slope
        // there lies about 88 to 63 above, so the chimney meets the roof without a gap.
        using var chimney = G.Rect(left + w - (90 * s), top - (120 * s), 36 * s, 70 * s);
        G.Toon(c, chimney, G.Hex("A3714C"), 3f, 0);
    }

    private static void Hub(SKCanvas c, Rng rng)
    {
        Scenery.Sky(c, W, H, Daytime.Day);
        Scenery.Sun(c, 1150, 90, 50);
        Scenery.Clouds(c, rng, W, 180, 4, 0.95f);
        Scenery.Hills(c, rng, W, H, 380, 60, G.Hex("8FC7A5"), 4);
        // Crowns 100 apart with a drift of 20 are at most 140 apart, within two radii of 72, so
        // the row stays closed.
        for (int i = 0; i < 14; i++)
        {
            Scenery.Canopy(c, rng, (i * 100) + rng.F(-20, 20), 380 + rng.F(-12, 12), 72, 56, G.Hex("5E9F63"), 6, 2f);
        }
        using (var yard = G.Smooth([new(-40, 420), new(300, 405), new(700, 418), new(1000, 402), new(1320, 414), new(1320, 760), new(-40, 760)], true, 0.5f))
        {
            G.Linear(c, yard, new SKPoint(0, 405), new SKPoint(0, H), [G.Hex("A2D75C"), G.Hex("84C64A"), G.Hex("62A83C")]);
            G.Stroke(c, yard, G.A(G.Hex("3F7F34"), 0.35f), 3);
        }
        Scenery.Tree(c, rng, 110, 470, 380);
        Scenery.Tree(c, rng, 1180, 480, 400);
        // The door spans x 600 to 680 and ends at y 470, which are the top corners of the path
        // below; moving or scaling the cabin means moving the path.
        Cabin(c, 640, 470, 1f);
        // Stepping-stone path from the door to the front.
        using (var path = G.Poly(new SKPoint(600, 470), new SKPoint(680, 470), new SKPoint(820, 730), new SKPoint(460, 730)))
        {
            G.Linear(c, path, new SKPoint(0, 470), new SKPoint(0, 720), [G.Hex("E8CC96"), G.Hex("D6B074")]);
        }
        for (int i = 0; i < 5; i++)
        {
            // Spacing and size grow towards the viewer: stones at 500, 537, 592 and 665 have half
            // widths of 26, 35, 44 and 53.
            float y = 500 + (i * i * 9) + (i * 28);
            using var stone = G.Ellipse(640 + rng.F(-15, 15), y, 26 + (i * 9), 9 + (i * 3));
            G.Toon(c, stone, G.Hex("C9C3B5"), 2f, 0.3f);
        }
        // The fences end at 530 and resume at 760, leaving the path clear; the flower beds that
        // follow lie just below them.
        Fence(c, 200, 520, 330);
        Fence(c, 760, 520, 330);
        Scenery.Flowers(c, rng, 220, 520, 525, 560, 20, [G.Hex("FF7BA8"), G.Hex("FFE36E"), G.White], 1.3f);
        Scenery.Flowers(c, rng, 770, 1070, 525, 560, 20, [G.Hex("FF7BA8"), G.Hex("B8A2FF"), G.White], 1.3f);
        Scenery.Tufts(c, rng, 0, W, 430, 720, 140, G.A(G.Hex("4E9A30"), 0.8f), 1.3f);
        Sunflower(c, 240, 740, 200, 0.85f);
        Sunflower(c, 1060, 740, 200, 0.85f);
        Scenery.SunRays(c, W, H, 0.12f);
    }

    private static void Arena(SKCanvas c, Rng rng)
    {
        Scenery.Sky(c, W, H, Daytime.Day);
        Thunderhead(c, 980, 330, 0.8f);
        Scenery.Clouds(c, rng, W, 150, 3, 0.9f);
        Mountains(c, 300, G.Hex("96C9D8"));
        // The crowns can reach down to 320 + 15 + 70 = 405, and the ground rectangle from 360 then
        // covers their lower edge.
        for (int i = 0; i < 15; i++)
        {
            Scenery.Canopy(c, rng, (i * 95) + rng.F(-12, 12), 320 + rng.F(-15, 15), 90, 70, G.Hex("5E9F63"), 7, 2f);
        }
        using (var ground = G.Rect(0, 360, W, H - 360))
        {
            G.Linear(c, ground, new SKPoint(0, 360), new SKPoint(0, H), [G.Hex("8CCB55"), G.Hex("5FA33A")]);
        }
        Scenery.Tufts(c, rng, 0, W, 380, 470, 80, G.A(G.Hex("4E9A30"), 0.7f), 1.1f);
        // The log: bark body with a lighter top, its sawn end with year rings on the left.
        var bark = G.Hex("8F5C35");
        // Starts at x 70 and is wider than the canvas, so the right end runs off the picture and
        // one sawn end is enough.
        using (var logBody = G.RRect(70, 470, W + 80, 170, 40))
        {
            G.Shadow(c, logBody, 0, 16, 10, 0.25f);
            G.Linear(c, logBody, new SKPoint(0, 470), new SKPoint(0, 640), [G.Light(bark, 0.15f), bark, G.Dark(bark, 0.35f)]);
            c.Save();
            // Bark lines may start at the right edge or run up to 120 long, so they are clipped to
            // the log. The clip ends before the outline, which would otherwise lose its outer
            // half.
            c.ClipPath(logBody, SKClipOperation.Intersect, true);
            for (int i = 0; i < 26; i++)
            {
                float x = rng.F(120, W), y = rng.F(505, 625), len = rng.F(40, 120);
                G.Line(c, x, y, x + len, y + rng.F(-3, 3), G.A(G.Dark(bark, 0.5f), 0.5f), 3);
            }
            c.Restore();
            G.Stroke(c, logBody, G.OutlineOf(bark), 3);
        }
        // Spans y 462 to 492, so it covers the body's upper edge at 470.
        using (var top = G.RRect(90, 462, W + 80, 30, 14))
        {
            G.Toon(c, top, G.Hex("C48A52"), 3, 0.3f);
        }
        // Reaches from 467 to 643 and so caps the body's full height of 470 to 640; it follows the
        // top strip to cover that strip's left end.
        using (var end = G.Ellipse(90, 555, 48, 88))
        {
            G.Toon(c, end, G.Hex("E3B57A"), 3, 0.2f);
            for (int i = 1; i < 4; i++)
            {
                // The rings shrink to 37 by 68, 26 by 48 and 15 by 28, set slightly off the centre
                // of the face.
                using var ring = G.Ellipse(92, 556, 48 - (i * 11), 88 - (i * 20));
                G.Stroke(c, ring, G.A(G.Hex("B07F48"), 0.8f), 2.5f);
            }
        }
        Areas.Mushrooms(c, 230, 470, 0.9f);
        Areas.Mushrooms(c, 1130, 470, 0.8f);
        // Moss and leaves on the log.
        foreach (float mx in new[] { 380f, 820f })
        {
            using var moss = G.Smooth([new(mx - 60, 480), new(mx - 30, 464), new(mx, 470), new(mx + 40, 462), new(mx + 70, 480)], true, 0.8f);
            G.Toon(c, moss, G.Hex("7DBB45"), 2f, 0.2f);
        }
        // Begins at the log's lower edge, 640, and covers the shadow and the foot of the sawn end,
        // so the log seems to rest in the grass.
        using (var front = G.Rect(0, 640, W, 80))
        {
            G.Linear(c, front, new SKPoint(0, 640), new SKPoint(0, H), [G.Hex("5C9E38"), G.Hex("3F7F2A")]);
        }
        // Scale 2.2 against 1.1 for the tufts behind the log makes this grass read as nearer.
        Scenery.Tufts(c, rng, 0, W, 650, 730, 90, G.Hex("4C9A2F"), 2.2f);
        Scenery.SunRays(c, W, H, 0.12f);
    }
}

/*
 * Paints the six catching-area backgrounds in code. Sprites describes them, and each description's
 * Draw callback runs Edge or Deep for one time of day. Both paint strictly back to front: the sky
 * first, then the scenery inside Lit, which gives it the light of the hour, and last the rays,
 * beams or fireflies on top. Scattered details take their numbers from one seeded Rng in call
 * order, so adding, removing or moving a call that draws from it changes what is painted after it.
 * The private helpers each paint one object at the coordinates they are given.
 */
using BeetleSummer.ArtGen.Core;
using SkiaSharp;

namespace BeetleSummer.ArtGen.Art;

/// <summary>
/// The catching areas: a clearing with three big trees where the bugs sit, open to both sides so the bugs
/// can walk in. "map2_N" is the sunny woodland edge, "map1_N" the deep forest; N is 1 day, 2 evening, 3 night.
/// Both share the trunk positions in <see cref="TreeSpots"/>, so one scene layout serves all four areas.
/// </summary>
public static class Areas
{
    /// <summary>
    /// Many coordinates below are literals made for this size, such as 640 for the middle or 1320
    /// for a point beyond the right edge, so changing W or H alone does not rescale the pictures.
    /// </summary>
    public const int W = 1280, H = 720;

    /// <summary>Where the bugs sit: trunk centres in design pixels from the top-left.</summary>
    public static readonly (float X, float Y)[] TreeSpots = [(250, 360), (640, 330), (1030, 360)];

    public static IEnumerable<SpriteDef> Sprites()
    {
        // In the order of Daytime's values, because the loops use one index for the name, the cast
        // and the file number: index 1 gives "evening" and map2_2.
        string[] names = ["day", "evening", "night"];
        for (int i = 0; i < 3; i++)
        {
            // A fresh local for each pass, because Draw runs later: a callback that captured the
            // loop variable would see whatever value it had reached by then.
            var t = (Daytime)i;
            yield return new SpriteDef
            {
                Path = $"Sprites/map2_{i + 1}", Width = W, Height = H, Group = "catching areas",
                Purpose = $"catching area, sunny woodland edge with a brook ({names[i]}); areas 1 and 3",
                Draw = (c, _) => Edge(c, t),
            };
        }
        for (int i = 0; i < 3; i++)
        {
            var t = (Daytime)i;
            yield return new SpriteDef
            {
                Path = $"Sprites/map1_{i + 1}", Width = W, Height = H, Group = "catching areas",
                Purpose = $"catching area, deep forest ({names[i]}); areas 2 and 4",
                Draw = (c, _) => Deep(c, t),
            };
        }
    }

    private static void Edge(SKCanvas c, Daytime t)
    {
        // The same seed for all three times keeps every tree and flower in place between the layers.
        var rng = Rng.For("map2");
        // The sky, sun, moon and clouds are painted outside Lit, so they are not graded and must
        // pick their own colours for the time of day.
        Scenery.Sky(c, W, H, t);
        if (t == Daytime.Day)
        {
            Scenery.Sun(c, 160, 90, 46);
        }
        else if (t == Daytime.Evening)
        {
            // The same point is given to Lit below and its x to LongShadow; move the three
            // together or the light will not come from the visible sun.
            Scenery.Sun(c, 900, 250, 60, G.Hex("FFB347"));
        }
        else
        {
            Scenery.Stars(c, rng, W, 330, 90);
            Scenery.Moon(c, 930, 110, 42);
        }
        var cloudTint = t switch { Daytime.Evening => G.Hex("FFD7C0"), Daytime.Night => G.Hex("5C6B9E"), _ => G.White };
        // The clouds have their own generator, so changing them leaves the scene's random sequence
        // alone.
        Scenery.Clouds(c, Rng.For("map2clouds"), W, 200, 4, t == Daytime.Night ? 0.5f : 0.95f, cloudTint);

        Lit(c, t, 900, 250, () =>
        {
            Scenery.Hills(c, rng, W, H, 330, 60, G.Hex("8FC7A5"), 4);
            // Distant tree line.
            for (int i = 0; i < 14; i++)
            {
                // Fourteen crowns 100 pixels apart run from x 0 to 1300, each moved by up to 20,
                // so the line passes the right edge.
                Scenery.Canopy(c, rng, (i * 100) + rng.F(-20, 20), 330 + rng.F(-10, 10), 70, 55, G.Hex("5E9F63"), 6, 2f);
            }
            // Meadow floor with a lighter clearing in the middle and a dirt path from side to side.
            using (var ground = G.Smooth([new(-40, 372), new(200, 352), new(460, 366), new(700, 350), new(960, 364), new(1320, 352), new(1320, 760), new(-40, 760)], true, 0.5f))
            {
                G.Linear(c, ground, new SKPoint(0, 350), new SKPoint(0, H), [G.Hex("9BD35A"), G.Hex("7CBF45"), G.Hex("5FA33A")]);
                // The outline follows the whole closed shape, but its sides at x -40 and 1320 and
                // its bottom at y 760 lie outside the picture, so the upper edge is what shows.
                G.Stroke(c, ground, G.A(G.Hex("3F7F34"), 0.35f), 3);
            }
            using (var clearing = G.Ellipse(640, 560, 560, 130))
            {
                G.Blur(c, clearing, G.A(G.Hex("C8EB7C"), 0.55f), 30);
            }
            // The brook goes first, the path is laid across it, and the bridge then covers the
            // crossing.
            Brook(c);
            DirtPath(c, 600, 40, G.Hex("E2C08A"));
            Scenery.Tufts(c, rng, 0, W, 380, 700, 160, G.A(G.Hex("4E9A30"), 0.8f), 1.2f);
            Scenery.Flowers(c, rng, 0, W, 420, 700, 60, [G.Hex("FFFFFF"), G.Hex("FFD6E8"), G.Hex("FFE36E"), G.Hex("BFD9FF")], 1.1f);
            // Near this point the brook's centre passes about (1084, 595). The deck reaches from x
            // 1023 to 1147, wider than the 58-pixel stream, so it hides the place where path and
            // water meet.
            Bridge(c, 1085, 600);
            Scenery.Bush(c, rng, 60, 520, 220);
            Scenery.Bush(c, rng, 1220, 520, 220);
            // Sawtooth oaks of the woodland edge: grey-brown, deeply furrowed bark, each its own girth, a
            // side branch, and the foaming sap wounds that draw the beetles.
            for (int i = 0; i < TreeSpots.Length; i++)
            {
                var (x, y) = TreeSpots[i];
                float w = OakWidths[i];
                if (t == Daytime.Evening)
                {
                    Scenery.LongShadow(c, x, y + 178, w, 900);
                }
                else
                {
                    Shade(c, x, y + 178, w);
                }
                // Roots and branch go before the trunk, which hides where they join it; the sap
                // goes after, as it sits on the bark.
                Roots(c, x, y + 175, w, OakBark);
                // The first oak's branch points left and the others' right. Each starts 26 pixels
                // lower relative to its tree spot: 110, 84 and 58 above it.
                Branch(c, i, x, y - 110 + (i * 26), w, i == 0 ? -1 : 1, OakBark, Scenery.Leaf);
                // The trunk starts at y -20, above the picture, so its upper end never shows.
                Scenery.Trunk(c, rng, x, -20, y + 175, w, OakBark, 3f, 2.2f);
                OakSap(c, x, y, i);
            }
            // Leafy roof along the top edge framing the scene.
            for (int i = 0; i < 9; i++)
            {
                // Painted after the trunks to cover them where they leave the picture. Nine crowns
                // 160 apart run from x -20 to 1260, before the random shift.
                Scenery.Canopy(c, rng, (i * 160) - 20 + rng.F(-20, 20), rng.F(-10, 30), 150, 95, Scenery.Leaf, 8, 3f);
            }
            Scenery.Tufts(c, rng, 0, W, 690, 730, 70, G.Hex("4C9A2F"), 2.2f);
        });
        // Painted after Lit, so that the evening or night grading does not change the rays and
        // fireflies.
        if (t == Daytime.Day)
        {
            Scenery.SunRays(c, W, H, 0.18f);
        }
        else
        {
            // The first fireflies come out at dusk by the brook; at night the meadow is full of them.
            Scenery.Fireflies(c, Rng.For("map2ff"), 0, W, 300, 690, t == Daytime.Night ? 26 : 8);
        }
    }

    private static void Deep(SKCanvas c, Daytime t)
    {
        var rng = Rng.For("map1");
        // Only bits of sky show through the dense crowns.
        Scenery.Sky(c, W, H, t);
        if (t == Daytime.Night)
        {
            Scenery.Stars(c, rng, W, 260, 60);
            Scenery.Moon(c, 1080, 90, 34);
        }
        // In the evening the light stands near the right edge; the long shadows use the same x of
        // 1240, and the beams painted later also enter from the right.
        Lit(c, t, 1240, 300, () =>
        {
            // Far trunks in bluish mist, then nearer darker ones.
            using (var mist = G.Rect(0, 120, W, 400))
            {
                // The mist is opaque from y 120 down, so the sky can show only above that, between
                // the crowns.
                G.Linear(c, mist, new SKPoint(0, 120), new SKPoint(0, 520), [G.Hex("7FB59A"), G.Hex("5F9A7E")]);
            }
            for (int i = 0; i < 12; i++)
            {
                float x = (i * 115) + rng.F(-20, 20);
                // The feet reach y 440, ten pixels below the top of the forest floor, which is
                // painted later and hides their ends.
                Scenery.Trunk(c, rng, x, 0, 440, rng.F(34, 50), G.Hex("6F8C78"), 0);
            }
            for (int i = 0; i < 10; i++)
            {
                Scenery.Canopy(c, rng, (i * 150) + rng.F(-30, 30), rng.F(40, 110), 140, 90, G.Hex("4F8F5E"), 7, 0);
            }
            using (var fog = G.Rect(0, 300, W, 200))
            {
                // Softens the feet of the far trunks. The floor painted next covers the part of
                // the fog below y 430.
                G.Blur(c, fog, G.A(G.Hex("D9F2E2"), 0.35f), 40);
            }
            // Forest floor: mossy green with leaf litter.
            using (var ground = G.Rect(0, 430, W, H - 430))
            {
                G.Linear(c, ground, new SKPoint(0, 430), new SKPoint(0, H), [G.Hex("6FAE4B"), G.Hex("4F8F3A"), G.Hex("3C7530")]);
            }
            using (var moss = G.Ellipse(640, 600, 600, 110))
            {
                G.Blur(c, moss, G.A(G.Hex("98CF5F"), 0.5f), 30);
            }
            DirtPath(c, 610, 34, G.Hex("B98F5F"));
            for (int i = 0; i < 40; i++)
            {
                // Each leaf makes five calls to the generator, 200 for the loop, so a different
                // leaf count also changes the ferns, trunks and crowns that follow.
                float x = rng.F(0, W), y = rng.F(450, 710);
                using var leaf = G.Ellipse(x, y, rng.F(5, 9), rng.F(3, 5));
                G.Fill(c, leaf, G.A(G.Mix(G.Hex("C9873E"), G.Hex("8A5A2B"), rng.F(0, 1)), 0.7f));
            }
            // The ferns stand in mirrored pairs around x 640. The outer pair is lower and larger
            // and so looks nearer than the inner one.
            Ferns(c, rng, 70, 560, 1.3f);
            Ferns(c, rng, 1210, 560, 1.3f);
            Ferns(c, rng, 450, 520, 0.8f);
            Ferns(c, rng, 830, 520, 0.8f);
            Mushrooms(c, 370, 555, 1f);
            Mushrooms(c, 905, 565, 0.8f);
            // Old giants of the deep forest: dark, broad and mossy, each with a hollow where sap seeps out.
            for (int i = 0; i < TreeSpots.Length; i++)
            {
                var (x, y) = TreeSpots[i];
                float w = GiantWidths[i];
                if (t == Daytime.Evening)
                {
                    Scenery.LongShadow(c, x, y + 193, w, 1240, 0.4f);
                }
                else
                {
                    Shade(c, x, y + 193, w);
                }
                Roots(c, x, y + 190, w, GiantBark);
                // A second, darker set of roots: four fifths as wide, shifted right by a tenth of
                // the trunk's width and 6 pixels lower, so it overlaps the first.
                Roots(c, x + (w * 0.1f), y + 196, w * 0.8f, G.Dark(GiantBark, 0.15f));
                Scenery.Trunk(c, rng, x, -20, y + 190, w, GiantBark, 3f, 0.8f);
                Ivy(c, x, y, w, i);
                HollowSap(c, x, y, i);
                // Moss comes last because it covers the trunk's foot and the start of the ivy
                // stem, which begins at y + 180.
                Moss(c, x, y + 150, w);
            }
            for (int i = 0; i < 9; i++)
            {
                Scenery.Canopy(c, rng, (i * 160) - 20 + rng.F(-20, 20), rng.F(-20, 20), 160, 100, Scenery.LeafDark, 8, 3f);
            }
            Scenery.Tufts(c, rng, 0, W, 690, 730, 70, G.Hex("3D7F2B"), 2.2f);
        });
        if (t == Daytime.Day)
        {
            Scenery.SunRays(c, W, H, 0.14f);
        }
        else if (t == Daytime.Evening)
        {
            // Low golden beams slanting in between the trunks from the right.
            for (int i = 0; i < 4; i++)
            {
                // The beams start at y 150, 245, 340 and 435. Each falls and widens to the left:
                // the first is 40 high at the right edge, from 150 to 190, and 100 high at the
                // left, from 300 to 400, where it has faded to nothing.
                float y0 = 150 + (i * 95);
                using var beam = G.Poly(new SKPoint(W + 10, y0), new SKPoint(W + 10, y0 + 40), new SKPoint(-10, y0 + 250), new SKPoint(-10, y0 + 150));
                G.Linear(c, beam, new SKPoint(W, 0), new SKPoint(0, 0), [G.A(G.Hex("FFD08A"), 0.2f), G.A(G.Hex("FFD08A"), 0)]);
            }
        }
        else
        {
            Scenery.Fireflies(c, Rng.For("map1ff"), 0, W, 260, 690, 34);
        }
    }

    private static readonly SKColor OakBark = G.Hex("8C7A66");
    private static readonly SKColor GiantBark = G.Hex("5E3C26");
    /// <summary>
    /// Indexed together with TreeSpots, as is GiantWidths. The loops run over TreeSpots, so a spot
    /// added there needs a width in both arrays, or the index runs out of range.
    /// </summary>
    private static readonly float[] OakWidths = [104, 128, 112];
    private static readonly float[] GiantWidths = [150, 172, 146];

    /// <summary>Day as it is; evening lit by a low sun at (sunX, sunY); night graded blue by moonlight.</summary>
    private static void Lit(SKCanvas c, Daytime t, float sunX, float sunY, Action draw)
    {
        if (t == Daytime.Evening)
        {
            // The sun's position matters in this branch only; by day and at night it is ignored.
            // The scenery is passed as a callback so that the light can be applied to it as a
            // whole.
            Scenery.EveningLight(c, W, H, sunX, sunY, draw);
        }
        else
        {
            Scenery.Graded(c, t, draw);
        }
    }

    /// <summary>A side branch growing out of the trunk (its base hidden behind it), curving up into a leafy crown.</summary>
    private static void Branch(SKCanvas c, int index, float x, float y, float w, int side, SKColor bark, SKColor leaf)
    {
        // A fifth of the width from the centre keeps the base behind the trunk: for the middle
        // oak, 640 + 128 × 0.2 = 665.6.
        float x0 = x + (side * w * 0.2f);
        using var limb = Bugs.Bug.Taper([new(x0, y + 14), new(x0 + (side * 70), y - 8), new(x0 + (side * 130), y - 60), new(x0 + (side * 150), y - 104)], 30, 8);
        G.Toon(c, limb, bark, 3f, 0.1f);
        using var twig = Bugs.Bug.Taper([new(x0 + (side * 78), y - 12), new(x0 + (side * 104), y - 40), new(x0 + (side * 104), y - 70)], 12, 5);
        G.Toon(c, twig, bark, 2.5f, 0.1f);
        // The crown has a generator of its own for each tree, so it takes nothing from the scene's
        // sequence. Its centre lies near the limb's tip and hides it.
        Scenery.Canopy(c, Rng.For("map2branch" + index), x0 + (side * 140), y - 118, 78, 46, leaf, 7, 3f);
    }

    /// <summary>The sap wound of an oak: a wet dark splash with pale fermenting foam and runs of sap.</summary>
    private static void OakSap(SKCanvas c, float x, float y, int i)
    {
        // Mirrors the horizontal offsets for the middle oak, so neighbouring wounds do not look
        // alike.
        float f = i == 1 ? -1 : 1;
        using var p = G.Smooth([new(x - (26 * f), y - 28), new(x + (8 * f), y - 36), new(x + (24 * f), y - 12), new(x + (18 * f), y + 20), new(x + (2 * f), y + 30),
            new(x - (14 * f), y + 18), new(x - (28 * f), y - 2)], true, 0.9f);
        G.Toon(c, p, G.Hex("5E3318"), 2f, 0);
        // The second number is measured from y, not from the run's start at y + 10, so 58 gives a
        // run 48 long, ending in a round drop.
        foreach (var (dx, len) in new[] { (-10f, 58f), (6f, 74f), (16f, 40f) })
        {
            G.Line(c, x + (dx * f), y + 10, x + (dx * f), y + len, G.Hex("6B3A1C"), 6);
            using var drop = G.Circle(x + (dx * f), y + len, 4.5f);
            G.Fill(c, drop, G.Hex("7A4420"));
        }
        foreach (var (dx, dy, r) in new[] { (-8f, -20f, 6f), (2f, -24f, 4.5f), (-16f, -12f, 4f), (10f, -16f, 3.5f) })
        {
            using var foam = G.Circle(x + (dx * f), y + dy, r);
            G.Fill(c, foam, G.A(G.Hex("F4E6C4"), 0.85f));
        }
        using var shine = G.Ellipse(x + (4 * f), y + 2, 5, 10);
        G.Fill(c, shine, G.A(G.Hex("FFE2A8"), 0.6f));
    }

    /// <summary>A dark hollow in an old trunk with sap glistening below it.</summary>
    private static void HollowSap(SKCanvas c, float x, float y, int i)
    {
        // The hollow shifts by -8, 0 and 8 pixels for the three trees. The hole below uses the
        // same shift and must keep it to stay inside the rim, while the sap stays centred on the
        // trunk.
        using (var rim = G.Ellipse(x + (i - 1) * 8, y - 40, 30, 40))
        {
            G.Toon(c, rim, G.Dark(GiantBark, 0.25f), 2.5f, 0);
        }
        using (var hole = G.Ellipse(x + ((i - 1) * 8), y - 38, 20, 30))
        {
            G.Fill(c, hole, G.Hex("1E120C"));
        }
        using var p = G.Smooth([new(x - 16, y + 2), new(x + 14, y - 2), new(x + 20, y + 20), new(x + 8, y + 44), new(x - 4, y + 52), new(x - 12, y + 30)], true, 0.9f);
        G.Toon(c, p, G.Hex("6B3A1C"), 2f, 0);
        using var shine = G.Ellipse(x - 3, y + 14, 5, 10);
        G.Fill(c, shine, G.A(G.Hex("FFE2A8"), 0.55f));
    }

    /// <summary>Ivy climbing the giant trunks: leaves along a wavy stem, each tree its own side.</summary>
    private static void Ivy(SKCanvas c, float x, float y, float w, int i)
    {
        // The middle giant carries its ivy on the right, the outer two on the left.
        float side = i == 1 ? 1 : -1;
        var pts = new List<SKPoint>();
        for (int k = 0; k < 9; k++)
        {
            // Nine points climb in steps of 40 from y + 180 to y - 140. The sine keeps the stem
            // between 0.22 and 0.38 of the width from the centre, so it stays on the trunk.
            float yy = y + 180 - (k * 40);
            pts.Add(new SKPoint(x + (side * w * (0.3f + (0.08f * MathF.Sin(k * 1.3f)))), yy));
        }
        using var stem = G.Smooth([.. pts], false);
        G.Stroke(c, stem, G.Hex("3E5A22"), 3);
        for (int k = 0; k < pts.Count; k++)
        {
            // Two leaves at each point: one to the left and 14 higher, one to the right and 2
            // lower.
            foreach (int s2 in new[] { -1, 1 })
            {
                using var leaf = G.Ellipse(pts[k].X + (s2 * 10), pts[k].Y - 6 + (s2 * 8), 10, 7);
                G.Toon(c, leaf, k % 2 == 0 ? G.Hex("4E9A3A") : G.Hex("3E8430"), 1.8f, 0.2f);
            }
        }
    }

    /// <summary>A little brook from the back of the meadow to the front right corner (the stream area).</summary>
    private static void Brook(SKCanvas c)
    {
        using var p = new SKPath();
        p.MoveTo(1170, 366);
        p.CubicTo(1120, 430, 1180, 480, 1110, 540);
        // Ends at y 740, below the picture, so the end of the stroke is not seen.
        p.CubicTo(1050, 600, 1120, 660, 1060, 740);
        G.Stroke(c, p, G.Hex("3E8FC4"), 58);
        // Twelve pixels narrower than the stroke beneath, which leaves a darker bank of 6 on each
        // side.
        G.Stroke(c, p, G.Hex("64B8E8"), 46);
        using var shine = G.StrokePaint(G.A(G.White, 0.7f), 4);
        // Glints of 22 pixels with gaps of 40, following the same curve as the water.
        using var fx = SKPathEffect.CreateDash([22, 40], 0);
        shine.PathEffect = fx;
        c.DrawPath(p, shine);
        foreach (var (x, y) in new[] { (1150f, 420f), (1070f, 660f) })
        {
            using var stone = G.Ellipse(x, y, 16, 9);
            G.Toon(c, stone, G.Hex("C9C3B5"), 2, 0.3f);
        }
    }

    private static void Bridge(SKCanvas c, float x, float y)
    {
        // x and y are the centre of the deck, which is 124 by 64.
        using var deck = G.RRect(x - 62, y - 32, 124, 64, 8);
        G.Shadow(c, deck, 0, 6, 4, 0.25f);
        G.Toon(c, deck, G.Hex("C48A52"), 3, 0.2f);
        for (int k = 1; k < 6; k++)
        {
            G.Line(c, x - 62 + (k * 20.6f), y - 30, x - 62 + (k * 20.6f), y + 30, G.A(G.Hex("8F5C35"), 0.8f), 2.5f);
        }
        foreach (float px in new[] { x - 58, x + 50 })
        {
            // The rear posts rise 12 pixels above the deck and the front ones reach 14 below it.
            foreach (float py in new[] { y - 44, y + 22 })
            {
                using var post = G.RRect(px, py, 10, 24, 4);
                G.Toon(c, post, G.Hex("9A6236"), 2.5f, 0.2f);
            }
        }
    }

    /// <summary>Winding path across the picture from the left edge to the right edge.</summary>
    public static void DirtPath(SKCanvas c, float y, float halfW, SKColor col)
    {
        using var p = new SKPath();
        p.MoveTo(-20, y - halfW);
        p.CubicTo(300, y - halfW - 40, 500, y - halfW + 30, 640, y - halfW + 10);
        p.CubicTo(800, y - halfW - 10, 1000, y - halfW - 50, W + 20, y - halfW);
        p.LineTo(W + 20, y + halfW + 10);
        p.CubicTo(1000, y + halfW - 30, 800, y + halfW + 20, 640, y + halfW + 30);
        p.CubicTo(500, y + halfW + 50, 300, y + halfW - 20, -20, y + halfW + 10);
        // The closing side at x -20 and the one at W + 20 lie outside the picture, so the outline
        // shows along the path's two long edges only.
        p.Close();
        G.Linear(c, p, new SKPoint(0, y - halfW), new SKPoint(0, y + halfW), [G.Light(col, 0.15f), col, G.Dark(col, 0.1f)]);
        G.Stroke(c, p, G.A(G.Dark(col, 0.4f), 0.35f), 2.5f);
    }

    /// <summary>Root flares reaching out from the foot of a trunk (drawn behind it).</summary>
    private static void Roots(SKCanvas c, float x, float groundY, float w, SKColor bark)
    {
        foreach (int side in new[] { -1, 1 })
        {
            using var p = new SKPath();
            p.MoveTo(x + (side * w * 0.2f), groundY - 50);
            // The root ends 1.15 widths from the centre, so a trunk 104 wide gets roots reaching
            // about 120 pixels to each side.
            p.CubicTo(x + (side * w * 0.55f), groundY - 20, x + (side * w * 0.8f), groundY - 4, x + (side * w * 1.15f), groundY + 10);
            p.CubicTo(x + (side * w * 0.8f), groundY + 14, x + (side * w * 0.5f), groundY + 10, x + (side * w * 0.1f), groundY + 4);
            p.Close();
            G.Toon(c, p, G.Dark(bark, 0.1f), 2.5f, 0);
        }
    }

    /// <summary>Soft ground shadow under a tree.</summary>
    private static void Shade(SKCanvas c, float x, float y, float w)
    {
        // The half-width of 1.3 trunk widths takes the shadow out beyond the roots, which end at
        // 1.15. Used by day and at night; in the evening LongShadow takes its place.
        using var e = G.Ellipse(x + 20, y, w * 1.3f, 22);
        G.Blur(c, e, G.A(new SKColor(30, 50, 20), 0.3f), 8);
    }

    private static void Moss(SKCanvas c, float x, float y, float w)
    {
        // The lower corners lie at y + 40. Deep passes the tree's y + 150, which puts them at y +
        // 190, level with the trunk's foot.
        using var m = G.Smooth([new(x - (w * 0.6f), y + 40), new(x - (w * 0.3f), y - 5), new(x, y + 20), new(x + (w * 0.35f), y), new(x + (w * 0.62f), y + 40)], true, 0.8f);
        G.Toon(c, m, G.Hex("7DBB45"), 2f, 0.2f);
    }

    private static void Ferns(SKCanvas c, Rng rng, float x, float groundY, float s)
    {
        for (int k = -3; k <= 3; k++)
        {
            // With y pointing down, -90 is straight up. Seven fronds fan out in steps of 24
            // degrees, from -162 on the left to -18 on the right, each off by up to 5.
            float ang = -90 + (k * 24) + rng.F(-5, 5);
            float len = 110 * s * (1 - (MathF.Abs(k) * 0.08f));
            var tip = G.Polar(x, groundY, len, ang);
            // The control point is turned 14 degrees back towards the vertical for the side
            // fronds, so they rise steeply and then droop outwards: a tip at -18 has its control
            // at -32.
            var ctl = G.Polar(x, groundY, len * 0.6f, ang + (k >= 0 ? -14 : 14));
            using var stem = new SKPath();
            stem.MoveTo(x, groundY);
            stem.QuadTo(ctl, tip);
            using var measure = new SKPathMeasure(stem);
            var col = G.Mix(G.Hex("4FA83A"), G.Hex("2F7A2E"), MathF.Abs(k) / 3f);
            // The spacing grows with s as the frond does, so small and large ferns both get about
            // twelve pairs of leaves on the middle frond. s must be positive, or d would not
            // advance.
            for (float d = 8; d < measure.Length; d += 9 * s)
            {
                measure.GetPositionAndTangent(d, out var pos, out var tan);
                // Leaves shrink along the stem, from 22 × s near the root to a fifth of that at
                // the tip.
                float leafLen = 22 * s * (1 - (d / measure.Length * 0.8f));
                foreach (int side in new[] { -1, 1 })
                {
                    // The stem's normal plus half its tangent, so leaves lean about 63 degrees
                    // from the stem towards the tip. The vector is about 1.118 long, and 0.45 of
                    // that moves a leaf by half its own length, which sets its inner end on the
                    // stem.
                    var dir = new SKPoint((-tan.Y * side) + (tan.X * 0.5f), (tan.X * side) + (tan.Y * 0.5f));
                    using var leaf = G.Ellipse(0, 0, leafLen * 0.5f, leafLen * 0.18f);
                    // The leaf is built around the origin and placed by moving and turning the
                    // canvas; Restore undoes that before the next leaf.
                    c.Save();
                    c.Translate(pos.X + (dir.X * leafLen * 0.45f), pos.Y + (dir.Y * leafLen * 0.45f));
                    c.RotateRadians(MathF.Atan2(dir.Y, dir.X));
                    G.Fill(c, leaf, col);
                    c.Restore();
                }
            }
            // Stroked last, so the stem covers the inner ends of the leaves.
            G.Stroke(c, stem, G.Dark(col, 0.3f), 2f * s);
        }
    }

    public static void Mushrooms(SKCanvas c, float x, float groundY, float s)
    {
        (float dx, float h, float r)[] caps = [(0, 34, 22), (30, 22, 14), (-24, 18, 11)];
        // Height and radius are scaled by s, and so is the offset from x, so the group keeps its
        // shape at any size.
        foreach (var (dx, h, r) in caps)
        {
            float mx = x + (dx * s);
            using var stem = G.RRect(mx - (6 * s), groundY - (h * s), 12 * s, h * s, 5 * s);
            G.Toon(c, stem, G.Hex("F6ECD6"), 2f, 0);
            using var cap = new SKPath();
            // Half an oval, from 180 degrees over the top. Closing it gives the flat underside,
            // level with the top of the stem.
            cap.AddArc(new SKRect(mx - (r * s), groundY - (h * s) - (r * 0.9f * s), mx + (r * s), groundY - (h * s) + (r * 0.9f * s)), 180, 180);
            cap.Close();
            G.Toon(c, cap, G.Hex("E5533C"), 2f, 0.4f);
            for (int i = -1; i <= 1; i++)
            {
                // The outer dots sit 4 × s lower than the middle one to follow the dome. For the
                // largest cap at scale 1 they lie 9.9 to each side, with a radius of about 3.5.
                using var dot = G.Circle(mx + (i * r * 0.45f * s), groundY - (h * s) - (r * 0.45f * s) + (MathF.Abs(i) * 4 * s), r * 0.16f * s);
                G.Fill(c, dot, G.Hex("FFF4E0"));
            }
        }
    }
}

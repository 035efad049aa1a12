/*
 * Lists the button icons as rows of name, meaning and painting delegate, and holds the routines
 * the rows point to. Building the list paints nothing; a consumer walks through All and runs each
 * Draw on a canvas with a drawing area of 96 by 96 units. The routines work back to front in fixed
 * coordinates, so later shapes hide the ends and joins of earlier ones, and reordering the calls
 * changes the picture. Arrow and Sound each serve two rows through lambdas that pass the variant.
 */
using BeetleSummer.ArtGen.Core;
using SkiaSharp;

namespace BeetleSummer.ArtGen.Art;

/// <summary>96×96 pictograms for the buttons, in full colour with the common outline.</summary>
public static class Icons
{
    public static readonly (string Name, string What, Action<SKCanvas> Draw)[] All =
    [
        ("catch", "go catching (a bug net)", Net),
        ("battle", "battle (two horns crossing with a spark)", Battle),
        ("hut", "the hut (a log cabin)", Hut),
        ("shop", "the shop (a shopping bag)", Shop),
        ("bank", "the bank (a piggy bank)", Bank),
        ("book", "the bug book", Book),
        ("trophy", "trophies (a cup)", Trophy),
        ("training", "the training room (a dumbbell)", Training),
        ("map", "the maps (a folded map)", Map),
        ("back", "back (arrow to the left)", c => Arrow(c, -1)),
        ("next", "next page (arrow to the right)", c => Arrow(c, 1)),
        ("close", "close (a cross)", Close),
        ("sound_on", "sound on", c => Sound(c, true)),
        ("sound_off", "sound off", c => Sound(c, false)),
        ("video", "watch an ad for a reward (a play button)", Video),
        ("breed", "breeding (two hearts)", Breed),
        ("levelup", "level up (an arrow up with a star)", LevelUp),
    ];

    private static void Net(SKCanvas c)
    {
        G.Line(c, 18, 84, 52, 46, G.Hex("6A3A22"), 10);
        G.Line(c, 18, 84, 52, 46, G.Hex("C89358"), 6);
        using var rim = G.Ellipse(64, 32, 26, 22);
        G.Fill(c, rim, G.A(G.White, 0.8f));
        c.Save();
        // The mesh lines are longer than the net is wide, running from x 8 to 122 over all nine
        // steps, so the clip trims them to the rim ellipse.
        c.ClipPath(rim, SKClipOperation.Intersect, true);
        for (int i = -4; i <= 4; i++)
        {
            G.Line(c, 40 + (i * 8), 6, 90 + (i * 8), 60, G.A(G.Hex("5A9AC8"), 0.7f), 1.6f);
            G.Line(c, 90 + (i * 8), 6, 40 + (i * 8), 60, G.A(G.Hex("5A9AC8"), 0.7f), 1.6f);
        }
        // The clip has to end before the rim is stroked, or the outer half of both strokes would
        // be cut away.
        c.Restore();
        G.Stroke(c, rim, G.Hex("2E6AB8"), 5);
        G.Stroke(c, rim, G.Hex("4F9BE8"), 3);
    }

    private static void Battle(SKCanvas c)
    {
        using var burst = G.Star(48, 48, 34, 0.55f, 8);
        G.Toon(c, burst, G.Hex("FFD23F"), 3, 0.3f, G.Hex("B0700A"));
        foreach (int side in new[] { -1, 1 })
        {
            // The sign of side mirrors the horn about x = 48. For -1 the points are (12, 86), (30,
            // 54) and (64, 14), so each horn starts low on its own side and ends past the middle,
            // which makes the two cross.
            using var horn = Bugs.Bug.Taper([new(48 + (side * 36), 86), new(48 + (side * 18), 54), new(48 - (side * 16), 14)], 14, 4);
            G.Toon(c, horn, G.Hex("8A5A34"), 3, 0.4f);
        }
    }

    private static void Hut(SKCanvas c)
    {
        using var wall = G.RRect(22, 44, 52, 40, 4);
        G.Toon(c, wall, G.Hex("C48A52"), 3, 0.2f);
        for (int i = 1; i < 4; i++)
        {
            G.Line(c, 24, 44 + (i * 10), 72, 44 + (i * 10), G.A(G.Hex("7A4A2A"), 0.6f), 2);
        }
        // The roof comes after the wall and its eaves lie at y 50, so it covers the top 6 units of
        // the wall.
        using var roof = G.Poly(new SKPoint(12, 50), new SKPoint(48, 14), new SKPoint(84, 50));
        G.Toon(c, roof, G.Hex("D4573B"), 3, 0.3f);
        using var door = G.RRect(40, 60, 16, 24, 4);
        G.Toon(c, door, G.Hex("7A4A2A"), 2.5f, 0.1f);
    }

    private static void Shop(SKCanvas c)
    {
        using var handle = new SKPath();
        handle.MoveTo(34, 38);
        handle.CubicTo(34, 10, 62, 10, 62, 38);
        // Stroked before the bag, whose top edge at y 34 then hides the open handle ends at y 38.
        G.Stroke(c, handle, G.Hex("8A3A22"), 7);
        using var bag = G.Smooth([new(18, 34), new(78, 34), new(84, 84), new(12, 84)], true, 0.15f);
        G.Toon(c, bag, G.Hex("FF9A2E"), 3, 0.3f);
        using var leaf = G.Smooth([new(48, 70), new(36, 58), new(48, 46), new(60, 58)], true, 0.7f);
        G.Toon(c, leaf, Scenery.Leaf, 2.5f, 0.3f);
    }

    private static void Bank(SKCanvas c)
    {
        var pink = G.Hex("FF9DB5");
        using var body = G.Ellipse(46, 56, 34, 26);
        using var snout = G.Ellipse(80, 56, 9, 11);
        using var ear = G.Poly(new SKPoint(54, 32), new SKPoint(66, 20), new SKPoint(68, 38));
        // Legs and ear come before the body so that its ellipse covers the places where they join
        // it.
        foreach (float x in new[] { 28f, 58f })
        {
            using var leg = G.RRect(x, 72, 12, 16, 4);
            G.Toon(c, leg, G.Dark(pink, 0.1f), 3, 0.1f);
        }
        G.Toon(c, ear, G.Dark(pink, 0.1f), 3, 0.1f);
        G.Toon(c, body, pink, 3, 0.4f);
        G.Toon(c, snout, G.Dark(pink, 0.08f), 3, 0.2f);
        using var eye = G.Circle(64, 48, 3.5f);
        G.Fill(c, eye, G.Hex("3A2418"));
        using var slot = G.RRect(36, 32, 20, 5, 2);
        G.Fill(c, slot, G.Hex("8A3A4A"));
        c.Save();
        c.Translate(30, 4);
        // The coin is placed by the matrix: its centre (64, 64) lands at about (48, 22) and its
        // size 52 becomes 14.6, so it pokes into the slot that starts at y 32. Scaling also thins
        // the coin's outlines along with the rest.
        c.Scale(0.28f);
        Items.Coin(c, 64, 64, 52);
        c.Restore();
    }

    private static void Book(SKCanvas c)
    {
        using var cover = G.RRect(18, 12, 62, 74, 8);
        G.Toon(c, cover, G.Hex("3F7F4A"), 3, 0.3f);
        using var pages = G.Rect(24, 80, 56, 8);
        G.Toon(c, pages, G.Hex("FFF6DE"), 2.5f, 0);
        using var spine = G.Rect(18, 12, 10, 74);
        G.Fill(c, spine, G.A(G.Hex("1E4A2A"), 0.6f));
        using var bug = G.Ellipse(52, 50, 12, 15);
        G.Toon(c, bug, G.Hex("FFD23F"), 2.5f, 0.4f);
        G.Line(c, 52, 36, 52, 26, G.Hex("FFD23F"), 4);
    }

    private static void Trophy(SKCanvas c)
    {
        var gold = G.Hex("FFC21E");
        foreach (int side in new[] { -1, 1 })
        {
            using var handle = new SKPath();
            // Skia measures arc angles clockwise from the right. Starting at 90 and sweeping 180
            // gives the left half of the oval, starting at -90 gives the right half, so both
            // handles bulge away from the cup.
            handle.AddArc(new SKRect(48 + (side * 24) - 14, 20, 48 + (side * 24) + 14, 50), side < 0 ? 90 : -90, 180);
            G.Stroke(c, handle, G.Hex("A86A0A"), 8);
            G.Stroke(c, handle, gold, 4);
        }
        using var cup = G.Smooth([new(22, 14), new(74, 14), new(70, 44), new(48, 62), new(26, 44)], true, 0.5f);
        G.Toon(c, cup, gold, 3, 0.5f, G.Hex("A86A0A"));
        using var stem = G.Rect(42, 58, 12, 14);
        G.Toon(c, stem, gold, 2.5f, 0.2f, G.Hex("A86A0A"));
        using var foot = G.RRect(28, 70, 40, 14, 5);
        G.Toon(c, foot, G.Hex("C8873A"), 3, 0.3f);
        using var star = G.SoftStar(48, 32, 10, 0.5f);
        G.Fill(c, star, G.Hex("FFF3B0"));
    }

    private static void Training(SKCanvas c)
    {
        G.Line(c, 22, 48, 74, 48, G.Hex("5A5A64"), 10);
        G.Line(c, 22, 48, 74, 48, G.Hex("B8BEC8"), 6);
        foreach (float x in new[] { 18f, 66f })
        {
            using var plate = G.RRect(x, 24, 12, 48, 5);
            G.Toon(c, plate, G.Hex("E9524A"), 3, 0.35f);
            // The small weight sits outside its plate: x 10 to 18 on the left and 78 to 86 on the
            // right, symmetric about 48.
            using var outer = G.RRect(x + (x < 48 ? -8 : 12), 32, 8, 32, 4);
            G.Toon(c, outer, G.Hex("E9524A"), 3, 0.35f);
        }
    }

    private static void Map(SKCanvas c)
    {
        using var map = G.Poly(new SKPoint(12, 22), new SKPoint(36, 14), new SKPoint(60, 22), new SKPoint(84, 14), new SKPoint(84, 74), new SKPoint(60, 82), new SKPoint(36, 74), new SKPoint(12, 82));
        G.Toon(c, map, G.Hex("F4E4BE"), 3, 0.2f);
        c.Save();
        // The river starts above the top edge of the map and ends below the bottom edge, so the
        // clip makes it stop exactly at the paper.
        c.ClipPath(map, SKClipOperation.Intersect, true);
        using (var green = G.Ellipse(30, 46, 16, 20))
        {
            G.Fill(c, green, G.Hex("8CC95A"));
        }
        using (var river = new SKPath())
        {
            river.MoveTo(60, 14);
            river.QuadTo(44, 50, 70, 84);
            G.Stroke(c, river, G.Hex("64B8E8"), 6);
        }
        c.Restore();
        G.Line(c, 36, 14, 36, 74, G.A(G.Hex("9A7448"), 0.7f), 2);
        G.Line(c, 60, 22, 60, 82, G.A(G.Hex("9A7448"), 0.7f), 2);
        using var pin = G.Circle(64, 44, 7);
        G.Toon(c, pin, G.Hex("E9524A"), 2.5f, 0.4f);
    }

    private static void Arrow(SKCanvas c, int dir)
    {
        c.Save();
        // The shape is drawn pointing right. A negative dir flips it about x = 48, which moves the
        // tip from 84 to 12; zero or above leaves it as it is.
        if (dir < 0)
        {
            c.Scale(-1, 1, 48, 48);
        }
        using var arrow = G.Smooth([new(16, 38), new(50, 38), new(50, 18), new(84, 48), new(50, 78), new(50, 58), new(16, 58)], true, 0.15f);
        G.Toon(c, arrow, G.Hex("3FA0E8"), 3.5f, 0.35f);
        c.Restore();
    }

    private static void Close(SKCanvas c)
    {
        using var x = new SKPath();
        x.MoveTo(24, 24); x.LineTo(72, 72);
        x.MoveTo(72, 24); x.LineTo(24, 72);
        // Both bars share one path, so the wide dark stroke is finished before the red one starts
        // and no dark edge crosses the red in the middle. The rim is (22 - 15) / 2 = 3.5 units
        // wide.
        G.Stroke(c, x, G.Hex("8A1A1A"), 22);
        G.Stroke(c, x, G.Hex("F05A4A"), 15);
        G.Line(c, 26, 25, 44, 43, G.A(G.White, 0.5f), 4);
    }

    private static void Sound(SKCanvas c, bool on)
    {
        using var spk = G.Poly(new SKPoint(14, 38), new SKPoint(30, 38), new SKPoint(50, 18), new SKPoint(50, 78), new SKPoint(30, 58), new SKPoint(14, 58));
        G.Toon(c, spk, G.Hex("5A6A7A"), 3, 0.3f);
        if (on)
        {
            foreach (float r in new[] { 14f, 26f })
            {
                using var wave = new SKPath();
                // The sweep of 100 degrees from -50 centres each wave on the direction the speaker
                // faces, at radius 14 and then 26 around (50, 48).
                wave.AddArc(new SKRect(50 - r, 48 - r, 50 + r, 48 + r), -50, 100);
                G.Stroke(c, wave, G.Hex("3FA0E8"), 6);
            }
        }
        else
        {
            G.Line(c, 60, 34, 84, 62, G.Hex("E9524A"), 8);
            G.Line(c, 84, 34, 60, 62, G.Hex("E9524A"), 8);
        }
    }

    private static void Video(SKCanvas c)
    {
        using var screen = G.RRect(10, 18, 76, 60, 14);
        G.Toon(c, screen, G.Hex("E9524A"), 3, 0.35f);
        // The corners average to x = (40 + 64 + 40) / 3 = 48, so the triangle is centred by its
        // centroid and looks balanced on the screen.
        using var play = G.Smooth([new(40, 34), new(64, 48), new(40, 62)], true, 0.2f);
        G.Fill(c, play, G.White);
    }

    private static void Breed(SKCanvas c)
    {
        foreach (var (x, y, s, col) in new[] { (36f, 50f, 1f, G.Hex("FF6F91")), (62f, 38f, 0.75f, G.Hex("FF9DB5")) })
        {
            using var heart = new SKPath();
            // The outline starts at the lower point, rises to the notch and returns on the other
            // side. The factor s scales the offsets but not the outline: with 0.75 the small heart
            // spans y 30.5 at the notch to 54.5 at the point.
            heart.MoveTo(x, y + (22 * s));
            heart.CubicTo(x - (34 * s), y, x - (16 * s), y - (26 * s), x, y - (10 * s));
            heart.CubicTo(x + (16 * s), y - (26 * s), x + (34 * s), y, x, y + (22 * s));
            heart.Close();
            G.Toon(c, heart, col, 3, 0.4f);
        }
    }

    private static void LevelUp(SKCanvas c)
    {
        using var arrow = G.Smooth([new(36, 84), new(36, 48), new(18, 48), new(48, 12), new(78, 48), new(60, 48), new(60, 84)], true, 0.15f);
        G.Toon(c, arrow, G.Hex("4CB85A"), 3.5f, 0.35f);
        using var star = G.SoftStar(72, 70, 14, 0.5f);
        G.Toon(c, star, G.Hex("FFD23F"), 2.5f, 0.4f, G.Hex("A86A0A"));
    }
}

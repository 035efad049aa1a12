/*
 * Defines the item sprites as data plus drawing code: Sprites yields one SpriteDef per sprite, and
 * the pixels are painted only when a definition's Draw delegate runs. Item wraps a drawing method
 * for a single square image, while Sheet lays several cells side by side and calls a cell painter
 * with the cell index. The drawing methods paint with hard-coded coordinates from back to front,
 * so the order of statements decides what covers what. Where a detail must stay inside a shape,
 * they save the canvas, clip to that shape, paint and restore, since later parts such as lids and
 * outlines reach beyond the clip.
 */
using BeetleSummer.ArtGen.Core;
using SkiaSharp;

namespace BeetleSummer.ArtGen.Art;

/// <summary>Items of 128×128: honey, medicine, rice ball, coin, medals, egg, larva, cage, lock, stars.</summary>
public static class Items
{
    /// <summary>
    /// Side of one square cell in pixels. The drawing methods mostly use literal coordinates made
    /// for 128, so changing this resizes the canvases and sheet cells but does not scale the art.
    /// </summary>
    public const int S = 128;

    /// <summary>
    /// Being an iterator, this builds definitions only as the caller enumerates, and a second
    /// enumeration creates new SpriteDef objects. Lambdas adapt painters whose parameters differ
    /// from the delegate that Item or Sheet expects.
    /// </summary>
    public static IEnumerable<SpriteDef> Sprites()
    {
        yield return Item("Sprites/huny", "honey jar: the catching lure bought in the shop", Honey);
        yield return Item("Sprites/kusuri", "medicine bottle: grows a larva or egg at once", Medicine);
        yield return Sheet("Sprites/gloni", "rice ball (currency); sheet with \"gloni_0\"", ["gloni_0"], (c, _) => RiceBall(c));
        yield return Sheet("Sprites/glcoin", "gold coin (currency); sheet with \"glcoin_0\"", ["glcoin_0"], (c, _) => Coin(c, 64, 64, 52));
        // The order of names matters: position in the array is the index handed to Medal, so
        // "mdr_0" must stay first to get the gold colours.
        yield return Sheet("Sprites/mdr", "trophy medals: \"mdr_0\" gold, \"mdr_1\" silver, \"mdr_2\" bronze", ["mdr_0", "mdr_1", "mdr_2"], (c, i) => Medal(c, i));
        yield return Item("Sprites/egg", "bug egg in the hut", Egg);
        yield return Item("Sprites/youtyu", "larva (grub) in the hut", Larva);
        yield return Item("Sprites/kago", "bug cage of the training room", (c, _) => Cage(c));
        yield return Item("Sprites/lock", "padlock over locked cages, stages and areas", (c, _) => Lock(c));
        yield return Item("Sprites/star", "rarity star, filled (\"hosi\")", (c, _) => Star(c, true));
        yield return Item("Sprites/star_off", "rarity star, empty", (c, _) => Star(c, false));
        // The hand goes through G.Inset here with its drawing in a callback; code that calls Hand
        // directly skips that step.
        yield return Item("Sprites/hand", "pointing hand of the tutorial and click hints; the fingertip is at the top", (c, _) => G.Inset(c, 128, 128, 4, 4, () => Hand(c)));
        yield return Item("Sprites/new", "\"NEW\" badge on result cards of newly registered kinds", (c, _) => NewBadge(c));
        yield return Item("Sprites/gift", "present box of the hub's gift", (c, _) => Gift(c));
    }

    /// <summary>
    /// Fixes the size at S by S and the group at "items", so a painter passed here must keep its
    /// art within 0 to 128 on both axes.
    /// </summary>
    private static SpriteDef Item(string path, string purpose, Action<SKCanvas, Rng> draw) => new()
    {
        Path = path, Width = S, Height = S, Group = "items", Purpose = purpose, Draw = draw,
    };

    /// <summary>A sheet of 128×128 cells in a row, each a named sub-sprite.</summary>
    private static SpriteDef Sheet(string path, string purpose, string[] names, Action<SKCanvas, int> drawCell) => new()
    {
        Path = path, Width = S * names.Length, Height = S, Group = "items", Purpose = purpose,
        Sheet = [.. names.Select((n, i) => new SubSprite(n, new SKRectI(i * S, 0, (i + 1) * S, S)))],
        Draw = (c, _) =>
        {
            // The length of names drives the sheet width, the sub-sprite rectangles and this loop
            // alike, so they stay in step. Three names give a 384 pixel wide sheet, with cell 1 at
            // x 128 to 256.
            for (int i = 0; i < names.Length; i++)
            {
                // Save and Restore undo each shift before the next. Without them the translations
                // would add up: cell 2 would start at 128 + 256 = 384, past the right edge of a
                // three-cell sheet. There is no clip, so a painter that draws outside its 128
                // pixels spills into the neighbouring cell.
                c.Save();
                c.Translate(i * S, 0);
                drawCell(c, i);
                c.Restore();
            }
        },
    };

    private static void Honey(SKCanvas c, Rng rng)
    {
        using var jar = G.Smooth([new(34, 46), new(94, 46), new(106, 70), new(104, 104), new(92, 118), new(36, 118), new(24, 104), new(22, 70)], true, 0.7f);
        G.Shadow(c, jar, 2, 4, 3, 0.2f);
        G.Toon(c, jar, G.Hex("F5A623"), 3, 0.55f, G.Hex("8A4A10"));
        // The glow circle reaches y 126 while the jar's points end at 118, so it is clipped to the
        // jar. The clip must be dropped before the lid is drawn, because the lid starts at y 30,
        // above the glass.
        c.Save();
        c.ClipPath(jar, SKClipOperation.Intersect, true);
        using (var glow = G.Circle(64, 92, 34))
        {
            G.Blur(c, glow, G.A(G.Hex("FFD66B"), 0.6f), 10);
        }
        c.Restore();
        using (var lid = G.RRect(30, 30, 68, 20, 7))
        {
            G.Toon(c, lid, G.Hex("D9463A"), 3, 0.3f);
        }
        using (var cloth = G.Smooth([new(28, 40), new(100, 40), new(104, 56), new(88, 52), new(76, 60), new(64, 52), new(52, 60), new(40, 52), new(24, 56)], true, 0.6f))
        {
            G.Toon(c, cloth, G.Hex("FFF1D6"), 2.5f, 0.2f);
            for (int i = 0; i < 5; i++)
            {
                // Dot centres run from x 36 to 92 in steps of 14, which keeps the row within the
                // cloth's span of 24 to 104.
                using var dot = G.Circle(36 + (i * 14), 46, 3);
                G.Fill(c, dot, G.Hex("E0584A"));
            }
        }
        // A drip of honey over the rim and a dipper.
        using (var drip = G.Smooth([new(70, 56), new(82, 56), new(82, 74), new(77, 82), new(72, 74)], true, 0.8f))
        {
            G.Toon(c, drip, G.Hex("FFB92E"), 2.5f, 0.5f, G.Hex("8A4A10"));
        }
        using (var label = G.RRect(40, 78, 48, 28, 8))
        {
            G.Toon(c, label, G.Hex("FFF4D6"), 2.5f, 0.1f);
        }
        using var heart = G.Smooth([new(64, 100), new(54, 90), new(56, 84), new(64, 86), new(72, 84), new(74, 90)], true, 0.7f);
        G.Fill(c, heart, G.Hex("F08A30"));
        // The parameter is there only to match the delegate Item takes; the jar looks the same
        // whatever rng is passed.
        _ = rng;
    }

    private static void Medicine(SKCanvas c, Rng rng)
    {
        using var flask = G.Smooth([new(54, 30), new(74, 30), new(75, 50), new(100, 68), new(104, 96), new(88, 118), new(40, 118), new(24, 96), new(28, 68), new(53, 50)], true, 0.55f);
        G.Shadow(c, flask, 2, 4, 3, 0.2f);
        G.Fill(c, flask, G.A(G.Hex("E8F6FF"), 0.85f));
        // The liquid is a plain rectangle running to y 132, below the canvas, and gets its flask
        // shape purely from this clip.
        c.Save();
        c.ClipPath(flask, SKClipOperation.Intersect, true);
        using (var liquid = G.Rect(0, 72, S, 60))
        {
            G.Linear(c, liquid, new SKPoint(0, 72), new SKPoint(0, 120), [G.Hex("7FE0A0"), G.Hex("2FA86A")]);
        }
        using (var surface = G.Ellipse(64, 72, 40, 5))
        {
            G.Fill(c, surface, G.Hex("A8F0C0"));
        }
        for (int i = 0; i < 5; i++)
        {
            // Position and size come from the rng supplied to Draw, with x, y and radius taken in
            // that order, so reordering the arguments would change the picture.
            using var bub = G.Circle(rng.F(44, 84), rng.F(82, 110), rng.F(2, 4.5f));
            G.Stroke(c, bub, G.A(G.White, 0.8f), 1.5f);
        }
        c.Restore();
        G.Gloss(c, flask, 0.6f, 0.3f, 0.4f, 0.25f);
        // Outlined after the clip is gone and the liquid is in, so the full stroke width shows and
        // the filling cannot paint over it.
        G.Stroke(c, flask, G.Hex("4A7A9A"), 3);
        using (var cork = G.RRect(50, 16, 28, 18, 5))
        {
            G.Toon(c, cork, G.Hex("C8935A"), 3, 0.2f);
        }
        // White cross on a red round label.
        using (var label = G.Circle(64, 96, 13))
        {
            G.Toon(c, label, G.Hex("E5484D"), 2.5f, 0.3f);
        }
        // Twelve corners of a plus sign centred on the label at (64, 96): each bar is 16 long, and
        // they are 6 wide. The arms reach 8 from the centre, well inside the label's radius of 13.
        using var cross = G.Poly(new SKPoint(61, 88), new SKPoint(67, 88), new SKPoint(67, 93), new SKPoint(72, 93), new SKPoint(72, 99), new SKPoint(67, 99),
            new SKPoint(67, 104), new SKPoint(61, 104), new SKPoint(61, 99), new SKPoint(56, 99), new SKPoint(56, 93), new SKPoint(61, 93));
        G.Fill(c, cross, G.White);
    }

    private static void RiceBall(SKCanvas c)
    {
        using var ball = G.Smooth([new(64, 14), new(84, 30), new(110, 84), new(104, 108), new(64, 116), new(24, 108), new(18, 84), new(44, 30)], true, 0.75f);
        G.Shadow(c, ball, 2, 4, 3, 0.2f);
        G.Toon(c, ball, G.Hex("FFFDF6"), 3, 0.4f, G.Hex("8A7A66"), 0.12f);
        // Sheet hands its cells only a canvas and an index, so the rice grains need their own Rng,
        // made from a fixed key.
        var rng = Rng.For("rice");
        c.Save();
        c.ClipPath(ball, SKClipOperation.Intersect, true);
        for (int i = 0; i < 16; i++)
        {
            using var grain = G.Ellipse(rng.F(30, 98), rng.F(30, 80), 3, 1.6f);
            G.Fill(c, grain, G.A(G.Hex("E6DCC8"), 0.8f));
        }
        c.Restore();
        // Drawn after the clip is lifted and over the grains, so it hides those that fall below y
        // 76.
        using var nori = G.RRect(42, 76, 44, 42, 6);
        G.Toon(c, nori, G.Hex("2E4A36"), 2.5f, 0.25f, G.Hex("14241A"));
        // A cheerful face.
        foreach (float x in new[] { 52f, 76f })
        {
            using var eye = G.Ellipse(x, 58, 3.2f, 4.2f);
            G.Fill(c, eye, G.Hex("4A3A2A"));
        }
        using var mouth = new SKPath();
        // Skia measures arc angles clockwise from the right, so 20 to 160 degrees passes through
        // the bottom of the oval and gives a smile.
        mouth.AddArc(new SKRect(58, 58, 70, 70), 20, 140);
        G.Stroke(c, mouth, G.Hex("4A3A2A"), 2.5f);
        foreach (float x in new[] { 44f, 84f })
        {
            using var cheek = G.Ellipse(x, 66, 5, 3.5f);
            G.Fill(c, cheek, G.A(G.Hex("FF8A7A"), 0.5f));
        }
    }

    /// <summary>Gold coin with a little beetle embossed on it.</summary>
    public static void Coin(SKCanvas c, float cx, float cy, float r)
    {
        // Nearly every measure is a fraction of r, so the coin can be drawn at other places and
        // sizes; the shadow values are fixed and do not scale. With r 52 the rim line is 3.12 wide
        // and the face radius is 40.56.
        using var rim = G.Circle(cx, cy, r);
        G.Shadow(c, rim, 2, 4, 3, 0.2f);
        G.Toon(c, rim, G.Hex("F2B01E"), r * 0.06f, 0.3f, G.Hex("8A5A0A"));
        using var face = G.Circle(cx, cy, r * 0.78f);
        G.Toon(c, face, G.Hex("FFD54A"), r * 0.04f, 0.45f, G.Hex("C8870E"));
        // Beetle emblem: body, head and a horn.
        var em = G.Hex("D9961A");
        using var body = G.Ellipse(cx, cy + (r * 0.12f), r * 0.3f, r * 0.36f);
        G.Fill(c, body, em);
        using var head = G.Circle(cx, cy - (r * 0.3f), r * 0.14f);
        G.Fill(c, head, em);
        // The horn starts inside the head, so no gap shows. With centre y 64 and r 52, the head
        // spans about 41.1 to 55.7 and the horn runs from 45.3 up to 34.9.
        G.Line(c, cx, cy - (r * 0.36f), cx, cy - (r * 0.56f), em, r * 0.09f);
        G.Line(c, cx, cy - (r * 0.2f), cx, cy + (r * 0.46f), G.Hex("FFE488"), r * 0.04f);
        using var shine = G.Twinkle(cx - (r * 0.45f), cy - (r * 0.45f), r * 0.22f);
        G.Fill(c, shine, G.A(G.White, 0.9f));
    }

    private static void Medal(SKCanvas c, int kind)
    {
        // Any kind other than 0 or 1 falls into the bronze colours, so an extra medal cell would
        // come out bronze rather than fail.
        var (main, dark) = kind switch
        {
            0 => (G.Hex("FFD23F"), G.Hex("B07A10")),
            1 => (G.Hex("DDE3EA"), G.Hex("7A8896")),
            _ => (G.Hex("E0955A"), G.Hex("8A4A22")),
        };
        // Ribbon.
        foreach (var (x, col) in new[] { (48f, G.Hex("3F7FD8")), (80f, G.Hex("E5484D")) })
        {
            // The 0.3 term pulls the lower end towards the middle at x 64. For x 48 it adds 4.8,
            // giving a top edge of 34 to 62 and a bottom edge of 42.8 to 58.8. The ends at y 62
            // lie behind the disc, which is drawn next and begins at y 40.
            using var band = G.Poly(new SKPoint(x - 14, 6), new SKPoint(x + 14, 6), new SKPoint(x + 6 + ((64 - x) * 0.3f), 62), new SKPoint(x - 10 + ((64 - x) * 0.3f), 62));
            G.Toon(c, band, col, 2.5f, 0.2f);
        }
        using var disc = G.Circle(64, 80, 40);
        G.Shadow(c, disc, 2, 4, 3, 0.2f);
        G.Toon(c, disc, main, 3, 0.45f, G.OutlineOf(dark));
        using var inner = G.Circle(64, 80, 30);
        G.Stroke(c, inner, G.A(dark, 0.6f), 3);
        using var star = G.SoftStar(64, 80, 20, 0.48f);
        G.Toon(c, star, G.Light(main, 0.2f), 2.5f, 0.3f, dark);
        using var tw = G.Twinkle(44, 62, 8);
        G.Fill(c, tw, G.A(G.White, 0.9f));
    }

    private static void Egg(SKCanvas c, Rng rng)
    {
        using var egg = G.Smooth([new(64, 16), new(92, 40), new(102, 78), new(90, 108), new(64, 118), new(38, 108), new(26, 78), new(36, 40)], true, 0.85f);
        G.Shadow(c, egg, 2, 5, 3, 0.2f);
        G.Toon(c, egg, G.Hex("FFF4DC"), 3, 0.55f, G.Hex("A08A60"), 0.18f);
        // Spots are placed in a rectangle wider than the egg's narrow ends, for example near (36,
        // 110), so the clip cuts off whatever lands outside the shell.
        c.Save();
        c.ClipPath(egg, SKClipOperation.Intersect, true);
        for (int i = 0; i < 10; i++)
        {
            using var sp = G.Circle(rng.F(36, 94), rng.F(40, 110), rng.F(2, 4));
            G.Fill(c, sp, G.A(G.Hex("D9C49A"), 0.8f));
        }
        c.Restore();
    }

    private static void Larva(SKCanvas c, Rng rng)
    {
        // A C-shaped grub: creamy segments curling around, orange-brown head at the top.
        var segs = new List<(float X, float Y, float R)>();
        for (int i = 0; i < 9; i++)
        {
            // Nine points step 30 degrees apart from 200 down to -40, covering 240 degrees of the
            // ring and leaving the gap of the C. The radius peaks at 18 for index 3 and shrinks by
            // 1.1 per step: 14.7 at index 0 and 12.5 at index 8.
            float a = 200 - (i * 30);
            var p = G.Polar(64, 68, 30, a);
            segs.Add((p.X, p.Y, 18 - (MathF.Abs(i - 3) * 1.1f)));
        }
        // Painted from the tail forwards so that each segment overlaps the one behind it. Index 0
        // is left out because it only anchors the head, which has its own radius of 14.
        for (int i = segs.Count - 1; i >= 1; i--)
        {
            var (x, y, r) = segs[i];
            using var seg = G.Circle(x, y, r);
            G.Toon(c, seg, G.Hex("FFF1D8"), 2.5f, 0.35f, G.Hex("A08A60"));
        }
        // Little legs under the front segments.
        for (int i = 1; i < 4; i++)
        {
            var (x, y, _) = segs[i];
            // Painted after the segments, otherwise they would cover the legs: each line starts at
            // a segment's centre and is about 12 long, shorter than that segment's radius.
            G.Line(c, x, y, x + 9, y + 8, G.Hex("C87A3A"), 3);
        }
        var (hx, hy, _) = segs[0];
        using var head = G.Circle(hx, hy, 14);
        G.Toon(c, head, G.Hex("E08A3A"), 2.5f, 0.45f);
        using var eye = G.Circle(hx + 4, hy - 2, 2.6f);
        G.Fill(c, eye, G.Hex("3A2418"));
        _ = rng;
    }

    /// <summary>
    /// Uses fixed coordinates in a 128 square, as do Lock, Star and Hand, so a caller wanting
    /// another place or size must transform the canvas first.
    /// </summary>
    public static void Cage(SKCanvas c)
    {
        using var box = G.RRect(16, 40, 96, 76, 10);
        G.Shadow(c, box, 2, 5, 3, 0.2f);
        G.Fill(c, box, G.A(G.Hex("DFF4FF"), 0.8f));
        // The soil runs to y 122 and the streak ends in the rounded lower left corner, so both
        // need trimming to the box, whose bottom is at 116.
        c.Save();
        c.ClipPath(box, SKClipOperation.Intersect, true);
        using (var soil = G.Rect(16, 92, 96, 30))
        {
            G.Linear(c, soil, new SKPoint(0, 92), new SKPoint(0, 120), [G.Hex("9A6A40"), G.Hex("6E4526")]);
        }
        using (var leaf = G.Smooth([new(30, 96), new(44, 84), new(58, 92), new(44, 98)], true, 0.7f))
        {
            G.Toon(c, leaf, G.Hex("5DB83F"), 2, 0.2f);
        }
        using (var wood = G.RRect(62, 84, 40, 10, 5))
        {
            G.Toon(c, wood, G.Hex("B07A45"), 2, 0.2f);
        }
        using (var streak = G.Poly(new SKPoint(26, 40), new SKPoint(40, 40), new SKPoint(26, 116), new SKPoint(16, 116)))
        {
            G.Fill(c, streak, G.A(G.White, 0.45f));
        }
        c.Restore();
        G.Stroke(c, box, G.Hex("5A8FAA"), 3);
        using var lid = G.RRect(10, 28, 108, 18, 7);
        G.Toon(c, lid, G.Hex("4CB050"), 3, 0.35f);
        for (int i = 0; i < 8; i++)
        {
            // Eight holes 6 wide at a pitch of 11 leave gaps of 5 and span x 22 to 105, inside the
            // lid's 10 to 118.
            using var hole = G.RRect(22 + (i * 11), 34, 6, 6, 2);
            G.Fill(c, hole, G.Hex("2F7A33"));
        }
        using var handle = new SKPath();
        handle.MoveTo(40, 30);
        handle.CubicTo(40, 8, 88, 8, 88, 30);
        // The same path is stroked twice, and the narrower pass leaves a dark edge of (8 - 4) / 2
        // = 2 pixels on either side.
        G.Stroke(c, handle, G.Hex("2F7A33"), 8);
        G.Stroke(c, handle, G.Hex("6CCB6F"), 4);
    }

    public static void Lock(SKCanvas c)
    {
        using var shackle = new SKPath();
        shackle.MoveTo(40, 64);
        shackle.LineTo(40, 44);
        shackle.CubicTo(40, 14, 88, 14, 88, 44);
        shackle.LineTo(88, 64);
        // Three passes from wide to narrow build a dark edge, a metal band and a highlight;
        // reversed, the widest would hide the others. The legs stop at y 64, behind the body that
        // starts at y 58 and is drawn later.
        G.Stroke(c, shackle, G.Hex("4A5560"), 17);
        G.Stroke(c, shackle, G.Hex("B8C4CC"), 11);
        G.Stroke(c, shackle, G.A(G.White, 0.6f), 3);
        using var body = G.RRect(24, 58, 80, 58, 14);
        G.Shadow(c, body, 2, 5, 3, 0.2f);
        G.Toon(c, body, G.Hex("F2B01E"), 3, 0.45f, G.Hex("7A4A0A"));
        using var hole = G.Circle(64, 82, 8);
        G.Fill(c, hole, G.Hex("5A3A10"));
        // Overlaps the round hole, which reaches down to y 90, in the same colour, so the two read
        // as one keyhole.
        using var slot = G.RRect(60, 84, 8, 18, 3);
        G.Fill(c, slot, G.Hex("5A3A10"));
    }

    public static void Star(SKCanvas c, bool on)
    {
        // Both states share this path and the same line width, so filled and empty stars line up
        // when one replaces the other.
        using var star = G.SoftStar(64, 68, 54, 0.5f);
        G.Shadow(c, star, 2, 4, 3, 0.2f);
        if (on)
        {
            G.Toon(c, star, G.Hex("FFCE2E"), 4, 0.5f, G.Hex("B0700A"));
            using var tw = G.Twinkle(44, 46, 9);
            G.Fill(c, tw, G.A(G.White, 0.95f));
        }
        else
        {
            G.Toon(c, star, G.Hex("D8D2C8"), 4, 0.25f, G.Hex("8A8074"));
        }
    }

    /// <summary>Cartoon hand pointing up with the index finger.</summary>
    public static void Hand(SKCanvas c)
    {
        var skin = G.Hex("FFD9B8");
        var ol = G.Hex("8A4A2A");
        using var finger = G.RRect(50, 8, 22, 62, 11);
        using var palm = G.Smooth([new(42, 60), new(78, 56), new(100, 64), new(104, 92), new(92, 118), new(54, 120), new(36, 104), new(30, 78)], true, 0.8f);
        using var thumb = G.Smooth([new(36, 74), new(20, 66), new(12, 74), new(22, 90), new(38, 98)], true, 0.8f);
        // Finger, palm and thumb are merged into one path before painting, so shadow and outline
        // follow the whole hand with no seams where the parts overlap.
        using var whole = palm.Op(finger, SKPathOp.Union);
        using var all = whole.Op(thumb, SKPathOp.Union);
        G.Shadow(c, all, 3, 5, 3, 0.25f);
        G.Toon(c, all, skin, 3.5f, 0.35f, ol);
        // Folded fingers.
        foreach (float x in new[] { 76f, 90f })
        {
            G.Line(c, x, 66, x + 1, 84, G.A(ol, 0.6f), 2.5f);
        }
        using var nail = G.RRect(54, 12, 14, 14, 6);
        G.Fill(c, nail, G.A(G.White, 0.7f));
        // Sleeve cuff.
        using var cuff = G.RRect(48, 108, 50, 18, 6);
        G.Toon(c, cuff, G.Hex("4FA3E0"), 3, 0.3f);
    }

    private static void NewBadge(SKCanvas c)
    {
        using var burst = G.SoftStar(64, 64, 60, 0.78f, 12);
        G.Shadow(c, burst, 2, 4, 3, 0.2f);
        G.Toon(c, burst, G.Hex("FF4F6E"), 3.5f, 0.35f, G.Hex("8A1A2E"));
        // N, E, W drawn as thick strokes.
        using var letters = new SKPath();
        letters.MoveTo(24, 78); letters.LineTo(24, 50); letters.LineTo(40, 78); letters.LineTo(40, 50);
        letters.MoveTo(66, 50); letters.LineTo(52, 50); letters.LineTo(52, 78); letters.LineTo(66, 78);
        letters.MoveTo(52, 64); letters.LineTo(63, 64);
        letters.MoveTo(74, 50); letters.LineTo(80, 78); letters.LineTo(88, 58); letters.LineTo(96, 78); letters.LineTo(102, 50);
        // The wide dark pass finishes for the whole word before the white one begins, leaving a
        // 2.5 pixel edge that cannot cover a neighbouring letter's white.
        G.Stroke(c, letters, G.Hex("8A1A2E"), 11);
        G.Stroke(c, letters, G.White, 6);
    }

    private static void Gift(SKCanvas c)
    {
        using var box = G.RRect(20, 52, 88, 64, 8);
        G.Shadow(c, box, 2, 5, 3, 0.2f);
        G.Toon(c, box, G.Hex("FF6F91"), 3, 0.35f);
        using var lid = G.RRect(14, 38, 100, 22, 7);
        G.Toon(c, lid, G.Hex("FF8FAA"), 3, 0.35f);
        // Spans y 38 to 116, from the top of the lid to the bottom of the box, so it has to follow
        // both.
        using var band = G.Rect(56, 38, 16, 78);
        G.Toon(c, band, G.Hex("FFD23F"), 2.5f, 0.3f);
        foreach (int side in new[] { -1, 1 })
        {
            // side mirrors the loop around x 64: the outer point is at 30 for -1 and at 98 for 1.
            // Both begin at (64, 38), where the knot, drawn afterwards, hides the join.
            using var loop = G.Smooth([new(64, 38), new(64 + (side * 18), 14), new(64 + (side * 34), 22), new(64 + (side * 24), 38)], true, 0.8f);
            G.Toon(c, loop, G.Hex("FFD23F"), 3, 0.35f);
        }
        using var knot = G.Circle(64, 36, 8);
        G.Toon(c, knot, G.Hex("FFC21E"), 2.5f, 0.4f);
    }
}

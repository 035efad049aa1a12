/*
 * Draws the insects and other small animals that are not beetle-shaped, one entry method per
 * family, with Chou and Ga sharing Wings and Mizu choosing a drawer by words in the notes. Shapes
 * are laid out around the body axis x = 0 with the head towards negative y. Parts are painted back
 * to front, so a later part covers the roots of earlier ones, and the eyes and sparkles come last.
 * Drawers read Pose and Swing from the Bug to move limbs and wings, and those that call Legs set
 * LegCol first. Clips and scales are undone by a matching Restore before the next part.
 */
using BeetleSummer.ArtGen.Core;
using SkiaSharp;

namespace BeetleSummer.ArtGen.Bugs;

/// <summary>The families that are not shaped like beetles: cicadas, butterflies, moths, dragonflies,
/// grasshoppers, mantises, bees, water bugs and the few non-insects.</summary>
public static class Others
{
    private static readonly SKColor DarkLeg = G.Hex("2A1C14");

    /// <summary>Clear wing membrane: a pale tint of the accent with veins in it.</summary>
    private static void ClearWing(Bug b, SKPath wing, SKColor tint, SKColor veins, float alpha = 0.42f)
    {
        // The gradient and the veins are placed by the wing's bounding box, so the same steps
        // serve wings of different sizes, turned or not.
        var bb = wing.Bounds;
        // The corner at the top left takes alpha + 0.15 and fades to alpha at the bottom right:
        // the default runs from 0.57 to 0.42, and the highest value passed in here, 0.55 for smoky
        // wings, starts at 0.70. An alpha above 0.85 would push the first stop past 1.
        G.Linear(b.C, wing, new SKPoint(bb.Left, bb.Top), new SKPoint(bb.Right, bb.Bottom),
            [G.A(G.Mix(G.White, tint, 0.25f), alpha + 0.15f), G.A(G.Mix(G.White, tint, 0.4f), alpha)]);
        // The vein ends follow the box, not the curved edge, so some fall outside the wing and the
        // clip cuts them off. The Restore below has to match this Save, or the clip would go on
        // cutting the parts drawn after the wing.
        b.C.Save();
        b.C.ClipPath(wing, SKClipOperation.Intersect, true);
        for (int i = 1; i < 6; i++)
        {
            // t runs from 1/6 to 5/6, which spreads the vein ends down the box while they share
            // one start at mid height. The last one, i = 5, ends at about 0.92 of the width and
            // 0.83 of the height, so the factor 1.1 still keeps it inside the box.
            float t = i / 6f;
            G.Line(b.C, bb.Left + (bb.Width * 0.05f), bb.MidY, bb.Left + (bb.Width * t * 1.1f), bb.Top + (bb.Height * t), G.A(veins, 0.55f), b.Ow * 0.45f);
        }
        G.Gloss(b.C, wing, 0.45f, 0.35f, 0.3f, 0.25f);
        b.C.Restore();
        // Stroked after the clip is lifted, because a stroke lies half outside its path and the
        // clip would cut that half away.
        G.Stroke(b.C, wing, G.A(G.OutlineOf(veins), 0.85f), b.Ow * 0.8f);
    }

    /// <summary>
    /// Paints legs, abdomen, wings, the plate behind the head and then the head, so that each join
    /// is hidden by the next part. The word "opaque" in the notes swaps the clear membrane for
    /// solid wings.
    /// </summary>
    public static void Semi(Bug b)
    {
        bool opaque = b.L.Has("opaque");
        b.LegCol = G.Dark(b.Body, 0.2f);
        b.Legs(0, 3.4f, new SKPoint(12, -24), new SKPoint(24, -30), new SKPoint(28, -40));
        b.Legs(1, 3.4f, new SKPoint(13, -10), new SKPoint(26, -8), new SKPoint(32, 0));
        b.Legs(2, 3.4f, new SKPoint(12, -2), new SKPoint(24, 6), new SKPoint(28, 16));
        using (var abd = G.Sym(0, new SKPoint(0, -6), new SKPoint(15, -2), new SKPoint(16, 18), new SKPoint(9, 40), new SKPoint(0, 46)))
        {
            b.Part(abd, b.Body, 0.6f);
            for (int i = 0; i < 5; i++)
            {
                // The segment lines shrink with the abdomen: the first spans -13 to 13 at y = 4,
                // the last -9 to 9 at y = 32.
                G.Line(b.C, -13 + i, 4 + (i * 7), 13 - i, 4 + (i * 7), G.A(G.OutlineOf(b.Body), 0.5f), b.Ow * 0.6f);
            }
        }
        // Wings folded like a roof, reaching past the abdomen; they part a little in the second pose.
        float open = b.Pose == 0 ? 0 : 7;
        foreach (int side in new[] { 1, -1 })
        {
            // The outline is written once and mirrored by side. The turn of 7 in the second pose
            // is about the wing's root at (3 * side, -14), so the root stays on the body, and
            // multiplying the angle by side makes the two wings part symmetrically.
            var pts = Bug.Rotate([new SKPoint(3 * side, -14), new SKPoint(20 * side, -10), new SKPoint(30 * side, 16), new SKPoint(22 * side, 50), new SKPoint(8 * side, 64), new SKPoint(2 * side, 40)], new SKPoint(3 * side, -14), open * side);
            using var wing = G.Smooth(pts, true, 0.8f);
            if (opaque)
            {
                b.Part(wing, G.Mix(b.Accent, b.Body, 0.3f), 0.6f);
                b.C.Save();
                b.C.ClipPath(wing, SKClipOperation.Intersect, true);
                for (int i = 0; i < 5; i++)
                {
                    // A fan from near the root: the ends go from (8, 60) at the wing tip to (28,
                    // 28) on the outer edge. The clip trims a line wherever it leaves the wing.
                    G.Line(b.C, 4 * side, -8, (8 + (i * 5)) * side, 60 - (i * 8), G.A(G.Light(b.Accent, 0.45f), 0.7f), b.Ow * 0.5f);
                }
                b.C.Restore();
            }
            else
            {
                ClearWing(b, wing, b.Accent, b.Accent, 0.35f);
            }
        }
        using (var meso = G.Sym(0, new SKPoint(0, -24), new SKPoint(16, -22), new SKPoint(18, -10), new SKPoint(8, 2), new SKPoint(0, 4)))
        {
            b.Part(meso, b.Body);
            using var mark = G.Sym(0, new SKPoint(0, -18), new SKPoint(7, -19), new SKPoint(9, -10), new SKPoint(0, -4));
            b.Flat(mark, G.A(b.Accent, 0.85f));
            b.RimLight(meso);
        }
        using (var head = G.Sym(0, new SKPoint(0, -40), new SKPoint(12, -39), new SKPoint(20, -33), new SKPoint(14, -26), new SKPoint(0, -25)))
        {
            b.Part(head, b.Body);
        }
        b.Eyes(18, -34, 5.2f, G.Hex("5A3A2A"));
        b.Sparkles(new SKPoint(-8, -16), new SKPoint(10, 20));
    }

    /// <summary>
    /// Butterflies and moths go through the same code; the flag picks wing outlines, body build,
    /// body colour and antennae.
    /// </summary>
    public static void Chou(Bug b) => Wings(b, moth: false);

    public static void Ga(Bug b) => Wings(b, moth: true);

    /// <summary>Butterflies and moths seen from above with the wings spread; raised wings in the second pose
    /// look narrower.</summary>
    private static void Wings(Bug b, bool moth)
    {
        var l = b.L;
        // With "at the base" in the notes the wings are dark brown and the body colour appears
        // just as a glow near the roots; otherwise the body colour fills the whole wing.
        bool baseSheen = l.Has("at the base");
        var wingCol = baseSheen ? G.Hex("4A3222") : l.Body;
        // Used as a horizontal scale for the wings, so the forewing's outermost point at x = 70
        // comes in to 51.8 in the second pose. Heights do not change.
        float spread = b.Pose == 0 ? 1f : 0.74f;
        bool tails = l.Has("tails");
        var rng = Rng.For(l.Key + "wings");
        foreach (int side in new[] { 1, -1 })
        {
            b.C.Save();
            // A negative x scale mirrors the drawing, which is why the outlines, pattern and veins
            // below are written for the right side alone.
            b.C.Scale(side * spread, 1);
            SKPath fore = moth
                ? G.Smooth([new(3, -14), new(30, -34), new(66, -40), new(70, -30), new(56, 4), new(20, 4), new(4, -2)], true, 0.75f)
                : G.Smooth([new(3, -14), new(26, -38), new(62, -50), new(70, -40), new(58, -6), new(44, 6), new(4, -2)], true, 0.75f);
            // Tails need a longer hindwing outline: the moth's reaches y = 74, the butterfly's 58,
            // against 46 without tails.
            SKPath hind = tails && moth
                ? G.Smooth([new(3, -4), new(34, 0), new(44, 22), new(34, 44), new(30, 74), new(22, 50), new(8, 30)], true, 0.7f)
                : tails
                    ? G.Smooth([new(3, -4), new(38, 2), new(48, 24), new(38, 40), new(36, 58), new(28, 46), new(14, 44), new(4, 20)], true, 0.7f)
                    : G.Smooth([new(3, -4), new(36, 2), new(48, 22), new(40, 42), new(18, 46), new(4, 22)], true, 0.75f);
            // Hindwing first, so that the forewing overlaps it as it does on a spread butterfly.
            foreach (var wing in new[] { hind, fore })
            {
                b.Part(wing, wingCol, 0.5f);
                b.C.Save();
                b.C.ClipPath(wing, SKClipOperation.Intersect, true);
                if (baseSheen)
                {
                    // Drawn before the pattern, so spots or bands stay visible on top of the
                    // sheen, and inside the clip, so it cannot spill past the wing edge.
                    G.Glow(b.C, 6, -4, 44, G.A(l.Body, 0.95f), 0.3f);
                }
                // The comparison is by reference and tells the pattern which of the two paths it
                // has been given, so the array must hold these same objects.
                WingPattern(b, wing, fore == wing, moth, rng);
                // Veins.
                var wb = wing.Bounds;
                for (int i = 0; i < 5; i++)
                {
                    // t takes the middle of five equal steps, 0.1 to 0.9, so no vein ends exactly
                    // on a corner of the box. The ends go from 0.46 to 0.94 of the width.
                    float t = (i + 0.5f) / 5f;
                    G.Line(b.C, 4, -4, wb.Left + (wb.Width * (0.4f + (t * 0.6f))), wb.Top + (wb.Height * t), G.A(G.Dark(wingCol, 0.4f), 0.3f), b.Ow * 0.5f);
                }
                b.C.Restore();
                // The pattern and veins may paint right up to the edge, so the outline is drawn
                // again over them once the clip is gone.
                G.Stroke(b.C, wing, G.OutlineOf(wingCol), b.Ow);
            }
            // The paths are built inside the loop and used by both the pattern and the outline, so
            // they are released here, after their last use for this side.
            fore.Dispose();
            hind.Dispose();
            // Undoes the mirrored scale before the other side starts. Scales multiply, so without
            // this the left wings in the second pose would get 0.74 * -0.74, about -0.55, and the
            // body after them would be distorted too.
            b.C.Restore();
        }
        // Body: furry and stout for moths, slim for butterflies.
        var bodyCol = moth ? (l.Has("white furry") ? G.Hex("F4F1E6") : G.Mix(l.Body, l.Accent, 0.5f)) : G.Hex("2A2420");
        // Sets the scale of the whole body: abdomen, thorax, head and eye spacing are derived from
        // it, so a moth is stouter throughout by changing this one number.
        float bw = moth ? 12 : 8;
        if (moth)
        {
            b.FeatherAntennae(1.6f, G.Mix(bodyCol, G.Hex("C8A060"), 0.5f), new SKPoint(3, -26), new SKPoint(10, -38), new SKPoint(20, -46));
        }
        else
        {
            b.ClubAntennae(1.5f, 2.6f, G.Hex("2A2420"), new SKPoint(2, -26), new SKPoint(8, -42), new SKPoint(16, -58));
        }
        // The body is painted outside the scaled state, so it keeps its width when the wings
        // narrow, and after both sides, so it covers the wing roots.
        using (var abd = Bug.Taper([new(0, -4), new(0, 14), new(0, moth ? 30 : 34)], bw, bw * 0.5f))
        {
            b.Part(abd, bodyCol, 0.4f);
        }
        using (var thorax = G.Ellipse(0, -12, bw * 0.7f, 11))
        {
            b.Part(thorax, bodyCol, 0.4f);
        }
        using (var head = G.Circle(0, -25, bw * 0.5f))
        {
            b.Part(head, bodyCol, 0.4f);
        }
        b.Eyes(bw * 0.35f, -26, 2.2f);
        // The scale no longer applies here, so the x positions are multiplied by spread by hand to
        // keep the sparkles on the wings: -40 becomes -29.6 in the second pose.
        b.Sparkles(new SKPoint(-40 * spread, -30), new SKPoint(36 * spread, 20));
    }

    /// <summary>
    /// Paints the pattern of one wing in the accent colour. It relies on Wings having set the clip
    /// and the mirrored scale: shapes may overrun the wing edge, and x grows away from the body on
    /// both sides. A pattern name without a case leaves the wing plain. The names are compared
    /// exactly, and the looks file's values reach here in lower case.
    /// </summary>
    private static void WingPattern(Bug b, SKPath wing, bool fore, bool moth, Rng rng)
    {
        var l = b.L;
        var a = l.Accent;
        var wb = wing.Bounds;
        switch (l.Pattern)
        {
            case "spots":
                if (fore && l.Has("tips"))
                {
                    // The circle is centred close to the outer corner and is wider than the wing
                    // there; the clip turns it into a dark tip. It comes before the spots so that
                    // they show on top of it.
                    using var tip = G.Circle(68, -46, 18);
                    b.Flat(tip, G.A(a, 0.85f));
                }
                // Each entry is x, y and radius. "cream" replaces the whole list with more and
                // mostly smaller spots, five on the forewing and three on the hindwing instead of
                // two and one.
                var spots = fore ? new[] { (40f, -22f, 5.5f), (52f, -6f, 4.5f) } : new[] { (30f, 18f, 4.5f) };
                if (l.Has("cream"))
                {
                    spots = fore ? [(46, -30, 4), (56, -22, 3.5f), (36, -14, 4), (54, -4, 3.5f), (60, -36, 3)] : [(30, 16, 4), (38, 28, 3.5f), (22, 32, 3.5f)];
                }
                foreach (var (x, y, r) in spots)
                {
                    using var s = G.Circle(x, y, r);
                    b.Flat(s, a);
                }
                break;
            case "stripes":
                // Swallowtail: dark bars from the leading edge, dark margins, blue and orange near the tail.
                for (int i = 0; i < 5; i++)
                {
                    float x = 10 + (i * 12);
                    // Bars start at y = -60, above the wing, and are cut to its leading edge by
                    // the clip. Their left edges sit at x = 10, 22, 34, 46 and 58, and strong and
                    // faint bars alternate.
                    using var bar = G.Poly(new SKPoint(x, -60), new SKPoint(x + 5, -60), new SKPoint(x + 2, fore ? -10 : 40), new SKPoint(x - 2, fore ? -10 : 40));
                    b.Flat(bar, G.A(a, i % 2 == 0 ? 0.9f : 0.55f));
                }
                using (var margin = new SKPath())
                {
                    // Shrinking the wing to 0.84 about a point inside it and subtracting the
                    // result leaves a rim. The rim is widest far from that point: the forewing tip
                    // at x = 70 is 60 away, moves in to 60.4, and so leaves 9.6 there, while edges
                    // near the point get a thin margin.
                    using var inner = G.Transformed(wing, SKMatrix.CreateScale(0.84f, 0.84f, 10, fore ? -18 : 16));
                    wing.Op(inner, SKPathOp.Difference, margin);
                    b.Flat(margin, a);
                }
                if (!fore)
                {
                    // These spots sit near the hind edge, where the margin has just been painted,
                    // so they have to follow it.
                    foreach (var (x, y, c) in new[] { (26f, 40f, G.Hex("4A8AE0")), (36f, 34f, G.Hex("4A8AE0")), (16f, 42f, G.Hex("F08A30")) })
                    {
                        using var s = G.Circle(x, y, 3.2f);
                        b.Flat(s, c);
                    }
                }
                break;
            case "bands":
                using (var band = Bug.Taper(fore ? [new(8, -6), new(30, -22), new(58, -34)] : [new(6, 0), new(18, 20), new(26, 40)], 12, 7, false))
                {
                    b.Flat(band, a);
                    G.Stroke(b.C, band, G.A(G.Light(a, 0.5f), 0.6f), b.Ow * 0.5f);
                }
                break;
            case "eyespots":
                // Placed in proportion to the wing's bounding box, so the eyespot moves with the
                // outline, for instance when the hindwing has tails.
                float ex = fore ? wb.Left + (wb.Width * 0.55f) : wb.Left + (wb.Width * 0.45f);
                float ey = fore ? wb.Top + (wb.Height * 0.55f) : wb.Top + (wb.Height * 0.35f);
                // Sets the sizes of the ring, eye and highlight together: 9 gives a ring of 11.5
                // and a highlight of 3.15, 5 gives 7.5 and 1.75. The larger size is for moths with
                // "round eyespot" in the notes.
                float er = moth && l.Has("round eyespot") ? 9 : 5;
                using (var ring = G.Circle(ex, ey, er + 2.5f))
                {
                    b.Flat(ring, G.Hex("FFF0C0"));
                }
                using (var eye = G.Circle(ex, ey, er))
                {
                    b.Flat(eye, a);
                }
                // The offset is towards the body on both sides, because the mirrored scale flips
                // it along with the wing.
                using (var pupil = G.Circle(ex - (er * 0.2f), ey - (er * 0.2f), er * 0.35f))
                {
                    b.Flat(pupil, G.White);
                }
                if (fore)
                {
                    // A soft darker line across the wing.
                    G.Line(b.C, 10, -18, 60, -30, G.A(G.Dark(l.Body, 0.3f), 0.5f), b.Ow);
                }
                break;
        }
        _ = rng;
    }

    /// <summary>
    /// Draws dragonflies and damselflies. Words in the notes choose build and colours; they are
    /// found anywhere in the text, so a short one such as "tip" also matches inside a longer word
    /// or phrase, which matters when notes are edited.
    /// </summary>
    public static void Tonbo(Bug b)
    {
        var l = b.L;
        bool slender = l.Has("slender");
        bool tiny = l.Has("tiny");
        bool blackWings = l.Has("black wings");
        bool broad = l.Has("broad");
        bool slim = l.Has("slim");
        // Shortens just the abdomen, which then ends at y = 24.4 instead of 58. Wing length has
        // its own table in span.
        float len = tiny ? 0.42f : 1f;
        var abdCol = l.Has("brown abdomen") ? G.Hex("8A5A30") : l.Body;
        // The first match wins: a brownish thorax, then the plain body colour for green, scarlet
        // or red kinds, then the body colour mixed with 35 percent of a dark olive.
        var thoraxCol = l.Has("brownish thorax") ? G.Hex("8A5434") : l.Has("green thorax") ? l.Body : l.Has("scarlet") || l.Has("red") ? l.Body : G.Mix(l.Body, G.Hex("3A3A2A"), 0.35f);
        // "slender" is tested before "tiny", here and for the widths, so a kind with both words
        // gets the slender wings.
        float span = slender ? 48 : tiny ? 40 : 72;
        float ww = slender ? 7 : tiny ? 12 : 11;
        float flap = b.Pose == 0 ? 0 : 6;
        // Four long wings held out flat.
        foreach (int side in new[] { 1, -1 })
        {
            // Root height, tip height and width of the fore and hind wing. The hind wing is a
            // fifth wider.
            foreach (var (y, tip, w) in new[] { (-22f, -28f, ww), (-14f, -2f, ww * 1.2f) })
            {
                // The test y < -20 tells the forewing from the hindwing, so the two turn opposite
                // ways in the second pose. Moving the forewing root to -20 or below it on the body
                // would make both turn together.
                var pts = Bug.Rotate([new SKPoint(3 * side, y), new SKPoint(span * 0.5f * side, ((y + tip) / 2) - 2), new SKPoint(span * side, tip)], new SKPoint(3 * side, y), (y < -20 ? -flap : flap) * side);
                using var wing = Bug.Taper(pts, w * 0.9f, w * 0.7f);
                if (blackWings)
                {
                    // Solid wings take none of the extras of the clear ones: no orange base and no
                    // dark mark near the tip.
                    b.Part(wing, G.Hex("1E1C22"), 0.6f);
                }
                else
                {
                    ClearWing(b, wing, l.Has("orange bases") ? G.Hex("F0A040") : G.Hex("B8DDF0"), G.Hex("6A7A8A"), 0.32f);
                    if (l.Has("orange bases"))
                    {
                        // The base and tip marks are placed from the turned points, so they stay
                        // on the wing when it flaps.
                        using var baseSpot = G.Circle(pts[0].X + (6 * side), pts[0].Y, 6);
                        b.Flat(baseSpot, G.A(G.Hex("F29030"), 0.7f));
                    }
                    using var stigma = G.Ellipse(pts[2].X - (5 * side), pts[2].Y, 2.4f, 1.4f);
                    b.Flat(stigma, G.Hex("3A2A20"));
                }
            }
        }
        // Long segmented abdomen.
        float abdEnd = 58 * len;
        // Abdomen by kind: thread-thin damselflies, slim darters, the skimmer's broad flat one, the dwarf's stub.
        var (w0, w1) = slender ? (4.5f, 3.5f) : broad ? (15f, 7f) : tiny ? (9f, 6f) : slim ? (5f, 3.6f) : (7f, 4.5f);
        // The broad abdomen stops at 0.85 of the usual length, y = 49.3, and is widest at the
        // front, which gives the flat, short shape.
        using (var abd = Bug.Taper(broad ? [new(0, -10), new(0, abdEnd * 0.3f), new(0, abdEnd * 0.85f)] : [new(0, -10), new(0, abdEnd * 0.5f), new(0, abdEnd)], w0, w1))
        {
            b.Part(abd, abdCol, 0.6f);
            b.C.Save();
            b.C.ClipPath(abd, SKClipOperation.Intersect, true);
            for (int i = 1; i < 9; i++)
            {
                // Eight marks divide the length from y = -10 to the end into nine equal parts, so
                // spacing follows the build: about 7.6 at full length and 3.8 for a tiny kind.
                float y = -10 + (i * (abdEnd + 10) / 9);
                if (l.Pattern == "bands")
                {
                    using var ring = G.Rect(-6, y - 1.8f, 12, 3.6f);
                    b.Flat(ring, l.Accent);
                }
                else
                {
                    G.Line(b.C, -5, y, 5, y, G.A(G.OutlineOf(abdCol), 0.6f), b.Ow * 0.5f);
                }
            }
            if (l.Has("tip"))
            {
                // The accent on the tip and the band at the base come after the rings, so they
                // cover any ring in their place. The rectangles run past the body and depend on
                // the clip for their shape.
                using var tipR = G.Rect(-6, abdEnd - 10, 12, 12);
                b.Flat(tipR, l.Accent);
            }
            if (l.Has("band at the base"))
            {
                using var band = G.Rect(-6, -8, 12, 9);
                b.Flat(band, l.Accent);
            }
            b.C.Restore();
        }
        b.LegCol = DarkLeg;
        b.Legs(0, 2.2f, new SKPoint(4, -24), new SKPoint(9, -30), new SKPoint(11, -36));
        using (var thorax = G.Ellipse(0, -20, slender ? 6 : 9, 11))
        {
            b.Part(thorax, thoraxCol);
            if (l.Has("side stripes"))
            {
                foreach (float sx in new[] { 1f, -1f })
                {
                    G.Line(b.C, sx * 3, -28, sx * 6.5f, -13, G.Hex("1E1410"), 2.2f);
                }
            }
        }
        using (var head = G.Ellipse(0, -34, slender ? 9 : 12, 6))
        {
            b.Part(head, thoraxCol, 0.5f);
        }
        // An eye colour named in the notes goes before the build: green, red, brown, then blue for
        // slender kinds, then a darkened body colour.
        var eyeCol = l.Has("green eyes") ? G.Hex("3FD06A") : l.Has("red eyes") ? G.Hex("B01E1A") : l.Has("brown eyes") ? G.Hex("6A3A2A") : slender ? G.Hex("3A8AE0") : G.Mix(l.Body, G.Hex("2A2A3A"), 0.3f);
        foreach (float sx in new[] { 1f, -1f })
        {
            using var eye = G.Circle(sx * (slender ? 6 : 7.5f), -36, slender ? 4.5f : 6.5f);
            G.Toon(b.C, eye, eyeCol, b.Ow * 0.8f, 0.6f);
        }
        b.Sparkles(new SKPoint(-span * 0.6f, -26), new SKPoint(span * 0.5f, -6));
    }

    /// <summary>
    /// Draws grasshoppers, crickets and katydids. The hind legs go under the wings, the wings under
    /// the neck shield and the shield under the head, so the hips and joins do not show.
    /// </summary>
    public static void Batta(Bug b)
    {
        var l = b.L;
        bool cricket = l.Has("cricket");
        bool katydid = l.Has("katydid");
        bool longHead = l.Has("pointed head");
        // Most widths below are multiples of this, so the build changes with one number. "katydid"
        // goes before "cricket" here, while the wing length further down tests "cricket" first.
        float bw = katydid ? 26 : cricket ? 24 : 20;
        var wingCol = l.Has("brown wings") ? G.Mix(l.Accent, l.Body, 0.3f) : cricket ? G.Dark(l.Body, 0.1f) : G.Dark(l.Body, 0.08f);
        b.LegCol = G.Dark(l.Body, 0.15f);
        b.Legs(0, 3, new SKPoint(6, -30), new SKPoint(14, -36), new SKPoint(18, -44));
        b.Legs(1, 3, new SKPoint(7, -18), new SKPoint(18, -16), new SKPoint(24, -8));
        if (l.Horn == "antennae_long")
        {
            b.Antennae(1.6f, G.Dark(l.Body, 0.2f), new SKPoint(4, -48), new SKPoint(20, -62), new SKPoint(44, -52), new SKPoint(58, -20), new SKPoint(60, 20));
        }
        else
        {
            // The root moves up with the pointed head, whose tip is at y = -66 instead of -52;
            // otherwise the antennae would start in the middle of the face.
            b.Antennae(2.6f, G.Dark(l.Body, 0.15f), new SKPoint(4, longHead ? -62 : -48), new SKPoint(9, longHead ? -72 : -60), new SKPoint(12, longHead ? -80 : -70));
        }
        if (cricket)
        {
            // Two thin tail bristles.
            b.Antennae(1.8f, G.Dark(l.Body, 0.2f), new SKPoint(4, 36), new SKPoint(9, 48), new SKPoint(12, 58));
        }
        // The big jumping legs: a thick thigh along each side and the shin folded under it.
        foreach (int side in new[] { 1, -1 })
        {
            float sw = 5 * b.Swing * side;
            // The thigh turns about the hip at (8 * side, -8), and the sign of side makes the two
            // legs swing as mirror images.
            var thigh = Bug.Rotate([new SKPoint(8 * side, -8), new SKPoint(17 * side, 18), new SKPoint(19 * side, 44)], new SKPoint(8 * side, -8), sw);
            // The shin is built from the turned knee, so the leg stays joined at any swing. With
            // no swing the right one goes from (19, 44) up to (28, 4), alongside the thigh. It is
            // painted first, so the thigh covers its start.
            var shin = new[] { thigh[2], new SKPoint(thigh[2].X + (5 * side), thigh[2].Y - 18), new SKPoint(thigh[2].X + (9 * side), thigh[2].Y - 40) };
            b.LegPath(shin, 3f);
            using var t = Bug.Taper(thigh, 11, 5);
            b.Part(t, l.Body, 0.5f);
            // Herringbone marks on the thigh.
            for (int k = 0; k < 4; k++)
            {
                // The marks lie 30, 45, 60 and 75 percent of the way along the straight line from
                // hip to knee, not along the bend of the thigh.
                var p = new SKPoint(thigh[0].X + ((thigh[2].X - thigh[0].X) * (0.3f + (k * 0.15f))), thigh[0].Y + ((thigh[2].Y - thigh[0].Y) * (0.3f + (k * 0.15f))));
                G.Line(b.C, p.X - (3 * side), p.Y - 2, p.X + (2 * side), p.Y + 2, G.A(G.Dark(l.Body, 0.4f), 0.5f), b.Ow * 0.5f);
            }
        }
        float wingEnd = cricket ? 34 : katydid ? 48 : 56;
        using (var wings = G.Sym(0, new SKPoint(0, -22), new SKPoint(bw * 0.42f, -20), new SKPoint(bw * 0.5f, 10), new SKPoint(bw * 0.35f, wingEnd - 6), new SKPoint(0, wingEnd)))
        {
            b.Part(wings, wingCol, 0.6f);
            b.C.Save();
            b.C.ClipPath(wings, SKClipOperation.Intersect, true);
            if (l.Pattern == "speckles")
            {
                // The seed is made from the key and does not include the pose. Each speckle draws
                // x, y and radius in that order, so an extra draw in the loop would shift the
                // speckles that follow.
                var rng = Rng.For(l.Key + "speck");
                for (int i = 0; i < 14; i++)
                {
                    using var d = G.Circle(rng.F(-bw * 0.4f, bw * 0.4f), rng.F(-16, wingEnd - 4), rng.F(1.2f, 2.4f));
                    b.Flat(d, G.A(G.Dark(l.Accent, 0.3f), 0.8f));
                }
            }
            if (l.Pattern == "stripes")
            {
                foreach (float sx in new[] { 1f, -1f })
                {
                    // The stripes start under the neck shield at 0.3 of the width, the same x as
                    // the shield's own stripes, so the two read as one line down the back.
                    using var st = Bug.Taper([new(sx * bw * 0.3f, -20), new(sx * bw * 0.32f, 20), new(sx * bw * 0.15f, wingEnd - 4)], 3, 1.5f);
                    b.Flat(st, l.Accent);
                }
            }
            G.Line(b.C, 0, -20, 0, wingEnd - 2, G.A(G.OutlineOf(wingCol), 0.7f), b.Ow * 0.7f);
            b.C.Restore();
        }
        using (var pro = G.Sym(0, new SKPoint(0, -38), new SKPoint(bw * 0.42f, -37), new SKPoint(bw * 0.48f, -28), new SKPoint(bw * 0.45f, -18), new SKPoint(0, -16)))
        {
            b.Part(pro, l.Body);
            if (l.Pattern == "stripes")
            {
                foreach (float sx in new[] { 1f, -1f })
                {
                    using var st = G.Rect((sx * bw * 0.3f) - 1.5f, -37, 3, 20);
                    b.Flat(st, l.Accent);
                }
            }
        }
        using (var head = longHead
            ? G.Sym(0, new SKPoint(0, -66), new SKPoint(5, -60), new SKPoint(9, -46), new SKPoint(8, -38), new SKPoint(0, -36))
            : G.Sym(0, new SKPoint(0, -52), new SKPoint(bw * 0.3f, -50), new SKPoint(bw * 0.36f, -42), new SKPoint(bw * 0.3f, -36), new SKPoint(0, -35)))
        {
            b.Part(head, l.Body);
        }
        if (cricket && l.Has("brow"))
        {
            using var brow = G.Ellipse(0, -47, 6, 2);
            b.Flat(brow, l.Accent);
        }
        b.Eyes(longHead ? 6.5f : bw * 0.3f, longHead ? -54 : -45, 3f, G.Hex("4A3A22"));
        b.Sparkles(new SKPoint(-bw * 0.25f, -4), new SKPoint(bw * 0.2f, -30));
    }

    /// <summary>
    /// Draws mantises. The walking legs use numbers 1 and 2 alone, since the front pair are the
    /// sickle legs built by hand at the end, in front of the head.
    /// </summary>
    public static void Kamakiri(Bug b)
    {
        var l = b.L;
        bool broad = l.Has("broad belly");
        float bw = broad ? 32 : 24;
        b.LegCol = G.Dark(l.Body, 0.1f);
        b.Legs(1, 2.6f, new SKPoint(5, -16), new SKPoint(26, -14), new SKPoint(40, -2), new SKPoint(44, 4));
        b.Legs(2, 2.6f, new SKPoint(5, -8), new SKPoint(26, 12), new SKPoint(36, 40), new SKPoint(38, 48));
        b.Antennae(1.3f, G.Dark(l.Body, 0.2f), new SKPoint(3, -70), new SKPoint(12, -86), new SKPoint(22, -96));
        using (var wings = G.Sym(0, new SKPoint(0, -22), new SKPoint(bw * 0.4f, -18), new SKPoint(bw * 0.5f, 14), new SKPoint(bw * 0.32f, 50), new SKPoint(0, 58)))
        {
            b.Part(wings, G.Light(l.Body, 0.05f), 0.6f);
            G.Line(b.C, 0, -18, 0, 56, G.A(G.OutlineOf(l.Body), 0.6f), b.Ow * 0.7f);
            if (l.Has("white spot"))
            {
                using var s1 = G.Circle(bw * 0.22f, 4, 3.2f);
                b.Flat(s1, l.Accent);
                using var s2 = G.Circle(-bw * 0.22f, 4, 3.2f);
                b.Flat(s2, l.Accent);
            }
        }
        using (var neck = Bug.Taper([new(0, -20), new(0, -40), new(0, -60)], 10, 7))
        {
            b.Part(neck, l.Body, 0.5f);
        }
        using (var head = G.Smooth([new(0, -60), new(10, -64), new(15, -71), new(8, -76), new(0, -75), new(-8, -76), new(-15, -71), new(-10, -64)], true, 0.8f))
        {
            b.Part(head, l.Body);
        }
        // The folded sickle forelegs with their spines, held up in front; they reach out in the second pose.
        foreach (int side in new[] { 1, -1 })
        {
            float strike = b.Pose == 0 ? 0 : -18 * side;
            var coxa = new[] { new SKPoint(4 * side, -50), new SKPoint(14 * side, -55) };
            // The pivot is the end of the coxa, so the joint stays closed while the femur reaches
            // out by 18 in the second pose.
            var femur = Bug.Rotate([new SKPoint(14 * side, -55), new SKPoint(24 * side, -66), new SKPoint(26 * side, -86)], new SKPoint(14 * side, -55), strike);
            // Starts from the turned end of the femur and folds back beside it: in the first pose
            // the right one goes from (26, -86) to (16, -73).
            var tibia = new[] { femur[2], new SKPoint(femur[2].X - (5 * side), femur[2].Y + 8), new SKPoint(femur[2].X - (10 * side), femur[2].Y + 13) };
            using (var cx = Bug.Taper(coxa, 7, 6))
            {
                b.Part(cx, l.Body, 0.4f);
            }
            // Four spines at 20 to 80 percent of the outer femur, pointing 8 towards the body; for
            // k = 0 in the first pose the right one is at (24.4, -70) with its point at (16.4,
            // -68). They are painted before the femur, which hides their bases.
            for (int k = 0; k < 4; k++)
            {
                float t = 0.2f + (k * 0.2f);
                var p = new SKPoint(femur[1].X + ((femur[2].X - femur[1].X) * t), femur[1].Y + ((femur[2].Y - femur[1].Y) * t));
                using var spine = G.Poly(new SKPoint(p.X - (2 * side), p.Y - 1.5f), new SKPoint(p.X - (2 * side), p.Y + 1.5f), new SKPoint(p.X - (8 * side), p.Y + 2));
                b.Part(spine, G.Light(l.Accent, 0.2f), 0.2f, 0);
            }
            using var f = Bug.Taper(femur, 8, 6.5f);
            b.Part(f, l.Body, 0.5f);
            using var t2 = Bug.Taper(tibia, 5, 2);
            b.Part(t2, l.Body, 0.4f);
        }
        b.Eyes(12, -72, 4f, G.Mix(l.Body, G.Hex("6A8A30"), 0.5f));
        b.Sparkles(new SKPoint(-bw * 0.22f, 10), new SKPoint(6, -40));
    }

    /// <summary>
    /// Draws bees and hornets. "orange head" in the notes marks the hornet and decides the colours
    /// of thorax, legs and head and the wider abdomen.
    /// </summary>
    public static void Hachi(Bug b)
    {
        var l = b.L;
        bool hornet = l.Has("orange head");
        var thoraxCol = hornet ? G.Hex("3A2418") : l.Accent;
        var abdCol = hornet ? l.Body : l.Body;
        b.LegCol = hornet ? G.Hex("C0801E") : G.Hex("1E1A18");
        b.Legs(0, 3, new SKPoint(8, -24), new SKPoint(18, -30), new SKPoint(22, -38));
        b.Legs(1, 3, new SKPoint(9, -16), new SKPoint(22, -12), new SKPoint(28, -2));
        b.Legs(2, 3.3f, new SKPoint(8, -8), new SKPoint(22, 4), new SKPoint(28, 22));
        b.Antennae(2f, G.Hex("2A1C14"), new SKPoint(4, -40), new SKPoint(10, -50), new SKPoint(18, -54));
        float ab = hornet ? 1.1f : 0.95f;
        using (var abd = G.Sym(0, new SKPoint(0, -4), new SKPoint(13 * ab, 0), new SKPoint(16 * ab, 16), new SKPoint(10 * ab, 36), new SKPoint(0, 44)))
        {
            b.Part(abd, abdCol, 0.8f);
            // A hornet is banded whatever its pattern says; the others need the pattern "bands".
            if (l.Pattern == "bands" || hornet)
            {
                b.C.Save();
                b.C.ClipPath(abd, SKClipOperation.Intersect, true);
                foreach (float y in new[] { 8f, 20f, 32f })
                {
                    using var band = G.Rect(-20, y, 40, 5);
                    b.Flat(band, l.Accent);
                }
                b.C.Restore();
                // The bands are cut at the very edge and cover the inside of the outline, so it is
                // stroked again.
                G.Stroke(b.C, abd, G.OutlineOf(abdCol), b.Ow);
            }
        }
        // Wings folded back, a little apart; smoky or clear.
        float open = b.Pose == 0 ? 0 : 8;
        foreach (int side in new[] { 1, -1 })
        {
            foreach (var (tipX, tipY, w) in new[] { (30f, 26f, 11f), (22f, 18f, 8f) })
            {
                // Both wings of a side turn about the same root, which the thorax then covers. The
                // larger wing is painted first so the smaller one stays visible.
                var pts = Bug.Rotate([new SKPoint(6 * side, -20), new SKPoint((tipX * 0.5f) * side, 0), new SKPoint(tipX * side, tipY)], new SKPoint(6 * side, -20), open * side);
                using var wing = Bug.Taper(pts, w * 0.5f, w);
                ClearWing(b, wing, l.Has("smoky") ? G.Hex("4A3A3A") : G.Hex("C8D8E8"), G.Hex("5A4A3A"), l.Has("smoky") ? 0.55f : 0.35f);
            }
        }
        using (var thorax = G.Circle(0, -18, 12))
        {
            b.Part(thorax, thoraxCol);
            // Fuzz: short strokes around the edge.
            for (int i = 0; i < 18; i++)
            {
                // Eighteen steps of 20 make the full circle of 360. The strokes run from radius
                // 11, just inside the body's 12, out to 14, and the extra 6 at the outer end makes
                // them lean.
                var p1 = G.Polar(0, -18, 11, i * 20);
                var p2 = G.Polar(0, -18, 14, (i * 20) + 6);
                G.Line(b.C, p1.X, p1.Y, p2.X, p2.Y, G.A(G.Light(thoraxCol, 0.2f), 0.8f), b.Ow * 0.6f);
            }
        }
        var headCol = hornet ? l.Body : G.Hex("1E1A18");
        using (var head = G.Sym(0, new SKPoint(0, -42), new SKPoint(10, -41), new SKPoint(13, -34), new SKPoint(9, -29), new SKPoint(0, -28)))
        {
            b.Part(head, headCol);
        }
        if (l.Horn == "mandible_short")
        {
            using var jaw = Bug.Taper([new(4, -42), new(6, -47), new(2, -49)], 4, 1.5f);
            b.Both(jaw, G.Hex("3A2418"));
        }
        b.Eyes(9, -36, 4.2f, G.Hex("2A1E18"));
        b.Sparkles(new SKPoint(-5, -22), new SKPoint(6, 14));
    }

    /// <summary>
    /// Routes water insects by phrases in the notes, which must appear as written. The first match
    /// wins: notes with both "breathing tube" and "hooked forelegs" give the stick shape. Anything
    /// unmatched is drawn as a diving beetle.
    /// </summary>
    public static void Mizu(Bug b)
    {
        var l = b.L;
        if (l.Has("middle and hind legs"))
        {
            Strider(b);
        }
        else if (l.Has("breathing tube"))
        {
            WaterStick(b);
        }
        else if (l.Has("eggs") || l.Has("hooked forelegs"))
        {
            WaterBug(b);
        }
        else
        {
            Beetles.DivingBeetle(b);
        }
    }

    /// <summary>
    /// Draws a pond skater: the very long middle legs reach x = 86 and the hind legs y = 74,
    /// against a body just 12 wide. The legs are painted first, so the body covers where they meet.
    /// </summary>
    private static void Strider(Bug b)
    {
        var l = b.L;
        b.LegCol = G.Dark(l.Body, 0.1f);
        b.Legs(1, 2.2f, new SKPoint(3, -4), new SKPoint(30, -16), new SKPoint(70, -34), new SKPoint(86, -38));
        b.Legs(2, 2.2f, new SKPoint(3, 4), new SKPoint(26, 24), new SKPoint(54, 62), new SKPoint(62, 74));
        b.Legs(0, 2.4f, new SKPoint(3, -18), new SKPoint(10, -28), new SKPoint(13, -34));
        b.Antennae(1.6f, b.LegCol, new SKPoint(2, -34), new SKPoint(7, -44), new SKPoint(10, -52));
        using (var body = G.Sym(0, new SKPoint(0, -34), new SKPoint(4, -30), new SKPoint(6, -12), new SKPoint(5, 20), new SKPoint(0, 30)))
        {
            b.Part(body, l.Body);
            G.Line(b.C, 0, -20, 0, 24, G.A(G.Light(l.Accent, 0.3f), 0.6f), b.Ow * 0.6f);
        }
        b.Eyes(4.5f, -30, 2.2f);
        b.Sparkles(new SKPoint(-3, -10), new SKPoint(3, 10));
    }

    /// <summary>
    /// Draws the thin, stick-like water bug. As with the mantis, the walking legs are numbers 1 and
    /// 2 and the grasping front pair is made separately.
    /// </summary>
    private static void WaterStick(Bug b)
    {
        var l = b.L;
        b.LegCol = l.Body;
        b.Legs(1, 2.2f, new SKPoint(3, -18), new SKPoint(24, -14), new SKPoint(40, 4), new SKPoint(44, 10));
        b.Legs(2, 2.2f, new SKPoint(3, -8), new SKPoint(26, 12), new SKPoint(36, 40), new SKPoint(38, 46));
        // Breathing tube: two long thin filaments behind.
        b.Antennae(1.8f, G.Dark(l.Body, 0.15f), new SKPoint(1, 34), new SKPoint(2, 60), new SKPoint(3, 92));
        using (var body = Bug.Taper([new(0, -48), new(0, -10), new(0, 36)], 8, 6))
        {
            b.Part(body, l.Body);
        }
        foreach (int side in new[] { 1, -1 })
        {
            float strike = b.Pose == 0 ? 0 : -14 * side;
            // The last point lies back below the one before it, which folds the end of the leg.
            // All four points turn together, so the fold keeps its shape when the leg strikes.
            var fore = Bug.Rotate([new SKPoint(3 * side, -42), new SKPoint(10 * side, -52), new SKPoint(12 * side, -70), new SKPoint(8 * side, -60)], new SKPoint(3 * side, -42), strike);
            b.LegPath(fore, 3.4f, G.Light(l.Body, 0.05f));
        }
        using (var head = G.Ellipse(0, -50, 5, 5))
        {
            b.Part(head, l.Body);
        }
        b.Eyes(4, -51, 2.4f);
        b.Sparkles(new SKPoint(-2, -20), new SKPoint(2, 10));
    }

    /// <summary>Flat oval water bugs: the giant water bug with hooked forelegs, the egg-carrying bug.</summary>
    private static void WaterBug(Bug b)
    {
        var l = b.L;
        bool hooks = l.Has("hooked forelegs");
        b.LegCol = G.Dark(l.Body, 0.15f);
        b.Legs(1, 3.4f, new SKPoint(14, -6), new SKPoint(32, -4), new SKPoint(42, 8), new SKPoint(46, 14));
        // Flattened swimming hind legs.
        foreach (int side in new[] { 1, -1 })
        {
            var pts = Bug.Rotate([new SKPoint(12 * side, 8), new SKPoint(32 * side, 24), new SKPoint(44 * side, 46)], new SKPoint(12 * side, 8), 6 * b.Swing * side);
            // The width grows from 5 at the root to 7 at the end, the opposite of an ordinary
            // tapering leg, which gives the paddle.
            using var paddle = Bug.Taper(pts, 5, 7);
            b.Part(paddle, b.LegCol, 0.4f, 0);
        }
        using (var body = G.Sym(0, new SKPoint(0, -34), new SKPoint(14, -32), new SKPoint(26, -14), new SKPoint(28, 14), new SKPoint(20, 40), new SKPoint(0, 50)))
        {
            b.Part(body, l.Body);
            b.C.Save();
            b.C.ClipPath(body, SKClipOperation.Intersect, true);
            // With the triangle and the centre line below, this marks the edge of the neck shield,
            // the small plate behind it and the seam of the wings. The centre line starts at the
            // triangle's lower point, (0, 8).
            G.Line(b.C, -26, -12, 26, -12, G.A(G.OutlineOf(l.Body), 0.6f), b.Ow * 0.7f);
            using var tri = G.Poly(new SKPoint(-12, -12), new SKPoint(12, -12), new SKPoint(0, 8));
            G.Stroke(b.C, tri, G.A(G.OutlineOf(l.Body), 0.6f), b.Ow * 0.7f);
            G.Line(b.C, 0, 8, 0, 48, G.A(G.OutlineOf(l.Body), 0.6f), b.Ow * 0.7f);
            b.C.Restore();
        }
        if (l.Has("eggs"))
        {
            // Rows of pale eggs carried on the back.
            for (int r = 0; r < 5; r++)
            {
                for (int k = -2; k <= 2; k++)
                {
                    // Leaves out the four corners so the clutch is rounded: 21 eggs instead of 25.
                    // Centres are 8 and 9 apart against egg sizes of 7.6 by 8.8, so neighbours
                    // almost touch.
                    if (Math.Abs(k) == 2 && (r == 0 || r == 4))
                    {
                        continue;
                    }
                    using var egg = G.Ellipse(k * 8, -4 + (r * 9), 3.8f, 4.4f);
                    G.Toon(b.C, egg, l.Accent, b.Ow * 0.7f, 0.5f);
                }
            }
        }
        foreach (int side in new[] { 1, -1 })
        {
            float strike = b.Pose == 0 ? 0 : -12 * side;
            if (hooks)
            {
                // Thick grasping forelegs ending in a hook that curls inward.
                var femur = Bug.Rotate([new SKPoint(8 * side, -28), new SKPoint(18 * side, -40), new SKPoint(20 * side, -54)], new SKPoint(8 * side, -28), strike);
                // Built from the turned end of the femur, so the hook follows the strike. In the
                // first pose the right one curls from (20, -54) to (11, -64).
                var hook = new[] { femur[2], new SKPoint(femur[2].X - (2 * side), femur[2].Y - 8), new SKPoint(femur[2].X - (9 * side), femur[2].Y - 10) };
                using var f = Bug.Taper(femur, 10, 8);
                b.Part(f, G.Light(b.LegCol, 0.15f), 0.4f);
                using var h = Bug.Taper(hook, 6, 2);
                b.Part(h, G.Light(b.LegCol, 0.15f), 0.4f);
            }
            else
            {
                var fore = Bug.Rotate([new SKPoint(8 * side, -28), new SKPoint(18 * side, -36), new SKPoint(22 * side, -46)], new SKPoint(8 * side, -28), strike);
                b.LegPath(fore, 3.4f, G.Light(b.LegCol, 0.15f));
            }
        }
        using (var head = G.Sym(0, new SKPoint(0, -44), new SKPoint(6, -42), new SKPoint(10, -34), new SKPoint(0, -30)))
        {
            b.Part(head, l.Body);
        }
        b.Eyes(8, -36, 3f);
        b.Sparkles(new SKPoint(-12, -18), new SKPoint(10, 20));
    }

    /// <summary>
    /// Draws the pill bug as one oval shell with plates marked across it. The legs come first, and
    /// their tips at x = 28 show just a little past the shell, which is 25 wide on each side.
    /// </summary>
    public static void Dango(Bug b)
    {
        var l = b.L;
        b.LegCol = G.Hex("8A8A90");
        for (int i = 0; i < 7; i++)
        {
            float y = -24 + (i * 8);
            // Seven pairs, 8 apart from y = -24 to 24. The remainder keeps the first argument
            // within the 0 to 2 that six-legged drawers use.
            b.Legs(i % 3, 2, new SKPoint(16, y), new SKPoint(24, y + 2), new SKPoint(28, y + 6));
        }
        b.Antennae(2f, G.Dark(l.Body, 0.2f), new SKPoint(6, -40), new SKPoint(16, -50), new SKPoint(22, -54));
        using var body = G.Sym(0, new SKPoint(0, -44), new SKPoint(16, -42), new SKPoint(24, -24), new SKPoint(25, 10), new SKPoint(18, 36), new SKPoint(0, 44));
        b.Part(body, l.Body);
        b.C.Save();
        b.C.ClipPath(body, SKClipOperation.Intersect, true);
        for (int i = 0; i < 9; i++)
        {
            float y = -34 + (i * 9);
            using var plate = new SKPath();
            plate.MoveTo(-30, y);
            // The curve dips by half the control point's offset, so the middle hangs 2.5 below the
            // ends. The ends at x = -30 and 30 lie outside the shell and are cut by the clip.
            plate.QuadTo(0, y + 5, 30, y);
            G.Stroke(b.C, plate, G.A(G.OutlineOf(l.Body), 0.7f), b.Ow * 0.8f);
            using var shine = new SKPath();
            shine.MoveTo(-20, y + 2.5f);
            shine.QuadTo(-6, y + 5.5f, 4, y + 5f);
            G.Stroke(b.C, shine, G.A(l.Accent, 0.6f), b.Ow * 0.7f);
        }
        b.C.Restore();
        b.Eyes(9, -36, 2.2f);
        b.Sparkles(new SKPoint(-8, -20), new SKPoint(8, 10));
    }

    /// <summary>
    /// Draws the spider. The four legs are listed for the right side, from the root outward, and
    /// each gives both legs of its pair; abdomen and front body then cover the roots.
    /// </summary>
    public static void Kumo(Bug b)
    {
        var l = b.L;
        var legA = G.Hex("2A2A30");
        foreach (var (i, pts) in new[]
        {
            (0, new SKPoint[] { new(8, -26), new(26, -44), new(40, -70), new(46, -88) }),
            (1, new SKPoint[] { new(10, -22), new(34, -30), new(56, -44), new(68, -52) }),
            (2, new SKPoint[] { new(10, -16), new(32, -8), new(50, 6), new(58, 14) }),
            (3, new SKPoint[] { new(8, -12), new(24, 8), new(34, 40), new(38, 60) }),
        })
        {
            float amp = 6 * b.Swing * (i % 2 == 0 ? 1 : -1);
            // The left leg is turned the opposite way before it is mirrored, and mirroring
            // reverses the turn again. Both legs of a pair thus rotate the same way on the page,
            // one moving forward as the other moves back, and amp changes sign from pair to pair
            // for an alternating gait.
            foreach (var side in new[] { Bug.Rotate(pts, pts[0], amp), Bug.Mirror(Bug.Rotate(pts, pts[0], -amp)) })
            {
                b.LegPath(side, 2.6f, legA);
                // Yellow bands on the long legs.
                for (int k = 1; k < side.Length - 1; k++)
                {
                    using var band = G.Circle(side[k].X, side[k].Y, 2.2f);
                    b.Flat(band, l.Body);
                }
            }
        }
        using (var abd = G.Ellipse(0, 16, 17, 30))
        {
            b.Part(abd, l.Body);
            b.C.Save();
            b.C.ClipPath(abd, SKClipOperation.Intersect, true);
            foreach (float y in new[] { 2f, 14f, 26f, 38f })
            {
                using var band = new SKPath();
                band.MoveTo(-20, y);
                band.QuadTo(0, y + 6, 20, y);
                G.Stroke(b.C, band, l.Accent, 3.4f);
            }
            b.C.Restore();
            // The bands run past the edge and are cut there, covering the inner part of the
            // outline, so it is drawn again.
            G.Stroke(b.C, abd, G.OutlineOf(l.Body), b.Ow);
        }
        using (var ceph = G.Ellipse(0, -20, 10, 12))
        {
            b.Part(ceph, G.Hex("3A3A40"));
        }
        b.Eyes(4, -29, 2.2f);
        b.Sparkles(new SKPoint(-7, 6), new SKPoint(6, -18));
    }

    /// <summary>
    /// Draws the centipede from a row of body centres. Legs, antennae, tail legs and segments are
    /// placed from these, so the whole animal follows the wave.
    /// </summary>
    public static void Mukade(Bug b)
    {
        var l = b.L;
        int n = 14;
        float wave = 6 * b.Swing;
        var centres = new List<SKPoint>();
        for (int i = 0; i < n; i++)
        {
            float y = -40 + (i * 7.2f);
            // The first centre has sin(0) = 0, so it stays on the axis at any swing; the eyes
            // below have fixed positions and depend on that. Over 14 segments the sine covers 9.1
            // radians, about one and a half waves, and a swing of 0 gives a straight body.
            centres.Add(new SKPoint(wave * MathF.Sin(i * 0.7f), y));
        }
        for (int i = 0; i < n; i++)
        {
            var c = centres[i];
            // The sign changes from segment to segment, so neighbouring legs swing against each
            // other. The left leg uses the same angle unmirrored, so within a pair one leg goes
            // forward while the other goes back.
            float amp = (i % 2 == 0 ? 12 : -12) * b.Swing;
            var leg = Bug.Rotate([new SKPoint(c.X + 8, c.Y), new SKPoint(c.X + 16, c.Y + 2), new SKPoint(c.X + 20, c.Y + 7)], new SKPoint(c.X + 8, c.Y), amp);
            b.LegPath(leg, 2.2f, G.Hex("E8B830"));
            var legL = Bug.Rotate([new SKPoint(c.X - 8, c.Y), new SKPoint(c.X - 16, c.Y + 2), new SKPoint(c.X - 20, c.Y + 7)], new SKPoint(c.X - 8, c.Y), amp);
            b.LegPath(legL, 2.2f, G.Hex("E8B830"));
        }
        b.Antennae(2f, G.Hex("E8B830"), new SKPoint(centres[0].X + 3, -46), new SKPoint(centres[0].X + 10, -56), new SKPoint(centres[0].X + 14, -66));
        var last = centres[^1];
        b.LegPath([new SKPoint(last.X + 4, last.Y + 2), new SKPoint(last.X + 8, last.Y + 14), new SKPoint(last.X + 9, last.Y + 22)], 2.4f, G.Hex("E8B830"));
        b.LegPath([new SKPoint(last.X - 4, last.Y + 2), new SKPoint(last.X - 8, last.Y + 14), new SKPoint(last.X - 9, last.Y + 22)], 2.4f, G.Hex("E8B830"));
        // Painted from tail to head, so each plate overlaps the one behind it: they are 9 high but
        // 7.2 apart, which leaves 1.8 covered. The head then covers the front of the first.
        for (int i = n - 1; i >= 0; i--)
        {
            var c = centres[i];
            using var seg = G.RRect(c.X - 9, c.Y - 4.5f, 18, 9, 4);
            b.Part(seg, l.Body, 0.8f);
        }
        using (var head = G.Ellipse(centres[0].X, -44, 10, 7))
        {
            b.Part(head, l.Accent);
        }
        b.Eyes(5, -45, 1.8f);
        b.Sparkles(new SKPoint(-4, -20), new SKPoint(4, 10));
    }

    /// <summary>
    /// Draws the crab. Legs and claws come before the shell, which hides where the arms begin.
    /// </summary>
    public static void Kani(Bug b)
    {
        var l = b.L;
        b.LegCol = G.Dark(l.Body, 0.05f);
        for (int i = 0; i < 4; i++)
        {
            float y = -6 + (i * 9);
            // The legs fan out towards the back: the tip is 12 below the root on the first pair
            // and 24 on the fourth, so the tips go from y = 6 to 45.
            b.Legs(i % 3, 4, new SKPoint(24, y), new SKPoint(40, y - 6 + (i * 2)), new SKPoint(52, y + 4 + (i * 4)), new SKPoint(54, y + 12 + (i * 4)));
        }
        // Claws: arm forward, then a big pincer; they open in the second pose.
        foreach (int side in new[] { 1, -1 })
        {
            b.LegPath([new SKPoint(18 * side, -14), new SKPoint(30 * side, -26), new SKPoint(30 * side, -36)], 6, l.Body);
            float open = b.Pose == 0 ? 0 : 10;
            using var palm = G.Ellipse(30 * side, -44, 11, 13);
            b.Part(palm, l.Body);
            // This finger alone turns, about its own root on the palm; the palm and thumb stay put
            // in both poses.
            using var finger = Bug.Taper(Bug.Rotate([new SKPoint(24 * side, -52), new SKPoint(20 * side, -62), new SKPoint(14 * side, -66)], new SKPoint(24 * side, -52), open * side), 7, 2);
            b.Part(finger, l.Body);
            using var thumb = Bug.Taper([new(34 * side, -54), new(32 * side, -64), new(24 * side, -68)], 7, 2);
            b.Part(thumb, l.Body);
        }
        using (var shell = G.Sym(0, new SKPoint(0, -26), new SKPoint(18, -25), new SKPoint(30, -14), new SKPoint(30, 8), new SKPoint(20, 22), new SKPoint(0, 26)))
        {
            b.Part(shell, l.Body);
            using var mark = G.Sym(0, new SKPoint(0, -10), new SKPoint(8, -6), new SKPoint(6, 4), new SKPoint(0, 8));
            b.Flat(mark, G.A(l.Accent, 0.5f));
        }
        foreach (int side in new[] { 1, -1 })
        {
            // The same line is drawn twice, first wider in the outline colour and then in the body
            // colour, which leaves a rim of half b.Ow on each side of the stalk. The eyes are then
            // set at its outer end.
            G.Line(b.C, 7 * side, -24, 8 * side, -31, G.OutlineOf(l.Body), 3.5f + b.Ow);
            G.Line(b.C, 7 * side, -24, 8 * side, -31, l.Body, 3.5f);
        }
        b.Eyes(8, -32, 3f);
        b.Sparkles(new SKPoint(-12, -12), new SKPoint(12, 8));
    }
}

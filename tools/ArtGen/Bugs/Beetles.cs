/*
 * Draws beetles seen from above, head up, as vector shapes on the SkiaSharp canvas held by a Bug.
 * Each family method fills a Plan with proportions, picks colours (often through Colours) and
 * calls Body once, passing lambdas for the features that set the family apart. Body paints from
 * back to front: legs, antennae, head, elytra, then pronotum, and runs each lambda at a fixed
 * point in that order, so the choice of hook decides what covers what. The Bug is shared state:
 * its canvas, look and pose are read throughout, and a change to its leg colour must come before
 * Body. Shapes are native Skia paths, so whoever creates one disposes it.
 */
using BeetleSummer.ArtGen.Core;
using SkiaSharp;

namespace BeetleSummer.ArtGen.Bugs;

/// <summary>Proportions of a beetle-shaped body in bug units (head up, about 100 long).</summary>
public sealed record Plan
{
    /// <summary>
    /// Centre line of the head, not its front edge. Body draws the head from HeadY - 0.55 * HeadH
    /// to HeadY + 0.6 * HeadH, so the defaults run from -45.7 to -29.6. Y grows towards the rear.
    /// </summary>
    public float HeadY { get; init; } = -38;
    public float HeadW { get; init; } = 22;
    public float HeadH { get; init; } = 14;
    public float ProTop { get; init; } = -33;
    /// <summary>
    /// Keep this at or behind ElyTop. Pronotum ends one unit past it on the centre line and is
    /// painted after the elytra, which hides the joint; a ProBot well in front of ElyTop would open
    /// a gap.
    /// </summary>
    public float ProBot { get; init; } = -8;
    /// <summary>
    /// Full width, like HeadW and ElyW; the outline code halves it on each side of x = 0.
    /// </summary>
    public float ProW { get; init; } = 46;
    public float ElyTop { get; init; } = -9;
    public float ElyBot { get; init; } = 48;
    public float ElyW { get; init; } = 54;
    /// <summary>0 round rear, 1 pointed rear.</summary>
    public float Tail { get; init; } = 0.4f;
    public float LegW { get; init; } = 4.2f;
    /// <summary>
    /// Scales how far the default legs reach from their roots, but neither the roots nor the stroke
    /// width. Body ignores it, and LegW too, when a family passes its own legs.
    /// </summary>
    public float LegLen { get; init; } = 1f;
    public float EyeR { get; init; } = 3f;
}

/// <summary>
/// The beetle families: one body plan (legs, elytra, pronotum, head) shaped per family and finished with
/// the family's own features (horns, jaws, snouts, glowing tails, paddles).
/// </summary>
public static class Beetles
{
    /// <summary>
    /// The horns are split over two hooks. Those on the head go in underHead, so the head painted
    /// next covers their roots; those on the thorax go in overPronotum and lie on top of everything
    /// before them. A Horn value without its own case falls to default in both switches.
    /// </summary>
    public static void Kabuto(Bug b)
    {
        var plan = new Plan { HeadY = -40, HeadW = 20, ProTop = -36, ProBot = -6, ProW = 50, ElyTop = -8, ElyBot = 50, ElyW = 58, Tail = 0.3f, LegLen = 0.85f, LegW = 5.2f };
        var (headCol, bodyCol) = Colours(b);
        // Stretches the head horns with body size: size 1 gives 0.85 and size 2 gives 1.2. Only
        // the outer points are multiplied, so the root stays at y = -44 under the head.
        float reach = 0.85f + (0.35f * (b.L.Size - 1));
        Body(b, plan, headCol, bodyCol,
            underHead: () =>
            {
                switch (b.L.Horn)
                {
                    case "trident":
                        HornPart(b, [new(0, -44), new(0, -58), new(1 * b.Swing, -70 * reach)], 8, 3.5f, headCol);
                        break;
                    case "long":
                        // Lower head horn, toothed or up-turned, under the long thorax horn; it curves a
                        // little to the side so it shows next to the thorax horn from above.
                        HornPart(b, [new(0, -44), new(2, -60 * reach), new(1, -78 * reach)], 13, 5f, headCol);
                        if (b.L.Has("toothed") || b.L.Has("pincer"))
                        {
                            using var tooth = Bug.Taper([new(5, -58 * reach), new(10, -62 * reach), new(11, -68 * reach)], 5, 1.5f);
                            b.Part(tooth, headCol);
                        }
                        break;
                    default:
                        // The Japanese rhino: long head horn ending in a fork.
                        float tip = (b.L.Horn == "short" ? -62 : -84) * reach;
                        // The middle point has the average y of root and tip, -57.7 for a tip at
                        // -71.4, and a half-unit shift to the side gives the horn a slight bend.
                        HornPart(b, [new(0, -44), new(0.5f, (tip - 44) / 2), new(0, tip)], 10, 6, headCol);
                        // The prong starts 2 units behind the tip so that it overlaps the horn and
                        // leaves no gap. The block form of using is required, as C# does not allow
                        // a using declaration directly inside a switch section.
                        using (var prong = Bug.Taper([new(0, tip + 2), new(5, tip - 5), new(9, tip - 12)], 6, 2.5f))
                        {
                            b.Both(prong, headCol);
                        }
                        break;
                }
            },
            overPronotum: () =>
            {
                switch (b.L.Horn)
                {
                    case "trident":
                        // Two long thorax horns curving forward and in, the Atlas and Caucasus look.
                        float len = b.L.Size > 1.4f ? 1.2f : 0.95f;
                        using (var h = Bug.Taper([new(16, -30), new(20, -50 * len), new(15, -72 * len), new(6, -88 * len)], 9, 3))
                        {
                            b.Both(h, headCol);
                        }
                        break;
                    case "long":
                        // Length factor for the thorax horn and what goes with it, equal to 0.95
                        // at size 1.4. Size 1 gives 0.83, so the middle horn then ends at y = -83
                        // instead of -95.
                        float l2 = 0.95f + (0.3f * (b.L.Size - 1.4f));
                        // The longer phrase is tested first, so a kind that matches both notes
                        // gets only the long pair.
                        if (b.L.Has("long side horns"))
                        {
                            // Two long side horns from the front corners of the thorax, spreading wide and then
                            // turning forward, so the three thorax horns read as a trident even at card size.
                            using var side = Bug.Taper([new(16, -28), new(30, -42), new(36, -60), new(33, -80 * l2)], 11, 3f);
                            b.Both(side, headCol);
                        }
                        else if (b.L.Has("side horns"))
                        {
                            // Two stout side horns at the front corners of the thorax, spreading out and
                            // forward, clear of the long middle horn so the three read as a fork.
                            using var side = Bug.Taper([new(15, -28), new(24, -40), new(27, -54), new(24, -64)], 10, 3f);
                            b.Both(side, headCol);
                        }
                        // The fringe has to be painted before the middle horn below, which then
                        // covers its centre and leaves hair showing on both sides.
                        if (b.L.Has("hair"))
                        {
                            // A thick fringe of golden-brown hair along the underside of the thorax horn,
                            // wider than the horn, so it shows from above as a furry band.
                            using var fringe = Bug.Taper([new(0, -30), new(0, -60 * l2), new(0, -90 * l2)], 20, 8);
                            b.Part(fringe, b.Accent, 0.3f, 0);
                            for (int i = 0; i < 14; i++)
                            {
                                // Rows of hair run from y = -34 to -86 before scaling, while the
                                // half width shrinks from 10 to 5.45. That roughly follows the
                                // fringe's taper, so the strokes start near its edge and point
                                // outwards and forwards.
                                float y = (-34 - (i * 4f)) * l2, half = (10 - (i * 0.35f)) * l2;
                                G.Line(b.C, -half, y, -half - 3, y - 4, G.A(G.Light(b.Accent, 0.35f), 0.9f), 1.4f);
                                G.Line(b.C, half, y, half + 3, y - 4, G.A(G.Light(b.Accent, 0.35f), 0.9f), 1.4f);
                            }
                        }
                        // The horn is thinner at the root when there is hair, 8 instead of 10,
                        // which leaves more of the 20-unit fringe visible.
                        using (var h = Bug.Taper([new(0, -24), new(0, -60 * l2), new(0, -100 * l2)], b.L.Has("hair") ? 8 : 10, 4))
                        {
                            b.Part(h, headCol);
                        }
                        break;
                    default:
                        using (var h = Bug.Taper([new(0, -30), new(0, -40), new(0, -47)], 9, 3))
                        {
                            b.Part(h, headCol);
                        }
                        break;
                }
            });
    }

    public static void Kuwagata(Bug b)
    {
        var plan = new Plan { HeadY = -34, HeadW = 36, HeadH = 18, ProTop = -27, ProBot = -6, ProW = 48, ElyTop = -6, ElyBot = 48, ElyW = 50, Tail = 0.3f };
        var (headCol, bodyCol) = Colours(b);
        // Must happen before Body, because drawing the legs is its first step.
        if (b.L.Has("red upper legs"))
        {
            b.LegCol = b.Accent;
        }
        // Jaw length factor: 0.85 at size 1 and 1.3 at size 2. The saw and long jaws apply it to
        // all points but the root; the default jaw has a fixed length.
        float s = 0.85f + (0.45f * (b.L.Size - 1));
        Body(b, plan, headCol, bodyCol,
            underHead: null,
            overHead: () =>
            {
                if (b.L.Has("ear-like"))
                {
                    using var lobe = G.Ellipse(19, -31, 7, 6);
                    b.Both(lobe, headCol);
                }
                // Jaws open a little wider in the second pose (the fighting snap).
                float open = b.Pose == 0 ? 0 : 7;
                SKPoint[] jaw;
                float w0;
                switch (b.L.Horn)
                {
                    case "mandible_saw":
                        jaw = [new(12, -40), new(23, -56 * s), new(21, -72 * s), new(8, -82 * s)];
                        w0 = 8;
                        break;
                    case "mandible_long":
                        jaw = [new(11, -40), new(15, -60 * s), new(13, -82 * s), new(6, -96 * s)];
                        w0 = 8.5f;
                        break;
                    default:
                        jaw = [new(11, -40), new(17, -50), new(15, -60), new(7, -64)];
                        w0 = 7;
                        break;
                }
                // Turns the jaw about its own root, so the root stays on the head while the tip
                // swings. This has to come before the outline and the teeth are built, since both
                // are made from these points.
                jaw = Bug.Rotate(jaw, jaw[0], open);
                using var right = Bug.Taper(jaw, w0, 2.2f);
                var teeth = new List<SKPath>();
                int nt = b.L.Horn == "mandible_saw" ? 6 : b.L.Horn == "mandible_long" ? 3 : 1;
                // The teeth are spaced along the smoothed centre line by arc length, so they stay
                // evenly spread and follow the curve even when the jaw is scaled or opened.
                using (var line = G.Smooth(jaw, false))
                using (var m = new SKPathMeasure(line))
                {
                    for (int i = 0; i < nt; i++)
                    {
                        // Spreads the teeth between 30% and 80% of the jaw: three teeth sit at
                        // 0.3, 0.55 and 0.8. With one tooth, Math.Max prevents a division by zero,
                        // and the result is then replaced by 0.45.
                        float d = m.Length * (0.3f + (0.5f * i / Math.Max(1, nt - 1)));
                        if (nt == 1)
                        {
                            d = m.Length * 0.45f;
                        }
                        m.GetPositionAndTangent(d, out var pos, out var tan);
                        // Inner side is toward the centre line: the tangent turned left.
                        var inward = new SKPoint(tan.Y, -tan.X);
                        // This is the right jaw, so inward means negative x. A tangent straight
                        // ahead, (0, -1), already turns into (-1, 0); where the curve makes the
                        // normal point right, it is flipped.
                        if (inward.X > 0)
                        {
                            inward = new SKPoint(-inward.X, -inward.Y);
                        }
                        float tl = nt > 3 ? 3.2f : 4.5f;
                        // A triangle with a base 5 units long lying along the centre line. Its
                        // point stands tl + 2 away from that line, 5.2 units for the six saw teeth
                        // and 6.5 otherwise; the half width of the jaw hides part of that.
                        teeth.Add(G.Poly(new SKPoint(pos.X + (tan.X * 2.5f), pos.Y + (tan.Y * 2.5f)), new SKPoint(pos.X - (tan.X * 2.5f), pos.Y - (tan.Y * 2.5f)),
                            new SKPoint(pos.X + (inward.X * (tl + 2)), pos.Y + (inward.Y * (tl + 2)))));
                    }
                }
                // Teeth go down before the jaw, which then covers their bases so they seem to grow
                // out of it. The list owns these paths, so each is disposed once drawn.
                foreach (var t in teeth)
                {
                    b.Both(t, headCol, 0.3f);
                    t.Dispose();
                }
                b.Both(right, headCol);
            });
    }

    public static void Kanabun(Bug b)
    {
        var plan = new Plan { HeadY = -37, HeadW = 20, HeadH = 12, ProTop = -33, ProBot = -10, ProW = 46, ElyTop = -11, ElyBot = 40, ElyW = 54, Tail = 0.15f, LegLen = 0.6f, LegW = 5.4f };
        var (headCol, bodyCol) = Colours(b);
        // The stripes pattern selects the goliath look. ElytraPattern deliberately draws nothing
        // for stripes in the kanabun family, so the markings come from the two lambdas here.
        bool goliath = b.L.Pattern == "stripes";
        if (goliath)
        {
            // Colours can return the accent for the head when the notes mention a black head. The
            // thorax takes this colour too, and accent stripes would vanish on it.
            headCol = b.Body;
        }
        Body(b, plan, headCol, bodyCol,
            overHead: () =>
            {
                if (b.L.Horn == "short")
                {
                    using var y = Bug.Taper([new(0, -42), new(0, -50), new(5, -56)], 6, 2.5f);
                    b.Both(y, b.Accent);
                }
            },
            overPronotum: () =>
            {
                if (goliath)
                {
                    // Bold black stripes on the white thorax.
                    using var pro = Pronotum(plan);
                    b.C.Save();
                    b.C.ClipPath(pro, SKClipOperation.Intersect, true);
                    foreach (float x in new[] { -15f, -5f, 5f, 15f })
                    {
                        using var st = G.RRect(x - 2.6f, plan.ProTop, 5.2f, plan.ProBot - plan.ProTop, 2);
                        b.Flat(st, b.Accent);
                    }
                    b.C.Restore();
                    // The stripes paint over the inner half of the outline, so it is stroked
                    // again. This waits until after Restore, as the clip would cut off the outer
                    // half of the line.
                    G.Stroke(b.C, pro, G.OutlineOf(b.Body), b.Ow);
                }
                if (b.L.Has("white hair tufts"))
                {
                    foreach (float y in new[] { 4f, 14f, 24f })
                    {
                        using var tuft = G.Circle(25, y, 2.6f);
                        b.Flat(tuft, G.White);
                        using var tl = G.Circle(-25, y, 2.6f);
                        b.Flat(tl, G.White);
                    }
                }
            },
            elytraPattern: goliath ? (ely =>
            {
                // Goliath: dark elytra edged white.
                using var inner = G.Transformed(ely, SKMatrix.CreateScale(0.7f, 0.82f, 0, 16));
                b.Flat(inner, G.A(b.Accent, 0.85f));
            }) : null);
    }

    public static void Tamamushi(Bug b)
    {
        // A Tail near 1 makes the long narrow body end almost in a point, which is what gives this
        // family its outline; no extra features are drawn.
        var plan = new Plan { HeadY = -44, HeadW = 20, HeadH = 10, ProTop = -41, ProBot = -24, ProW = 34, ElyTop = -25, ElyBot = 58, ElyW = 38, Tail = 0.95f, LegLen = 0.85f };
        var (headCol, bodyCol) = Colours(b);
        Body(b, plan, headCol, bodyCol);
    }

    public static void Kamikiri(Bug b)
    {
        bool titan = b.L.Size > 1.4f;
        var plan = new Plan { HeadY = -40, HeadW = 19, HeadH = 12, ProTop = -36, ProBot = -18, ProW = 29, ElyTop = -19, ElyBot = 54, ElyW = 38, Tail = 0.35f, LegLen = 1.4f, LegW = 3.4f };
        var (headCol, bodyCol) = Colours(b);
        Body(b, plan, headCol, bodyCol,
            antennae: () =>
            {
                // Root to tip for the right side. The ordinary antennae sweep back past the end of
                // the elytra at y = 54, while the titan's stop near the middle of the body and get
                // fewer bands, 8 instead of 11.
                SKPoint[] ant = titan
                    ? [new(6, -44), new(16, -54), new(32, -50), new(42, -28), new(48, 2)]
                    : [new(6, -44), new(16, -56), new(38, -52), new(56, -24), new(62, 16), new(58, 56)];
                // The key test comes first, so kamikiri02 keeps its plain body and accent colours
                // whatever its size. Other kinds get a darkened base if titan, or both colours
                // mixed with a blue tone if not.
                var a = b.L.Key == "kamikiri02" ? b.Body : titan ? G.Dark(b.Body, 0.2f) : G.Mix(b.Body, G.Hex("222630"), 0.3f);
                var c2 = b.L.Key == "kamikiri02" ? b.Accent : titan ? b.Accent : G.Mix(b.Accent, G.Hex("BFD8F0"), 0.4f);
                b.BandedAntennae(3.4f, a, c2, titan ? 8 : 11, ant);
            },
            overHead: () =>
            {
                if (titan)
                {
                    using var jaw = Bug.Taper([new(6, -46), new(10, -54), new(4, -60)], 6, 2);
                    b.Both(jaw, headCol);
                }
            },
            overPronotum: () =>
            {
                // Spines at the sides of the thorax.
                using var spine = G.Poly(new SKPoint(13, -30), new SKPoint(21, -27), new SKPoint(13, -23));
                b.Both(spine, headCol, 0.3f);
            });
    }

    public static void Tentou(Bug b)
    {
        var plan = new Plan { HeadY = -30, HeadW = 16, HeadH = 9, ProTop = -29, ProBot = -15, ProW = 34, ElyTop = -17, ElyBot = 32, ElyW = 58, Tail = 0f, LegLen = 0.42f, LegW = 5.2f };
        b.LegCol = G.Hex("1E1816");
        // Colours is not consulted: head and thorax take the accent and the elytra take the body
        // colour, whatever the notes say.
        Body(b, plan, b.Accent, b.Body, proCol: b.Accent,
            overPronotum: () =>
            {
                // White cheek marks on the black thorax.
                using var cheek = G.Ellipse(11, -22, 4.5f, 3.5f);
                b.Both(cheek, G.Hex("FFF8EC"), 0.2f);
            });
    }

    public static void Hotaru(Bug b)
    {
        var plan = new Plan { HeadY = -40, HeadW = 14, HeadH = 9, ProTop = -39, ProBot = -22, ProW = 32, ElyTop = -23, ElyBot = 38, ElyW = 30, Tail = 0.15f, LegLen = 0.9f, LegW = 3.4f };
        Body(b, plan, G.Hex("1E1A18"), b.Body, proCol: b.Accent,
            underBody: () =>
            {
                // The glowing tail sticks out below the wing cases.
                G.Glow(b.C, 0, 42, 26, G.A(G.Hex("E8FF70"), b.Pose == 0 ? 0.75f : 0.55f), 0.1f);
                // Spans y = 31 to 51. The elytra end at 38 and are painted later, so they cover
                // the front part and only the rear 13 units show.
                using var tail = G.Ellipse(0, 41, 11, 10);
                G.Toon(b.C, tail, G.Hex("F2FF8A"), b.Ow, 0.4f, G.Hex("8A9A2A"));
            },
            overPronotum: () =>
            {
                using var mark = b.L.Has("cross")
                    ? G.Poly(new SKPoint(-2, -37), new SKPoint(2, -37), new SKPoint(2, -32), new SKPoint(7, -32), new SKPoint(7, -28), new SKPoint(2, -28), new SKPoint(2, -23), new SKPoint(-2, -23), new SKPoint(-2, -28), new SKPoint(-7, -28), new SKPoint(-7, -32), new SKPoint(-2, -32))
                    : G.RRect(-3.5f, -37, 7, 14, 3);
                b.Flat(mark, G.Hex("1E1A18"));
            });
    }

    public static void Gomimushi(Bug b)
    {
        bool longNeck = b.L.Has("long narrow head");
        bool tiger = b.L.Has("sickle");
        // The long neck note is tested first and decides the plan on its own; the wider head and
        // larger eyes of the tiger kind belong to the other branch.
        var plan = longNeck
            ? new Plan { HeadY = -52, HeadW = 14, HeadH = 14, ProTop = -44, ProBot = -20, ProW = 20, ElyTop = -20, ElyBot = 50, ElyW = 46, Tail = 0.45f, LegLen = 1.2f, LegW = 3.6f }
            : new Plan { HeadY = -40, HeadW = tiger ? 26 : 18, HeadH = 12, ProTop = -35, ProBot = -18, ProW = 28, ElyTop = -18, ElyBot = 48, ElyW = 44, Tail = 0.5f, LegLen = 1.25f, LegW = 3.6f, EyeR = tiger ? 5.5f : 3 };
        var (headCol, bodyCol) = Colours(b);
        Body(b, plan, headCol, bodyCol,
            overHead: () =>
            {
                if (tiger)
                {
                    using var jaw = Bug.Taper([new(6, -46), new(11, -52), new(6, -59), new(0, -58)], 5, 1.5f);
                    b.Both(jaw, G.Hex("F4ECD4"), 0.5f);
                }
            },
            elytraPattern: ely =>
            {
                // Fine lengthwise ridges of ground beetles.
                foreach (float x in new[] { -14f, -7f, 7f, 14f })
                {
                    // Each ridge moves to 80% of its distance from the centre, for example from x
                    // = 14 to 11.2, so the lines close in as the body narrows to the rear. Body
                    // has set the elytra clip by now.
                    G.Line(b.C, x, plan.ElyTop + 6, x * 0.8f, plan.ElyBot - 10, G.A(G.Dark(bodyCol, 0.4f), 0.45f), 1.4f);
                }
                if (tiger)
                {
                    foreach (var (x, y) in new[] { (9f, 8f), (14f, 24f), (8f, 36f) })
                    {
                        using var spot = G.Circle(x, y, 3.4f);
                        b.Flat(spot, G.Hex("FFF2D0"));
                        using var spotL = G.Circle(-x, y, 3.4f);
                        b.Flat(spotL, G.Hex("FFF2D0"));
                    }
                }
            });
    }

    public static void Zoumushi(Bug b)
    {
        bool longSnout = b.L.Has("long snout");
        var plan = new Plan { HeadY = -34, HeadW = 15, HeadH = 11, ProTop = -32, ProBot = -12, ProW = 32, ElyTop = -13, ElyBot = 44, ElyW = 50, Tail = 0.45f, LegLen = 0.58f, LegW = 5.8f };
        float tip = longSnout ? -70 : -48;
        var (headCol, bodyCol) = Colours(b);
        Body(b, plan, headCol, bodyCol,
            antennae: () => b.ClubAntennae(2f, 3f, G.Dark(b.Body, 0.2f), new SKPoint(3, tip + 14), new SKPoint(12, tip + 10), new SKPoint(17, tip - 2)),
            overHead: () =>
            {
                using var snout = Bug.Taper([new(0, -36), new(0, (tip - 36) / 2 - 18), new(0, tip)], 9, 5.5f);
                b.Part(snout, headCol);
            });
    }

    public static void Kamemushi(Bug b)
    {
        var plan = new Plan { HeadY = -40, HeadW = 16, HeadH = 11, ProTop = -36, ProBot = -14, ProW = 58, ElyTop = -15, ElyBot = 40, ElyW = 54, Tail = 0.6f, LegLen = 0.65f, LegW = 4.2f };
        Body(b, plan, b.Accent, b.Body, proCol: b.Body,
            overPronotum: () =>
            {
                // A shield-shaped plate starting at the rear edge of the thorax and narrowing to a
                // point at y = 26. It needs overPronotum because it lies on top of the elytra.
                using var scut = G.Smooth([new(-19, -14), new(19, -14), new(6, 14), new(0, 26), new(-6, 14)], true, 0.4f);
                b.Part(scut, b.Body);
                Stripes(b, scut, plan, 3);
                // Stripes covers the inner half of the plate's outline, so the outline is drawn
                // again. The thorax stripes need no such step, since Body strokes that edge after
                // proPattern.
                G.Stroke(b.C, scut, G.OutlineOf(b.Body), b.Ow);
            },
            proPattern: pro => Stripes(b, pro, plan, 5));
    }

    /// <summary>Diving beetles: smooth oval bodies, yellow edges and flat, hairy paddle legs.</summary>
    public static void DivingBeetle(Bug b)
    {
        var plan = new Plan { HeadY = -38, HeadW = 24, HeadH = 12, ProTop = -34, ProBot = -17, ProW = 44, ElyTop = -18, ElyBot = 46, ElyW = 54, Tail = 0.35f, LegLen = 0.8f };
        // Passing legs replaces all the default legs. The front and middle pairs still go through
        // b.Legs, but the hind pair is built by hand, because it needs a widening outline and a
        // fringe.
        Body(b, plan, b.Body, b.Body,
            legs: () =>
            {
                var lc = b.LegCol;
                b.Legs(0, 3.6f, new SKPoint(14, -24), new SKPoint(26, -32), new SKPoint(30, -42));
                b.Legs(1, 3.6f, new SKPoint(16, -10), new SKPoint(30, -6), new SKPoint(38, 0));
                // Paddles: long, flat, fringed with hair.
                foreach (int side in new[] { 1, -1 })
                {
                    // The sign follows the side, so the two paddles turn in opposite directions
                    // and the stroke stays symmetrical. Both turn about their roots at y = 8.
                    float sw = 8 * b.Swing * side;
                    var pts = Bug.Rotate([new SKPoint(12 * side, 8), new SKPoint(30 * side, 26), new SKPoint(44 * side, 52)], new SKPoint(12 * side, 8), sw);
                    for (int k = 0; k < 9; k++)
                    {
                        float t = 0.35f + (k * 0.07f);
                        // Walks along the lower segment. With the factor 1.3 the hairs run from
                        // about 46% to 118% of its length, so the last ones stand beyond the foot.
                        // They are drawn before the paddle, which covers their inner ends.
                        var p = new SKPoint(pts[1].X + ((pts[2].X - pts[1].X) * t * 1.3f), pts[1].Y + ((pts[2].Y - pts[1].Y) * t * 1.3f));
                        G.Line(b.C, p.X, p.Y, p.X + (5 * side), p.Y - 3, G.A(G.Light(lc, 0.3f), 0.8f), 1.2f);
                    }
                    using var paddle = Bug.Taper(pts, 5, 7);
                    b.Part(paddle, lc, 0.4f, 0);
                }
            },
            elytraPattern: ely =>
            {
                if (b.L.Pattern == "bands")
                {
                    // The yellow rim of the Japanese diving beetle.
                    using var inner = G.Transformed(ely, SKMatrix.CreateScale(0.86f, 0.94f, 0, 14));
                    using var rim = ely.Op(inner, SKPathOp.Difference);
                    b.Flat(rim, b.Accent);
                }
            },
            proPattern: pro =>
            {
                if (b.L.Pattern == "bands")
                {
                    // Only x is scaled, so the yellow stays on the sides of the thorax, about 3.5
                    // units wide, and does not run along its front or rear edge.
                    using var inner = G.Transformed(pro, SKMatrix.CreateScale(0.84f, 1f, 0, -26));
                    using var rim = pro.Op(inner, SKPathOp.Difference);
                    b.Flat(rim, b.Accent);
                }
            });
    }

    /// <summary>Generic beetle for kinds of a family the game does not know yet.</summary>
    public static void Generic(Bug b)
    {
        var (headCol, bodyCol) = Colours(b);
        Body(b, new Plan(), headCol, bodyCol);
    }

    // ---- the shared body ------------------------------------------------------------------------

    /// <summary>Head and thorax colour, elytra colour: a light-bodied kind with a dark accent or a note about a
    /// black head gets a dark front half; a note about "head and thorax" over different elytra swaps them.</summary>
    public static (SKColor Head, SKColor Body) Colours(Bug b)
    {
        var l = b.L;
        // The pattern "kabuto" or "kuwagata" belongs to the single is test, so the brightness rule
        // is limited to these two families. For them a body of 0.6 with an accent of 0.1 gives a
        // dark front, unless the pattern is stripes. This branch also wins when the notes match
        // the swap below.
        if (l.Has("black head") || (l.Pattern != "stripes" && G.Lum(l.Body) > 0.45f && G.Lum(l.Accent) < 0.15f && l.Family is "kabuto" or "kuwagata"))
        {
            return (l.Accent, l.Body);
        }
        if (l.Has("head and thorax") && l.Has("elytra"))
        {
            return (l.Body, l.Accent);
        }
        return (l.Body, l.Body);
    }

    /// <summary>
    /// Gives the right half from front centre to rear centre, and G.Sym completes it about x = 0.
    /// It is widest at 72% of its length: the default plan reaches x = 23 at y = -15. The caller
    /// owns the path and must dispose it.
    /// </summary>
    public static SKPath Pronotum(Plan p)
    {
        float h = p.ProBot - p.ProTop, w = p.ProW;
        return G.Sym(0, new SKPoint(0, p.ProTop), new SKPoint(w * 0.3f, p.ProTop + 0.5f), new SKPoint(w * 0.47f, p.ProTop + (h * 0.35f)),
            new SKPoint(w * 0.5f, p.ProTop + (h * 0.72f)), new SKPoint(w * 0.4f, p.ProBot), new SKPoint(0, p.ProBot + 1));
    }

    public static SKPath Elytra(Plan p)
    {
        float h = p.ElyBot - p.ElyTop, w = p.ElyW;
        // Half width at 90% of the length, where Tail does its work. A 54-wide body has about 23
        // at Tail 0 and 16 at 0.4; the 38-wide Tamamushi at 0.95 keeps only 4.6.
        float rear = w * 0.5f * (1 - (p.Tail * 0.75f)) * 0.85f;
        return G.Sym(0, new SKPoint(0, p.ElyTop), new SKPoint(w * 0.42f, p.ElyTop + 0.5f), new SKPoint(w * 0.5f, p.ElyTop + (h * 0.28f)),
            new SKPoint(w * 0.49f, p.ElyTop + (h * 0.62f)), new SKPoint(rear, p.ElyTop + (h * 0.9f)), new SKPoint(0, p.ElyBot));
    }

    /// <summary>
    /// The hooks come in two kinds. A non-null legs or antennae replaces the default drawing, while
    /// the others add to it and may be null. The two pattern hooks run inside the clip of the part
    /// they receive and must not dispose that path, which Body goes on using. A null proCol gives
    /// the thorax the head colour.
    /// </summary>
    public static void Body(Bug b, Plan plan, SKColor headCol, SKColor bodyCol, SKColor? proCol = null,
        Action? legs = null, Action? antennae = null, Action? underBody = null, Action? underHead = null, Action? overHead = null,
        Action? overPronotum = null, Action<SKPath>? elytraPattern = null, Action<SKPath>? proPattern = null)
    {
        float k = plan.LegLen;
        if (legs is null)
        {
            float w = plan.LegW;
            // Front legs start under the thorax and point forward. With the default plan they run
            // from (13.8, -20.5) to (36.8, -52); only the offsets from the root are multiplied by
            // k.
            b.Legs(0, w, new SKPoint(plan.ProW * 0.3f, (plan.ProTop + plan.ProBot) / 2), new SKPoint((plan.ProW * 0.3f) + (15 * k), plan.ProTop - (1 * k)),
                new SKPoint((plan.ProW * 0.3f) + (23 * k), plan.ProTop - (11 * k)), new SKPoint((plan.ProW * 0.3f) + (23 * k), plan.ProTop - (19 * k)));
            // Middle and hind legs start 6 and 16 units behind the front of the elytra. Their
            // roots lie inside the body outline, so the elytra painted later hide them.
            float midY = plan.ElyTop + 6;
            b.Legs(1, w, new SKPoint(plan.ElyW * 0.3f, midY), new SKPoint((plan.ElyW * 0.3f) + (18 * k), midY + (2 * k)),
                new SKPoint((plan.ElyW * 0.3f) + (28 * k), midY + (14 * k)), new SKPoint((plan.ElyW * 0.3f) + (34 * k), midY + (22 * k)));
            float hindY = plan.ElyTop + 16;
            b.Legs(2, w, new SKPoint(plan.ElyW * 0.26f, hindY), new SKPoint((plan.ElyW * 0.26f) + (16 * k), hindY + (14 * k)),
                new SKPoint((plan.ElyW * 0.26f) + (22 * k), hindY + (32 * k)), new SKPoint((plan.ElyW * 0.26f) + (24 * k), hindY + (44 * k)));
        }
        else
        {
            legs();
        }
        if (antennae is null)
        {
            b.ClubAntennae(1.8f, 2.6f, G.Dark(headCol, 0.15f), new SKPoint(plan.HeadW * 0.3f, plan.HeadY - 4), new SKPoint((plan.HeadW * 0.3f) + 6, plan.HeadY - 10), new SKPoint((plan.HeadW * 0.3f) + 9, plan.HeadY - 16));
        }
        else
        {
            antennae();
        }
        // These two hooks run before the head, thorax and elytra are painted, so whatever they
        // draw shows only where it sticks out from under them.
        underBody?.Invoke();
        underHead?.Invoke();

        using (var head = G.Sym(0, new SKPoint(0, plan.HeadY - (plan.HeadH * 0.55f)), new SKPoint(plan.HeadW * 0.35f, plan.HeadY - (plan.HeadH * 0.5f)),
            new SKPoint(plan.HeadW * 0.5f, plan.HeadY), new SKPoint(plan.HeadW * 0.42f, plan.HeadY + (plan.HeadH * 0.5f)), new SKPoint(0, plan.HeadY + (plan.HeadH * 0.6f))))
        {
            b.Part(head, headCol, 0.8f);
        }
        b.Eyes(plan.HeadW * 0.4f, plan.HeadY - (plan.HeadH * 0.05f), plan.EyeR);
        // Lies over the head and eyes but still under the elytra and thorax, so a feature reaching
        // too far back is cut off by the thorax.
        overHead?.Invoke();

        using (var ely = Elytra(plan))
        {
            b.Part(ely, bodyCol, 1f);
            b.C.Save();
            // Keeps the patterns inside the wing cases, so they may draw past the edge. Save and
            // Restore form a pair around the hook: a hook that saves the canvas state must restore
            // it, or the Restore below undoes the wrong level and the clip stays active.
            b.C.ClipPath(ely, SKClipOperation.Intersect, true);
            ElytraPattern(b, ely, plan);
            elytraPattern?.Invoke(ely);
            // Comes after both patterns so the shine lies over the markings as well as the base
            // colour.
            G.Gloss(b.C, ely, b.GlossAmount * 0.6f, 0.3f, 0.2f, 0.22f);
            b.C.Restore();
            // The seam between the wing cases is drawn after the patterns, so bands and centre
            // spots do not hide it.
            G.Line(b.C, 0, plan.ElyTop + 2, 0, plan.ElyBot - 1.5f, G.A(G.OutlineOf(bodyCol), 0.9f), b.Ow * 0.8f);
            G.Stroke(b.C, ely, G.OutlineOf(bodyCol), b.Ow);
        }
        using (var pro = Pronotum(plan))
        {
            var pc = proCol ?? headCol;
            b.Part(pro, pc, 1f);
            b.C.Save();
            b.C.ClipPath(pro, SKClipOperation.Intersect, true);
            if (b.L.Pattern == "metallic")
            {
                b.Sheen(pro, b.Accent, 0.45f);
            }
            proPattern?.Invoke(pro);
            b.C.Restore();
            // Drawn outside the clip and after the patterns, so the edge keeps its full width and
            // is not painted over.
            G.Stroke(b.C, pro, G.OutlineOf(pc), b.Ow);
        }
        // No clip is active here, so horns and spines can reach forward over the head or out past
        // the sides.
        overPronotum?.Invoke();
        b.Sparkles(new SKPoint(-plan.ElyW * 0.22f, plan.ElyTop + ((plan.ElyBot - plan.ElyTop) * 0.22f)), new SKPoint(-plan.ProW * 0.2f, plan.ProTop + 6));
    }

    /// <summary>The elytra patterns of the looks file, drawn inside the elytra clip.</summary>
    private static void ElytraPattern(Bug b, SKPath ely, Plan p)
    {
        // The name depends on the key and not on the pose, so both poses of a kind ask for the
        // same scatter and the markings do not jump between them.
        var rng = Rng.For(b.L.Key + "pattern");
        float h = p.ElyBot - p.ElyTop, w = p.ElyW;
        // A pattern without a case here adds nothing and leaves the plain base colour.
        switch (b.L.Pattern)
        {
            case "metallic":
                b.Sheen(ely, b.Accent, 0.55f);
                break;
            case "spots":
                var spots = new List<(float X, float Y, float R)>();
                if (b.L.Family == "tentou" && b.L.Has("seven"))
                {
                    // Each entry is a position and radius for one side, mirrored below. Three
                    // pairs plus the single spot on the seam make seven.
                    spots.AddRange([(0.22f, 0.2f, 0.11f), (0.3f, 0.52f, 0.12f), (0.18f, 0.78f, 0.1f)]);
                    // Centred just behind the front edge of the elytra. For Tentou that is y =
                    // -14.1, right at the rear edge of the thorax, which is painted later and
                    // hides about half of the spot.
                    using var top = G.Circle(0, p.ElyTop + (h * 0.06f), w * 0.11f);
                    b.Flat(top, b.Accent);
                }
                else if (b.L.Family == "tentou")
                {
                    spots.AddRange([(0.12f, 0.18f, 0.07f), (0.32f, 0.22f, 0.07f), (0.2f, 0.42f, 0.08f), (0.38f, 0.5f, 0.07f), (0.14f, 0.66f, 0.07f), (0.3f, 0.76f, 0.07f), (0.1f, 0.9f, 0.06f)]);
                }
                else
                {
                    for (int i = 0; i < 7; i++)
                    {
                        spots.Add((rng.F(0.08f, 0.4f), rng.F(0.08f, 0.92f), rng.F(0.045f, 0.075f)));
                    }
                }
                foreach (var (fx, fy, fr) in spots)
                {
                    foreach (float sx in new[] { 1f, -1f })
                    {
                        // X and radius are fractions of the full width, so 0.5 would be the rim,
                        // and y is a fraction of the length. On the Tentou plan (0.3, 0.52, 0.12)
                        // gives centres at x = 17.4 and -17.4, y = 8.5, with radius 7.
                        using var s = G.Circle(sx * fx * w, p.ElyTop + (fy * h), fr * w);
                        b.Flat(s, b.Accent);
                    }
                }
                break;
            case "stripes":
                if (b.L.Family == "kanabun")
                {
                    // Kanabun paints its own markings for this pattern through its hooks, so
                    // stripes here would double them.
                    break;
                }
                foreach (float sx in new[] { 1f, -1f })
                {
                    using var st = Bug.Taper([new(sx * w * 0.24f, p.ElyTop), new(sx * w * 0.22f, p.ElyTop + (h * 0.5f)), new(sx * w * 0.1f, p.ElyBot - 4)], w * 0.16f, w * 0.06f);
                    b.Flat(st, b.Accent);
                }
                break;
            case "bands":
                if (b.L.Family is "mizu")
                {
                    // The same pattern name means a rim rather than cross bands in DivingBeetle,
                    // which draws it through its own hooks.
                    break;
                }
                foreach (float fy in new[] { 0.25f, 0.6f })
                {
                    using var band = new SKPath();
                    float y = p.ElyTop + (fy * h);
                    // Runs from -w to w, twice the width of the body, and leaves the trimming to
                    // the clip. The control point lies 8 lower, which makes each edge sag by 4 at
                    // the centre, half that distance.
                    band.MoveTo(-w, y);
                    band.QuadTo(0, y + 8, w, y);
                    band.LineTo(w, y + (h * 0.14f));
                    band.QuadTo(0, y + (h * 0.14f) + 8, -w, y + (h * 0.14f));
                    band.Close();
                    b.Flat(band, b.Accent);
                }
                break;
            case "velvet":
                // A coat of short hair laid back over the elytra: fine light strokes, denser towards the rim,
                // so the body reads matte and warm instead of glossy.
                for (int i = 0; i < 140; i++)
                {
                    // One set of random values serves both sides, so the coat is symmetrical: 140
                    // rounds give 280 strokes, leaning outwards and to the rear.
                    float x = rng.F(0.02f, 0.5f) * w, y = p.ElyTop + (rng.F(0.02f, 0.98f) * h), len = rng.F(2.5f, 4.5f);
                    foreach (float sx in new[] { 1f, -1f })
                    {
                        G.Line(b.C, sx * x, y, sx * (x + (len * 0.35f)), y + len, G.A(b.Accent, 0.55f), 1.1f);
                    }
                }
                break;
            case "speckles":
                for (int i = 0; i < 16; i++)
                {
                    // Sizes here are in bug units and not fractions of the width, so specks stay
                    // equally fine on wide and narrow bodies. Sixteen rounds give 32 mirrored
                    // specks.
                    float x = rng.F(0.04f, 0.46f) * w, y = p.ElyTop + (rng.F(0.05f, 0.95f) * h), r = rng.F(1.2f, 2.6f);
                    using var d1 = G.Circle(x, y, r);
                    b.Flat(d1, G.A(b.Accent, 0.8f));
                    using var d2 = G.Circle(-x, y, r);
                    b.Flat(d2, G.A(b.Accent, 0.8f));
                }
                break;
        }
    }

    private static void Stripes(Bug b, SKPath area, Plan p, int n)
    {
        var r = area.Bounds;
        b.C.Save();
        b.C.ClipPath(area, SKClipOperation.Intersect, true);
        // Divides the width into n stripes and n + 1 gaps of equal size, starting and ending with
        // a gap. For n = 3 and a width of 35 the step is 5, and the stripes start 5, 15 and 25
        // units from the left edge.
        float step = r.Width / ((n * 2) + 1);
        for (int i = 0; i < n; i++)
        {
            float x = r.Left + step + (i * 2 * step);
            // A plain rectangle over the full height of the bounds; the clip to the area gives it
            // its shaped ends. When Body's clip is already active, the two intersect.
            using var st = G.Rect(x, r.Top, step, r.Height);
            b.Flat(st, b.Accent);
        }
        b.C.Restore();
    }

    /// <summary>
    /// Builds, paints and disposes a horn in one call, so a switch case can use it without a using
    /// block. The width goes from w0 at the first point to w1 at the last, so points must run from
    /// root to tip.
    /// </summary>
    private static void HornPart(Bug b, SKPoint[] centre, float w0, float w1, SKColor col)
    {
        using var h = Bug.Taper(centre, w0, w1);
        b.Part(h, col);
    }
}

/*
 * Describes the user interface pictures as a sequence of SpriteDefs and holds the code that paints
 * them. Sprites yields each definition with its path, size, slicing border or pivot, and a Draw
 * delegate; the painting happens later, when that delegate is called. Nine and Plain wrap the
 * common cases, and each painter below works in fixed canvas pixels chosen for the size stated in
 * Sprites. A size, its border and its painter's coordinates therefore have to change together. The
 * painters share no state, and inside each one the order of calls is the depth order, since later
 * shapes cover earlier ones.
 */
using BeetleSummer.ArtGen.Core;
using SkiaSharp;

namespace BeetleSummer.ArtGen.Art;

/// <summary>Buttons, panels, bars, markers and icons. Everything that stretches is nine-sliced: the
/// borders in the sidecar keep the rounded corners and rims crisp at any size.</summary>
public static class Ui
{
    /// <summary>
    /// Being an iterator, this does nothing until it is enumerated, and each enumeration builds new
    /// definitions and delegates. The values that a painter needs are captured by its lambda, so
    /// they remain available when Draw runs later.
    /// </summary>
    public static IEnumerable<SpriteDef> Sprites()
    {
        foreach (var (name, col, what) in new[]
        {
            ("green", "4CB85A", "main actions (start, OK)"), ("orange", "FF9A2E", "shop and rewards"), ("blue", "3FA0E8", "navigation"),
            ("red", "E9524A", "cancel, close"), ("yellow", "FFC83A", "special offers, ads"), ("gray", "A9A39A", "disabled"),
        })
        {
            // The colour is converted during enumeration and captured, so the delegate holds a
            // ready SKColor rather than the hex text. The six buttons share one painter and differ
            // in this value alone.
            var c0 = G.Hex(col);
            yield return Nine($"Sprites/btn_{name}", 192, 84, (32, 36, 32, 30), $"button, {what}", c => Button(c, c0));
        }
        yield return Nine("Sprites/panel", 128, 128, (40, 40, 40, 40), "cream panel with a wooden rim (dialogs, lists)", c => Panel(c, G.Hex("FFF6DE"), G.Hex("B9793F")));
        yield return Nine("Sprites/panel_wood", 128, 128, (40, 40, 40, 40), "wooden board panel (headers, the hub's menus)", c => WoodPanel(c));
        yield return Nine("Sprites/panel_dark", 96, 96, (32, 32, 32, 32), "translucent dark panel behind results and pop-ups", c => DarkPanel(c));
        // The top border is 44 while the other sides have 30, because the painter's green band
        // reaches down to y 40. With 44 fixed rows the band keeps its height when the card is
        // stretched; with 30, its lowest 10 rows would stretch too.
        yield return Nine("Sprites/card", 128, 160, (30, 30, 30, 44), "bug card (\"Prefab/charlbl\"): light card with a green top band", c => Card(c));
        yield return Nine("Sprites/slot", 128, 128, (32, 32, 32, 32), "frame of a face picture or a book slot", c => Slot(c));
        foreach (var (name, band) in new[] { ("bronze", 0), ("silver", 1), ("gold", 2), ("rainbow", 3) })
        {
            var b0 = band;
            // The band number selects the colours, the edge and the gems in RarityFrame, so these
            // four numbers must agree with the switch arms there.
            yield return Nine($"Sprites/frame_{name}", 96, 96, (26, 26, 26, 26),
                $"rarity frame ({name}) laid over a bug card, a result card or a strip slot; the inside is clear", c => RarityFrame(c, b0));
        }
        yield return Nine("Sprites/frame_head", 96, 64, (22, 14, 22, 22),
            "header band of a result card, light so that the rarity's colour tints it; the name and stars go on it", c => FrameHead(c));
        yield return Nine("Sprites/balloon", 220, 150, (44, 56, 44, 36), "speech balloon with its tail at the bottom left (hints, comments)", c => Balloon(c));
        yield return Nine("Sprites/banner", 480, 120, (100, 40, 100, 40), "ribbon banner of announcements (\"Prefab/CentCom\")", c => Banner(c));
        yield return Nine("Sprites/coinbar", 240, 64, (32, 32, 32, 32), "pill behind the coin and rice-ball counters", c => CoinBar(c));
        yield return Nine("Sprites/bar_frame", 96, 32, (16, 16, 16, 16), "track of a progress bar", c => BarFrame(c));
        foreach (var (name, col) in new[] { ("green", "5CCB5F"), ("red", "F05A4A"), ("yellow", "FFC83A"), ("blue", "4AB0F0") })
        {
            var c0 = G.Hex(col);
            yield return Nine($"Sprites/bar_fill_{name}", 96, 24, (12, 12, 12, 12), $"fill of a progress bar ({name})", c => BarFill(c, 96, 24, c0));
        }
        // Written out because Nine and Plain do not set a pivot. With the pivot at x 0, scaling x
        // leaves the left end in place and moves the right end.
        yield return new SpriteDef
        {
            Path = "Sprites/lifebar", Width = 100, Height = 14, Group = "ui", Pivot = (0, 0.5f), Draw = (c, _) => G.Inset(c, 100, 14, 1, 1, () => BarFill(c, 100, 14, G.Hex("5CCB5F"))),
            Purpose = "fighter's life bar (\"lifebar\"); pivot at the left end so scaling x empties it toward the left",
        };
        // The track is 104 wide and the bar 100, which leaves 2 pixels at each end. The pivot is a
        // fraction of the width: 0.019 * 104 is about 2, so with both sprites at one position the
        // bar starts 2 pixels inside the track. A change to either width means working this
        // fraction out again.
        yield return new SpriteDef
        {
            Path = "Sprites/lifebar_bg", Width = 104, Height = 18, Group = "ui", Pivot = (0.019f, 0.5f), Draw = (c, _) => G.Inset(c, 104, 18, 1, 1, () => BarFrame(c, 104, 18)),
            Purpose = "track behind the life bar; same pivot line as \"lifebar\"",
        };
        // Needs a pivot and a slicing border at once, a pair that neither helper offers. The side
        // borders of 14 match BarFill's round ends at this height: an inset of 1.5 plus a radius
        // of (28 - 3) / 2 = 12.5.
        yield return new SpriteDef
        {
            Path = "Sprites/tmbar", Width = 480, Height = 28, Group = "ui", Pivot = (0, 0.5f), Border = (14, 12, 14, 12),
            Draw = (c, _) => BarFill(c, 480, 28, G.Hex("FFB52E")), Purpose = "catching time bar (\"tmbar\"), pivot at the left end",
        };
        yield return Plain("Sprites/panp", 72, 72, "marker riding on the time bar (\"panp\"): a little beetle face", c => G.Inset(c, 72, 72, 4, 4, () => Panp(c)));
        yield return Plain("Sprites/btn_round", 112, 112, "round button for icons", c => G.Inset(c, 112, 112, 3, 3, () => RoundButton(c, G.Hex("FFF6DE"), G.Hex("B9793F"))));
        yield return Plain("Sprites/btn_round_green", 112, 112, "round green button for icons", c => G.Inset(c, 112, 112, 3, 3, () => RoundButton(c, G.Hex("4CB85A"), G.Hex("2E7A36"))));
        yield return Plain("Sprites/btn_round_gray", 112, 112, "round button for icons, greyed: nothing to use (the catch's honey button without honey)", c => G.Inset(c, 112, 112, 3, 3, () => RoundButton(c, G.Hex("A9A39A"), G.Hex("6E6A64"))));
        yield return Plain("Sprites/stage", 128, 128, "battle map stage button (open); the number label goes in the middle", c => StageMarker(c, 0));
        yield return Plain("Sprites/stage_clear", 128, 128, "battle map stage button (won)", c => StageMarker(c, 1));
        yield return Plain("Sprites/stage_lock", 128, 128, "battle map stage button (locked)", c => StageMarker(c, 2));
        // The stage numbers in this text agree with the larger gold pads in Maps.BattleMap, which
        // go to each sixth place and to the last of the 17. If the number of places changes, this
        // wording has to be brought into line by hand.
        yield return Plain("Sprites/stage_boss", 128, 128, "battle map stage button of stages 6, 12 and 17", c => StageMarker(c, 3));
        yield return Plain("Sprites/area_sign", 240, 132, "forest map area button: a wooden sign, its board (design y 16..96 of 132) holding the area's number \"yama\" and name", c => G.Inset(c, 240, 132, 4, 4, () => AreaSign(c)));
        yield return Plain("Sprites/kaisetuchan", 256, 320, "the guide (\"kaisetuchan\"): a kid in a straw hat with a bug net", c => G.Inset(c, 256, 320, 12, 6, () => Guide(c)));
        foreach (var (name, what, draw) in Icons.All)
        {
            var d = draw;
            yield return Plain($"Sprites/icon_{name}", 96, 96, $"icon: {what}", c => d(c));
        }
    }

    /// <summary>
    /// Makes a stretchable sprite. The border is given as left, bottom, right, top, so the last
    /// number is the top one. Draw receives an Rng as its second argument, which is dropped here,
    /// so these painters have no access to it.
    /// </summary>
    private static SpriteDef Nine(string path, int w, int h, (int L, int B, int R, int T) border, string purpose, Action<SKCanvas> draw) => new()
    {
        Path = path, Width = w, Height = h, Group = "ui", Border = border, Purpose = purpose, Draw = (c, _) => draw(c),
    };

    /// <summary>
    /// Makes a sprite without a slicing border; Border and Pivot keep whatever SpriteDef gives them
    /// by default. The Rng is dropped as in Nine.
    /// </summary>
    private static SpriteDef Plain(string path, int w, int h, string purpose, Action<SKCanvas> draw) => new()
    {
        Path = path, Width = w, Height = h, Group = "ui", Purpose = purpose, Draw = (c, _) => draw(c),
    };

    /// <summary>Chunky rounded button: a darker base under the face gives it depth, a gloss band on top.</summary>
    private static void Button(SKCanvas c, SKColor col)
    {
        // The base spans y 10 to 80 and the face, painted over it, y 4 to 72. The 8 rows of base
        // left showing below the face are what makes the button look thick.
        using var baseShape = G.RRect(4, 10, 184, 70, 30);
        G.Shadow(c, baseShape, 0, 3, 2, 0.25f);
        G.Fill(c, baseShape, G.Dark(col, 0.35f));
        using var face = G.RRect(4, 4, 184, 68, 30);
        // The gradient's end points are canvas positions equal to the face's top and bottom, 4 and
        // 72. They do not follow the rectangle, so moving or resizing the face means changing them
        // too; the other gradients here work the same way.
        G.Linear(c, face, new SKPoint(0, 4), new SKPoint(0, 72), [G.Light(col, 0.25f), col, G.Dark(col, 0.08f)]);
        using var gloss = G.RRect(16, 9, 160, 24, 12);
        G.Linear(c, gloss, new SKPoint(0, 9), new SKPoint(0, 33), [G.A(G.White, 0.55f), G.A(G.White, 0.1f)]);
        G.Stroke(c, face, G.OutlineOf(col), 3);
        // A second outline from y 4 to 80 encloses face and base together. The face's own outline,
        // drawn just before, remains as the edge between the two.
        using var all = G.RRect(4, 4, 184, 76, 30);
        G.Stroke(c, all, G.OutlineOf(col), 3);
    }

    private static void Panel(SKCanvas c, SKColor fill, SKColor rim)
    {
        // Three nested rounded rectangles make the rim, the field and a fine inner line. Their
        // corners end at 4 + 26 = 30, 14 + 18 = 32 and 20 + 13 = 33 pixels from the edge, all
        // inside the 40-pixel border, so stretching leaves the curves alone.
        using var outer = G.RRect(4, 4, 120, 120, 26);
        G.Shadow(c, outer, 0, 3, 2, 0.25f);
        G.Linear(c, outer, new SKPoint(0, 4), new SKPoint(0, 124), [G.Light(rim, 0.15f), rim, G.Dark(rim, 0.2f)]);
        G.Stroke(c, outer, G.OutlineOf(rim), 3);
        using var inner = G.RRect(14, 14, 100, 100, 18);
        G.Linear(c, inner, new SKPoint(0, 14), new SKPoint(0, 114), [G.Light(fill, 0.3f), fill]);
        G.Stroke(c, inner, G.A(G.Dark(rim, 0.2f), 0.8f), 2.5f);
        using var line = G.RRect(20, 20, 88, 88, 13);
        G.Stroke(c, line, G.A(G.Light(rim, 0.4f), 0.5f), 2);
    }

    private static void WoodPanel(SKCanvas c)
    {
        var wood = G.Hex("C48A52");
        using var outer = G.RRect(4, 4, 120, 120, 22);
        G.Shadow(c, outer, 0, 3, 2, 0.25f);
        G.Linear(c, outer, new SKPoint(0, 4), new SKPoint(0, 124), [G.Light(wood, 0.15f), wood, G.Dark(wood, 0.2f)]);
        c.Save();
        c.ClipPath(outer, SKClipOperation.Intersect, true);
        // Grain lines running across, so they stretch along their own direction.
        foreach (float y in new[] { 30f, 52f, 64f, 86f, 100f })
        {
            // The lines run over the full 128 pixels although the board covers 4 to 124; the clip
            // set above trims them to its rounded shape.
            G.Line(c, 0, y, 128, y, G.A(G.Dark(wood, 0.35f), 0.35f), 2);
        }
        // The clip has to end before the outline is drawn. A stroke lies half outside its path, so
        // under the clip the outer 1.75 of its 3.5 pixels would be cut away.
        c.Restore();
        G.Stroke(c, outer, G.OutlineOf(wood), 3.5f);
        using var inner = G.RRect(12, 12, 104, 104, 16);
        G.Stroke(c, inner, G.A(G.Light(wood, 0.4f), 0.6f), 2.5f);
    }

    private static void DarkPanel(SKCanvas c)
    {
        using var p = G.RRect(4, 4, 88, 88, 24);
        G.Fill(c, p, G.A(G.Hex("1E1A2E"), 0.72f));
        G.Stroke(c, p, G.A(G.White, 0.35f), 3);
    }

    private static void Card(SKCanvas c)
    {
        using var card = G.RRect(4, 4, 120, 152, 20);
        G.Shadow(c, card, 0, 4, 3, 0.25f);
        G.Fill(c, card, G.Hex("FFFCF2"));
        c.Save();
        c.ClipPath(card, SKClipOperation.Intersect, true);
        // The band is a plain rectangle starting at the canvas edge. The clip to the card gives it
        // rounded upper corners, so it needs no shape of its own to match them.
        using (var band = G.Rect(0, 0, 128, 40))
        {
            G.Linear(c, band, new SKPoint(0, 0), new SKPoint(0, 40), [G.Hex("7CCB5A"), G.Hex("55A844")]);
        }
        using (var gloss = G.Rect(0, 4, 128, 12))
        {
            G.Fill(c, gloss, G.A(G.White, 0.25f));
        }
        c.Restore();
        G.Stroke(c, card, G.Hex("7A5A3A"), 3);
    }

    private static void Slot(SKCanvas c)
    {
        using var outer = G.RRect(4, 4, 120, 120, 24);
        G.Shadow(c, outer, 0, 3, 2, 0.2f);
        G.Toon(c, outer, G.Hex("F4E4BE"), 3, 0.15f, G.Hex("9A7448"));
        using var inner = G.RRect(14, 14, 100, 100, 16);
        G.Linear(c, inner, new SKPoint(0, 14), new SKPoint(0, 114), [G.Hex("FFFDF4"), G.Hex("F3EAD4")]);
        G.Stroke(c, inner, G.A(G.Hex("C9AE7C"), 0.9f), 2.5f);
    }

    /// <summary>A metal ring with rounded corners and a clear middle: bronze, silver, gold, or a rainbow with
    /// gold edges for the rarest. Lit from the top-left like everything else, with a gloss along the top.</summary>
    private static void RarityFrame(SKCanvas c, int band)
    {
        using var outer = G.RRect(4, 4, 88, 88, 22);
        using var inner = G.RRect(14, 14, 68, 68, 13);
        // Subtracting the inner shape leaves a ring 10 pixels wide along the straight sides. The
        // fill, shadow and gloss use this ring instead of the outer shape, which keeps the middle
        // open for the picture underneath.
        using var ring = outer.Op(inner, SKPathOp.Difference);
        G.Shadow(c, ring, 0, 2, 1.5f, 0.25f);
        // The three metals have four colours each because the linear gradient below pairs them
        // with four positions; a colour added to one needs a position as well. The rainbow is
        // swept round the centre without positions, so its colours are spaced evenly, and it ends
        // on the colour it starts with so that no seam shows where the sweep closes.
        SKColor[] cols = band switch
        {
            0 => [G.Hex("F2B27A"), G.Hex("C27A43"), G.Hex("8E5128"), G.Hex("D08E58")],
            1 => [G.Hex("FFFFFF"), G.Hex("C9D2DC"), G.Hex("8C98A6"), G.Hex("D8E0E8")],
            2 => [G.Hex("FFF3A8"), G.Hex("FFC83A"), G.Hex("C88A12"), G.Hex("FFD866")],
            _ => [G.Hex("FF6A8A"), G.Hex("FFC83A"), G.Hex("7AE06A"), G.Hex("5AC8FF"), G.Hex("B07AFF"), G.Hex("FF6A8A")],
        };
        if (band < 3)
        {
            G.Linear(c, ring, new SKPoint(8, 4), new SKPoint(88, 92), cols, [0f, 0.35f, 0.75f, 1f]);
        }
        else
        {
            using var shader = SKShader.CreateSweepGradient(new SKPoint(48, 48), cols);
            using var paint = new SKPaint { Shader = shader, IsAntialias = true };
            c.DrawPath(ring, paint);
        }
        c.Save();
        c.ClipPath(ring, SKClipOperation.Intersect, true);
        using (var gloss = G.Rect(0, 4, 96, 7))
        {
            G.Fill(c, gloss, G.A(G.White, band == 0 ? 0.3f : 0.45f));
        }
        c.Restore();
        var edge = band switch { 0 => G.Hex("5A3418"), 1 => G.Hex("4A5462"), 2 => G.Hex("7A5208"), _ => G.Hex("8A5A08") };
        G.Stroke(c, outer, edge, 2.5f);
        G.Stroke(c, inner, G.A(edge, 0.85f), 2f);
        // Drawn last so that the gems lie over both edge lines. Their centres are 9 pixels in from
        // the sides, within the fixed 26-pixel corners, so they stay at the corners when the frame
        // is stretched.
        if (band >= 2)
        {
            // Small gems in the corners tell gold and rainbow apart from afar.
            foreach (var (x, y) in new[] { (9f, 9f), (87f, 9f), (9f, 87f), (87f, 87f) })
            {
                using var gem = G.Twinkle(x, y, band == 3 ? 7 : 5.5f, 0.25f);
                G.Toon(c, gem, band == 3 ? G.White : G.Hex("FFF6C0"), 1.2f, 0.4f, edge);
            }
        }
    }

    private static void FrameHead(SKCanvas c)
    {
        using var band = new SKPath();
        band.AddRoundRect(new SKRoundRect(new SKRect(3, 3, 93, 61), 16, 16));
        using var top = G.RRect(3, 3, 90, 58, 16);
        // The fill is pure grey, from white down to C8, so a tint multiplied over it keeps its hue
        // and is merely shaded. C8 is 200 of 255, which leaves about 78 percent of the tint's
        // brightness at the bottom.
        G.Linear(c, top, new SKPoint(0, 3), new SKPoint(0, 61), [G.Hex("FFFFFF"), G.Hex("E6E6E6"), G.Hex("C8C8C8")], [0f, 0.55f, 1f]);
        c.Save();
        c.ClipPath(top, SKClipOperation.Intersect, true);
        using (var gloss = G.Rect(0, 5, 96, 10))
        {
            G.Fill(c, gloss, G.A(G.White, 0.6f));
        }
        c.Restore();
        G.Stroke(c, top, G.A(G.Hex("5A3A1A"), 0.7f), 2f);
    }

    private static void Balloon(SKCanvas c)
    {
        using var body = G.RRect(6, 6, 208, 110, 34);
        using var tail = G.Poly(new SKPoint(22, 100), new SKPoint(56, 108), new SKPoint(14, 144));
        // Body and tail are joined into one path before painting, so the shadow and outline run
        // round the whole balloon with no line across the root of the tail. The tail begins at y
        // 100, inside the body, which ends at 116, so the two overlap as the join requires.
        using var all = body.Op(tail, SKPathOp.Union);
        G.Shadow(c, all, 0, 4, 3, 0.2f);
        G.Toon(c, all, G.White, 3.5f, 0.2f, G.Hex("6A5A4A"), 0.08f);
    }

    private static void Banner(SKCanvas c)
    {
        var red = G.Hex("E9524A");
        foreach (int side in new[] { -1, 1 })
        {
            // Each tail is built from its outer end inwards, with side flipping the direction. On
            // the left x runs from 6 to 86 with the notch at 32; on the right from 474 to 394 with
            // the notch at 448. Both lie within the 100-pixel side borders, and their inner ends
            // are hidden by the band, which covers 54 to 426.
            float x = side < 0 ? 6 : 474;
            using var tailShape = G.Poly(new SKPoint(x, 36), new SKPoint(x + (side * -80), 36), new SKPoint(x + (side * -80), 104), new SKPoint(x, 104), new SKPoint(x + (side * -26), 70));
            G.Toon(c, tailShape, G.Dark(red, 0.2f), 3, 0.1f);
        }
        using var band = G.RRect(54, 14, 372, 82, 14);
        G.Shadow(c, band, 0, 4, 3, 0.25f);
        G.Linear(c, band, new SKPoint(0, 14), new SKPoint(0, 96), [G.Light(red, 0.2f), red, G.Dark(red, 0.15f)]);
        using var gloss = G.RRect(66, 20, 348, 20, 10);
        G.Fill(c, gloss, G.A(G.White, 0.3f));
        G.Stroke(c, band, G.OutlineOf(red), 3.5f);
        G.Line(c, 66, 86, 414, 86, G.A(G.Hex("FFD23F"), 0.9f), 3);
        G.Line(c, 66, 24, 414, 24, G.A(G.Hex("FFD23F"), 0.9f), 3);
    }

    private static void CoinBar(SKCanvas c)
    {
        // The radius of 28 is half the height of 56, which makes the ends full half circles. They
        // finish at 4 + 28 = 32, exactly the side border, so only the straight part between them
        // stretches.
        using var p = G.RRect(4, 4, 232, 56, 28);
        G.Fill(c, p, G.A(G.Hex("2A1E14"), 0.62f));
        G.Stroke(c, p, G.A(G.Hex("FFE6A8"), 0.85f), 3);
    }

    private static void BarFrame(SKCanvas c) => BarFrame(c, 96, 32);

    /// <summary>
    /// Both shapes take half their own height as radius, so the ends stay round at whatever height
    /// is passed: 14 for the 32-high track, 7 for the 18-high one behind the life bar.
    /// </summary>
    private static void BarFrame(SKCanvas c, int w, int h)
    {
        using var p = G.RRect(2, 2, w - 4, h - 4, (h - 4) / 2f);
        G.Fill(c, p, G.Hex("4A3222"));
        using var inner = G.RRect(5, 5, w - 10, h - 10, (h - 10) / 2f);
        G.Fill(c, inner, G.Hex("2A1A10"));
        G.Stroke(c, p, G.Hex("2A1A10"), 2.5f);
    }

    private static void BarFill(SKCanvas c, int w, int h, SKColor col)
    {
        using var p = G.RRect(1.5f, 1.5f, w - 3, h - 3, (h - 3) / 2f);
        G.Linear(c, p, new SKPoint(0, 0), new SKPoint(0, h), [G.Light(col, 0.3f), col, G.Dark(col, 0.2f)]);
        // The gloss is measured in parts of the height, so it looks alike on bars 14, 24 and 28
        // high. At 24 it starts 9.6 pixels in and is about 6 high. The width must be more than 0.8
        // of the height, or nothing is left for it.
        using var gloss = G.RRect(h * 0.4f, h * 0.18f, w - (h * 0.8f), h * 0.26f, h * 0.13f);
        G.Fill(c, gloss, G.A(G.White, 0.5f));
        G.Stroke(c, p, G.OutlineOf(col), 2);
    }

    private static void Panp(SKCanvas c)
    {
        using var body = G.Circle(36, 40, 26);
        G.Shadow(c, body, 1, 3, 2, 0.25f);
        G.Toon(c, body, G.Hex("7A4A2A"), 3, 0.5f);
        G.Line(c, 36, 18, 36, 4, G.Hex("5A3A20"), 7);
        G.Line(c, 36, 4, 42, 2, G.Hex("5A3A20"), 5);
        foreach (float x in new[] { 27f, 45f })
        {
            using var eye = G.Circle(x, 38, 5.5f);
            G.Fill(c, eye, G.White);
            using var pupil = G.Circle(x + 1, 39, 3);
            G.Fill(c, pupil, G.Hex("1C1410"));
        }
        using var smile = new SKPath();
        // Angles start at the right and run clockwise on a canvas whose y points down. From 20
        // degrees over 140 the arc ends at 160, passing the lowest point at 90, so the mouth
        // curves upward at both ends.
        smile.AddArc(new SKRect(28, 42, 44, 56), 20, 140);
        G.Stroke(c, smile, G.Hex("FFE6C8"), 2.5f);
    }

    private static void RoundButton(SKCanvas c, SKColor face, SKColor rim)
    {
        // Base and rim have the same radius of 50, but the base's centre is 6 pixels lower, so a
        // crescent of it shows under the rim as the button's thickness.
        using var baseC = G.Circle(56, 60, 50);
        G.Shadow(c, baseC, 0, 3, 2, 0.25f);
        G.Fill(c, baseC, G.Dark(rim, 0.2f));
        using var outer = G.Circle(56, 54, 50);
        G.Toon(c, outer, rim, 3, 0.2f);
        using var inner = G.Circle(56, 54, 41);
        G.Linear(c, inner, new SKPoint(0, 13), new SKPoint(0, 95), [G.Light(face, 0.3f), face]);
        using var gloss = G.Ellipse(56, 32, 28, 12);
        G.Fill(c, gloss, G.A(G.White, 0.35f));
    }

    /// <summary>Round wooden stage marker: 0 open, 1 won, 2 locked, 3 boss.</summary>
    private static void StageMarker(SKCanvas c, int kind)
    {
        // An unlisted kind is painted as an open stage. The kind also decides which ornament is
        // added further down: stars for 1, the lock for 2, horns for 3, and none for 0.
        var face = kind switch { 1 => G.Hex("FFD23F"), 2 => G.Hex("B8B2A8"), 3 => G.Hex("E9524A"), _ => G.Hex("7CCB5A") };
        using var baseC = G.Ellipse(64, 74, 56, 48);
        G.Shadow(c, baseC, 0, 4, 3, 0.3f);
        G.Fill(c, baseC, G.Dark(face, 0.4f));
        using var outer = G.Ellipse(64, 64, 56, 50);
        G.Toon(c, outer, G.Hex("C48A52"), 3, 0.2f);
        using var inner = G.Ellipse(64, 64, 44, 38);
        G.Toon(c, inner, face, 3, 0.45f);
        if (kind == 1)
        {
            // A little crown of stars for a won stage.
            for (int i = -1; i <= 1; i++)
            {
                // For i of -1, 0 and 1 the stars sit at x 42, 64 and 86, with y 26, 20 and 26, so
                // the middle one stands highest.
                using var st = G.SoftStar(64 + (i * 22), 20 + (MathF.Abs(i) * 6), 11, 0.5f);
                G.Toon(c, st, G.Hex("FFE066"), 2.5f, 0.4f, G.Hex("A86A0A"));
            }
        }
        if (kind == 2)
        {
            c.Save();
            // The move comes before the scaling so that 34 counts in marker pixels; the other way
            // round it would shrink to about 16. Save and Restore keep both from reaching whatever
            // is drawn afterwards.
            c.Translate(34, 34);
            c.Scale(0.47f);
            Items.Lock(c);
            c.Restore();
        }
        if (kind == 3)
        {
            // Horns over the rim: the forest's strongest waits here.
            foreach (int side in new[] { -1, 1 })
            {
                // Side mirrors the horn about the centre line at x 64: the tip is at 20 on the
                // left and at 108 on the right.
                using var horn = G.Smooth([new(64 + (side * 26), 26), new(64 + (side * 44), 2), new(64 + (side * 36), 30)], true, 0.6f);
                G.Toon(c, horn, G.Hex("5A3A2A"), 2.5f, 0.3f);
            }
        }
    }

    private static void AreaSign(SKCanvas c)
    {
        var wood = G.Hex("C48A52");
        foreach (float x in new[] { 40f, 200f })
        {
            // The posts go first and reach from y 70 to 130, so the board, which ends at 106,
            // hides their upper parts and leaves 24 pixels standing below it.
            using var post = G.RRect(x - 8, 70, 16, 60, 5);
            G.Toon(c, post, G.Dark(wood, 0.2f), 3, 0.1f);
        }
        // The board leaves room for two lines of text with a margin above and below them.
        using var board = G.RRect(8, 6, 224, 100, 18);
        G.Shadow(c, board, 0, 5, 3, 0.3f);
        G.Toon(c, board, wood, 3.5f, 0.3f);
        // This field covers y 16 to 96, the range that the sprite's purpose text in Sprites gives
        // for the number and name. Moving it means updating that text and any label placed by it.
        using var inner = G.RRect(20, 16, 200, 80, 12);
        G.Fill(c, inner, G.Hex("F6E2B8"));
        G.Stroke(c, inner, G.Dark(wood, 0.3f), 2.5f);
        using var leaf = G.Smooth([new(206, 10), new(232, 2), new(228, 26), new(212, 24)], true, 0.7f);
        G.Toon(c, leaf, Scenery.Leaf, 2.5f, 0.3f);
    }

    /// <summary>The guide: a cheerful kid in a straw hat holding a bug net.</summary>
    private static void Guide(SKCanvas c)
    {
        var skin = G.Hex("FFD9B8");
        var ol = G.Hex("6A3A22");
        // Net behind the kid.
        G.Line(c, 200, 300, 226, 90, G.Hex("8A5A34"), 9);
        G.Line(c, 200, 300, 226, 90, G.Hex("C89358"), 5);
        using (var netRim = G.Ellipse(226, 62, 30, 34))
        {
            G.Fill(c, netRim, G.A(G.White, 0.55f));
            c.Save();
            c.ClipPath(netRim, SKClipOperation.Intersect, true);
            // Nine pairs of crossing lines, shifted by -32 to 32 pixels, cover the net's whole
            // oval and are trimmed by the clip. The rim is stroked after Restore, so it keeps its
            // full width and hides the cut ends.
            for (int i = -4; i <= 4; i++)
            {
                G.Line(c, 196 + (i * 8), 24, 256 + (i * 8), 100, G.A(G.Hex("5A9AC8"), 0.6f), 1.5f);
                G.Line(c, 256 + (i * 8), 24, 196 + (i * 8), 100, G.A(G.Hex("5A9AC8"), 0.6f), 1.5f);
            }
            c.Restore();
            G.Stroke(c, netRim, G.Hex("3F7FD8"), 4);
        }
        // Legs and shorts.
        foreach (float x in new[] { 104f, 148f })
        {
            // The body is stacked from the feet up so that each piece hides the end of the one
            // before: the shoes cover the leg bottoms, the shorts from y 222 cover the leg tops at
            // 250, and the shirt down to 232 covers the waist of the shorts.
            using var leg = G.RRect(x - 12, 250, 24, 50, 10);
            G.Toon(c, leg, skin, 3, 0.2f, ol);
            using var shoe = G.RRect(x - 18, 290, 34, 20, 9);
            G.Toon(c, shoe, G.Hex("E9524A"), 3, 0.3f);
        }
        using (var shorts = G.RRect(84, 222, 84, 44, 14))
        {
            G.Toon(c, shorts, G.Hex("3F7FD8"), 3, 0.2f);
        }
        // T-shirt with a beetle print.
        using (var shirt = G.Smooth([new(84, 162), new(170, 162), new(194, 196), new(176, 210), new(170, 232), new(84, 232), new(78, 210), new(60, 196)], true, 0.6f))
        {
            G.Toon(c, shirt, G.Hex("FFD23F"), 3, 0.25f);
        }
        using (var print = G.Ellipse(127, 204, 14, 17))
        {
            G.Fill(c, print, G.Hex("8A5A34"));
        }
        G.Line(c, 127, 188, 127, 176, G.Hex("8A5A34"), 5);
        // Arm reaching to the net.
        using (var arm = G.RRect(168, 186, 44, 20, 10))
        {
            c.Save();
            // Turns the arm about the middle of its shoulder end. The hand end at (212, 196)
            // swings up to about (206, 174), where the fist drawn next at (212, 176) covers it.
            // The net's handle passes x 215 at that height, so the fist also appears to hold it;
            // arm, fist and handle have to move together.
            c.RotateDegrees(-30, 168, 196);
            G.Toon(c, arm, skin, 3, 0.2f, ol);
            c.Restore();
        }
        using (var fist = G.Circle(212, 176, 11))
        {
            G.Toon(c, fist, skin, 3, 0.3f, ol);
        }
        // Head with a fringe of hair under the hat.
        using (var head = G.Circle(127, 118, 52))
        {
            G.Toon(c, head, skin, 3.5f, 0.3f, ol);
        }
        using (var hair = G.Smooth([new(78, 104), new(84, 80), new(127, 70), new(170, 80), new(176, 104), new(160, 96), new(146, 102), new(130, 94), new(114, 102), new(98, 94)], true, 0.6f))
        {
            G.Toon(c, hair, G.Hex("5A3420"), 2.5f, 0.3f);
        }
        foreach (float x in new[] { 108f, 146f })
        {
            using var eye = G.Ellipse(x, 122, 7, 9);
            G.Fill(c, eye, G.Hex("2A1A10"));
            using var glint = G.Circle(x - 2, 118, 2.6f);
            G.Fill(c, glint, G.White);
            // The cheeks are pushed outwards from the face's centre line at x 127, to 100 and 154,
            // whereas the glints shift left in both eyes so that the light seems to come from one
            // side.
            using var cheek = G.Ellipse(x + (x < 127 ? -8 : 8), 140, 9, 5);
            G.Fill(c, cheek, G.A(G.Hex("FF7A6A"), 0.45f));
        }
        using (var smile = new SKPath())
        {
            smile.AddArc(new SKRect(112, 128, 142, 152), 15, 150);
            G.Stroke(c, smile, G.Hex("8A3A22"), 4);
        }
        // Straw hat with a red band.
        using (var brim = G.Ellipse(127, 78, 84, 20))
        {
            G.Toon(c, brim, G.Hex("F2D27A"), 3.5f, 0.3f, G.Hex("8A6A2A"));
        }
        // The crown follows the brim so that its lower edge covers the brim's middle, and the red
        // band follows the crown. Hair and head are already painted, so the hat hides their tops
        // and leaves the fringe showing beneath.
        using (var crown = G.Smooth([new(82, 78), new(86, 40), new(127, 26), new(168, 40), new(172, 78)], true, 0.7f))
        {
            G.Toon(c, crown, G.Hex("F6DC8A"), 3.5f, 0.35f, G.Hex("8A6A2A"));
        }
        using var hband = G.Rect(84, 62, 86, 12);
        G.Toon(c, hband, G.Hex("E9524A"), 2.5f, 0.2f);
    }
}

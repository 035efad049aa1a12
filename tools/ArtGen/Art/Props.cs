/*
 * Lists the scene-piece sprites and paints them. Sprites only yields definitions: size, path and a
 * Draw callback that runs later, when someone hands it a canvas. The callbacks lead to the private
 * painters, which combine Scenery's landscape routines with shapes of their own, in coordinates
 * fixed to the declared sprite size. Tree and Window get a generator by name and pass it down the
 * calls, so adding or reordering a random draw changes the shapes drawn after it.
 */
using BeetleSummer.ArtGen.Core;
using SkiaSharp;

namespace BeetleSummer.ArtGen.Art;

/// <summary>Scene pieces placed as their own objects: the seasonal trees, the window, sun and moon.</summary>
public static class Props
{
    public static IEnumerable<SpriteDef> Sprites()
    {
        // The order must match the season cases in Tree: index 0 becomes tree1 and takes case 0,
        // index 3 becomes tree4 and falls to the default, winter.
        string[] seasons = ["spring (cherry blossom)", "summer", "autumn", "winter"];
        for (int i = 0; i < 4; i++)
        {
            // The callback needs its own copy because a for loop has a single i for all passes.
            // Capturing i itself would give a Draw run after the listing the value 4, and each
            // tree would come out as winter.
            int s = i;
            yield return new SpriteDef
            {
                Path = $"Sprites/tree{i + 1}", Width = 400, Height = 560, Group = "scene parts",
                Purpose = $"tree in {seasons[i]}; the sprite's centre lies on the trunk's sap patch where bugs sit",
                Draw = (c, _) => Tree(c, s),
            };
        }
        // Both windows share one painter and one size; only the flag differs. The numbering runs
        // night first: mad1 is night, mad2 day.
        yield return new SpriteDef { Path = "Sprites/mad2", Width = 360, Height = 300, Group = "scene parts", Purpose = "window by day (hut and shop)", Draw = (c, _) => Window(c, false) };
        yield return new SpriteDef { Path = "Sprites/mad1", Width = 360, Height = 300, Group = "scene parts", Purpose = "window at night", Draw = (c, _) => Window(c, true) };
        yield return new SpriteDef { Path = "Sprites/sun", Width = 128, Height = 128, Group = "scene parts", Purpose = "sun of the day clock (\"imgsun\")", Draw = (c, _) => Sun(c) };
        yield return new SpriteDef { Path = "Sprites/moon", Width = 128, Height = 128, Group = "scene parts", Purpose = "moon of the day clock (\"imgmn\")", Draw = (c, _) => Moon(c) };
    }

    private static void Tree(SKCanvas c, int season)
    {
        var rng = Rng.For("tree");
        // Trunk first so the crown covers its top; the centre of the picture (200, 280) is on the trunk.
        using (var shadow = G.Ellipse(210, 540, 120, 14))
        {
            G.Blur(c, shadow, G.A(new SKColor(30, 40, 20), 0.3f), 6);
        }
        // The season is not consulted until the switch below, so it has no influence on the trunk
        // or the sap patch.
        Scenery.Trunk(c, rng, 200, 150, 540, 90);
        // The patch starts at y 272. The leafy crowns reach down to about 263 at most (138 + 63 +
        // 57 * 1.08), so the crown painted later does not cover it.
        using (var sap = G.Smooth([new(188, 272), new(212, 274), new(218, 296), new(208, 318), new(202, 334), new(196, 314), new(184, 294)], true, 0.9f))
        {
            G.Toon(c, sap, G.Hex("6B3A1C"), 2, 0);
        }
        using (var shine = G.Ellipse(195, 288, 3.5f, 7))
        {
            G.Fill(c, shine, G.A(G.Hex("FFE2A8"), 0.55f));
        }
        switch (season)
        {
            case 0:
                Scenery.Canopy(c, rng, 200, 138, 190, 120, G.Hex("FFB3CC"), 12, 3, G.Hex("FFF0F5"));
                break;
            case 1:
                Scenery.Canopy(c, rng, 200, 138, 190, 120, Scenery.Leaf, 12, 3);
                break;
            case 2:
                Scenery.Canopy(c, rng, 200, 138, 190, 120, G.Hex("EE8A34"), 12, 3, G.Hex("FFD045"));
                using (var r = G.Circle(120, 150, 4))
                {
                    G.Fill(c, r, G.Hex("D0452D"));
                }
                break;
            default:
                // The five main branches share a fork at y 215, which is 65 below the trunk's top
                // at 150, so their roots overlap the trunk.
                foreach (var (ang, len) in new[] { (-90f, 95f), (-135f, 90f), (-45f, 90f), (-165f, 60f), (-15f, 60f) })
                {
                    Branches(c, rng, 200, 215, ang, len, 20, 1);
                }
                // Snow caps along the top of the crown's main branches and on the ground.
                using (var ground = G.Ellipse(200, 540, 150, 16))
                {
                    G.Toon(c, ground, G.Hex("F4FAFF"), 2.5f, 0.3f, G.Hex("9DB5C8"));
                }
                break;
        }
    }

    /// <summary>Bare winter branches, each with a line of snow on top.</summary>
    private static void Branches(SKCanvas c, Rng rng, float x, float y, float ang, float len, float w, int depth)
    {
        // Three strokes from back to front: an outline 2.5 wider on either side, the bark, then
        // the snow. The snow is shifted straight up, so on an upright branch it runs along the
        // middle instead of one side.
        var end = G.Polar(x, y, len, ang);
        G.Line(c, x, y, end.X, end.Y, G.OutlineOf(Scenery.Bark), w + 5);
        G.Line(c, x, y, end.X, end.Y, Scenery.Bark, w);
        G.Line(c, x, y - (w * 0.35f), end.X, end.Y - (w * 0.35f), G.Hex("F8FCFF"), w * 0.35f);
        // Main branches start at depth 1, so each grows into 1 + 2 + 4 = 7 pieces, 35 for the
        // whole tree, with widths of 20, 12 and 7.2.
        if (depth >= 3)
        {
            return;
        }
        foreach (float d in new[] { -30f, 26f })
        {
            Branches(c, rng, end.X, end.Y, ang + d + rng.F(-8, 8), len * rng.F(0.6f, 0.72f), w * 0.6f, depth + 1);
        }
    }

    private static void Window(SKCanvas c, bool night)
    {
        var rng = Rng.For("window");
        var frame = G.Hex("9A6236");
        var view = new SKRect(40, 34, 320, 246);
        c.Save();
        using (var clip = G.RRect(view.Left, view.Top, view.Width, view.Height, 12))
        {
            c.ClipPath(clip, SKClipOperation.Intersect, true);
            // The clip above is in sprite coordinates, so it has to come before this shift. From
            // here to the Restore, (0, 0) is the top-left corner of the view.
            c.Translate(view.Left, view.Top);
            Scenery.Sky(c, view.Width, view.Height, night ? Daytime.Night : Daytime.Day);
            if (night)
            {
                // Stars takes values from the same generator as the land, so at night the hills
                // and trees start further along the random sequence than by day.
                Scenery.Stars(c, rng, view.Width, 120, 30);
                Scenery.Moon(c, 200, 50, 22);
            }
            else
            {
                Scenery.Sun(c, 220, 44, 22);
                Scenery.Cloud(c, 40, 70, 0.5f);
            }
            // Only the land is graded, as Sky already picks night colours. The fireflies come
            // after it so that the night tone does not dim them.
            Scenery.Graded(c, night ? Daytime.Night : Daytime.Day, () =>
            {
                Scenery.Hills(c, rng, view.Width, view.Height, 150, 30, G.Hex("79B957"), 2);
                Scenery.Tree(c, rng, 60, 200, 150);
                Scenery.Canopy(c, rng, 230, 190, 60, 40, G.Hex("5E9F63"), 6, 2);
            });
            if (night)
            {
                Scenery.Fireflies(c, rng, 0, view.Width, 120, 200, 6);
            }
            c.Restore();
        }
        using (var glass = G.RRect(view.Left, view.Top, view.Width, view.Height, 12))
        {
            // The streak leans out to x 20, past the view's left edge at 40, so it needs the clip
            // on the glass.
            using var streak = G.Poly(new SKPoint(70, 34), new SKPoint(110, 34), new SKPoint(60, 246), new SKPoint(20, 246));
            c.Save();
            c.ClipPath(glass, SKClipOperation.Intersect, true);
            G.Fill(c, streak, G.A(G.White, 0.18f));
            c.Restore();
        }
        // Frame with a cross bar.
        using (var outer = G.RRect(20, 14, 320, 252, 20))
        using (var inner = G.RRect(view.Left, view.Top, view.Width, view.Height, 12))
        using (var ring = outer.Op(inner, SKPathOp.Difference))
        {
            G.Shadow(c, ring, 4, 6, 4, 0.25f);
            G.Toon(c, ring, frame, 3, 0.25f);
        }
        using (var v = G.Rect(174, 34, 12, 212))
        {
            G.Toon(c, v, frame, 2.5f, 0.2f);
        }
        using (var h = G.Rect(40, 134, 280, 12))
        {
            G.Toon(c, h, frame, 2.5f, 0.2f);
        }
        using var sill = G.RRect(6, 256, 348, 26, 8);
        G.Toon(c, sill, G.Light(frame, 0.1f), 3, 0.3f);
    }

    private static void Sun(SKCanvas c)
    {
        // Twelve rays 30 degrees apart close the circle. The same upward ray is turned about the
        // centre each time, and without the Restore the angles would add up: 0, 30, 90, 180.
        for (int i = 0; i < 12; i++)
        {
            c.Save();
            c.RotateDegrees(i * 30, 64, 64);
            using var ray = G.Smooth([new(64, 4), new(70, 20), new(64, 26), new(58, 20)], true, 0.6f);
            G.Toon(c, ray, G.Hex("FFB52E"), 2.5f, 0);
            c.Restore();
        }
        using var disc = G.Circle(64, 64, 36);
        G.Toon(c, disc, G.Hex("FFD23F"), 3, 0.45f, G.Hex("C77A1A"));
        // A happy face.
        foreach (float x in new[] { 52f, 76f })
        {
            using var eye = G.Ellipse(x, 60, 3.5f, 5);
            G.Fill(c, eye, G.Hex("7A3E10"));
        }
        using var smile = new SKPath();
        smile.AddArc(new SKRect(50, 58, 78, 80), 20, 140);
        G.Stroke(c, smile, G.Hex("7A3E10"), 3.5f);
        foreach (float x in new[] { 44f, 84f })
        {
            using var cheek = G.Ellipse(x, 72, 6, 4);
            G.Fill(c, cheek, G.A(G.Hex("FF7A5A"), 0.5f));
        }
    }

    private static void Moon(SKCanvas c)
    {
        G.Glow(c, 64, 64, 62, G.A(G.Hex("FFF6C8"), 0.35f), 0.3f);
        using var disc = G.Circle(64, 64, 42);
        using var bite = G.Circle(88, 48, 36);
        // The bite takes away the upper right, so the face must stay on the left: the eye at (44,
        // 60) is about 46 from the bite's centre, outside its radius of 36.
        using var crescent = disc.Op(bite, SKPathOp.Difference);
        G.Toon(c, crescent, G.Hex("FFE88A"), 3, 0.4f, G.Hex("B88A2A"));
        using var eye = G.Ellipse(44, 60, 3, 4);
        G.Fill(c, eye, G.Hex("8A5A20"));
        using var smile = new SKPath();
        smile.AddArc(new SKRect(34, 64, 52, 80), 30, 110);
        G.Stroke(c, smile, G.Hex("8A5A20"), 3);
    }
}

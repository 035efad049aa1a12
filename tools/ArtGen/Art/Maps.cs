using BeetleSummer.ArtGen.Core;
using SkiaSharp;

namespace BeetleSummer.ArtGen.Art;

/// <summary>The two illustrated maps: the forest map with its four catching areas and the battle map with
/// seventeen stage places. The places are listed here so the scenes can put their buttons on them.</summary>
public static class Maps
{
    public const int W = 1280, H = 720;

    /// <summary>Centres of the four areas on the forest map: woodland edge, deep forest, stream, night forest.</summary>
    public static readonly (float X, float Y)[] AreaSpots = [(270, 530), (300, 215), (900, 545), (1010, 200)];

    /// <summary>Centres of the stage places 1..17 on the battle map, in design pixels from the top-left. The
    /// scene's stage buttons sit 26 pixels above them. The places leave free what the screen lays over the map:
    /// the bar of the title, season and purses along the top, the ad banner at the bottom centre, and the guide
    /// with his speech balloon in the top-right corner.</summary>
    public static readonly (float X, float Y)[] StageSpots =
    [
        (130, 585), (320, 550), (510, 570), (700, 550), (890, 570), (1080, 555),
        (1170, 395), (830, 410), (660, 395), (490, 410), (320, 395), (150, 390),
        (160, 205), (340, 190), (520, 210), (700, 190), (870, 200),
    ];

    /// <summary>What the battle map's screen lays over the picture (design pixels from the top-left): the top bar,
    /// the guide's corner and the ad banner. No rock or tree is drawn under them.</summary>
    public static readonly SKRect[] BattleMapCovers =
    [
        new(0, 0, W, 104),
        new(964, 100, 1272, 228),
        new(905, 226, 1065, 414),
        new(330, 620, 950, H),
    ];

    public static IEnumerable<SpriteDef> Sprites()
    {
        yield return new SpriteDef
        {
            Path = "Sprites/forestmap", Width = W, Height = H, Group = "backgrounds", Draw = ForestMap,
            Purpose = "forest map (\"map1\" of musitoriMap): four areas to click, see the README for their centres",
        };
        yield return new SpriteDef
        {
            Path = "Sprites/bg_battlemap", Width = W, Height = H, Group = "backgrounds", Draw = BattleMap,
            Purpose = "battle map: a winding path over meadow, forest and highland with 17 stage places",
        };
        yield return new SpriteDef
        {
            Path = "Sprites/daytint", Width = 256, Height = 144, Group = "backgrounds", Draw = (c, _) => DayTint(c),
            Purpose = "the hour's tint over the forest and battle maps (\"daytint\"): white, a little stronger at the edges; the clock colours it",
        };
    }

    /// <summary>White with a soft vignette: the clock's colour lies a little lighter on the middle of the map.</summary>
    private static void DayTint(SKCanvas c)
    {
        using var all = G.Rect(0, 0, 256, 144);
        G.Radial(c, all, new SKPoint(128, 72), 150, [G.A(G.White, 0.72f), G.A(G.White, 0.8f), G.White], [0, 0.5f, 1]);
    }

    /// <summary>A tree seen from above: a round crown with its shadow.</summary>
    private static void TopTree(SKCanvas c, Rng rng, float x, float y, float r, SKColor col)
    {
        using var shadow = G.Ellipse(x + (r * 0.3f), y + (r * 0.35f), r, r * 0.8f);
        G.Blur(c, shadow, G.A(new SKColor(20, 40, 20), 0.3f), r * 0.15f);
        Scenery.Canopy(c, rng, x, y, r, r * 0.92f, col, 6, 2.5f);
    }

    private static void Clearing(SKCanvas c, float x, float y, float r, SKColor col)
    {
        using var e = G.Ellipse(x, y, r, r * 0.62f);
        G.Shadow(c, e, 0, 5, 4, 0.2f);
        G.Toon(c, e, col, 3, 0.25f);
        using var inner = G.Ellipse(x, y - 2, r * 0.82f, r * 0.48f);
        G.Stroke(c, inner, G.A(G.White, 0.35f), 3);
    }

    /// <summary>Dashed footpath through the given points.</summary>
    private static void Trail(SKCanvas c, SKPoint[] pts, SKColor col, float w)
    {
        using var path = G.Smooth(pts, false, 0.9f);
        G.Stroke(c, path, G.A(G.Dark(col, 0.3f), 0.6f), w + 6);
        G.Stroke(c, path, col, w);
        using var dash = G.StrokePaint(G.A(G.White, 0.7f), w * 0.22f);
        using var effect = SKPathEffect.CreateDash([w * 0.6f, w * 0.9f], 0);
        dash.PathEffect = effect;
        c.DrawPath(path, dash);
    }

    private static void ForestMap(SKCanvas c, Rng rng)
    {
        G.VGrad(c, new SKRect(0, 0, W, H), [G.Hex("8CC95A"), G.Hex("7BBE4C")]);
        for (int i = 0; i < 500; i++)
        {
            using var d = G.Circle(rng.F(0, W), rng.F(0, H), rng.F(2, 5));
            G.Fill(c, d, G.A(G.Hex("A6D972"), 0.4f));
        }
        // Night forest: a bluish glade under the stars in the top-right.
        using (var night = G.Smooth([new(700, -20), new(1300, -20), new(1300, 360), new(1100, 380), new(880, 330), new(720, 200)], true, 0.8f))
        {
            G.Linear(c, night, new SKPoint(1000, 0), new SKPoint(800, 380), [G.Hex("2B3A78"), G.Hex("3F5B8E")]);
            G.Stroke(c, night, G.A(G.Hex("1E2A50"), 0.5f), 4);
            c.Save();
            c.ClipPath(night, SKClipOperation.Intersect, true);
            Scenery.Stars(c, rng, W, 400, 50);
            c.Restore();
        }
        // The stream from the top right down to the bottom right, with a bridge.
        using (var river = new SKPath())
        {
            river.MoveTo(1300, 330);
            river.CubicTo(1100, 420, 900, 380, 780, 470);
            river.CubicTo(660, 560, 720, 650, 660, 740);
            G.Stroke(c, river, G.Hex("3E8FC4"), 92);
            G.Stroke(c, river, G.Hex("64B8E8"), 74);
            using var shine = G.StrokePaint(G.A(G.White, 0.6f), 5);
            using var fx = SKPathEffect.CreateDash([30, 50], 10);
            shine.PathEffect = fx;
            c.DrawPath(river, shine);
        }
        // Deep forest: a dense wood in the top-left.
        for (int i = 0; i < 26; i++)
        {
            float a = rng.F(0, 360), r = rng.F(0, 1);
            float x = 300 + (MathF.Cos(G.Rad(a)) * 300 * MathF.Sqrt(r)), y = 190 + (MathF.Sin(G.Rad(a)) * 160 * MathF.Sqrt(r));
            if (MathF.Abs(x - AreaSpots[1].X) < 90 && MathF.Abs(y - AreaSpots[1].Y) < 60)
            {
                continue;
            }
            TopTree(c, rng, x, y, rng.F(36, 52), G.Hex("3E8A3E"));
        }
        // Night forest trees in blue-green.
        for (int i = 0; i < 18; i++)
        {
            float x = rng.F(780, 1260), y = rng.F(30, 320);
            if ((MathF.Abs(x - AreaSpots[3].X) < 100 && MathF.Abs(y - AreaSpots[3].Y) < 70) || y > 380 - ((x - 720) * 0.2f))
            {
                continue;
            }
            TopTree(c, rng, x, y, rng.F(30, 44), G.Hex("2F6A6A"));
        }
        Scenery.Moon(c, 1235, 48, 26);
        for (int i = 0; i < 10; i++)
        {
            Scenery.Fireflies(c, rng, 800, 1260, 40, 320, 1);
        }
        // Woodland edge: scattered trees and flowers in the lower left.
        foreach (var (x, y) in new[] { (90f, 420f), (460f, 440f), (110f, 660f), (480f, 650f), (560f, 540f), (60f, 540f) })
        {
            TopTree(c, rng, x, y, 40, Scenery.Leaf);
        }
        Scenery.Flowers(c, rng, 40, 600, 430, 700, 50, [G.White, G.Hex("FFD6E8"), G.Hex("FFE36E")], 1.2f);
        // Reeds by the stream.
        foreach (var (x, y) in new[] { (980f, 470f), (1010f, 600f), (760f, 620f), (840f, 430f) })
        {
            for (int k = 0; k < 5; k++)
            {
                G.Line(c, x + (k * 6), y, x + (k * 6) + 3, y - 30 - (k % 2 * 8), G.Hex("3F7F34"), 4);
                using var head = G.Ellipse(x + (k * 6) + 3, y - 32 - (k % 2 * 8), 3, 7);
                G.Fill(c, head, G.Hex("8A5A34"));
            }
        }
        // Trails joining the hut at the bottom to every area; the way to the stream crosses it on the bridge.
        var home = new SKPoint(Hut.X, Hut.Y + 14);
        Trail(c, [home, new(470, 640), new(AreaSpots[0].X + 60, AreaSpots[0].Y + 30)], G.Hex("E4C58E"), 22);
        Trail(c, [new(AreaSpots[0].X, AreaSpots[0].Y - 40), new(250, 380), new(AreaSpots[1].X, AreaSpots[1].Y + 40)], G.Hex("E4C58E"), 22);
        Trail(c, [home, new(640, 676), new(MapBridge.X, MapBridge.Y), new(770, 626), new(AreaSpots[2].X - 50, AreaSpots[2].Y + 20)], G.Hex("E4C58E"), 22);
        Trail(c, [new(AreaSpots[2].X + 20, AreaSpots[2].Y - 40), new(960, 420), new(AreaSpots[3].X, AreaSpots[3].Y + 45)], G.Hex("E4C58E"), 22);
        FootBridge(c, MapBridge.X, MapBridge.Y, -15);
        // The clearings the buttons stand on, each with its own colour.
        Clearing(c, AreaSpots[0].X, AreaSpots[0].Y, 100, G.Hex("F2DA9A"));
        Clearing(c, AreaSpots[1].X, AreaSpots[1].Y, 100, G.Hex("C9B07A"));
        Clearing(c, AreaSpots[2].X, AreaSpots[2].Y, 100, G.Hex("E6E2C0"));
        Clearing(c, AreaSpots[3].X, AreaSpots[3].Y, 100, G.Hex("8E96C8"));
        Areas.Mushrooms(c, AreaSpots[3].X + 110, AreaSpots[3].Y + 40, 0.6f);
        HutFromAbove(c, Hut.X, Hut.Y);
    }

    // The hut and the bridge stand whole above the bottom edge, below the helper's balloon.
    private static readonly (float X, float Y) Hut = (575, 676);
    private static readonly (float X, float Y) MapBridge = (690, 662);

    /// <summary>A wooden footbridge across the stream: a deck of planks between two rails, turned by <paramref name="deg"/>.</summary>
    private static void FootBridge(SKCanvas c, float x, float y, float deg)
    {
        c.Save();
        c.RotateDegrees(deg, x, y);
        using (var deck = G.RRect(x - 56, y - 19, 112, 38, 7))
        {
            G.Shadow(c, deck, 0, 5, 3, 0.25f);
            G.Toon(c, deck, G.Hex("C48A52"), 3, 0.2f);
        }
        for (int k = 1; k < 6; k++)
        {
            G.Line(c, x - 56 + (k * 18.7f), y - 17, x - 56 + (k * 18.7f), y + 17, G.A(G.Hex("8F5C35"), 0.8f), 2.5f);
        }
        foreach (float ry in new[] { y - 19, y + 19 })
        {
            G.Line(c, x - 58, ry, x + 58, ry, G.Hex("8F5C35"), 5);
            foreach (float px in new[] { x - 54, x, x + 54 })
            {
                using var post = G.Circle(px, ry, 4.5f);
                G.Toon(c, post, G.Hex("9A6236"), 2, 0.2f);
            }
        }
        c.Restore();
    }

    /// <summary>The hut where the trails meet: log walls, a door and a window under a red roof, with its shadow.</summary>
    private static void HutFromAbove(SKCanvas c, float x, float y)
    {
        using (var shadow = G.Ellipse(x + 8, y + 32, 58, 10))
        {
            G.Blur(c, shadow, G.A(new SKColor(20, 40, 20), 0.35f), 4);
        }
        using (var walls = G.RRect(x - 44, y - 10, 88, 40, 4))
        {
            G.Toon(c, walls, G.Hex("B57A45"), 3, 0.15f);
        }
        for (int k = 1; k < 4; k++)
        {
            G.Line(c, x - 42, y - 10 + (k * 10), x + 42, y - 10 + (k * 10), G.A(G.Hex("7A4A26"), 0.6f), 1.5f);
        }
        using (var door = G.RRect(x - 9, y + 6, 18, 24, 4))
        {
            G.Toon(c, door, G.Hex("6B3A1C"), 2, 0.1f);
        }
        using (var window = G.RRect(x + 18, y + 2, 16, 14, 3))
        {
            G.Toon(c, window, G.Hex("BFE6FF"), 2, 0.4f);
        }
        using (var chimney = G.Rect(x + 20, y - 44, 12, 22))
        {
            G.Toon(c, chimney, G.Hex("8A6A5A"), 2.5f, 0.1f);
        }
        using var roof = G.Poly(new SKPoint(x - 56, y - 6), new SKPoint(x, y - 48), new SKPoint(x + 56, y - 6));
        G.Toon(c, roof, G.Hex("D4573B"), 3, 0.3f);
    }

    private static void BattleMap(SKCanvas c, Rng rng)
    {
        // Three bands of land: highland at the top, forest in the middle, meadow at the bottom.
        G.VGrad(c, new SKRect(0, 0, W, 280), [G.Hex("E2CFA0"), G.Hex("CDB57C")]);
        G.VGrad(c, new SKRect(0, 270, W, 510), [G.Hex("5FA04A"), G.Hex("6FB050")]);
        G.VGrad(c, new SKRect(0, 500, W, H), [G.Hex("93CF5C"), G.Hex("82C24E")]);
        using (var edge2 = G.Smooth([new(-20, 500), new(320, 485), new(640, 510), new(980, 488), new(1300, 506), new(1300, 530), new(-20, 530)], true, 0.6f))
        {
            G.Fill(c, edge2, G.Hex("93CF5C"));
        }
        using (var edge1 = G.Smooth([new(-20, 280), new(300, 260), new(640, 290), new(960, 262), new(1300, 284), new(1300, 300), new(-20, 300)], true, 0.6f))
        {
            G.Fill(c, edge1, G.Hex("5FA04A"));
        }
        // Rocks of the highland, between the stage places and clear of what the screen lays over the map.
        var rocks = new List<SKRect>();
        for (int i = 0; i < 300 && rocks.Count < 10; i++)
        {
            float x = rng.F(40, 1240), y = rng.F(120, 252), k = rng.F(0.55f, 1f);
            var box = new SKRect(x - (36 * k), y - (28 * k), x + (38 * k), y + (18 * k));
            // A stage's button and its pad, from the top of the button to the pad's shadow.
            static SKRect Stage((float X, float Y) s) => new(s.X - 60, s.Y - 76, s.X + 60, s.Y + 44);
            if (StageSpots.Skip(12).Any(s => Stage(s).IntersectsWith(box)) || rocks.Any(r => r.IntersectsWith(box)) || BattleMapCovers.Any(r => r.IntersectsWith(box)))
            {
                continue;
            }
            using var rock = G.Smooth([new(x - (30 * k), y + (12 * k)), new(x - (24 * k), y - (10 * k)), new(x, y - (22 * k)), new(x + (26 * k), y - (8 * k)), new(x + (32 * k), y + (12 * k))], true, 0.7f);
            G.Toon(c, rock, G.Hex("A89C8C"), 3, 0.3f);
            rocks.Add(box);
        }
        // The forest band's trees.
        for (int i = 0; i < 90; i++)
        {
            float x = rng.F(0, W), y = rng.F(300, 480);
            if (StageSpots.Skip(6).Take(6).Any(s => MathF.Abs(s.X - x) < 95 && MathF.Abs(s.Y - y) < 75))
            {
                continue;
            }
            TopTree(c, rng, x, y, rng.F(28, 40), G.Hex("3E8A3E"));
        }
        Scenery.Flowers(c, rng, 0, W, 520, 710, 60, [G.White, G.Hex("FFD6E8"), G.Hex("FFE36E")], 1.2f);
        // The path: along the bottom row, up the right side, back along the middle, up the left, along the top.
        var pts = new List<SKPoint> { new(40, 650) };
        foreach (var (x, y) in StageSpots)
        {
            pts.Add(new SKPoint(x, y));
        }
        Trail(c, [.. pts], G.Hex("E9CF98"), 30);
        // Stone pads at every stage place.
        for (int i = 0; i < StageSpots.Length; i++)
        {
            var (x, y) = StageSpots[i];
            bool boss = i == StageSpots.Length - 1 || (i + 1) % 6 == 0;
            using var pad = G.Ellipse(x, y + 8, boss ? 62 : 50, boss ? 30 : 24);
            G.Shadow(c, pad, 0, 5, 4, 0.25f);
            G.Toon(c, pad, boss ? G.Hex("E8B04A") : G.Hex("D8D0C0"), 3, 0.3f);
        }
    }
}

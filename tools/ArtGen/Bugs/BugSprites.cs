using BeetleSummer.ArtGen.Core;
using SkiaSharp;

namespace BeetleSummer.ArtGen.Bugs;

/// <summary>
/// The sprites of every insect kind: "Face/KEY" (256×256 portrait on transparent, turned a little for
/// life), "btls/KEY_001" and "_002" (about 200×200, seen from above, head up, two poses), and the leg
/// pieces of the walking bug.
/// </summary>
public static class BugSprites
{
    private static readonly Dictionary<string, Action<Bug>> Drawers = new()
    {
        ["kabuto"] = Beetles.Kabuto,
        ["kuwagata"] = Beetles.Kuwagata,
        ["kanabun"] = Beetles.Kanabun,
        ["tamamushi"] = Beetles.Tamamushi,
        ["kamikiri"] = Beetles.Kamikiri,
        ["tentou"] = Beetles.Tentou,
        ["hotaru"] = Beetles.Hotaru,
        ["gomimushi"] = Beetles.Gomimushi,
        ["zoumushi"] = Beetles.Zoumushi,
        ["kamemushi"] = Beetles.Kamemushi,
        ["semi"] = Others.Semi,
        ["chou"] = Others.Chou,
        ["ga"] = Others.Ga,
        ["tonbo"] = Others.Tonbo,
        ["batta"] = Others.Batta,
        ["kamakiri"] = Others.Kamakiri,
        ["hachi"] = Others.Hachi,
        ["mizu"] = Others.Mizu,
        ["dango"] = Others.Dango,
        ["kumo"] = Others.Kumo,
        ["mukade"] = Others.Mukade,
        ["kani"] = Others.Kani,
    };

    public static IReadOnlyCollection<string> Families => Drawers.Keys;

    /// <summary>Leg colour of each family for the separate leg pieces.</summary>
    private static readonly Dictionary<string, string> LegColours = new()
    {
        ["kabuto"] = "3A2418", ["kuwagata"] = "2A1C14", ["kanabun"] = "3A3A1E", ["tamamushi"] = "2A3A26", ["kamikiri"] = "1E1E22",
        ["tentou"] = "1E1816", ["hotaru"] = "1E1A18", ["gomimushi"] = "1E1A22", ["zoumushi"] = "3A3228", ["kamemushi"] = "1E1816",
        ["semi"] = "3A2A1E", ["chou"] = "2A2420", ["ga"] = "6A5A40", ["tonbo"] = "2A1C14", ["batta"] = "5A8A3A", ["kamakiri"] = "5A9A3A",
        ["hachi"] = "1E1A18", ["mizu"] = "3A3228", ["dango"] = "8A8A90", ["kumo"] = "2A2A30", ["mukade"] = "E8B830", ["kani"] = "C8502A",
    };

    /// <summary>
    /// The legs the walking bug swings ("btl"/"hnl" and "btl"/"hnr"): one jointed leg pointing left or right,
    /// pivoted at the hip so a rotation swings it like a step. "btls/leg_l" and "btls/leg_r" suit every kind;
    /// "btls/leg_FAMILY_l" and "_r" match a family's colour.
    /// </summary>
    public static IEnumerable<SpriteDef> LegSprites()
    {
        yield return Leg("btls/leg_l", "2A1C14", left: true, "walking leg, left side; the pivot is the hip near the right end");
        yield return Leg("btls/leg_r", "2A1C14", left: false, "walking leg, right side; the pivot is the hip near the left end");
        foreach (var (fam, col) in LegColours)
        {
            yield return Leg($"btls/leg_{fam}_l", col, left: true, $"walking leg of the {fam} family, left side", fam);
            yield return Leg($"btls/leg_{fam}_r", col, left: false, $"walking leg of the {fam} family, right side", fam);
        }
    }

    /// <summary>Short, stout legs of the round, low families; long thin ones of the longhorns, water bugs and spiders.</summary>
    private static readonly HashSet<string> StoutLegs = ["tentou", "zoumushi", "kanabun", "kamemushi", "dango", "kabuto"];
    private static readonly HashSet<string> LongLegs = ["kamikiri", "mizu", "kumo", "kamakiri", "batta"];

    private static SpriteDef Leg(string path, string col, bool left, string purpose, string family = "") => new()
    {
        Path = path, Width = 100, Height = 40, Group = "legs", Purpose = purpose, Pivot = (left ? 0.9f : 0.1f, 0.5f),
        Draw = (c, _) =>
        {
            var look = new Look("leg", "leg", G.Hex(col), G.Hex(col), "none", "none", 1, 0.5f, "", 1);
            var bug = new Bug(c, look, 0, 2.5f) { LegCol = G.Hex(col) };
            bool stout = StoutLegs.Contains(family), slim = LongLegs.Contains(family);
            SKPoint[] pts = stout ? [new(10, 20), new(30, 13), new(50, 20), new(62, 27)]
                : slim ? [new(10, 20), new(44, 9), new(78, 21), new(94, 33)]
                : [new(10, 20), new(40, 12), new(70, 22), new(92, 30)];
            bug.LegPath(left ? [.. pts.Select(p => new SKPoint(100 - p.X, p.Y))] : pts, stout ? 10 : slim ? 5 : 7);
        },
    };

    public static IEnumerable<SpriteDef> Sprites(IReadOnlyList<Look> looks)
    {
        foreach (var look in looks)
        {
            var l = look;
            yield return new SpriteDef
            {
                Path = $"Face/{l.Key}", Width = 256, Height = 256, Group = "bugs",
                Purpose = $"{l.Name} ({l.Family}, rarity {l.Rare}): portrait; \"btls/{l.Key}_001\" and \"_002\" seen from above", Draw = (c, _) => Fit(c, l, 0, 256, 14, -24f, PortraitFill(l.Size)),
            };
            // The book shows a kind not yet caught as this, tinted black: the portrait's bug alone, placed as in the
            // portrait but without the rays and glows of its rarity, which would darken into a blot.
            yield return new SpriteDef
            {
                Path = $"Face/{l.Key}_shadow", Width = 128, Height = 128, Group = "bugs",
                Purpose = $"{l.Name}: the book's silhouette (the portrait without its rarity's glow)", Draw = (c, _) => Fit(c, l, 0, 128, 7, -24f, PortraitFill(l.Size), aura: false),
            };
            for (int pose = 0; pose < 2; pose++)
            {
                int p = pose;
                yield return new SpriteDef
                {
                    Path = $"btls/{l.Key}_00{p + 1}", Width = 200, Height = 200, Group = "bugs",
                    Purpose = "", Draw = (c, _) => Fit(c, l, p, 200, 10, 0, SizeFill(l.Size)),
                };
            }
        }
    }

    /// <summary>
    /// The fighters' default pictures "btls/btl1_00N" (opponent) and "btls/btl2_00N" (player), shown
    /// before a battle hands over the real keys.
    /// </summary>
    public static IEnumerable<SpriteDef> DefaultFighters()
    {
        var looks = new[]
        {
            new Look("btl1", "kabuto", G.Hex("5A2A1A"), G.Hex("7A3E1F"), "none", "forked", 1.2f, 0.7f, "", 1) { Name = "default opponent" },
            new Look("btl2", "kuwagata", G.Hex("4A2E1A"), G.Hex("2A140A"), "none", "mandible_saw", 1.1f, 0.6f, "", 1) { Name = "default player's fighter" },
        };
        foreach (var l in looks)
        {
            for (int pose = 0; pose < 2; pose++)
            {
                int p = pose;
                yield return new SpriteDef
                {
                    Path = $"btls/{l.Key}_00{p + 1}", Width = 200, Height = 200, Group = "bugs",
                    Purpose = p == 0 ? $"{l.Name} picture (sprite key \"{l.Key}\"), first frame" : $"{l.Name} picture, second frame",
                    Draw = (c, _) => Fit(c, l, p, 200, 10, 0, SizeFill(l.Size)),
                };
            }
        }
    }

    /// <summary>Small kinds fill less of the box than big ones, so a ladybird stays smaller than a Hercules.</summary>
    /// <summary>The portrait of a kind drawn into a square of <paramref name="size"/> pixels at the origin.</summary>
    public static void Portrait(SKCanvas c, Look l, int size) => Fit(c, l, 0, size, size * 14 / 256, -24f, 1f);

    private static float PortraitFill(float size) => Math.Clamp(0.8f + ((size - 0.6f) * 0.25f), 0.8f, 1f);

    private static float SizeFill(float size) => Math.Clamp(0.68f + ((size - 0.6f) * 0.3f), 0.6f, 1f);

    public static void DrawLocal(SKCanvas c, Look l, int pose, float outline)
    {
        var bug = new Bug(c, l, pose, outline);
        (Drawers.TryGetValue(l.Family, out var d) ? d : Beetles.Generic)(bug);
    }

    /// <summary>
    /// Draws the bug once to measure how far its horns, legs and wings reach, then again scaled and
    /// centred so it fills the box; the outline stays about 2.5 pixels whatever the scale.
    /// </summary>
    private static void Fit(SKCanvas c, Look l, int pose, int size, float margin, float rotate, float fill, bool aura = true)
    {
        const int probe = 640;
        const float probeScale = 2f;
        SKRectI bounds;
        using (var bmp = new SKBitmap(new SKImageInfo(probe, probe, SKColorType.Rgba8888, SKAlphaType.Premul)))
        using (var pc = new SKCanvas(bmp))
        {
            pc.Clear(SKColors.Transparent);
            pc.Translate(probe / 2f, probe / 2f);
            pc.Scale(probeScale);
            pc.RotateDegrees(rotate);
            // Measure with the pose-0 outline so both poses get the same scale and do not jump.
            DrawLocal(pc, l, 0, 2.5f / probeScale);
            pc.Flush();
            bounds = AlphaBounds(bmp);
        }
        var halo = Aura.Of(l.Rare, size);
        float avail = (size - (2 * (margin + halo.Reach))) * fill;
        float scale = probeScale * avail / MathF.Max(bounds.Width, bounds.Height);
        float cx = (bounds.MidX - (probe / 2f)) / probeScale, cy = (bounds.MidY - (probe / 2f)) / probeScale;
        if (aura) halo.DrawRays(c, size);
        void Place()
        {
            c.Translate(size / 2f, size / 2f);
            c.Scale(scale);
            c.Translate(-cx, -cy);
            c.RotateDegrees(rotate);
        }
        foreach (var (sigma, col) in aura ? halo.Glows : [])
        {
            // A glow that hugs the bug's outline: the blurred silhouette in the aura's colour, under the bug.
            // The silhouette is first swollen by a little less than the blur, so the glow reads as a halo, not a haze.
            int grow = (int)MathF.Round(sigma * 0.7f);
            using var swell = SKImageFilter.CreateDilate(grow, grow);
            using var glow = SKImageFilter.CreateDropShadowOnly(0, 0, sigma, sigma, col, swell);
            using var paint = new SKPaint { ImageFilter = glow };
            c.SaveLayer(paint);
            Place();
            DrawLocal(c, l, pose, 2.5f / scale);
            c.Restore();
        }
        c.Save();
        Place();
        DrawLocal(c, l, pose, 2.5f / scale);
        c.Restore();
    }

    /// <summary>
    /// The visual language of rarity around a bug, growing step by step: from rarity 4 a golden glow that
    /// widens up to 6; from 7 a white-gold core inside a violet halo; from 8 golden rays behind it, more at 9.
    /// The colours of the catch's glows behind rare bugs ("Sprites/ef_glow" golden, "ef_glow2" rainbow).
    /// </summary>
    private sealed record Aura(float Reach, (float Sigma, SKColor Col)[] Glows, int Rays, float RayAlpha)
    {
        public static Aura Of(int rare, int size)
        {
            float u = size / 200f;
            return rare switch
            {
                <= 3 => new Aura(0, [], 0, 0),
                <= 6 => new Aura((4.5f + (1.5f * (rare - 4))) * u * 2.5f,
                    [((4.5f + (1.5f * (rare - 4))) * u, G.A(G.Hex("FFD84A"), 0.9f)), ((1.6f + (0.4f * (rare - 4))) * u, G.A(G.Hex("FFF8D8"), 0.8f))], 0, 0),
                _ => new Aura((9f + (1.5f * (rare - 7))) * u * 2.5f,
                    [((9f + (1.5f * (rare - 7))) * u, G.A(G.Hex("B88AFF"), 0.85f)), ((5f + (0.5f * (rare - 7))) * u, G.A(G.Hex("FFC83A"), 1f)),
                        ((1.8f + (0.3f * (rare - 7))) * u, G.A(G.White, 0.9f))],
                    rare >= 9 ? 12 : rare >= 8 ? 8 : 0, rare >= 9 ? 0.5f : 0.38f),
            };
        }

        public void DrawRays(SKCanvas c, int size)
        {
            if (Rays == 0)
            {
                return;
            }
            float r = (size / 2f) - 3, cx = size / 2f;
            using var rays = new SKPath();
            for (int i = 0; i < Rays; i++)
            {
                float a = (MathF.PI * 2 * i / Rays) - (MathF.PI / 2), half = MathF.PI / Rays * 0.42f;
                rays.MoveTo(cx, cx);
                rays.LineTo(cx + (r * MathF.Cos(a - half)), cx + (r * MathF.Sin(a - half)));
                rays.LineTo(cx + (r * MathF.Cos(a + half)), cx + (r * MathF.Sin(a + half)));
                rays.Close();
            }
            using var shader = SKShader.CreateRadialGradient(new SKPoint(cx, cx), r,
                [G.A(G.Hex("FFF2B0"), RayAlpha), G.A(G.Hex("FFD050"), RayAlpha * 0.6f), G.A(G.Hex("FFB030"), 0)], [0f, 0.55f, 1f], SKShaderTileMode.Clamp);
            using var paint = new SKPaint { Shader = shader, IsAntialias = true };
            c.DrawPath(rays, paint);
        }
    }

    private static SKRectI AlphaBounds(SKBitmap bmp)
    {
        var px = bmp.GetPixelSpan();
        int w = bmp.Width, h = bmp.Height, minX = w, minY = h, maxX = -1, maxY = -1;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                if (px[(((y * w) + x) * 4) + 3] > 8)
                {
                    minX = Math.Min(minX, x);
                    maxX = Math.Max(maxX, x);
                    minY = Math.Min(minY, y);
                    maxY = Math.Max(maxY, y);
                }
            }
        }
        return maxX < 0 ? new SKRectI(0, 0, w, h) : new SKRectI(minX, minY, maxX + 1, maxY + 1);
    }
}

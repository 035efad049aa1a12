/*
 * Lists the effect sprites and paints them from vector shapes. Sprites yields a SpriteDef per
 * image, and the painting sits in its Draw delegate, so walking the list builds definitions and
 * paints nothing until Draw is called with a canvas. Single images go through Fx, and their
 * painters use the pixel coordinates of the size given there. The two sheets loop over four cells
 * and move the canvas, so Sparkle and Firework paint in the coordinates of one cell. Painters
 * layer shapes from back to front, so the order of calls decides what stays visible.
 */
using BeetleSummer.ArtGen.Core;
using SkiaSharp;

namespace BeetleSummer.ArtGen.Art;

/// <summary>Effect sprites: petals, snow, rain, sparkles, particles, fireworks, the hit flash and the two
/// glows behind rare bugs.</summary>
public static class Effects
{
    public static IEnumerable<SpriteDef> Sprites()
    {
        yield return Fx("Sprites/ef_sakura", 48, 48, "falling cherry petal (\"Prefab/sakura\")", Petal);
        yield return Fx("Sprites/ef_snow", 48, 48, "falling snowflake (\"Prefab/yuki\")", Snow);
        yield return Fx("Sprites/ef_rain", 24, 48, "rain drop (\"Prefab/ame\")", Rain);
        // The cell rectangles and the painting loop must agree: "ef3_2" is cut from x 256 to 384,
        // and the loop moves the canvas by 2 * 128 = 256 before painting it. A new cell width has
        // to change in both, and in Width.
        yield return new SpriteDef
        {
            Path = "Sprites/ef3", Width = 512, Height = 128, Group = "effects",
            Purpose = "sparkle burst of catches and appearances, four frames \"ef3_0\"..\"ef3_3\" (\"Prefab/ef3_0\")",
            Sheet = [.. Enumerable.Range(0, 4).Select(i => new SubSprite($"ef3_{i}", new SKRectI(i * 128, 0, (i + 1) * 128, 128)))],
            Draw = (c, _) =>
            {
                for (int i = 0; i < 4; i++)
                {
                    // Translate adds to the current matrix, so each frame restores it. Without
                    // that, frame 2 would start at 128 + 256 = 384 instead of 256.
                    c.Save();
                    c.Translate(i * 128, 0);
                    Sparkle(c, i);
                    c.Restore();
                }
            },
        };
        yield return Fx("Sprites/ef_coin", 48, 48, "coin particle (\"Particle/coinParticle\")", (c, _) => Items.Coin(c, 24, 24, 20));
        yield return Fx("Sprites/ef_gold", 48, 48, "gold particle (\"Particle/goldParticle\"): a golden twinkle", Gold);
        yield return Fx("Sprites/ef_twinkle", 48, 48, "white twinkle of a catch's burst, tinted by the bug's rarity (\"Particle/rareSpark\")", Twinkle);
        yield return new SpriteDef
        {
            Path = "Sprites/ef_hanabi", Width = 1024, Height = 256, Group = "effects",
            Purpose = "firework (\"Prefab/hanabi\"), four frames \"ef_hanabi_0\"..\"ef_hanabi_3\" from the burst to the fade",
            Sheet = [.. Enumerable.Range(0, 4).Select(i => new SubSprite($"ef_hanabi_{i}", new SKRectI(i * 256, 0, (i + 1) * 256, 256)))],
            Draw = (c, _) =>
            {
                for (int i = 0; i < 4; i++)
                {
                    // The lambda below captures the loop variable, which a for loop shares between
                    // its passes, so it has to run before i moves on.
                    c.Save();
                    c.Translate(i * 256, 0);
                    // The fading last frame spreads widest: kept inside its cell so no spark is cut.
                    G.Inset(c, 256, 256, i == 3 ? 18 : 2, i == 3 ? 18 : 2, () => Firework(c, i));
                    c.Restore();
                }
            },
        };
        yield return Fx("Sprites/ef_hit", 160, 160, "hit flash where the fighters touch (\"Prefab/attack\")", Hit);
        yield return Fx("Sprites/ef_glow", 256, 256, "glow behind bugs of rarity 4 and up (child \"ef\")", (c, _) => GlowRare(c, false));
        yield return Fx("Sprites/ef_glow2", 256, 256, "rainbow glow behind bugs of rarity 7 and up (child \"ef2\")", (c, _) => GlowRare(c, true));
        yield return Fx("Sprites/ef_burst", 512, 512, "sun-ray burst behind announcements and level-ups (\"_LvlUpCom\")", Burst);
    }

    /// <summary>
    /// Describes a single image and sets no Sheet. Painters must fit Action&lt;SKCanvas, Rng&gt;,
    /// which is why those without randomness still take an rng and discard it.
    /// </summary>
    private static SpriteDef Fx(string path, int w, int h, string purpose, Action<SKCanvas, Rng> draw) => new()
    {
        Path = path, Width = w, Height = h, Group = "effects", Purpose = purpose, Draw = draw,
    };

    private static void Petal(SKCanvas c, Rng rng)
    {
        using var petal = new SKPath();
        // Runs from the pointed base at (24, 42) up the left side, into the notch at (24, 11)
        // between the tips at x 18 and 30, and back down. The shape is drawn upright and tilted by
        // the rotation below.
        petal.MoveTo(24, 42);
        petal.CubicTo(6, 32, 8, 12, 18, 6);
        petal.LineTo(24, 11);
        petal.LineTo(30, 6);
        petal.CubicTo(40, 12, 42, 32, 24, 42);
        petal.Close();
        c.Save();
        c.RotateDegrees(-20, 24, 24);
        G.Toon(c, petal, G.Hex("FFB8CE"), 2, 0.45f, G.Hex("D9708F"));
        G.Line(c, 24, 38, 24, 24, G.A(G.Hex("F08AA8"), 0.8f), 1.5f);
        c.Restore();
        _ = rng;
    }

    private static void Snow(SKCanvas c, Rng rng)
    {
        G.Glow(c, 24, 24, 22, G.A(G.Hex("DDF2FF"), 0.6f), 0.2f);
        for (int i = 0; i < 6; i++)
        {
            var tip = G.Polar(24, 24, 17, (i * 60) - 90);
            // The blue line is 5 wide and the white one on top is 3, which leaves a rim of 1 on
            // each side that keeps the arm readable on a pale background.
            G.Line(c, 24, 24, tip.X, tip.Y, G.Hex("8FB8D8"), 5);
            G.Line(c, 24, 24, tip.X, tip.Y, G.White, 3);
            var mid = G.Polar(24, 24, 10, (i * 60) - 90);
            foreach (int s in new[] { -1, 1 })
            {
                // The two barbs start 10 out along the arm and turn 50 degrees to either side of
                // its direction.
                var b = G.Polar(mid.X, mid.Y, 6, (i * 60) - 90 + (s * 50));
                G.Line(c, mid.X, mid.Y, b.X, b.Y, G.White, 2.2f);
            }
        }
        // Painted last to cover the hub, where the blue rim of a later arm crosses the white of an
        // earlier one.
        using var core = G.Circle(24, 24, 4);
        G.Fill(c, core, G.White);
        _ = rng;
    }

    private static void Rain(SKCanvas c, Rng rng)
    {
        using var drop = new SKPath();
        drop.MoveTo(12, 4);
        drop.CubicTo(14, 16, 21, 24, 21, 33);
        drop.CubicTo(21, 40, 17, 44, 12, 44);
        drop.CubicTo(7, 44, 3, 40, 3, 33);
        drop.CubicTo(3, 24, 10, 16, 12, 4);
        drop.Close();
        G.Toon(c, drop, G.Hex("7CC8F2"), 2, 0.6f, G.Hex("2E7AB8"));
        _ = rng;
    }

    /// <summary>Sparkle frame i of 4: grows, then fades and scatters.</summary>
    private static void Sparkle(SKCanvas c, int i)
    {
        // Both tables are indexed by frame and need one entry per frame. Size peaks in frame 1,
        // while opacity holds until frame 1 and then falls to 0.45.
        float[] scale = [0.45f, 1f, 0.9f, 0.6f];
        float[] alpha = [1f, 1f, 0.8f, 0.45f];
        float s = scale[i];
        G.Glow(c, 64, 64, 56 * s, G.A(G.Hex("FFF3A0"), 0.55f * alpha[i]), 0.1f);
        using (var big = G.Twinkle(64, 64, 44 * s))
        {
            G.Fill(c, big, G.A(G.Hex("FFF8D0"), alpha[i]));
            G.Stroke(c, big, G.A(G.Hex("FFC83A"), alpha[i]), 2);
        }
        for (int k = 0; k < 6; k++)
        {
            // The small twinkles move out to 22, 32, 42 and 52 from the centre, inside the half
            // cell of 64. They turn 8 degrees and shrink by 1.5 per frame, so the burst seems to
            // scatter.
            float dist = 22 + (i * 10);
            var p = G.Polar(64, 64, dist, (k * 60) + 30 + (i * 8));
            using var small = G.Twinkle(p.X, p.Y, (9 - (i * 1.5f)) * (k % 2 == 0 ? 1 : 0.7f));
            G.Fill(c, small, G.A(k % 2 == 0 ? G.Hex("FFFFFF") : G.Hex("FFE066"), alpha[i]));
        }
    }

    private static void Twinkle(SKCanvas c, Rng rng)
    {
        G.Glow(c, 24, 24, 22, G.A(G.White, 0.55f), 0.1f);
        using var tw = G.Twinkle(24, 24, 19, 0.2f);
        G.Fill(c, tw, G.White);
        G.Stroke(c, tw, G.A(G.Hex("E8E0D0"), 0.9f), 1.2f);
        _ = rng;
    }

    private static void Gold(SKCanvas c, Rng rng)
    {
        G.Glow(c, 24, 24, 22, G.A(G.Hex("FFD23F"), 0.6f), 0.1f);
        using var tw = G.Twinkle(24, 24, 18, 0.22f);
        G.Toon(c, tw, G.Hex("FFD23F"), 1.5f, 0.5f, G.Hex("B0700A"));
        _ = rng;
    }

    /// <summary>Firework frame i of 4: a ring of coloured streaks that opens up and fades.</summary>
    private static void Firework(SKCanvas c, int i)
    {
        // The generator comes from a fixed key, since the sheet's Draw lambda discards the one it
        // receives.
        var rng = Rng.For("hanabi");
        SKColor[] cols = [G.Hex("FF5A7A"), G.Hex("FFD23F"), G.Hex("5AD0FF"), G.Hex("8AF06A"), G.Hex("C88AFF")];
        // The radius grows 40, 68, 96, 124. In frame 3 the sparks also sag by 3 * 3 * 2 = 18 and
        // have radius 4, so the lowest reach about 124 + 18 + 4 = 146 from the centre. That
        // exceeds the half cell of 128, hence the larger inset in Sprites.
        float r = 40 + (i * 28), alpha = i == 3 ? 0.45f : 1f;
        if (i == 0)
        {
            G.Glow(c, 128, 128, 60, G.A(G.Hex("FFF6C0"), 0.9f), 0.15f);
        }
        for (int k = 0; k < 20; k++)
        {
            float a = k * 18;
            var col = cols[k % cols.Length];
            var inner = G.Polar(128, 128, r * 0.45f, a);
            var outer = G.Polar(128, 128, r, a + (i * 2));
            G.Line(c, inner.X, inner.Y, outer.X, outer.Y + (i * i * 2), G.A(col, alpha * 0.8f), 6 - i);
            using var dot = G.Circle(outer.X, outer.Y + (i * i * 2), 7 - i);
            G.Fill(c, dot, G.A(G.Light(col, 0.5f), alpha));
            // The frame test comes first, so frames 0 and 1 take no value from rng. The extra
            // twinkles sit 9 degrees on, halfway between streaks 18 degrees apart.
            if (i >= 2 && rng.F() > 0.4f)
            {
                var tw = G.Polar(128, 128, r * 0.8f, a + 9);
                using var t = G.Twinkle(tw.X, tw.Y + (i * 3), 6);
                G.Fill(c, t, G.A(G.White, alpha));
            }
        }
    }

    private static void Hit(SKCanvas c, Rng rng)
    {
        G.Glow(c, 80, 80, 76, G.A(G.Hex("FFF3A0"), 0.7f), 0.1f);
        // The start angle varies by 0 to 10, the one place in this class where a painter uses the
        // Rng it is handed. The smaller star and the disc follow in order of size, so the centre
        // ends up brightest.
        using var burst = G.Star(80, 80, 70, 0.42f, 10, -90 + rng.F(0, 10));
        G.Toon(c, burst, G.Hex("FFB52E"), 4, 0.2f, G.Hex("C8401E"));
        using var inner = G.Star(80, 80, 44, 0.5f, 10, -72);
        G.Fill(c, inner, G.Hex("FFF4B0"));
        using var core = G.Circle(80, 80, 16);
        G.Fill(c, core, G.White);
    }

    /// <summary>The glow behind rare bugs: warm gold with soft rays, or a rainbow halo with sparkles for
    /// the rarest.</summary>
    private static void GlowRare(SKCanvas c, bool rainbow)
    {
        if (rainbow)
        {
            // The first and last colours are equal, so the sweep closes without a visible seam
            // where it meets its start.
            SKColor[] ring = [G.Hex("FF6A8A"), G.Hex("FFC83A"), G.Hex("7AE86A"), G.Hex("5AC8FF"), G.Hex("B88AFF"), G.Hex("FF6A8A")];
            using var disc = G.Circle(128, 128, 124);
            using var sweep = SKShader.CreateSweepGradient(new SKPoint(128, 128), [.. ring.Select(x => G.A(x, 0.75f))]);
            using var fade = SKShader.CreateRadialGradient(new SKPoint(128, 128), 124, [G.A(G.White, 1), G.A(G.White, 0.8f), G.A(G.White, 0)], [0, 0.45f, 1], SKShaderTileMode.Clamp);
            // DstIn keeps the colours of the sweep and multiplies them by the alpha of the fade,
            // whose white never shows. Opacity is 0.75 at the centre, 0.75 * 0.8 = 0.6 at 45% of
            // the radius and 0 at the rim.
            using var both = SKShader.CreateCompose(sweep, fade, SKBlendMode.DstIn);
            using var paint = new SKPaint { Shader = both, IsAntialias = true };
            c.DrawPath(disc, paint);
            G.Glow(c, 128, 128, 70, G.A(G.White, 0.7f), 0.1f);
            for (int k = 0; k < 8; k++)
            {
                var p = G.Polar(128, 128, k % 2 == 0 ? 96 : 78, k * 45 + 20);
                using var tw = G.Twinkle(p.X, p.Y, k % 2 == 0 ? 13 : 9);
                G.Fill(c, tw, G.A(G.White, 0.95f));
            }
        }
        else
        {
            for (int k = 0; k < 12; k++)
            {
                // Each ray is 12 degrees wide and they repeat every 30, leaving gaps of 18. The
                // gradient reaches zero alpha at the ray's length, so the tips have no hard edge.
                using var ray = G.Poly(new SKPoint(128, 128), G.Polar(128, 128, 124, (k * 30) - 6), G.Polar(128, 128, 124, (k * 30) + 6));
                G.Radial(c, ray, new SKPoint(128, 128), 124, [G.A(G.Hex("FFF0A0"), 0.6f), G.A(G.Hex("FFE066"), 0)]);
            }
            G.Glow(c, 128, 128, 110, G.A(G.Hex("FFE27A"), 0.75f), 0.15f);
        }
    }

    private static void Burst(SKCanvas c, Rng rng)
    {
        for (int k = 0; k < 16; k++)
        {
            // The rays are flat-ended triangles. With length 260 the middle of the far side lies
            // at 260 * cos(6°), about 258.6, beyond the 256 where the gradient has faded out, so
            // that side stays invisible.
            using var ray = G.Poly(new SKPoint(256, 256), G.Polar(256, 256, 260, (k * 22.5f) - 6), G.Polar(256, 256, 260, (k * 22.5f) + 6));
            G.Radial(c, ray, new SKPoint(256, 256), 256, [G.A(G.Hex("FFF6C0"), 0.85f), G.A(G.Hex("FFD23F"), 0)]);
        }
        G.Glow(c, 256, 256, 160, G.A(G.Hex("FFF6C0"), 0.8f), 0.2f);
        _ = rng;
    }
}

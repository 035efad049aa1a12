using BeetleSummer.ArtGen.Core;
using SkiaSharp;

namespace BeetleSummer.ArtGen.Bugs;

/// <summary>
/// Drawing context of one insect in its own units: seen from above, head up (toward negative y), the body
/// about 100 units long around the origin. Holds the look, the pose (0 or 1: legs, wings and jaws move
/// between the two) and the outline width in these units, and offers the parts every drawer uses.
/// </summary>
public sealed class Bug(SKCanvas canvas, Look look, int pose, float outline)
{
    public SKCanvas C { get; } = canvas;
    public Look L { get; } = look;
    public int Pose { get; } = pose;
    public float Ow { get; } = outline;

    /// <summary>+1 or -1 by pose: the sign of every swing.</summary>
    public float Swing => Pose == 0 ? 1f : -1f;

    public SKColor Body => L.Body;
    public SKColor Accent => L.Accent;

    /// <summary>Legs are a darker, less saturated version of the body unless the drawer says otherwise.</summary>
    public SKColor LegCol { get; set; } = G.Mix(G.Dark(look.Body, 0.35f), G.Hex("2A1C14"), 0.4f);

    public float GlossAmount => 0.12f + (L.Gloss * 0.5f) + (L.Tier * 0.12f);

    /// <summary>A body part: lit gradient, gloss by the look, the rarity rim light, outline.</summary>
    public void Part(SKPath p, SKColor col, float glossMul = 1f, float rimMul = 1f)
    {
        G.Toon(C, p, col, 0, GlossAmount * glossMul, null, 0.32f, 0.2f + (G.Lum(col) < 0.2f ? 0.1f : 0));
        RimLight(p, rimMul);
        G.Stroke(C, p, G.OutlineOf(col), Ow);
    }

    /// <summary>Rim light of the rare kinds: white for rarity 4 and up, gold and stronger for 7 and up.</summary>
    public void RimLight(SKPath p, float mul = 1f)
    {
        if (L.Tier == 0 || mul <= 0)
        {
            return;
        }
        var col = L.Tier == 2 ? G.A(G.Hex("FFE58A"), 0.85f * mul) : G.A(G.White, 0.5f * mul);
        G.Rim(C, p, col, Ow * (L.Tier == 2 ? 2.2f : 1.6f), Ow * 1.6f, Ow * 1.6f);
    }

    public void Flat(SKPath p, SKColor col) => G.Fill(C, p, col);

    /// <summary>Metallic sheen: a diagonal band of the accent colour and a lighter streak, clipped to the part.</summary>
    public void Sheen(SKPath p, SKColor col, float strength = 0.55f)
    {
        var b = p.Bounds;
        C.Save();
        C.ClipPath(p, SKClipOperation.Intersect, true);
        using var r = G.Rect(b.Left, b.Top, b.Width, b.Height);
        G.Linear(C, r, new SKPoint(b.Left, b.Top), new SKPoint(b.Right, b.Bottom),
            [G.A(col, 0), G.A(G.Light(col, 0.3f), strength), G.A(col, 0), G.A(G.Hue(col, 40), strength * 0.7f), G.A(col, 0)],
            [0.1f, 0.35f, 0.5f, 0.7f, 0.95f]);
        C.Restore();
    }

    /// <summary>A six-legged insect's leg on the right side and its mirror, in tripod gait by pose.</summary>
    /// <param name="index">0 front, 1 middle, 2 hind: decides the swing direction of the gait.</param>
    public void Legs(int index, float w, params SKPoint[] right)
    {
        float amp = 9f * Swing * (index % 2 == 0 ? 1 : -1);
        LegPath(Rotate(right, right[0], amp), w);
        LegPath(Mirror(Rotate(right, right[0], -amp)), w);
    }

    /// <summary>One jointed leg: outline first, then tapered fill, then a light line along the top.</summary>
    public void LegPath(SKPoint[] pts, float w, SKColor? col = null)
    {
        var lc = col ?? LegCol;
        var oc = G.OutlineOf(lc);
        for (int i = 0; i < pts.Length - 1; i++)
        {
            float sw = w * (1f - (i * 0.22f));
            G.Line(C, pts[i].X, pts[i].Y, pts[i + 1].X, pts[i + 1].Y, oc, sw + (2 * Ow));
        }
        for (int i = 0; i < pts.Length - 1; i++)
        {
            float sw = w * (1f - (i * 0.22f));
            G.Line(C, pts[i].X, pts[i].Y, pts[i + 1].X, pts[i + 1].Y, lc, sw);
            G.Line(C, pts[i].X - (sw * 0.15f), pts[i].Y - (sw * 0.2f), pts[i + 1].X - (sw * 0.15f), pts[i + 1].Y - (sw * 0.2f), G.A(G.Light(lc, 0.45f), 0.5f), sw * 0.25f);
        }
    }

    /// <summary>Antenna on the right and its mirror: a smooth stroke through the points.</summary>
    public void Antennae(float w, SKColor col, params SKPoint[] right)
    {
        float amp = 4f * Swing;
        foreach (var pts in new[] { Rotate(right, right[0], amp), Mirror(Rotate(right, right[0], amp)) })
        {
            using var path = G.Smooth(pts, false);
            G.Stroke(C, path, G.OutlineOf(col), w + (2 * Ow * 0.8f));
            G.Stroke(C, path, col, w);
        }
    }

    /// <summary>Antenna with a club at the tip (butterflies, chafers).</summary>
    public void ClubAntennae(float w, float club, SKColor col, params SKPoint[] right)
    {
        Antennae(w, col, right);
        foreach (var tip in new[] { Rotate(right, right[0], 4f * Swing)[^1], Mirror(Rotate(right, right[0], 4f * Swing))[^1] })
        {
            using var e = G.Circle(tip.X, tip.Y, club);
            G.Toon(C, e, col, Ow * 0.8f, 0.2f);
        }
    }

    /// <summary>Long antenna made of segments alternating two colours (longhorn beetles).</summary>
    public void BandedAntennae(float w, SKColor a, SKColor b, int segments, params SKPoint[] right)
    {
        foreach (var pts in new[] { Rotate(right, right[0], 5f * Swing), Mirror(Rotate(right, right[0], 5f * Swing)) })
        {
            using var path = G.Smooth(pts, false);
            G.Stroke(C, path, G.OutlineOf(a), w + (2 * Ow * 0.8f));
            using var measure = new SKPathMeasure(path);
            float seg = measure.Length / segments;
            for (int i = 0; i < segments; i++)
            {
                using var piece = new SKPath();
                measure.GetSegment(i * seg, (i + 1) * seg, piece, true);
                G.Stroke(C, piece, i % 2 == 0 ? a : b, w * (1f - (i * 0.4f / segments)));
            }
        }
    }

    /// <summary>Feathery moth antenna: a stem with short side barbs.</summary>
    public void FeatherAntennae(float w, SKColor col, params SKPoint[] right)
    {
        foreach (var pts in new[] { Rotate(right, right[0], 3f * Swing), Mirror(Rotate(right, right[0], 3f * Swing)) })
        {
            using var path = G.Smooth(pts, false);
            using var measure = new SKPathMeasure(path);
            using var outline = new SKPath();
            using var barbs = new SKPath();
            for (float d = 2; d < measure.Length - 1; d += 2.4f)
            {
                measure.GetPositionAndTangent(d, out var pos, out var tan);
                float len = 5.5f * MathF.Sin(MathF.PI * d / measure.Length);
                barbs.MoveTo(pos.X - (tan.Y * len), pos.Y + (tan.X * len));
                barbs.LineTo(pos.X + (tan.Y * len), pos.Y - (tan.X * len));
            }
            G.Stroke(C, barbs, G.OutlineOf(col), w * 0.6f + Ow);
            G.Stroke(C, barbs, col, w * 0.6f);
            G.Stroke(C, path, G.OutlineOf(col), w + Ow);
            G.Stroke(C, path, col, w);
        }
    }

    /// <summary>A pair of round glossy eyes: the friendly face every bug gets.</summary>
    public void Eyes(float x, float y, float r, SKColor? col = null)
    {
        foreach (float sx in new[] { x, -x })
        {
            using var e = G.Circle(sx, y, r);
            G.Toon(C, e, col ?? G.Hex("1C1410"), Ow * 0.8f, 0, G.Hex("0E0A08"));
            using var glint = G.Circle(sx - (r * 0.3f), y - (r * 0.32f), r * 0.34f);
            G.Fill(C, glint, G.A(G.White, 0.95f));
        }
    }

    /// <summary>Small white twinkles on rare bugs.</summary>
    public void Sparkles(SKPoint first, SKPoint second)
    {
        if (L.Tier >= 1)
        {
            using var a = G.Twinkle(first.X, first.Y, 7f + (L.Tier * 2));
            G.Fill(C, a, G.A(G.White, 0.95f));
        }
        if (L.Tier >= 2)
        {
            using var b = G.Twinkle(second.X, second.Y, 5f);
            G.Fill(C, b, G.A(G.Hex("FFF6C0"), 0.95f));
        }
    }

    /// <summary>
    /// A tapered shape along a smooth centre line, from width w0 at the first point to w1 at the last
    /// (horns, jaws, tails).
    /// </summary>
    public static SKPath Taper(SKPoint[] centre, float w0, float w1, bool roundTip = true)
    {
        using var line = G.Smooth(centre, false);
        using var measure = new SKPathMeasure(line);
        var left = new List<SKPoint>();
        var right = new List<SKPoint>();
        int n = 24;
        for (int i = 0; i <= n; i++)
        {
            float d = measure.Length * i / n;
            measure.GetPositionAndTangent(d, out var pos, out var tan);
            float w = (w0 + ((w1 - w0) * i / n)) / 2f;
            left.Add(new SKPoint(pos.X + (tan.Y * w), pos.Y - (tan.X * w)));
            right.Add(new SKPoint(pos.X - (tan.Y * w), pos.Y + (tan.X * w)));
        }
        var p = new SKPath();
        p.MoveTo(left[0]);
        foreach (var q in left.Skip(1))
        {
            p.LineTo(q);
        }
        if (roundTip && w1 > 0.5f)
        {
            p.ArcTo(new SKPoint(w1 / 2f, w1 / 2f), 0, SKPathArcSize.Small, SKPathDirection.Clockwise, right[^1]);
        }
        for (int i = right.Count - 1; i >= 0; i--)
        {
            p.LineTo(right[i]);
        }
        p.Close();
        return p;
    }

    public static SKPoint[] Rotate(SKPoint[] pts, SKPoint pivot, float deg)
    {
        var m = SKMatrix.CreateRotationDegrees(deg, pivot.X, pivot.Y);
        return [.. pts.Select(m.MapPoint)];
    }

    public static SKPoint[] Mirror(SKPoint[] pts) => [.. pts.Select(p => new SKPoint(-p.X, p.Y))];

    public static SKPath MirrorPath(SKPath p) => G.Mirror(p, 0);

    /// <summary>Draws a right-side part and its mirror.</summary>
    public void Both(SKPath right, SKColor col, float glossMul = 1f)
    {
        Part(right, col, glossMul);
        using var left = MirrorPath(right);
        Part(left, col, glossMul);
    }
}

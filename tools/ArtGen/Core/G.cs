using System.Globalization;
using SkiaSharp;

namespace BeetleSummer.ArtGen.Core;

/// <summary>
/// Drawing vocabulary of the game's look: soft warm outlines, light from the top-left, gentle gradients
/// and glossy highlights. Every sprite is built from these few calls so the set stays coherent.
/// </summary>
public static class G
{
    /// <summary>The warm dark brown used for outlines everywhere.</summary>
    public static readonly SKColor Ink = Hex("3B2517");
    public static readonly SKColor White = SKColors.White;

    public static SKColor Hex(string hex)
    {
        string h = hex.Trim().TrimStart('#');
        if (h.Length == 3)
        {
            h = string.Concat(h.Select(ch => $"{ch}{ch}"));
        }
        uint v = uint.Parse(h, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return h.Length == 8
            ? new SKColor((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v)
            : new SKColor((byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    public static SKColor Mix(SKColor a, SKColor b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new SKColor(
            (byte)MathF.Round(a.Red + ((b.Red - a.Red) * t)),
            (byte)MathF.Round(a.Green + ((b.Green - a.Green) * t)),
            (byte)MathF.Round(a.Blue + ((b.Blue - a.Blue) * t)),
            (byte)MathF.Round(a.Alpha + ((b.Alpha - a.Alpha) * t)));
    }

    public static SKColor Light(SKColor c, float t) => Mix(c, new SKColor(255, 252, 240, c.Alpha), t);

    /// <summary>Darkens toward a warm brown-purple rather than grey, which keeps shadows friendly.</summary>
    public static SKColor Dark(SKColor c, float t) => Mix(c, new SKColor(40, 20, 30, c.Alpha), t);

    public static SKColor A(SKColor c, float alpha) => c.WithAlpha((byte)Math.Clamp(MathF.Round(alpha * 255f), 0, 255));

    /// <summary>Outline colour for a fill: a dark version of it pulled toward the common ink.</summary>
    public static SKColor OutlineOf(SKColor c) => Mix(Dark(c, 0.7f), Ink, 0.55f);

    /// <summary>Hue shift in degrees, keeping saturation and lightness.</summary>
    public static SKColor Hue(SKColor c, float deg)
    {
        c.ToHsl(out float h, out float s, out float l);
        return SKColor.FromHsl(((h + deg) % 360f + 360f) % 360f, s, l, c.Alpha);
    }

    public static SKColor Saturate(SKColor c, float ds)
    {
        c.ToHsl(out float h, out float s, out float l);
        return SKColor.FromHsl(h, Math.Clamp(s + ds, 0, 100), l, c.Alpha);
    }

    public static float Lum(SKColor c) => ((0.299f * c.Red) + (0.587f * c.Green) + (0.114f * c.Blue)) / 255f;

    // ---- paths ---------------------------------------------------------------------------------

    public static SKPoint P(float x, float y) => new(x, y);

    public static SKPath Circle(float cx, float cy, float r) => Ellipse(cx, cy, r, r);

    public static SKPath Ellipse(float cx, float cy, float rx, float ry)
    {
        var p = new SKPath();
        p.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        return p;
    }

    public static SKPath RRect(float x, float y, float w, float h, float r)
    {
        var p = new SKPath();
        p.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r);
        return p;
    }

    public static SKPath Rect(float x, float y, float w, float h)
    {
        var p = new SKPath();
        p.AddRect(new SKRect(x, y, x + w, y + h));
        return p;
    }

    public static SKPath Poly(params SKPoint[] pts)
    {
        var p = new SKPath();
        p.AddPoly(pts, true);
        return p;
    }

    /// <summary>Closed (or open) smooth curve through the points (Catmull-Rom turned into cubic Béziers).</summary>
    public static SKPath Smooth(IReadOnlyList<SKPoint> pts, bool closed = true, float tension = 1f)
    {
        var p = new SKPath();
        int n = pts.Count;
        if (n < 2)
        {
            return p;
        }
        SKPoint At(int i) => closed ? pts[((i % n) + n) % n] : pts[Math.Clamp(i, 0, n - 1)];
        p.MoveTo(pts[0]);
        int segs = closed ? n : n - 1;
        for (int i = 0; i < segs; i++)
        {
            SKPoint p0 = At(i - 1), p1 = At(i), p2 = At(i + 1), p3 = At(i + 2);
            var c1 = new SKPoint(p1.X + ((p2.X - p0.X) / 6f * tension), p1.Y + ((p2.Y - p0.Y) / 6f * tension));
            var c2 = new SKPoint(p2.X - ((p3.X - p1.X) / 6f * tension), p2.Y - ((p3.Y - p1.Y) / 6f * tension));
            p.CubicTo(c1, c2, p2);
        }
        if (closed)
        {
            p.Close();
        }
        return p;
    }

    /// <summary>
    /// Left-right symmetric smooth shape around x = cx from the points of its right half, listed from the
    /// top of the centre line to the bottom (their x are offsets from cx, y absolute).
    /// </summary>
    public static SKPath Sym(float cx, params SKPoint[] half)
    {
        var pts = new List<SKPoint>();
        foreach (var h in half)
        {
            pts.Add(new SKPoint(cx + h.X, h.Y));
        }
        for (int i = half.Length - 1; i >= 0; i--)
        {
            if (half[i].X > 0.0001f)
            {
                pts.Add(new SKPoint(cx - half[i].X, half[i].Y));
            }
        }
        // Points on the axis appear once; drop the duplicates the loop above skipped.
        return Smooth(pts);
    }

    public static SKPath Mirror(SKPath src, float cx)
    {
        var p = new SKPath(src);
        p.Transform(SKMatrix.CreateScale(-1, 1, cx, 0));
        return p;
    }

    public static SKPath Transformed(SKPath src, SKMatrix m)
    {
        var p = new SKPath(src);
        p.Transform(m);
        return p;
    }

    // ---- painting ------------------------------------------------------------------------------

    public static SKPaint FillPaint(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint StrokePaint(SKColor c, float w) => new()
    {
        Color = c,
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = w,
        StrokeCap = SKStrokeCap.Round,
        StrokeJoin = SKStrokeJoin.Round,
    };

    public static void Fill(SKCanvas c, SKPath p, SKColor col)
    {
        using var paint = FillPaint(col);
        c.DrawPath(p, paint);
    }

    public static void Stroke(SKCanvas c, SKPath p, SKColor col, float w)
    {
        using var paint = StrokePaint(col, w);
        c.DrawPath(p, paint);
    }

    public static void Line(SKCanvas c, float x1, float y1, float x2, float y2, SKColor col, float w)
    {
        using var paint = StrokePaint(col, w);
        c.DrawLine(x1, y1, x2, y2, paint);
    }

    public static void Linear(SKCanvas c, SKPath p, SKPoint a, SKPoint b, SKColor[] cols, float[]? pos = null)
    {
        using var shader = SKShader.CreateLinearGradient(a, b, cols, pos, SKShaderTileMode.Clamp);
        using var paint = new SKPaint { Shader = shader, IsAntialias = true };
        c.DrawPath(p, paint);
    }

    public static void Radial(SKCanvas c, SKPath p, SKPoint center, float r, SKColor[] cols, float[]? pos = null)
    {
        using var shader = SKShader.CreateRadialGradient(center, r, cols, pos, SKShaderTileMode.Clamp);
        using var paint = new SKPaint { Shader = shader, IsAntialias = true };
        c.DrawPath(p, paint);
    }

    /// <summary>Vertical gradient over a rectangle (skies, walls, floors).</summary>
    public static void VGrad(SKCanvas c, SKRect r, SKColor[] cols, float[]? pos = null)
    {
        using var p = new SKPath();
        p.AddRect(r);
        Linear(c, p, new SKPoint(r.Left, r.Top), new SKPoint(r.Left, r.Bottom), cols, pos);
    }

    /// <summary>
    /// The basic filled shape of the style: a gradient lit from the top-left, a soft inner shade at the
    /// bottom-right, an optional gloss spot and the warm outline.
    /// </summary>
    public static void Toon(SKCanvas c, SKPath p, SKColor baseCol, float outline = 3f, float gloss = 0.3f,
        SKColor? outlineCol = null, float shade = 0.28f, float light = 0.22f)
    {
        var b = p.Bounds;
        Linear(c, p, new SKPoint(b.Left + (b.Width * 0.2f), b.Top), new SKPoint(b.Right - (b.Width * 0.2f), b.Bottom),
            [Light(baseCol, light), baseCol, Dark(baseCol, shade)], [0f, 0.45f, 1f]);
        if (gloss > 0)
        {
            Gloss(c, p, gloss);
        }
        if (outline > 0)
        {
            Stroke(c, p, outlineCol ?? OutlineOf(baseCol), outline);
        }
    }

    /// <summary>A soft white highlight near the top-left of the shape, clipped to it.</summary>
    public static void Gloss(SKCanvas c, SKPath p, float strength, float fx = 0.32f, float fy = 0.26f, float size = 0.32f)
    {
        var b = p.Bounds;
        c.Save();
        c.ClipPath(p, SKClipOperation.Intersect, true);
        var center = new SKPoint(b.Left + (b.Width * fx), b.Top + (b.Height * fy));
        float r = MathF.Max(b.Width, b.Height) * size;
        using var e = Ellipse(center.X, center.Y, b.Width * size, b.Height * size * 0.8f);
        Radial(c, e, center, r, [A(White, strength), A(White, strength * 0.35f), A(White, 0)], [0, 0.5f, 1]);
        c.Restore();
    }

    /// <summary>A thin light edge along the top-left inside of a shape: the rim light of rare bugs.</summary>
    public static void Rim(SKCanvas c, SKPath p, SKColor col, float width, float dx, float dy)
    {
        c.Save();
        c.ClipPath(p, SKClipOperation.Intersect, true);
        using var shifted = Transformed(p, SKMatrix.CreateTranslation(dx, dy));
        using var ring = new SKPath();
        p.Op(shifted, SKPathOp.Difference, ring);
        using var paint = FillPaint(col);
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, width * 0.5f);
        c.DrawPath(ring, paint);
        c.Restore();
    }

    public static void Shadow(SKCanvas c, SKPath p, float dx, float dy, float blur, float alpha, SKColor? col = null)
    {
        using var paint = FillPaint(A(col ?? new SKColor(30, 20, 10), alpha));
        if (blur > 0)
        {
            paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        }
        c.Save();
        c.Translate(dx, dy);
        c.DrawPath(p, paint);
        c.Restore();
    }

    /// <summary>Round glow fading to nothing.</summary>
    public static void Glow(SKCanvas c, float cx, float cy, float r, SKColor col, float inner = 0f)
    {
        using var e = Circle(cx, cy, r);
        Radial(c, e, new SKPoint(cx, cy), r, [col, col, A(col, col.Alpha / 255f * 0.45f), A(col, 0)], [0, inner, Math.Max(inner, 0.45f), 1]);
    }

    /// <summary>Blurred copy of a path in a colour (soft light blobs, mist, ground shadows).</summary>
    public static void Blur(SKCanvas c, SKPath p, SKColor col, float sigma)
    {
        using var paint = FillPaint(col);
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma);
        c.DrawPath(p, paint);
    }

    /// <summary>Five-pointed star centred at (cx, cy).</summary>
    public static SKPath Star(float cx, float cy, float r, float innerRatio = 0.45f, int points = 5, float rotDeg = -90f)
    {
        var pts = new List<SKPoint>();
        for (int i = 0; i < points * 2; i++)
        {
            float rr = i % 2 == 0 ? r : r * innerRatio;
            float a = (rotDeg + (i * 180f / points)) * MathF.PI / 180f;
            pts.Add(new SKPoint(cx + (rr * MathF.Cos(a)), cy + (rr * MathF.Sin(a))));
        }
        return Poly([.. pts]);
    }

    /// <summary>Star with rounded points, friendlier than the sharp one.</summary>
    public static SKPath SoftStar(float cx, float cy, float r, float innerRatio = 0.5f, int points = 5, float rotDeg = -90f)
    {
        var pts = new List<SKPoint>();
        for (int i = 0; i < points * 2; i++)
        {
            float rr = i % 2 == 0 ? r : r * innerRatio;
            float a = (rotDeg + (i * 180f / points)) * MathF.PI / 180f;
            pts.Add(new SKPoint(cx + (rr * MathF.Cos(a)), cy + (rr * MathF.Sin(a))));
        }
        return Smooth(pts, true, 0.35f);
    }

    /// <summary>Four-pointed twinkle used by sparkles.</summary>
    public static SKPath Twinkle(float cx, float cy, float r, float waist = 0.18f)
    {
        var p = new SKPath();
        float w = r * waist;
        p.MoveTo(cx, cy - r);
        p.QuadTo(cx + w, cy - w, cx + r, cy);
        p.QuadTo(cx + w, cy + w, cx, cy + r);
        p.QuadTo(cx - w, cy + w, cx - r, cy);
        p.QuadTo(cx - w, cy - w, cx, cy - r);
        p.Close();
        return p;
    }

    public static float Rad(float deg) => deg * MathF.PI / 180f;

    public static SKPoint Polar(float cx, float cy, float r, float deg) =>
        new(cx + (r * MathF.Cos(Rad(deg))), cy + (r * MathF.Sin(Rad(deg))));

    /// <summary>
    /// Draws <paramref name="draw"/> shrunk about the centre of a w×h picture so that a ring of dx, dy
    /// pixels stays clear: for pictures whose drawing reaches their edge.
    /// </summary>
    public static void Inset(SKCanvas c, float w, float h, float dx, float dy, Action draw)
    {
        c.Save();
        c.Translate(w / 2, h / 2);
        c.Scale((w - (2 * dx)) / w, (h - (2 * dy)) / h);
        c.Translate(-w / 2, -h / 2);
        draw();
        c.Restore();
    }
}

using System.Numerics;

namespace BeetleSummer.Engine.Raylib;

/// <summary>
/// The design canvas fitted into the window: scaled uniformly to the largest size that fits and centred,
/// with bars on the two sides that are left over. Maps design pixels to window pixels and back.
/// </summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY, int DesignWidth, int DesignHeight)
{
    public static Letterbox Fit(int windowWidth, int windowHeight, int designWidth, int designHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0 || designWidth <= 0 || designHeight <= 0)
            return new Letterbox(1, 0, 0, Math.Max(1, designWidth), Math.Max(1, designHeight));
        var scale = MathF.Min(windowWidth / (float)designWidth, windowHeight / (float)designHeight);
        // Whole-pixel offsets keep pixel-aligned texts on whole window pixels.
        var ox = MathF.Floor((windowWidth - designWidth * scale) / 2);
        var oy = MathF.Floor((windowHeight - designHeight * scale) / 2);
        return new Letterbox(scale, ox, oy, designWidth, designHeight);
    }

    /// <summary>The canvas's rectangle in window pixels.</summary>
    public RectF Viewport => new(OffsetX, OffsetY, DesignWidth * Scale, DesignHeight * Scale);

    /// <summary>Design pixels to window pixels, both with the origin top-left and y down.</summary>
    public Matrix3x2 DesignToWindow => Matrix3x2.CreateScale(Scale) * Matrix3x2.CreateTranslation(OffsetX, OffsetY);

    public Vector2 ToDesign(Vector2 window) => new((window.X - OffsetX) / Scale, (window.Y - OffsetY) / Scale);

    public Vector2 ToWindow(Vector2 design) => new(design.X * Scale + OffsetX, design.Y * Scale + OffsetY);

    /// <summary>A rectangle of design pixels in window pixels.</summary>
    public RectF ToWindow(RectF design) => new(design.X * Scale + OffsetX, design.Y * Scale + OffsetY, design.Width * Scale, design.Height * Scale);
}

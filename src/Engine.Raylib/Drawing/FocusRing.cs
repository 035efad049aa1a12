using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace BeetleSummer.Engine.Raylib;

/// <summary>
/// The keyboard focus as the game draws it: a rounded sunny outline with a dark ink edge and a soft glow that
/// breathes, all outside the control's rectangle, so its face and its text stay as they are.
/// </summary>
internal static class FocusRing
{
    // The art's ink and a warm summer yellow.
    private static readonly RlColor Ink = new(59, 37, 23, 230);
    private static readonly RlColor Sun = new(255, 214, 64, 255);

    /// <summary>Draws around <paramref name="r"/> (window pixels); <paramref name="scale"/> is design to window.</summary>
    public static void Draw(RectF r, float scale, double now)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        var breathe = 0.75f + 0.25f * MathF.Sin((float)(now % 1000.0) * 4f);
        // Glow: three widening rings, fainter outward.
        for (var i = 3; i >= 1; i--)
        {
            var a = (byte)(70 * breathe / i);
            Ring(r, (6 + 4 * i) * scale, 4 * scale, scale, new RlColor(Sun.R, Sun.G, Sun.B, a));
        }
        Ring(r, 9 * scale, 2 * scale, scale, Ink);
        Ring(r, 6 * scale, 4 * scale, scale, Sun);
        Ring(r, 3.5f * scale, 1.5f * scale, scale, Ink);
    }

    /// <summary>One rounded ring whose inner edge lies <paramref name="gap"/> outside the rectangle.</summary>
    private static void Ring(RectF r, float gap, float thick, float scale, RlColor c)
    {
        var grow = gap + thick;
        var rect = new Rectangle(r.X - grow, r.Y - grow, r.Width + 2 * grow, r.Height + 2 * grow);
        var radius = (14 + gap / scale) * scale;
        var roundness = Math.Clamp(2 * radius / MathF.Max(1, MathF.Min(rect.Width, rect.Height)), 0, 1);
        RL.DrawRectangleRoundedLinesEx(rect, roundness, 10, thick, c);
    }
}

using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace BeetleSummer.Engine.Raylib;

/// <summary>Textured quads into raylib's batch: one call when the quad stays axis-aligned, four corners otherwise.</summary>
internal static class Quads
{
    public static RlColor ToRl(Color c) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));

    private static byte Byte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    public static Color Multiply(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);

    /// <summary>
    /// Draws the source rectangle (texture pixels, origin top-left) over the local rectangle x0..x1, y0..y1 (y up)
    /// mapped to window pixels by <paramref name="m"/>. The source's top-left corner lands on local (x0, y1);
    /// swapping x0 and x1 (or y0 and y1) mirrors the picture.
    /// </summary>
    public static void Draw(Texture2D tex, Rectangle src, in Matrix3x2 m, float x0, float y0, float x1, float y1, RlColor c)
    {
        var tl = Vector2.Transform(new Vector2(x0, y1), m);
        var br = Vector2.Transform(new Vector2(x1, y0), m);
        if (m.M12 == 0 && m.M21 == 0)
        {
            // Axis-aligned: raylib mirrors through negative source sizes.
            if (br.X < tl.X) { src.Width = -src.Width; (tl.X, br.X) = (br.X, tl.X); }
            if (br.Y < tl.Y) { src.Height = -src.Height; (tl.Y, br.Y) = (br.Y, tl.Y); }
            RL.DrawTexturePro(tex, src, new Rectangle(tl.X, tl.Y, br.X - tl.X, br.Y - tl.Y), Vector2.Zero, 0, c);
            DrawTap.Current?.Texture(tex, src, new Rectangle(tl.X, tl.Y, br.X - tl.X, br.Y - tl.Y), c);
            return;
        }
        var tr = Vector2.Transform(new Vector2(x1, y1), m);
        var bl = Vector2.Transform(new Vector2(x0, y0), m);
        Corners(tex, src, tl, tr, bl, br, c);
    }

    /// <summary>A quad of any shape (rotated, skewed, mirrored); back-face culling is off, so the winding does not matter.
    /// The quad goes into the batch as DrawTexturePro's does, less the calls that change no pixel: ending a quad only
    /// moves the depth of later ones (unused in 2D), every drawing call binds its own texture, and every 2D call faces
    /// the same way (the normal the shaders do not read). A frame of many sprites spends its CPU on these calls.</summary>
    public static void Corners(Texture2D tex, Rectangle src, Vector2 tl, Vector2 tr, Vector2 bl, Vector2 br, RlColor c)
    {
        float w = tex.Width, h = tex.Height;
        float u0 = src.X / w, v0 = src.Y / h, u1 = (src.X + src.Width) / w, v1 = (src.Y + src.Height) / h;
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(tr.X, tr.Y);
        DrawTap.Current?.Corners(tex, src, tl, tr, bl, br, c);
    }

    /// <summary>raylib's 1×1 white texture, for plain coloured rectangles.</summary>
    public static Texture2D White => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
}

using System.Collections.Concurrent;
using BeetleSummer.Engine;
using StbImageSharp;

namespace BeetleSummer.Game.Tests.Content;

/// <summary>
/// Where a picture is seen on the canvas: the part of its rectangle that its opaque pixels cover, drawn as the
/// window draws it (stretched, fitted to its aspect, or as a nine-slice whose corners keep their size). A button's
/// sprite often has a transparent margin or a shadow around its face, so its rectangle is larger than what shows.
/// </summary>
internal static class VisibleFaces
{
    /// <summary>A pixel this opaque or more is part of the face.</summary>
    private const int Opaque = 128;

    private static readonly ConcurrentDictionary<(string File, RectF Rect), RectF?> Bounds = new();

    /// <summary>The opaque bounds of the sprite's picture in its own pixels from the top-left, null when it is clear.</summary>
    public static RectF? OpaqueBounds(Sprite sprite) => Bounds.GetOrAdd((sprite.Texture.FilePath, sprite.Rect), static key =>
    {
        var img = ImageResult.FromMemory(File.ReadAllBytes(key.File), ColorComponents.RedGreenBlueAlpha);
        int x0 = (int)key.Rect.X, y0 = (int)key.Rect.Y, x1 = (int)key.Rect.XMax, y1 = (int)key.Rect.YMax;
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                if (img.Data[((y * img.Width) + x) * 4 + 3] < Opaque) continue;
                minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
                minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
            }
        }
        return maxX < 0 ? null : new RectF(minX - x0, minY - y0, maxX + 1 - minX, maxY + 1 - minY);
    });

    /// <summary>The canvas rectangle (design pixels from the bottom-left, y up) that <paramref name="image"/>'s
    /// opaque pixels cover; its whole rectangle when it has no picture; null when nothing of it shows.</summary>
    public static RectF? Face(Image image)
    {
        var rt = image.Owner.Rect ?? throw new InvalidOperationException($"{image.Owner.Name} has no rectangle");
        var canvas = rt.CanvasRect;
        if (image.sprite is not { } sprite) return canvas;
        if (OpaqueBounds(sprite) is not { } ink) return null;
        // Work in the rectangle's own units, then carry the share it covers over to the canvas.
        var local = rt.Size;
        float w = local.X, h = local.Y, ox = 0, oy = 0;
        float sw = sprite.Rect.Width, sh = sprite.Rect.Height;
        float Left, Right, Top, Bottom;   // in local units from the rectangle's top-left
        if (image.imageType == ImageType.Sliced && sprite.HasBorder)
        {
            var b = sprite.Border;
            var k = 100f / sprite.PixelsPerUnit;
            float l = b.X * k, bo = b.Y * k, ri = b.Z * k, t = b.W * k;
            var sx = l + ri > w && l + ri > 0 ? w / (l + ri) : 1f;
            var sy = bo + t > h && bo + t > 0 ? h / (bo + t) : 1f;
            l *= sx; ri *= sx; bo *= sy; t *= sy;
            float MapX(float u) => u <= b.X ? u / Math.Max(b.X, 1e-6f) * l
                : u >= sw - b.Z ? w - ((sw - u) / Math.Max(b.Z, 1e-6f) * ri)
                : l + ((u - b.X) / Math.Max(sw - b.X - b.Z, 1e-6f) * (w - l - ri));
            float MapY(float v) => v <= b.W ? v / Math.Max(b.W, 1e-6f) * t
                : v >= sh - b.Y ? h - ((sh - v) / Math.Max(b.Y, 1e-6f) * bo)
                : t + ((v - b.W) / Math.Max(sh - b.W - b.Y, 1e-6f) * (h - t - bo));
            (Left, Right, Top, Bottom) = (MapX(ink.X), MapX(ink.XMax), MapY(ink.Y), MapY(ink.YMax));
        }
        else
        {
            if (image.preserveAspect && image.imageType != ImageType.Filled)
            {
                // The largest rectangle of the picture's aspect, centred.
                var aspect = sw / sh;
                var fw = w;
                var fh = fw / aspect;
                if (fh > h) { fh = h; fw = fh * aspect; }
                (ox, oy, w, h) = ((local.X - fw) / 2, (local.Y - fh) / 2, fw, fh);
            }
            (Left, Right, Top, Bottom) = (ox + (ink.X / sw * w), ox + (ink.XMax / sw * w), oy + (ink.Y / sh * h), oy + (ink.YMax / sh * h));
        }
        float kx = canvas.Width / Math.Max(local.X, 1e-6f), ky = canvas.Height / Math.Max(local.Y, 1e-6f);
        return new RectF(canvas.X + (Left * kx), canvas.YMax - (Bottom * ky), (Right - Left) * kx, (Bottom - Top) * ky);
    }
}

using SkiaSharp;

namespace BeetleSummer.ArtGen.Core;

public static class Png
{
    /// <summary>
    /// PNG bytes of a bitmap. Skia's encoder writes no time or text chunks, so equal pixels give equal files.
    /// </summary>
    public static byte[] Encode(SKBitmap bmp)
    {
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}

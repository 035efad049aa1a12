using System.Globalization;
using System.Text;
using SkiaSharp;

namespace BeetleSummer.ArtGen.Core;

/// <summary>A named part of a sprite sheet: rectangle from the top-left of the image.</summary>
public sealed record SubSprite(string Name, SKRectI Rect);

/// <summary>
/// One generated sprite: its resource path (below assets/, no extension), its size, how to draw it and
/// the sidecar values that differ from the engine defaults.
/// </summary>
public sealed class SpriteDef
{
    public required string Path { get; init; }
    public required int Width { get; init; }
    public required int Height { get; init; }
    public required Action<SKCanvas, Rng> Draw { get; init; }

    /// <summary>One line for the sprite list in the README.</summary>
    public string Purpose { get; init; } = "";
    public float? Ppu { get; init; }
    public (float X, float Y)? Pivot { get; init; }

    /// <summary>Nine-slice borders: left, bottom, right, top.</summary>
    public (int L, int B, int R, int T)? Border { get; init; }
    public IReadOnlyList<SubSprite> Sheet { get; init; } = [];

    /// <summary>Group name on the contact sheet and in the README.</summary>
    public string Group { get; init; } = "";

    public bool HasMeta => Ppu is not null || Pivot is not null || Border is not null || Sheet.Count > 0;

    public string MetaYaml()
    {
        var ci = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        if (Ppu is { } ppu)
        {
            sb.Append(ci, $"ppu: {ppu}\n");
        }
        if (Pivot is { } p)
        {
            sb.Append(ci, $"pivot: [{p.X}, {p.Y}]\n");
        }
        if (Border is { } b)
        {
            sb.Append(ci, $"border: [{b.L}, {b.B}, {b.R}, {b.T}]\n");
        }
        if (Sheet.Count > 0)
        {
            sb.Append("sprites:\n");
            foreach (var s in Sheet)
            {
                sb.Append(ci, $"  {s.Name}: {{ rect: [{s.Rect.Left}, {s.Rect.Top}, {s.Rect.Width}, {s.Rect.Height}], pivot: [0.5, 0.5] }}\n");
            }
        }
        return sb.ToString();
    }

    /// <summary>Draws the sprite into a fresh transparent bitmap.</summary>
    public SKBitmap Render()
    {
        var bmp = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bmp);
        canvas.Clear(SKColors.Transparent);
        Draw(canvas, Rng.For(Path));
        canvas.Flush();
        return bmp;
    }
}

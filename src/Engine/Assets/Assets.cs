using System.Numerics;

namespace BeetleSummer.Engine;

/// <summary>Something loaded from the game's assets by resource path.</summary>
public abstract class Asset
{
    /// <summary>The resource path (below the assets folder, without extension).</summary>
    public string Path { get; internal init; } = "";

    /// <summary>The file it came from.</summary>
    public string FilePath { get; internal init; } = "";

    public string Name => System.IO.Path.GetFileNameWithoutExtension(Path);

    public override string ToString() => $"{GetType().Name}({Path})";
}

/// <summary>An image file. Its pixels are read by the window backend when it first draws it.</summary>
public sealed class TextureAsset : Asset
{
    public int Width { get; internal init; }
    public int Height { get; internal init; }

    /// <summary>The backend's own data for this texture (the GPU texture), set by the backend.</summary>
    public object? BackendData { get; set; }
}

/// <summary>A rectangle of a texture shown in the world or on the canvas.</summary>
public sealed class Sprite : Asset
{
    public required TextureAsset Texture { get; init; }

    /// <summary>Source rectangle in pixels from the top-left of the texture.</summary>
    public required RectF Rect { get; init; }

    /// <summary>Pivot, normalised from the bottom-left.</summary>
    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);

    public float PixelsPerUnit { get; init; } = 100f;

    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; init; }

    public string SpriteName { get; init; } = "";

    /// <summary>Size in world units, unscaled.</summary>
    public Vector2 UnitSize => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    public bool HasBorder => Border != Vector4.Zero;

    public override string ToString() => string.IsNullOrEmpty(SpriteName) ? $"Sprite({Path})" : $"Sprite({Path}#{SpriteName})";
}

/// <summary>A sound file; the backend decodes it when it first plays it.</summary>
public sealed class AudioClip : Asset
{
    public float Length { get; internal init; }
    public int Channels { get; internal init; }
    public int SampleRate { get; internal init; }

    /// <summary>The backend's own data for this clip, set by the backend.</summary>
    public object? BackendData { get; set; }
}

/// <summary>A text file (the game's tables).</summary>
public sealed class TextAsset : Asset
{
    public required string Text { get; init; }
}

/// <summary>A font file and the faces that stand in for characters it lacks.</summary>
public sealed class FontAsset : Asset
{
    /// <summary>Files of the faces to try after this one, in order.</summary>
    public IReadOnlyList<string> FallbackFiles { get; init; } = [];

    /// <summary>The backend's own data (its glyph atlases), set by the backend.</summary>
    public object? BackendData { get; set; }
}

/// <summary>A template: a tree of objects kept as data, cloned into scenes.</summary>
public sealed class Template : Asset
{
    public required SceneObject Root { get; init; }
}

/// <summary>How sprites and images are blended.</summary>
public sealed class Material(string name)
{
    public string Name { get; } = name;
    public static readonly Material Default = new("Default");
    public static readonly Material Additive = new("Additive");
    public override string ToString() => Name;
}

public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;

    public RectF Intersect(RectF o)
    {
        var x0 = MathF.Max(X, o.X);
        var y0 = MathF.Max(Y, o.Y);
        var x1 = MathF.Min(XMax, o.XMax);
        var y1 = MathF.Min(YMax, o.YMax);
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}

/// <summary>An asset file that cannot be read: names the file and, where known, the line.</summary>
public sealed class AssetException(string file, int line, string message)
    : Exception(line > 0 ? $"{file}:{line}: {message}" : $"{file}: {message}")
{
    public string File { get; } = file;
    public int Line { get; } = line;
}

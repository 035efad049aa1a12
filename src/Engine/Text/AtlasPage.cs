namespace BeetleSummer.Engine.Text;

/// <summary>A rectangle in atlas pixels, from the top-left corner.</summary>
public readonly record struct AtlasRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;

    public AtlasRect Union(AtlasRect other)
    {
        int x = Math.Min(X, other.X), y = Math.Min(Y, other.Y);
        return new AtlasRect(x, y, Math.Max(Right, other.Right) - x, Math.Max(Bottom, other.Bottom) - y);
    }
}

/// <summary>
/// One atlas page: a single-channel coverage image (one byte per pixel, rows top to bottom) that glyphs are
/// packed into on shelves. A renderer uploads it to a texture whenever <see cref="Version"/> moved since
/// its last upload; <see cref="DirtyRegion"/> tells which part changed, for a partial update.
/// </summary>
public sealed class AtlasPage
{
    private readonly List<Shelf> _shelves = [];
    private readonly int _padding;
    private int _shelvesBottom;

    internal AtlasPage(int index, int width, int height, int padding)
    {
        Index = index;
        Width = width;
        Height = height;
        _padding = padding;
        Pixels = new byte[width * height];
    }

    public int Index { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Coverage 0..255 per pixel, Width × Height bytes.</summary>
    public byte[] Pixels { get; }
    /// <summary>Counts every change of <see cref="Pixels"/>; starts at 0 for an empty page.</summary>
    public int Version { get; private set; }
    /// <summary>Union of the rectangles written since the last <see cref="MarkClean"/>; null when nothing changed.</summary>
    public AtlasRect? DirtyRegion { get; private set; }

    /// <summary>Called by a renderer after it uploaded the page.</summary>
    public void MarkClean() => DirtyRegion = null;

    /// <summary>
    /// Writes the page as two bytes per pixel (white luminance, coverage as alpha), the layout a GPU texture
    /// needs so that a tint colour multiplies straight into the glyph.
    /// </summary>
    public void CopyAsGrayAlpha(Span<byte> target)
    {
        if (target.Length < Pixels.Length * 2) throw new ArgumentException("Target is smaller than 2 bytes per pixel.", nameof(target));
        for (int i = 0; i < Pixels.Length; i++)
        {
            target[2 * i] = 255;
            target[(2 * i) + 1] = Pixels[i];
        }
    }

    /// <summary>The same as <see cref="CopyAsGrayAlpha"/> with four bytes per pixel (white RGB, coverage alpha).</summary>
    public void CopyAsRgba(Span<byte> target)
    {
        if (target.Length < Pixels.Length * 4) throw new ArgumentException("Target is smaller than 4 bytes per pixel.", nameof(target));
        for (int i = 0; i < Pixels.Length; i++)
        {
            int o = 4 * i;
            target[o] = target[o + 1] = target[o + 2] = 255;
            target[o + 3] = Pixels[i];
        }
    }

    /// <summary>
    /// Finds room for a w × h image with the page's padding around it. Shelves are rows of fixed height;
    /// an image goes on the shelf that wastes the least height, or opens a new shelf below the others.
    /// Glyphs of one size are nearly the same height, so shelves fill densely.
    /// </summary>
    internal bool TryReserve(int width, int height, out AtlasRect rect)
    {
        int w = width + _padding, h = height + _padding;
        Shelf? best = null;
        foreach (var shelf in _shelves)
        {
            if (shelf.Height < h || shelf.Used + w > Width) continue;
            if (best is null || shelf.Height < best.Height) best = shelf;
        }
        // A much taller shelf than needed wastes a row; open a new one instead while there is room.
        if (best is not null && best.Height > h * 2 && _shelvesBottom + h <= Height) best = null;
        if (best is null)
        {
            if (_shelvesBottom + h > Height || _padding + w > Width)
            {
                rect = default;
                return false;
            }
            best = new Shelf(_shelvesBottom, h, _padding);
            _shelves.Add(best);
            _shelvesBottom += h;
        }
        rect = new AtlasRect(best.Used, best.Y + _padding, width, height);
        best.Used += w;
        return true;
    }

    internal void Touch(AtlasRect rect)
    {
        Version++;
        DirtyRegion = DirtyRegion is { } d ? d.Union(rect) : rect;
    }

    /// <summary>A row of the page; the padding before the first image keeps filtering from bleeding at the edge.</summary>
    private sealed class Shelf(int y, int height, int padding)
    {
        public int Y { get; } = y;
        public int Height { get; } = height;
        public int Used { get; set; } = padding;
    }
}

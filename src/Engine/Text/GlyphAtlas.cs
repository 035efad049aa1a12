namespace BeetleSummer.Engine.Text;

/// <summary>
/// Where a glyph lives in the atlas and how to place it: the image's top-left corner is at
/// (pen x + <see cref="OffsetX"/>, baseline + <see cref="OffsetY"/>) in pixels, y downward.
/// <see cref="Page"/> is -1 for glyphs without image (spaces).
/// </summary>
public readonly record struct GlyphInfo(
    int Codepoint,
    int Page,
    AtlasRect Source,
    int OffsetX,
    int OffsetY,
    float Advance,
    FontFace Face,
    int GlyphIndex,
    bool HasImage,
    bool Missing);

/// <summary>
/// Glyph images of one <see cref="FontStack"/> at one em size in pixels, rasterised on first use into
/// atlas pages. Text is drawn at the size it was rasterised for, one atlas pixel per screen pixel, which
/// keeps it crisp at every size; a new size gets its own atlas (<see cref="FontStack.GetAtlas"/>).
/// Lookups are a dictionary hit after the first use of a codepoint.
/// </summary>
public sealed class GlyphAtlas
{
    public const int DefaultPageSize = 1024;
    public const int Padding = 2;

    private readonly Dictionary<int, GlyphInfo> _glyphs = [];
    private readonly Dictionary<long, float> _kerning = [];
    private readonly List<AtlasPage> _pages = [];
    private readonly float[] _scales;
    private readonly int _pageSize;

    public GlyphAtlas(FontStack stack, int pixelSize, int pageSize = DefaultPageSize)
    {
        ArgumentNullException.ThrowIfNull(stack);
        ArgumentOutOfRangeException.ThrowIfLessThan(pixelSize, 1);
        Stack = stack;
        PixelSize = pixelSize;
        // Every face is scaled to the same em, so a fallback glyph sits at the size of its neighbours.
        _scales = [.. stack.Faces.Select(f => f.ScaleForEm(pixelSize))];

        // A page must hold the largest glyph any face can produce at this size.
        int largest = 0;
        for (int i = 0; i < _scales.Length; i++)
        {
            var (x0, y0, x1, y1) = stack.Faces[i].Bounds;
            largest = Math.Max(largest, (int)MathF.Ceiling(Math.Max(x1 - x0, y1 - y0) * _scales[i]) + 2 + (2 * Padding));
        }
        _pageSize = Math.Max(pageSize, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)largest));

        var primary = stack.Primary;
        float scale = _scales[0];
        Ascent = primary.Ascent * scale;
        Descent = primary.Descent * scale;
        LineHeight = (primary.Ascent - primary.Descent + primary.LineGap) * scale;
    }

    public FontStack Stack { get; }
    public int PixelSize { get; }
    /// <summary>Pixels above the baseline (primary face).</summary>
    public float Ascent { get; }
    /// <summary>Pixels below the baseline, negative (primary face).</summary>
    public float Descent { get; }
    /// <summary>Distance between two baselines at line spacing 1 (primary face).</summary>
    public float LineHeight { get; }
    public IReadOnlyList<AtlasPage> Pages => _pages;
    /// <summary>How many glyph images were rasterised so far (each codepoint at most once).</summary>
    public int RasterizedCount { get; private set; }
    /// <summary>Lookups answered from the glyph table without touching the font.</summary>
    public long CacheHits { get; private set; }

    /// <summary>The glyph for a codepoint, rasterised into a page on first use.</summary>
    public GlyphInfo GetGlyph(int codepoint)
    {
        if (_glyphs.TryGetValue(codepoint, out var info))
        {
            CacheHits++;
            return info;
        }
        info = Build(codepoint);
        _glyphs[codepoint] = info;
        return info;
    }

    /// <summary>The glyph if it was already built, without building it.</summary>
    public bool TryGetCached(int codepoint, out GlyphInfo info) => _glyphs.TryGetValue(codepoint, out info);

    /// <summary>Builds the glyphs of every character of a text ahead of drawing (tags are not stripped).</summary>
    public void Preload(string text)
    {
        foreach (var rune in text.EnumerateRunes()) GetGlyph(rune.Value);
    }

    /// <summary>Kerning in pixels between two glyphs; 0 when they come from different faces.</summary>
    public float Kerning(in GlyphInfo left, in GlyphInfo right)
    {
        if (!ReferenceEquals(left.Face, right.Face) || left.Missing || right.Missing) return 0;
        long key = ((long)left.Codepoint << 32) | (uint)right.Codepoint;
        if (!_kerning.TryGetValue(key, out float k))
        {
            int face = FaceIndex(left.Face);
            k = left.Face.Kerning(left.GlyphIndex, right.GlyphIndex) * _scales[face];
            _kerning[key] = k;
        }
        return k;
    }

    private int FaceIndex(FontFace face)
    {
        for (int i = 0; i < Stack.Faces.Count; i++)
            if (ReferenceEquals(Stack.Faces[i], face)) return i;
        return 0;
    }

    private GlyphInfo Build(int codepoint)
    {
        // A character no face has is drawn as the primary face's missing box, so the gap is visible.
        var resolved = Stack.Resolve(codepoint);
        bool missing = resolved is null;
        var (face, faceIndex, glyph) = resolved ?? new ResolvedGlyph(Stack.Primary, 0, 0);
        float scale = _scales[faceIndex];
        float advance = face.Advance(glyph) * scale;

        var box = FontFace.IsBlank(codepoint) ? default : face.ImageBox(glyph, scale);
        if (box.Width <= 0 || box.Height <= 0)
            return new GlyphInfo(codepoint, -1, default, 0, 0, advance, face, glyph, false, missing);

        var (page, rect) = Reserve(box.Width, box.Height);
        face.Rasterize(glyph, scale, box, page.Pixels, page.Width, rect.X, rect.Y);
        page.Touch(rect);
        RasterizedCount++;
        bool inked = HasInk(page, rect);
        return new GlyphInfo(codepoint, page.Index, rect, box.X0, box.Y0, advance, face, glyph, inked, missing);
    }

    private (AtlasPage Page, AtlasRect Rect) Reserve(int width, int height)
    {
        // Only the newest page takes new glyphs: older pages are full for glyphs of this size.
        if (_pages.Count > 0 && _pages[^1].TryReserve(width, height, out var rect)) return (_pages[^1], rect);
        var page = new AtlasPage(_pages.Count, _pageSize, _pageSize, Padding);
        _pages.Add(page);
        if (!page.TryReserve(width, height, out rect))
            throw new InvalidOperationException($"Glyph {width}×{height} does not fit a {_pageSize} px atlas page.");
        return (page, rect);
    }

    private static bool HasInk(AtlasPage page, AtlasRect rect)
    {
        for (int y = rect.Y; y < rect.Bottom; y++)
        {
            if (page.Pixels.AsSpan((y * page.Width) + rect.X, rect.Width).ContainsAnyExcept((byte)0)) return true;
        }
        return false;
    }
}

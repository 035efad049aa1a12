using System.Globalization;
using System.Text;
using static StbTrueTypeSharp.StbTrueType;

namespace BeetleSummer.Engine.Text;

/// <summary>Pixel bounds of a glyph image relative to the pen on the baseline (y grows downward).</summary>
public readonly record struct GlyphBox(int X0, int Y0, int X1, int Y1)
{
    public int Width => X1 - X0;
    public int Height => Y1 - Y0;
}

/// <summary>
/// One face of a TrueType/OpenType file, parsed once. Codepoint lookups go through the font's own cmap
/// (a binary search inside the file), metrics are in font units, and glyphs rasterise into any alpha buffer.
/// The font bytes live on the pinned heap so the parser's raw pointer stays valid for the face's lifetime.
/// Not thread-safe for concurrent rasterising: the game draws text from its main loop.
/// </summary>
public sealed unsafe class FontFace
{
    private readonly byte[] _data;
    private readonly stbtt_fontinfo _info;

    public string Name { get; }
    public int CollectionIndex { get; }
    public int GlyphCount => _info.numGlyphs;
    /// <summary>Ascent above the baseline in font units (positive).</summary>
    public int Ascent { get; }
    /// <summary>Descent below the baseline in font units (negative).</summary>
    public int Descent { get; }
    public int LineGap { get; }
    public int UnitsPerEm { get; }
    /// <summary>Union of all glyph boxes in font units: x0, y0, x1, y1 with y up.</summary>
    public (int X0, int Y0, int X1, int Y1) Bounds { get; }

    public FontFace(ReadOnlySpan<byte> fontFile, int collectionIndex = 0, string name = "")
    {
        ArgumentOutOfRangeException.ThrowIfNegative(collectionIndex);
        Name = name;
        CollectionIndex = collectionIndex;
        // Pinned so the address handed to the parser never moves; the array lives as long as this face.
        _data = GC.AllocateUninitializedArray<byte>(fontFile.Length, pinned: true);
        fontFile.CopyTo(_data);
        _info = new stbtt_fontinfo();

        fixed (byte* p = _data)
        {
            int faces = fontFile.Length < 12 ? 0 : stbtt_GetNumberOfFonts(p);
            if (faces <= 0) throw new InvalidDataException($"Font '{name}' is not a TrueType/OpenType file or collection.");
            if (collectionIndex >= faces)
                throw new ArgumentOutOfRangeException(nameof(collectionIndex), $"Font '{name}' holds {faces} face(s).");
            int offset = stbtt_GetFontOffsetForIndex(p, collectionIndex);
            if (offset < 0 || stbtt_InitFont(_info, p, offset) == 0)
                throw new InvalidDataException($"Font '{name}' face {collectionIndex} could not be parsed.");

            int ascent, descent, lineGap;
            stbtt_GetFontVMetrics(_info, &ascent, &descent, &lineGap);
            Ascent = ascent;
            Descent = descent;
            LineGap = lineGap;
            int x0, y0, x1, y1;
            stbtt_GetFontBoundingBox(_info, &x0, &y0, &x1, &y1);
            Bounds = (x0, y0, x1, y1);
        }
        // The em square is the one metric the parser does not hand out directly.
        UnitsPerEm = (int)MathF.Round(1f / stbtt_ScaleForMappingEmToPixels(_info, 1f));
    }

    /// <summary>Reads a font file; <paramref name="collectionIndex"/> picks the face of a .ttc/.otc collection.</summary>
    public static FontFace Load(string path, int collectionIndex = 0) =>
        new(File.ReadAllBytes(path), collectionIndex, Path.GetFileNameWithoutExtension(path));

    /// <summary>Number of faces in a font file: 1 for a plain font, n for a collection, 0 when it is no font.</summary>
    public static int CountFaces(ReadOnlySpan<byte> fontFile)
    {
        if (fontFile.Length < 12) return 0;
        fixed (byte* p = fontFile) return stbtt_GetNumberOfFonts(p);
    }

    /// <summary>Glyph index for a codepoint; 0 (the "missing" box) when the face does not map it.</summary>
    public int GlyphIndex(int codepoint) => stbtt_FindGlyphIndex(_info, codepoint);

    /// <summary>True when the glyph has an outline (spaces have none and still count as real).</summary>
    public bool HasOutline(int glyphIndex) => stbtt_IsGlyphEmpty(_info, glyphIndex) == 0;

    /// <summary>
    /// True when the face can really draw the codepoint: it is mapped to a glyph other than the missing box,
    /// and, unless it is white space, that glyph has an outline. Some faces map symbols to empty glyphs.
    /// </summary>
    public bool HasRealGlyph(int codepoint)
    {
        int glyph = GlyphIndex(codepoint);
        if (glyph == 0) return false;
        return IsBlank(codepoint) || HasOutline(glyph);
    }

    /// <summary>Characters that legitimately draw nothing: white space and invisible format marks (joiners, BOM).</summary>
    public static bool IsBlank(int codepoint) =>
        Rune.IsValid(codepoint)
        && (Rune.IsWhiteSpace(new Rune(codepoint)) || Rune.GetUnicodeCategory(new Rune(codepoint)) == UnicodeCategory.Format);

    /// <summary>Scale from font units to pixels for an em square of <paramref name="pixels"/>.</summary>
    public float ScaleForEm(float pixels) => pixels / UnitsPerEm;

    /// <summary>Horizontal advance of a glyph in font units.</summary>
    public int Advance(int glyphIndex)
    {
        int advance, bearing;
        stbtt_GetGlyphHMetrics(_info, glyphIndex, &advance, &bearing);
        return advance;
    }

    /// <summary>Kerning adjustment between two glyphs of this face in font units (0 when the face has none).</summary>
    public int Kerning(int leftGlyph, int rightGlyph) =>
        _info.kern == 0 && _info.gpos == 0 ? 0 : stbtt_GetGlyphKernAdvance(_info, leftGlyph, rightGlyph);

    /// <summary>Pixel box of the glyph's image at the given scale.</summary>
    public GlyphBox ImageBox(int glyphIndex, float scale)
    {
        int x0, y0, x1, y1;
        stbtt_GetGlyphBitmapBox(_info, glyphIndex, scale, scale, &x0, &y0, &x1, &y1);
        return new GlyphBox(x0, y0, x1, y1);
    }

    /// <summary>
    /// Rasterises a glyph as 8-bit coverage into <paramref name="target"/> at (x, y), a buffer whose rows are
    /// <paramref name="stride"/> bytes wide. The box must come from <see cref="ImageBox"/> at the same scale.
    /// </summary>
    public void Rasterize(int glyphIndex, float scale, GlyphBox box, Span<byte> target, int stride, int x, int y)
    {
        if (box.Width <= 0 || box.Height <= 0) return;
        int start = (y * stride) + x;
        int end = start + ((box.Height - 1) * stride) + box.Width;
        if (x < 0 || y < 0 || x + box.Width > stride || end > target.Length)
            throw new ArgumentOutOfRangeException(nameof(target), "Glyph image does not fit the target buffer.");
        fixed (byte* p = target)
            stbtt_MakeGlyphBitmap(_info, p + start, box.Width, box.Height, stride, scale, scale, glyphIndex);
    }

    public override string ToString() => CollectionIndex == 0 ? Name : $"{Name}#{CollectionIndex}";
}

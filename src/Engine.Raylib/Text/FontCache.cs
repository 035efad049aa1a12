using BeetleSummer.Engine.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace BeetleSummer.Engine.Raylib;

/// <summary>A font file's faces with its fallbacks, and its glyph atlases at the pixel sizes drawn lately.</summary>
internal sealed class FontFamily(string name, FontStack faces)
{
    public string Name { get; } = name;
    public FontStack Faces { get; } = faces;
    public Dictionary<int, SizedFont> Sizes { get; } = [];
    public HashSet<int> ReportedMissing { get; } = [];

    /// <summary>The atlas at a pixel size: each size gets a stack of its own over the shared faces, so that a
    /// size no longer drawn (a finished zoom, an old window size) can be let go whole.</summary>
    public SizedFont At(int pixelSize, double now)
    {
        if (!Sizes.TryGetValue(pixelSize, out var sized))
        {
            sized = new SizedFont(new FontStack(Faces.Primary, Faces.Faces.Skip(1)), pixelSize);
            Sizes[pixelSize] = sized;
        }
        sized.LastUsed = now;
        return sized;
    }
}

/// <summary>
/// One glyph atlas and the textures its pages are uploaded to. A page fills from the top down, so its texture
/// holds only the rows in use (a power of two, grown when glyphs pass its bottom): a label's few glyphs take a
/// strip of the page on the GPU, not all of it.
/// </summary>
internal sealed class SizedFont(FontStack stack, int pixelSize)
{
    private const int MinRows = 64;
    private readonly List<Texture2D> _pages = [];
    private readonly List<int> _versions = [];
    private readonly List<int> _rows = [];
    private byte[] _upload = [];

    public FontStack Stack { get; } = stack;
    public int PixelSize { get; } = pixelSize;
    public GlyphAtlas Atlas { get; } = stack.GetAtlas(pixelSize);
    public double LastUsed { get; set; }

    /// <summary>Holders (a hidden panel readied ahead) that keep this size however long it goes undrawn.</summary>
    public int Holds { get; set; }

    public Texture2D Page(int index) => _pages[index];

    public long Bytes => _pages.Sum(p => (long)p.Width * p.Height * 2);

    /// <summary>Uploads what the atlas rasterised since the last call: the changed rectangle, or the rows in use
    /// into a taller texture when new glyphs reach past the texture's bottom.</summary>
    public void Sync()
    {
        var pages = Atlas.Pages;
        for (var i = 0; i < pages.Count; i++)
        {
            var page = pages[i];
            if (i < _pages.Count && _versions[i] == page.Version) continue;
            var dirty = page.DirtyRegion ?? new AtlasRect(0, 0, page.Width, page.Height);
            var used = Math.Max(i < _rows.Count ? _rows[i] : 0, dirty.Bottom);
            if (i == _pages.Count)
            {
                _pages.Add(default);
                _versions.Add(-1);
                _rows.Add(used);
            }
            if (_pages[i].Id == 0 || used > _pages[i].Height)
            {
                if (_pages[i].Id != 0)
                {
                    // Glyphs drawn earlier this frame still wait in the batch with the old texture.
                    Rlgl.DrawRenderBatchActive();
                    RL.UnloadTexture(_pages[i]);
                }
                _pages[i] = Create(page.Width, Math.Min(page.Height, Math.Max(MinRows, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)used))));
                dirty = new AtlasRect(0, 0, page.Width, used);
            }
            Upload(page, dirty);
            _rows[i] = used;
            _versions[i] = page.Version;
            page.MarkClean();
        }
    }

    private static unsafe Texture2D Create(int width, int height)
    {
        var id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedGrayAlpha, 1);
        var tex = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        RL.SetTextureFilter(tex, TextureFilter.Bilinear);
        RL.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    private unsafe void Upload(AtlasPage page, AtlasRect r)
    {
        var need = r.Width * r.Height * 2;
        if (_upload.Length < need) _upload = new byte[Math.Max(need, _upload.Length * 2)];
        // White with the glyph's coverage as opacity, so that the tint colours the glyph directly.
        var src = page.Pixels;
        var o = 0;
        for (var y = r.Y; y < r.Bottom; y++)
        {
            var row = y * page.Width;
            for (var x = r.X; x < r.Right; x++)
            {
                _upload[o++] = 255;
                _upload[o++] = src[row + x];
            }
        }
        fixed (byte* p = _upload)
            RL.UpdateTextureRec(_pages[page.Index], new Rectangle(r.X, r.Y, r.Width, r.Height), p);
    }

    public void Release()
    {
        foreach (var t in _pages) RL.UnloadTexture(t);
        _pages.Clear();
        _versions.Clear();
        _rows.Clear();
    }
}

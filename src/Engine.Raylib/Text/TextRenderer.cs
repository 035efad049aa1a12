using System.Numerics;
using BeetleSummer.Engine.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace BeetleSummer.Engine.Raylib;

/// <summary>
/// Draws labels from the game's own glyph atlases. Glyphs are rasterised at the size the window really shows
/// (font size × window scale × the label's own scale), and an upright label is drawn one atlas pixel per
/// window pixel, so texts stay crisp at every window size. Layouts are kept per label until something that
/// shapes them changes; a label whose size is animating uses a few rounded sizes instead of a new atlas a frame.
/// </summary>
internal sealed class TextRenderer(ILogSink log) : IDisposable
{
    /// <summary>A glyph of a laid-out label: its image's top-left in layout pixels from the rectangle's top-left.</summary>
    private readonly record struct Quad(float X, float Y, Rectangle Source, int Page, bool OwnColour, RlColor Colour);

    /// <summary>A label's layout. A label whose text changes (a countdown) lays out again into the same object and
    /// quads, so that a new text allocates nothing once the quads are long enough.</summary>
    private sealed class Layout
    {
        public string Text = "";
        public SizedFont? Font;
        public float BoxWidth, BoxHeight, LineSpacing;
        public TextAnchor Alignment;
        public bool Wrap, Rich;
        public TextLayoutOptions? Options;
        public Quad[] Quads = [];
        public int Count;
        public long Frame;
        // The pixel size asked last, and for how many frames in a row (-1: never asked yet).
        public int Exact = -1, Stable;
    }

    private readonly Dictionary<string, FontFamily?> _families = new(StringComparer.Ordinal);
    // By reference: components compare equal to null once destroyed, and so to each other.
    private readonly Dictionary<Label, Layout> _layouts = new(ReferenceEqualityComparer.Instance);
    private FontAsset? _defaultFont;
    private AssetDatabase? _defaultFor;
    private long _frame;
    private double _now;

    /// <summary>Seconds a glyph atlas may go undrawn before its textures are let go.</summary>
    public double IdleSeconds { get; set; } = 3;

    /// <summary>Pixel sizes in use per font file (for checks and the benchmark).</summary>
    public IEnumerable<(string Font, int PixelSize)> Atlases =>
        _families.Values.OfType<FontFamily>().SelectMany(f => f.Sizes.Keys.Select(s => (f.Name, s)));

    /// <summary>The atlas of a font file at a pixel size, when texts were drawn with it (the benchmark's bare side draws
    /// from copies of its pages).</summary>
    internal SizedFont? AtlasOf(string fontFile, int pixelSize) =>
        _families.TryGetValue(fontFile, out var f) && f is not null && f.Sizes.TryGetValue(pixelSize, out var s) ? s : null;

    public long Bytes => _families.Values.OfType<FontFamily>().SelectMany(f => f.Sizes.Values).Sum(s => s.Bytes);

    /// <summary>Glyph images rasterised so far over every atlas, those let go included (a frame that rasterises one
    /// has loaded something).</summary>
    public long Rasterized { get; private set; }

    public void BeginFrame(double now)
    {
        _frame++;
        _now = now;
        if (_frame % 60 == 0) Sweep();
    }

    /// <summary>
    /// Draws a label whose rectangle <paramref name="local"/> (its own units, y up) maps to window pixels by
    /// <paramref name="m"/>; <paramref name="tint"/> multiplies its colour.
    /// </summary>
    public void Draw(World world, Label label, in Matrix3x2 m, RectF local, Color tint)
    {
        if (label.text.Length == 0 || label.fontSize <= 0) return;
        var colour = Quads.Multiply(label.color, tint);
        if (colour.a <= 0 || Shape(world, label, m, local) is not var (layout, upright, perUnit)) return;

        var main = Quads.ToRl(colour);
        if (label.outlineWidth > 0)
        {
            var ring = Quads.ToRl(Quads.Multiply(label.outlineColor, new Color(1, 1, 1, colour.a)));
            var d = label.outlineWidth * perUnit;
            for (var i = 0; i < 8; i++)
            {
                var (sin, cos) = MathF.SinCos(i * MathF.PI / 4);
                Glyphs(layout, m, local, upright, perUnit, new Vector2(cos * d, sin * d), ring, colour.a, outline: true);
            }
        }
        Glyphs(layout, m, local, upright, perUnit, Vector2.Zero, main, colour.a, outline: false);
    }

    /// <summary>Lays the label out and rasterises and uploads its glyphs as <see cref="Draw"/> would, drawing nothing
    /// (a hidden panel readied before its first showing). Returns the atlas it used, null when it would show nothing.</summary>
    public SizedFont? Prepare(World world, Label label, in Matrix3x2 m, RectF local) =>
        label.text.Length > 0 && label.fontSize > 0 ? Shape(world, label, m, local)?.Layout.Font : null;

    /// <summary>The label's layout at the size the window shows it, its glyphs uploaded; null when it shows nothing.</summary>
    private (Layout Layout, bool Upright, float PerUnit)? Shape(World world, Label label, in Matrix3x2 m, RectF local)
    {
        var font = label.font ?? DefaultFont(world);
        if (font is null || Family(font) is not { } family) return null;

        // Window pixels per unit of the label's rectangle.
        var scale = MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
        if (!(scale > 0)) return null;
        var exact = Math.Max(1, (int)MathF.Round(label.fontSize * scale));
        // One lookup a label a frame: its size's history and its layout live in the same entry.
        if (!_layouts.TryGetValue(label, out var l))
        {
            l = new Layout { Frame = _frame };
            _layouts[label] = l;
            // The sweep's list grows here, with the layouts, rather than in a later frame that only sweeps.
            _stale.EnsureCapacity(_layouts.Count);
        }
        var pixelSize = SizeFor(l, exact);
        var sized = family.At(pixelSize, _now);

        // Upright and unmirrored at the atlas's own size: whole window pixels. Anything else: quads through the matrix.
        var upright = m.M12 == 0 && m.M21 == 0 && m.M11 > 0 && m.M22 < 0 && MathF.Abs(m.M11 + m.M22) < 1e-3f * m.M11 && pixelSize == exact;
        var perUnit = upright ? scale : pixelSize / (float)label.fontSize;
        var glyphs = sized.Atlas.RasterizedCount;
        var layout = LayoutOf(l, label, sized, local.Width * perUnit, local.Height * perUnit, family);
        Rasterized += sized.Atlas.RasterizedCount - glyphs;
        sized.Sync();
        return (layout, upright, perUnit);
    }

    private static void Glyphs(Layout layout, in Matrix3x2 m, RectF local, bool upright, float perUnit, Vector2 shift, RlColor main, float alpha, bool outline)
    {
        var font = layout.Font!;
        var quads = layout.Quads;
        var count = layout.Count;
        if (upright)
        {
            var origin = Vector2.Transform(new Vector2(local.X, local.YMax), m);
            var ox = MathF.Round(origin.X + shift.X);
            var oy = MathF.Round(origin.Y + shift.Y);
            // Most labels sit on one page of their atlas: its texture is looked up when the page changes, not per glyph.
            var pageIndex = -1;
            Texture2D page = default;
            var tap = DrawTap.Current;
            for (var i = 0; i < count; i++)
            {
                ref readonly var q = ref quads[i];
                if (q.Page != pageIndex) { pageIndex = q.Page; page = font.Page(pageIndex); }
                var c = !outline && q.OwnColour ? WithAlpha(q.Colour, alpha) : main;
                var s = q.Source;
                var dest = new Rectangle(ox + q.X, oy + q.Y, s.Width, s.Height);
                RL.DrawTexturePro(page, s, dest, Vector2.Zero, 0, c);
                tap?.Texture(page, s, dest, c);
            }
            return;
        }
        for (var i = 0; i < count; i++)
        {
            ref readonly var q = ref quads[i];
            var c = !outline && q.OwnColour ? WithAlpha(q.Colour, alpha) : main;
            var s = q.Source;
            var x0 = local.X + (q.X + shift.X) / perUnit;
            var y1 = local.YMax - (q.Y + shift.Y) / perUnit;
            Quads.Draw(font.Page(q.Page), s, m, x0, y1 - s.Height / perUnit, x0 + s.Width / perUnit, y1, c);
        }
    }

    private static RlColor WithAlpha(RlColor c, float alpha) => c with { A = (byte)MathF.Round(c.A * Math.Clamp(alpha, 0f, 1f)) };

    /// <summary>
    /// The exact size for a label that keeps its size; while its size changes from frame to frame (a zoom),
    /// sizes rounded to steps of about 8 % so that an animation reuses a handful of atlases.
    /// </summary>
    private static int SizeFor(Layout l, int exact)
    {
        // A label seen for the first time counts as settled.
        var stable = l.Exact < 0 ? 1000 : l.Exact == exact ? Math.Min(l.Stable + 1, 1000) : 0;
        l.Exact = exact;
        l.Stable = stable;
        if (stable >= 2 || exact <= 12) return exact;
        var step = MathF.Round(MathF.Log(exact / 12f) / MathF.Log(1.08f));
        return Math.Max(1, (int)MathF.Round(12f * MathF.Pow(1.08f, step)));
    }

    private Layout LayoutOf(Layout l, Label label, SizedFont sized, float width, float height, FontFamily family)
    {
        width = MathF.Round(width, 2);
        height = MathF.Round(height, 2);
        if (ReferenceEquals(l.Font, sized) && l.Text == label.text && l.BoxWidth == width
            && l.BoxHeight == height && l.Alignment == label.alignment && l.Wrap == label.wrap && l.Rich == label.richText
            && l.LineSpacing == label.lineSpacing)
        {
            l.Frame = _frame;
            return l;
        }
        if (l.Options is not { } options || options.Wrap != label.wrap || options.RichText != label.richText || options.LineSpacing != label.lineSpacing)
        {
            options = new TextLayoutOptions { Wrap = label.wrap, RichText = label.richText, LineSpacing = label.lineSpacing };
            l.Options = options;
        }
        TextLayout.LayoutGlyphs(sized.Atlas, label.text, width, (TextAlign)(int)label.alignment, height, options, _buffers, _placed);
        foreach (var c in _buffers.LastMissing)
        {
            if (family.ReportedMissing.Add(c)) log.Write(LogLevel.Warning, $"No face of {family.Name} has U+{c:X4}; it shows as a box");
        }
        if (l.Quads.Length < _placed.Count) l.Quads = new Quad[_placed.Count];
        for (var i = 0; i < _placed.Count; i++)
        {
            var g = _placed[i];
            var src = new Rectangle(g.Source.X, g.Source.Y, g.Source.Width, g.Source.Height);
            l.Quads[i] = new Quad(g.X, g.Y, src, g.Page, g.Color is not null, g.Color is { } gc ? Quads.ToRl(gc) : default);
        }
        l.Count = _placed.Count;
        l.Text = label.text;
        l.Font = sized;
        l.BoxWidth = width;
        l.BoxHeight = height;
        l.Alignment = label.alignment;
        l.Wrap = label.wrap;
        l.Rich = label.richText;
        l.LineSpacing = label.lineSpacing;
        l.Frame = _frame;
        return l;
    }

    // The working lists of every layout (drawing is on the main thread only).
    private readonly TextLayout.Buffers _buffers = new();
    private readonly List<PlacedGlyph> _placed = [];

    /// <summary>The font of labels that name none: the plain Latin face, with its fallbacks.</summary>
    private FontAsset? DefaultFont(World world)
    {
        if (!ReferenceEquals(_defaultFor, world.Assets))
        {
            _defaultFor = world.Assets;
            _defaultFont = world.Assets.LoadFont("Arial");
            if (_defaultFont is null) log.Write(LogLevel.Warning, "No default font in the assets (Arial): texts without a font are not drawn");
        }
        return _defaultFont;
    }

    /// <summary>A font's family, kept on the font itself: labels ask for it every frame, and this spares hashing the
    /// font's path each time.</summary>
    private sealed record FamilyRef(TextRenderer Owner, FontFamily? Family);

    private FontFamily? Family(FontAsset font)
    {
        if (font.BackendData is FamilyRef r && ReferenceEquals(r.Owner, this)) return r.Family;
        var family = FamilyFor(font);
        font.BackendData = new FamilyRef(this, family);
        return family;
    }

    private FontFamily? FamilyFor(FontAsset font)
    {
        if (_families.TryGetValue(font.FilePath, out var family)) return family;
        try
        {
            family = new FontFamily(font.Path, FontStack.Load(font.FilePath));
        }
        catch (Exception e)
        {
            // A font that cannot be read (missing fallback, broken file or sidecar) leaves its texts undrawn.
            log.Write(LogLevel.Error, $"Font {font.Path} could not be read from {font.FilePath}", e);
            family = null;
        }
        _families[font.FilePath] = family;
        return family;
    }

    // Kept between sweeps, so that a sweep allocates nothing.
    private readonly List<Label> _stale = [];
    private readonly List<int> _idleSizes = new(8); // room ahead: the first sizes let go (a real-time sweep) allocate nothing

    /// <summary>Forgets the layouts of labels no longer drawn and lets go of atlases unused for a while.</summary>
    private void Sweep()
    {
        foreach (var (label, l) in _layouts)
        {
            if (_frame - l.Frame > 120) _stale.Add(label);
        }
        foreach (var label in _stale) _layouts.Remove(label);
        _stale.Clear();
        foreach (var f in _families.Values)
        {
            if (f is null) continue;
            foreach (var (size, s) in f.Sizes)
            {
                if (s.Holds == 0 && _now - s.LastUsed > IdleSeconds) _idleSizes.Add(size);
            }
            foreach (var size in _idleSizes)
            {
                f.Sizes[size].Release();
                f.Sizes.Remove(size);
            }
            _idleSizes.Clear();
        }
    }

    public void Dispose()
    {
        foreach (var f in _families.Values.OfType<FontFamily>())
        {
            foreach (var s in f.Sizes.Values) s.Release();
            f.Sizes.Clear();
        }
        _families.Clear();
        _layouts.Clear();
    }
}

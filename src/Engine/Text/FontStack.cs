using YamlDotNet.Serialization;
using YamlDotNet.Serialization.NamingConventions;

namespace BeetleSummer.Engine.Text;

/// <summary>The face that draws a codepoint, with its place in the stack and its glyph index there.</summary>
public readonly record struct ResolvedGlyph(FontFace Face, int FaceIndex, int GlyphIndex);

/// <summary>
/// A primary face plus ordered fallback faces. A display face rarely has every symbol the game writes
/// (stars, hearts, times signs, rare kanji), so each codepoint is drawn by the first face that really has it.
/// Resolutions and per-size atlases are cached; the stack belongs to the main loop (not thread-safe).
/// </summary>
public sealed class FontStack
{
    private readonly FontFace[] _faces;
    private readonly Dictionary<int, ResolvedGlyph?> _resolved = [];
    private readonly Dictionary<int, GlyphAtlas> _atlases = [];

    public FontStack(FontFace primary, params IEnumerable<FontFace> fallbacks)
    {
        ArgumentNullException.ThrowIfNull(primary);
        _faces = [primary, .. fallbacks];
    }

    public FontFace Primary => _faces[0];
    public IReadOnlyList<FontFace> Faces => _faces;

    /// <summary>The first face with a real glyph for the codepoint (see <see cref="FontFace.HasRealGlyph"/>), or none.</summary>
    public ResolvedGlyph? Resolve(int codepoint)
    {
        if (_resolved.TryGetValue(codepoint, out var hit)) return hit;
        ResolvedGlyph? found = null;
        for (int i = 0; i < _faces.Length; i++)
        {
            if (!_faces[i].HasRealGlyph(codepoint)) continue;
            found = new ResolvedGlyph(_faces[i], i, _faces[i].GlyphIndex(codepoint));
            break;
        }
        _resolved[codepoint] = found;
        return found;
    }

    /// <summary>The glyph atlas of this stack at an em size in pixels, created on first use and kept.</summary>
    public GlyphAtlas GetAtlas(int pixelSize)
    {
        if (!_atlases.TryGetValue(pixelSize, out var atlas))
        {
            atlas = new GlyphAtlas(this, pixelSize);
            _atlases[pixelSize] = atlas;
        }
        return atlas;
    }

    /// <summary>
    /// Loads a font file and the fallbacks named in its sidecar "X.meta.yaml" beside it:
    /// <code>fallbacks: [LiberationSans-Regular]</code>
    /// Each entry is a file in the same folder, named with or without extension (letter case ignored);
    /// "name#N" picks face N of a .ttc collection. A font without sidecar has no fallbacks.
    /// </summary>
    public static FontStack Load(string fontPath, int collectionIndex = 0)
    {
        var primary = FontFace.Load(fontPath, collectionIndex);
        string folder = Path.GetDirectoryName(Path.GetFullPath(fontPath))!;
        string sidecar = Path.Combine(folder, Path.GetFileNameWithoutExtension(fontPath) + ".meta.yaml");
        if (!File.Exists(sidecar)) return new FontStack(primary);

        var meta = MetaReader.Deserialize<FontMeta?>(File.ReadAllText(sidecar)) ?? new FontMeta();
        var fallbacks = new List<FontFace>();
        foreach (string entry in meta.Fallbacks ?? [])
        {
            (string name, int index) = SplitIndex(entry);
            string file = FindFontFile(folder, name)
                ?? throw new FileNotFoundException($"Fallback font '{entry}' named in {sidecar} is missing.");
            fallbacks.Add(FontFace.Load(file, index));
        }
        return new FontStack(primary, fallbacks);
    }

    private static (string Name, int Index) SplitIndex(string entry)
    {
        int hash = entry.LastIndexOf('#');
        if (hash > 0 && int.TryParse(entry.AsSpan(hash + 1), out int index)) return (entry[..hash], index);
        return (entry, 0);
    }

    private static readonly string[] FontExtensions = [".ttf", ".otf", ".ttc", ".otc"];

    private static string? FindFontFile(string folder, string name)
    {
        // Resource names ignore letter case, so the lookup does too (the file system may not).
        foreach (string file in Directory.EnumerateFiles(folder))
        {
            string fileName = Path.GetFileName(file);
            string stem = Path.GetFileNameWithoutExtension(file);
            bool isFont = FontExtensions.Contains(Path.GetExtension(file), StringComparer.OrdinalIgnoreCase);
            if (!isFont) continue;
            if (fileName.Equals(name, StringComparison.OrdinalIgnoreCase) || stem.Equals(name, StringComparison.OrdinalIgnoreCase))
                return file;
        }
        return null;
    }

    private static readonly IDeserializer MetaReader = new DeserializerBuilder()
        .WithNamingConvention(CamelCaseNamingConvention.Instance)
        .IgnoreUnmatchedProperties()
        .Build();

    private sealed class FontMeta
    {
        public List<string>? Fallbacks { get; set; }
    }
}

using System.Buffers.Binary;
using System.Numerics;
using YamlDotNet.RepresentationModel;

namespace BeetleSummer.Engine;

/// <summary>
/// Loads assets by resource path from the assets folder, caching each. Paths ignore letter case
/// ("Audio/monyu" and "audio/monyu" are one file).
/// </summary>
public sealed class AssetDatabase
{
    private static readonly string[] SpriteExt = [".png"];
    private static readonly string[] AudioExt = [".wav", ".ogg", ".mp3", ".qoa"];
    private static readonly string[] TextExt = [".csv", ".tsv", ".txt", ".json", ".xml"];
    private static readonly string[] FontExt = [".ttf", ".otf", ".ttc"];
    private static readonly string[] TemplateExt = [".yaml"];

    /// <summary>Built-in font names and the file that stands for each.</summary>
    private static readonly Dictionary<string, string> BuiltinFonts = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Arial.ttf"] = "Font/LiberationSans-Regular",
        ["Arial"] = "Font/LiberationSans-Regular",
    };

    private readonly World? _world;
    private readonly Dictionary<string, object?> _cache = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneFile> _scenes = new(StringComparer.OrdinalIgnoreCase);
    private readonly Lock _gate = new();
    private Dictionary<string, List<string>>? _index;

    public AssetDatabase(string root, World? world = null)
    {
        Root = Path.GetFullPath(root);
        _world = world;
    }

    public string Root { get; }

    internal ComponentRegistry Components => _world?.Components ?? ComponentRegistry.EngineOnly;

    // ---- lookup ------------------------------------------------------------------------------

    private Dictionary<string, List<string>> Index
    {
        get
        {
            lock (_gate)
            {
                if (_index is not null) return _index;
                var index = new Dictionary<string, List<string>>(StringComparer.Ordinal);
                if (Directory.Exists(Root))
                {
                    foreach (var f in Directory.EnumerateFiles(Root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
                    {
                        var rel = Path.GetRelativePath(Root, f).Replace('\\', '/');
                        if (rel.EndsWith(".meta.yaml", StringComparison.OrdinalIgnoreCase)) continue;
                        var key = Key(StripExtension(rel));
                        if (!index.TryGetValue(key, out var list)) index[key] = list = [];
                        list.Add(f);
                    }
                }
                return _index = index;
            }
        }
    }

    private static string StripExtension(string rel)
    {
        var dot = rel.LastIndexOf('.');
        var slash = rel.LastIndexOf('/');
        return dot > slash ? rel[..dot] : rel;
    }

    private static string Key(string path) => path.Replace('\\', '/').Trim('/').ToLowerInvariant();

    /// <summary>The file for a resource path with one of the given extensions, or null.</summary>
    public string? FindFile(string path, IReadOnlyList<string> extensions)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        if (BuiltinFonts.TryGetValue(path, out var builtin)) path = builtin;
        var key = Key(path);
        var ext = Path.GetExtension(key);
        if (ext.Length > 0 && extensions.Contains(ext) && Index.ContainsKey(key[..^ext.Length])) key = key[..^ext.Length];
        if (!Index.TryGetValue(key, out var files)) return null;
        return files.FirstOrDefault(f => extensions.Contains(Path.GetExtension(f).ToLowerInvariant()));
    }

    /// <summary>True when some asset exists at this resource path.</summary>
    public bool Exists(string path) => path.Contains('#') ? LoadSprite(path) is not null : Index.ContainsKey(Key(path)) || BuiltinFonts.ContainsKey(path);

    /// <summary>Every resource path that has a file, for checks over the whole set.</summary>
    public IEnumerable<string> AllPaths() => Index.Keys;

    private T? Cached<T>(string cacheKey, Func<T?> load) where T : class
    {
        lock (_gate)
        {
            if (_cache.TryGetValue(cacheKey, out var hit)) return hit as T;
        }
        var value = load();
        lock (_gate) _cache[cacheKey] = value;
        return value;
    }

    // ---- typed loads -------------------------------------------------------------------------

    /// <summary>Loads an asset of type <typeparamref name="T"/>; null when there is none at the path.</summary>
    public T? Load<T>(string path) where T : class
    {
        object? result = typeof(T) switch
        {
            var t when t == typeof(Sprite) => LoadSprite(path),
            var t when t == typeof(AudioClip) => LoadAudio(path),
            var t when t == typeof(TextAsset) => LoadText(path),
            var t when t == typeof(FontAsset) => LoadFont(path),
            var t when t == typeof(Template) => LoadTemplate(path),
            var t when t == typeof(TextureAsset) => LoadTexture(path),
            _ => LoadAny(path),
        };
        return result as T;
    }

    /// <summary>Whatever lives at the path: a template, sprite, sound, font or text, in that order.</summary>
    public Asset? LoadAny(string path) =>
        (Asset?)LoadTemplate(path) ?? (Asset?)LoadSprite(path) ?? (Asset?)LoadAudio(path) ?? (Asset?)LoadFont(path) ?? LoadText(path);

    public TextureAsset? LoadTexture(string path) => Cached("tex:" + Key(path), () =>
    {
        var file = FindFile(path, SpriteExt);
        return file is null ? null : ReadTexture(path, file);
    });

    /// <summary>The sprite at a path; "path#name" picks a named sprite of a sheet.</summary>
    public Sprite? LoadSprite(string path)
    {
        var hash = path.IndexOf('#');
        if (hash >= 0) return LoadSprite(path[..hash], path[(hash + 1)..]);
        return Cached("spr:" + Key(path), () =>
        {
            var tex = LoadTexture(path);
            if (tex is null) return null;
            var meta = ReadMeta(tex.FilePath);
            return new Sprite
            {
                Path = path, FilePath = tex.FilePath, Texture = tex,
                Rect = new RectF(0, 0, tex.Width, tex.Height),
                Pivot = meta.Pivot, PixelsPerUnit = meta.Ppu, Border = meta.Border, SpriteName = tex.Name,
            };
        });
    }

    /// <summary>The named sprite of the sheet at <paramref name="path"/>, or null.</summary>
    public Sprite? LoadSprite(string path, string spriteName) =>
        LoadAllSprites(path).FirstOrDefault(s => s.SpriteName == spriteName);

    /// <summary>Every named sprite of a sheet (the whole image when it has no named parts).</summary>
    public IReadOnlyList<Sprite> LoadAllSprites(string path) => Cached<IReadOnlyList<Sprite>>("sheet:" + Key(path), () =>
    {
        var tex = LoadTexture(path);
        if (tex is null) return [];
        var meta = ReadMeta(tex.FilePath);
        if (meta.Parts.Count == 0) return [LoadSprite(path)!];
        return [.. meta.Parts.Select(p => new Sprite
        {
            Path = path, FilePath = tex.FilePath, Texture = tex, Rect = p.Rect,
            Pivot = p.Pivot ?? meta.Pivot, PixelsPerUnit = meta.Ppu, Border = p.Border ?? Vector4.Zero, SpriteName = p.Name,
        })];
    }) ?? [];

    public AudioClip? LoadAudio(string path) => Cached("aud:" + Key(path), () =>
    {
        var file = FindFile(path, AudioExt);
        return file is null ? null : ReadAudio(path, file);
    });

    public TextAsset? LoadText(string path) => Cached("txt:" + Key(path), () =>
    {
        var file = FindFile(path, TextExt);
        return file is null ? null : new TextAsset { Path = path, FilePath = file, Text = File.ReadAllText(file) };
    });

    public FontAsset? LoadFont(string path) => Cached("fnt:" + Key(path), () =>
    {
        var file = FindFile(path, FontExt);
        if (file is null) return null;
        var fallbacks = ReadMeta(file).Fallbacks.Select(f => FindFile(f, FontExt)).OfType<string>().ToList();
        return new FontAsset { Path = path, FilePath = file, FallbackFiles = fallbacks };
    });

    /// <summary>The template at a path (parsed and validated once), or null when no template file is there.</summary>
    public Template? LoadTemplate(string path)
    {
        if (Key(path).StartsWith("scenes/", StringComparison.Ordinal)) return null;
        return Cached("tpl:" + Key(path), () =>
        {
            var file = FindFile(path, TemplateExt);
            if (file is null) return null;
            var def = SceneFile.Parse(file, this, isTemplate: true);
            var root = SceneBuilder.Build(def, this).Single();
            foreach (var o in root.SelfAndDescendants()) o.IsTemplate = true;
            return new Template { Path = path, FilePath = file, Root = root };
        });
    }

    /// <summary>Root objects of every template loaded so far (they count as existing objects).</summary>
    public IEnumerable<SceneObject> LoadedTemplateRoots()
    {
        lock (_gate) return [.. _cache.Values.OfType<Template>().Select(t => t.Root)];
    }

    /// <summary>The parsed, validated scene file "Scenes/NAME.yaml" (parsed once, built anew at every load).</summary>
    public SceneFile LoadScene(string name)
    {
        lock (_gate)
        {
            if (_scenes.TryGetValue(name, out var hit)) return hit;
        }
        var file = FindFile("Scenes/" + name, TemplateExt) ?? throw new AssetException("Scenes/" + name, 0, $"no scene named \"{name}\"");
        var def = SceneFile.Parse(file, this, isTemplate: false);
        lock (_gate) _scenes[name] = def;
        return def;
    }

    public bool SceneExists(string name) => FindFile("Scenes/" + name, TemplateExt) is not null;

    public IEnumerable<string> SceneNames() =>
        Index.Keys.Where(k => k.StartsWith("scenes/", StringComparison.Ordinal))
            .Select(k => Path.GetFileNameWithoutExtension(Index[k][0]));

    // ---- file readers ------------------------------------------------------------------------

    private static TextureAsset ReadTexture(string path, string file)
    {
        Span<byte> head = stackalloc byte[24];
        using (var s = File.OpenRead(file))
        {
            if (s.Read(head) < 24 || head[1] != 'P' || head[2] != 'N' || head[3] != 'G') throw new AssetException(file, 0, "not a PNG image");
        }
        return new TextureAsset
        {
            Path = path, FilePath = file,
            Width = BinaryPrimitives.ReadInt32BigEndian(head[16..]), Height = BinaryPrimitives.ReadInt32BigEndian(head[20..]),
        };
    }

    private static AudioClip ReadAudio(string path, string file)
    {
        if (file.EndsWith(".qoa", StringComparison.OrdinalIgnoreCase)) return ReadQoa(path, file);
        if (!file.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)) return new AudioClip { Path = path, FilePath = file, Length = 1f };
        using var s = File.OpenRead(file);
        using var r = new BinaryReader(s);
        if (new string(r.ReadChars(4)) != "RIFF") throw new AssetException(file, 0, "not a WAV file");
        r.ReadInt32();
        if (new string(r.ReadChars(4)) != "WAVE") throw new AssetException(file, 0, "not a WAV file");
        int channels = 1, rate = 22050, bits = 16;
        long dataBytes = 0;
        while (s.Position + 8 <= s.Length)
        {
            var id = new string(r.ReadChars(4));
            var size = r.ReadInt32();
            var next = s.Position + size + (size & 1);
            if (id == "fmt ")
            {
                r.ReadInt16();
                channels = r.ReadInt16();
                rate = r.ReadInt32();
                r.ReadInt32();
                r.ReadInt16();
                bits = r.ReadInt16();
            }
            else if (id == "data") dataBytes = size;
            s.Position = Math.Min(next, s.Length);
        }
        var length = dataBytes / (float)Math.Max(1, channels * rate * bits / 8);
        return new AudioClip { Path = path, FilePath = file, Channels = channels, SampleRate = rate, Length = length };
    }

    /// <summary>QOA: "qoaf", samples per channel (u32, big-endian), then the first frame's header with the
    /// channel count (u8) and sample rate (u24).</summary>
    private static AudioClip ReadQoa(string path, string file)
    {
        Span<byte> head = stackalloc byte[12];
        using (var s = File.OpenRead(file))
        {
            if (s.Read(head) < 12 || !head[..4].SequenceEqual("qoaf"u8)) throw new AssetException(file, 0, "not a QOA file");
        }
        int channels = head[8], rate = (head[9] << 16) | (head[10] << 8) | head[11];
        if (channels < 1 || rate < 1) throw new AssetException(file, 0, "not a QOA file");
        var length = BinaryPrimitives.ReadUInt32BigEndian(head[4..]) / (float)rate;
        return new AudioClip { Path = path, FilePath = file, Channels = channels, SampleRate = rate, Length = length };
    }

    private sealed record MetaPart(string Name, RectF Rect, Vector2? Pivot, Vector4? Border);

    private sealed class Meta
    {
        public float Ppu = 100;
        public Vector2 Pivot = new(0.5f, 0.5f);
        public Vector4 Border;
        public List<MetaPart> Parts = [];
        public List<string> Fallbacks = [];
    }

    private static Meta ReadMeta(string file)
    {
        var metaFile = Path.ChangeExtension(file, null) + ".meta.yaml";
        var meta = new Meta();
        if (!File.Exists(metaFile)) return meta;
        var stream = new YamlStream();
        using (var reader = new StreamReader(metaFile)) stream.Load(reader);
        if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is not YamlMappingNode map) return meta;
        foreach (var (k, v) in map.Children)
        {
            switch (((YamlScalarNode)k).Value)
            {
                case "ppu": meta.Ppu = Yaml.Float(v, metaFile); break;
                case "pivot": meta.Pivot = Yaml.Vec2(v, metaFile); break;
                case "border": meta.Border = Yaml.Vec4(v, metaFile); break;
                case "fallbacks": meta.Fallbacks = [.. ((YamlSequenceNode)v).Children.Select(c => ((YamlScalarNode)c).Value ?? "")]; break;
                case "sprites":
                    foreach (var (pk, pv) in ((YamlMappingNode)v).Children)
                    {
                        var pm = (YamlMappingNode)pv;
                        var rect = Yaml.Vec4(pm.Children[new YamlScalarNode("rect")], metaFile);
                        pm.Children.TryGetValue(new YamlScalarNode("pivot"), out var piv);
                        pm.Children.TryGetValue(new YamlScalarNode("border"), out var bor);
                        meta.Parts.Add(new MetaPart(((YamlScalarNode)pk).Value ?? "", new RectF(rect.X, rect.Y, rect.Z, rect.W),
                            piv is null ? null : Yaml.Vec2(piv, metaFile), bor is null ? null : Yaml.Vec4(bor, metaFile)));
                    }
                    break;
                default: throw new AssetException(metaFile, (int)k.Start.Line, $"unknown key \"{k}\"");
            }
        }
        return meta;
    }
}

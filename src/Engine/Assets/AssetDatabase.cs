/*
 * Resolves resource paths to files under one root folder and turns them into sprites, sounds,
 * fonts, texts, templates and scenes. A typed load normalises the path into a key, goes through
 * the shared cache, and on a miss asks FindFile, which consults an index built once from the
 * directory tree. The readers then take just the headers of images and WAV files, while text and
 * YAML are read whole, and a sidecar file adds sprite and font settings. One lock guards the
 * index, the asset cache and the scene cache. A missing asset gives null or an empty list, a
 * missing scene throws, and malformed content raises an AssetException.
 */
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
    /// <summary>
    /// Keys are a kind prefix plus the normalised path, such as "tex:ui/icons" and "spr:ui/icons",
    /// so one path can hold several kinds side by side. Ordinal comparison is enough because Key
    /// has already lowered the case.
    /// </summary>
    private readonly Dictionary<string, object?> _cache = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by the scene name as the caller wrote it, not by Key, hence the comparer that ignores
    /// case.
    /// </summary>
    private readonly Dictionary<string, SceneFile> _scenes = new(StringComparer.OrdinalIgnoreCase);
    private readonly Lock _gate = new();
    /// <summary>
    /// Null until the first lookup. It is never rebuilt, so files added to the folder after that
    /// stay unknown to this instance.
    /// </summary>
    private Dictionary<string, List<string>>? _index;

    public AssetDatabase(string root, World? world = null)
    {
        // Made absolute here, so a later change of the working directory does not move the asset
        // root.
        Root = Path.GetFullPath(root);
        _world = world;
    }

    public string Root { get; }

    /// <summary>
    /// Without a world, component lookups use the engine's own registry.
    /// </summary>
    internal ComponentRegistry Components => _world?.Components ?? ComponentRegistry.EngineOnly;

    // ---- lookup ------------------------------------------------------------------------------

    private Dictionary<string, List<string>> Index
    {
        get
        {
            // Held during the whole scan, so threads that ask at the same time wait for one index
            // instead of each walking the tree.
            lock (_gate)
            {
                if (_index is not null) return _index;
                var index = new Dictionary<string, List<string>>(StringComparer.Ordinal);
                if (Directory.Exists(Root))
                {
                    // Sorting fixes the order of files that share a key, and with it which of them
                    // FindFile returns, whatever order the file system lists them in.
                    foreach (var f in Directory.EnumerateFiles(Root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
                    {
                        var rel = Path.GetRelativePath(Root, f).Replace('\\', '/');
                        // Sidecars are read through ReadMeta. If indexed, "ui/icons.meta.yaml"
                        // would show up as an asset called "ui/icons.meta" with a template's
                        // extension.
                        if (rel.EndsWith(".meta.yaml", StringComparison.OrdinalIgnoreCase)) continue;
                        var key = Key(StripExtension(rel));
                        // Files that differ just in extension share one key: "ui/a.png" and
                        // "ui/a.txt" both land in the list of "ui/a", and the caller's extension
                        // list later tells them apart.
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
        // The dot counts only after the last slash: "v1.2/readme" has its dot at 2 and slash at 4,
        // so it stays whole, while "font/a.b.ttf" becomes "font/a.b".
        return dot > slash ? rel[..dot] : rel;
    }

    /// <summary>
    /// The index and the cache both rely on this one normal form: "\Audio\Monyu/" becomes
    /// "audio/monyu".
    /// </summary>
    private static string Key(string path) => path.Replace('\\', '/').Trim('/').ToLowerInvariant();

    /// <summary>The file for a resource path with one of the given extensions, or null.</summary>
    public string? FindFile(string path, IReadOnlyList<string> extensions)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        if (BuiltinFonts.TryGetValue(path, out var builtin)) path = builtin;
        var key = Key(path);
        var ext = Path.GetExtension(key);
        // Accepts a path written with its extension, but drops it only when the shorter key
        // exists, so a name with a dot of its own still works. "audio/monyu.wav" becomes
        // "audio/monyu", and the extension itself is then forgotten: the result may be another
        // accepted type at that key.
        if (ext.Length > 0 && extensions.Contains(ext) && Index.ContainsKey(key[..^ext.Length])) key = key[..^ext.Length];
        if (!Index.TryGetValue(key, out var files)) return null;
        // The winner is the first match in the index's sorted order, not in the order of the
        // extension list: with "x.mp3" and "x.wav" present, the mp3 is returned although ".wav" is
        // listed first.
        return files.FirstOrDefault(f => extensions.Contains(Path.GetExtension(f).ToLowerInvariant()));
    }

    /// <summary>True when some asset exists at this resource path.</summary>
    public bool Exists(string path) => path.Contains('#') ? LoadSprite(path) is not null : Index.ContainsKey(Key(path)) || BuiltinFonts.ContainsKey(path);

    /// <summary>Every resource path that has a file, for checks over the whole set.</summary>
    public IEnumerable<string> AllPaths() => Index.Keys;

    /// <summary>
    /// Null results are stored as well, so a missing asset is looked up once and stays missing.
    /// When load throws, nothing is stored and the next call tries again. As keys are normalised,
    /// the asset's Path keeps the spelling of the request that loaded it.
    /// </summary>
    private T? Cached<T>(string cacheKey, Func<T?> load) where T : class
    {
        lock (_gate)
        {
            if (_cache.TryGetValue(cacheKey, out var hit)) return hit as T;
        }
        // Runs outside the lock, so a slow read does not hold up lookups on other threads.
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
        // Types without a case above go through LoadAny, and the cast gives null when what was
        // found is of another type.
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
        // The part after '#' is matched exactly, letter case included, unlike the path before it.
        if (hash >= 0) return LoadSprite(path[..hash], path[(hash + 1)..]);
        return Cached("spr:" + Key(path), () =>
        {
            // Goes through the texture cache, so the whole sprite and the named parts of a sheet
            // refer to the same TextureAsset.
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
        // A part without a pivot takes the sheet's pivot, but a part without a border gets none:
        // the sheet's border applies only to the whole-image sprite.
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
        return file is null ? null : new TextAsset { Path = path, FilePath = file, Text = Read(file, File.ReadAllText) };
    });

    /// <summary>Reads a file; a file that cannot be read is an <see cref="AssetException"/> naming it.</summary>
    private static T Read<T>(string file, Func<string, T> read)
    {
        try
        {
            return read(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetException(file, 0, "cannot be read: " + e.Message);
        }
    }

    public FontAsset? LoadFont(string path) => Cached("fnt:" + Key(path), () =>
    {
        var file = FindFile(path, FontExt);
        if (file is null) return null;
        // Fallbacks are resource paths, resolved like any font path. Those with no font file are
        // dropped without an error, and the rest keep their order.
        var fallbacks = ReadMeta(file).Fallbacks.Select(f => FindFile(f, FontExt)).OfType<string>().ToList();
        return new FontAsset { Path = path, FilePath = file, FallbackFiles = fallbacks };
    });

    /// <summary>The template at a path (parsed and validated once), or null when no template file is there.</summary>
    public Template? LoadTemplate(string path)
    {
        // Scene files share the template extension, so this keeps LoadAny from parsing a scene as
        // a template.
        if (Key(path).StartsWith("scenes/", StringComparison.Ordinal)) return null;
        return Cached("tpl:" + Key(path), () =>
        {
            var file = FindFile(path, TemplateExt);
            if (file is null) return null;
            // Created on use, since a thread-static field starts out null on each thread.
            var loading = _templatesLoading ??= [];
            // The cache cannot catch a loop, because a template is stored only once its load ends.
            // If a names b and b names a, the second request for a finds it in this list and
            // throws with the chain "a → b → a".
            if (loading.Contains(Key(path))) throw new AssetException(file, 0, $"\"{path}\" is its own template ({TemplateChain(path)})");
            loading.Add(Key(path));
            try
            {
                var def = SceneFile.Parse(file, this, isTemplate: true);
                // Single throws unless the build yields exactly one root object.
                var root = SceneBuilder.Build(def, this).Single();
                foreach (var o in root.SelfAndDescendants()) o.IsTemplate = true;
                return new Template { Path = path, FilePath = file, Root = root };
            }
            finally
            {
                // Nested loads have already removed their own entries, even when they failed, so
                // the last entry is this template's.
                loading.RemoveAt(loading.Count - 1);
            }
        });
    }

    /// <summary>Templates being read on this thread, outermost first: one that names any of them as its template
    /// would never finish.</summary>
    [ThreadStatic] private static List<string>? _templatesLoading;

    /// <summary>When the template at <paramref name="path"/> is being read on this thread (so naming it now is a loop),
    /// the chain of templates that leads back to it; else null.</summary>
    internal string? TemplateChain(string path)
    {
        var loading = _templatesLoading;
        var at = loading?.IndexOf(Key(path)) ?? -1;
        // Starts at the first mention of the path, leaving out templates that merely led there:
        // with [x, a, b] loading, asking for a gives "a → b → a".
        return at < 0 ? null : string.Join(" → ", loading![at..].Append(Key(path)));
    }

    /// <summary>Root objects of every template loaded so far (they count as existing objects).</summary>
    public IEnumerable<SceneObject> LoadedTemplateRoots()
    {
        // Copies the roots while locked, so the caller can enumerate them while other templates
        // load.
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
        // Later calls return this same SceneFile object, so a change made to it would reach every
        // later load of the scene.
        lock (_gate) _scenes[name] = def;
        return def;
    }

    public bool SceneExists(string name) => FindFile("Scenes/" + name, TemplateExt) is not null;

    /// <summary>
    /// Index keys are lower case, so the name is taken from the file to keep its spelling: key
    /// "scenes/town" gives "Town" from "Town.yaml".
    /// </summary>
    public IEnumerable<string> SceneNames() =>
        Index.Keys.Where(k => k.StartsWith("scenes/", StringComparison.Ordinal))
            .Select(k => Path.GetFileNameWithoutExtension(Index[k][0]));

    // ---- file readers ------------------------------------------------------------------------

    private static TextureAsset ReadTexture(string path, string file)
    {
        // Covers the 8-byte PNG signature, the first chunk's length and type (8 bytes), then width
        // at offset 16 and height at 20. A shorter file gives null, reported below as not being a
        // PNG.
        var head = Read(file, f =>
        {
            var bytes = new byte[24];
            using var s = File.OpenRead(f);
            return s.ReadAtLeast(bytes, 24, throwOnEndOfStream: false) < 24 ? null : bytes;
        });
        if (head is null || head[1] != 'P' || head[2] != 'N' || head[3] != 'G') throw new AssetException(file, 0, "not a PNG image");
        // PNG stores numbers with the high byte first: 00 00 02 80 is 640. A value with the top
        // bit set turns negative and is refused by the next check.
        var (w, h) = (BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(20)));
        if (w <= 0 || h <= 0) throw new AssetException(file, 0, $"a PNG image of {w}×{h} pixels");
        return new TextureAsset { Path = path, FilePath = file, Width = w, Height = h };
    }

    private static AudioClip ReadAudio(string path, string file)
    {
        // Only WAV headers are parsed. Other formats get a Length of 1, and their Channels and
        // SampleRate stay 0.
        if (!file.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)) return new AudioClip { Path = path, FilePath = file, Length = 1f };
        // EndOfStreamException is itself an IOException, so its handler must come first for a
        // truncated file to get its own message.
        try
        {
            return ReadWav(path, file);
        }
        catch (EndOfStreamException)
        {
            throw new AssetException(file, 0, "not a WAV file (it ends inside a chunk)");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetException(file, 0, "cannot be read: " + e.Message);
        }
    }

    private static AudioClip ReadWav(string path, string file)
    {
        using var s = File.OpenRead(file);
        using var r = new BinaryReader(s);
        if (new string(r.ReadChars(4)) != "RIFF") throw new AssetException(file, 0, "not a WAV file");
        r.ReadInt32();
        if (new string(r.ReadChars(4)) != "WAVE") throw new AssetException(file, 0, "not a WAV file");
        int channels = 1, rate = 22050, bits = 16;
        long dataBytes = 0;
        // Goes on while a full 8-byte chunk header, id and size, is left.
        while (s.Position + 8 <= s.Length)
        {
            var id = new string(r.ReadChars(4));
            var size = r.ReadInt32();
            // A negative size could move the position backwards and make the loop read the same
            // chunks again.
            if (size < 0) throw new AssetException(file, 0, $"not a WAV file (chunk \"{id}\" of {size} bytes)");
            // RIFF chunks are padded to an even length that the size leaves out: a size of 5 skips
            // 6 bytes.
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
            // Jumps by the declared size, whatever was read above, so longer "fmt " chunks and
            // unknown chunks are passed over. The limit ends the loop when a size points past the
            // end of the file.
            s.Position = Math.Min(next, s.Length);
        }
        // Bytes of sound divided by bytes per second: 2 channels × 44100 × 16 / 8 is 176400, so
        // 352800 bytes last 2 seconds. The minimum of 1 avoids dividing by zero when a header
        // field is 0.
        var length = dataBytes / (float)Math.Max(1, channels * rate * bits / 8);
        return new AudioClip { Path = path, FilePath = file, Channels = channels, SampleRate = rate, Length = length };
    }

    /// <summary>
    /// A null Pivot or Border means that the sidecar did not give one, which LoadAllSprites then
    /// fills in.
    /// </summary>
    private sealed record MetaPart(string Name, RectF Rect, Vector2? Pivot, Vector4? Border);

    private sealed class Meta
    {
        public float Ppu = 100;
        public Vector2 Pivot = new(0.5f, 0.5f);
        public Vector4 Border;
        public List<MetaPart> Parts = [];
        public List<string> Fallbacks = [];
    }

    /// <summary>The sidecar "X.meta.yaml" of an image or font file (defaults when there is none).</summary>
    private static Meta ReadMeta(string file)
    {
        // The extension is replaced, not extended: "ui/icons.png" reads "ui/icons.meta.yaml", so
        // an image and a font of the same name share one sidecar.
        var metaFile = Path.ChangeExtension(file, null) + ".meta.yaml";
        var meta = new Meta();
        if (!File.Exists(metaFile)) return meta;
        var stream = YamlLoader.Load(metaFile, Read(metaFile, File.ReadAllText));
        if (stream.Documents.Count == 0) return meta;
        var root = stream.Documents[0].RootNode;
        if (root is YamlScalarNode { Value: null or "" }) return meta;   // only comments
        foreach (var (key, keyNode, v) in Yaml.Entries(root, metaFile))
        {
            switch (key)
            {
                case "ppu":
                    meta.Ppu = Yaml.Float(v, metaFile);
                    // Sprite.UnitSize divides by this value.
                    if (meta.Ppu <= 0) throw Yaml.Error(metaFile, v, "ppu must be more than 0");
                    break;
                case "pivot": meta.Pivot = Yaml.Vec2(v, metaFile); break;
                case "border": meta.Border = Yaml.Vec4(v, metaFile); break;
                case "fallbacks": meta.Fallbacks = [.. Yaml.Seq(v, metaFile).Select(c => Yaml.Scalar(c, metaFile))]; break;
                case "sprites":
                    foreach (var (name, nameNode, part) in Yaml.Entries(v, metaFile)) meta.Parts.Add(Part(metaFile, name, nameNode, part));
                    break;
                // Unknown keys stop the load, so a misspelt setting is reported instead of
                // silently leaving the default.
                default: throw Yaml.Error(metaFile, keyNode, $"unknown key \"{key}\" (ppu, pivot, border, fallbacks, sprites)");
            }
        }
        return meta;
    }

    private static MetaPart Part(string metaFile, string name, YamlNode nameNode, YamlNode node)
    {
        Vector4? rect = null, border = null;
        Vector2? pivot = null;
        foreach (var (key, keyNode, v) in Yaml.Entries(node, metaFile))
        {
            switch (key)
            {
                case "rect": rect = Yaml.Vec4(v, metaFile); break;
                case "pivot": pivot = Yaml.Vec2(v, metaFile); break;
                case "border": border = Yaml.Vec4(v, metaFile); break;
                default: throw Yaml.Error(metaFile, keyNode, $"unknown key \"{key}\" of sprite \"{name}\" (rect, pivot, border)");
            }
        }
        // Vec4 carries the rectangle as X, Y, Z = width and W = height: [32, 0, 16, 8] is 16 wide
        // and 8 high. The error points at the sprite's name, as there is no rect node to point at.
        var r = rect ?? throw Yaml.Error(metaFile, nameNode, $"sprite \"{name}\" needs a rect: [x, y, width, height]");
        if (r.Z <= 0 || r.W <= 0) throw Yaml.Error(metaFile, nameNode, $"sprite \"{name}\" has an empty rect");
        return new MetaPart(name, new RectF(r.X, r.Y, r.Z, r.W), pivot, border);
    }
}

using System.Collections.Concurrent;
using BeetleSummer.ArtGen.Core;
using SkiaSharp;

namespace BeetleSummer.ArtGen;

/// <summary>Renders the catalogue, then writes it out or compares it with the committed files.</summary>
public static class Runner
{
    /// <summary>Folders that hold nothing but generated art: a file there that the tool no longer makes is stale.</summary>
    private static readonly string[] OwnedFolders = ["Face", "btls", "Sprites"];

    public static int Run(Options o)
    {
        var sprites = Catalog.Build(o);
        if (o.Only is { } only)
        {
            sprites = [.. sprites.Where(s => s.Path.StartsWith(only, StringComparison.OrdinalIgnoreCase))];
        }

        // Each sprite draws alone with its own seed, so rendering in parallel gives the same bytes as in order.
        var rendered = new ConcurrentDictionary<string, (SKBitmap Bmp, byte[] Png)>();
        Parallel.ForEach(sprites, s =>
        {
            var bmp = s.Render();
            rendered[s.Path] = (bmp, Png.Encode(bmp));
        });

        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var s in sprites)
        {
            files[Path.Combine(o.Out, s.Path + ".png")] = rendered[s.Path].Png;
            if (s.HasMeta)
            {
                files[Path.Combine(o.Out, s.Path + ".meta.yaml")] = System.Text.Encoding.UTF8.GetBytes(s.MetaYaml());
            }
        }
        {
            // With --only the sheet shows just that part: a quick preview while drawing.
            var pages = ContactSheet.Render(sprites, p => rendered[p].Bmp);
            for (int i = 0; i < pages.Count; i++)
            {
                files[Path.Combine(o.Docs, $"contact-sheet-{i + 1}.png")] = Png.Encode(pages[i]);
                pages[i].Dispose();
            }
        }
        if (o.Only is null && SpriteList.Update(Path.Combine(o.Root, "tools", "ArtGen", "README.md"), sprites) is { } readme)
        {
            files[readme.Path] = readme.Bytes;
        }
        foreach (var r in rendered.Values)
        {
            r.Bmp.Dispose();
        }

        return o.Check ? Compare(o, files) : Write(o, files);
    }

    private static int Write(Options o, SortedDictionary<string, byte[]> files)
    {
        int written = 0;
        foreach (var (path, bytes) in files)
        {
            // Unchanged files are left alone so their timestamps do not move.
            if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
            {
                continue;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
            written++;
        }
        Console.WriteLine($"artgen: {files.Count} files, {written} written");
        if (o.Only is null)
        {
            foreach (string stale in Stale(o, files))
            {
                Console.WriteLine($"artgen: stale (no longer generated): {Path.GetRelativePath(o.Root, stale)}");
            }
        }
        return 0;
    }

    /// <summary>
    /// Writes the fresh set into a temp folder (same layout below the repository root), then compares each
    /// file byte for byte with the committed one and lists stale files the tool no longer makes.
    /// </summary>
    private static int Compare(Options o, SortedDictionary<string, byte[]> files)
    {
        string temp = Path.Combine(Path.GetTempPath(), $"artgen-check-{Environment.ProcessId}");
        var bad = new List<string>();
        try
        {
            foreach (var (path, bytes) in files)
            {
                string fresh = Path.Combine(temp, Path.GetRelativePath(o.Root, path));
                Directory.CreateDirectory(Path.GetDirectoryName(fresh)!);
                File.WriteAllBytes(fresh, bytes);
            }
            foreach (var path in files.Keys)
            {
                string rel = Path.GetRelativePath(o.Root, path);
                if (!File.Exists(path))
                {
                    bad.Add($"missing: {rel}");
                }
                else if (!File.ReadAllBytes(path).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(temp, rel))))
                {
                    bad.Add($"differs: {rel}");
                }
            }
        }
        finally
        {
            Directory.Delete(temp, true);
        }
        bad.AddRange(Stale(o, files).Select(s => $"stale: {Path.GetRelativePath(o.Root, s)}"));
        foreach (string b in bad)
        {
            Console.Error.WriteLine($"artgen: {b}");
        }
        Console.WriteLine(bad.Count == 0
            ? $"artgen: all {files.Count} files match"
            : $"artgen: {bad.Count} files do not match; run: dotnet run --project tools/ArtGen -- --out src/Game/assets");
        return bad.Count == 0 ? 0 : 1;
    }

    private static IEnumerable<string> Stale(Options o, SortedDictionary<string, byte[]> files)
    {
        var known = new HashSet<string>(files.Keys, StringComparer.Ordinal);
        var candidates = OwnedFolders
            .Select(f => Path.Combine(o.Out, f))
            .Where(Directory.Exists)
            .SelectMany(d => Directory.EnumerateFiles(d, "*", SearchOption.AllDirectories));
        if (Directory.Exists(o.Docs))
        {
            candidates = candidates.Concat(Directory.EnumerateFiles(o.Docs, "contact-sheet-*.png"));
        }
        return candidates.Where(f => !known.Contains(f)).Order(StringComparer.Ordinal);
    }
}

using System.Globalization;
using System.Text.RegularExpressions;
using StbImageSharp;

namespace BeetleSummer.Game.Tests.Content;

/// <summary>
/// A picture drawn up to its outermost pixel row or column was almost always cut off while drawing: a horn,
/// a net or a spark runs past the canvas. Every shipped sprite (and every frame of a sheet) must keep a
/// transparent ring, except full-bleed pictures (backgrounds, whose whole ring is opaque, and the layers laid over
/// them, which are the view's width) and nine-slice pieces, which are meant to touch their edges.
/// </summary>
public sealed partial class SpriteEdgeTests
{
    private const int Opaque = 40;
    private const int ViewWidth = 1280;

    [GeneratedRegex(@"rect:\s*\[\s*(\d+),\s*(\d+),\s*(\d+),\s*(\d+)\s*\]")]
    private static partial Regex SheetRect();

    [Fact]
    public void No_sprite_is_cut_at_its_edge()
    {
        var root = TestGame.ShippedAssets;
        var cut = new List<string>();
        int looked = 0;
        foreach (var folder in new[] { "Sprites", "Face", "btls" })
        {
            foreach (var file in Directory.EnumerateFiles(Path.Combine(root, folder), "*.png", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var meta = Path.ChangeExtension(file, ".meta.yaml");
                var yaml = File.Exists(meta) ? File.ReadAllText(meta) : "";
                if (yaml.Contains("border:", StringComparison.Ordinal)) continue;
                var img = ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlueAlpha);
                // A picture of the view's width is a background or a layer laid over one (a pond along the
                // bottom, reeds at the sides): it is meant to meet the view's edges.
                if (img.Width == ViewWidth) continue;
                var rects = SheetRect().Matches(yaml).Select(m => (X: Int(m, 1), Y: Int(m, 2), W: Int(m, 3), H: Int(m, 4))).ToList();
                if (rects.Count == 0) rects.Add((0, 0, img.Width, img.Height));
                for (int i = 0; i < rects.Count; i++)
                {
                    looked++;
                    var (x, y, w, h) = rects[i];
                    var name = Path.GetRelativePath(root, file).Replace('\\', '/') + (rects.Count > 1 ? $" frame {i}" : "");
                    if (EdgesTouched(img, x, y, w, h) is { Length: > 0 } sides) cut.Add($"{name} ({sides})");
                }
            }
        }
        Assert.True(looked > 300, $"only {looked} pictures found");
        Assert.True(cut.Count == 0, "cut at the edge: " + string.Join(", ", cut));
    }

    [Fact]
    public void The_edge_check_tells_a_cut_picture_from_a_framed_one_and_a_full_bleed_one()
    {
        var framed = Picture(10, 10, (px, py) => px is > 1 and < 8 && py is > 1 and < 8);
        var cutRight = Picture(10, 10, (px, py) => px > 3 && py is > 2 and < 6);
        var full = Picture(10, 10, (_, _) => true);

        Assert.Equal("", EdgesTouched(framed, 0, 0, 10, 10));
        Assert.Equal("right", EdgesTouched(cutRight, 0, 0, 10, 10));
        Assert.Equal("", EdgesTouched(full, 0, 0, 10, 10));
        // A frame of a sheet is judged on its own rectangle: the right half of cutRight is cut at its left too.
        Assert.Equal("left, right", EdgesTouched(cutRight, 5, 0, 5, 10));
    }

    private static int Int(Match m, int g) => int.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);

    private static ImageResult Picture(int w, int h, Func<int, int, bool> opaque)
    {
        var data = new byte[w * h * 4];
        for (int py = 0; py < h; py++)
        {
            for (int px = 0; px < w; px++)
            {
                data[((py * w) + px) * 4 + 3] = opaque(px, py) ? (byte)255 : (byte)0;
            }
        }
        return new ImageResult { Width = w, Height = h, Data = data, Comp = ColorComponents.RedGreenBlueAlpha };
    }

    /// <summary>The sides of the rectangle whose outermost pixels carry opaque content; "" when none does or when the whole ring is opaque.</summary>
    private static string EdgesTouched(ImageResult img, int x, int y, int w, int h)
    {
        byte A(int px, int py) => img.Data[((py * img.Width) + px) * 4 + 3];
        bool Any(IEnumerable<(int, int)> pts) => pts.Any(p => A(p.Item1, p.Item2) > Opaque);
        var top = Enumerable.Range(x, w).Select(px => (px, y));
        var bottom = Enumerable.Range(x, w).Select(px => (px, y + h - 1));
        var left = Enumerable.Range(y, h).Select(py => (x, py));
        var right = Enumerable.Range(y, h).Select(py => (x + w - 1, py));
        if (top.Concat(bottom).Concat(left).Concat(right).All(p => A(p.Item1, p.Item2) > Opaque)) return "";
        var sides = new[] { ("top", top), ("bottom", bottom), ("left", left), ("right", right) }.Where(s => Any(s.Item2)).Select(s => s.Item1);
        return string.Join(", ", sides);
    }
}

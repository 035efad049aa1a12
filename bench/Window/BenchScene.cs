using System.Globalization;
using System.Numerics;
using System.Text;
using BeetleSummer.Engine;
using BeetleSummer.Engine.Raylib;
using RL = Raylib_cs.Raylib;

namespace BeetleSummer.WindowBench;

/// <summary>
/// The benchmark's scene: 300 sprites over the view and 60 one-line texts, half of them Japanese, written to a
/// temporary assets folder with the game's fonts, so that the window backend and the bare loop draw the same.
/// </summary>
internal sealed class BenchScene : IDisposable
{
    public const int Sprites = 300;
    public const int Texts = 60;
    public const int FontSize = 28;

    public string Root { get; } = Directory.CreateTempSubdirectory("beetle-bench-").FullName;
    public string SpriteFile => Path.Combine(Root, "Sprites", "bug.png");
    public string JapaneseFont => Path.Combine(Root, "Font", "nikumaru.ttf");
    public string LatinFont => Path.Combine(Root, "Font", "LiberationSans-Regular.ttf");

    /// <summary>Sixteen characters each, kana and kanji as in the game's messages.</summary>
    private static readonly string[] JapaneseLines =
    [
        "森でカブトムシを捕まえた！強い虫", "ノコギリクワガタが樹液に来たよ。", "小屋で幼虫を育てて成虫にしよう。", "対戦に勝つとコインがもらえます。",
        "雨の日は珍しい虫が出るかも知れない", "蜂蜜を塗るとたくさん虫が集まる。", "図鑑に新しい種類が登録されました",
    ];

    private static readonly string[] LatinLines =
    [
        "Caught a rhino beetle", "A stag beetle came by", "Raise larvae in the hut", "Win battles for coins",
        "Rare bugs come in rain", "Honey draws more bugs", "New kind in the bug book",
    ];

    public static string Japanese(int i) => JapaneseLines[i % JapaneseLines.Length];
    public static string Latin(int i) => LatinLines[i % LatinLines.Length] + " " + i.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>Where sprite i stands in world units, and its turn (the same for both loops).</summary>
    public static (float X, float Y, float Rotation) SpriteAt(int i) => (-8.4f + (i % 20) * 0.88f, -4.4f + (i / 20) * 0.6f, (i * 37) % 360);

    /// <summary>Top-left of text i in design pixels.</summary>
    public static (float X, float Y) TextAt(int i) => (20 + (i % 3) * 420, 20 + (i / 3) * 34);

    public BenchScene()
    {
        Directory.CreateDirectory(Path.Combine(Root, "Sprites"));
        var image = RL.GenImageGradientRadial(64, 64, 0.2f, new Raylib_cs.Color(120, 70, 20, 255), new Raylib_cs.Color(0, 0, 0, 0));
        RL.ExportImage(image, SpriteFile);
        RL.UnloadImage(image);
        var fonts = Path.Combine(AppContext.BaseDirectory, "assets", "Font");
        Directory.CreateDirectory(Path.Combine(Root, "Font"));
        foreach (var f in Directory.EnumerateFiles(fonts)) File.Copy(f, Path.Combine(Root, "Font", Path.GetFileName(f)), true);
        Directory.CreateDirectory(Path.Combine(Root, "Scenes"));
        File.WriteAllText(Path.Combine(Root, "Scenes", "Bench.yaml"), Yaml());
    }

    private static string Yaml()
    {
        var y = new StringBuilder();
        y.AppendLine("objects:");
        y.AppendLine("  - name: Main Camera");
        y.AppendLine("    components: [ { type: Camera, backgroundColor: \"#7FB36A\" } ]");
        for (var i = 0; i < Sprites; i++)
        {
            var (x, yy, r) = SpriteAt(i);
            y.AppendLine(CultureInfo.InvariantCulture, $"  - name: bug{i}");
            y.AppendLine(CultureInfo.InvariantCulture, $"    position: [{x}, {yy}]");
            y.AppendLine(CultureInfo.InvariantCulture, $"    rotation: {r}");
            y.AppendLine("    components: [ { type: SpriteRenderer, sprite: Sprites/bug } ]");
        }
        y.AppendLine("  - name: Canvas");
        y.AppendLine("    components: [ { type: Canvas } ]");
        y.AppendLine("    children:");
        for (var i = 0; i < Texts; i++)
        {
            var (x, top) = TextAt(i);
            var ja = i % 2 == 0;
            y.AppendLine(CultureInfo.InvariantCulture, $"      - name: text{i}");
            y.AppendLine(CultureInfo.InvariantCulture, $"        rect: {{ anchor: [0, 1], pivot: [0, 1], size: [400, 34] }}");
            y.AppendLine(CultureInfo.InvariantCulture, $"        position: [{x}, {-top}]");
            var font = ja ? ", font: Font/nikumaru" : "";
            var text = ja ? Japanese(i / 2) : Latin(i / 2);
            y.AppendLine(CultureInfo.InvariantCulture, $"        components: [ {{ type: Label, text: \"{text}\", fontSize: {FontSize}, alignment: UpperLeft, wrap: false, color: \"#FFFFFF\"{font} }} ]");
        }
        return y.ToString();
    }

    /// <summary>
    /// The characters a raylib font of a Japanese game is loaded with: ASCII, kana, and about 2000 kanji in
    /// code order (the common set), which puts most kanji late in the list raylib scans per glyph.
    /// </summary>
    public static int[] RaylibCodepoints()
    {
        var set = new SortedSet<int>();
        for (var c = 32; c < 127; c++) set.Add(c);
        for (var c = 0x3000; c < 0x3100; c++) set.Add(c);
        for (var c = 0xFF01; c < 0xFF5F; c++) set.Add(c);
        foreach (var line in JapaneseLines) foreach (var r in line.EnumerateRunes()) set.Add(r.Value);
        for (var c = 0x4E00; set.Count < 2000 + 256 + 95 + 94; c += 3) set.Add(c);
        return [.. set];
    }

    /// <summary>The characters the bench scene's Japanese lines use and nothing more: a raylib font loaded with
    /// these finds each glyph in a short list, the fairest bare side.</summary>
    public static int[] NeededCodepoints()
    {
        var set = new SortedSet<int> { ' ' };
        foreach (var line in JapaneseLines) foreach (var r in line.EnumerateRunes()) set.Add(r.Value);
        return [.. set];
    }

    /// <summary>The window corners of every sprite as the game's draw list places them in a 1280×720 window, worked out
    /// once in a world of this scene without a window (the world's transforms are the game's own arithmetic).</summary>
    public (Vector2 Tl, Vector2 Tr, Vector2 Bl, Vector2 Br)[] SpriteCorners()
    {
        var data = Directory.CreateTempSubdirectory("beetle-bench-corners-").FullName;
        try
        {
            using var world = new World(new WorldOptions { AssetRoot = Root, DataDir = data, Seed = 1, Log = new MemoryLogSink(), Audio = new HeadlessAudio() });
            world.Scenes.LoadSceneNow("Bench");
            var items = new List<DrawItem>();
            RenderList.Build(world, items);
            var toWindow = Letterbox.Fit(1280, 720, world.ScreenWidth, world.ScreenHeight).DesignToWindow;
            return [.. items.Where(i => i.Element is SpriteRenderer).Select(i =>
            {
                var m = i.ToScreen * toWindow;
                var l = i.Local;
                return (Vector2.Transform(new Vector2(l.X, l.YMax), m), Vector2.Transform(new Vector2(l.XMax, l.YMax), m),
                    Vector2.Transform(new Vector2(l.X, l.Y), m), Vector2.Transform(new Vector2(l.XMax, l.Y), m));
            })];
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}

using System.Diagnostics;
using BeetleSummer.Engine;
using BeetleSummer.Engine.Raylib;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace BeetleSummer.Window.Tests;

/// <summary>In CI (CI=true) every window test must run: one that cannot fails there instead of skipping, since a skip
/// would hide exactly what CI is for. Elsewhere (a machine without a display or xdotool) it skips, saying why.</summary>
internal static class Ci
{
    public static bool Running => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public static void SkipUnless(bool condition, string reason)
    {
        if (condition) return;
        if (Running) Assert.Fail(reason + " CI=true: this test must run here (.ci/run installs what it needs).");
        Skip.If(true, reason);
    }
}

/// <summary>Whether a window can open here: on Linux only with an X display (CI runs these under Xvfb).</summary>
internal static class Display
{
    public static bool Available => !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static void Require() =>
        Ci.SkipUnless(Available, "No display: DISPLAY is unset, so the window tests do not run (run them under xvfb-run).");
}

/// <summary>A temporary assets folder: scenes written inline, pictures painted with raylib, the game's fonts copied in.</summary>
internal sealed class TestAssets : IDisposable
{
    public string Root { get; } = Directory.CreateTempSubdirectory("beetle-window-").FullName;

    public static string GameAssets => Path.Combine(AppContext.BaseDirectory, "assets");

    public TestAssets Write(string path, string text)
    {
        var full = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

    public TestAssets Scene(string name, string yaml) => Write($"Scenes/{name}.yaml", yaml);

    /// <summary>A PNG of one colour, with an optional frame of another colour <paramref name="frame"/> pixels wide.</summary>
    public TestAssets Png(string path, int w, int h, Raylib_cs.Color fill, int frame = 0, Raylib_cs.Color frameColour = default)
    {
        var image = RL.GenImageColor(w, h, frame > 0 ? frameColour : fill);
        if (frame > 0) RL.ImageDrawRectangle(ref image, frame, frame, w - 2 * frame, h - 2 * frame, fill);
        return Save(path, image);
    }

    /// <summary>A PNG whose left half is one colour and right half another (shows mirroring).</summary>
    public TestAssets TwoTone(string path, int w, int h, Raylib_cs.Color left, Raylib_cs.Color right)
    {
        var image = RL.GenImageColor(w, h, left);
        RL.ImageDrawRectangle(ref image, w / 2, 0, w - w / 2, h, right);
        return Save(path, image);
    }

    private TestAssets Save(string path, Raylib_cs.Image image)
    {
        var full = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        RL.ExportImage(image, full);
        RL.UnloadImage(image);
        return this;
    }

    public TestAssets Fonts()
    {
        var dir = Path.Combine(Root, "Font");
        Directory.CreateDirectory(dir);
        foreach (var f in Directory.EnumerateFiles(Path.Combine(GameAssets, "Font")))
            File.Copy(f, Path.Combine(dir, Path.GetFileName(f)), true);
        return this;
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}

/// <summary>A world in a real window, stepped at a fixed frame time; disposed at the end of the test (one window per process).</summary>
internal sealed class WindowRun : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("beetle-data-").FullName;

    public WindowRun(string assetRoot, int width = 1280, int height = 720, IReadOnlyList<System.Reflection.Assembly>? components = null,
        Action<World>? boot = null, IAudioBackend? audio = null, string title = "Beetle Summer test", bool realTime = false, bool pauseWhenAway = false,
        string language = "English")
    {
        Log = new MemoryLogSink(new ConsoleLogSink());
        World = new World(new WorldOptions
        {
            AssetRoot = assetRoot, DataDir = _dataDir, Seed = 1, Log = Log, Audio = audio,
            Device = new DeviceInfo { SystemLanguage = language }, ComponentAssemblies = components ?? [],
        });
        // The game's fonts stand for the built-in names ("Arial") in every window, as in the game.
        BeetleSummer.Game.GameEntry.Configure(World);
        boot?.Invoke(World);
        Window = new RaylibWindow(World, new WindowOptions
        {
            Width = width, Height = height, FixedFrameTime = realTime ? null : 1f / 60f, Title = title, ScreenshotDir = _dataDir, VSync = false, TargetFps = 0,
            PauseWhenAway = pauseWhenAway,
        });
    }

    public World World { get; }
    public RaylibWindow Window { get; }
    public MemoryLogSink Log { get; }
    public string DataDir => _dataDir;

    public void Load(string scene)
    {
        World.MakeCurrent();
        World.Scenes.LoadSceneNow(scene);
        Frames(2);
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Window.Frame();
    }

    /// <summary>Runs frames until the condition holds (false after <paramref name="frames"/>).</summary>
    public bool FramesUntil(Func<bool> condition, int frames = 600)
    {
        for (var i = 0; i < frames && !condition(); i++) Window.Frame();
        return condition();
    }

    public SceneObject Get(string path) => ObjectPath.FindActive(World, path) ?? throw new InvalidOperationException("no object at " + path);

    /// <summary>The frame as the window shows it now, read back from the PNG the window wrote.</summary>
    public Shot Shoot(string name = "shot")
    {
        var path = Path.Combine(_dataDir, name + ".png");
        Window.Screenshot(path);
        var keep = Environment.GetEnvironmentVariable("BEETLE_KEEP_SHOTS");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            File.Copy(path, Path.Combine(keep, name + ".png"), true);
        }
        return Shot.Read(path);
    }

    public void Dispose()
    {
        Window.Dispose();
        World.Dispose();
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }
}

/// <summary>The pixels of a PNG, for checks of what was drawn where.</summary>
internal sealed class Shot
{
    private readonly Raylib_cs.Color[] _pixels;

    private Shot(int w, int h, Raylib_cs.Color[] pixels) { Width = w; Height = h; _pixels = pixels; }

    public int Width { get; }
    public int Height { get; }

    public static unsafe Shot Read(string path)
    {
        // Read by content, not by name: a screenshot may be written under any name.
        var image = RL.LoadImageFromMemory(".png", File.ReadAllBytes(path));
        Assert.True(image.Width > 0, "not a PNG: " + path);
        var colours = RL.LoadImageColors(image);
        var pixels = new Span<Raylib_cs.Color>(colours, image.Width * image.Height).ToArray();
        RL.UnloadImageColors(colours);
        var shot = new Shot(image.Width, image.Height, pixels);
        RL.UnloadImage(image);
        return shot;
    }

    public Raylib_cs.Color this[int x, int y] => _pixels[y * Width + x];

    /// <summary>True when the pixel is within <paramref name="tolerance"/> of the colour in every channel.</summary>
    public bool Is(int x, int y, Raylib_cs.Color c, int tolerance = 8)
    {
        var p = this[x, y];
        return Math.Abs(p.R - c.R) <= tolerance && Math.Abs(p.G - c.G) <= tolerance && Math.Abs(p.B - c.B) <= tolerance;
    }

    public string Describe(int x, int y) => $"({x},{y}) is #{this[x, y].R:X2}{this[x, y].G:X2}{this[x, y].B:X2}";

    /// <summary>Pixels in the rectangle that are within the tolerance of the colour.</summary>
    public int Count(int x0, int y0, int x1, int y1, Raylib_cs.Color c, int tolerance = 8)
    {
        var n = 0;
        for (var y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
        {
            for (var x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                if (Is(x, y, c, tolerance)) n++;
            }
        }
        return n;
    }

    /// <summary>Pixels that differ from the other picture of the same size.</summary>
    public int DifferentPixels(Shot other) => _pixels.Zip(other._pixels).Count(p => p.First.R != p.Second.R || p.First.G != p.Second.G || p.First.B != p.Second.B);

    /// <summary>Different colours in the picture (a blank frame has one).</summary>
    public int DistinctColours() => _pixels.Select(p => (p.R << 16) | (p.G << 8) | p.B).Distinct().Count();
}

/// <summary>
/// Real mouse and key input through the X server (xdotool), so that it travels the whole way: X, GLFW, raylib,
/// the letterbox, the router. Presses and releases are sent apart, with frames in between, as a hand would; clicks
/// and keys with no hold at all have tests of their own (QuickInputTests).
/// </summary>
internal static class Xdo
{
    public static bool Available => OperatingSystem.IsLinux() && File.Exists("/usr/bin/xdotool");

    /// <summary>Focuses the window with this title and puts the pointer on its pixel (x, y).</summary>
    public static void Point(string title, int x, int y) =>
        Run($"search --sync --name \"^{title}$\" windowfocus --sync %1 mousemove --window %1 {x} {y}");

    public static void Focus(string title) => Run($"search --sync --name \"^{title}$\" windowfocus --sync %1");

    /// <summary>A left click at window pixel (x, y), held for a few frames.</summary>
    public static void Click(string title, int x, int y, Action frames)
    {
        Point(title, x, y);
        frames();
        Run("mousedown 1");
        frames();
        Run("mouseup 1");
        frames();
    }

    /// <summary>A key (or chord such as "alt+Return") pressed for a few frames, into the focused window.</summary>
    public static void Key(string title, string key, Action frames)
    {
        Focus(title);
        frames();
        Run($"keydown {key}");
        frames();
        Run($"keyup {key}");
        frames();
    }

    private static void Run(string args)
    {
        using var p = Process.Start(new ProcessStartInfo("xdotool", args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
        p.WaitForExit(10_000);
        Assert.True(p.HasExited && p.ExitCode == 0, $"xdotool {args} failed: {p.StandardError.ReadToEnd()}");
    }
}

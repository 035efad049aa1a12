using System.Diagnostics;
using System.Numerics;
using BeetleSummer.Engine;
using BeetleSummer.Engine.Raylib;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace BeetleSummer.WindowBench;

/// <summary>
/// The same 300 sprites and 60 texts, drawn in one window by the game's window backend (a whole frame:
/// input, world step, drawing, present) and by a bare Raylib-cs loop, in alternating rounds.
/// </summary>
internal static class FrameBench
{
    public static void Run(int rounds, int framesPerRound)
    {
        using var scene = new BenchScene();
        using var session = new Session(scene.Root);
        session.World.Scenes.LoadSceneNow("Bench");
        // Two bare loops: the Japanese font loaded as a Japanese game would load it (raylib searches its glyphs
        // one by one for every character), and a fair one holding only the glyphs the strings need.
        using var bare = new BareLoop(scene, BenchScene.RaylibCodepoints());
        using var fair = new BareLoop(scene, BenchScene.NeededCodepoints());
        var ours = new List<(double Frame, double Cpu)>();
        var theirs = new List<(double Frame, double Cpu)>();
        var fairs = new List<(double Frame, double Cpu)>();
        for (var i = 0; i < 120; i++) { session.Window.Frame(); bare.Frame(); fair.Frame(); }
        if (Environment.GetEnvironmentVariable("BEETLE_BENCH_SHOTS") is { Length: > 0 } dir)
        {
            // Pictures of each side, to see that they draw the same thing.
            Directory.CreateDirectory(dir);
            session.Window.Screenshot(Path.Combine(dir, "window-backend.png"));
            bare.Shoot(Path.Combine(dir, "bare-raylib.png"));
            fair.Shoot(Path.Combine(dir, "bare-raylib-fair-font.png"));
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) session.Window.Frame();
        allocated = (GC.GetAllocatedBytesForCurrentThread() - allocated) / 100;
        for (var r = 0; r < rounds; r++)
        {
            // The order of the sides turns each round, so that none always follows the same one.
            for (var k = 0; k < 3; k++)
            {
                switch ((r + k) % 3)
                {
                    case 0:
                        for (var i = 0; i < framesPerRound; i++)
                        {
                            var t = Stopwatch.GetTimestamp();
                            session.Window.Frame();
                            ours.Add((Stopwatch.GetElapsedTime(t).TotalMilliseconds, session.Window.LastCpuSeconds * 1000));
                        }
                        break;
                    case 1: for (var i = 0; i < framesPerRound; i++) theirs.Add(bare.Frame()); break;
                    default: for (var i = 0; i < framesPerRound; i++) fairs.Add(fair.Frame()); break;
                }
            }
        }
        Report.Line($"Frame of {BenchScene.Sprites} sprites and {BenchScene.Texts} texts at 1280×720, {rounds}×{framesPerRound} frames each side, interleaved, medians:");
        var (of, oc) = Medians(ours);
        var (bf, bc) = Medians(theirs);
        var (ff, fc) = Medians(fairs);
        Report.Line($"  window backend:                               whole frame {of:F3} ms, CPU before present {oc:F3} ms");
        Report.Line($"  bare raylib, Japanese font of {bare.JapaneseGlyphs} glyphs:     whole frame {bf:F3} ms, CPU before present {bc:F3} ms");
        Report.Line($"  bare raylib, fair font of {fair.JapaneseGlyphs} glyphs (the limit's): whole frame {ff:F3} ms, CPU before present {fc:F3} ms");
        Report.Line($"  ratio to the fair bare loop: whole frame {of / ff:F2} (limit 1.10), CPU before present {oc / fc:F2} (limit 1.5)");
        Report.Line($"  ratio to the {bare.JapaneseGlyphs}-glyph bare loop: whole frame {of / bf:F2}, CPU before present {oc / bc:F2}");
        Report.Line($"  the window backend's frame allocates {allocated} bytes (managed, this thread)");
    }

    private static (double Frame, double Cpu) Medians(List<(double Frame, double Cpu)> samples) =>
        (Report.Median(samples.Select(x => x.Frame)), Report.Median(samples.Select(x => x.Cpu)));

    /// <summary>Draws the bench scene with raylib's own calls: textures, DrawTexturePro and DrawTextEx with raylib fonts.</summary>
    internal sealed class BareLoop : IDisposable
    {
        private readonly Texture2D _bug;
        private readonly Font _japanese;
        private readonly Font _latin;
        private readonly string[] _texts = new string[BenchScene.Texts];

        /// <summary>A bare loop whose Japanese font holds <paramref name="japaneseCodepoints"/>.</summary>
        public unsafe BareLoop(BenchScene scene, int[] japaneseCodepoints)
        {
            _bug = RL.LoadTexture(scene.SpriteFile);
            RL.SetTextureFilter(_bug, TextureFilter.Bilinear);
            var cps = japaneseCodepoints;
            _japanese = RL.LoadFontEx(scene.JapaneseFont, BenchScene.FontSize, cps, cps.Length);
            _latin = RL.LoadFontEx(scene.LatinFont, BenchScene.FontSize, null!, 0);
            for (var i = 0; i < _texts.Length; i++) _texts[i] = i % 2 == 0 ? BenchScene.Japanese(i / 2) : BenchScene.Latin(i / 2);
        }

        public int JapaneseGlyphs => _japanese.GlyphCount;
        public Font JapaneseFont => _japanese;
        public Font LatinFont => _latin;

        public (double Frame, double Cpu) Frame()
        {
            var t = Stopwatch.GetTimestamp();
            RL.BeginDrawing();
            RL.ClearBackground(new Raylib_cs.Color(0x7F, 0xB3, 0x6A, 255));
            Draw();
            Rlgl.DrawRenderBatchActive();
            var cpu = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            RL.SwapScreenBuffer();
            RL.PollInputEvents();
            return (Stopwatch.GetElapsedTime(t).TotalMilliseconds, cpu);
        }

        public void Shoot(string path)
        {
            RL.BeginDrawing();
            RL.ClearBackground(new Raylib_cs.Color(0x7F, 0xB3, 0x6A, 255));
            Draw();
            Rlgl.DrawRenderBatchActive();
            var image = RL.LoadImageFromScreen();
            RL.ExportImage(image, path);
            RL.UnloadImage(image);
            RL.SwapScreenBuffer();
            RL.PollInputEvents();
        }

        public void Draw()
        {
            const float size = 64 * 0.72f;       // 64-pixel picture at 100 pixels per unit, 72 pixels per unit on screen
            var src = new Rectangle(0, 0, _bug.Width, _bug.Height);
            for (var i = 0; i < BenchScene.Sprites; i++)
            {
                var (x, y, r) = BenchScene.SpriteAt(i);
                var dest = new Rectangle(640 + x * 72, 360 - y * 72, size, size);
                RL.DrawTexturePro(_bug, src, dest, new Vector2(size / 2, size / 2), -r, Raylib_cs.Color.White);
            }
            for (var i = 0; i < _texts.Length; i++)
            {
                var (x, y) = BenchScene.TextAt(i);
                RL.DrawTextEx(i % 2 == 0 ? _japanese : _latin, _texts[i], new Vector2(x, y), BenchScene.FontSize, 0, Raylib_cs.Color.White);
            }
        }

        public void Dispose()
        {
            RL.UnloadTexture(_bug);
            RL.UnloadFont(_japanese);
            RL.UnloadFont(_latin);
        }
    }
}

/// <summary>A world over an assets folder in a 1280×720 window without vsync or frame cap, stepped at a fixed time.</summary>
internal sealed class Session : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("beetle-bench-data-").FullName;

    public Session(string assets, IReadOnlyList<System.Reflection.Assembly>? components = null, Action<World>? boot = null)
    {
        World = new World(new WorldOptions
        {
            AssetRoot = assets, DataDir = _data, Seed = 1, Log = new MemoryLogSink(), Audio = new HeadlessAudio(),
            Device = new DeviceInfo { SystemLanguage = "Japanese" }, ComponentAssemblies = components ?? [],
        });
        // The game's fonts stand for the built-in names ("Arial", the default of texts without a font), as in the game.
        BeetleSummer.Game.GameEntry.Configure(World);
        boot?.Invoke(World);
        Window = new RaylibWindow(World, new WindowOptions { FixedFrameTime = 1f / 60, VSync = false, TargetFps = 0, Title = "Beetle Summer bench" });
    }

    public World World { get; }
    public RaylibWindow Window { get; }

    public void Dispose()
    {
        Window.Dispose();
        World.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }
}

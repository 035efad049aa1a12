using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using BeetleSummer.Engine;
using BeetleSummer.Engine.Text;
using BeetleSummer.Engine.Raylib;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace BeetleSummer.WindowBench;

/// <summary>
/// The same 300 sprites and 60 texts, drawn in one window by the game's window backend (a whole frame:
/// input, world step, drawing, present) and by a bare Raylib-cs loop, in alternating rounds. The two pictures are
/// compared pixel for pixel first: the figures count only when both sides draw the same.
/// </summary>
internal static class FrameBench
{
    /// <summary>Runs the figure; 1 when a bare loop's picture is not the window backend's, pixel for pixel.</summary>
    public static int Run(int rounds, int framesPerRound)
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
        // The sides must draw the same pixels, or the figures compare different work.
        var shots = Environment.GetEnvironmentVariable("BEETLE_BENCH_SHOTS") is { Length: > 0 } d ? d : scene.Root;
        Directory.CreateDirectory(shots);
        var ourShot = Path.Combine(shots, "window-backend.png");
        session.Window.Screenshot(ourShot);
        var sameBare = SamePixels(ourShot, bare, Path.Combine(shots, "bare-raylib.png"));
        var sameFair = SamePixels(ourShot, fair, Path.Combine(shots, "bare-raylib-fair-font.png"));
        Report.Line($"  screenshots: the {bare.JapaneseGlyphs}-glyph bare loop {sameBare}; the fair bare loop {sameFair}");
        if (sameBare != "identical" || sameFair != "identical") return 1;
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
        Report.Line($"  ratio to the fair bare loop: whole frame {of / ff:F2} (limit 1.00), CPU before present {oc / fc:F2} (limit 1.5)");
        Report.Line($"  ratio to the {bare.JapaneseGlyphs}-glyph bare loop: whole frame {of / bf:F2}, CPU before present {oc / bc:F2}");
        Report.Line($"  the window backend's frame allocates {allocated} bytes (managed, this thread)");
        return 0;
    }

    /// <summary>"identical", or how many pixels differ and the first of them; the bare loop's picture is written beside.</summary>
    private static unsafe string SamePixels(string ourShot, BareLoop side, string theirShot)
    {
        var theirs = side.Shoot();
        RL.ExportImage(theirs, theirShot);
        var ours = RL.LoadImage(ourShot);
        try
        {
            RL.ImageFormat(ref ours, PixelFormat.UncompressedR8G8B8A8);
            RL.ImageFormat(ref theirs, PixelFormat.UncompressedR8G8B8A8);
            if (ours.Width != theirs.Width || ours.Height != theirs.Height)
                return $"differs in size ({theirs.Width}×{theirs.Height} against {ours.Width}×{ours.Height})";
            var a = (uint*)ours.Data;
            var b = (uint*)theirs.Data;
            var n = ours.Width * ours.Height;
            var differing = 0;
            var first = -1;
            for (var i = 0; i < n; i++)
            {
                if (a[i] == b[i]) continue;
                differing++;
                if (first < 0) first = i;
            }
            return differing == 0 ? "identical"
                : $"differs in {differing} pixels, the first at ({first % ours.Width}, {first / ours.Width}): {a[first]:X8} against {b[first]:X8}";
        }
        finally
        {
            RL.UnloadImage(ours);
            RL.UnloadImage(theirs);
        }
    }

    private static (double Frame, double Cpu) Medians(List<(double Frame, double Cpu)> samples) =>
        (Report.Median(samples.Select(x => x.Frame)), Report.Median(samples.Select(x => x.Cpu)));

    /// <summary>
    /// Draws the bench scene with raylib's own calls: the sprites with DrawTexturePro, the texts glyph by glyph with
    /// DrawTextCodepoint on raylib fonts. raylib's font loader cannot make the game's glyphs (it sizes a face by its
    /// line height where the game sizes it by its em, and it pads every glyph), so each font is built here from the
    /// game's own rasteriser at the game's size, with no padding: the same glyph images in a texture of the same
    /// size, placed where the game's layout places them (worked out once, as a still scene allows). Each frame is
    /// then raylib's work alone, and draws the game's pixels exactly.
    /// </summary>
    internal sealed class BareLoop : IDisposable
    {
        private readonly Texture2D _bug;
        private readonly BareFont _japanese;
        private readonly BareFont _latin;
        private readonly (int Codepoint, Vector2 At)[][] _glyphs = new (int, Vector2)[BenchScene.Texts][];
        private readonly string[] _texts = new string[BenchScene.Texts];
        private readonly (Vector2 Tl, Vector2 Tr, Vector2 Bl, Vector2 Br)[] _corners;

        /// <summary>A bare loop whose Japanese font holds <paramref name="japaneseCodepoints"/>.</summary>
        public BareLoop(BenchScene scene, int[] japaneseCodepoints)
        {
            _corners = scene.SpriteCorners();
            _bug = RL.LoadTexture(scene.SpriteFile);
            // Filtered and clamped as the game's pictures are (repeating would pull the far edge into a turned sprite's rim).
            RL.SetTextureFilter(_bug, TextureFilter.Bilinear);
            RL.SetTextureWrap(_bug, TextureWrap.Clamp);
            // The game's stacks and atlases, filled in the order the game draws the texts, so the pages match its own.
            var ja = FontStack.Load(scene.JapaneseFont).GetAtlas(BenchScene.FontSize);
            var latin = FontStack.Load(scene.LatinFont).GetAtlas(BenchScene.FontSize);
            var buffers = new TextLayout.Buffers();
            var placed = new List<PlacedGlyph>();
            var options = new TextLayoutOptions { Wrap = false };
            for (var i = 0; i < _texts.Length; i++)
            {
                _texts[i] = i % 2 == 0 ? BenchScene.Japanese(i / 2) : BenchScene.Latin(i / 2);
                var atlas = i % 2 == 0 ? ja : latin;
                TextLayout.LayoutGlyphs(atlas, _texts[i], 400, (TextAlign)(int)TextAnchor.UpperLeft, 34, options, buffers, placed);
                var (x, y) = BenchScene.TextAt(i);
                _glyphs[i] = [.. placed.Select(g => (g.Codepoint, new Vector2(x + g.X, y + g.Y)))];
            }
            _japanese = new BareFont(ja, japaneseCodepoints);
            _latin = new BareFont(latin, [.. Enumerable.Range(32, 95)]);
            // A glyph must sit where the game put it, so the position handed to raylib is less the glyph's offset.
            for (var i = 0; i < _texts.Length; i++)
            {
                var font = i % 2 == 0 ? _japanese : _latin;
                for (var k = 0; k < _glyphs[i].Length; k++)
                {
                    var (cp, at) = _glyphs[i][k];
                    _glyphs[i][k] = (cp, at - font.Offset(cp));
                }
            }
        }

        public int JapaneseGlyphs => _japanese.Font.GlyphCount;
        public Font JapaneseFont => _japanese.Font;
        public Font LatinFont => _latin.Font;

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

        /// <summary>Draws a frame into the back buffer and reads it, without presenting.</summary>
        public Raylib_cs.Image Shoot()
        {
            RL.BeginDrawing();
            RL.ClearBackground(new Raylib_cs.Color(0x7F, 0xB3, 0x6A, 255));
            Draw();
            Rlgl.DrawRenderBatchActive();
            var image = RL.LoadImageFromScreen();
            RL.SwapScreenBuffer();
            RL.PollInputEvents();
            return image;
        }

        public void Draw()
        {
            // The quad DrawTexturePro would make, at the corners the game's transforms give: DrawTexturePro turns a
            // quad with a sine and cosine of its own, which puts some edge pixels of a turned sprite elsewhere.
            foreach (var (tl, tr, bl, br) in _corners)
            {
                Rlgl.SetTexture(_bug.Id);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(255, 255, 255, 255);
                Rlgl.Normal3f(0, 0, 1);
                Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(tl.X, tl.Y);
                Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(bl.X, bl.Y);
                Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(br.X, br.Y);
                Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(tr.X, tr.Y);
                Rlgl.End();
                Rlgl.SetTexture(0);
            }
            for (var i = 0; i < _texts.Length; i++)
            {
                var font = i % 2 == 0 ? _japanese.Font : _latin.Font;
                foreach (var (cp, at) in _glyphs[i]) RL.DrawTextCodepoint(font, cp, at, BenchScene.FontSize, Raylib_cs.Color.White);
            }
        }

        public void Dispose()
        {
            RL.UnloadTexture(_bug);
            _japanese.Dispose();
            _latin.Dispose();
        }
    }

    /// <summary>
    /// A raylib font over a copy of a game atlas's first page: a glyph for each of the codepoints given (raylib looks
    /// a character up in that list one by one), with an image where the atlas has one, padding 0, the texture as tall
    /// as the game's (the rows in use, rounded up to a power of two) so that it is sampled alike.
    /// </summary>
    internal sealed unsafe class BareFont : IDisposable
    {
        public BareFont(GlyphAtlas atlas, int[] codepoints)
        {
            var page = atlas.Pages[0];
            var used = 0;
            foreach (var cp in codepoints)
            {
                if (atlas.TryGetCached(cp, out var g) && g.HasImage) used = Math.Max(used, g.Source.Bottom);
            }
            var rows = Math.Min(page.Height, Math.Max(64, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, used))));
            // White with the coverage as opacity, as the game uploads its pages.
            var pixels = new byte[page.Width * rows * 2];
            for (var i = 0; i < page.Width * rows; i++)
            {
                pixels[2 * i] = 255;
                pixels[2 * i + 1] = page.Pixels[i];
            }
            Texture2D texture;
            fixed (byte* p = pixels)
            {
                var id = Rlgl.LoadTexture(p, page.Width, rows, PixelFormat.UncompressedGrayAlpha, 1);
                texture = new Texture2D { Id = id, Width = page.Width, Height = rows, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            }
            RL.SetTextureFilter(texture, TextureFilter.Bilinear);
            RL.SetTextureWrap(texture, TextureWrap.Clamp);
            var recs = (Rectangle*)NativeMemory.AllocZeroed((nuint)codepoints.Length, (nuint)sizeof(Rectangle));
            var glyphs = (Raylib_cs.GlyphInfo*)NativeMemory.AllocZeroed((nuint)codepoints.Length, (nuint)sizeof(Raylib_cs.GlyphInfo));
            var ascent = (int)MathF.Round(atlas.Ascent);
            for (var i = 0; i < codepoints.Length; i++)
            {
                glyphs[i].Value = codepoints[i];
                if (!atlas.TryGetCached(codepoints[i], out var g)) continue;
                glyphs[i].AdvanceX = (int)MathF.Round(g.Advance);
                if (!g.HasImage) continue;
                if (g.Page != 0) throw new InvalidOperationException($"U+{codepoints[i]:X4} is not on the atlas's first page");
                recs[i] = new Rectangle(g.Source.X, g.Source.Y, g.Source.Width, g.Source.Height);
                glyphs[i].OffsetX = g.OffsetX;
                glyphs[i].OffsetY = g.OffsetY + ascent;
            }
            Font = new Font
            {
                BaseSize = BenchScene.FontSize, GlyphCount = codepoints.Length, GlyphPadding = 0, Texture = texture,
                Recs = recs, Glyphs = glyphs,
            };
        }

        public Font Font { get; }

        /// <summary>Where raylib puts the glyph's image from the position it is handed.</summary>
        public Vector2 Offset(int codepoint)
        {
            for (var i = 0; i < Font.GlyphCount; i++)
            {
                if (Font.Glyphs[i].Value == codepoint) return new Vector2(Font.Glyphs[i].OffsetX, Font.Glyphs[i].OffsetY);
            }
            throw new InvalidOperationException($"the bare font has no U+{codepoint:X4}");
        }

        public void Dispose()
        {
            RL.UnloadTexture(Font.Texture);
            NativeMemory.Free(Font.Recs);
            NativeMemory.Free(Font.Glyphs);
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

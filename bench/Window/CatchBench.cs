using System.Diagnostics;
using System.Numerics;
using BeetleSummer.Engine;
using BeetleSummer.Game;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace BeetleSummer.WindowBench;

/// <summary>
/// The shipped catching scene at its busiest (honey kept on, rain, three bugs out) played in the window from its
/// start through the time-up and the save of the catch to the filled results: every frame timed. Every bug that rests
/// is caught (up to 24), so the catch's effects run through most of it: the pop and flight to the strip, the popup,
/// the burst, and with honey's rare bugs the flash and fanfare. Beside it, in
/// alternating rounds, a bare Raylib-cs loop draws the same frame's pictures and texts (a textured quad each, or a
/// nine-patch; texts with DrawTextEx on a raylib font of the same face and sizes, outlines as eight offset copies).
/// </summary>
internal static class CatchBench
{
    public static void Run()
    {
        using var session = new Session(Path.Combine(AppContext.BaseDirectory, "assets"), [GameEntry.Assembly], GameEntry.Boot);
        var world = session.World;
        world.Device.SystemLanguage = "English";
        world.Prefs.SetInt("_keyTutorial", 1);
        // BEETLE_BENCH_AREA=N plays area N (1..4, default 1): the night forest adds its own layers and fireflies.
        mMain.bType = int.TryParse(Environment.GetEnvironmentVariable("BEETLE_BENCH_AREA"), out var area) && area is >= 1 and <= 4 ? area : 1;
        world.Scenes.LoadSceneNow("mushitori");
        session.Window.Frame();
        var main = world.Find("Main")!.GetComponent<mMain>()!;
        main.ameFlg = true;
        main.maxCount = 2;
        main.HunyBtnClick();
        main.CancelInvoke(nameof(mMain.HunyBtnClickENd));
        for (var i = 0; i < 120; i++) session.Window.Frame();
        // Bugs are caught along the way, so the effects play, the save has something to write and the cards fill.
        var caught = 0;
        var rare = 0;
        var withFx = new List<double>();

        using var bare = new BareDraw();
        var ours = new List<double>();
        var oursCpu = new List<double>();
        var theirs = new List<double>();
        var theirsCpu = new List<double>();
        var items = new List<DrawItem>();
        double saveFrame = 0, saveCpu = 0;
        var end = world.Time.Time + main.tm + 4;
        while (world.Time.Time < end)
        {
            foreach (var o in main.btls.ToArray())
            {
                if (caught >= 24 || o.GetComponent<mBtl>() is not { stp: 1 } b) continue;
                if (b.bInf is { } row && RarityFrame.IsRare(row)) rare++;
                b.Get();
                caught++;
            }
            var fx = main.Flyers.Any(f => f.Owner.ActiveSelf) || world.Find("flash") is not null;
            var stopped = main.UpdateStop;
            var t = Stopwatch.GetTimestamp();
            session.Window.Frame();
            var ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            ours.Add(ms);
            if (fx) withFx.Add(ms);
            oursCpu.Add(session.Window.LastCpuSeconds * 1000);
            if (stopped && saveFrame == 0 && world.Find("EndPanel") is not null) (saveFrame, saveCpu) = (ms, oursCpu[^1]);
            RenderList.Build(world, items);
            var (frame, cpu) = bare.Frame(items);
            theirs.Add(frame);
            theirsCpu.Add(cpu);
        }
        var sorted = ours.Order().ToArray();
        var p99 = sorted[(int)Math.Ceiling(sorted.Length * 0.99) - 1];
        var within = ours.Count(x => x <= 16.7) * 100.0 / ours.Count;
        var fxSorted = withFx.Order().ToArray();
        var fxP99 = fxSorted.Length == 0 ? 0 : fxSorted[(int)Math.Ceiling(fxSorted.Length * 0.99) - 1];
        var fxWithin = fxSorted.Length == 0 ? 0 : withFx.Count(x => x <= 16.7) * 100.0 / withFx.Count;
        Report.Line($"Catch in the window (honey, rain, three bugs; {caught} caught, {rare} of them rare; {ours.Count} frames from the start to the filled results):");
        Report.Line($"  whole frame: median {Report.Median(ours):F3} ms, 99th percentile {p99:F3} ms, worst {sorted[^1]:F3} ms; {within:F1} % within 16.7 ms");
        Report.Line($"  frames with a catch's effects playing ({withFx.Count}): median {(withFx.Count == 0 ? 0 : Report.Median(withFx)):F3} ms, 99th percentile {fxP99:F3} ms; {fxWithin:F1} % within 16.7 ms");
        Report.Line($"  the frame that saved the catch and opened the results: {saveFrame:F3} ms ({saveCpu:F3} ms of it before present)");
        Report.Line($"  bare raylib drawing the same pictures and texts: median {Report.Median(theirs):F3} ms; ratio {Report.Median(ours) / Report.Median(theirs):F2} (limit 1.10)");
        Report.Line($"  CPU before present: game {Report.Median(oursCpu):F3} ms, bare {Report.Median(theirsCpu):F3} ms");
    }

    /// <summary>Draws a frame's draw list with raylib's own calls: one DrawTexturePro per picture, DrawTextEx per text.</summary>
    private sealed class BareDraw : IDisposable
    {
        private readonly Dictionary<string, Texture2D> _textures = [];
        private readonly Dictionary<int, Font> _fonts = [];
        private readonly string _fontFile = Path.Combine(AppContext.BaseDirectory, "assets", "Font", "LiberationSans-Regular.ttf");

        public (double Frame, double Cpu) Frame(List<DrawItem> items)
        {
            // Textures and fonts are loaded before the timing starts, as a real loop would have them.
            foreach (var it in items) Prepare(it);
            var t = Stopwatch.GetTimestamp();
            RL.BeginDrawing();
            RL.ClearBackground(Raylib_cs.Color.Black);
            foreach (var it in items) Draw(it);
            Rlgl.DrawRenderBatchActive();
            var cpu = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            RL.SwapScreenBuffer();
            RL.PollInputEvents();
            return (Stopwatch.GetElapsedTime(t).TotalMilliseconds, cpu);
        }

        private static Sprite? SpriteOf(DrawItem it) => it.Element switch
        {
            SpriteRenderer sr => sr.sprite,
            BeetleSummer.Engine.Image img => img.sprite,
            _ => null,
        };

        private void Prepare(DrawItem it)
        {
            // Smooth filtering on both sides, as the game's pictures and glyphs are drawn.
            if (SpriteOf(it) is { } s && !_textures.ContainsKey(s.FilePath))
            {
                var tex = RL.LoadTexture(s.FilePath);
                RL.SetTextureFilter(tex, TextureFilter.Bilinear);
                _textures[s.FilePath] = tex;
            }
            if (it.Element is Label l && !_fonts.ContainsKey(l.fontSize))
            {
                var font = RL.LoadFontEx(_fontFile, l.fontSize, null!, 0);
                RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                _fonts[l.fontSize] = font;
            }
        }

        private void Draw(DrawItem it)
        {
            var m = it.ToScreen;
            var sx = new Vector2(m.M11, m.M12).Length();
            var sy = new Vector2(m.M21, m.M22).Length();
            var rot = MathF.Atan2(m.M12, m.M11) * 180 / MathF.PI;
            var origin = Vector2.Transform(new Vector2(it.Local.X, it.Local.Y + it.Local.Height), m);
            if (it.Element is Label label)
            {
                var font = _fonts[label.fontSize];
                if (label.outlineWidth > 0)
                {
                    // An outlined text is the text drawn eight times around itself, then once on top.
                    for (var i = 0; i < 8; i++)
                    {
                        var (sin, cos) = MathF.SinCos(i * MathF.PI / 4);
                        RL.DrawTextEx(font, label.text, origin + new Vector2(cos, sin) * label.outlineWidth, label.fontSize, 0, Rl(label.outlineColor));
                    }
                }
                RL.DrawTextEx(font, label.text, origin, label.fontSize, 0, Rl(label.color));
                return;
            }
            var s = SpriteOf(it);
            var colour = it.Element is SpriteRenderer sr ? sr.color : ((Graphic)it.Element).color;
            if (colour.a <= 0) return;
            if (s is null)
            {
                // A picture-less image is a plain tinted rectangle (the rain's shade, the results' backdrop).
                if (it.Element is BeetleSummer.Engine.Image)
                    RL.DrawRectanglePro(new Rectangle(origin.X, origin.Y, it.Local.Width * sx, it.Local.Height * sy), Vector2.Zero, rot, Rl(colour));
                return;
            }
            var tex = _textures[s.FilePath];
            var src = new Rectangle(s.Rect.X, s.Rect.Y, s.Rect.Width, s.Rect.Height);
            var dest = new Rectangle(origin.X, origin.Y, it.Local.Width * sx, it.Local.Height * sy);
            if (it.Element is BeetleSummer.Engine.Image { imageType: ImageType.Sliced } && s.Border != Vector4.Zero)
            {
                var patch = new NPatchInfo { Source = src, Left = (int)s.Border.X, Bottom = (int)s.Border.Y, Right = (int)s.Border.Z, Top = (int)s.Border.W, Layout = NPatchLayout.NinePatch };
                RL.DrawTextureNPatch(tex, patch, dest, Vector2.Zero, rot, Rl(colour));
                return;
            }
            RL.DrawTexturePro(tex, src, dest, Vector2.Zero, rot, Rl(colour));
        }

        private static Raylib_cs.Color Rl(BeetleSummer.Engine.Color c) =>
            new((byte)(Math.Clamp(c.r, 0, 1) * 255), (byte)(Math.Clamp(c.g, 0, 1) * 255), (byte)(Math.Clamp(c.b, 0, 1) * 255), (byte)(Math.Clamp(c.a, 0, 1) * 255));

        public void Dispose()
        {
            foreach (var t in _textures.Values) RL.UnloadTexture(t);
            foreach (var f in _fonts.Values) RL.UnloadFont(f);
        }
    }
}

using System.Diagnostics;
using System.Numerics;
using BeetleSummer.Engine;
using BeetleSummer.Engine.Raylib;
using BeetleSummer.Game;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace BeetleSummer.WindowBench;

/// <summary>
/// The hut's level-up list over 1000 owned bugs, scrolling, drawn by the game (whole frames: input, world step with
/// the list binding the cards that come into view, drawing, present) and by a bare Raylib-cs loop drawing the same
/// visible cards, in alternating rounds over the same scroll offsets frame by frame.
/// The bare loop's cards are the game's own: a first pass (not timed) scrolls the game through every offset with a
/// tap on the renderer, which keeps each frame's calls into raylib (textures, source and target rectangles or
/// corners, colours, scissor and blend changes). The bare loop then draws frame i with exactly those calls and
/// nothing else, so it is raylib's work alone for the same pixels: the floor a bare loop could reach at best.
/// Before timing, pictures of both sides at several offsets are compared pixel for pixel.
/// </summary>
internal static class HutBareBench
{
    private const double Budget = 1000.0 / 60;

    public static int Run(int bugs, int rounds, int framesPerRound)
    {
        using var session = new Session(Path.Combine(AppContext.BaseDirectory, "assets"), [GameEntry.Assembly], GameEntry.Boot);
        var world = session.World;
        world.MakeCurrent();
        world.Prefs.SetInt("_keyTutorial", 3);
        DataMng.Save(typeof(dDataBeetle), ListBench.Collection(bugs, everyTenthAnEgg: false));
        world.Scenes.LoadSceneNow("Koya");
        for (var i = 0; i < 60; i++) session.Window.Frame();
        world.Find("Main")!.GetComponent<kMain>()!.LevelUPOpen();
        for (var i = 0; i < 30; i++) session.Window.Frame();

        var scroll = world.Find("Canvas")!.Child("LvlUpScrol")!.Child("view")!.GetComponent<ScrollRect>()!;
        var content = scroll.content!;
        var range = content.Size.Y - scroll.Owner.Rect!.Size.Y;
        // The offsets: down the list at 14 pixels a frame, turning at the ends, one per frame of every round.
        var frames = rounds * framesPerRound;
        var offsets = new float[frames];
        var y = 0f;
        var step = 14f;
        for (var i = 0; i < frames; i++)
        {
            if (y + step > range || y + step < 0) step = -step;
            y += step;
            offsets[i] = y;
        }
        void At(float offset) => content.anchoredPosition = content.anchoredPosition with { Y = offset };

        // The recording pass: every offset once through the game, its calls kept for the bare loop.
        var recorder = new Recorder();
        var calls = new Call[frames][];
        for (var i = 0; i < frames; i++)
        {
            At(offsets[i]);
            DrawTap.Current = recorder;
            session.Window.Frame();
            DrawTap.Current = null;
            calls[i] = recorder.Take();
        }

        // The same pixels: the game's picture of an offset against the bare loop's of the calls recorded there.
        var shots = Environment.GetEnvironmentVariable("BEETLE_BENCH_SHOTS") is { Length: > 0 } dir ? dir : Directory.CreateTempSubdirectory("beetle-hut-shots-").FullName;
        Directory.CreateDirectory(shots);
        var differing = 0;
        foreach (var i in new[] { 0, frames / 3, frames / 2, frames - 1 })
        {
            At(offsets[i]);
            DrawTap.Current = recorder;
            session.Window.Frame();
            DrawTap.Current = null;
            var shotCalls = recorder.Take();
            var ours = Path.Combine(shots, $"hut-game-{i}.png");
            session.Window.Screenshot(ours);
            var same = Compare(ours, Shoot(shotCalls), Path.Combine(shots, $"hut-bare-{i}.png"));
            Report.Line($"  offset {offsets[i]:F0} px ({shotCalls.Length} raylib calls): {same}");
            if (same != "identical") differing++;
        }
        if (differing > 0) return 1;

        var cards = world.AllObjects(false).Count(o => o.Name == "charlbl");
        var ours2 = new List<double>(frames);
        var bare = new List<double>(frames);
        var oursCpu = new List<double>(frames);
        var bareCpu = new List<double>(frames);
        // Warm both sides over the first round's offsets.
        for (var i = 0; i < framesPerRound; i++) { At(offsets[i]); session.Window.Frame(); Bare(calls[i]); }
        for (var r = 0; r < rounds; r++)
        {
            // Which side goes first turns each round.
            for (var k = 0; k < 2; k++)
            {
                if ((r + k) % 2 == 0)
                {
                    for (var j = 0; j < framesPerRound; j++)
                    {
                        var i = r * framesPerRound + j;
                        At(offsets[i]);
                        var t = Stopwatch.GetTimestamp();
                        session.Window.Frame();
                        ours2.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                        oursCpu.Add(session.Window.LastCpuSeconds * 1000);
                    }
                }
                else
                {
                    for (var j = 0; j < framesPerRound; j++)
                    {
                        var (frame, cpu) = Bare(calls[r * framesPerRound + j]);
                        bare.Add(frame);
                        bareCpu.Add(cpu);
                    }
                }
            }
        }
        var load = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "unknown";
        var perFrame = calls.Average(c => c.Length);
        Report.Line($"The hut's level-up list scrolling at 1280×720 over {bugs} owned bugs ({cards} card objects), {rounds}×{framesPerRound} frames each side, interleaved, load average {load}:");
        Line("game (whole frame)", ours2);
        Line("bare raylib, the same calls", bare);
        Report.Line($"  raylib calls a frame: {perFrame:F0} on average");
        Report.Line($"  ratio of medians, whole frame: {Report.Median(ours2) / Report.Median(bare):F3} (limit 1.10); CPU before present: game {Report.Median(oursCpu):F3} ms, bare {Report.Median(bareCpu):F3} ms, ratio {Report.Median(oursCpu) / Report.Median(bareCpu):F2}");
        Report.Line($"  ratio of means, whole frame: {ours2.Average() / bare.Average():F3}");
        return 0;
    }

    private static void Line(string what, List<double> ms)
    {
        var sorted = ms.Order().ToArray();
        var within = ms.Count(x => x <= Budget) * 100.0 / ms.Count;
        Report.Line($"  {what}: median {Report.Median(ms):F3} ms, 99th percentile {sorted[(int)(sorted.Length * 0.99)]:F3} ms, worst {sorted[^1]:F2} ms, {within:F1} % within 16.7 ms");
    }

    private static (double Frame, double Cpu) Bare(Call[] calls)
    {
        var t = Stopwatch.GetTimestamp();
        RL.BeginDrawing();
        Draw(calls);
        Rlgl.DrawRenderBatchActive();
        var cpu = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        RL.SwapScreenBuffer();
        RL.PollInputEvents();
        return (Stopwatch.GetElapsedTime(t).TotalMilliseconds, cpu);
    }

    private static Raylib_cs.Image Shoot(Call[] calls)
    {
        RL.BeginDrawing();
        Draw(calls);
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        RL.SwapScreenBuffer();
        RL.PollInputEvents();
        return image;
    }

    /// <summary>The recorded calls, with raylib's own functions (a turned quad with rlgl, as DrawTexturePro would).</summary>
    private static void Draw(Call[] calls)
    {
        foreach (ref readonly var c in calls.AsSpan())
        {
            switch (c.Kind)
            {
                case Kind.Clear: RL.ClearBackground(c.Colour); break;
                case Kind.Rectangle: RL.DrawRectangleRec(c.Dest, c.Colour); break;
                case Kind.Texture: RL.DrawTexturePro(c.Tex, c.Src, c.Dest, Vector2.Zero, 0, c.Colour); break;
                case Kind.Corners:
                {
                    float w = c.Tex.Width, h = c.Tex.Height;
                    float u0 = c.Src.X / w, v0 = c.Src.Y / h, u1 = (c.Src.X + c.Src.Width) / w, v1 = (c.Src.Y + c.Src.Height) / h;
                    Rlgl.SetTexture(c.Tex.Id);
                    Rlgl.Begin(DrawMode.Quads);
                    Rlgl.Color4ub(c.Colour.R, c.Colour.G, c.Colour.B, c.Colour.A);
                    Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(c.Tl.X, c.Tl.Y);
                    Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(c.Bl.X, c.Bl.Y);
                    Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(c.Br.X, c.Br.Y);
                    Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(c.Tr.X, c.Tr.Y);
                    Rlgl.End();
                    Rlgl.SetTexture(0);
                    break;
                }
                case Kind.Scissor: RL.BeginScissorMode((int)c.Dest.X, (int)c.Dest.Y, (int)c.Dest.Width, (int)c.Dest.Height); break;
                case Kind.EndScissor: RL.EndScissorMode(); break;
                case Kind.Blend: RL.BeginBlendMode(c.Blend); break;
                case Kind.EndBlend: RL.EndBlendMode(); break;
            }
        }
    }

    private static unsafe string Compare(string ourShot, Raylib_cs.Image theirs, string theirShot)
    {
        RL.ExportImage(theirs, theirShot);
        var ours = RL.LoadImage(ourShot);
        try
        {
            RL.ImageFormat(ref ours, PixelFormat.UncompressedR8G8B8A8);
            RL.ImageFormat(ref theirs, PixelFormat.UncompressedR8G8B8A8);
            if (ours.Width != theirs.Width || ours.Height != theirs.Height) return "differs in size";
            var a = (uint*)ours.Data;
            var b = (uint*)theirs.Data;
            var n = ours.Width * ours.Height;
            var diff = 0;
            var first = -1;
            for (var i = 0; i < n; i++)
            {
                if (a[i] == b[i]) continue;
                diff++;
                if (first < 0) first = i;
            }
            return diff == 0 ? "identical" : $"differs in {diff} pixels, the first at ({first % ours.Width}, {first / ours.Width})";
        }
        finally
        {
            RL.UnloadImage(ours);
            RL.UnloadImage(theirs);
        }
    }

    private enum Kind : byte { Clear, Rectangle, Texture, Corners, Scissor, EndScissor, Blend, EndBlend }

    private struct Call
    {
        public Kind Kind;
        public Texture2D Tex;
        public Rectangle Src, Dest;
        public Vector2 Tl, Tr, Bl, Br;
        public Raylib_cs.Color Colour;
        public BlendMode Blend;
    }

    private sealed class Recorder : IDrawTap
    {
        private readonly List<Call> _calls = [];

        public Call[] Take()
        {
            var a = _calls.ToArray();
            _calls.Clear();
            return a;
        }

        public void Clear(Raylib_cs.Color c) => _calls.Add(new Call { Kind = Kind.Clear, Colour = c });
        public void Rectangle(Rectangle r, Raylib_cs.Color c) => _calls.Add(new Call { Kind = Kind.Rectangle, Dest = r, Colour = c });
        public void Texture(Texture2D tex, Rectangle src, Rectangle dest, Raylib_cs.Color c) =>
            _calls.Add(new Call { Kind = Kind.Texture, Tex = tex, Src = src, Dest = dest, Colour = c });
        public void Corners(Texture2D tex, Rectangle src, Vector2 tl, Vector2 tr, Vector2 bl, Vector2 br, Raylib_cs.Color c) =>
            _calls.Add(new Call { Kind = Kind.Corners, Tex = tex, Src = src, Tl = tl, Tr = tr, Bl = bl, Br = br, Colour = c });
        public void Scissor(int x, int y, int width, int height) => _calls.Add(new Call { Kind = Kind.Scissor, Dest = new Rectangle(x, y, width, height) });
        public void EndScissor() => _calls.Add(new Call { Kind = Kind.EndScissor });
        public void EndBlend() => _calls.Add(new Call { Kind = Kind.EndBlend });
        public void Blend(BlendMode mode) => _calls.Add(new Call { Kind = Kind.Blend, Blend = mode });
    }
}

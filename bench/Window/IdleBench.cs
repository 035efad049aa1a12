using System.Diagnostics;
using BeetleSummer.Engine;
using BeetleSummer.Engine.Raylib;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace BeetleSummer.WindowBench;

/// <summary>
/// CPU on a still screen: the bench scene (300 sprites, 60 texts, nothing moving) shown at 60 frames a second
/// for a few seconds, by the game's window (real clock, vsync asked for and a 60 fps cap as the desktop opens it,
/// sound opened as the desktop opens it) and by a bare Raylib-cs loop drawing the same picture at raylib's own
/// 60 fps cap. Each side is a process of its own, so the process's CPU time is that side's alone (the GL
/// driver's threads and the sound thread included); the sides alternate.
/// </summary>
internal static class IdleBench
{
    private const double WarmSeconds = 1;
    private const double Seconds = 4;

    public static void Run(int runs)
    {
        var game = new List<(double Cpu, double Fps)>();
        var bare = new List<(double Cpu, double Fps)>();
        for (var i = 0; i < runs; i++)
        {
            var first = i % 2 == 0;
            var a = Child(first ? "idle-game" : "idle-bare");
            var b = Child(first ? "idle-bare" : "idle-game");
            game.Add(first ? a : b);
            bare.Add(first ? b : a);
        }
        var (gc, gf) = (Report.Median(game.Select(x => x.Cpu)), Report.Median(game.Select(x => x.Fps)));
        var (bc, bf) = (Report.Median(bare.Select(x => x.Cpu)), Report.Median(bare.Select(x => x.Fps)));
        Report.Line($"Still screen ({BenchScene.Sprites} sprites, {BenchScene.Texts} texts) at 60 fps, {Seconds} s each, median of {runs} processes per side, alternating:");
        Report.Line($"  window backend: {gc * 100:F0} % of a core at {gf:F1} fps");
        Report.Line($"  bare raylib:    {bc * 100:F0} % of a core at {bf:F1} fps");
        Report.Line($"  ratio {gc / bc:F2} (limit 1.2)");
    }

    private static (double Cpu, double Fps) Child(string mode)
    {
        var exe = Environment.ProcessPath!;
        var info = new ProcessStartInfo(exe) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet") info.ArgumentList.Add(typeof(IdleBench).Assembly.Location);
        info.ArgumentList.Add(mode);
        using var p = Process.Start(info)!;
        (double, double) result = (double.NaN, double.NaN);
        while (p.StandardOutput.ReadLine() is { } line)
        {
            var parts = line.Split(' ');
            if (parts is ["idle", var cpu, var fps])
                result = (double.Parse(cpu, System.Globalization.CultureInfo.InvariantCulture), double.Parse(fps, System.Globalization.CultureInfo.InvariantCulture));
        }
        p.WaitForExit();
        return result;
    }

    /// <summary>Runs frames for the warm-up, then measures the process's CPU over the timed seconds.</summary>
    private static void Measure(Action frame)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < WarmSeconds) frame();
        var me = Process.GetCurrentProcess();
        me.Refresh();
        var cpu0 = me.TotalProcessorTime;
        var t0 = clock.Elapsed;
        var frames = 0;
        while ((clock.Elapsed - t0).TotalSeconds < Seconds) { frame(); frames++; }
        me.Refresh();
        var wall = (clock.Elapsed - t0).TotalSeconds;
        var share = (me.TotalProcessorTime - cpu0).TotalSeconds / wall;
        Console.WriteLine(FormattableString.Invariant($"idle {share:F4} {frames / wall:F2}"));
    }

    /// <summary>The child: the game's window over the bench scene, opened as the desktop opens it.</summary>
    public static void Game()
    {
        using var scene = new BenchScene();
        var data = Directory.CreateTempSubdirectory("beetle-idle-").FullName;
        var log = new MemoryLogSink();
        using (var world = new World(new WorldOptions
        {
            AssetRoot = scene.Root, DataDir = data, Log = log, Audio = RaylibAudio.OpenBeside(log), BackgroundSceneLoads = true,
        }))
        using (var window = new RaylibWindow(world, new WindowOptions()))
        {
            world.Scenes.LoadSceneNow("Bench");
            Measure(window.Frame);
        }
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    /// <summary>The child: a bare Raylib-cs loop drawing the same picture.</summary>
    public static void Bare()
    {
        using var scene = new BenchScene();
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        RL.InitWindow(1280, 720, "bare");
        RL.SetTargetFPS(60);
        using (var bare = new FrameBench.BareLoop(scene, BenchScene.NeededCodepoints()))
        {
            Measure(() =>
            {
                RL.BeginDrawing();
                RL.ClearBackground(new Raylib_cs.Color(0x7F, 0xB3, 0x6A, 255));
                bare.Draw();
                RL.EndDrawing();
            });
        }
        RL.CloseWindow();
    }
}

using System.Diagnostics;
using BeetleSummer.Engine;
using BeetleSummer.Engine.Raylib;
using BeetleSummer.Game;
using RL = Raylib_cs.Raylib;

namespace BeetleSummer.WindowBench;

/// <summary>
/// From process start to the first frame presented, measured by the parent from the moment it starts a child
/// to the child's report: the game (world, boot, sound, window, first scene asked for in the background, as the
/// desktop starts it) against a minimal Raylib-cs program (open a window, clear, present), alternately.
/// </summary>
internal static class StartupBench
{
    public static void Run(int runs)
    {
        var game = new List<Dictionary<string, double>>();
        var beside = new List<Dictionary<string, double>>();
        var bare = new List<Dictionary<string, double>>();
        for (var i = 0; i < runs + 1; i++)
        {
            var g = Child("startup-game");
            var s = Child("startup-game-beside");
            var b = Child("startup-bare");
            if (i == 0) continue; // the first round warms the disk cache
            game.Add(g);
            beside.Add(s);
            bare.Add(b);
        }
        double M(List<Dictionary<string, double>> l, string k) => Report.Median(l.Select(d => d.GetValueOrDefault(k, double.NaN)));
        var bf = M(bare, "first-frame");
        Report.Line($"Start, process start → first frame presented, median of {runs} runs each:");
        Report.Line($"  minimal Raylib-cs window: {bf * 1000:F0} ms");
        void Game(string what, List<Dictionary<string, double>> l)
        {
            var f = M(l, "first-frame");
            Report.Line($"  {what}: window open (black frame presented) {M(l, "window") * 1000:F0} ms (ratio {M(l, "window") / bf:F2}, limit 2),"
                + $" first frame of the game {f * 1000:F0} ms (ratio {f / bf:F2}), its pictures all drawn {M(l, "pictures") * 1000:F0} ms");
            Report.Line($"      steps: main {M(l, "main") * 1000:F0}, world {M(l, "world") * 1000:F0}, boot {M(l, "boot") * 1000:F0}, window {M(l, "window") * 1000:F0} ms");
        }
        Game("the game with its whole boot before the window (for comparison)", game);
        Game("the game as the desktop starts it: the slow boot beside the window's opening", beside);
        Report.Line($"      minimal program's steps: main {M(bare, "main") * 1000:F0}, window {M(bare, "window") * 1000:F0} ms");
    }

    private static Dictionary<string, double> Child(string mode)
    {
        var exe = Environment.ProcessPath!;
        var info = new ProcessStartInfo(exe) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet") info.ArgumentList.Add(typeof(StartupBench).Assembly.Location);
        info.ArgumentList.Add(mode);
        var watch = Stopwatch.StartNew();
        using var p = Process.Start(info)!;
        var marks = new Dictionary<string, double>();
        while (p.StandardOutput.ReadLine() is { } line)
        {
            if (line.StartsWith("mark ", StringComparison.Ordinal)) marks[line[5..]] = watch.Elapsed.TotalSeconds;
        }
        p.WaitForExit();
        return marks;
    }

    private static void Mark(string what)
    {
        Console.WriteLine("mark " + what);
        Console.Out.Flush();
    }

    /// <summary>The child: a minimal Raylib-cs program.</summary>
    public static void Bare()
    {
        Mark("main");
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        RL.InitWindow(1280, 720, "minimal");
        Mark("window");
        RL.BeginDrawing();
        RL.ClearBackground(Raylib_cs.Color.SkyBlue);
        RL.EndDrawing();
        Mark("first-frame");
        RL.CloseWindow();
    }

    /// <summary>The child: the game started the way the desktop starts it.</summary>
    public static void Game(bool bootBesideWindow)
    {
        Mark("main");
        var data = Directory.CreateTempSubdirectory("beetle-start-").FullName;
        var log = new MemoryLogSink();
        var world = new World(new WorldOptions
        {
            AssetRoot = Path.Combine(AppContext.BaseDirectory, "assets"), DataDir = data, Log = log, Audio = RaylibAudio.Create(log),
            BackgroundSceneLoads = true, ComponentAssemblies = [GameEntry.Assembly],
        });
        Mark("world");
        RaylibWindow window;
        if (bootBesideWindow)
        {
            // As the desktop starts: the slow part of the boot on a worker while the window opens.
            GameEntry.Reset(world);
            var boot = GameEntry.PrepareInBackground(world);
            window = new RaylibWindow(world, new WindowOptions { VSync = false, TargetFps = 0 });
            Mark("window");
            boot.GetAwaiter().GetResult();
            world.MakeCurrent();
            Mark("boot");
            world.Scenes.LoadSceneAsync(GameEntry.FirstScene);
        }
        else
        {
            GameEntry.Boot(world);
            Mark("boot");
            world.Scenes.LoadSceneAsync(GameEntry.FirstScene);
            window = new RaylibWindow(world, new WindowOptions { VSync = false, TargetFps = 0 });
            Mark("window");
        }
        window.Frame();
        Mark("first-frame");
        var watch = Stopwatch.StartNew();
        while (world.Scenes.ActiveSceneName != GameEntry.FirstScene && watch.Elapsed.TotalSeconds < 10) window.Frame();
        window.Frame();
        while ((window.Textures.PendingCount > 0 || window.Textures.LoadedCount == 0) && watch.Elapsed.TotalSeconds < 10) window.Frame();
        Mark("pictures");
        window.Dispose();
        world.Dispose();
        try { Directory.Delete(data, true); } catch (IOException) { }
    }
}

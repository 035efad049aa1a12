using System.Diagnostics;
using BeetleSummer.Engine;
using BeetleSummer.Engine.Raylib;
using BeetleSummer.Game;
using RL = Raylib_cs.Raylib;

namespace BeetleSummer.WindowBench;

/// <summary>
/// From process start to the first frame presented, measured by the parent from the moment it starts a child
/// to the child's report: the desktop's own entry point, run as a player starts it, until the title scene's first
/// frame is presented, against a minimal Raylib-cs program (open a window, clear, present), alternately.
/// </summary>
internal static class StartupBench
{
    public static void Run(int runs)
    {
        var desktop = new List<Dictionary<string, double>>();
        var bare = new List<Dictionary<string, double>>();
        for (var i = 0; i < runs + 1; i++)
        {
            // Alternately, the order turning each round; the first round warms the disk cache.
            var first = i % 2 == 0;
            var a = Child(first ? "startup-desktop" : "startup-bare");
            var b = Child(first ? "startup-bare" : "startup-desktop");
            if (i == 0) continue;
            desktop.Add(first ? a : b);
            bare.Add(first ? b : a);
        }
        double M(List<Dictionary<string, double>> l, string k) => Report.Median(l.Select(d => d.GetValueOrDefault(k, double.NaN)));
        var bf = M(bare, "first-frame");
        var df = M(desktop, "first-frame");
        Report.Line($"Start, process start → first frame presented, median of {runs} runs each, alternating:");
        Report.Line($"  minimal Raylib-cs window: {bf * 1000:F0} ms (Main entered {M(bare, "main") * 1000:F0}, window open {M(bare, "window") * 1000:F0})");
        Report.Line($"  the desktop's own start (settings, logging, sound, window, boot): title scene's first frame {df * 1000:F0} ms, ratio {df / bf:F2} (limit 1.5)");
        Report.Line($"      Main entered {M(desktop, "main") * 1000:F0}, the window's first (black) frame {M(desktop, "window") * 1000:F0} ms");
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

    /// <summary>The child: the desktop's own entry point (settings, logging, sound, window, boot, first scene),
    /// over a fresh data folder; marks when the window first presents and when the title scene first shows.</summary>
    public static void Desktop()
    {
        Mark("main");
        var data = Directory.CreateTempSubdirectory("beetle-start-").FullName;
        var windowShown = false;
        RaylibWindow.Presented = window =>
        {
            if (!windowShown) { windowShown = true; Mark("window"); }
            if (window.World.Scenes.ActiveSceneName != GameEntry.FirstScene) return;
            Mark("first-frame");
            try { Directory.Delete(data, true); } catch (IOException) { }
            Environment.Exit(0);
        };
        var entry = typeof(BeetleSummer.Desktop.Settings).Assembly.EntryPoint!;
        entry.Invoke(null, [new[] { "--data-dir", data }]);
    }
}

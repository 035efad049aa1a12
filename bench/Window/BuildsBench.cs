using System.Diagnostics;

namespace BeetleSummer.WindowBench;

/// <summary>
/// The start of whole builds of the game side by side: each given executable (the one `dotnet run` builds, release
/// folders compiled and trimmed in different ways) is started as a player would start it, in the window over a fresh
/// data folder, with a script that holds once the title scene has run its first frame and then ends the game.
/// Timed by this process from starting the child to its exit, the executables taking turns and the order turning
/// each round; the first round warms the disk cache and is not counted. Every build does the same work, so the
/// ratios compare the builds.
/// </summary>
internal static class BuildsBench
{
    public static int Run(IReadOnlyList<string> exes, int runs)
    {
        if (exes.Count == 0)
        {
            Console.Error.WriteLine("builds: name the executables to compare (builds EXE EXE ...)");
            return 2;
        }
        if (exes.FirstOrDefault(e => !File.Exists(e)) is { } missing)
        {
            Console.Error.WriteLine($"builds: {missing} does not exist");
            return 2;
        }
        var script = Path.Combine(Directory.CreateTempSubdirectory("beetle-builds-").FullName, "title.txt");
        File.WriteAllText(script, "scene Title\n");
        var times = exes.Select(_ => new List<double>()).ToArray();
        for (var round = 0; round <= runs; round++)
        {
            for (var k = 0; k < exes.Count; k++)
            {
                var i = (k + round) % exes.Count;
                var t = Start(exes[i], script);
                if (t is null) return 1;
                if (round > 0) times[i].Add(t.Value);
            }
        }
        var first = Report.Median(times[0]);
        Report.Line($"Start to the title scene's first frame (and the end of the game), median of {runs} runs each, in turn:");
        for (var i = 0; i < exes.Count; i++)
        {
            var m = Report.Median(times[i]);
            Report.Line($"  {m * 1000,6:F0} ms  ratio {m / first:F2}  {exes[i]}");
        }
        return 0;
    }

    private static double? Start(string exe, string script)
    {
        var data = Directory.CreateTempSubdirectory("beetle-builds-data-").FullName;
        try
        {
            var info = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "--data-dir", data, "--seed", "7", "--script", script }) info.ArgumentList.Add(a);
            var watch = Stopwatch.StartNew();
            using var p = Process.Start(info)!;
            var err = p.StandardError.ReadToEndAsync();
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            var elapsed = watch.Elapsed.TotalSeconds;
            if (p.ExitCode == 0) return elapsed;
            Console.Error.WriteLine($"builds: {exe} ended with exit code {p.ExitCode}: {output}{err.GetAwaiter().GetResult()}");
            return null;
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}

namespace BeetleSummer.Desktop.Tests;

/// <summary>The game as built beside these tests (same configuration), in its own output folder.</summary>
internal static class BuiltGame
{
    public static string Path
    {
        get
        {
            var tfm = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(System.IO.Path.DirectorySeparatorChar));
            var d = tfm;
            while (d is not null && !File.Exists(System.IO.Path.Combine(d.FullName, "BeetleSummer.slnx"))) d = d.Parent;
            var game = System.IO.Path.Combine(d?.FullName ?? throw new DirectoryNotFoundException("no BeetleSummer.slnx above the tests"),
                "src", "Desktop", "bin", tfm.Parent!.Name, tfm.Name, "BeetleSummer.dll");
            Assert.True(File.Exists(game), $"the game is not built at {game}");
            return game;
        }
    }
}

/// <summary>One run of the built game: its exit code and what it wrote.</summary>
internal sealed record GameRun(int Exit, string Out, string Err)
{
    public string[] ErrLines => Err.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    public string[] OutLines => Out.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    public override string ToString() => $"exit {Exit}: {Err}{Out}";

    /// <summary>The built game with these arguments, without a display and without the tests' BEETLE_ settings.</summary>
    public static System.Diagnostics.ProcessStartInfo StartInfo(IEnumerable<string> args)
    {
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(BuiltGame.Path);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var k in psi.Environment.Keys.Where(k => k.StartsWith("BEETLE_", StringComparison.OrdinalIgnoreCase) || k is "DISPLAY" or "WAYLAND_DISPLAY").ToList())
            psi.Environment.Remove(k);
        return psi;
    }

    /// <summary>Runs the built game to its end (at most a minute).</summary>
    public static GameRun Of(params string[] args)
    {
        using var p = System.Diagnostics.Process.Start(StartInfo(args))!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(true);
            Assert.Fail($"the game did not end within a minute: {string.Join(' ', args)}");
        }
        return new GameRun(p.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
    }
}

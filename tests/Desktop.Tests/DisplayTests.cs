using System.Diagnostics;

namespace BeetleSummer.Desktop.Tests;

// A display that is named but cannot be had (no server there, a refused connection, a Wayland desktop without an X
// server) ends the start in one line naming it and pointing to --headless, exit 3, before anything is written:
// the window library would otherwise end the process with a crash.
public sealed class DisplayTests : IDisposable
{
    private readonly string _tmp = Directory.CreateTempSubdirectory("beetle-display-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_tmp, true); } catch (IOException) { }
    }

    private static string Game => BuiltGame.Path;

    /// <summary>Starts the game with a short script and these variables (a null value removes one); exit code and
    /// standard error.</summary>
    private (int Exit, string Out, string Err) Start(IReadOnlyDictionary<string, string?> env)
    {
        var script = Path.Combine(_tmp, "wait.txt");
        File.WriteAllText(script, "wait 0.1\n");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Game, "--data-dir", Path.Combine(_tmp, "data"), "--script", script }) psi.ArgumentList.Add(a);
        foreach (var k in psi.Environment.Keys.Where(k => k.StartsWith("BEETLE_", StringComparison.OrdinalIgnoreCase)).ToList()) psi.Environment.Remove(k);
        foreach (var (k, v) in env)
        {
            if (v is null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(true);
            Assert.Fail("the game did not end within a minute");
        }
        return (p.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
    }

    private void AssertRefused((int Exit, string Out, string Err) run, string names)
    {
        Assert.True(run.Exit == 3, $"exit {run.Exit}: {run.Err}{run.Out}");
        var line = Assert.Single(run.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Contains(names, line);
        Assert.Contains("--headless", line);
        Assert.Equal("", run.Out);
        Assert.False(Directory.Exists(Path.Combine(_tmp, "data")), "the data folder was made for a start that could not open the window");
    }

    public static TheoryData<string?, string?, string> Unreachable => new()
    {
        { ":777", null, "\":777\"" },
        { null, "wayland-9", "\"wayland-9\"" },
        // The window needs X even on a Wayland desktop, so the X display is the one named.
        { ":777", "wayland-9", "\":777\"" },
    };

    [SkippableTheory]
    [MemberData(nameof(Unreachable))]
    public void A_display_that_is_not_there_is_named_in_one_line(string? display, string? wayland, string names)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "Only Linux has X displays to name");
        AssertRefused(Start(new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland }), names);
    }

    [SkippableFact]
    public void A_display_that_refuses_the_connection_is_named_with_its_reason_in_one_line()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var ci = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
        if (string.IsNullOrEmpty(display) && ci) Assert.Fail("No display: CI=true runs this under xvfb-run (.ci/run).");
        Skip.If(string.IsNullOrEmpty(display) || !OperatingSystem.IsLinux(), "No X display: DISPLAY is unset (run under xvfb-run)");

        // xvfb-run's server asks for the cookie in its authority file; without the file the connection is refused.
        var run = Start(new Dictionary<string, string?> { ["XAUTHORITY"] = "/dev/null", ["WAYLAND_DISPLAY"] = null });

        if (run.Exit == 0 && !ci) Skip.If(true, $"The display {display} lets anyone connect, so no refusal can be shown here (xvfb-run's display does not).");
        AssertRefused(run, $"\"{display}\"");
        Assert.Contains("uthorization", run.Err);
    }
}

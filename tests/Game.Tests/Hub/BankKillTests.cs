using System.Diagnostics;
using BeetleSummer.Engine;
using BeetleSummer.Game;

namespace BeetleSummer.Game.Tests.Hub;

// The game killed at random moments while it buys in the bank (tests/CrashChild "purchases": a rice ball a round,
// every third completed after the player left the bank), then started again over the same save: every purchase the
// store recorded is credited exactly once, and none the child had reported is missing.
public class BankKillTests
{
    private const int Kills = 24;
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(30);

    [Fact]
    public async Task Killed_around_a_credit_every_purchase_is_credited_exactly_once()
    {
        var child = Path.Combine(AppContext.BaseDirectory, "CrashChild", "BeetleSummer.CrashChild.dll");
        Assert.True(File.Exists(child), $"the child is not built at {child}");
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        var dir = Directory.CreateTempSubdirectory("beetle-bankkill-").FullName;
        var rng = new Random(Environment.ProcessId);
        try
        {
            var reported = 0;
            for (var kill = 0; kill < Kills; kill++)
            {
                var delay = rng.Next(30, 400);
                reported = Math.Max(reported, await RunAndKill(child, dir, assets, delay, $"kill {kill}, delay {delay} ms"));
                Check(dir, reported, credit: false, $"kill {kill}");
            }
            // The child must have got well into buying for the kills to have landed around credits.
            Assert.True(reported >= Kills, $"only {reported} purchases in {Kills} runs");
            Check(dir, reported, credit: true, "after the last kill");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Opens the save as the game does. Without <paramref name="credit"/> it only checks that nothing was
    /// credited twice or without a purchase; with it, it opens the bank and checks that everything is credited once.</summary>
    private static void Check(string dir, int reported, bool credit, string what)
    {
        using var h = new GameHarness(new HarnessOptions
        {
            AssetRoot = TestGame.ShippedAssets,
            DataDir = dir,
            ComponentAssemblies = [GameEntry.Assembly],
            Boot = GameEntry.Boot,
        });
        h.World.MakeCurrent();
        var store = PurchaseStores.Simulated(h.World)!;
        if (credit)
        {
            h.LoadScene("Bank");
            h.Advance(1);
            Assert.Empty(store.Unconfirmed);
        }
        var bought = store.PurchaseCount;
        Assert.True(bought >= reported, $"{what}: the store holds {bought} purchases, the child reported {reported}");
        var ledger = h.Prefs.GetString(PurchaseLedger.Key).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(ledger.Length, ledger.Distinct().Count());
        var rice = new dDataMain().MyLoad().goldOnigr;
        // Each purchase is a rice ball: the purse and the ledger move together, one line per credit.
        Assert.Equal(ledger.Length, rice);
        Assert.True(rice <= bought, $"{what}: {rice} rice balls for {bought} purchases");
        if (credit) Assert.Equal(bought, rice);
    }

    private static async Task<int> RunAndKill(string child, string dir, string assets, int delayMs, string what)
    {
        var last = 0;
        var ready = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var errors = new System.Text.StringBuilder();
        using var p = new Process
        {
            StartInfo = new ProcessStartInfo(DotnetHost, [child, "purchases", dir, assets])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            },
        };
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            if (e.Data == "ready") ready.TrySetResult();
            else if (e.Data.StartsWith("bought ", StringComparison.Ordinal) && int.TryParse(e.Data.AsSpan(7), out var n)) Volatile.Write(ref last, n);
        };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.AppendLine(e.Data); };
        try
        {
            p.Start();
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            await Task.WhenAny(ready.Task, p.WaitForExitAsync(), Task.Delay(StartTimeout));
            Assert.True(ready.Task.IsCompleted, $"{what}: the child did not get ready: {errors}");
            await Task.Delay(delayMs);
            Assert.False(p.HasExited, $"{what}: the child ended by itself ({(p.HasExited ? p.ExitCode : 0)}): {errors}");
            p.Kill();
            using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(10));
            await p.WaitForExitAsync(cts.Token);
            return Volatile.Read(ref last);
        }
        finally
        {
            try { if (!p.HasExited) p.Kill(true); } catch (InvalidOperationException) { }
        }
    }

    private static string DotnetHost =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host
        : Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";
}

using System.Diagnostics;
using System.Text.Json;
using System.Xml.Serialization;
using BeetleSummer.Game;
using Microsoft.Data.Sqlite;

namespace BeetleSummer.Game.Tests;

// A player's progress must survive the game being killed at any moment: the saving child (tests/CrashChild) saves in a
// loop and is killed with SIGKILL at random points; after every kill the store must be sound, every record must read,
// and no save the child had reported done may be missing.
public class CrashTests
{
    private const int Lanes = 4;          // children killed side by side, each over a data folder of its own
    private const int KillsPerLane = 26;  // 104 kills in all
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan ExitTimeout = TimeSpan.FromSeconds(10);

    private static readonly JsonSerializerOptions Json = new()
    {
        IncludeFields = true,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    [Fact]
    public async Task Killed_while_saving_the_store_keeps_every_save_it_reported()
    {
        var child = Path.Combine(AppContext.BaseDirectory, "CrashChild", "BeetleSummer.CrashChild.dll");
        Assert.True(File.Exists(child), $"the saving child is not built at {child}");
        var seed = Environment.ProcessId;
        var lanes = Enumerable.Range(0, Lanes).Select(i => Task.Run(() => Lane(child, seed + i))).ToArray();
        var results = await Task.WhenAll(lanes);

        // The test proves something only if the children got well into saving before most kills.
        Assert.Equal(Lanes * KillsPerLane, results.Sum(r => r.Kills));
        Assert.All(results, r => Assert.True(r.LastSerial >= KillsPerLane, $"seed {r.Seed}: only {r.LastSerial} saves in {r.Kills} runs"));
        Assert.All(results, r => Assert.True(r.KillsAfterASave >= KillsPerLane / 2, $"seed {r.Seed}: {r.KillsAfterASave} of {r.Kills} kills came after a save"));
    }

    private sealed record LaneResult(int Seed, int Kills, int KillsAfterASave, int LastSerial);

    private static async Task<LaneResult> Lane(string child, int seed)
    {
        var rng = new Random(seed);
        var dir = Directory.CreateTempSubdirectory("beetle-crash-").FullName;
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        try
        {
            int afterSave = 0, lastSerial = 0;
            for (var kill = 0; kill < KillsPerLane; kill++)
            {
                // Most kills land in the saving loop; every eighth lands anywhere in start-up (opening the store, recovery).
                var early = kill % 8 == 7;
                var delay = early ? rng.Next(0, 200) : rng.Next(50, 401);
                var reported = await RunAndKill(child, dir, assets, delay, early, $"seed {seed}, kill {kill}");
                if (reported > 0) afterSave++;
                lastSerial = Check(dir, Math.Max(reported, lastSerial), $"seed {seed}, kill {kill}, delay {delay} ms");
            }
            return new LaneResult(seed, KillsPerLane, afterSave, lastSerial);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Starts the child, kills it <paramref name="delayMs"/> after it is ready (or after its start when
    /// <paramref name="fromStart"/>), and returns the last save it reported done (0 for none).</summary>
    private static async Task<int> RunAndKill(string child, string dir, string assets, int delayMs, bool fromStart, string what)
    {
        var lastSaved = 0;
        var ready = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var errors = new System.Text.StringBuilder();
        using var p = new Process
        {
            StartInfo = new ProcessStartInfo(DotnetHost, [child, dir, assets])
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
            // A line cut short by the kill can only read as a smaller number: still a save that was done.
            else if (e.Data.StartsWith("saved ", StringComparison.Ordinal) && int.TryParse(e.Data.AsSpan(6), out var n)) Volatile.Write(ref lastSaved, n);
        };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.AppendLine(e.Data); };
        try
        {
            p.Start();
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            if (!fromStart)
            {
                await Task.WhenAny(ready.Task, p.WaitForExitAsync(), Task.Delay(StartTimeout));
                Assert.True(ready.Task.IsCompleted, $"{what}: the child did not get ready: {errors}");
            }
            await Task.Delay(delayMs);
            Assert.False(p.HasExited, $"{what}: the child ended by itself ({(p.HasExited ? p.ExitCode : 0)}): {errors}");
            p.Kill();
            using var cts = new CancellationTokenSource(ExitTimeout);
            await p.WaitForExitAsync(cts.Token); // also waits for the rest of its output
            return Volatile.Read(ref lastSaved);
        }
        finally
        {
            try { if (!p.HasExited) p.Kill(true); } catch (InvalidOperationException) { } // never started
        }
    }

    private static string DotnetHost =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host
        : Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";

    /// <summary>The store after a kill: sound, both records readable (by the XML serializer on its own and by the game),
    /// and holding at least the save numbered <paramref name="reported"/>. Returns the serial now stored.</summary>
    private static int Check(string dir, int reported, string what)
    {
        var file = Path.Combine(dir, "prefs.db");
        if (!File.Exists(file))
        {
            Assert.True(reported == 0, $"{what}: the store is gone after save {reported}");
            return 0;
        }
        var values = new Dictionary<string, (string Type, string Text)>();
        using (var db = new SqliteConnection($"Data Source={file};Pooling=False"))
        {
            db.Open();
            using var check = db.CreateCommand();
            check.CommandText = "PRAGMA integrity_check";
            Assert.Equal("ok", check.ExecuteScalar());
            using var read = db.CreateCommand();
            read.CommandText = "SELECT key, typeof(value), value FROM prefs";
            using var r = read.ExecuteReader();
            while (r.Read()) values[r.GetString(0)] = (r.GetString(1), Convert.ToString(r.GetValue(2), System.Globalization.CultureInfo.InvariantCulture)!);
        }
        if (!values.ContainsKey("dDataMain"))
        {
            Assert.True(reported == 0, $"{what}: no progress record after save {reported}");
            return 0;
        }
        var main = Read<dDataMain>(values, what);
        var beetle = Read<dDataBeetle>(values, what);
        Assert.True(main.musitoriCount >= reported, $"{what}: the child reported save {reported}, the store holds {main.musitoriCount}");
        Assert.NotEmpty(beetle.Master);
        // Bugs are numbered by the round that added them: consecutive, the newest one the counter or one round ahead
        // (killed between the collection's save and the progress record's). Odd rounds save both in one commit, so
        // only an even round can be found half-saved.
        var idx = beetle.myBugs.Select(b => b.idx).ToList();
        Assert.NotEmpty(idx);
        Assert.Equal(Enumerable.Range(idx[0], idx.Count), idx);
        Assert.InRange(idx[^1], main.musitoriCount, main.musitoriCount + 1);
        if (idx[^1] != main.musitoriCount) Assert.True(idx[^1] % 2 == 0, $"{what}: round {idx[^1]}, saved in one commit, is in the collection but not in the counter {main.musitoriCount}");
        return main.musitoriCount;
    }

    /// <summary>A stored record, read by the XML serializer alone and by the game, which must agree.</summary>
    private static T Read<T>(Dictionary<string, (string Type, string Text)> values, string what) where T : DataMng
    {
        var key = typeof(T).Name;
        Assert.True(values.TryGetValue(key, out var v), $"{what}: no {key}");
        Assert.Equal("text", v.Type);
        T plain;
        using (var ms = new MemoryStream(Convert.FromBase64String(v.Text)))
        {
            plain = (T)new XmlSerializer(typeof(T)).Deserialize(ms)!;
        }
        var game = DataMng.DecodeText(typeof(T), System.Text.Encoding.ASCII.GetBytes(v.Text));
        Assert.Equal(JsonSerializer.Serialize(plain, Json), JsonSerializer.Serialize(game, game.GetType(), Json));
        return plain;
    }
}

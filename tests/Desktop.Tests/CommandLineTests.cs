/*
 * Starts the built game as a child process and judges it by its exit code, its two output streams
 * and the files it leaves behind. Start gets its ProcessStartInfo from StartInfo, waits for the
 * end and returns a Run; the test of two games at once calls StartInfo directly, because its first
 * game must keep running. The codes expected are 0 for a finished script, 1 for a script line that
 * failed, 2 for a refused setting and 3 for a start that cannot go on. Saves are prepared and read
 * through PrefStore or SQLite while no game holds the folder.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace BeetleSummer.Desktop.Tests;

// The game started as a player starts it: the real executable, with the mistakes a new player makes. A refused setting
// is one line naming it, its value and what is wanted, exit code 2, and nothing opened: no window, no sound, no save.
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each theory row gets its own
    /// folder. That is what lets the tests reuse the name "data" and still assert that the game did
    /// not create it.
    /// </summary>
    private readonly string _tmp = Directory.CreateTempSubdirectory("beetle-cli-").FullName;

    private static string Game => BuiltGame.Path;

    public void Dispose()
    {
        // A file still held by an ending process must not turn a passed test into a failed one, so
        // an IOException is dropped. Other exceptions, such as UnauthorizedAccessException, still
        // surface.
        try { Directory.Delete(_tmp, true); } catch (IOException) { }
    }

    private sealed record Run(int Exit, string Out, string Err)
    {
        /// <summary>
        /// Trimming takes off a carriage return, but also the indentation of a stack frame. Checks
        /// for "   at " must therefore look at Err, not at these lines.
        /// </summary>
        public string[] ErrLines => Err.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    /// <summary>Runs the game with these arguments; <paramref name="env"/> adds (or, with a null value, removes) variables.</summary>
    private static Run Start(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? env = null)
    {
        using var p = Process.Start(StartInfo(args, env))!;
        // Both streams are read while the game runs. A pipe holds only so much: if the reading
        // began after WaitForExit, a talkative game would block on a full pipe and never end.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            // True takes child processes down as well. Assert.Fail throws, so the return below is
            // reached only by a process that has ended, as ExitCode requires.
            p.Kill(true);
            Assert.Fail($"the game did not end within a minute: {string.Join(' ', args)}");
        }
        // The process may be gone while the last text is still in the pipes; waiting for both
        // readers makes the output complete.
        return new Run(p.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
    }

    /// <summary>
    /// Kept apart from Start for the test that needs a game left running.
    /// </summary>
    private static ProcessStartInfo StartInfo(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? env)
    {
        // Redirecting the streams and changing the variables both need UseShellExecute to be
        // false.
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The game's path comes first: options placed before it would be taken by dotnet itself.
        // ArgumentList hands each entry over as one argument, so a path with spaces needs no
        // quoting.
        psi.ArgumentList.Add(Game);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The tests' own settings must not leak into the game's.
        foreach (var k in psi.Environment.Keys.Where(k => k.StartsWith("BEETLE_", StringComparison.OrdinalIgnoreCase)).ToList()) psi.Environment.Remove(k);
        // Applied after the BEETLE_ variables were removed, so a test can still set one of its
        // own. Null removes a variable, while an empty string leaves it present but empty.
        foreach (var (k, v) in env ?? new Dictionary<string, string?>())
        {
            if (v is null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }
        return psi;
    }

    /// <summary>
    /// Null removes both variables, so a run sees no display even on a developer's desktop. The
    /// dictionary is shared by the tests: one that needs more variables copies it into a new one.
    /// </summary>
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    private string Script(string text)
    {
        // A test may write several scripts into one folder; the GUID keeps a later one from
        // replacing an earlier one.
        var f = Path.Combine(_tmp, $"script-{Guid.NewGuid():N}.txt");
        File.WriteAllText(f, text);
        return f;
    }

    // {data} is a fresh data folder (it must not be created), {file} an existing file, {tmp} the test's folder.
    public static TheoryData<string, string, string, string> Refused => new()
    {
        { "--headless --fixed-dt 0", "", "--fixed-dt", "\"0\"" },
        { "--headless --fixed-dt -1", "", "--fixed-dt", "\"-1\"" },
        { "--headless --fixed-dt NaN", "", "--fixed-dt", "above 0" },
        { "--window 0x0", "", "--window", "\"0x0\"" },
        { "--headless --window abc", "", "--window", "WIDTHxHEIGHT" },
        { "--headless --data-dir {file}", "", "--data-dir", "is a file" },
        { "--headless --data-dir {file}/inside", "", "--data-dir", "cannot be created" },
        { "--headless --script {tmp}/missing.txt", "", "--script", "no such file" },
        { "--headless --script {tmp}", "", "--script", "names a folder" },
        { "--headless --lang xx", "", "--lang", "ja or en" },
        { "--headless --seed", "", "--seed", "no value given" },
        { "--headless --seed --lang ja", "", "--seed", "no value given" },
        { "--headless --seed notanumber", "", "--seed", "\"notanumber\"" },
        { "--headless --seed 99999999999", "", "--seed", "whole number" },
        { "--headless --log-level loud", "", "--log-level", "\"loud\"" },
        { "--headless --store-page http://example.com/{id}", "", "--store-page", "https" },
        { "--headless --frobnicate", "", "--frobnicate", "unknown option" },
        { "--headless play", "", "\"play\"", "not an option" },
        { "--headless --fullscreen=maybe", "", "--fullscreen", "true or false" },
        { "--headless", "BEETLE_Seed=abc", "BEETLE_Seed", "\"abc\"" },
        { "--headless", "BEETLE_FixedDt=0", "BEETLE_FixedDt", "above 0" },
        { "--headless --ads maybe", "", "--ads", "on or off" },
        { "--headless --ad-fill-rate 1.5", "", "--ad-fill-rate", "0 to 1" },
        { "--headless --ad-countdown 0", "", "--ad-countdown", "1 to 60" },
        { "--headless", "BEETLE_AdLoadDelay=-1", "BEETLE_AdLoadDelay", "0 to 60" },
        { "--headless", "BEETLE_AdRewardedId=two words", "BEETLE_AdRewardedId", "without spaces" },
        { "--headless --promo-url https://promo.example.org/banner/", "", "--promo-url", "PomuBanner/" },
        { "--headless --promo-url file:///tmp/PomuBanner/", "", "--promo-url", "http or https" },
        { "--headless --promo-fallback-url ftp://promo.example.org/PomuBanner/", "", "--promo-fallback-url", "http or https" },
        { "--headless --promo-timeout 0", "", "--promo-timeout", "above 0" },
        // Refused before the display is looked for: the line is about the option, not the missing window.
        { "--fixed-dt 0", "DISPLAY=", "--fixed-dt", "\"0\"" },
    };

    /// <summary>
    /// For each row, names is what the line must begin with (the option, the variable or the stray
    /// word) and says is a part of the reason or of what is wanted.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refused))]
    public void A_bad_setting_is_refused_in_one_line_before_anything_opens(string args, string env, string names, string says)
    {
        var file = Path.Combine(_tmp, "a-file");
        File.WriteAllText(file, "x");
        var data = Path.Combine(_tmp, "data");
        // Split first, then filled in: a temporary path with a space stays one argument. The rows'
        // own arguments therefore cannot contain spaces.
        var argv = args.Split(' ').Select(a => a.Replace("{file}", file).Replace("{tmp}", _tmp)).ToList();
        // Rows that give --data-dir keep theirs. For "--headless --seed" the appended option comes
        // right after --seed, so the row also shows that a following option is not taken as the
        // missing value.
        if (!argv.Contains("--data-dir")) argv.AddRange(["--data-dir", data]);
        var vars = new Dictionary<string, string?>();
        // Cut at the first '=': "BEETLE_AdRewardedId=two words" gives the value "two words", and
        // "DISPLAY=" gives an empty value, not a removal.
        if (env.Length > 0) vars[env[..env.IndexOf('=')]] = env[(env.IndexOf('=') + 1)..];

        var run = Start(argv, vars);

        Assert.True(run.Exit == 2, $"exit {run.Exit}: {run.Err}{run.Out}");
        // Single fails on no line as well as on two, and returns the one line for the checks
        // below.
        var line = Assert.Single(run.ErrLines);
        Assert.StartsWith(names, line);
        Assert.Contains(says, line);
        Assert.Contains("wants", line);
        // A stack frame is printed as "   at Type.Method"; the untrimmed text is searched because
        // ErrLines loses the indentation.
        Assert.DoesNotContain("   at ", run.Err);
        Assert.Equal("", run.Out);
        Assert.False(Directory.Exists(data), "the data folder was made for a run that was refused");
        // For the rows that name this file as the data folder or its parent, the refusal must
        // leave its content alone.
        Assert.Equal("x", File.ReadAllText(file));
    }

    /// <summary>
    /// The options are good here, so the code is 3 and not 2: it is the machine that cannot give
    /// what the start needs.
    /// </summary>
    [Fact]
    public void Without_a_display_the_window_is_not_tried_and_the_line_points_to_headless()
    {
        var data = Path.Combine(_tmp, "data");
        var run = Start(["--data-dir", data], NoDisplay);
        Assert.True(run.Exit == 3, $"exit {run.Exit}: {run.Err}{run.Out}");
        var line = Assert.Single(run.ErrLines);
        Assert.Contains("No display", line);
        Assert.Contains("--headless", line);
        Assert.False(Directory.Exists(data));
    }

    [Fact]
    public void A_headless_script_runs_and_a_screenshot_in_it_fails_with_a_plain_line()
    {
        var data = Path.Combine(_tmp, "data");
        // A BEETLE_ variable that names no setting (a typo, or a developer tool's) is only warned of.
        var ok = Start(["--headless", "--data-dir", data, "--seed", "7", "--fixed-dt", "0.02", "--lang", "en", "--script", Script("wait 0.5\nexpect-scene Title\n")],
            new Dictionary<string, string?>(NoDisplay) { ["BEETLE_Lnag"] = "ja" });
        Assert.True(ok.Exit == 0, $"exit {ok.Exit}: {ok.Err}{ok.Out}");
        // The counterpart to the refused runs: a start that goes through does create the folder
        // and its save.
        Assert.True(File.Exists(Path.Combine(data, "prefs.db")));
        Assert.Contains(ok.ErrLines, l => l == "[WRN] BEETLE_Lnag is not a setting of the game: ignored");

        // The screenshot is on the second line of the script, which is where the ":2:" in the
        // expected error comes from.
        var script = Script("wait 0.1\nscreenshot " + Path.Combine(_tmp, "x.png") + "\n");
        var shot = Start(["--headless", "--data-dir", data, "--script", script], NoDisplay);
        // 1 sets a script that failed while running apart from a setting refused beforehand (2)
        // and a start that could not go on (3).
        Assert.Equal(1, shot.Exit);
        // The start line, then the failing line once: its file, number, text and why.
        Assert.Collection(shot.ErrLines,
            l => Assert.StartsWith("[INF] Beetle Summer: data in ", l),
            l => Assert.Equal($"[ERR] {script}:2: screenshot {Path.Combine(_tmp, "x.png")}: screenshots need the window: run the script without --headless", l));
        Assert.Equal("", shot.Out);
    }

    [Fact]
    public void The_console_keeps_to_the_start_and_what_went_wrong_while_the_log_keeps_the_trace_lines()
    {
        var data = Path.Combine(_tmp, "data");
        // The opening and the forest map write the game's trace lines (the scene changes, the day clock closing).
        var script = Script("""
            scene op
            wait-for Canvas/startbtn
            click Canvas/startbtn
            scene musitoriMap
            wait 1
            """);
        var quiet = Start(["--headless", "--data-dir", data, "--seed", "3", "--lang", "en", "--script", script], NoDisplay);
        Assert.True(quiet.Exit == 0, $"exit {quiet.Exit}: {quiet.Err}{quiet.Out}");
        Assert.Equal("", quiet.Out);
        // At the default level the start line is the only one on the console, although the script
        // changes scenes several times.
        var line = Assert.Single(quiet.ErrLines);
        Assert.StartsWith("[INF] Beetle Summer: data in ", line);
        var logged = File.ReadAllLines(Path.Combine(data, "beetle.log"));
        // The file has the debug line although the console of the same run left it out. Only the
        // end is compared, because the file puts more in front of the level.
        Assert.Contains(logged, l => l.EndsWith("[DBG] 次のシーン >- musitoriMap", StringComparison.Ordinal));

        // The same script on the same folder, now with the console at Debug.
        var loud = Start(["--headless", "--data-dir", data, "--seed", "3", "--lang", "en", "--log-level", "Debug", "--script", script], NoDisplay);
        Assert.True(loud.Exit == 0, $"exit {loud.Exit}: {loud.Err}{loud.Out}");
        // This overload compares whole elements, so the console line is exactly level and text,
        // with no time before it.
        Assert.Contains("[DBG] 次のシーン >- musitoriMap", loud.ErrLines);
    }

    // Files that a script cannot be: each used to end the process (a device, /proc/self/mem), hang it (a named
    // pipe) or fill the console. Each is refused in one line before anything opens.
    [SkippableTheory]
    [InlineData("/dev/zero", "is a device, not a regular file")]
    [InlineData("/proc/self/mem", "cannot be read")]
    [InlineData("{fifo}", "is a named pipe, not a regular file")]
    [InlineData("{big}", "is larger than 4 MB")]
    public void A_script_that_is_not_a_text_file_of_a_few_megabytes_is_refused_in_one_line(string file, string says)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "devices, /proc and named pipes as Linux has them");
        // Attribute arguments must be constants, so the two files that have to be made are given
        // as placeholders and made here.
        if (file == "{fifo}")
        {
            file = Path.Combine(_tmp, "pipe");
            // Nothing opens the writing end of this pipe, so a game that simply opened it for
            // reading would wait until Start's minute is over.
            using var mk = Process.Start("mkfifo", [file]);
            mk.WaitForExit();
            Assert.Equal(0, mk.ExitCode);
        }
        else if (file == "{big}")
        {
            file = Path.Combine(_tmp, "big.txt");
            // The first line makes it a proper script, so size is the only reason to refuse it:
            // 4,194,304 number signs and the 9 characters before them are 9 bytes over 4 MB.
            File.WriteAllText(file, "wait 0.1\n" + new string('#', 4 * 1024 * 1024));
        }
        var data = Path.Combine(_tmp, "data");

        var run = Start(["--headless", "--data-dir", data, "--script", file], NoDisplay);

        Assert.True(run.Exit == 2, $"exit {run.Exit}: {run.Err}{run.Out}");
        var line = Assert.Single(run.ErrLines);
        // Start and end of the line are checked apart, which leaves room between them for more
        // detail, such as the system's own reason.
        Assert.StartsWith($"--script \"{file}\": {says}", line);
        Assert.EndsWith("; wants a script: a text file of at most 4 MB", line);
        Assert.False(Directory.Exists(data));
    }

    [Fact]
    public async Task A_second_game_on_the_same_data_folder_is_refused_and_a_killed_game_leaves_it_free()
    {
        var data = Path.Combine(_tmp, "data");
        // Without --script the game does not end by itself, which keeps the data folder in use for
        // as long as the test needs.
        string[] idle = ["--headless", "--data-dir", data, "--seed", "3"];
        using var first = Process.Start(StartInfo(idle, NoDisplay))!;
        try
        {
            // Headless without a script says what it does and runs until stopped; its start line says it holds the folder.
            var said = new List<string>();
            // One limit for all the reads together: a game that keeps printing other lines does
            // not get a new 30 seconds with each.
            using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            try
            {
                // Null means that the stream ended, so the game stopped early; the loop then ends
                // and the count below fails, showing what was said. Waiting for the lines also
                // makes sure the first game has the folder before the second starts.
                for (var l = await first.StandardError.ReadLineAsync(patience.Token); l is not null; l = await first.StandardError.ReadLineAsync(patience.Token))
                {
                    said.Add(l);
                    if (l.Contains("Ctrl+C", StringComparison.Ordinal)) break;
                }
            }
            catch (OperationCanceledException)
            {
                Assert.Fail("headless without a script did not say within 30 s how it is stopped: " + string.Join('\n', said));
            }
            // Exactly two lines: the start line, then the one that tells how to stop.
            Assert.True(said.Count == 2 && said[0].StartsWith("[INF] Beetle Summer: data in ", StringComparison.Ordinal), string.Join('\n', said));

            var second = Start(["--headless", "--data-dir", data, "--script", Script("wait 0.1\n")], NoDisplay);

            // The options are valid but the folder is taken, so this is a start that cannot go on
            // and not a refused setting.
            Assert.True(second.Exit == 3, $"exit {second.Exit}: {second.Err}{second.Out}");
            var line = Assert.Single(second.ErrLines);
            Assert.Equal($"Another Beetle Summer is already running on the data folder {data}: close it first, or start this one with another --data-dir", line);
            Assert.False(first.HasExited, "the first game stopped when the second was refused");
            // The second wrote nothing: one start in the log, the first's.
            using (var log = new FileStream(Path.Combine(data, "beetle.log"), FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
                Assert.Single(new StreamReader(log).ReadToEnd().Split('\n'), l => l.Contains("Beetle Summer: data in", StringComparison.Ordinal));
        }
        finally
        {
            // As a crash would: no chance to let go of anything.
            first.Kill();
            // Kill only asks for the end. Without this wait the next start could meet the dying
            // process and be refused.
            first.WaitForExit();
        }

        // A hold that outlived its process, such as a leftover marker file, would make this start
        // end with 3.
        var after = Start(["--headless", "--data-dir", data, "--script", Script("wait 0.1\nexpect-scene Title\n")], NoDisplay);
        Assert.True(after.Exit == 0, $"exit {after.Exit}: {after.Err}{after.Out}");
    }

    [SkippableFact]
    public void In_the_window_the_console_keeps_to_the_games_lines_and_the_log_keeps_the_libraries()
    {
        var display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        // On a developer's machine a missing display skips the test, but under CI it fails, so
        // that a broken setup there does not pass unnoticed.
        if (!display && string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
            Assert.Fail("No display: CI=true runs this under xvfb-run (.ci/run).");
        Skip.IfNot(display, "No display: DISPLAY is unset (run under xvfb-run)");
        // An ALSA configuration without devices: the sound library complains at length, as on a machine without a card.
        var alsa = Path.Combine(_tmp, "no-devices.conf");
        File.WriteAllText(alsa, "");
        var data = Path.Combine(_tmp, "data");

        // DISPLAY is not in this dictionary, so the game inherits the one found above.
        var run = Start(["--data-dir", data, "--window", "640x360", "--script", Script("wait 0.2\n")], new Dictionary<string, string?> { ["ALSA_CONFIG_PATH"] = alsa });

        Assert.True(run.Exit == 0, $"exit {run.Exit}: {run.Err}{run.Out}");
        // Both streams are held to the game's own format. A line that a native library printed
        // directly has no level tag and fails here.
        Assert.All(run.ErrLines.Concat(run.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries)), l => Assert.Matches(@"^\[(INF|WRN|ERR)\] ", l));
        // Missing sound is reported, yet the exit code above is 0: the game goes on without it.
        Assert.Contains(run.ErrLines, l => l.Contains("No sound device", StringComparison.Ordinal));
        var logged = File.ReadAllText(Path.Combine(data, "beetle.log"));
        // What the libraries said is kept in the log under this prefix, not thrown away.
        Assert.Contains("native: ", logged);
    }

    [Fact]
    public void Help_lists_every_option_and_starts_nothing()
    {
        // Help goes to standard output with code 0, unlike a refusal, which goes to standard
        // error.
        var run = Start(["--help"], NoDisplay);
        Assert.Equal(0, run.Exit);
        foreach (var o in new[] { "--data-dir", "--lang", "--seed", "--fixed-dt", "--headless", "--script", "--window", "--fullscreen", "--log-level", "--store-page" })
            Assert.Contains(o, run.Out);
    }

    /// <summary>
    /// Two runs on one folder: the first plays one round of catching and ends with _keyTutorial at
    /// 1, the test raises it to 2, and the second run must go from the start button to SampleScene
    /// and reach 3.
    /// </summary>
    [Fact]
    public void A_returning_player_starts_again_where_the_save_left_off()
    {
        var data = Path.Combine(_tmp, "data");
        // Both runs share folder, seed and language, so the save is what differs between them.
        string[] Args(string script) => ["--headless", "--data-dir", data, "--seed", "3", "--lang", "en", "--script", Script(script)];
        var first = Start(Args("""
            scene op
            wait-for Canvas/startbtn
            click Canvas/startbtn
            scene musitoriMap
            click Canvas/trbtn1
            scene mushitori
            wait-for btlbs[hand]
            click btlbs[hand]
            wait 58
            wait-for Canvas/EndPanel/closebtn
            wait 2.5
            click Canvas/EndPanel/closebtn
            scene musitoriMap
            expect-pref _keyTutorial 1
            """), NoDisplay);
        Assert.True(first.Exit == 0, $"exit {first.Exit}: {first.Err}{first.Out}");
        var db = Path.Combine(data, "prefs.db");
        // The records are stored as Base64 of UTF-8 text. The store is opened anew for each call
        // and closed again, so it shows what the latest run saved and does not stay open while the
        // game runs.
        string Record(string key)
        {
            using var store = new BeetleSummer.Engine.PrefStore(db);
            return System.Text.Encoding.UTF8.GetString(Convert.FromBase64String(store.GetString(key)));
        }
        var caught = Record("dDataBeetle");
        Assert.Contains("<MyBugs>", caught);
        // The battle map's part of the tutorial, which these screens do not reach, is taken as done.
        using (var store = new BeetleSummer.Engine.PrefStore(db)) store.SetInt("_keyTutorial", 2);

        var second = Start(Args("""
            scene op
            wait-for Canvas/startbtn
            click Canvas/startbtn
            scene SampleScene
            expect-pref _keyTutorial 3
            """), NoDisplay);
        Assert.True(second.Exit == 0, $"exit {second.Exit}: {second.Err}{second.Out}");
        // Still the one round from the first run: the second neither lost nor repeated it.
        Assert.Contains("<musitoriCount>1</musitoriCount>", Record("dDataMain"));
        // Splitting gives one part more than there are tags, for example three parts for two
        // beetles, so equal lengths mean equal counts.
        Assert.Equal(caught.Split("<MyBugs>").Length, Record("dDataBeetle").Split("<MyBugs>").Length);
    }

    /// <summary>
    /// The first value picks the case of the switch in the test; the last row is the one that falls
    /// to default.
    /// </summary>
    public static TheoryData<string, string> DamagedSaves => new()
    {
        { "random bytes", "not a save file" },
        { "truncated", "damaged" },
        { "a folder", "is a folder" },
        { "a table of another shape", "another shape" },
    };

    [Theory]
    [MemberData(nameof(DamagedSaves))]
    public void A_damaged_save_stops_the_start_with_one_line_and_is_left_untouched(string damage, string says)
    {
        var data = Path.Combine(_tmp, "data");
        Directory.CreateDirectory(data);
        var db = Path.Combine(data, "prefs.db");
        switch (damage)
        {
            case "random bytes":
                // A fixed pattern (0, 31, 62 and so on, wrapping at 256), so a failure can be
                // repeated.
                File.WriteAllBytes(db, [.. Enumerable.Range(0, 5000).Select(i => (byte)(i * 31 % 256))]);
                break;
            case "truncated":
                // A real save, closed before it is cut. The long value spreads it over many
                // database pages.
                using (var s = new BeetleSummer.Engine.PrefStore(db)) s.SetString("dDataBeetle", new string('B', 100_000));
                // OpenWrite keeps the content, and SetLength drops the last two thirds. The
                // database header at the front survives, so the file still looks like SQLite but
                // is incomplete, unlike the random bytes.
                using (var f = File.OpenWrite(db)) f.SetLength(f.Length / 3);
                break;
            case "a folder":
                Directory.CreateDirectory(db);
                break;
            default:
                // With pooling, the disposed connection could keep the file open while the game
                // and the test read it.
                using (var c = new SqliteConnection($"Data Source={db};Pooling=False"))
                {
                    c.Open();
                    using var cmd = c.CreateCommand();
                    // A sound database with a table of the expected name but other columns, so
                    // only a check of the columns can tell it apart.
                    cmd.CommandText = "CREATE TABLE prefs(id INTEGER, blob BLOB)";
                    cmd.ExecuteNonQuery();
                }
                break;
        }
        // File.Exists is false for a folder, so null marks that case for the last check.
        var before = File.Exists(db) ? File.ReadAllBytes(db) : null;

        var run = Start(["--headless", "--data-dir", data, "--script", Script("wait 0.1\n")], NoDisplay);

        Assert.True(run.Exit == 3, $"exit {run.Exit}: {run.Err}{run.Out}");
        var line = Assert.Single(run.ErrLines);
        Assert.Contains(db, line);
        Assert.Contains(says, line);
        Assert.DoesNotContain("   at ", run.Err + run.Out);
        // A folder has no bytes to compare; it is enough that it was not replaced by a file.
        if (before is null) Assert.True(Directory.Exists(db));
        else Assert.Equal(before, File.ReadAllBytes(db));
    }

    [Fact]
    public void The_stored_language_applies_at_the_start_unless_the_command_line_or_environment_gives_one()
    {
        var data = Path.Combine(_tmp, "data");
        Directory.CreateDirectory(data);
        using (var store = new BeetleSummer.Engine.PrefStore(Path.Combine(data, "prefs.db")))
        {
            store.SetString(BeetleSummer.Game.GameOptions.LanguageKey, "ja");
            store.SetInt(BeetleSummer.Game.GameOptions.MusicKey, 250);                 // edited by hand past the top
        }
        // Goes straight to the hub and compares the label of its settings button, so the language
        // is judged by what the screen shows.
        string Hub(string text) => Script($"tutorial 3\nload SampleScene\nscene SampleScene\nexpect-text Canvas/setbtn/_hubset {text}\n");

        var stored = Start(["--headless", "--data-dir", data, "--script", Hub("設定")], NoDisplay);
        Assert.True(stored.Exit == 0, $"exit {stored.Exit}: {stored.Err}{stored.Out}");
        // Whether there is a sound warning depends on the machine, so those are left out; the
        // volume of 250 must be the only other one.
        var warning = Assert.Single(stored.ErrLines, l => l.StartsWith("[WRN]", StringComparison.Ordinal) && !l.Contains("sound", StringComparison.OrdinalIgnoreCase));
        Assert.Contains("\"opt.musicVolume\" \"250\"", warning);
        Assert.Contains(stored.ErrLines, l => l.Contains("language Japanese", StringComparison.Ordinal));

        // The store still says "ja", so an English label can only come from the option, and in the
        // next run from the variable.
        var line = Start(["--headless", "--data-dir", data, "--lang", "en", "--script", Hub("Settings")], NoDisplay);
        Assert.True(line.Exit == 0, $"exit {line.Exit}: {line.Err}{line.Out}");
        var env = Start(["--headless", "--data-dir", data, "--script", Hub("Settings")], new Dictionary<string, string?>(NoDisplay) { ["BEETLE_Lang"] = "en" });
        Assert.True(env.Exit == 0, $"exit {env.Exit}: {env.Err}{env.Out}");
    }
}

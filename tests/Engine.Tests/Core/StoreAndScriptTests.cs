/*
 * Checks the key-value store kept in an SQLite file, and the runner that plays scripts of one
 * command per line against a world. The store tests write through PrefStore and then look at the
 * same file through a separate unpooled connection, so they see what was really written and not
 * what the store remembers. The script tests run a text on a TestWorld's harness and check either
 * its effects or the ScriptFailure, which carries the line number, the quoted line and the reason.
 * Thrower supplies a behaviour that fails in the middle of a script.
 */
using BeetleSummer.Engine;
using Microsoft.Data.Sqlite;

namespace BeetleSummer.Engine.Tests;

// The store's file is a contract: tools and tests read and seed prefs.db directly.
public class PrefStoreTests
{
    /// <summary>
    /// Goes through three stages on one file: the store writes and closes, a plain connection reads
    /// and adds a row, and a new store reads both. The using blocks matter, since each stage must
    /// have let go of the file before the next one opens it.
    /// </summary>
    [Fact]
    public void Values_keep_their_type_in_the_shared_schema_and_survive_reopening()
    {
        var dir = Directory.CreateTempSubdirectory("beetle-store-").FullName;
        var file = Path.Combine(dir, "prefs.db");
        using (var s = new PrefStore(file))
        {
            // Reading with a default stores nothing: this key is missing from the rows listed
            // further down.
            Assert.Equal(1, s.GetInt("_AudioStatusKey", 1));
            Assert.Equal("", s.GetString("dDataMain", ""));
            s.SetInt("_keyTutorial", 2);
            s.SetString("dDataMain", "PD94bWw=");
            s.SetString("dDataMain", "QUJD");
            Assert.Equal(2, s.GetInt("_keyTutorial"));
        }
        // Without pooling, disposing the connection really closes the file instead of keeping a
        // handle for later use.
        using (var db = new SqliteConnection($"Data Source={file};Pooling=False"))
        {
            db.Open();
            using var c = db.CreateCommand();
            // typeof shows how SQLite stored each value, which a plain read would hide. The order
            // makes the list comparable: '_' sorts before 'd'.
            c.CommandText = "SELECT key, typeof(value), value FROM prefs ORDER BY key";
            using var r = c.ExecuteReader();
            var rows = new List<string>();
            while (r.Read()) rows.Add($"{r.GetString(0)}={r.GetString(1)}:{r.GetValue(2)}");
            // The key written twice has one row with its last value, so a second write replaces
            // the first.
            Assert.Equal(["_keyTutorial=integer:2", "dDataMain=text:QUJD"], rows);
            using var seed = db.CreateCommand();
            // Only key and value are given, as an outside tool would do it, so the table must
            // accept a row with nothing more.
            seed.CommandText = "INSERT INTO prefs(key, value) VALUES('_AudioStatusKey', 0)";
            seed.ExecuteNonQuery();
            using var mode = db.CreateCommand();
            // Write-ahead logging is recorded in the database file itself, which is why a
            // connection that never asked for it reports it.
            mode.CommandText = "PRAGMA journal_mode";
            Assert.Equal("wal", mode.ExecuteScalar());
        }
        using (var s = new PrefStore(file))
        {
            // The seeded 0 must win over the default 1: a stored zero is a value, not a missing
            // key.
            Assert.Equal(0, s.GetInt("_AudioStatusKey", 1));
            Assert.Equal("QUJD", s.GetString("dDataMain"));
            Assert.Equal(7, s.GetInt("dDataMain", 7)); // a string read as an integer gives the default
        }
    }

    /// <summary>
    /// Reads the whole table as text, so an integer 2 comes back as "2" whatever the machine's
    /// culture. The table must already exist, which it does once a store has written to the file.
    /// </summary>
    private static Dictionary<string, string> Rows(string file)
    {
        // A connection of its own: what it sees is what reached the file.
        using var db = new SqliteConnection($"Data Source={file};Pooling=False");
        db.Open();
        using var c = db.CreateCommand();
        c.CommandText = "SELECT key, value FROM prefs";
        using var r = c.ExecuteReader();
        var rows = new Dictionary<string, string>();
        while (r.Read()) rows[r.GetString(0)] = Convert.ToString(r.GetValue(1), System.Globalization.CultureInfo.InvariantCulture)!;
        return rows;
    }

    /// <summary>
    /// Runs one batch that is abandoned and one that is committed on the same store, comparing the
    /// store's view with the file's after each.
    /// </summary>
    [Fact]
    public void A_batch_of_writes_is_kept_whole_when_committed_and_not_at_all_when_left()
    {
        var dir = Directory.CreateTempSubdirectory("beetle-store-").FullName;
        var file = Path.Combine(dir, "prefs.db");
        using var s = new PrefStore(file);
        s.SetString("a", "old a");
        s.SetString("b", "old b");

        // Left without its commit (a failure half-way): neither write is kept, and the store goes on as before.
        Assert.Throws<InvalidOperationException>(void () =>
        {
            // The exception below leaves this scope without a commit, and it is the disposal on
            // the way out that undoes the writes.
            using var batch = s.BeginBatch();
            s.SetText("a", "new a"u8);
            Assert.Equal("new a", s.GetString("a")); // the batch reads its own writes
            // Only one batch can be open at a time. This exception is caught right here; if it
            // failed to come, xUnit would throw an exception of another type and the outer check
            // would fail as well.
            Assert.Throws<InvalidOperationException>(() => s.BeginBatch().Commit());
            throw new InvalidOperationException("failed before the second write");
        });
        Assert.Equal("old a", s.GetString("a"));
        // The file is compared as well as the store, since a store could answer correctly from
        // memory while the file held something else.
        Assert.Equal(new Dictionary<string, string> { ["a"] = "old a", ["b"] = "old b" }, Rows(file));

        // Committed: both are in the file when the commit returns, and writes after it commit on their own again.
        using (var batch = s.BeginBatch())
        {
            s.SetText("a", "new a"u8);
            s.SetInt("b", 2);
            // The separate connection can read during the open batch because write-ahead logging
            // lets readers go on, seeing the last committed state.
            Assert.Equal("old a", Rows(file)["a"]); // nothing reaches the file before the commit
            batch.Commit();
            Assert.Equal(new Dictionary<string, string> { ["a"] = "new a", ["b"] = "2" }, Rows(file));
            // An ended batch cannot be committed again, and disposing it ends nothing that came after.
            Assert.Throws<InvalidOperationException>(() => batch.Commit());
            using var later = s.BeginBatch();
            // The finished batch is disposed while the later one is open, and once more when its
            // using block ends. Were either to roll back what is open, "d" would not reach the
            // file.
            batch.Dispose();
            s.SetText("d", "in the later batch"u8);
            later.Commit();
        }
        Assert.Equal("in the later batch", Rows(file)["d"]);
        s.SetString("c", "after");
        Assert.Equal("after", Rows(file)["c"]);
        Assert.Equal(("wal", 2L), s.Durability);
    }

    /// <summary>
    /// Uses FileReads to tell an answer from memory from one out of the file, and Stamp to tell
    /// whether a key may have changed. Stamps are only compared for being equal or new; their
    /// actual numbers do not matter.
    /// </summary>
    [Fact]
    public void A_setting_read_again_does_not_go_to_the_file_and_every_write_is_seen_at_once_and_moves_its_stamp_on()
    {
        var file = Path.Combine(Directory.CreateTempSubdirectory("beetle-store-").FullName, "prefs.db");
        using (var s = new PrefStore(file))
        {
            s.SetInt("_keyTutorial", 1);
            Assert.Equal(5, s.GetInt("_AudioStatusKey", 5));
            // Taken before _keyTutorial has been read even once, so its value must be remembered
            // from the write. The other key has no value, and that answer must be remembered too.
            var reads = s.FileReads;
            for (var i = 0; i < 50; i++)
            {
                Assert.Equal(1, s.GetInt("_keyTutorial"));
                Assert.Equal(5, s.GetInt("_AudioStatusKey", 5));
                Assert.False(s.HasKey("_AudioStatusKey"));
            }
            Assert.Equal(reads, s.FileReads);

            // Whatever way a value is written or removed, the next read gives it, with its kind.
            var steps = new (Action Write, int Want)[]
            {
                (() => s.SetString("_keyTutorial", "3"), 3),
                (() => s.SetText("_keyTutorial", "4"u8), 4),
                (() => s.DeleteKey("_keyTutorial"), -1),
                (() => s.SetInt("_keyTutorial", 2), 2),
            };
            // And its stamp moves on with every write, whatever it is, and with nothing else.
            var stamps = new HashSet<long> { s.Stamp("_keyTutorial") };
            // Texts that hold a number read as that number, so "3" gives 3. After the delete, the
            // -1 is the default passed to GetInt, and it doubles as the sign that HasKey must be
            // false.
            foreach (var (write, want) in steps)
            {
                var other = s.Stamp("_AudioStatusKey");
                write();
                Assert.Equal(want, s.GetInt("_keyTutorial", -1));
                Assert.Equal(want != -1, s.HasKey("_keyTutorial"));
                // Add returns false for a number already in the set, so each write must give a
                // stamp this key has not had before, not merely one that differs from the last.
                Assert.True(stamps.Add(s.Stamp("_keyTutorial")));
                Assert.Equal(other, s.Stamp("_AudioStatusKey"));
            }
            // The last step wrote an integer over what had been text: it can be read as a string,
            // but the file must hold it as an integer.
            Assert.Equal(("2", "integer"), (s.GetString("_keyTutorial"), Scalar(file, "SELECT typeof(value) FROM prefs WHERE key = '_keyTutorial'")));

            // A batch rolled back takes its writes with it, and moves every stamp on; a committed one only its keys'.
            using (s.BeginBatch())
            {
                s.SetInt("_keyTutorial", 9);
                Assert.Equal(9, s.GetInt("_keyTutorial"));
                // Records the stamp of a value that is about to be undone. The stamp after the
                // rollback must differ from it, or a reader that kept the 9 would take it for
                // current.
                stamps.Add(s.Stamp("_keyTutorial"));
            }
            Assert.Equal(2, s.GetInt("_keyTutorial"));
            Assert.True(stamps.Add(s.Stamp("_keyTutorial")));
            // Read only after the rollback, because that moved this key's stamp as well.
            var audio = s.Stamp("_AudioStatusKey");
            using (var batch = s.BeginBatch())
            {
                s.SetInt("_keyTutorial", 4);
                batch.Commit();
            }
            Assert.True(stamps.Add(s.Stamp("_keyTutorial")));
            Assert.Equal(audio, s.Stamp("_AudioStatusKey"));
            // Puts back the 2 that the reopened store is expected to find at the end.
            s.SetInt("_keyTutorial", 2);

            // Large texts (the records) are read from the file each time rather than kept.
            s.SetString("dDataMain", new string('A', 5000));
            // Counting starts after the write, so the difference of 2 comes from the two reads
            // alone: one trip to the file for each.
            reads = s.FileReads;
            Assert.Equal(5000, s.GetString("dDataMain").Length);
            Assert.Equal(5000, s.GetString("dDataMain").Length);
            Assert.Equal(reads + 2, s.FileReads);
        }
        // Each write reached the file when it returned.
        using (var s = new PrefStore(file)) Assert.Equal(2, s.GetInt("_keyTutorial"));
    }

    /// <summary>
    /// Returns the first column of the first row, or null when there is no row, through its own
    /// connection so that it also works while a store is open.
    /// </summary>
    private static object? Scalar(string file, string sql)
    {
        using var db = new SqliteConnection($"Data Source={file};Pooling=False");
        db.Open();
        using var c = db.CreateCommand();
        c.CommandText = sql;
        return c.ExecuteScalar();
    }
}

/// <summary>
/// Each test builds its own world, since a script leaves its scene and clock behind. The collection
/// keeps these tests from running beside others that share Probe.Events.
/// </summary>
[Collection("probe")]
public class ScriptRunnerTests
{
    /// <summary>
    /// The title has a label but nothing that takes a click, while the button reports to the
    /// keeper. That gives the scripts one target that works and one that must be refused.
    /// </summary>
    private static TestWorld Make() => new TestWorld(("Scenes/S.yaml", """
        objects:
          - name: Main Camera
            components: [ { type: Camera } ]
          - name: keeper
            components: [ { type: Probe, tag: k } ]
          - name: Canvas
            components: [ { type: Canvas } ]
            children:
              - name: title
                rect: { size: [300, 60] }
                components: [ { type: Label, text: "Hello" } ]
              - name: go
                rect: { size: [100, 60] }
                position: [0, -100]
                components:
                  - { type: Image }
                  - { type: Button, onClick: [ { target: keeper, method: Say, arg: hi } ] }
        """));

    [Fact]
    public void A_script_that_holds_runs_to_the_end()
    {
        Probe.Events.Clear();
        using var t = Make();
        // Set before the run, because the script only checks this value and does not write it.
        t.Harness.Prefs.SetInt("_keyTutorial", 1);
        new ScriptRunner(t.Harness).Run("""
            # comments and blank lines are skipped

            load S
            expect-scene S
            scene S
            wait 0.5
            expect-text Canvas/title Hello
            expect-active Canvas/go true
            expect-active Canvas/nothing false
            click Canvas/go
            wait-for keeper
            expect-pref _keyTutorial 1
            """);
        Assert.Contains("k:say hi", Probe.Events);
        // The one wait accounts for 0.5 s; the upper bound allows the remaining commands only a
        // few frames of game time together.
        Assert.InRange(t.World.Time.Time, 0.5, 0.6);
    }

    public static TheoryData<string, int, string> Failing => new()
    {
        { "load S\nexpect-text Canvas/title Bye", 2, "text is \"Hello\"" },
        { "load S\n\nclick Canvas/title", 3, "nothing at the centre of \"Canvas/title\" takes the click" },
        { "load S\nwait-for Canvas/none", 2, "no active object at \"Canvas/none\" after 30 s" },
        { "load Nowhere", 1, "no scene named \"Nowhere\"" },
        { "load S\nexpect-pref missing 1", 2, "no value under \"missing\"" },
        { "dance", 1, "unknown command \"dance\"" },
        // A wait is finite seconds from 0 to a game day: a minute holds, longer or nonsense does not.
        { "wait 60\nwait 60.01", 2, "\"60.01\" is not a wait: wants seconds from 0 to 60" },
        { "wait 1e9", 1, "\"1e9\" is not a wait" },
        { "wait NaN", 1, "\"NaN\" is not a wait" },
        { "wait Infinity", 1, "\"Infinity\" is not a wait" },
        { "wait -0.5", 1, "\"-0.5\" is not a wait" },
        { "load S\nclick Canvas/go#0", 2, "\"go#0\": the number after # counts the matches from 1" },
    };

    [Theory]
    [MemberData(nameof(Failing))]
    public void A_failing_script_names_its_first_line_that_did_not_hold(string script, int line, string reason)
    {
        using var t = Make();
        var f = Assert.Throws<ScriptFailure>(() => new ScriptRunner(t.Harness).Run(script));
        // The number is a property of its own, so the reason can be compared without it.
        Assert.Equal(line, f.LineNumber);
        Assert.Contains(reason, f.Reason);
    }

    [Fact]
    public void A_failing_line_is_quoted_short_with_its_control_characters_escaped()
    {
        using var t = Make();
        // An escape character near the start and a bell at the very end, with ten million letters
        // between, test both the escaping and the shortening.
        var line = "click \u001b[2J" + new string('a', 10_000_000) + "\u0007";
        var f = Assert.Throws<ScriptFailure>(() => new ScriptRunner(t.Harness).Run("load S\n" + line));
        Assert.Equal(2, f.LineNumber);
        Assert.StartsWith("click \\u001b[2Jaaa", f.LineText);
        // The length quoted is that of the raw line, 10,000,011 characters, not of the shortened
        // or escaped text.
        Assert.EndsWith($"… ({line.Length} characters)", f.LineText);
        // The 100 is room for the words around the line and the reason; the ten million letters
        // must not get through by either of them.
        Assert.InRange(f.Message.Length, 0, ScriptFailure.ShownLine + ScriptFailure.ShownReason + 100);
        Assert.DoesNotContain(f.Message, char.IsControl);
    }

    // A behaviour that throws in its update once the scene has run a little.
    private static TestWorld Faulty() => new(("Scenes/S.yaml", """
        objects:
          - name: Main Camera
            components: [ { type: Camera } ]
          - name: keeper
            components: [ { type: Probe, tag: k } ]
          - name: bomb
            components: [ { type: Thrower, afterSeconds: 0.5 } ]
          - name: Canvas
            components: [ { type: Canvas } ]
            children:
              - name: go
                rect: { size: [100, 60] }
                components:
                  - { type: Image }
                  - { type: Button, onClick: [ { target: keeper, method: Boom } ] }
        """));

    public static TheoryData<string, int, string> Faults => new()
    {
        { "load S\nwait 0.2\nwait 1\nexpect-scene S", 3, "an error escaped Thrower.Update of \"bomb\": InvalidOperationException: the nest is empty" },
        { "load S\nclick Canvas/go\nwait 0.1", 2, "an error escaped click go → Probe.Boom of \"keeper\": InvalidOperationException: boom" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void An_error_that_escapes_a_behaviour_fails_the_line_that_was_running(string script, int line, string reason)
    {
        using var t = Faulty();
        var f = Assert.Throws<ScriptFailure>(() => new ScriptRunner(t.Harness).Run(script));
        Assert.Equal(line, f.LineNumber);
        // The whole reason is compared, since it must say which method of which object failed and
        // with what.
        Assert.Equal(reason, f.Reason);
        // Without a script the same error is only logged, and the game goes on.
        t.Harness.Advance(1);
        Assert.Contains(t.Harness.Log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("Error in ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_scene_the_game_asks_for_that_cannot_be_loaded_fails_the_line_that_was_running()
    {
        using var t = Make();
        new ScriptRunner(t.Harness).Run("load S\nwait 0.1");
        // Asking for a missing scene does not throw here; the failure only shows once frames run,
        // which is during the next script's wait.
        t.World.Scenes.LoadSceneAsync("Nowhere"); // as a button of the game would
        var f = Assert.Throws<ScriptFailure>(() => new ScriptRunner(t.Harness).Run("wait 0.5\nexpect-scene S"));
        // Line numbers start again with each script, so this is the wait and not a line of the
        // script before.
        Assert.Equal(1, f.LineNumber);
        Assert.StartsWith("an error escaped loading the scene \"Nowhere\": ", f.Reason);
        Assert.Contains(t.Harness.Log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("Scene \"Nowhere\" could not be loaded", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first script loads the scene itself, while for the second it is requested beforehand and
    /// the command has to wait for it. Either way the keeper must have reported its start when the
    /// script returns.
    /// </summary>
    [Theory]
    [InlineData("load S\nscene S")]                  // loaded at once, between frames
    [InlineData("scene S")]                           // arriving by a load asked from inside the game
    public void A_scene_counts_as_there_once_its_behaviours_have_started(string script)
    {
        Probe.Events.Clear();
        using var t = Make();
        if (!script.StartsWith("load", StringComparison.Ordinal)) t.World.Scenes.LoadSceneAsync("S");
        new ScriptRunner(t.Harness).Run(script);
        Assert.Contains(Probe.Events, e => e.StartsWith("k:start", StringComparison.Ordinal));
    }

    [Fact]
    public void A_scene_wait_that_gives_up_names_the_scene_it_ended_on()
    {
        using var t = Make();
        // No scene is loaded when the script begins, so naming S proves that the reason is made
        // when the wait ends and not when it starts.
        t.World.Scenes.LoadSceneAsync("S"); // arrives during the wait, after the line began
        var f = Assert.Throws<ScriptFailure>(() => new ScriptRunner(t.Harness).Run("scene T"));
        Assert.Contains("scene is \"S\", not \"T\" after 30 s", f.Reason);
    }
}

/// <summary>Throws from its update once <see cref="afterSeconds"/> of game time have passed.</summary>
public sealed class Thrower : Behaviour
{
    /// <summary>
    /// Set from the YAML. Left at 0 it would make the very first update throw.
    /// </summary>
    public float afterSeconds;

    protected internal override void OnUpdate()
    {
        // Compared with the world's clock, not with the time since this object was made. It stays
        // true from then on, so each later update throws again.
        if (World.Time.Time >= afterSeconds) throw new InvalidOperationException("the nest is empty");
    }
}

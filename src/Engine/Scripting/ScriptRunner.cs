/*
 * Plays a text script against a running game and stops at the first line that fails. Run cuts each
 * line into a command name and an argument string, looks the name up in Commands and calls its
 * handler, which works on the driver's World. Handlers that wait or click advance the game through
 * driver.Frame, so a line finishes before the next one starts. A failed check throws
 * ScriptCheckException with only a reason, and Run rethrows it as ScriptFailure with the line's
 * number and text.
 */
using System.Globalization;

namespace BeetleSummer.Engine;

/// <summary>A script line that did not hold.</summary>
public sealed class ScriptFailure(int line, string text, string reason) : Exception($"line {line}: {text}: {reason}")
{
    public int LineNumber { get; } = line;
    public string LineText { get; } = text;
    public string Reason { get; } = reason;
}

/// <summary>
/// Plays a script of one command a line ("#" starts a comment) against a running game: load, scene, wait,
/// wait-for, click, expect-scene, expect-active, expect-text, expect-pref, screenshot. The game may add commands.
/// </summary>
public sealed class ScriptRunner(IFrameDriver driver)
{
    /// <summary>How long "scene" and "wait-for" wait, in game seconds.</summary>
    public float WaitLimit { get; set; } = 30f;

    /// <summary>
    /// Args arrives trimmed, and empty when the line holds only a name. A handler reports a failed
    /// check through Fail or Expect; returning normally means the line held.
    /// </summary>
    public delegate void Command(ScriptRunner runner, string args);

    /// <summary>
    /// Names match case-sensitively. Run looks up each line as it reaches it, so an added command
    /// must be present by then.
    /// </summary>
    public Dictionary<string, Command> Commands { get; } = new(StringComparer.Ordinal)
    {
        ["load"] = (r, a) => r.Load(a),
        // A scene counts once it has run a frame: its controllers have started, so a screenshot shows what a player sees.
        ["scene"] = (r, a) => r.WaitUntil(() => r.World.Scenes.ActiveSceneName == a && !r.World.Scenes.IsLoading && r.World.Time.FrameCount > r.World.Scenes.TookOverAt, () => $"scene is \"{r.World.Scenes.ActiveSceneName}\", not \"{a}\""),
        ["wait"] = (r, a) => r.Wait(r.Number(a)),
        ["wait-for"] = (r, a) => r.WaitUntil(() => ObjectPath.FindActive(r.World, a) is not null, $"no active object at \"{a}\""),
        ["click"] = (r, a) => r.Click(a),
        ["expect-scene"] = (r, a) => r.Expect(r.World.Scenes.ActiveSceneName == a, $"scene is \"{r.World.Scenes.ActiveSceneName}\""),
        ["expect-active"] = (r, a) => r.ExpectActive(a),
        ["expect-text"] = (r, a) => r.ExpectText(a),
        ["expect-pref"] = (r, a) => r.ExpectPref(a),
        ["screenshot"] = (r, a) => r.Driver.Screenshot(a),
    };

    public IFrameDriver Driver => driver;
    public World World => driver.World;

    /// <summary>Runs every line; throws <see cref="ScriptFailure"/> naming the first line that did not hold.</summary>
    public void Run(string script)
    {
        var lines = script.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var text = lines[i].TrimEnd('\r');
            var hash = text.IndexOf('#', StringComparison.Ordinal);
            // A # opens a comment only at the line's start or after white space: "wait 1 # pause"
            // becomes "wait 1", while "click Item#2" stays whole.
            var code = (hash == 0 || (hash > 0 && char.IsWhiteSpace(text[hash - 1])) ? text[..hash] : text).Trim();
            if (code.Length == 0) continue;
            var sp = code.IndexOf(' ', StringComparison.Ordinal);
            var name = sp < 0 ? code : code[..sp];
            var args = sp < 0 ? "" : code[(sp + 1)..].Trim();
            if (!Commands.TryGetValue(name, out var cmd)) throw new ScriptFailure(i + 1, text, $"unknown command \"{name}\"");
            try
            {
                World.MakeCurrent();
                cmd(this, args);
            }
            catch (ScriptCheckException e)
            {
                throw new ScriptFailure(i + 1, text, e.Message);
            }
            catch (Exception e) when (e is not ScriptFailure)
            {
                // Unexpected errors also get a line number, with their type named. A ScriptFailure
                // passes unchanged, so a command that calls Run itself keeps the inner script's
                // line.
                throw new ScriptFailure(i + 1, text, $"{e.GetType().Name}: {e.Message}");
            }
        }
    }

    // ---- building blocks for commands --------------------------------------------------------

    public void Fail(string reason) => throw new ScriptCheckException(reason);

    public void Expect(bool condition, string reason)
    {
        if (!condition) Fail(reason);
    }

    /// <summary>
    /// The invariant culture makes "0.5" mean one half on every machine; a thousands separator, as
    /// in "1,000", is refused.
    /// </summary>
    public float Number(string s) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : throw new ScriptCheckException($"\"{s}\" is not a number");

    public void Wait(float seconds)
    {
        // Summed frame steps can land just under the target (ten double steps of 0.1 give
        // 0.9999999999999999), and the margin avoids an extra frame for that. Zero or negative
        // seconds run no frame.
        var end = World.Time.Time + seconds - 1e-6;
        while (World.Time.Time < end) driver.Frame();
    }

    public void WaitUntil(Func<bool> condition, string reason) => WaitUntil(condition, () => reason);

    /// <summary>As above, with the reason worded when the wait gives up (so it tells the state at the end).</summary>
    public void WaitUntil(Func<bool> condition, Func<string> reason)
    {
        var end = World.Time.Time + WaitLimit;
        while (!condition())
        {
            // Reached only after the condition has failed, so one that turns true on the last
            // frame still passes, and one already true costs no frame.
            if (World.Time.Time >= end) Fail($"{reason()} after {WaitLimit} s");
            driver.Frame();
        }
    }

    private void Load(string scene)
    {
        if (!World.Assets.SceneExists(scene)) Fail($"no scene named \"{scene}\"");
        World.Scenes.LoadSceneNow(scene);
    }

    private void Click(string path)
    {
        var target = ObjectPath.FindActive(World, path) ?? throw new ScriptCheckException($"no active object at \"{path}\"");
        var p = ObjectPath.ScreenCentre(World, target);
        // Any handler at that point satisfies the check, not just the target, because the click
        // goes to a screen position.
        var taker = PointerRouter.HandlerFor<IPointerTarget>(World.Input.HitTest(p));
        if (taker is null) Fail($"nothing at the centre of \"{path}\" takes the click");
        World.Input.Click(p);
        // Lets the game run a frame after the click, before the next line checks its effect.
        driver.Frame();
    }

    private (string Path, string Value) Split(string args)
    {
        // Cuts at the first space, so a path cannot contain one but a value can: "HUD/Score Game
        // over" gives "HUD/Score" and "Game over".
        var sp = args.IndexOf(' ', StringComparison.Ordinal);
        if (sp < 0) Fail("expected a path and a value");
        return (args[..sp], args[(sp + 1)..]);
    }

    private void ExpectActive(string args)
    {
        var (path, v) = Split(args);
        var want = v.Trim() switch { "true" => true, "false" => false, _ => throw new ScriptCheckException($"\"{v}\" is not true or false") };
        // A missing object and an inactive one look the same here, so "false" accepts both.
        var active = ObjectPath.FindActive(World, path) is not null;
        Expect(active == want, active ? $"\"{path}\" is active" : $"no active object at \"{path}\"");
    }

    private void ExpectText(string args)
    {
        var (path, want) = Split(args);
        // A command fits on one line, so a line break is written as backslash and n; the failure
        // message turns it back.
        want = want.Replace("\\n", "\n", StringComparison.Ordinal);
        var o = ObjectPath.FindActive(World, path) ?? throw new ScriptCheckException($"no active object at \"{path}\"");
        var label = o.GetComponent<Label>() ?? throw new ScriptCheckException($"\"{path}\" has no text");
        Expect(label.text == want, $"text is \"{label.text.Replace("\n", "\\n", StringComparison.Ordinal)}\"");
    }

    private void ExpectPref(string args)
    {
        var (key, want) = Split(args);
        Expect(World.Prefs.HasKey(key), $"no value under \"{key}\"");
        var have = World.Prefs.GetString(key);
        // The whole value is compared; only the message is cut to 80 characters.
        Expect(have == want, $"\"{key}\" is \"{(have.Length > 80 ? have[..80] + "…" : have)}\"");
    }
}

/// <summary>A command's check that failed; the runner adds the line.</summary>
public sealed class ScriptCheckException(string message) : Exception(message);

using System.Globalization;

namespace BeetleSummer.Engine;

/// <summary>A script line that did not hold. <see cref="LineText"/> and <see cref="Reason"/> are quoted for a console:
/// control characters escaped and a long text cut short, so a line of megabytes is reported in one short line.</summary>
public sealed class ScriptFailure(int line, string text, string reason)
    : Exception($"line {line}: {OneLine.Quote(text, ShownLine)}: {OneLine.Quote(reason, ShownReason)}")
{
    /// <summary>How many characters of a failing line are shown.</summary>
    public const int ShownLine = 200;

    /// <summary>How many characters of the reason are shown (it may quote the line's path or value).</summary>
    public const int ShownReason = 400;

    public int LineNumber { get; } = line;
    public string LineText { get; } = OneLine.Quote(text, ShownLine);
    public string Reason { get; } = OneLine.Quote(reason, ShownReason);
}

/// <summary>
/// Plays a script of one command a line ("#" starts a comment) against a running game: load, scene, wait,
/// wait-for, click, expect-scene, expect-active, expect-text, expect-pref, screenshot, pause, resume, key, pad, focus.
/// The game may add commands.
/// </summary>
public sealed class ScriptRunner(IFrameDriver driver)
{
    /// <summary>How long "scene" and "wait-for" wait, in game seconds.</summary>
    public float WaitLimit { get; set; } = 30f;

    /// <summary>The longest "wait": a game day.</summary>
    public const float LongestWait = 60f;

    private (string Where, Exception Error)? _fault;

    public delegate void Command(ScriptRunner runner, string args);

    public Dictionary<string, Command> Commands { get; } = new(StringComparer.Ordinal)
    {
        ["load"] = (r, a) => r.Load(a),
        // A scene counts once it has run a frame: its controllers have started, so a screenshot shows what a player sees.
        ["scene"] = (r, a) => r.WaitUntil(() => r.World.Scenes.ActiveSceneName == a && !r.World.Scenes.IsLoading && r.World.Time.FrameCount > r.World.Scenes.TookOverAt, () => $"scene is \"{r.World.Scenes.ActiveSceneName}\", not \"{a}\""),
        ["wait"] = (r, a) => r.Wait(r.Seconds(a)),
        ["wait-for"] = (r, a) => r.WaitUntil(() => ObjectPath.FindActive(r.World, a) is not null, $"no active object at \"{a}\""),
        ["click"] = (r, a) => r.Click(a),
        ["expect-scene"] = (r, a) => r.Expect(r.World.Scenes.ActiveSceneName == a, $"scene is \"{r.World.Scenes.ActiveSceneName}\""),
        ["expect-active"] = (r, a) => r.ExpectActive(a),
        ["expect-text"] = (r, a) => r.ExpectText(a),
        ["expect-pref"] = (r, a) => r.ExpectPref(a),
        ["screenshot"] = (r, a) => r.Driver.Screenshot(a),
        ["pause"] = (r, a) => r.NoArguments("pause", a, r.World.Pause),
        ["resume"] = (r, a) => r.NoArguments("resume", a, r.World.Resume),
        ["key"] = (r, a) => r.PressKey(a),
        ["pad"] = (r, a) => r.PressPad(a),
        ["focus"] = (r, a) => r.ExpectFocus(a),
    };

    public IFrameDriver Driver => driver;
    public World World => driver.World;

    /// <summary>Runs every line; throws <see cref="ScriptFailure"/> naming the first line that did not hold. An error that
    /// escapes a behaviour while the script runs fails the line that was running, naming the behaviour and the error,
    /// so a run never passes over a screen that threw.</summary>
    public void Run(string script)
    {
        var world = World;
        _fault = null;
        world.Faulted += OnFault;
        try
        {
            RunLines(script);
        }
        finally
        {
            world.Faulted -= OnFault;
        }
    }

    private void OnFault(string where, Exception e) => _fault ??= (where, e);

    private void RunLines(string script)
    {
        var lines = script.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var text = lines[i].TrimEnd('\r');
            var hash = text.IndexOf('#', StringComparison.Ordinal);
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
                ThrowIfFaulted();
            }
            catch (ScriptCheckException e)
            {
                throw new ScriptFailure(i + 1, text, e.Message);
            }
            catch (FormatException e)
            {
                // A path or a value written wrong: its message says what is wanted.
                throw new ScriptFailure(i + 1, text, e.Message);
            }
            catch (Exception e) when (e is not ScriptFailure)
            {
                throw new ScriptFailure(i + 1, text, $"{e.GetType().Name}: {e.Message}");
            }
        }
    }

    private void ThrowIfFaulted()
    {
        if (_fault is { } f) Fail($"an error escaped {f.Where}: {f.Error.GetType().Name}: {f.Error.Message}");
    }

    // ---- building blocks for commands --------------------------------------------------------

    public void Fail(string reason) => throw new ScriptCheckException(reason);

    public void Expect(bool condition, string reason)
    {
        if (!condition) Fail(reason);
    }

    public float Number(string s) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : throw new ScriptCheckException($"\"{s}\" is not a number");

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>; otherwise the line fails saying so.</summary>
    public int WholeNumber(string s, int min, int max) =>
        long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max
            ? (int)n
            : throw new ScriptCheckException($"\"{s}\" is not a whole number from {min} to {max}");

    /// <summary>A time to wait: finite seconds from 0 to a game day.</summary>
    public float Seconds(string s) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) && f >= 0 && f <= LongestWait
            ? f
            : throw new ScriptCheckException($"\"{s}\" is not a wait: wants seconds from 0 to {LongestWait} (a game day)");

    /// <summary>Runs one frame; an error that escaped a behaviour in it fails the line.</summary>
    public void Frame()
    {
        driver.Frame();
        ThrowIfFaulted();
    }

    /// <summary>Waits <paramref name="seconds"/>: of game time, and while the game is paused (when game time stands
    /// still) of frames at the driver's frame time, so a wait always ends.</summary>
    public void Wait(float seconds)
    {
        var end = World.Time.Time + seconds - 1e-6;
        var paused = 0.0;
        while (World.Time.Time + paused < end) paused += PausedFrame();
    }

    public void WaitUntil(Func<bool> condition, string reason) => WaitUntil(condition, () => reason);

    /// <summary>As above, with the reason worded when the wait gives up (so it tells the state at the end).</summary>
    public void WaitUntil(Func<bool> condition, Func<string> reason)
    {
        var end = World.Time.Time + WaitLimit;
        var paused = 0.0;
        while (!condition())
        {
            if (World.Time.Time + paused >= end) Fail($"{reason()} after {WaitLimit} s{(World.Paused ? " (the game is paused)" : "")}");
            paused += PausedFrame();
        }
    }

    // Runs a frame; the seconds it stood for when the game was paused all through it (else 0: game time counted it).
    private double PausedFrame()
    {
        var was = World.Paused;
        Frame();
        return was && World.Paused ? driver.FrameTime : 0;
    }

    private void NoArguments(string command, string args, Action action)
    {
        if (args.Length > 0) Fail($"\"{command}\" takes nothing after it");
        action();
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
        var taker = PointerRouter.HandlerFor<IPointerTarget>(World.Input.HitTest(p));
        // While paused the click only goes on, whatever is under it.
        if (taker is null && !World.Paused) Fail($"nothing at the centre of \"{path}\" takes the click");
        World.Input.Click(p);
        Frame();
    }

    /// <summary>The names the "key" command takes.</summary>
    public static readonly IReadOnlyDictionary<string, NavKey> KeyNames = new Dictionary<string, NavKey>(StringComparer.Ordinal)
    {
        ["Tab"] = NavKey.Tab, ["Shift+Tab"] = NavKey.ShiftTab, ["Up"] = NavKey.Up, ["Down"] = NavKey.Down,
        ["Left"] = NavKey.Left, ["Right"] = NavKey.Right, ["Enter"] = NavKey.Enter, ["Space"] = NavKey.Space,
        ["Escape"] = NavKey.Escape, ["PageUp"] = NavKey.PageUp, ["PageDown"] = NavKey.PageDown, ["Home"] = NavKey.Home, ["End"] = NavKey.End,
    };

    /// <summary>The buttons the "pad" command takes.</summary>
    public static readonly IReadOnlyDictionary<string, PadButtons> PadNames = new Dictionary<string, PadButtons>(StringComparer.Ordinal)
    {
        ["up"] = PadButtons.Up, ["down"] = PadButtons.Down, ["left"] = PadButtons.Left, ["right"] = PadButtons.Right,
        ["a"] = PadButtons.A, ["b"] = PadButtons.B, ["start"] = PadButtons.Start,
    };

    // The script's own gamepad, plugged in at its first press.
    private readonly PadReader _pad = new();

    private void PressKey(string name)
    {
        if (!KeyNames.TryGetValue(name, out var key)) Fail($"no key \"{name}\" ({string.Join(", ", KeyNames.Keys)})");
        // While paused a key only goes on, as in the window.
        if (World.Paused) World.Resume();
        else World.Focus.Key(key);
        Frame();
    }

    /// <summary>Presses and lets go of a button of a simulated gamepad, a frame each, through the same reading as a real pad's.</summary>
    private void PressPad(string name)
    {
        if (!PadNames.TryGetValue(name, out var button)) Fail($"no gamepad button \"{name}\" ({string.Join(", ", PadNames.Keys)})");
        if (World.Paused)
        {
            World.Resume();
            Frame();
            return;
        }
        if (!_pad.Connected) _pad.Feed(World.Focus, new PadState(true, PadButtons.None, default), driver.FrameTime);
        _pad.Feed(World.Focus, new PadState(true, button, default), driver.FrameTime);
        Frame();
        _pad.Feed(World.Focus, new PadState(true, PadButtons.None, default), driver.FrameTime);
        Frame();
    }

    private void ExpectFocus(string path)
    {
        var o = ObjectPath.FindActive(World, path) ?? throw new ScriptCheckException($"no active object at \"{path}\"");
        var f = World.Focus;
        if (!f.Showing) Fail(f.Focused is null ? "nothing has the focus" : "the focus is hidden");
        Expect(ReferenceEquals(f.Focused, o), $"the focus is on \"{PathOf(f.Focused)}\"");
    }

    private static string PathOf(SceneObject? o)
    {
        var names = new List<string>();
        for (var x = o; x is not null; x = x.Parent) names.Insert(0, x.Name);
        return string.Join('/', names);
    }

    private (string Path, string Value) Split(string args)
    {
        var sp = args.IndexOf(' ', StringComparison.Ordinal);
        if (sp < 0) Fail("expected a path and a value");
        return (args[..sp], args[(sp + 1)..]);
    }

    private void ExpectActive(string args)
    {
        var (path, v) = Split(args);
        var want = v.Trim() switch { "true" => true, "false" => false, _ => throw new ScriptCheckException($"\"{v}\" is not true or false") };
        var active = ObjectPath.FindActive(World, path) is not null;
        Expect(active == want, active ? $"\"{path}\" is active" : $"no active object at \"{path}\"");
    }

    private void ExpectText(string args)
    {
        var (path, want) = Split(args);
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
        Expect(have == want, $"\"{key}\" is \"{(have.Length > 80 ? have[..80] + "…" : have)}\"");
    }
}

/// <summary>A command's check that failed; the runner adds the line.</summary>
public sealed class ScriptCheckException(string message) : Exception(message);

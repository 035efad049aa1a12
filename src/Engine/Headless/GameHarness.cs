using System.Reflection;

namespace BeetleSummer.Engine;

/// <summary>Runs frames for a script or a test: in the headless harness a frame is a step; in the window it is also drawn.</summary>
public interface IFrameDriver
{
    World World { get; }
    float FrameTime { get; }
    void Frame();

    /// <summary>Writes a PNG of the current frame to exactly this path (the window only).</summary>
    void Screenshot(string path);
}

/// <summary>
/// A whole game without a window: a world over a temporary data folder, stepped at a fixed frame time,
/// driven by clicks through the real hit testing.
/// </summary>
public sealed class GameHarness : IFrameDriver, IDisposable
{
    private readonly bool _ownsDataDir;

    public GameHarness(HarnessOptions options)
    {
        DataDir = options.DataDir ?? Path.Combine(Path.GetTempPath(), "beetle-test-" + Guid.NewGuid().ToString("N"));
        _ownsDataDir = options.DataDir is null;
        Log = new MemoryLogSink(options.EchoLog ? new ConsoleLogSink() : null);
        Audio = new HeadlessAudio();
        FrameTime = options.FrameTime;
        World = new World(new WorldOptions
        {
            AssetRoot = options.AssetRoot,
            DataDir = DataDir,
            Seed = options.Seed,
            Log = Log,
            Audio = Audio,
            Device = new DeviceInfo { SystemLanguage = options.Language },
            ComponentAssemblies = options.ComponentAssemblies,
        });
        options.Boot?.Invoke(World);
    }

    public World World { get; }
    public MemoryLogSink Log { get; }
    public HeadlessAudio Audio { get; }
    public string DataDir { get; }
    public float FrameTime { get; set; }
    public PrefStore Prefs => World.Prefs;

    /// <summary>Replaces the current scene at once.</summary>
    public void LoadScene(string name) { World.MakeCurrent(); World.Scenes.LoadSceneNow(name); }

    public void Frame() => World.Step(FrameTime);

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Frame();
    }

    /// <summary>Steps frames until at least <paramref name="seconds"/> of game time have passed (while paused, of
    /// frames at the frame time, as game time stands still).</summary>
    public void Advance(float seconds)
    {
        var end = World.Time.Time + seconds - 1e-6;
        var paused = 0.0;
        while (World.Time.Time + paused < end) paused += PausedFrame();
    }

    /// <summary>Steps until the condition holds; false if it did not within <paramref name="maxSeconds"/>.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds = 30f)
    {
        var end = World.Time.Time + maxSeconds;
        var paused = 0.0;
        while (!condition())
        {
            if (World.Time.Time + paused >= end) return false;
            paused += PausedFrame();
        }
        return true;
    }

    private double PausedFrame()
    {
        var was = World.Paused;
        Frame();
        return was && World.Paused ? FrameTime : 0;
    }

    public SceneObject? Find(string path) => ObjectPath.FindActive(World, path);

    public SceneObject Get(string path) => Find(path) ?? throw new InvalidOperationException($"no active object at \"{path}\"");

    /// <summary>Presses and releases at the centre of the object and runs one frame. Returns the object that
    /// took the click (null when nothing under that point handles the pointer).</summary>
    public SceneObject? Click(string path) => Click(Get(path));

    public SceneObject? Click(SceneObject target)
    {
        var p = ObjectPath.ScreenCentre(World, target);
        var taker = World.Paused ? null : PointerRouter.HandlerFor<IPointerTarget>(World.Input.HitTest(p));
        World.Input.Click(p);
        Frame();
        return taker;
    }

    public string? TextOf(string path) => Get(path).GetComponent<Label>()?.text;
    public bool IsActive(string path) => Find(path) is not null;
    public Sprite? SpriteOf(string path) => Get(path) switch { var o => o.GetComponent<Image>()?.sprite ?? o.GetComponent<SpriteRenderer>()?.sprite };
    public Color? ColorOf(string path) => Get(path) switch { var o => (Color?)o.GetComponent<Graphic>()?.color ?? o.GetComponent<SpriteRenderer>()?.color };

    public void Screenshot(string path) => throw new NotSupportedException("screenshots need the window");

    public void Dispose()
    {
        World.Dispose();
        if (_ownsDataDir)
        {
            try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}

public sealed class HarnessOptions
{
    public required string AssetRoot { get; init; }
    public IReadOnlyList<Assembly> ComponentAssemblies { get; init; } = [];
    public string? DataDir { get; init; }
    public int Seed { get; init; } = 1;
    public float FrameTime { get; init; } = 1f / 60f;
    public string Language { get; init; } = "English";
    public bool EchoLog { get; init; }

    /// <summary>The game's own start-up on the new world (resetting its class-wide state, warming caches).</summary>
    public Action<World>? Boot { get; init; }
}

namespace BeetleSummer.Engine;

/// <summary>
/// Scenes by name. A load replaces the current scene; the current one keeps running frames until the new one
/// takes over at the start of a frame. Objects kept across loads survive.
/// </summary>
public sealed class SceneManager(World world)
{
    private string? _requested;
    private Task<SceneFile>? _loading;
    private string? _loadingName;
    private SceneFile? _ready;

    /// <summary>The name of the scene now running ("" before the first load).</summary>
    public string ActiveSceneName { get; private set; } = "";

    /// <summary>The frame count when the running scene took over: once a frame has been counted past it, the scene
    /// has started and drawn what a player first sees of it.</summary>
    public long TookOverAt { get; private set; }

    /// <summary>True while a requested scene has not yet taken over.</summary>
    public bool IsLoading => _requested is not null || _loading is not null || _ready is not null;

    /// <summary>Starts loading <paramref name="name"/>; it replaces the current scene in a later frame.</summary>
    public void LoadSceneAsync(string name)
    {
        world.Log.Write(LogLevel.Debug, $"Loading scene {name}");
        _ready = null;
        _loading = null;
        _loadingName = name;
        if (world.Options.BackgroundSceneLoads) _loading = Task.Run(() => world.Assets.LoadScene(name));
        else _requested = name;
    }

    /// <summary>Replaces the current scene at once (tests and scripts; never from inside a frame).</summary>
    public void LoadSceneNow(string name)
    {
        _requested = null;
        _loading = null;
        Swap(name, world.Assets.LoadScene(name));
    }

    internal void AfterFrame()
    {
        if (_requested is null) return;
        var name = _requested;
        _requested = null;
        try
        {
            _ready = world.Assets.LoadScene(name);
        }
        catch (Exception e)
        {
            world.Fault($"loading the scene \"{name}\"", e, $"Scene \"{name}\" could not be loaded");
        }
    }

    internal void SwapIfReady()
    {
        if (_loading is { IsCompleted: true } task)
        {
            _loading = null;
            if (task.IsCompletedSuccessfully) _ready = task.GetAwaiter().GetResult();
            else
            {
                var e = task.Exception?.InnerException ?? new InvalidOperationException("the load failed");
                world.Fault($"loading the scene \"{_loadingName}\"", e, $"Scene \"{_loadingName}\" could not be loaded");
            }
        }
        if (_ready is null) return;
        var file = _ready;
        _ready = null;
        Swap(_loadingName!, file);
    }

    private void Swap(string name, SceneFile file)
    {
        var roots = SceneBuilder.Build(file, world.Assets);
        var old = ActiveSceneName;
        world.ClearScene();
        if (old.Length > 0) world.RaiseSceneUnloaded(old);
        ActiveSceneName = name;
        TookOverAt = world.Time.FrameCount;
        foreach (var r in roots) world.Attach(r, null);
        world.Log.Write(LogLevel.Debug, $"Scene {name} is running");
    }
}

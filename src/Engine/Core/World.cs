namespace BeetleSummer.Engine;

/// <summary>How a world is made: where its assets and data live, its seed, log and sound output.</summary>
public sealed class WorldOptions
{
    public required string AssetRoot { get; init; }
    public required string DataDir { get; init; }
    public int Seed { get; init; } = Environment.ProcessId;
    public ILogSink Log { get; init; } = new ConsoleLogSink();
    public IAudioBackend? Audio { get; init; }
    public DeviceInfo Device { get; init; } = new();

    /// <summary>True in the window: scene files are read on a worker thread while frames go on.
    /// False in tests and scripts: the load completes at the end of the frame that asked, so runs replay exactly.</summary>
    public bool BackgroundSceneLoads { get; init; }

    /// <summary>Assemblies whose components scene files may name (the engine's own are always included).</summary>
    public IReadOnlyList<System.Reflection.Assembly> ComponentAssemblies { get; init; } = [];
}

/// <summary>
/// The running game: the scene tree, the frame loop, timed calls, scenes, assets, store, input, sound and physics.
/// One world runs on one thread; <see cref="Current"/> is the world of the calling thread.
/// </summary>
public sealed partial class World : IDisposable
{
    [ThreadStatic] private static World? _current;

    private readonly List<SceneObject> _sceneRoots = [];
    private readonly List<SceneObject> _keptRoots = [];
    private readonly List<Behaviour> _behaviours = [];
    private readonly List<Behaviour> _toStart = [];
    private readonly List<SceneObject> _toDestroy = [];
    private readonly List<LayoutGroup> _layoutGroups = [];

    // Kept between frames so that a frame with nothing new allocates nothing: the behaviours as the frame
    // began (one may destroy or create others while it runs) and the batch of those waiting to start.
    private readonly List<Behaviour> _updating = [];
    private readonly List<Behaviour> _starting = [];
    private PrefStore? _prefs;
    private readonly Lock _prefsGate = new();

    public World(WorldOptions options)
    {
        Options = options;
        Log = options.Log;
        Random = new GameRandom(options.Seed);
        Device = options.Device;
        Audio = options.Audio ?? new HeadlessAudio();
        Components = new ComponentRegistry(options.ComponentAssemblies);
        Assets = new AssetDatabase(options.AssetRoot, this);
        Scenes = new SceneManager(this);
        Input = new PointerRouter(this);
        Focus = new FocusNavigator(this);
        Physics = new PhysicsWorld(this);
        Mix.Changed += () =>
        {
            foreach (var source in AllComponents<AudioSource>(activeOnly: false)) source.Remix();
        };
        Directory.CreateDirectory(options.DataDir);
        _current = this;
    }

    /// <summary>The world running on this thread, if any.</summary>
    public static World? Current => _current;

    public WorldOptions Options { get; }
    public ILogSink Log { get; }
    public GameTime Time { get; } = new();
    public GameRandom Random { get; }
    public Scheduler Scheduler { get; } = new();
    public MainThreadQueue Posts { get; } = new();
    public ComponentRegistry Components { get; }
    public AssetDatabase Assets { get; }
    public SceneManager Scenes { get; }
    public PointerRouter Input { get; }

    /// <summary>The keyboard's and gamepad's focus over the screen's controls.</summary>
    public FocusNavigator Focus { get; }
    public PhysicsWorld Physics { get; }
    public IAudioBackend Audio { get; }

    /// <summary>The levels of the music and of the effects.</summary>
    public AudioMix Mix { get; } = new();
    public DeviceInfo Device { get; }

    /// <summary>The design resolution of the canvas and of the screen the game believes it has.</summary>
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;

    /// <summary>The persistent key-value store, opened on first use (from any thread: the desktop opens it on a
    /// worker while the window opens).</summary>
    public PrefStore Prefs
    {
        get
        {
            if (Volatile.Read(ref _prefs) is { } p) return p;
            lock (_prefsGate) return _prefs ??= new PrefStore(Path.Combine(Options.DataDir, "prefs.db"));
        }
    }

    /// <summary>Raised after the old scene's objects are gone and before the new scene's first frame, with the old scene's name.</summary>
    public event Action<string>? SceneUnloaded;

    public void MakeCurrent() => _current = this;

    // ---- pause -------------------------------------------------------------------------------

    /// <summary>True while the game waits (its window in the background, or a script's "pause"): frames go on
    /// being drawn, but game time, timed calls, behaviours, physics, scene changes, posted work and sound stand
    /// still. The first press of the pointer (or a key, in the window) goes on from there and does nothing else.</summary>
    public bool Paused { get; private set; }

    /// <summary>Raised when the game pauses (true) or goes on (false), on the frame loop's thread.</summary>
    public event Action<bool>? PauseChanged;

    /// <summary>Pauses the game from the next frame on (at once when called between frames).</summary>
    public void Pause()
    {
        if (Paused) return;
        Paused = true;
        Audio.SetPaused(true);
        RaisePauseChanged(true);
    }

    /// <summary>Goes on where the game stopped, from the next frame on.</summary>
    public void Resume()
    {
        if (!Paused) return;
        Paused = false;
        Audio.SetPaused(false);
        RaisePauseChanged(false);
    }

    private void RaisePauseChanged(bool paused)
    {
        if (PauseChanged is null) return;
        foreach (var h in PauseChanged.GetInvocationList().Cast<Action<bool>>()) Guard("pause", () => h(paused));
    }

    /// <summary>A frame while paused: only the pointer is read (its first press goes on) and the layout kept, so
    /// the paused picture can be drawn. A frame in which the game goes on still does nothing more: the game
    /// takes up again with the next frame exactly as it left off.</summary>
    private void StepPaused()
    {
        Time.DeltaTime = 0;
        Time.FrameCount++;
        Layout.Apply(this);
        Input.Dispatch();
        Layout.Apply(this);
    }

    // ---- the frame ---------------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="dt"/> game seconds.</summary>
    public void Step(float dt)
    {
        _current = this;
        if (Paused)
        {
            StepPaused();
            return;
        }
        Time.DeltaTime = dt;
        Time.FrameCount++;
        Scenes.SwapIfReady();
        Posts.RunQueued(this);
        Layout.Apply(this);
        Focus.Dispatch();
        Input.Dispatch();
        StartPending();
        _updating.Clear();
        _updating.AddRange(_behaviours);
        foreach (var b in _updating)
        {
            if (b.Stage == LifeStage.Started && b.IsActiveAndEnabled) Run(b, Hook.Update);
        }
        _updating.Clear();
        Physics.Step(dt);
        Audio.Update(dt);
        Time.Time += dt;
        Scheduler.Now = Time.Time;
        Scheduler.RunDue(this);
        FlushDestroyed();
        Scenes.AfterFrame();
        Layout.Apply(this);
        Focus.AfterFrame();
    }

    private void StartPending()
    {
        // Behaviours created while starting (a clone made in a start hook) start in the same pass.
        for (var pass = 0; pass < 8 && _toStart.Count > 0; pass++)
        {
            _starting.Clear();
            _starting.AddRange(_toStart);
            var any = false;
            foreach (var b in _starting)
            {
                if (b.Stage != LifeStage.Created || b.IsDestroyed) { _toStart.Remove(b); continue; }
                if (!b.IsActiveAndEnabled) continue;
                _toStart.Remove(b);
                b.Stage = LifeStage.Started;
                any = true;
                Run(b, Hook.Start);
            }
            _starting.Clear();
            if (!any) break;
        }
    }

    private enum Hook { Start, Update, OnDestroy }

    /// <summary>Runs one of a behaviour's hooks as <see cref="Guard"/> does, without a delegate or a message
    /// made for every call: the message is written only when the hook fails.</summary>
    private void Run(Behaviour b, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Start: b.OnStart(); break;
                case Hook.Update: b.OnUpdate(); break;
                default: b.OnDestroyed(); break;
            }
        }
        catch (System.Reflection.TargetInvocationException e) when (e.InnerException is not null)
        {
            Fault($"{b.GetType().Name}.{hook} of \"{b.Owner?.Name}\"", e.InnerException);
        }
        catch (Exception e)
        {
            Fault($"{b.GetType().Name}.{hook} of \"{b.Owner?.Name}\"", e);
        }
    }

    /// <summary>Runs a hook; an error that escapes it is logged and ends only that call.</summary>
    public void Guard(string where, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Report(where, e);
        }
    }

    /// <summary>Logs an error that escaped a hook, as <see cref="Guard"/> does (the call's own error, not reflection's
    /// wrapper), and raises <see cref="Faulted"/>.</summary>
    internal void Report(string where, Exception e) =>
        Fault(where, e is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : e);

    /// <summary>Raised after an error that escaped a behaviour's hook or a guarded call has been logged, with where it
    /// escaped (the component and its object, or the call) and the error. The game goes on; a script run stops there.</summary>
    public event Action<string, Exception>? Faulted;

    private void Fault(string where, Exception e) => Fault(where, e, $"Error in {where}");

    internal void Fault(string where, Exception e, string line)
    {
        Log.Write(LogLevel.Error, line, e);
        Faulted?.Invoke(where, e);
    }

    // ---- objects -----------------------------------------------------------------------------

    /// <summary>How many times objects were put into the world, given a component or destroyed so far (a clone, a
    /// loaded scene's objects, a destruction taking effect): a frame that leaves it as it was created and destroyed
    /// nothing, and the physics looks for new bodies only when it moved.</summary>
    public long ObjectChanges { get; private set; }

    internal void Changed() => ObjectChanges++;

    /// <summary>A new empty object at top level of the current scene, or under <paramref name="parent"/>.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(name);
        Attach(o, parent);
        return o;
    }

    /// <summary>A copy of <paramref name="source"/> (a template or a live object) at top level or under <paramref name="parent"/>.
    /// Its behaviours start before its first frame, not during this call.</summary>
    public SceneObject Instantiate(SceneObject source, SceneObject? parent = null)
    {
        var copy = Cloner.Clone(source);
        Attach(copy, parent);
        return copy;
    }

    /// <summary>Puts a detached tree into the world.</summary>
    internal void Attach(SceneObject root, SceneObject? parent)
    {
        ObjectChanges++;
        if (parent is not null) parent.AttachChild(root);
        else _sceneRoots.Add(root);
        foreach (var o in root.SelfAndDescendants())
        {
            o.World = this;
            o.IsTemplate = false;
            foreach (var c in o.Components)
            {
                if (c is Behaviour b) QueueStart(b);
                else if (c is LayoutGroup g) AddLayoutGroup(g);
            }
        }
    }

    /// <summary>The layout groups of this world's objects (destroyed ones are dropped by the layout pass).</summary>
    internal List<LayoutGroup> LayoutGroups => _layoutGroups;

    internal void AddLayoutGroup(LayoutGroup g)
    {
        if (g.InWorld) return;
        g.InWorld = true;
        _layoutGroups.Add(g);
    }

    internal void QueueStart(Behaviour b)
    {
        if (_behaviours.Contains(b)) return;
        _behaviours.Add(b);
        _toStart.Add(b);
        // The frame's copy of the list grows with it here, in the frame that made the behaviour, not in a later one.
        if (_updating.Capacity < _behaviours.Capacity) _updating.Capacity = _behaviours.Capacity;
    }

    internal void AddRoot(SceneObject o)
    {
        if (o.KeepAcrossLoads) { if (!_keptRoots.Contains(o)) _keptRoots.Add(o); }
        else if (!_sceneRoots.Contains(o)) _sceneRoots.Add(o);
    }

    internal void RemoveRoot(SceneObject o)
    {
        _sceneRoots.Remove(o);
        _keptRoots.Remove(o);
    }

    /// <summary>Asks for <paramref name="o"/> and its descendants to be destroyed at the end of this frame.</summary>
    public void Destroy(SceneObject? o)
    {
        if (o is null || o.IsDestroyed || o.DestroyRequested || o.IsTemplate) return;
        o.DestroyRequested = true;
        _toDestroy.Add(o);
    }

    /// <summary>Lets a top-level object survive scene loads.</summary>
    public void KeepAcrossLoads(SceneObject o)
    {
        var root = o;
        while (root.Parent is not null) root = root.Parent;
        root.KeepAcrossLoads = true;
        _sceneRoots.Remove(root);
        if (!_keptRoots.Contains(root)) _keptRoots.Add(root);
    }

    private void FlushDestroyed()
    {
        while (_toDestroy.Count > 0)
        {
            var batch = _toDestroy.ToArray();
            _toDestroy.Clear();
            foreach (var o in batch) DestroyNow(o);
        }
        Scheduler.DropDead();
    }

    internal void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed) return;
        ObjectChanges++;
        var all = o.SelfAndDescendants().ToList();
        foreach (var x in all)
        {
            foreach (var c in x.Components)
            {
                if (c is Behaviour b && b.Stage == LifeStage.Started) Run(b, Hook.OnDestroy);
            }
        }
        foreach (var x in all)
        {
            foreach (var c in x.Components)
            {
                if (c is Behaviour b) { b.Stage = LifeStage.Destroyed; _behaviours.Remove(b); _toStart.Remove(b); }
                if (c is IDestroyHook h) h.Destroyed();
            }
            x.IsDestroyed = true;
        }
        if (o.Parent is not null) o.DetachFromParent();
        else RemoveRoot(o);
    }

    /// <summary>Destroys the current scene's objects at once (those kept across loads stay).</summary>
    internal void ClearScene()
    {
        foreach (var r in _sceneRoots.ToArray()) DestroyNow(r);
        _sceneRoots.Clear();
        _toDestroy.Clear();
    }

    internal void RaiseSceneUnloaded(string name)
    {
        if (SceneUnloaded is null) return;
        foreach (var h in SceneUnloaded.GetInvocationList().Cast<Action<string>>()) Guard("scene unloaded", () => h(name));
    }

    private Camera? _mainCamera;

    /// <summary>The main camera, found once and again only when it is gone.</summary>
    public Camera? MainCamera
    {
        get
        {
            if (_mainCamera is null || _mainCamera.IsDestroyed || !_mainCamera.Owner.ActiveInHierarchy) _mainCamera = Camera.Main(this);
            return _mainCamera;
        }
    }

    // ---- finding -----------------------------------------------------------------------------

    internal List<SceneObject> SceneRoots => _sceneRoots;
    internal List<SceneObject> KeptRoots => _keptRoots;

    /// <summary>Top-level objects: the scene's, then those kept across loads.</summary>
    public IEnumerable<SceneObject> Roots => _sceneRoots.Concat(_keptRoots);

    /// <summary>The first active object named <paramref name="name"/>, depth first through the roots.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var r in Roots.ToArray())
        {
            var hit = FindActive(r, name);
            if (hit is not null) return hit;
        }
        return null;
    }

    private static SceneObject? FindActive(SceneObject o, string name)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return null;
        if (o.Name == name) return o;
        foreach (var c in o.Children)
        {
            var hit = FindActive(c, name);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>Every active object carrying <paramref name="tag"/>.</summary>
    public List<SceneObject> FindWithTag(string tag) =>
        [.. AllObjects(false).Where(o => o.HasTag(tag) && o.ActiveInHierarchy)];

    /// <summary>Every object that exists, active or not, loaded templates included.</summary>
    public IEnumerable<SceneObject> AllObjects(bool includeTemplates = true)
    {
        var roots = Roots.ToList();
        if (includeTemplates) roots.AddRange(Assets.LoadedTemplateRoots());
        foreach (var r in roots)
        {
            foreach (var o in r.SelfAndDescendants())
            {
                if (!o.IsDestroyed) yield return o;
            }
        }
    }

    public IEnumerable<T> AllComponents<T>(bool activeOnly = true) where T : class
    {
        foreach (var o in AllObjects(false))
        {
            if (activeOnly && !o.ActiveInHierarchy) continue;
            foreach (var c in o.Components)
            {
                if (c is T t) yield return t;
            }
        }
    }

    public void Dispose()
    {
        _prefs?.Dispose();
        Audio.Dispose();
        if (ReferenceEquals(_current, this)) _current = null;
    }
}

/// <summary>A component that must let go of something (a sound voice, a physics body) when its object is destroyed.</summary>
public interface IDestroyHook
{
    void Destroyed();
}

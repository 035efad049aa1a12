using System.Numerics;
using BeetleSummer.Engine;

namespace BeetleSummer.Game;

/// <summary>
/// The base of every screen controller. The engine's start and frame callbacks run a fixed sequence here and call
/// the screen's hooks (<see cref="Start2"/>, <see cref="PreUpdate"/>, <see cref="Update2"/>, <see cref="TimeUpdate"/>);
/// screens never repeat the sequence. Also: navigation with a scene history, cached lookups, cloning, settings.
/// </summary>
public abstract partial class Base : Behaviour
{
    // ---- sound clips set in scene data ----
    public AudioClip? audPuni;
    public AudioClip? audBu;
    public AudioClip? audSyakin;
    public AudioClip? audPon;
    public AudioClip? audLvlup;
    public AudioClip? audAtck;
    public AudioClip? audStart;
    public AudioClip? audCoin;

    /// <summary>The scene to load next (set by <see cref="LoadScene"/>, or in scene data for <see cref="NextScene"/>).</summary>
    public string NScene = "";

    // ---- filled at start ----
    public Dictionary<int, SceneObject> _audTbl = [];
    [NotData] public AudioSource? audioSource;
    [NotData] public Rigidbody2D? RigidBody;
    [NotData] public AudioSource? mainAudioSource;
    [NotData] public SceneObject? camera2;
    [NotData] public Camera? _mainCamera;

    // ---- lookup caches: they hold references, a destroyed entry reads as absent ----
    public Dictionary<string, SceneObject?> _got = [];
    public Dictionary<SceneObject, Dictionary<string, SceneObject?>> _ggot = new(ReferenceEqualityComparer.Instance);

    public string _keyTutorial = "_keyTutorial";
    public string _AudioStatusKey = "_AudioStatusKey";

    /// <summary>When true, this controller's frame work stops (only <see cref="PreUpdate"/> runs).</summary>
    public bool UpdateStop;
    public float _bstime;
    public float _TimeCountVal = 1.0f;
    public Dictionary<string, Template?> prefTbl = [];

    // ---- class-wide state, for the life of the process ----

    /// <summary>Scene history, most recent first; created by the first controller start.</summary>
    public static List<string>? scenes;

    /// <summary>True once the scene-wide presentation pass has run since the last scene unload.</summary>
    public static bool _oneTimeFlg;

    private static World? _unloadSubscribed;

    /// <summary>Forgets the class-wide state of the whole game (a new game on a new world: tests, scripts).
    /// The video pool then takes its ad-unit id from the new world's ad settings.</summary>
    public static void ResetClassState()
    {
        ClassState.Game.Reset();
        RewordControl.ResetClassState();
    }

    // ---- hooks ----

    /// <summary>Runs first in every frame, also while the frame work is stopped.</summary>
    public virtual void PreUpdate() { }

    /// <summary>Runs when the tick period <see cref="_TimeCountVal"/> has passed.</summary>
    public virtual void TimeUpdate() { }

    /// <summary>The screen's own start work.</summary>
    public abstract void Start2();

    /// <summary>The screen's per-frame work.</summary>
    public abstract void Update2();

    // ---- the fixed sequences ----

    protected sealed override void OnStart()
    {
        scenes ??= [];
        var active = World.Scenes.ActiveSceneName;
        if (scenes.Count == 0 || scenes[0] != active) scenes.Insert(0, active);

        camera2 = World.Find("Main Camera") ?? throw new InvalidOperationException($"the scene \"{active}\" has no \"Main Camera\"");
        _mainCamera = camera2.GetComponent<Camera>();
        mainAudioSource = camera2.GetComponent<AudioSource>();
        audioSource = Owner.GetComponent<AudioSource>();
        RigidBody = Owner.GetComponent<Rigidbody2D>();

        Start2();

        if (!ReferenceEquals(_unloadSubscribed, World))
        {
            // One subscription for the whole world: the handler touches only class-wide state.
            World.SceneUnloaded += SceneUnloaded;
            _unloadSubscribed = World;
        }
        if (!_oneTimeFlg) OneTimeEvent();
        MyOneTimeEvent();
        SetAudioVol(Owner);
    }

    protected sealed override void OnUpdate()
    {
        PreUpdate();
        if (UpdateStop) return;
        Update2();
        _bstime += World.Time.DeltaTime;
        if (_bstime > _TimeCountVal)
        {
            TimeUpdate();
            _bstime = 0;
        }
    }

    /// <summary>The scene-unloaded notification: the next controller to start runs the scene-wide pass again.</summary>
    public static void SceneUnloaded(string scene) => _oneTimeFlg = false;

    // ---- navigation ----

    /// <summary>Plays the tap sound and loads scene <paramref name="sc"/> half a second later.</summary>
    public void LoadScene(string sc)
    {
        NScene = sc;
        try
        {
            var source = audioSource != null ? audioSource : GO("Main")!.GetComponent<AudioSource>()!;
            var clip = audPuni != null ? audPuni : World.Assets.LoadAudio("Audio/monyu");
            source.PlayOneShot(clip);
        }
        catch (Exception)
        {
            // The click is a nicety; the move goes on without it.
        }
        Debug.Log("次のシーン >- " + sc);
        CallLater(nameof(NextScene3), 0.5f);
    }

    public void NextScene()
    {
        PlayClick();
        CallLater(nameof(NextScene2), 0.5f);
    }

    public void NextScene2() => LoadScene(NScene);

    public void NextScene3() => World.Scenes.LoadSceneAsync(NScene);

    public void BackScene()
    {
        PlayClick();
        CallLater(nameof(BackScene2), 0.5f);
    }

    public void BackScene2() => LoadScene(SceneBack);

    private void PlayClick()
    {
        try
        {
            mainAudioSource!.PlayOneShot(World.Assets.LoadAudio("audio/monyu"));
        }
        catch (Exception)
        {
            // No camera sound source: the move goes on silently.
        }
    }

    /// <summary>Pops the current scene off the history and returns the one before it.</summary>
    public string SceneBack
    {
        get
        {
            var list = scenes ?? throw new InvalidOperationException("no scene history");
            if (list.Count > 0 && list[0] == World.Scenes.ActiveSceneName) list.RemoveAt(0);
            return list[0];
        }
    }

    /// <summary>Opens the game's page in the store.</summary>
    public void ReviewStart() => World.Device.OpenUrl("market://details?id=" + World.Device.PackageId);

    /// <summary>Calls the named method of this controller after <paramref name="delay"/> seconds, unless the controller is gone.</summary>
    public void CallLater(string method, float delay) => Invoke(method, delay);

    // ---- lookups ----

    private static SceneObject? Live(SceneObject? o) => SceneObject.Alive(o) ? o : null;

    /// <summary>The active object named <paramref name="nm"/>, cached (a miss is cached too).</summary>
    public SceneObject? GO(string nm)
    {
        if (_got.TryGetValue(nm, out var hit)) return Live(hit);
        var o = World.Find(nm);
        _got[nm] = o;
        return o;
    }

    /// <summary>Follows a path of names from a top-level find, cached.</summary>
    public SceneObject? GO(string[] nms)
    {
        var key = PathKey(nms);
        if (_got.TryGetValue(key, out var hit)) return Live(hit);
        var o = Walk(null, nms);
        _got[key] = o;
        return o;
    }

    /// <summary>Follows a path of names below <paramref name="gm"/>, cached per <paramref name="gm"/>.</summary>
    public SceneObject? GO(SceneObject? gm, string[] nms)
    {
        var key = PathKey(nms);
        var rootKey = gm ?? NullRoot;
        if (!_ggot.TryGetValue(rootKey, out var inner)) _ggot[rootKey] = inner = [];
        if (inner.TryGetValue(key, out var hit)) return Live(hit);
        var o = Walk(gm, nms);
        inner[key] = o;
        return o;
    }

    private static readonly SceneObject NullRoot = new("(none)");

    private static string PathKey(string[] nms) => string.Concat(nms.Select(n => n + "_"));

    private SceneObject? Walk(SceneObject? start, string[] nms)
    {
        var current = start;
        foreach (var n in nms)
        {
            current = current is null
                ? World.Find(n)
                : current.Child(n) ?? throw new InvalidOperationException($"\"{current.Name}\" has no child \"{n}\"");
        }
        return current;
    }

    // ---- templates and children ----

    public SceneObject Copy(string name) => CopyUnder(name, null);

    public SceneObject Copy(string name, SceneObject? parent) => CopyUnder(name, parent);

    private SceneObject CopyUnder(string name, SceneObject? parent)
    {
        if (!prefTbl.TryGetValue(name, out var template))
        {
            template = World.Assets.LoadTemplate(name);
            prefTbl[name] = template;
        }
        if (template is null) throw new InvalidOperationException($"no template at \"{name}\"");
        var clone = World.Instantiate(template.Root, parent);
        clone.LocalRotation = 0;
        clone.Position = Vector3.Zero;
        // A template first read after the scene's presentation pass has no fonts yet: its texts take the language's.
        foreach (var o in GetMyChild(clone))
            if (o.GetComponent<Label>() is { font: null } label) label.font = LanguageFont();
        return clone;
    }

    /// <summary><paramref name="template"/> when present, else the template at "Prefabs/" + <paramref name="name"/>.</summary>
    public static Template? GetPrefab(Template? template, string name) =>
        template ?? World.Current?.Assets.LoadTemplate("Prefabs/" + name);

    public void DeleteChild(string s) => DeleteChild(World.Find(s)!);

    /// <summary>Destroys every direct child of <paramref name="gm"/> (at the end of the frame).</summary>
    public void DeleteChild(SceneObject gm)
    {
        foreach (var c in gm.Children.ToArray()) World.Destroy(c);
    }

    /// <summary>All descendants, depth first, each child before its own descendants.</summary>
    public List<SceneObject> GetAllChild(SceneObject gm)
    {
        var list = new List<SceneObject>();
        GetAllChild(gm, list);
        return list;
    }

    public void GetAllChild(SceneObject gm, List<SceneObject> list)
    {
        foreach (var c in gm.Children)
        {
            list.Add(c);
            GetAllChild(c, list);
        }
    }

    /// <summary>The descendants, then the object itself.</summary>
    public List<SceneObject> GetMyChild(SceneObject gm)
    {
        var list = GetAllChild(gm);
        list.Add(gm);
        return list;
    }

    // ---- settings ----

    /// <summary>The tutorial stage (0 until the first catch is done).</summary>
    public int _Tutorial
    {
        get => World.Prefs.GetInt(_keyTutorial, 0);
        set => World.Prefs.SetInt(_keyTutorial, value);
    }

    /// <summary>1 = sound on, 0 = sound off.</summary>
    public int _AudioStatus
    {
        get => World.Prefs.GetInt(_AudioStatusKey, 1);
        set => World.Prefs.SetInt(_AudioStatusKey, value);
    }

    /// <summary>The real number written in the value's text; 0 for null or anything that is not a number.</summary>
    public static float ic(object? value)
    {
        try
        {
            var s = value?.ToString();
            return s is not null && float.TryParse(s, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var f) ? f : 0f;
        }
        catch (Exception)
        {
            return 0f;
        }
    }
}

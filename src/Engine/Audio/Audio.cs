namespace BeetleSummer.Engine;

/// <summary>Sound output. Voices are numbered; a backend without a device plays nothing and says so once.</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Starts a clip; returns its voice number.</summary>
    int Play(AudioClip clip, float volume, bool loop);
    void Stop(int voice);
    void SetVolume(int voice, float volume);
    bool IsPlaying(int voice);

    /// <summary>Called once a frame (streams music, ends finished voices).</summary>
    void Update(float dt);

    /// <summary>Holds every voice where it is (true) or lets them go on from there (false): the game is paused.</summary>
    void SetPaused(bool paused);
}

/// <summary>Sound for tests and scripts: nothing is heard, but every play is recorded with its game time.</summary>
public sealed class HeadlessAudio : IAudioBackend
{
    private sealed class Voice(AudioClip clip, float volume, bool loop, double start)
    {
        public AudioClip Clip { get; } = clip;
        public float Volume { get; set; } = volume;
        public bool Loop { get; } = loop;
        public double Start { get; } = start;
        public bool Stopped { get; set; }
    }

    private readonly Dictionary<int, Voice> _voices = [];
    private readonly List<(double Time, string Clip, float Volume, bool Loop)> _played = [];
    private int _next = 1;
    private double _time;

    /// <summary>Every play so far: game time, clip path, volume, looping.</summary>
    public IReadOnlyList<(double Time, string Clip, float Volume, bool Loop)> Played => _played;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        _voices[_next] = new Voice(clip, volume, loop, _time);
        _played.Add((_time, clip.Path, volume, loop));
        return _next++;
    }

    public void Stop(int voice) { if (_voices.TryGetValue(voice, out var v)) v.Stopped = true; }

    public void SetVolume(int voice, float volume) { if (_voices.TryGetValue(voice, out var v)) v.Volume = volume; }

    public float VolumeOf(int voice) => _voices.TryGetValue(voice, out var v) ? v.Volume : 0;

    public bool IsPlaying(int voice) =>
        _voices.TryGetValue(voice, out var v) && !v.Stopped && (v.Loop || _time - v.Start < v.Clip.Length);

    /// <summary>True while the game is paused: the voices hold (their time does not run).</summary>
    public bool Paused { get; private set; }

    public void Update(float dt)
    {
        if (!Paused) _time += dt;
    }

    public void SetPaused(bool paused) => Paused = paused;

    public void Dispose() => _voices.Clear();
}

/// <summary>The two groups of sound the player sets apart: the music and every other sound (the effects).</summary>
public enum AudioBus
{
    Effects,
    Music,
}

/// <summary>The world's mix: a level from 0 to 1 for each group, multiplying the volume of every source in it.</summary>
public sealed class AudioMix
{
    private float _music = 1f, _effects = 1f;

    /// <summary>Raised after a level changed, so the sources playing now follow it.</summary>
    internal event Action? Changed;

    public float Music
    {
        get => _music;
        set => Set(ref _music, value);
    }

    public float Effects
    {
        get => _effects;
        set => Set(ref _effects, value);
    }

    public float this[AudioBus bus] => bus == AudioBus.Music ? _music : _effects;

    private void Set(ref float level, float value)
    {
        var v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
        if (v == level) return;
        level = v;
        Changed?.Invoke();
    }
}

/// <summary>A sound source: its own clip (music, loops) and overlapping one-shot effects, all at its volume
/// times the mix level of its group.</summary>
public sealed class AudioSource : Behaviour, IDestroyHook
{
    private float _volume = 1f;
    private AudioBus _bus;
    private int _voice;
    private readonly List<int> _shots = [];

    public AudioClip? clip;
    public bool loop;
    public bool playOnAwake = true;

    [Data]

    public float volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            Remix();
        }
    }

    /// <summary>The group whose mix level the source follows (the music keeper puts its source in the music).</summary>
    [Data]
    public AudioBus bus
    {
        get => _bus;
        set
        {
            _bus = value;
            Remix();
        }
    }

    // The volume the device gets: the source's own times its group's level.
    private float Heard => _volume * (Owner?.World?.Mix[_bus] ?? 1f);

    /// <summary>Sends the heard volume to what the source plays now (after its volume or the mix changed).</summary>
    internal void Remix()
    {
        if (Owner?.World is not { } w) return;
        var heard = Heard;
        if (_voice != 0) w.Audio.SetVolume(_voice, heard);
        foreach (var s in _shots) w.Audio.SetVolume(s, heard);
    }

    [NotData] public bool isPlaying => _voice != 0 && World.Audio.IsPlaying(_voice);

    protected internal override void OnStart()
    {
        if (playOnAwake && clip is not null && !isPlaying) Play();
    }

    /// <summary>Plays the source's own clip from the start (replacing what it played).</summary>
    public void Play()
    {
        Stop();
        if (clip is not null) _voice = World.Audio.Play(clip, Heard, loop);
    }

    public void Stop()
    {
        if (_voice != 0) World.Audio.Stop(_voice);
        _voice = 0;
    }

    /// <summary>Plays a clip once over whatever the source plays; no clip plays nothing.</summary>
    public void PlayOneShot(AudioClip? c, float volumeScale = 1f)
    {
        if (c is null) return;
        _shots.RemoveAll(v => !World.Audio.IsPlaying(v));
        _shots.Add(World.Audio.Play(c, Heard * volumeScale, false));
    }

    void IDestroyHook.Destroyed()
    {
        if (Owner?.World is not { } w) return;
        if (_voice != 0) w.Audio.Stop(_voice);
        foreach (var s in _shots) w.Audio.Stop(s);
        _shots.Clear();
        _voice = 0;
    }
}

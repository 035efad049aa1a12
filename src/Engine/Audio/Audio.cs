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

    public void Update(float dt) => _time += dt;

    public void Dispose() => _voices.Clear();
}

/// <summary>A sound source: its own clip (music, loops) and overlapping one-shot effects, all at its volume.</summary>
public sealed class AudioSource : Behaviour, IDestroyHook
{
    private float _volume = 1f;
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
            if (Owner?.World is not { } w) return;
            if (_voice != 0) w.Audio.SetVolume(_voice, _volume);
            foreach (var s in _shots) w.Audio.SetVolume(s, _volume);
        }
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
        if (clip is not null) _voice = World.Audio.Play(clip, _volume, loop);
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
        _shots.Add(World.Audio.Play(c, _volume * volumeScale, false));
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

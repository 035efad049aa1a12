using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace BeetleSummer.Engine.Raylib;

/// <summary>
/// Voices on raylib's sound device. A looping clip longer than a few seconds (the music) streams from its file;
/// anything else is decoded once into a sound, and each play takes an alias of it (aliases share the samples),
/// so one-shots of the same clip overlap. Everything runs on the frame loop's thread.
/// </summary>
internal sealed class RaylibAudioBackend(ILogSink log) : IAudioBackend
{
    /// <summary>Loops longer than this stream instead of being decoded whole.</summary>
    public const float StreamAbove = 4f;

    private abstract class Voice(bool loop)
    {
        public bool Loop { get; } = loop;
        public abstract bool Playing { get; }
        public abstract void SetVolume(float v);

        /// <summary>Keeps the voice going; false once it has finished.</summary>
        public abstract bool Update();
        public abstract void Stop();

        /// <summary>Holds the voice where it is, or lets it go on from there.</summary>
        public abstract void Hold(bool held);
    }

    private sealed class Decoded(Sound sound)
    {
        public Sound Sound { get; } = sound;
        public Stack<Sound> Idle { get; } = new();
    }

    private sealed class SoundVoice(Decoded clip, Sound alias, bool loop) : Voice(loop)
    {
        private bool _stopped;
        public Decoded Clip { get; } = clip;
        public Sound Alias { get; } = alias;
        private bool _held;
        public override bool Playing => !_stopped && (Loop || _held || RL.IsSoundPlaying(Alias));
        public override void SetVolume(float v) => RL.SetSoundVolume(Alias, v);

        public override bool Update()
        {
            if (_stopped) return false;
            if (RL.IsSoundPlaying(Alias)) return true;
            if (!Loop) return false;
            RL.PlaySound(Alias);
            return true;
        }

        public override void Stop()
        {
            _stopped = true;
            RL.StopSound(Alias);
        }

        public override void Hold(bool held)
        {
            if (_stopped) return;
            _held = held;
            if (held) RL.PauseSound(Alias);
            else RL.ResumeSound(Alias);
        }
    }

    private sealed class MusicVoice(Music music, bool loop) : Voice(loop)
    {
        private bool _stopped;
        public Music Music { get; } = music;
        private bool _held;
        public override bool Playing => !_stopped && (_held || RL.IsMusicStreamPlaying(Music));
        public override void SetVolume(float v) => RL.SetMusicVolume(Music, v);

        public override bool Update()
        {
            if (_stopped) return false;
            RL.UpdateMusicStream(Music);
            return RL.IsMusicStreamPlaying(Music);
        }

        public override void Stop()
        {
            _stopped = true;
            RL.StopMusicStream(Music);
        }

        public override void Hold(bool held)
        {
            if (_stopped) return;
            _held = held;
            if (held) RL.PauseMusicStream(Music);
            else RL.ResumeMusicStream(Music);
        }
    }

    private readonly Dictionary<int, Voice> _voices = [];
    private readonly Dictionary<string, Decoded?> _decoded = new(StringComparer.Ordinal);
    private int _next = 1;
    private bool _disposed;
    private bool _paused;

    /// <summary>Voices now held (for checks).</summary>
    internal int VoiceCount => _voices.Count;
    internal bool IsStreamed(int voice) => _voices.TryGetValue(voice, out var v) && v is MusicVoice;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        var id = _next++;
        Voice? voice = clip.Length > StreamAbove && loop ? StartMusic(clip, loop) : StartSound(clip, loop);
        if (voice is null) return id;
        voice.SetVolume(Math.Clamp(volume, 0f, 1f));
        // A sound asked for while the game is paused waits with the others.
        if (_paused) voice.Hold(true);
        _voices[id] = voice;
        return id;
    }

    private MusicVoice? StartMusic(AudioClip clip, bool loop)
    {
        var music = RL.LoadMusicStream(clip.FilePath);
        if (music.FrameCount == 0)
        {
            log.Write(LogLevel.Error, $"Sound {clip.Path} could not be opened for streaming from {clip.FilePath}");
            return null;
        }
        music.Looping = loop;
        RL.PlayMusicStream(music);
        return new MusicVoice(music, loop);
    }

    private SoundVoice? StartSound(AudioClip clip, bool loop)
    {
        if (!_decoded.TryGetValue(clip.FilePath, out var decoded))
        {
            var sound = RL.LoadSound(clip.FilePath);
            decoded = sound.FrameCount > 0 ? new Decoded(sound) : null;
            if (decoded is null) log.Write(LogLevel.Error, $"Sound {clip.Path} could not be read from {clip.FilePath}");
            _decoded[clip.FilePath] = decoded;
        }
        if (decoded is null) return null;
        var alias = decoded.Idle.Count > 0 ? decoded.Idle.Pop() : RL.LoadSoundAlias(decoded.Sound);
        RL.PlaySound(alias);
        return new SoundVoice(decoded, alias, loop);
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        v.Stop();
        Release(v);
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) v.SetVolume(Math.Clamp(volume, 0f, 1f));
    }

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && v.Playing;

    public void SetPaused(bool paused)
    {
        if (_paused == paused) return;
        _paused = paused;
        foreach (var v in _voices.Values) v.Hold(paused);
    }

    public void Update(float dt)
    {
        // A held sound reads as not playing: finishing or looping it now would lose its place.
        if (_paused) return;
        List<int>? done = null;
        foreach (var (id, v) in _voices)
        {
            if (!v.Update()) (done ??= []).Add(id);
        }
        if (done is null) return;
        foreach (var id in done)
        {
            if (_voices.Remove(id, out var v)) Release(v);
        }
    }

    /// <summary>A finished sound's alias goes back to its clip for the next play; a stream is closed.</summary>
    private static void Release(Voice v)
    {
        switch (v)
        {
            case SoundVoice s: RL.StopSound(s.Alias); s.Clip.Idle.Push(s.Alias); break;
            case MusicVoice m: RL.StopMusicStream(m.Music); RL.UnloadMusicStream(m.Music); break;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var v in _voices.Values)
        {
            v.Stop();
            Release(v);
        }
        _voices.Clear();
        foreach (var d in _decoded.Values.OfType<Decoded>())
        {
            foreach (var a in d.Idle) RL.UnloadSoundAlias(a);
            RL.UnloadSound(d.Sound);
        }
        _decoded.Clear();
        RL.CloseAudioDevice();
    }
}

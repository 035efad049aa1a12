using BeetleSummer.Engine;

namespace BeetleSummer.Game;

public abstract partial class Base
{
    /// <summary>Plays <paramref name="c"/> once on channel <paramref name="idx"/> (one sound object per channel, made on demand).</summary>
    public void AudioShot(int idx, AudioClip? c)
    {
        if (!_audTbl.TryGetValue(idx, out var o) || !SceneObject.Alive(o))
        {
            o = World.CreateObject("AudioShot" + idx);
            var src = o.AddComponent<AudioSource>();
            src.playOnAwake = false;
            _audTbl[idx] = o;
        }
        o.GetComponent<AudioSource>()!.PlayOneShot(c);
    }

    /// <summary>Sets every sound source of <paramref name="g"/> and its descendants to the sound setting.</summary>
    public void SetAudioVol(SceneObject g)
    {
        var src = g.GetComponent<AudioSource>();
        if (src != null) src.volume = _AudioStatus;
        foreach (var c in g.Children) SetAudioVol(c);
    }

    /// <summary>The sound toggle: flips the setting, dims the button icon, and applies it to the music and this controller's sources.</summary>
    public void SetVolumeSimple(SceneObject gm)
    {
        if (_AudioStatus == 1)
        {
            _AudioStatus = 0;
            SetAlpha(gm, 0.5f);
        }
        else
        {
            _AudioStatus = 1;
            SetAlpha(gm, 1f);
        }
        var bgm = GO("_BGM");
        if (bgm != null)
        {
            var src = bgm.GetComponent<AudioSource>() ?? throw new InvalidOperationException("\"_BGM\" has no sound source");
            src.volume = _AudioStatus;
        }
        foreach (var o in GetMyChild(Owner))
        {
            var s = o.GetComponent<AudioSource>();
            if (s != null) s.volume = _AudioStatus;
        }
    }
}

/// <summary>The music keeper: the first one to start survives scene loads; later ones remove themselves.</summary>
public sealed class _BGM : Behaviour
{
    /// <summary>True while no music object is kept (the next one to start is kept).</summary>
    public static bool DontDestroyEnabled = true;

    protected override void OnStart()
    {
        // The music follows the music level of the settings, every other sound the effects level.
        if (Owner.GetComponent<AudioSource>() is { } music) music.bus = AudioBus.Music;
        if (DontDestroyEnabled)
        {
            World.KeepAcrossLoads(Owner);
            DontDestroyEnabled = false;
        }
        else
        {
            // Silence this copy at once, so the kept music never doubles for a frame.
            var src = Owner.GetComponent<AudioSource>();
            if (src != null)
            {
                src.Stop();
                src.Enabled = false;
            }
            World.Destroy(Owner);
        }
    }
}

using System.Diagnostics;
using BeetleSummer.Engine;
using BeetleSummer.Engine.Raylib;

namespace BeetleSummer.Window.Tests;

/// <summary>
/// Sound through raylib's device. CI has no sound card; a null ALSA device (.ci/alsa-null.conf through
/// ALSA_CONFIG_PATH) lets the real path run there. That device keeps no time (it takes any amount of sound at
/// once), so checks that need sounds to last as long as they are run only on a device with a clock (a sound card,
/// or a sound server's null sink). Without any device these tests skip; the silent path is tested on its own.
/// </summary>
public sealed class AudioTests
{
    /// <summary>A 16-bit mono sine tone of the given length at 22050 Hz.</summary>
    private static void Wav(string file, float seconds)
    {
        const int rate = 22050;
        var frames = (int)(rate * seconds);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        using var w = new BinaryWriter(File.Create(file));
        w.Write("RIFF"u8); w.Write(36 + frames * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(frames * 2);
        for (var i = 0; i < frames; i++) w.Write((short)(MathF.Sin(i * 440f * MathF.Tau / rate) * 8000));
    }

    private sealed class Device : IDisposable
    {
        public Device()
        {
            Wav(Path.Combine(Assets.Root, "Audio/pon.wav"), 0.2f);
            Wav(Path.Combine(Assets.Root, "Audio/bgm.wav"), 6f);
            Db = new AssetDatabase(Assets.Root);
            Backend = RaylibAudio.Create(Log);
        }

        public TestAssets Assets { get; } = new();
        public MemoryLogSink Log { get; } = new();
        public AssetDatabase Db { get; }
        public IAudioBackend Backend { get; }
        public AudioClip Clip(string path) => Db.LoadAudio(path)!;

        /// <summary>Lets real time pass with the frame loop's updates, as the game's frames would.</summary>
        public void Run(double seconds)
        {
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed.TotalSeconds < seconds)
            {
                Backend.Update(1f / 60);
                // raylib's own wait needs its window's clock; this runs without a window.
                SpinWait.SpinUntil(() => false, 8);
            }
        }

        /// <summary>Runs frames until the condition holds; false after <paramref name="seconds"/> of real time.</summary>
        public bool RunUntil(Func<bool> condition, double seconds)
        {
            var watch = Stopwatch.StartNew();
            while (!condition())
            {
                if (watch.Elapsed.TotalSeconds > seconds) return false;
                Run(0.02);
            }
            return true;
        }

        public void Dispose()
        {
            Backend.Dispose();
            Assets.Dispose();
        }
    }

    private static Device Open()
    {
        var d = new Device();
        if (d.Backend is HeadlessAudio)
        {
            d.Dispose();
            Ci.SkipUnless(false, "No sound device (set ALSA_CONFIG_PATH to .ci/alsa-null.conf for a null one).");
        }
        return d;
    }

    [SkippableFact]
    public void One_shots_get_voices_of_their_own_and_end_with_their_clip()
    {
        using var d = Open();
        var raylib = (RaylibAudioBackend)d.Backend;
        var pon = d.Clip("Audio/pon");
        var a = d.Backend.Play(pon, 1f, false);
        var b = d.Backend.Play(pon, 0.5f, false);
        Assert.NotEqual(a, b);
        Assert.False(raylib.IsStreamed(a));
        // How soon a sound counts as over depends on the device's buffering (a sound server's null sink holds about a second).
        Assert.True(d.RunUntil(() => !d.Backend.IsPlaying(a) && !d.Backend.IsPlaying(b), 5), "a 0.2 s clip is still playing after 5 s");
        d.Run(0.05);
        Assert.Equal(0, raylib.VoiceCount);
        // The next play takes a finished voice's alias again.
        var c = d.Backend.Play(pon, 1f, false);
        Assert.True(c > b);
    }

    [SkippableFact]
    public void On_a_device_that_keeps_time_one_shots_of_a_clip_sound_together()
    {
        using var d = Open();
        var bgm = d.Clip("Audio/bgm");
        var probe = d.Backend.Play(bgm, 0f, false);
        d.Run(0.1);
        // Skipped even in CI: no device there keeps time, and this skip says so.
        Skip.IfNot(d.Backend.IsPlaying(probe), "This sound device keeps no time (the null ALSA device takes 6 s of sound at once), so the timing of sounds cannot be measured here");
        d.Backend.Stop(probe);
        var a = d.Backend.Play(bgm, 1f, false);
        var b = d.Backend.Play(bgm, 1f, false);
        d.Run(0.1);
        Assert.True(d.Backend.IsPlaying(a) && d.Backend.IsPlaying(b), "the second play does not cut the first");
        d.Backend.Stop(a);
        Assert.False(d.Backend.IsPlaying(a));
        Assert.True(d.Backend.IsPlaying(b), "stopping one voice leaves the other");
    }

    [SkippableFact]
    public void Long_loops_stream_short_loops_repeat_and_both_stop_when_told()
    {
        using var d = Open();
        var raylib = (RaylibAudioBackend)d.Backend;
        var music = d.Backend.Play(d.Clip("Audio/bgm"), 1f, true);
        var loop = d.Backend.Play(d.Clip("Audio/pon"), 1f, true);
        Assert.True(raylib.IsStreamed(music), "a 6 s loop streams");
        Assert.False(raylib.IsStreamed(loop));
        d.Run(0.6);
        Assert.True(d.Backend.IsPlaying(music) && d.Backend.IsPlaying(loop), "loops keep playing past their length");
        d.Backend.SetVolume(music, 0.25f);
        d.Backend.Stop(music);
        d.Backend.Stop(loop);
        Assert.False(d.Backend.IsPlaying(music) || d.Backend.IsPlaying(loop));
        d.Backend.Stop(music);
        Assert.False(d.Backend.IsPlaying(12345));
    }

    [SkippableFact]
    public void A_clip_whose_file_is_not_a_sound_plays_nothing_and_is_logged_once()
    {
        using var d = Open();
        d.Assets.Write("Audio/broken.wav", "RIFF....WAVEjunk");
        var broken = d.Clip("Audio/broken");
        var v1 = d.Backend.Play(broken, 1f, false);
        var v2 = d.Backend.Play(broken, 1f, false);
        Assert.False(d.Backend.IsPlaying(v1) || d.Backend.IsPlaying(v2));
        Assert.Single(d.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Audio/broken", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_device_the_game_runs_silently_and_says_so_once()
    {
        var log = new MemoryLogSink();
        using var audio = RaylibAudio.Create(log, () => false);
        Assert.IsType<HeadlessAudio>(audio);
        Assert.Equal([(LogLevel.Warning, "No sound device: the game runs silently")], log.Lines);
    }
}

using System.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace BeetleSummer.Engine.Raylib;

/// <summary>Sound output through raylib; without a sound device the game runs silently.</summary>
public static class RaylibAudio
{
    /// <summary>Opens the sound device. Without one, raylib would hand out sounds that play nothing and music
    /// streams that claim to be valid, so the device itself is asked; the silent backend is used then, and the
    /// log says so once.</summary>
    public static IAudioBackend Create(ILogSink log) => Create(log, OpenDevice);

    internal static IAudioBackend Create(ILogSink log, Func<bool> openDevice)
    {
        if (openDevice()) return new RaylibAudioBackend(log);
        log.Write(LogLevel.Warning, "No sound device: the game runs silently");
        return new HeadlessAudio();
    }

    /// <summary>
    /// The game's sound: the device is opened on a worker while the window opens, and the backend waits for it at
    /// its first use. A device that keeps no time (one that takes any amount of sound at once, as the null ALSA
    /// device does) is closed again and the game runs silently: nothing can be heard from it, and its mixing
    /// thread would keep a core busy for as long as it was open.
    /// </summary>
    public static IAudioBackend OpenBeside(ILogSink log) => new LateAudio(Task.Run(() =>
    {
        try
        {
            return Create(log, () => OpenDevice() && KeepsTime(log));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            log.Write(LogLevel.Warning, "The sound device could not be opened: the game runs silently", e);
            return new HeadlessAudio();
        }
    }));

    private static bool OpenDevice()
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitAudioDevice();
        return RL.IsAudioDeviceReady();
    }

    private static long _mixedFrames;

    [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static unsafe void CountFrames(void* buffer, uint frames) => Interlocked.Add(ref _mixedFrames, frames);

    /// <summary>True when the open device takes sound at about the pace it plays it. Watches how many frames the
    /// mixer hands it in a short while: a device that keeps time asks for its buffer's worth and then a second of
    /// sound a second; one that keeps no time asks for many seconds' worth at once.</summary>
    private static unsafe bool KeepsTime(ILogSink log)
    {
        const double watch = 0.08;
        Interlocked.Exchange(ref _mixedFrames, 0);
        RL.AttachAudioMixedProcessor(&CountFrames);
        var clock = Stopwatch.StartNew();
        using (var never = new ManualResetEventSlim()) never.Wait(TimeSpan.FromSeconds(watch));
        var frames = Interlocked.Read(ref _mixedFrames);
        var seconds = clock.Elapsed.TotalSeconds;
        RL.DetachAudioMixedProcessor(&CountFrames);
        // raylib mixes at 48 kHz unless built otherwise; a buffer of up to half a second on top is still keeping time.
        var keeps = frames <= 48000 * (seconds + 0.5);
        if (!keeps)
        {
            RL.CloseAudioDevice();
            log.Write(LogLevel.Debug, $"The sound device took {frames / 48000.0:F1} s of sound in {seconds:F2} s: it keeps no time");
        }
        return keeps;
    }

    /// <summary>A backend whose device is still being opened: every call waits for it (the first frame's music
    /// comes well after the window's opening, so in practice none does).</summary>
    private sealed class LateAudio(Task<IAudioBackend> opening) : IAudioBackend
    {
        private IAudioBackend Backend => opening.GetAwaiter().GetResult();

        public int Play(AudioClip clip, float volume, bool loop) => Backend.Play(clip, volume, loop);
        public void Stop(int voice) => Backend.Stop(voice);
        public void SetVolume(int voice, float volume) => Backend.SetVolume(voice, volume);
        public bool IsPlaying(int voice) => Backend.IsPlaying(voice);
        public void Update(float dt) => Backend.Update(dt);
        public void SetPaused(bool paused) => Backend.SetPaused(paused);
        public void Dispose() => Backend.Dispose();
    }
}

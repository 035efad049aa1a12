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

    private static bool OpenDevice()
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.InitAudioDevice();
        return RL.IsAudioDeviceReady();
    }
}

using BeetleSummer.Engine;
using BeetleSummer.Engine.Raylib;

namespace BeetleSummer.Window.Tests;

/// <summary>The game's sound as the desktop opens it: beside the window, and silent on a device that keeps no
/// time, whose mixing thread would otherwise keep a core busy for nothing.</summary>
public sealed class GameAudioTests
{
    [SkippableFact]
    public void On_a_device_that_keeps_no_time_the_game_closes_it_and_runs_silently()
    {
        var conf = Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH") ?? "";
        Skip.IfNot(conf.EndsWith("alsa-null.conf", StringComparison.Ordinal), "needs the null ALSA device (ALSA_CONFIG_PATH=.ci/alsa-null.conf)");
        var log = new MemoryLogSink();
        using var audio = RaylibAudio.OpenBeside(log);
        audio.Update(1 / 60f); // waits for the device to be opened and tried
        Assert.False(Raylib_cs.Raylib.IsAudioDeviceReady());
        Assert.Contains((LogLevel.Warning, "No sound device: the game runs silently"), log.Lines);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Debug && l.Message.EndsWith("it keeps no time", StringComparison.Ordinal));
    }
}

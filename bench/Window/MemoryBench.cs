using BeetleSummer.Engine;
using BeetleSummer.Game;

namespace BeetleSummer.WindowBench;

/// <summary>Peak memory of the running game: every scene it ships, each for a few seconds of frames, then the
/// bench scene's sprites and texts; the peak resident set as the kernel counted it (GL memory included, as
/// llvmpipe keeps textures in the process).</summary>
internal static class MemoryBench
{
    public static void Run(int framesPerScene)
    {
        using var session = new Session(Path.Combine(AppContext.BaseDirectory, "assets"), [GameEntry.Assembly], GameEntry.Boot);
        foreach (var name in session.World.Assets.SceneNames().Order(StringComparer.Ordinal).ToList())
        {
            session.World.Scenes.LoadSceneNow(name);
            for (var i = 0; i < framesPerScene; i++) session.Window.Frame();
            Report.Line($"  after {name}: resident {Status("VmRSS")} MB, textures {session.Window.Textures.Bytes >> 20} MB, glyph atlases {session.Window.Text.Bytes >> 20} MB");
        }
        Report.Line($"Memory: peak resident set {Status("VmHWM")} MB (limit 250), managed heap {GC.GetTotalMemory(false) >> 20} MB");
    }

    private static long Status(string key)
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            if (line.StartsWith(key + ":", StringComparison.Ordinal)) return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture) / 1024;
        }
        return -1;
    }
}

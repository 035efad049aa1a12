using BeetleSummer.Engine;

namespace BeetleSummer.Game;

/// <summary>The script's "ads" command, which steers the simulated network:
/// "ads fill on|off" (loads asked from now on succeed or fail) and
/// "ads show complete|close|fail" (what every full-window ad shown from now on does).</summary>
internal static class AdScriptCommands
{
    public static void Add(ScriptRunner runner) => runner.Commands["ads"] = Run;

    private static void Run(ScriptRunner r, string args)
    {
        var parts = args.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var net = AdNetworks.Simulated(r.World);
        if (net is null) r.Fail("the game is not using the simulated ad network");
        switch (parts)
        {
            case ["fill", "on"]: net!.FillRate = 1; break;
            case ["fill", "off"]: net!.FillRate = 0; break;
            case ["show", "complete"]: net!.ShowOutcome = AdShowOutcome.Complete; break;
            case ["show", "close"]: net!.ShowOutcome = AdShowOutcome.Close; break;
            case ["show", "fail"]: net!.ShowOutcome = AdShowOutcome.Fail; break;
            default: r.Fail($"expected \"ads fill on|off\" or \"ads show complete|close|fail\", not \"ads {args}\""); break;
        }
    }
}

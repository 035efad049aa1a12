using BeetleSummer.Engine;

namespace BeetleSummer.Game;

/// <summary>The script's "store" command, which steers the simulated store:
/// "store answer buy|cancel|fail|ask" (how every purchase dialog from now on is answered; a script starts with buy).</summary>
internal static class StoreScriptCommands
{
    public static void Add(ScriptRunner runner)
    {
        runner.Commands["store"] = Run;
        if (PurchaseStores.Simulated(runner.World) is { } store) store.Answer = StoreAnswer.Buy;
    }

    private static void Run(ScriptRunner r, string args)
    {
        var parts = args.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var store = PurchaseStores.Simulated(r.World);
        if (store is null) r.Fail("the game is not using the simulated store");
        switch (parts)
        {
            case ["answer", "buy"]: store!.Answer = StoreAnswer.Buy; break;
            case ["answer", "cancel"]: store!.Answer = StoreAnswer.Cancel; break;
            case ["answer", "fail"]: store!.Answer = StoreAnswer.Fail; break;
            case ["answer", "ask"]: store!.Answer = StoreAnswer.Ask; break;
            default: r.Fail($"expected \"store answer buy|cancel|fail|ask\", not \"store {args}\""); break;
        }
    }
}

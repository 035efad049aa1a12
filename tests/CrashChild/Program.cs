using BeetleSummer.Engine;
using BeetleSummer.Game;

namespace BeetleSummer.CrashChild;

/// <summary>
/// Saves for ever, the way the game saves, so that a test can kill it at any moment: each round loads the collection,
/// appends a bug numbered with the next serial and stores that serial as the catch counter of the progress record.
/// Even rounds save the collection, then the progress record; odd rounds save both in one commit, as the catch does.
/// "saved N" goes out only after the round's saves returned.
/// Usage: CrashChild &lt;data folder&gt; [asset folder]
/// With "purchases" first, it buys in the bank for ever instead (<see cref="Purchases"/>).
/// </summary>
public static class Program
{
    // The collection grows to this size, then the oldest bug goes for each new one (a big record, but a bounded run).
    private const int MaxBugs = 1000;

    public static int Main(string[] args)
    {
        if (args.Length > 1 && args[0] == "purchases") return Purchases(args[1], args.Length > 2 ? args[2] : Path.Combine(AppContext.BaseDirectory, "assets"));
        if (args.Length < 1)
        {
            Console.Error.WriteLine("usage: CrashChild <data folder> [asset folder]");
            return 2;
        }
        var assets = args.Length > 1 ? args[1] : Path.Combine(AppContext.BaseDirectory, "assets");
        using var game = new GameHarness(new HarnessOptions
        {
            AssetRoot = assets,
            DataDir = args[0],
            ComponentAssemblies = [GameEntry.Assembly],
            Boot = GameEntry.Boot,
        });
        var stdout = Console.Out;
        stdout.WriteLine("ready");
        stdout.Flush();
        while (true)
        {
            var serial = SaveOneRound();
            stdout.WriteLine($"saved {serial}");
            stdout.Flush();
        }
    }

    private static int SaveOneRound()
    {
        var progress = new dDataMain().MyLoad();
        var collection = new dDataBeetle().MyLoad();
        // A kill between the two saves leaves the collection one round ahead: carry on from there.
        var last = collection.myBugs.Count > 0 ? collection.myBugs[^1].idx : 0;
        var serial = Math.Max(progress.musitoriCount, last) + 1;
        var master = collection.Master;
        collection.myBugs.Add(new MyBugs
        {
            idx = serial,
            lvl = 1 + serial % 50,
            nenrei = serial % 480,
            keyIMG = master[serial % master.Count].IMG ?? "",
            tp = serial % 3,
            youcuCount = 120 - serial % 120,
            traningFLg = serial % 7 == 0,
        });
        if (collection.myBugs.Count > MaxBugs) collection.myBugs.RemoveAt(0);
        master[serial % master.Count].FLG = true;
        progress.musitoriCount = serial;
        progress.goldCoin += 10;
        if (serial % 2 == 1)
        {
            // Odd rounds save as the catch does: both records in one commit.
            DataMng.SaveTogether(typeof(dDataBeetle), collection, typeof(dDataMain), progress);
            return serial;
        }
        collection.MySave();
        progress.MySave();
        return serial;
    }

    /// <summary>
    /// Buys a rice ball in the bank for ever, so that a test can kill it around a credit: every third purchase the
    /// player leaves the bank before the store completes it (it is then credited when the bank opens again).
    /// "bought N" goes out once the store has recorded N purchases.
    /// </summary>
    private static int Purchases(string data, string assets)
    {
        using var game = new GameHarness(new HarnessOptions
        {
            AssetRoot = assets,
            DataDir = data,
            ComponentAssemblies = [GameEntry.Assembly],
            Boot = GameEntry.Boot,
        });
        game.World.MakeCurrent();
        game.Prefs.SetInt("_keyTutorial", 3);
        var store = PurchaseStores.Simulated(game.World)!;
        store.Answer = StoreAnswer.Buy;
        store.CompletionDelay = 0.1f;
        game.LoadScene("Bank");
        if (!game.StepUntil(() => store.IsInitialized)) return 3;
        var stdout = Console.Out;
        stdout.WriteLine("ready");
        stdout.Flush();
        for (var round = 1; ; round++)
        {
            // What came in (a purchase kept from before, or the last one) shows over the products: close it first.
            if (game.Find("Canvas/getpnl/closebtn") is not null) game.Click("Canvas/getpnl/closebtn");
            var before = store.PurchaseCount;
            game.Click("buy1");
            stdout.WriteLine($"bought {store.PurchaseCount}");
            stdout.Flush();
            if (store.PurchaseCount != before + 1) return 4;
            if (round % 3 == 0)
            {
                game.LoadScene("SampleScene");
                game.Advance(0.2f);
                game.LoadScene("Bank");
            }
            game.Advance(0.2f);
        }
    }
}

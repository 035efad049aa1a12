using BeetleSummer.Engine;
using BeetleSummer.Game;

namespace BeetleSummer.Tests.Shared;

/// <summary>
/// Every shipped scene brought to a state it stays in for a while: a player past the tutorial, the catch with its time
/// running and bugs out, the fight with both fighters standing. The frame tests hold such frames to allocate nothing.
/// </summary>
internal static class SteadyScenes
{
    public static readonly string[] Names = ["Title", "op", "musitoriMap", "mushitori", "BattleMap", "Battle1", "SampleScene", "Traning", "Koya", "Trophy", "Book", "btlShop", "Bank"];

    /// <summary>Frames run after the load before any is held: the start sequences, the first clones and the first
    /// sweeps of the caches are over by then (the title goes on to the opening after five seconds). The fight runs
    /// through its first clash too: when the two fly apart after its hit-stop, the physics' solver grows once to the
    /// most contacts the fight has.</summary>
    public static int Settle(string scene) => scene switch { "Title" => 60, "Battle1" => 300, _ => 240 };

    /// <summary>What a scene needs before it loads: the store's tutorial stage, a bug to fight with, the catch's area.</summary>
    public static void Prepare(World w, string scene)
    {
        w.MakeCurrent();
        // The opening is a new player's; every other scene is held for a player past the tutorial.
        w.Prefs.SetInt("_keyTutorial", scene == "op" ? 0 : 3);
        switch (scene)
        {
            case "mushitori":
                // The night forest: the busiest of the areas, its own layers and fireflies over the shared pictures.
                mMain.bType = 4;
                break;
            case "Battle1":
                var d = new dDataBeetle().MyLoad();
                d.myBugs.Add(new MyBugs { keyIMG = "kabuto01", lvl = 5, nenrei = 1, maxNenrei = 3, idx = d.myBugs.Count + 1 });
                DataMng.Save(typeof(dDataBeetle), d);
                bMain.bIdx = 1;
                bMain.mb = d.myBugs[^1];
                break;
        }
    }

    /// <summary>A count that moves when a frame makes something new: objects put into the world or destroyed, and in
    /// the fight a line added to the battle's log (a new text to show). Frames that leave it as it was are held.</summary>
    public static long Changes(World w, string scene) =>
        w.ObjectChanges + (scene == "Battle1" ? w.Find("Main")?.GetComponent<bMain>()?.Message.Count ?? 0 : 0);

    /// <summary>Null while the scene is in the state the test holds; otherwise what is wrong.</summary>
    public static string? NotRunning(World w, string scene)
    {
        if (w.Scenes.ActiveSceneName != scene) return $"the scene is {w.Scenes.ActiveSceneName}, not {scene}";
        switch (scene)
        {
            case "mushitori":
                var c = w.Find("Main")?.GetComponent<mMain>();
                if (c is null || c.tm <= 0 || c.tm >= mMain.CatchSeconds) return "the catch's time is not running";
                if (c.btls.Count == 0) return "no bug is out";
                break;
            case "Battle1":
                var b = w.Find("Main")?.GetComponent<bMain>();
                if (b is null || b.endFlg || b.WinFlg) return "the fight is over";
                if (w.Find("mybeetle") is null || w.Find("enemy") is null) return "a fighter is missing";
                break;
        }
        return null;
    }
}

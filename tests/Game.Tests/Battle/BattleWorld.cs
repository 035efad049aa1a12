using System.Numerics;
using BeetleSummer.Engine;
using BeetleSummer.Game;

namespace BeetleSummer.Game.Tests.Battle;

/// <summary>The shipped game headless, with a save set up by hand, for the battle map and the battle.</summary>
internal sealed class BattleWorld(string language = "English") : IDisposable
{
    public GameHarness H { get; } = new(new HarnessOptions
    {
        AssetRoot = TestGame.ShippedAssets,
        Language = language,
        ComponentAssemblies = [GameEntry.Assembly],
        Boot = GameEntry.Boot,
    });

    public World World => H.World;

    public BattleWorld Tutorial(int stage)
    {
        H.Prefs.SetInt("_keyTutorial", stage);
        return this;
    }

    public BattleWorld Bug(string key, int lvl = 1, int nenrei = 0, int tp = 0, int maxNenrei = 3)
    {
        World.MakeCurrent();
        var d = new dDataBeetle().MyLoad();
        d.myBugs.Add(new MyBugs { keyIMG = key, lvl = lvl, nenrei = nenrei, tp = tp, maxNenrei = maxNenrei, idx = d.myBugs.Count + 1 });
        DataMng.Save(typeof(dDataBeetle), d);
        return this;
    }

    public dDataMain Main
    {
        get { World.MakeCurrent(); return new dDataMain().MyLoad(); }
    }

    public void SaveMain(Action<dDataMain> change)
    {
        var d = Main;
        change(d);
        DataMng.Save(typeof(dDataMain), d);
    }

    /// <summary>Starts "Battle1" on <paramref name="stage"/> with the first stored bug (or none) handed over.</summary>
    public bMain Battle(int stage = 1, bool handOver = true)
    {
        World.MakeCurrent();
        bMain.bIdx = stage;
        bMain.mb = handOver ? new dDataBeetle().MyLoad().myBugs.FirstOrDefault() : null;
        H.LoadScene("Battle1");
        H.Step();
        return Flow;
    }

    public bMain Flow => H.Get("Main").GetComponent<bMain>()!;
    public bBtlControl Fighter => H.Get("mybeetle").GetComponent<bBtlControl>()!;
    public bEnemyControl Enemy => H.Get("enemy").GetComponent<bEnemyControl>()!;

    /// <summary>Steps until the fighter is in recoil (a clash happened); false if none within the time.</summary>
    public bool StepToClash(float seconds = 15) => H.StepUntil(() => Fighter.htb, seconds);

    public int Plays(string clip) => H.Audio.Played.Count(p => p.Clip.Contains(clip, StringComparison.OrdinalIgnoreCase));

    public int Clones(string name) => World.AllObjects(false).Count(o => o.Name == name && o.ActiveInHierarchy);

    public static Vector2 Flat(SceneObject o) => new(o.Position.X, o.Position.Y);

    public void Dispose() => H.Dispose();
}

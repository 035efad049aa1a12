using BenchmarkDotNet.Attributes;
using BeetleSummer.Engine;
using BeetleSummer.Game;

namespace BeetleSummer.Bench;

/// <summary>One headless frame of a battle, physics included: a fight that goes on clash after clash (neither side
/// can fall), and the win panel with its fireworks.</summary>
[MemoryDiagnoser]
[MedianColumn]
[IterationTime(250)]
public class BattleBenchmarks
{
    private BenchWorld _fight = null!;
    private BenchWorld _won = null!;
    private bBtlControl _fighter = null!;
    private bEnemyControl _enemy = null!;
    private bMain _main = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _fight = Start(out _fighter, out _enemy);
        _main = _fight.Harness.Get("Main").GetComponent<bMain>()!;
        _fighter.Life = _fighter.Lifeb = _enemy.Life = _enemy.Lifeb = 1e9f;
        if (!_fight.Harness.StepUntil(() => _fighter.htb, 15)) throw new InvalidOperationException("the fighters never met");

        _won = Start(out var f, out _);
        var main = _won.Harness.Get("Main").GetComponent<bMain>()!;
        main.bcnt = 3;
        f.Attack = 1e9f;
        if (!_won.Harness.StepUntil(() => main.endFlg, 20)) throw new InvalidOperationException("the battle was not won");
        _won.Harness.Advance(5);    // fireworks under way
    }

    private static BenchWorld Start(out bBtlControl fighter, out bEnemyControl enemy)
    {
        var w = new BenchWorld();
        var h = w.Harness;
        h.World.MakeCurrent();
        var d = new dDataBeetle().MyLoad();
        d.myBugs.Add(new MyBugs { keyIMG = "kabuto04", idx = 1 });
        DataMng.Save(typeof(dDataBeetle), d);
        bMain.bIdx = 1;
        bMain.mb = null;
        h.LoadScene("Battle1");
        h.Step();
        fighter = h.Get("mybeetle").GetComponent<bBtlControl>()!;
        enemy = h.Get("enemy").GetComponent<bEnemyControl>()!;
        return w;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _fight.Dispose();
        _won.Dispose();
    }

    [Benchmark(Description = "World.Step of a fight: clashes, knock-backs, hit effects, a tap every fifth frame")]
    public void Fight()
    {
        _fight.World.MakeCurrent();
        if (++_frame % 5 == 0) _fighter.btlClick();
        // A battle is over within a minute or two; a fight kept going for millions of frames would grow its log
        // far beyond any real one, so the log starts afresh as a new battle's would.
        if (_frame % 7200 == 0) _main.Message.Clear();
        _fight.World.Step(1 / 60f);
    }

    [Benchmark(Description = "World.Step of the win panel with fireworks")]
    public void Fireworks()
    {
        _won.World.MakeCurrent();
        _won.World.Step(1 / 60f);
    }
}

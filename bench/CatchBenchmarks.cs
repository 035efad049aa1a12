using BenchmarkDotNet.Attributes;
using BeetleSummer.Engine;
using BeetleSummer.Game;

namespace BeetleSummer.Bench;

/// <summary>One headless frame of the timed catch at its busiest: honey (three bugs at once), rain, the cap reached.</summary>
[MemoryDiagnoser]
public class CatchBenchmarks
{
    private BenchWorld _world = null!;
    private mMain _main = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new BenchWorld();
        var h = _world.Harness;
        h.Prefs.SetInt("_keyTutorial", 1);
        mMain.bType = 1;
        h.LoadScene("mushitori");
        h.Step();
        _main = h.Get("Main").GetComponent<mMain>()!;
        _main.ameFlg = true;
        _main.maxCount = 2;
        _main.HunyBtnClick();
        // Honey stays on for the whole run, and the clock never runs out.
        _main.CancelInvoke(nameof(mMain.HunyBtnClickENd));
        if (!h.StepUntil(() => _main.btls.Count == 3 && h.Find("ame") != null, 30))
            throw new InvalidOperationException("the catch did not reach its busiest state");
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Description = "World.Step of the catch: honey, rain, three bugs out")]
    public void Step()
    {
        if (_main.tm < 10) _main.tm = 50;
        _world.World.Step(1 / 60f);
    }
}

using BenchmarkDotNet.Attributes;
using BeetleSummer.Game;

namespace BeetleSummer.Bench;

/// <summary>One headless frame of the forest map in winter, with the snow at its thickest (a flake every 0.1 s).</summary>
[MemoryDiagnoser]
public class MapBenchmarks
{
    private BenchWorld _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new BenchWorld();
        var h = _world.Harness;
        h.Prefs.SetInt("_keyTutorial", 3);
        new dDataMain { kisetsuCnt = 10, _bsNTime = 1 }.MySave();
        h.LoadScene("musitoriMap");
        // Long enough for the first flakes to reach the bottom: as many fall in as melt away from now on.
        h.Advance(12);
        if (h.World.AllObjects(false).Count(o => o.Name == "yuki") < 60)
            throw new InvalidOperationException("the snow did not reach its thickest");
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Description = "World.Step of the forest map in a snowfall")]
    public void Step() => _world.World.Step(1 / 60f);
}

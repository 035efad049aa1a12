using BenchmarkDotNet.Attributes;
using BeetleSummer.Engine;
using BeetleSummer.Game;

namespace BeetleSummer.Bench;

/// <summary>A controller looks up a scene object it has looked up before (screens do this every frame).</summary>
[MemoryDiagnoser]
public class LookupBenchmarks
{
    private BenchWorld _world = null!;
    private BenchController _ctl = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new BenchWorld();
        FrameBenchmarks.BuildScene(_world.World, objects: 200, behaviours: 1);
        _world.World.Step(1 / 60f);
        _ctl = _world.World.AllComponents<BenchController>().First();
        if (_ctl.GO("obj150") is null) throw new InvalidOperationException("the looked-up object is missing");
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Description = "GO of a cached name")]
    public SceneObject? CachedGO() => _ctl.GO("obj150");
}

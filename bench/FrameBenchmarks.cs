using System.Numerics;
using BenchmarkDotNet.Attributes;
using BeetleSummer.Engine;
using BeetleSummer.Game;

namespace BeetleSummer.Bench;

/// <summary>One headless frame of a busy screen: 500 objects in small trees, 50 of them with a controller.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private BenchWorld _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new BenchWorld();
        BuildScene(_world.World, objects: 500, behaviours: 50);
        _world.World.Step(1 / 60f); // starts the controllers
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Description = "World.Step, 500 objects, 50 behaviours")]
    public void Step() => _world.World.Step(1 / 60f);

    /// <summary>A camera and <paramref name="objects"/> objects named obj0, obj1 ... in trees of ten (a parent and nine
    /// children), the first <paramref name="behaviours"/> of them carrying a <see cref="BenchController"/>.</summary>
    internal static void BuildScene(World world, int objects, int behaviours)
    {
        world.MakeCurrent();
        var camera = world.CreateObject("Main Camera");
        camera.AddComponent<Camera>();
        camera.AddComponent<AudioSource>();
        SceneObject? parent = null;
        var withController = 0;
        for (var i = 0; i < objects; i++)
        {
            if (i % 10 == 0) parent = null;
            var o = world.CreateObject("obj" + i, parent);
            o.LocalPosition = new Vector3(i % 20, i / 20, 0);
            parent ??= o;
            if (withController < behaviours && i % (objects / behaviours) == 0)
            {
                o.AddComponent<BenchController>();
                withController++;
            }
        }
    }
}

/// <summary>What a typical screen does each frame: a couple of cached lookups and a little movement.</summary>
public sealed class BenchController : Base
{
    private float _t;

    public override void Start2() { }

    public override void Update2()
    {
        _t += World.Time.DeltaTime;
        var cam = GO("Main Camera");
        var self = Owner;
        if (cam is not null) self.LocalPosition = new Vector3(self.LocalPosition.X, self.LocalPosition.Y + MathF.Sin(_t) * 0.01f, 0);
    }
}

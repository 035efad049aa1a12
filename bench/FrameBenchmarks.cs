using System.Numerics;
using BenchmarkDotNet.Attributes;
using BeetleSummer.Engine;
using BeetleSummer.Game;

namespace BeetleSummer.Bench;

/// <summary>
/// One headless frame of a busy screen: 500 objects, 50 of them with a controller, 100 of them the rows of five
/// scroll lists on a canvas (each list a layout group). Beside it, the walk of the whole tree that a layout pass
/// made twice a frame before the world kept its list of layout groups: what a pass no longer pays.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private BenchWorld _world = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new BenchWorld();
        BuildScene(_world.World, objects: 500, behaviours: 50, lists: 5, rowsPerList: 19);
        _world.World.Step(1 / 60f); // starts the controllers
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Description = "World.Step, 500 objects, 50 behaviours, 5 layout lists")]
    public void Step() => _world.World.Step(1 / 60f);

    [Benchmark(Description = "reference: two walks of the whole tree looking for layout groups")]
    public int TreeWalks() => Walk(_world.World) + Walk(_world.World);

    private static int Walk(World world)
    {
        var found = 0;
        foreach (var r in world.Roots) found += Walk(r);
        return found;
    }

    private static int Walk(SceneObject o)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return 0;
        var found = o.GetComponent<LayoutGroup>() is null ? 0 : 1;
        var kids = o.Children;
        for (var i = 0; i < kids.Count; i++) found += Walk(kids[i]);
        return found;
    }

    /// <summary>A camera, a canvas with <paramref name="lists"/> vertical lists of <paramref name="rowsPerList"/> rows,
    /// and world objects named obj0, obj1 ... in trees of ten (a parent and nine children) up to
    /// <paramref name="objects"/> in all, the first <paramref name="behaviours"/> of them carrying a <see cref="BenchController"/>.</summary>
    internal static void BuildScene(World world, int objects, int behaviours, int lists = 0, int rowsPerList = 0)
    {
        world.MakeCurrent();
        var camera = world.CreateObject("Main Camera");
        camera.AddComponent<Camera>();
        camera.AddComponent<AudioSource>();
        var made = 0;
        if (lists > 0)
        {
            var canvas = world.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            made++;
            for (var l = 0; l < lists; l++)
            {
                var list = world.CreateObject("list" + l, canvas);
                list.AddComponent<RectTransform>().sizeDelta = new Vector2(240, 600);
                list.LocalPosition = new Vector3(-500 + l * 250, 0, 0);
                list.AddComponent<LayoutGroup>();
                made++;
                for (var r = 0; r < rowsPerList; r++)
                {
                    var row = world.CreateObject("row" + r, list);
                    row.AddComponent<RectTransform>().sizeDelta = new Vector2(220, 40);
                    row.AddComponent<Image>();
                    made++;
                }
            }
        }
        SceneObject? parent = null;
        var withController = 0;
        var rest = objects - made;
        for (var i = 0; i < rest; i++)
        {
            if (i % 10 == 0) parent = null;
            var o = world.CreateObject("obj" + i, parent);
            o.LocalPosition = new Vector3(i % 20, i / 20, 0);
            parent ??= o;
            if (withController < behaviours && i % (rest / behaviours) == 0)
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

using System.Numerics;
using BenchmarkDotNet.Attributes;
using BeetleSummer.Engine;
using BeetleSummer.Game;

namespace BeetleSummer.Bench;

/// <summary>
/// The shop's sale list with 5 and with 1000 owned bugs, headless: opening the shop (the scene load that renumbers and
/// saves the collection and shows the cards, and its first frame), one frame with the shop still, and one frame of
/// scrolling (a wheel notch a frame, turning at the ends).
/// </summary>
[MemoryDiagnoser]
public class ShopListBenchmarks
{
    private BenchWorld _world = null!;
    private Vector2 _centre;
    private ScrollRect _list = null!;
    private float _notch = -1;

    [Params(5, 1000)]
    public int Bugs;

    [GlobalSetup]
    public void Setup()
    {
        _world = new BenchWorld();
        var h = _world.Harness;
        h.Prefs.SetInt("_keyTutorial", 3);
        _world.SaveCollection(Bugs, everyTenthAnEgg: true);
        Open();
        var view = h.Get("Canvas/salelist/view");
        _centre = ObjectPath.ScreenCentre(_world.World, view);
        _list = view.GetComponent<ScrollRect>()!;
        if (h.World.AllObjects(false).Count(o => o.Name == "charlbl" && o.ActiveInHierarchy) == 0)
            throw new InvalidOperationException("the shop's list did not open");
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Description = "open the shop (load the scene, build the list) and run its first frame")]
    public void Open()
    {
        _world.World.Scenes.LoadSceneNow("btlShop");
        _world.World.Step(1 / 60f);
    }

    [Benchmark(Description = "World.Step with the shop open and still")]
    public void Still() => _world.World.Step(1 / 60f);

    [Benchmark(Description = "World.Step scrolling the sale list a wheel notch")]
    public void Scrolling() => _world.ScrollStep(_list, _centre, ref _notch);
}

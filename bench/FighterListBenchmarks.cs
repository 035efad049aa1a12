using System.Numerics;
using BenchmarkDotNet.Attributes;
using BeetleSummer.Engine;
using BeetleSummer.Game;

namespace BeetleSummer.Bench;

/// <summary>
/// The battle map's fighter list with 5 and with 5000 owned bugs, headless: opening it (the stage tap that loads the
/// collection and shows the cards, and the frame in which they start; then the tap that closes it again), one frame
/// with it open and still (beside one with it closed), and one frame of scrolling (a wheel notch a frame, turning at the ends).
/// </summary>
[MemoryDiagnoser]
public class FighterListBenchmarks
{
    private BenchWorld _world = null!;
    private bMap _map = null!;
    private Vector2 _centre;
    private ScrollRect _list = null!;
    private float _notch = -1;

    [Params(5, 5000)]
    public int Bugs;

    [GlobalSetup]
    public void Setup()
    {
        _world = new BenchWorld();
        var h = _world.Harness;
        h.Prefs.SetInt("_keyTutorial", 3);
        _world.SaveCollection(Bugs);
        h.LoadScene("BattleMap");
        h.Step(2);
        _map = h.Get("Main").GetComponent<bMap>()!;
        _map.btlStart(1);
        h.Step(2);
        _centre = ObjectPath.ScreenCentre(_world.World, h.Get("Canvas/btlsscrol/view"));
        _list = h.Get("Canvas/btlsscrol/view").GetComponent<ScrollRect>()!;
        if (h.World.AllObjects(false).Count(o => o.Name == "charlbl" && o.ActiveInHierarchy) == 0)
            throw new InvalidOperationException("the fighter list did not open");
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Description = "open the fighter list and run its first frame, then close it")]
    public void OpenAndClose()
    {
        _map.btlStart(1);   // closes the list left open
        _map.btlStart(1);   // opens it again
        _world.World.Step(1 / 60f);
    }

    [Benchmark(Description = "World.Step with the fighter list closed (the rest of the map: the reference)")]
    public void Closed()
    {
        if (_list.Owner.ActiveInHierarchy) _map.btlStart(1);
        _world.World.Step(1 / 60f);
    }

    [Benchmark(Description = "World.Step with the fighter list open")]
    public void Still() => _world.World.Step(1 / 60f);

    [Benchmark(Description = "World.Step scrolling the fighter list a wheel notch")]
    public void Scrolling() => _world.ScrollStep(_list, _centre, ref _notch);
}

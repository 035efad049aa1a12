using BenchmarkDotNet.Attributes;
using BeetleSummer.Engine;

namespace BeetleSummer.Bench;

/// <summary>
/// What the keys' focus costs a frame: the busy screen of <see cref="FrameBenchmarks"/> (500 objects, 100 rows a
/// button each) stepped with the focus hidden and with it shown on a row, which finds the row's rectangle and checks
/// that a tap would still reach it every frame. Beside them, one Tab over those hundred controls.
/// </summary>
[MemoryDiagnoser]
public class FocusBenchmarks
{
    private BenchWorld _hidden = null!;
    private BenchWorld _shown = null!;

    [GlobalSetup]
    public void Setup()
    {
        _hidden = Make();
        _shown = Make();
        _shown.World.Focus.Set(ObjectPath.FindActive(_shown.World, "list2/row7"));
        _shown.World.Step(1 / 60f);
        if (!_shown.World.Focus.Showing) throw new InvalidOperationException("the focus does not show on the bench's row");
    }

    private static BenchWorld Make()
    {
        var w = new BenchWorld();
        FrameBenchmarks.BuildScene(w.World, objects: 500, behaviours: 50, lists: 5, rowsPerList: 19);
        foreach (var row in w.World.AllObjects(false))
        {
            if (row.Name.StartsWith("row", StringComparison.Ordinal)) row.AddComponent<Button>();
        }
        w.World.Step(1 / 60f);
        return w;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _hidden.Dispose();
        _shown.Dispose();
    }

    [Benchmark(Baseline = true, Description = "World.Step, focus hidden")]
    public void Hidden() => _hidden.World.Step(1 / 60f);

    [Benchmark(Description = "World.Step, focus shown on a row")]
    public void Shown() => _shown.World.Step(1 / 60f);

    [Benchmark(Description = "World.Step with a Tab over 95 controls")]
    public void Tab()
    {
        _shown.World.Focus.Key(NavKey.Tab);
        _shown.World.Step(1 / 60f);
    }
}

using BenchmarkDotNet.Attributes;
using BeetleSummer.Engine;
using BeetleSummer.Game;

namespace BeetleSummer.Bench;

/// <summary>
/// The bug book, headless, over the shipped master (71 kinds, every other one caught): a page turned by its control
/// with the frame that shows it, beside one frame of the book left still; and the book opened from scratch (the scene
/// loaded, the collection read, the first page filled) with its first frame.
/// </summary>
[MemoryDiagnoser]
public class BookBenchmarks
{
    private BenchWorld _world = null!;
    private lMain _book = null!;

    [GlobalSetup]
    public void Setup()
    {
        _world = new BenchWorld();
        var h = _world.Harness;
        h.Prefs.SetInt("_keyTutorial", 3);
        _world.World.MakeCurrent();
        var d = new dDataBeetle().MyLoad();
        for (var i = 0; i < d.Master.Count; i += 2) d.Master[i].FLG = true;
        DataMng.Save(typeof(dDataBeetle), d);
        Open();
    }

    private void Open()
    {
        var h = _world.Harness;
        h.LoadScene("Book");
        h.Step(2);
        _book = h.Get("Main").GetComponent<lMain>()!;
        if (h.World.FindWithTag("selbtn").Count != 18) throw new InvalidOperationException("the book's first page is not full");
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Description = "turn a page of the book and run the frame that shows it")]
    public void TurnPage()
    {
        _book.btnNext();
        _world.World.Step(1 / 60f);
    }

    [Benchmark(Description = "World.Step with the book still (the reference)")]
    public void Still() => _world.World.Step(1 / 60f);

    [Benchmark(Description = "open the book from scratch and run its first frame")]
    public void OpenBook()
    {
        _world.Harness.LoadScene("Book");
        _world.World.Step(1 / 60f);
        _book = _world.Harness.Get("Main").GetComponent<lMain>()!;
    }
}

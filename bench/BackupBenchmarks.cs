using BenchmarkDotNet.Attributes;
using BeetleSummer.Desktop;
using BeetleSummer.Engine;
using BeetleSummer.Game;

namespace BeetleSummer.Bench;

/// <summary>
/// What the day's copy of the save adds to a start, beside what every start does anyway with the same file: the store
/// opening it (its checks and journal set-up). The first start of a day copies the save, checks the copy (its records
/// read) and renames it into place; a later start the same day copies and checks it and finds it as in the day's copy.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class BackupBenchmarks
{
    private BenchWorld _world = null!;
    private SaveBackups _backups = null!;
    private string _save = "";
    private DateTime _day = new(2027, 1, 1, 12, 0, 0);

    /// <summary>Owned bugs in the collection (the shipped master is stored beside them).</summary>
    [Params(50, 1000)]
    public int Bugs { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new BenchWorld();
        SaveBenchmarks.Collection(Bugs).MySave();
        new dDataMain { goldCoin = 1234 }.MySave();
        _save = Path.Combine(_world.Harness.DataDir, SaveBackups.SaveFileName);
        _backups = new SaveBackups(_world.Harness.DataDir);
        if (_backups.AtStart(_day) is { } warning) throw new InvalidOperationException(warning);
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Baseline = true, Description = "store opens the save")]
    public long OpenStore()
    {
        using var store = new PrefStore(_save);
        return store.FileReads;
    }

    [Benchmark(Description = "first start of a day: copy made")]
    public string? FirstStartOfADay()
    {
        _day = _day.AddDays(1);
        return _backups.AtStart(_day);
    }

    [Benchmark(Description = "later start the same day: save unchanged")]
    public string? SameDayUnchanged() => _backups.AtStart(_day);
}

/*
 * Setup encodes one collection with the game's codec; both read benchmarks then parse those same
 * bytes, while the write benchmark encodes the same record again into a reused buffer.
 */
using BenchmarkDotNet.Attributes;
using BeetleSummer.Game;

namespace BeetleSummer.Bench;

/// <summary>The record's XML alone, without Base64 or the store: the game's codec beside the XML serializer.</summary>
[MemoryDiagnoser]
public class CodecBenchmarks
{
    private BenchWorld _world = null!;
    private dDataBeetle _record = null!;
    private byte[] _xml = [];
    private readonly ByteBuffer _out = new();

    [Params(50, 1000)]
    public int Bugs { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _world = new BenchWorld();
        _record = SaveBenchmarks.Collection(Bugs);
        RecordCodec.TryWrite(typeof(dDataBeetle), _record, _out);
        // ToArray takes a copy, so the reads keep their input when Write clears and refills the
        // buffer.
        _xml = _out.Written.ToArray();
    }

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    [Benchmark(Description = "codec: read")]
    public object? Read() => RecordCodec.TryRead(typeof(dDataBeetle), _xml);

    [Benchmark(Description = "codec: write")]
    public int Write()
    {
        _out.Clear();
        RecordCodec.TryWrite(typeof(dDataBeetle), _record, _out);
        // The returned length gives BenchmarkDotNet a result to consume, so the work cannot be
        // optimised away.
        return _out.Length;
    }

    [Benchmark(Description = "serializer: read")]
    public object Deserialize() => DataMng.ReadWithSerializer(typeof(dDataBeetle), _xml);
}

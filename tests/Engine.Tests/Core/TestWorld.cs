/*
 * Gives engine tests a temporary asset folder with a harness over it, and a component that records
 * the calls it gets. A test passes files to the constructor or chains Write and Png, then reads
 * Harness or World, which creates the harness on first use and keeps it until Dispose.
 */
using BeetleSummer.Engine;

namespace BeetleSummer.Engine.Tests;

/// <summary>A world over a temporary assets folder whose files a test writes inline.</summary>
internal sealed class TestWorld : IDisposable
{
    public string Root { get; } = Directory.CreateTempSubdirectory("beetle-assets-").FullName;
    private GameHarness? _harness;

    public TestWorld(params (string Path, string Text)[] files)
    {
        foreach (var (p, t) in files) Write(p, t);
    }

    public TestWorld Write(string path, string text)
    {
        var full = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Raw string literals carry the line breaks of their source file, so these are brought to
        // one form whatever the checkout uses.
        File.WriteAllText(full, text.Replace("\r\n", "\n"));
        return this;
    }

    /// <summary>A tiny valid PNG of the given size (only its header is read without a window).</summary>
    public TestWorld Png(string path, int w, int h)
    {
        BeetleSummer.Tests.Shared.FakePng.Write(Path.Combine(Root, path), w, h);
        return this;
    }

    public GameHarness Harness => _harness ??= new GameHarness(new HarnessOptions
    {
        AssetRoot = Root,
        ComponentAssemblies = [typeof(TestWorld).Assembly],
    });

    public World World => Harness.World;

    public void Dispose()
    {
        // The harness is disposed before its files are deleted. A folder that cannot be removed
        // because of an IOException is left behind rather than failing the test.
        _harness?.Dispose();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}

/// <summary>Records what happens to it, for lifecycle tests.</summary>
public sealed class Probe : Behaviour
{
    /// <summary>
    /// Static, so entries outlive a world and add up across tests; a test that compares the list
    /// must clear it first.
    /// </summary>
    public static List<string> Events { get; } = [];
    public string tag = "";
    [NotData] public int starts;
    [NotData] public int updates;

    protected internal override void OnStart() { starts++; Events.Add($"{tag}:start@{World.Time.FrameCount}"); }
    protected internal override void OnUpdate() { updates++; }
    protected internal override void OnDestroyed() => Events.Add($"{tag}:destroy@{World.Time.FrameCount}");

    public void Ping() => Events.Add($"{tag}:ping@{World.Time.Time:0.###}");
    public void PingAgain() { Events.Add($"{tag}:again@{World.Time.FrameCount}"); Invoke(nameof(Ping), 0); }
    public void Take(int n) => Events.Add($"{tag}:take {n}");
    public void Say(string s) => Events.Add($"{tag}:say {s}");
    public void Boom() => throw new InvalidOperationException("boom");
}

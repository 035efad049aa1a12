using BeetleSummer.Engine;
using BeetleSummer.Game;

namespace BeetleSummer.Bench;

/// <summary>A booted game world without a window, over a temporary data folder that goes away with it.</summary>
internal sealed class BenchWorld : IDisposable
{
    public BenchWorld()
    {
        Harness = new GameHarness(new HarnessOptions
        {
            AssetRoot = AssetRoot,
            ComponentAssemblies = [GameEntry.Assembly, typeof(BenchWorld).Assembly],
            Boot = GameEntry.Boot,
        });
    }

    public GameHarness Harness { get; }
    public World World => Harness.World;

    /// <summary>The shipped assets: copied beside the build output, or found in the source tree above it.</summary>
    public static string AssetRoot
    {
        get
        {
            var beside = Path.Combine(AppContext.BaseDirectory, "assets");
            if (File.Exists(Path.Combine(beside, "Data", "INSEC_MASTER.csv"))) return beside;
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            {
                var src = Path.Combine(d.FullName, "src", "Game", "assets");
                if (File.Exists(Path.Combine(src, "Data", "INSEC_MASTER.csv"))) return src;
            }
            throw new DirectoryNotFoundException("no game assets beside the benchmarks or above them");
        }
    }

    public void Dispose() => Harness.Dispose();
}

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

    /// <summary>Saves a collection of <paramref name="bugs"/> owned adults of five kinds (every tenth an egg when
    /// asked), as the list benchmarks show them.</summary>
    public void SaveCollection(int bugs, bool everyTenthAnEgg = false)
    {
        World.MakeCurrent();
        var d = new dDataBeetle().MyLoad();
        string[] keys = ["kabuto01", "kuwagata01", "kabuto02", "kuwagata02", "kabuto04"];
        for (var i = 0; i < bugs; i++)
            d.myBugs.Add(new MyBugs { keyIMG = keys[i % keys.Length], lvl = 1 + i % 9, nenrei = i * 5, maxNenrei = 5, idx = i + 1, tp = everyTenthAnEgg && i % 10 == 9 ? 1 : 0 });
        DataMng.Save(typeof(dDataBeetle), d);
    }

    /// <summary>One frame scrolling <paramref name="list"/> a wheel notch at <paramref name="centre"/>, turning at its
    /// ends (<paramref name="notch"/> keeps the direction between calls).</summary>
    public void ScrollStep(ScrollRect list, System.Numerics.Vector2 centre, ref float notch)
    {
        if (list.VerticalPosition >= 1) notch = 1;
        else if (list.VerticalPosition <= 0) notch = -1;
        World.Input.Scroll(centre, notch);
        World.Step(1 / 60f);
    }

    public void Dispose() => Harness.Dispose();
}

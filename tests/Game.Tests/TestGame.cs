using BeetleSummer.Engine;
using BeetleSummer.Game;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace BeetleSummer.Game.Tests;

/// <summary>A game over a temporary assets folder: the shipped tables and fonts, plus the files a test writes inline.</summary>
internal sealed class TestGame : IDisposable
{
    public const string Camera = """
          - name: Main Camera
            position: [0, 0, -10]
            components:
              - { type: Camera }
              - { type: AudioSource, playOnAwake: false }
        """;

    public string Root { get; } = Directory.CreateTempSubdirectory("beetle-game-").FullName;
    private GameHarness? _harness;
    private readonly string _language;

    public TestGame(string language = "English", bool shippedTables = true)
    {
        _language = language;
        if (shippedTables)
        {
            foreach (var f in new[] { "Data/INSEC_MASTER.csv", "Data/MSG_MASTER.tsv" }) Copy(f);
        }
        foreach (var f in Directory.GetFiles(Path.Combine(ShippedAssets, "Font"))) Copy(Path.GetRelativePath(ShippedAssets, f));
        Copy("Audio/monyu.wav");
    }

    /// <summary>The game's own assets folder in the source tree.</summary>
    public static string ShippedAssets
    {
        get
        {
            var d = new DirectoryInfo(AppContext.BaseDirectory);
            while (d is not null && !File.Exists(Path.Combine(d.FullName, "BeetleSummer.slnx"))) d = d.Parent;
            return Path.Combine(d?.FullName ?? throw new DirectoryNotFoundException("no BeetleSummer.slnx above the tests"), "src", "Game", "assets");
        }
    }

    private void Copy(string rel)
    {
        var to = Path.Combine(Root, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(to)!);
        File.Copy(Path.Combine(ShippedAssets, rel), to, true);
    }

    public TestGame Write(string path, string text)
    {
        var full = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text.Replace("\r\n", "\n"));
        return this;
    }

    /// <summary>A scene with the camera and the given objects (YAML list items, indented by two spaces).</summary>
    public TestGame Scene(string name, string objects) => Write($"Scenes/{name}.yaml", "objects:\n" + Camera + "\n" + objects);

    public TestGame Png(string path, int w, int h)
    {
        BeetleSummer.Tests.Shared.FakePng.Write(Path.Combine(Root, path), w, h);
        return this;
    }

    public GameHarness H => _harness ??= new GameHarness(new HarnessOptions
    {
        AssetRoot = Root,
        Language = _language,
        ComponentAssemblies = [GameEntry.Assembly, typeof(TestGame).Assembly],
        Boot = GameEntry.Boot,
    });

    public World World => H.World;
    public PrefStore Prefs => H.Prefs;

    /// <summary>A script runner over this game with the game's own commands, as the desktop's --script has.</summary>
    public ScriptRunner Script() => GameEntry.AddScriptCommands(new ScriptRunner(H));

    public void Dispose()
    {
        _harness?.Dispose();
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}

/// <summary>A screen controller for tests: counts its hooks.</summary>
public sealed class TestCtl : Base
{
    public int starts, updates, ticks, pre;
    public static TestCtl? Last;

    public override void Start2() { starts++; Last = this; }
    public override void Update2() => updates++;
    public override void PreUpdate() => pre++;
    public override void TimeUpdate() => ticks++;
}

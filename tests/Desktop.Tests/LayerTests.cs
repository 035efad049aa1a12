using System.Reflection;
using System.Runtime.InteropServices;

namespace BeetleSummer.Desktop.Tests;

public class LayerTests
{
    [Fact]
    public void The_game_is_built_against_the_engine_and_the_framework_only()
    {
        // The engine's libraries (YAML, SQLite, physics, font rasteriser) reach the game at run time only: a game file
        // that used one would not compile, and none may be referenced by the game's assembly.
        var framework = RuntimeEnvironment.GetRuntimeDirectory();
        var outside = typeof(BeetleSummer.Game.GameEntry).Assembly.GetReferencedAssemblies()
            .Where(a => !Assembly.Load(a).Location.StartsWith(framework, StringComparison.Ordinal))
            .Select(a => a.Name)
            .ToList();
        Assert.Equal(["BeetleSummer.Engine"], outside);
    }
}

public class GameFactsTests
{
    [Fact]
    public void The_package_and_the_plain_font_come_from_the_game_and_the_review_link_reaches_the_store_page()
    {
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        var data = Directory.CreateTempSubdirectory("beetle-facts-").FullName;
        var opened = new List<Uri>();
        var settings = Settings.Read([], data, new Dictionary<string, string?>());
        var links = new LinkOpener(settings.StorePageFor, new BeetleSummer.Engine.MemoryLogSink(), opened.Add);
        using var world = new BeetleSummer.Engine.World(new BeetleSummer.Engine.WorldOptions
        {
            AssetRoot = assets, DataDir = data, Device = new BeetleSummer.Engine.DeviceInfo { UrlOpener = links.Open },
        });

        // The engine by itself knows neither.
        Assert.Equal("", world.Device.PackageId);
        Assert.Null(world.Assets.LoadFont("Arial"));

        BeetleSummer.Game.GameEntry.Configure(world);
        Assert.Equal("jp.beetlesummer.game", world.Device.PackageId);
        Assert.NotNull(world.Assets.LoadFont("Arial"));
        Assert.NotNull(world.Assets.LoadFont("Arial.ttf"));

        // What the review control opens (Base.ReviewStart) lands on the desktop store page of the setting.
        world.Device.OpenUrl("market://details?id=" + world.Device.PackageId);
        Assert.Equal("https://beetlesummer.jp/apps/jp.beetlesummer.game", Assert.Single(opened).AbsoluteUri);
    }
}

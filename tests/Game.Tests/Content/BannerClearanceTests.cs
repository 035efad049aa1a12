using BeetleSummer.Engine;
using BeetleSummer.Game;

namespace BeetleSummer.Game.Tests.Content;

/// <summary>
/// The ad banner lies at the bottom centre of every screen it is kept on and takes the clicks there, so nothing the
/// player can click (shown now or later) may lie under it, nor any text it would hide. The banner is made by the hub and kept on the forest map.
/// </summary>
public class BannerClearanceTests
{
    [Theory]
    [InlineData("SampleScene")]
    [InlineData("musitoriMap")]
    [InlineData("BattleMap")]
    [InlineData("Traning")]
    public void Nothing_clickable_and_no_text_lies_under_the_banner(string scene)
    {
        using var h = new GameHarness(new HarnessOptions
        {
            AssetRoot = TestGame.ShippedAssets,
            Language = "English",
            ComponentAssemblies = [GameEntry.Assembly],
            Boot = GameEntry.Boot,
        });
        h.World.MakeCurrent();
        h.Prefs.SetInt("_keyTutorial", 3);
        h.LoadScene("SampleScene");
        Assert.True(h.StepUntil(() => ObjectPath.FindActive(h.World, "AdBanner/strip") is not null, 5f), "the hub shows no banner");
        if (scene != "SampleScene")
        {
            h.LoadScene(scene);
            h.Step(60);
        }
        var banner = ObjectPath.FindActive(h.World, "AdBanner/strip")?.Rect?.CanvasRect
            ?? throw new InvalidOperationException($"the banner is not kept on {scene}");

        var under = new List<string>();
        foreach (var o in h.World.AllObjects(includeTemplates: false))
        {
            if (o.Rect is null || Root(o).Name is "AdBanner" or "AdOverlay") continue;
            var clickable = o.Components.Any(c => c is IPointerClickHandler or IPointerDownHandler { TakesPointer: true });
            if (!clickable && o.GetComponent<Label>() is null) continue;
            var r = o.Rect.CanvasRect.Intersect(banner);
            if (r.Width > 0 && r.Height > 0) under.Add($"{Path(o)} ({r.Width:0}×{r.Height:0} px)");
        }
        Assert.True(under.Count == 0, $"under the banner on {scene}: {string.Join(", ", under)}");
    }

    private static SceneObject Root(SceneObject o) => o.Parent is null ? o : Root(o.Parent);

    private static string Path(SceneObject o) => o.Parent is null ? o.Name : Path(o.Parent) + "/" + o.Name;
}

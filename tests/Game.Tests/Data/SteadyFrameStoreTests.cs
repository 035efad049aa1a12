using BeetleSummer.Engine;
using BeetleSummer.Game;

namespace BeetleSummer.Game.Tests;

// A screen that has settled reads nothing from the save: the tutorial step that the hub and the battle map check every
// frame is known to the store once read, so a frame costs no query to the file.
public class SteadyFrameStoreTests
{
    [Theory]
    [InlineData("SampleScene", 1)]
    [InlineData("SampleScene", 3)]
    [InlineData("BattleMap", 1)]
    [InlineData("BattleMap", 3)]
    public void A_settled_screen_reads_nothing_from_the_store(string scene, int tutorial)
    {
        using var h = new GameHarness(new HarnessOptions
        {
            AssetRoot = TestGame.ShippedAssets,
            ComponentAssemblies = [GameEntry.Assembly],
            Boot = GameEntry.Boot,
        });
        h.Prefs.SetInt("_keyTutorial", tutorial);
        h.LoadScene(scene);
        h.Step(30);
        Assert.Equal(scene, h.World.Scenes.ActiveSceneName);
        var reads = h.Prefs.FileReads;
        h.Step(120);
        Assert.Equal(reads, h.Prefs.FileReads);
        // The step still comes from the store: a change made through it is seen by the screen's next read.
        h.Prefs.SetInt("_keyTutorial", tutorial + 1);
        Assert.Equal(tutorial + 1, h.Get("Main").GetComponent<Base>()!._Tutorial);
    }
}

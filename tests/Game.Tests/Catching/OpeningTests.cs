using BeetleSummer.Engine;
using BeetleSummer.Game;

namespace BeetleSummer.Game.Tests;

// The opening: its version text and the start button's two ways, to the forest map for a new player and home
// for a returning one.
public class OpeningTests
{
    private static TestGame Game() => new TestGame()
        .Png("Sprites/field.png", 16, 9)
        .Scene("op", """
              - name: natuhai
                components: [ { type: SpriteRenderer, sprite: Sprites/field } ]
              - name: Main
                components:
                  - { type: op }
                  - { type: AudioSource, playOnAwake: false }
              - name: Canvas
                components: [ { type: Canvas } ]
                children:
                  - name: startbtn
                    rect: { size: [300, 100] }
                    components:
                      - { type: Image }
                      - { type: Button, onClick: [ { target: Main, component: op, method: go } ] }
                  - name: vers
                    rect: { anchor: [1, 0], pivot: [1, 0], size: [300, 40] }
                    components: [ { type: Label } ]
            """)
        .Scene("musitoriMap", "").Scene("SampleScene", "");

    [Theory]
    [InlineData(null, 0, "musitoriMap")]
    [InlineData(0, 0, "musitoriMap")]
    [InlineData(1, 0, "musitoriMap")]
    [InlineData(2, 2, "SampleScene")]
    [InlineData(3, 3, "SampleScene")]
    public void Start_sends_a_new_player_to_the_forest_and_a_returning_one_home(int? step, int stepAfter, string to)
    {
        using var g = Game();
        g.World.MakeCurrent();
        if (step is { } s) g.Prefs.SetInt("_keyTutorial", s);
        g.H.LoadScene("op");
        g.H.Step();
        Assert.Equal("Version." + g.World.Device.AppVersion, g.H.TextOf("Canvas/vers"));

        g.H.Click("Canvas/startbtn");
        g.H.Click("Canvas/startbtn");                       // a second press changes nothing
        Assert.Equal(stepAfter, g.Prefs.GetInt("_keyTutorial", -1));
        Assert.True(g.H.StepUntil(() => g.World.Scenes.ActiveSceneName == to, 1f));
        Assert.Single(g.H.Log.Lines, l => l.Message.StartsWith("次のシーン", StringComparison.Ordinal));
    }

    [Fact]
    public void One_demo_bug_at_a_time_comes_in_rests_on_a_tree_walks_out_and_is_followed_by_the_next()
    {
        using var h = new GameHarness(new HarnessOptions { AssetRoot = TestGame.ShippedAssets, ComponentAssemblies = [GameEntry.Assembly], Boot = GameEntry.Boot });
        h.LoadScene("op");
        h.Step();
        var spawns = h.World.FindWithTag("kdtree").Select(k => k.Position).ToList();
        var first = h.World.AllComponents<mBtl>().Single();
        Assert.Equal("btl", first.Owner.Name);
        Assert.Contains(first.Owner.Position, spawns);
        Assert.NotNull(first.bInf);

        Assert.True(h.StepUntil(() => first.stp == 1, 20), "it reaches a tree");
        h.Click(first.Owner);                                   // nothing catches it here
        Assert.True(h.StepUntil(() => first.IsDestroyed, 30), "it walks out of the view");
        h.Step();
        var next = h.World.AllComponents<mBtl>().Single();
        Assert.NotSame(first, next);
        Assert.DoesNotContain(h.Log.Lines, l => l.Level >= LogLevel.Warning && !l.Message.Contains("sound", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void An_unreadable_collection_is_left_as_it_is_and_the_demo_bug_still_comes()
    {
        using var h = new GameHarness(new HarnessOptions { AssetRoot = TestGame.ShippedAssets, ComponentAssemblies = [GameEntry.Assembly], Boot = GameEntry.Boot });
        h.Prefs.SetString("dDataBeetle", "PGZvbz4=");
        h.LoadScene("op");
        h.Step(2);
        Assert.NotNull(h.World.AllComponents<mBtl>().Single().bInf);
        Assert.Equal("PGZvbz4=", h.Prefs.GetString("dDataBeetle"));
        Assert.True(h.IsActive("Canvas/startbtn"));
    }
}

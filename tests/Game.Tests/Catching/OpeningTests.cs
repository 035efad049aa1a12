/*
 * Checks the op scene from two sides. Game builds a minimal op scene for the version text and the
 * start button, while the other tests load the shipped assets to follow the demo bug, the music
 * and the logo. The start button calls op.go, which picks the next scene by the stored
 * _keyTutorial, so that key and any damaged record are written before the scene loads. Music is
 * followed through the _BGM component, whose object outlives a scene change and of which one at
 * most may remain.
 */
using BeetleSummer.Engine;
using BeetleSummer.Game;

namespace BeetleSummer.Game.Tests;

// The opening: its version text and the start button's two ways, to the forest map for a new player and home
// for a returning one.
public class OpeningTests
{
    // The version the build stamps, as the repository's build settings set it in their one place.
    private static string BuildVersion => System.Xml.Linq.XDocument.Load(Path.Combine(TestGame.ShippedAssets, "..", "..", "..", "Directory.Build.props"))
        .Descendants("Version").Single().Value;

    /// <summary>
    /// The scene holds just what the tests of the start button touch, with the names they look up,
    /// such as Canvas/vers. The two target scenes are empty, so arriving there depends on nothing
    /// but the button.
    /// </summary>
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

    /// <summary>
    /// A null step leaves the key unwritten. Steps 0 and 1 lead to the forest, and step 1 is put
    /// back to 0 on the way, so an unfinished tutorial starts over; 2 and 3 lead home and stay as
    /// they are.
    /// </summary>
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
        Assert.Equal("Version " + BuildVersion, g.H.TextOf("Canvas/vers"));

        g.H.Click("Canvas/startbtn");
        g.H.Click("Canvas/startbtn");                       // a second press changes nothing
        // With -1 as the default, the null case also proves that the start button writes a 0 where
        // no key was.
        Assert.Equal(stepAfter, g.Prefs.GetInt("_keyTutorial", -1));
        Assert.True(g.H.StepUntil(() => g.World.Scenes.ActiveSceneName == to, 1f));
        // One log line for two presses shows that the second one started no further scene change.
        Assert.Single(g.H.Log.Lines, l => l.Message.StartsWith("次のシーン", StringComparison.Ordinal));
    }

    [Fact]
    public void One_demo_bug_at_a_time_comes_in_rests_on_a_tree_walks_out_and_is_followed_by_the_next()
    {
        using var h = new GameHarness(new HarnessOptions { AssetRoot = TestGame.ShippedAssets, ComponentAssemblies = [GameEntry.Assembly], Boot = GameEntry.Boot });
        h.LoadScene("op");
        h.Step();
        var spawns = h.World.FindWithTag("kdtree").Select(k => k.Position).ToList();
        // Single throws on none as well as on two, so this line and the one for the next bug both
        // check that one is out at a time.
        var first = h.World.AllComponents<mBtl>().Single();
        Assert.Equal("btl", first.Owner.Name);
        Assert.Contains(first.Owner.Position, spawns);
        Assert.NotNull(first.bInf);

        Assert.True(h.StepUntil(() => first.stp == 1, 20), "it reaches a tree");
        h.Click(first.Owner);                                   // nothing catches it here
        Assert.True(h.StepUntil(() => first.IsDestroyed, 30), "it walks out of the view");
        // The next bug may need one more frame after the last has gone.
        h.Step();
        var next = h.World.AllComponents<mBtl>().Single();
        Assert.NotSame(first, next);
        // Warnings that mention sound are let through; any other warning or error fails the test.
        Assert.DoesNotContain(h.Log.Lines, l => l.Level >= LogLevel.Warning && !l.Message.Contains("sound", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void An_unreadable_collection_is_left_as_it_is_and_the_demo_bug_still_comes()
    {
        using var h = new GameHarness(new HarnessOptions { AssetRoot = TestGame.ShippedAssets, ComponentAssemblies = [GameEntry.Assembly], Boot = GameEntry.Boot });
        h.Prefs.SetString("dDataBeetle", "PGZvbz4=");
        h.LoadScene("op");
        // The damaged record is in the store before the scene loads, and two frames are enough for
        // the demo bug to come with its row set.
        h.Step(2);
        Assert.NotNull(h.World.AllComponents<mBtl>().Single().bInf);
        Assert.Equal("PGZvbz4=", h.Prefs.GetString("dDataBeetle"));
        Assert.True(h.IsActive("Canvas/startbtn"));
    }

    [Fact]
    public void The_title_tune_ends_with_the_title_and_the_openings_own_music_is_the_one_kept()
    {
        using var h = new GameHarness(new HarnessOptions { AssetRoot = TestGame.ShippedAssets, ComponentAssemblies = [GameEntry.Assembly], Boot = GameEntry.Boot });
        h.LoadScene(GameEntry.FirstScene);
        // The first scene moves on to the opening without any input, within ten seconds at most.
        Assert.True(h.StepUntil(() => h.World.Scenes.ActiveSceneName == "op", 10f));
        h.Step(2);
        var keepers = h.World.AllComponents<_BGM>().ToList();
        Assert.Single(keepers);
        Assert.Equal("bgm_op", keepers[0].Owner.GetComponent<AudioSource>()!.clip!.Name);
        Assert.Null(h.World.Find("titlebgm"));
        // The map has a tune of its own, but it must give way to the one already being kept, so
        // that two never sound together.
        h.LoadScene("musitoriMap");
        h.Step(2);
        Assert.Equal("bgm_op", h.World.AllComponents<_BGM>().Single().Owner.GetComponent<AudioSource>()!.clip!.Name);
    }

    [Fact]
    public void Each_leg_of_a_returning_players_round_has_one_tune_playing()
    {
        using var h = new GameHarness(new HarnessOptions { AssetRoot = TestGame.ShippedAssets, ComponentAssemblies = [GameEntry.Assembly], Boot = GameEntry.Boot });
        h.World.MakeCurrent();
        h.Prefs.SetInt("_keyTutorial", 3);
        h.LoadScene("op");
        Assert.True(h.StepUntil(() => h.IsActive("Canvas/startbtn"), 10f));

        // Each leg waits until the target scene is active and nothing is loading any more, then
        // gives it two frames, so that a second music object would have shown itself or been
        // removed before the count.
        void Go(string click, string scene, string tune)
        {
            h.Click(click);
            Assert.True(h.StepUntil(() => h.World.Scenes.ActiveSceneName == scene && !h.World.Scenes.IsLoading, 15f), $"{click} did not lead to {scene}");
            h.Step(2);
            var music = Assert.Single(h.World.AllComponents<_BGM>()).Owner.GetComponent<AudioSource>()!;
            Assert.Equal((tune, true), (music.clip!.Name, music.isPlaying));
        }

        Go("Canvas/startbtn", "SampleScene", "bgm_op");          // the opening's tune carries on home
        Go("Canvas/menu/btnmori", "musitoriMap", "bgm_op");      // and to the map
        Go("Canvas/trbtn1", "mushitori", "bgm_catch");           // the catch has its own
        // The button does not exist or cannot be pressed until the results are ready. The
        // null-safe chain compared with true makes both cases count as not yet, and 70 seconds
        // cover the whole catch.
        Assert.True(h.StepUntil(() => h.Find("Canvas/EndPanel/closebtn")?.GetComponent<Button>()?.interactable == true, 70f));
        Go("Canvas/EndPanel/closebtn", "musitoriMap", "bgm_map"); // it ends with the catch (after the ad break)
        Go("Canvas/nxtbbnt", "SampleScene", "bgm_map");          // and the map's goes on home
    }

    /// <summary>
    /// The language is given to the harness when it is made, so the logo is already chosen by it in
    /// the first frame.
    /// </summary>
    [Theory]
    [InlineData("English", "title_logo_en")]
    [InlineData("Japanese", "title_logo")]
    public void The_openings_logo_leads_with_the_players_language(string lang, string logo)
    {
        using var h = new GameHarness(new HarnessOptions { AssetRoot = TestGame.ShippedAssets, Language = lang, ComponentAssemblies = [GameEntry.Assembly], Boot = GameEntry.Boot });
        h.LoadScene("op");
        h.Step();
        Assert.Equal(logo, h.SpriteOf("Canvas/logo")!.Name);
    }
}

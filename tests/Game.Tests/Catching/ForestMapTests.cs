/*
 * Drives the mMap component in a small forest map scene and checks which areas it opens, what it
 * announces and where its buttons lead. Game builds the scenes and makes the world current,
 * Register writes the registered kinds, the stored area level and the tutorial step, and Open
 * loads the map and runs one frame. That order matters, since Register saves into the current
 * world and the map works from what it finds there when it opens. One test loads the shipped
 * assets instead, to check a picture that the small scene leaves out.
 */
using BeetleSummer.Engine;
using BeetleSummer.Game;

namespace BeetleSummer.Game.Tests;

// The forest map: areas opened by the number of registered kinds, the tutorial's two steps, and the hand-over
// of the chosen area to the catch with the music that goes with it.
public class ForestMapTests
{
    /// <summary>
    /// Buttons stand 260 units apart, from x = 160 for area 1 to 940 for area 4, so the 200 wide
    /// rects do not overlap and a click reaches the intended one. The hand and the lock have
    /// raycastTarget off, so they cannot take that click.
    /// </summary>
    private static string Area(int i) => $"""
              - name: trbtn{i}
                tags: [btn]
                rect: {"{"} anchor: [0, 1], size: [200, 100] {"}"}
                position: [{160 + 260 * (i - 1)}, -300]
                components:
                  - {"{"} type: Image {"}"}
                  - {"{"} type: Button, onClick: [ {"{"} target: Main, component: mMap, method: Click{i} {"}"} ] {"}"}
                children:
                  - name: yama
                    components: [ {"{"} type: Label {"}"} ]
                  - name: ttlhand
                    active: false
                    components: [ {"{"} type: Image, raycastTarget: false {"}"} ]
              - name: lock{i}
                components: [ {"{"} type: Image, raycastTarget: false {"}"} ]

        """;

    private static TestGame Game()
    {
        // The areas are spliced in as children of Canvas, so the indentation left after the raw
        // strings are trimmed has to match that of nxtbbnt.
        var map = """
              - name: _BGM
                components:
                  - { type: _BGM }
                  - { type: AudioSource, clip: Audio/monyu, loop: true }
              - name: map1
                components: [ { type: SpriteRenderer, sprite: Sprites/map } ]
              - name: Main
                components:
                  - { type: mMap, audLvlup: Audio/lvlup, audStart: Audio/start }
                  - { type: AudioSource, playOnAwake: false }
              - name: Canvas
                components: [ { type: Canvas } ]
                children:

            """ + string.Concat(Enumerable.Range(1, 4).Select(Area)) + """
                  - name: nxtbbnt
                    tags: [btn]
                    rect: { anchor: [1, 0], size: [200, 80] }
                    position: [-120, 60]
                    components:
                      - { type: Image }
                      - { type: Button, onClick: [ { target: Canvas/nxtbbnt, component: Simple, method: GoScene } ] }
                      - { type: Simple, goScene: SampleScene }
                    children:
                      - name: nxtlbl
                        components: [ { type: Label } ]
                      - name: hand
                        active: false
                        components: [ { type: Image, raycastTarget: false } ]
            """;
        var g = new TestGame()
            .Png("Sprites/map.png", 16, 9)
            .Write("Prefab/CentCom.yaml", """
                name: CentCom
                rect: { stretch: 0 }
                children:
                  - name: _LvlUpCom
                    components: [ { type: Label, text: Level up! } ]
                  - name: ComComment
                    active: false
                    components: [ { type: Label } ]
                """)
            .Scene("musitoriMap", map)
            .Scene("mushitori", """
                  - name: _BGM
                    components:
                      - { type: _BGM }
                      - { type: AudioSource, clip: Audio/catch, loop: true }
                """)
            .Scene("BattleMap", "").Scene("SampleScene", "");
        // The catching scene names its clip Audio/catch, so the shipped bgm_catch.qoa is copied
        // under that name.
        foreach (var (to, from) in new[] { ("lvlup.wav", "lvlup.wav"), ("start.wav", "start.wav"), ("catch.qoa", "bgm_catch.qoa") })
            File.Copy(Path.Combine(TestGame.ShippedAssets, "Audio", from), Path.Combine(g.Root, "Audio", to));
        g.World.MakeCurrent();
        return g;
    }

    /// <summary>
    /// Marks the first entries of Master as registered, so kinds must not exceed its length. The
    /// default tutorial step of 2 lies past the two steps that change the map, which lets the other
    /// tests see its usual state.
    /// </summary>
    private static void Register(int kinds, int mapLvl, int tutorial = 2)
    {
        var db = new dDataBeetle().MyLoad();
        for (var i = 0; i < kinds; i++) db.Master[i].FLG = true;
        db.MySave();
        new dDataMain { mushitoriMapLvl = mapLvl }.MySave();
        World.Current!.Prefs.SetInt("_keyTutorial", tutorial);
    }

    private static void Open(TestGame g)
    {
        g.H.LoadScene("musitoriMap");
        g.H.Step();
    }

    private static List<string> Shown(TestGame g, string prefix) =>
        [.. Enumerable.Range(1, 4).Select(i => prefix + i).Where(n => g.H.IsActive("Canvas/" + n))];

    /// <summary>
    /// The second area opens at 5 kinds and the third at 20, as the rows for 4 and 19 show by
    /// staying one lower; 45 is enough for the fourth. With 20 kinds and a stored level of 1 the
    /// map opens two areas at once and announces both. A stored level above what the kinds would
    /// give is kept.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1, 0)]
    [InlineData(4, 1, 1, 0)]
    [InlineData(5, 1, 2, 1)]
    [InlineData(19, 2, 2, 0)]
    [InlineData(20, 2, 3, 1)]
    [InlineData(20, 1, 3, 2)]
    [InlineData(45, 1, 4, 3)]
    [InlineData(0, 3, 3, 0)]     // never lowered
    [InlineData(60, 4, 4, 0)]
    public void Areas_open_by_registered_kinds_with_one_announcement_each(int kinds, int before, int after, int opened)
    {
        using var g = Game();
        Register(kinds, before);
        Open(g);

        Assert.Equal(after, new dDataMain().MyLoad().mushitoriMapLvl);
        Assert.Equal(Enumerable.Range(1, after).Select(i => "trbtn" + i), Shown(g, "trbtn"));
        Assert.Equal(Enumerable.Range(after + 1, 4 - after).Select(i => "lock" + i), Shown(g, "lock"));
        var panels = g.World.AllObjects(false).Where(o => o.Name == "CentCom").ToList();
        Assert.Equal(opened, panels.Count);
        // An empty list passes here, so the count above is what proves that a panel appeared. The
        // prefab starts with its level-up line shown and its comment hidden, and the map has to
        // swap them.
        Assert.All(panels, p =>
        {
            Assert.False(p.Child("_LvlUpCom")!.ActiveSelf);
            Assert.Equal("A new place has opened!", p.Child("ComComment")!.GetComponent<Label>()!.text);
        });
        Assert.Equal(opened, g.H.Audio.Played.Count(p => p.Clip.EndsWith("lvlup", StringComparison.Ordinal)));
        Assert.Equal("Area #1", g.H.TextOf("Canvas/trbtn1/yama"));
    }

    [Fact]
    public void Tutorial_step_0_points_at_the_first_area_and_offers_no_other_way()
    {
        using var g = Game();
        // Ten kinds pass the threshold of 5, so the second area opens even in step 0 while the
        // hand points at the first.
        Register(10, 1, tutorial: 0);
        Open(g);
        Assert.Equal(["trbtn1", "trbtn2"], Shown(g, "trbtn"));
        Assert.True(g.H.IsActive("Canvas/trbtn1/ttlhand"));
        Assert.False(g.H.IsActive("Canvas/nxtbbnt"));
    }

    [Theory]
    [InlineData(1, "BattleMap", "To battle", true)]
    [InlineData(2, "SampleScene", "Back", false)]
    public void The_way_on_leads_to_the_battle_map_in_tutorial_step_1_and_home_later(int step, string to, string label, bool onlyWay)
    {
        using var g = Game();
        Register(45, 4, tutorial: step);
        Open(g);
        Assert.Equal(onlyWay ? [] : ["trbtn1", "trbtn2", "trbtn3", "trbtn4"], Shown(g, "trbtn"));
        Assert.Equal(onlyWay, g.H.IsActive("Canvas/nxtbbnt/hand"));
        Assert.False(g.H.IsActive("Canvas/trbtn1/ttlhand"));
        Assert.Equal(label, g.H.TextOf("Canvas/nxtbbnt/nxtlbl"));
        g.H.Click("Canvas/nxtbbnt");
        Assert.True(g.H.StepUntil(() => g.World.Scenes.ActiveSceneName == to, 2f));
    }

    [Theory]
    [InlineData(1, "Sprites/icon_next")]
    [InlineData(3, "Sprites/icon_back")]
    public void The_way_on_points_forward_to_the_battles_and_back_to_the_hub(int step, string arrow)
    {
        // The arrow is part of the shipped scene and absent from the one Game builds, so this test
        // boots the real game.
        using var h = new GameHarness(new HarnessOptions { AssetRoot = TestGame.ShippedAssets, ComponentAssemblies = [GameEntry.Assembly], Boot = GameEntry.Boot });
        h.World.MakeCurrent();
        h.Prefs.SetInt("_keyTutorial", step);
        h.LoadScene("musitoriMap");
        h.Step(2);
        Assert.Equal(arrow, h.Find("Canvas/nxtbbnt/icon")!.GetComponent<Image>()!.sprite!.Path);
    }

    [Fact]
    public void Choosing_an_area_hands_it_over_and_starts_the_catch_with_its_own_music_two_and_a_half_seconds_later()
    {
        using var g = Game();
        Register(45, 4);
        Open(g);
        // Held from before the click, so the test can tell that this very object was destroyed,
        // not just that the name is no longer found.
        var mapMusic = g.H.Get("_BGM");
        g.H.Click("Canvas/trbtn4");
        g.H.Step();

        // The choice travels in static fields of mMain, which outlive the scene change. Area 4
        // sets rarities 4 to 5.
        Assert.Equal((4, 4, 5), (mMain.bType, mMain.minRare, mMain.maxRare));
        Assert.Empty(Shown(g, "trbtn"));
        Assert.False(g.H.IsActive("Canvas/nxtbbnt"));
        Assert.Equal("Start catching!", g.H.TextOf("CentCom/ComComment"));
        Assert.Single(g.H.Audio.Played, p => p.Clip.EndsWith("start", StringComparison.Ordinal));
        Assert.Null(g.H.Find("_BGM"));
        Assert.True(mapMusic.IsDestroyed);

        g.H.Advance(2.3f);
        Assert.Equal("musitoriMap", g.World.Scenes.ActiveSceneName);
        Assert.True(g.H.StepUntil(() => g.World.Scenes.ActiveSceneName == "mushitori", 1f));
        g.H.Step();
        var catchMusic = g.H.Get("_BGM");
        // SampleScene is empty here, so a _BGM found after this load must be the catch's object
        // carried over.
        g.H.LoadScene("SampleScene");
        g.H.Step();
        Assert.Same(catchMusic, g.H.Get("_BGM"));          // the catch's music is the one kept now

        Open(g);
        g.H.Click("Canvas/trbtn1");
        // Area 1 must replace the values left by the earlier choice of area 4, or the static
        // fields would still hold 4, 4 and 5.
        Assert.Equal((1, 1, 3), (mMain.bType, mMain.minRare, mMain.maxRare));
    }

    [Fact]
    public void Unreadable_saved_data_is_left_as_it_is_the_player_is_told_and_the_first_area_stays_open()
    {
        using var g = Game();
        g.Png("Sprites/panel.png", 8, 8).Png("Sprites/icon_close.png", 8, 8)
            .Write("Prefab/Com/_Alert.yaml", File.ReadAllText(Path.Combine(TestGame.ShippedAssets, "Prefab", "Com", "_Alert.yaml")));
        // Register is left out, because it would save a readable record over this one.
        g.Prefs.SetString("dDataMain", "PGZvbz4=");
        Open(g);
        Assert.Equal("PGZvbz4=", g.Prefs.GetString("dDataMain"));
        Assert.Equal(["trbtn1"], Shown(g, "trbtn"));
        Assert.Equal(
            "The saved data could not be read,\nso only the first forest is open.\nYour saved data is left as it is.",
            g.H.TextOf("_Alert/Button/altxt"));
        Assert.DoesNotContain(g.H.Log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// A stored 0 shows one area and a stored 9 shows four. From -3, five kinds still open the
    /// second area, so a low level does not hold back what the kinds have earned.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(-3, 5, 2)]
    [InlineData(9, 0, 4)]
    public void A_hand_edited_area_level_still_shows_one_to_four_areas(int stored, int kinds, int shown)
    {
        using var g = Game();
        Register(kinds, stored);
        Open(g);
        Assert.Equal(Enumerable.Range(1, shown).Select(i => "trbtn" + i), Shown(g, "trbtn"));
    }
}

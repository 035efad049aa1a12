/*
 * Runs mDayControl inside a small test game and checks what it stores and shows as time passes. A
 * test builds the game with Game, writes the starting records with Seed and calls Open, which
 * loads the scene and steps one frame so that the clock starts. It then moves time on and compares
 * the clock's fields, the scene objects and the records read back through Bugs and Progress. Seed
 * has to run before Open, because the clock takes its day and time from the store. The timings
 * rest on a day of 60 seconds in four quarters of 15, and a year of 12 days.
 */
using System.Numerics;
using BeetleSummer.Engine;
using BeetleSummer.Game;

namespace BeetleSummer.Game.Tests;

// The day clock: quarters and days crossed as time passes, the ageing step, seasons, what is saved and when,
// and the look it drives (sky, catching map layers, petals and snow).
public class DayClockTests
{
    private const string ClockObjects = """
          - name: DayControl
            components:
              - { type: SpriteRenderer }
              - { type: mDayControl }
          - name: dmyback
            components: [ { type: SpriteRenderer } ]
          - name: p1
            position: [-2, 0, 0]
          - name: p2
            position: [0, 2, 0]
          - name: p3
            position: [2, 0, 0]
          - name: imgsun
            position: [-2, 0, 0]
          - name: imgmn
            position: [2, 0, 0]
          - name: tree
            tags: [tree]
            components: [ { type: SpriteRenderer } ]
          - name: Canvas
            components: [ { type: Canvas } ]
            children:
              - name: kisetuval
                components: [ { type: Label } ]
              - name: Comment
                components: [ { type: Label, text: from the scene } ]
          - name: Other
        """;

    private static TestGame Game(string scene = "Field")
    {
        var g = new TestGame().Scene(scene, ClockObjects).Scene("Away", "");
        foreach (var n in new[] { "tree1", "tree2", "tree3", "tree4", "ef_sakura", "ef_snow" }) g.Png($"Sprites/{n}.png", 8, 8);
        foreach (var t in new[] { "sakura", "yuki" }) g.Write($"Prefab/{t}.yaml", File.ReadAllText(Path.Combine(TestGame.ShippedAssets, "Prefab", t + ".yaml")));
        return g;
    }

    /// <summary>
    /// The world is made current first because MySave and MyLoad are given no world to work on. The
    /// bugs join the collection that MyLoad returns, so its other content is saved back with them.
    /// </summary>
    private static void Seed(TestGame g, float time, float day = 0, params MyBugs[] bugs)
    {
        g.World.MakeCurrent();
        new dDataMain { _bsNTime = time, kisetsuCnt = day }.MySave();
        var db = new dDataBeetle().MyLoad();
        db.myBugs.AddRange(bugs);
        db.MySave();
    }

    /// <summary>
    /// The step gives the clock its first frame; without it the clock has not started. Single fails
    /// the test if the scene holds no clock or more than one.
    /// </summary>
    private static mDayControl Open(TestGame g, string scene = "Field")
    {
        g.H.LoadScene(scene);
        g.H.Step();
        return g.World.AllComponents<mDayControl>().Single();
    }

    /// <summary>
    /// Loads from the store at each call, so an assertion sees what was saved and not what the
    /// clock holds in memory.
    /// </summary>
    private static List<MyBugs> Bugs() => new dDataBeetle().MyLoad().myBugs;

    private static dDataMain Progress() => new dDataMain().MyLoad();

    [Fact]
    public void Two_days_cross_every_quarter_boundary_once_in_order_and_age_an_adult_each_time()
    {
        using var g = Game();
        Seed(g, 0, 0, new MyBugs { keyIMG = "kabuto01" });
        var clock = Open(g);
        var events = new List<(double T, int Q)>();
        clock._DayEvent = q => events.Add((g.World.Time.Time, q));
        var days = new List<float>();
        while (g.World.Time.Time < 120.5)
        {
            g.H.Step();
            if (days.Count == 0 || days[^1] != clock.kisetu) days.Add(clock.kisetu);
        }

        Assert.Equal([1, 2, 3, 0, 1, 2, 3, 0], events.Select(e => e.Q));
        double[] due = [15, 30, 45, 60, 75, 90, 105, 120];
        for (var i = 0; i < due.Length; i++) Assert.InRange(events[i].T, due[i], due[i] + 0.1);
        Assert.Equal([0f, 1f, 2f], days);
        Assert.Equal(8, Bugs().Single().nenrei);
        var saved = Progress();
        Assert.Equal(2f, saved.kisetsuCnt);
        Assert.InRange(saved._bsNTime, 0f, 0.1f);   // saved at the day change, just after the wrap
    }

    [Fact]
    public void The_ageing_step_ages_adults_counts_eggs_and_larvae_down_and_training_up_without_bounds()
    {
        using var g = Game();
        // Starts 0.1 seconds before the boundary at 15, so the 0.3 seconds below cross it once and
        // end near 15.2.
        Seed(g, 14.9f, 0,
            new MyBugs { keyIMG = "adult", nenrei = 5 },
            new MyBugs { keyIMG = "egg", tp = 1, youcuCount = 0 },
            new MyBugs { keyIMG = "larva", tp = 2, youcuCount = 3, nenrei = 7 },
            new MyBugs { keyIMG = "training", nenrei = 1, traningFLg = true, traningCount = 2 },
            new MyBugs { keyIMG = "training larva", tp = 2, youcuCount = 1, traningFLg = true });
        Open(g);
        g.H.Advance(0.3f);

        // The adult goes from 5 to 6, the egg's youcuCount from 0 to -1 with no stop at zero, and
        // the larva's from 3 to 2 while its nenrei stays 7. Training runs beside either kind: the
        // adult in training gains both age and count, and the larva in training counts down from 1
        // to 0 while traningCount rises from 0 to 1.
        Assert.Equal(
            [("adult", 6, 0, 0), ("egg", 0, -1, 0), ("larva", 7, 2, 0), ("training", 2, 0, 3), ("training larva", 0, 0, 1)],
            Bugs().Select(b => (b.keyIMG, b.nenrei, b.youcuCount, b.traningCount)));
    }

    [Fact]
    public void Opened_just_before_midnight_the_night_begins_at_once_and_the_new_year_follows_a_second_later()
    {
        using var g = Game();
        Seed(g, 59, 11, new MyBugs { keyIMG = "a" });
        var clock = Open(g);
        Assert.Equal(1, Bugs().Single().nenrei);           // quarter change 3 on the first frame
        Assert.Equal(11f, clock.kisetu);
        // 59 plus 1.1 wraps to about 0.1: quarter 0 begins and adds the second step of age, and
        // day 11 is followed by day 0, not 12.
        g.H.Advance(1.1f);

        Assert.Equal(2, Bugs().Single().nenrei);
        Assert.Equal(0f, clock.kisetu);
        Assert.Equal(0f, Progress().kisetsuCnt);
        Assert.Equal("Spring-1", g.H.TextOf("Canvas/kisetuval"));
        Assert.Equal("Sprites/tree1", g.H.SpriteOf("tree")!.Path);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_bugs_still_age_once_per_quarter()
    {
        using var g = Game();
        Seed(g, 14.5f, 0, new MyBugs { keyIMG = "a" });
        var clock = Open(g);
        var calls = 0;
        // The count rises before the throw, so a quarter raised again on the next frame because
        // its listener failed would show as a second call.
        clock._DayEvent = _ => { calls++; throw new InvalidOperationException("listener fault"); };
        g.H.Advance(1);
        Assert.Equal((1, 1), (calls, Bugs().Single().nenrei));
        Assert.Single(g.H.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_scene_opened_in_the_morning_ages_nothing_until_the_next_quarter()
    {
        using var g = Game();
        Seed(g, 3, 4, new MyBugs { keyIMG = "a" });
        var clock = Open(g);
        var events = 0;
        clock._DayEvent = _ => events++;
        // 3 plus 11.5 is 14.5, still short of the boundary at 15. The age also covers the first
        // frame, which ran before the listener was attached. Day 4 reads Summer-2 because a season
        // has three days: 4 / 3 = 1 and 4 % 3 + 1 = 2.
        g.H.Advance(11.5f);
        Assert.Equal((0, 0, 4f), (events, Bugs().Single().nenrei, clock.kisetu));
        Assert.Equal("Summer-2", g.H.TextOf("Canvas/kisetuval"));
        Assert.Equal("Sprites/tree2", g.H.SpriteOf("tree")!.Path);
    }

    [Fact]
    public void A_stopped_clock_keeps_its_time_sun_and_moon_and_saves_nothing()
    {
        using var g = Game();
        Seed(g, 20, 0, new MyBugs { keyIMG = "a" });
        var clock = Open(g);
        g.H.Step(30);
        clock.DayStart = false;
        var (time, sun, moon) = (clock._bsNTime, g.H.Get("imgsun").Position, g.H.Get("imgmn").Position);
        var stored = Progress()._bsNTime;
        var aged = Bugs().Single().nenrei;
        // A running clock would go from a little over 20 past 60 in this time, so it would have
        // aged the bug at 30, 45 and 60 and saved at the day change.
        g.H.Advance(40);

        Assert.Equal((time, sun, moon), (clock._bsNTime, g.H.Get("imgsun").Position, g.H.Get("imgmn").Position));
        Assert.Equal((stored, aged), (Progress()._bsNTime, Bugs().Single().nenrei));
    }

    [Fact]
    public void The_time_of_day_is_saved_when_the_scene_closes_but_not_by_a_clock_that_never_started()
    {
        using var g = Game();
        Seed(g, 2);
        Open(g);
        g.H.Advance(5);
        g.H.LoadScene("Away");
        // No quarter or day boundary lies between 2 and 7 seconds, so the stored 7 comes from the
        // save made as the scene closes.
        Assert.InRange(Progress()._bsNTime, 7f, 7.1f);
        Assert.Contains(g.H.Log.Lines, l => l.Message == "mDayControl >- Destroyed");

        // The 40 is a marker: a clock destroyed before its first frame has not read the store, and
        // saving its own time would overwrite it.
        new dDataMain { _bsNTime = 40 }.MySave();
        g.H.LoadScene("Field");
        g.H.LoadScene("Away");                             // gone before its first frame
        Assert.Equal(40f, Progress()._bsNTime);
    }

    [Fact]
    public void Unreadable_records_are_left_as_they_are_and_the_clock_stands_still()
    {
        using var g = Game();
        g.World.MakeCurrent();
        g.Prefs.SetString("dDataMain", "not a record");
        g.Prefs.SetString("dDataBeetle", "PGZvbz4=");      // Base64 of a document that is no collection
        var clock = Open(g);
        // Twenty seconds would pass the boundary at 15 if the clock ran, and the scene then
        // closes, so both the ageing step and the closing save have had their chance to replace
        // the records.
        g.H.Advance(20);
        g.H.LoadScene("Away");

        Assert.Equal("not a record", g.Prefs.GetString("dDataMain"));
        Assert.Equal("PGZvbz4=", g.Prefs.GetString("dDataBeetle"));
        Assert.Equal(0f, clock._bsNTime);
        Assert.Single(g.H.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.StartsWith("mDayControl", StringComparison.Ordinal));
        Assert.DoesNotContain(g.H.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void An_unreadable_collection_ages_nothing_and_the_clock_goes_on()
    {
        using var g = Game();
        Seed(g, 14);
        // Written after Seed, because Seed itself loads and saves the collection. The progress
        // record stays readable, so the clock runs from 14 to 31, and the crossings at 15 and 30
        // account for the two messages below.
        g.Prefs.SetString("dDataBeetle", "PGZvbz4=");
        var clock = Open(g);
        g.H.Advance(17);
        Assert.Equal("PGZvbz4=", g.Prefs.GetString("dDataBeetle"));
        Assert.InRange(clock._bsNTime, 30.9f, 31.1f);
        Assert.Equal(2, g.H.Log.Lines.Count(l => l.Message.StartsWith("mDayControl >- the collection cannot be read", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Days wrap round the year of 12: 57 - 48 = 9 and -3 + 12 = 9. A negative time becomes 0
    /// instead of wrapping, and NaN or infinity becomes 0 for both values.
    /// </summary>
    [Theory]
    [InlineData(57f, 30f, 9f, 30f)]
    [InlineData(-3f, 10f, 9f, 10f)]
    [InlineData(float.NaN, float.NaN, 0f, 0f)]
    [InlineData(4f, -5f, 4f, 0f)]
    [InlineData(float.PositiveInfinity, float.PositiveInfinity, 0f, 0f)]
    public void A_hand_edited_clock_is_read_back_into_a_day_of_the_year_and_a_time_of_day(float day, float time, float dayRead, float timeRead)
    {
        using var g = Game();
        Seed(g, time, day);
        var clock = Open(g);
        Assert.Equal(dayRead, clock.kisetu);
        Assert.InRange(clock._bsNTime, timeRead, timeRead + 0.02f);
        // 61 seconds pass a day change from any time of day, so the day checked below was saved by
        // the clock and is not the seeded one.
        g.H.Advance(61);
        Assert.InRange(Progress().kisetsuCnt, 0f, 11f);        // the clock goes on from there
    }

    /// <summary>
    /// Each camera colour is the overlay colour of the quarter before, with quarter 0 following
    /// quarter 3, so changing one colour touches two rows.
    /// </summary>
    public static TheoryData<int, string, string> SkyByQuarter => new()
    {
        { 0, "#5A5855", "#B4FFFD" },
        { 1, "#B4FFFD", "#00FFFB" },
        { 2, "#00FFFB", "#FFAD40" },
        { 3, "#FFAD40", "#5A5855" },
    };

    [Theory, MemberData(nameof(SkyByQuarter))]
    public void The_sky_shows_the_last_quarter_and_fades_in_the_current_one(int quarter, string camera, string overlay)
    {
        using var g = Game();
        Seed(g, quarter * 15 + 1);
        Open(g);
        g.H.Advance(1);
        Assert.Equal(camera, g.World.MainCamera!.backgroundColor.ToHex()[..7]);
        // The fade counts from the clock's first frame here: one second at half a unit gives about
        // 0.5, although the time of day is already two seconds into the quarter.
        var tint = g.H.ColorOf("dmyback")!.Value;
        Assert.Equal(overlay, tint.ToHex()[..7]);
        Assert.InRange(tint.a, 0.45f, 0.6f);              // half a unit a second since the quarter began
        Assert.Equal(quarter == 3 ? "#7B7B7B" : "#FFFFFF", g.H.ColorOf("DayControl")!.Value.ToHex()[..7]);
    }

    /// <summary>
    /// Areas 1 and 3 draw from the map2 pictures, areas 2 and 4 from map1. Quarters 0 to 3 use
    /// pictures 1, 1, 2 and 3; the upper layer has the current quarter's and the lower one the
    /// previous quarter's, so quarter 0 shows picture 3 under picture 1.
    /// </summary>
    public static TheoryData<string, int, string, string> CatchingLayers => new()
    {
        { "maplvl1", 0, "Sprites/map2_3", "Sprites/map2_1" },
        { "maplvl3", 1, "Sprites/map2_1", "Sprites/map2_1" },
        { "maplvl2", 2, "Sprites/map1_1", "Sprites/map1_2" },
        { "maplvl4", 3, "Sprites/map1_2", "Sprites/map1_3" },
    };

    [Theory, MemberData(nameof(CatchingLayers))]
    public void The_catching_map_of_the_chosen_area_changes_its_two_layers_by_quarter(string area, int quarter, string lower, string upper)
    {
        // The one active map is how this test tells the clock which area is in play. The blank
        // last line ends each block with a newline, so that the next map starts on its own line of
        // YAML.
        var maps = string.Concat(new[] { "maplvl1", "maplvl2", "maplvl3", "maplvl4" }.Select(m => $"""
              - name: {m}
                active: {(m == area ? "true" : "false")}
                components: [ {"{"} type: SpriteRenderer, sprite: Sprites/map1_1 {"}"} ]
                children:
                  - name: map1
                    components: [ {"{"} type: SpriteRenderer {"}"} ]
                  - name: map2
                    components: [ {"{"} type: SpriteRenderer {"}"} ]

            """));
        using var g = new TestGame().Scene("mushitori", ClockObjects + "\n" + maps);
        foreach (var s in new[] { "map1_1", "map1_2", "map1_3", "map2_1", "map2_2", "map2_3" }) g.Png($"Sprites/{s}.png", 8, 8);
        Seed(g, quarter * 15 + 1);
        Open(g, "mushitori");
        g.H.Advance(4);                                     // no petals or snow fall in the catch

        Assert.Equal((lower, upper), (g.H.SpriteOf(area + "/map1")!.Path, g.H.SpriteOf(area + "/map2")!.Path));
        Assert.True(g.H.ColorOf(area + "/map2")!.Value.a >= 1f, "the upper layer has faded in");
        Assert.DoesNotContain(g.World.AllObjects(false), o => o.Name is "sakura" or "yuki");
    }

    [Theory]
    [InlineData(1, "sakura", 0.5f)]
    [InlineData(10, "yuki", 0.1f)]
    [InlineData(5, null, 1f)]
    public void Petals_fall_in_spring_and_snow_in_winter_and_each_leaves_the_view_and_is_gone(int day, string? flake, float tick)
    {
        using var g = Game();
        Seed(g, 1, day);
        var clock = Open(g);
        g.H.Advance(3);
        Assert.Equal(tick, clock._TimeCountVal);
        var fallen = g.World.AllObjects(false).Where(o => o.Name is "sakura" or "yuki").ToList();
        if (flake is null)
        {
            Assert.Empty(fallen);
            return;
        }
        Assert.NotEmpty(fallen);
        Assert.All(fallen, o => Assert.Equal(flake, o.Name));
        var first = fallen[0];
        var top = g.World.MainCamera!.ViewportToWorldPoint(new Vector3(0, 1, 0)).Y;
        Assert.True(first.Position.Y < top - 0.5f, "a flake falls");

        clock.DayStart = false;
        clock.UpdateStop = true;                            // no more flakes: the ones out must all go
        g.H.Advance(25);
        Assert.DoesNotContain(g.World.AllObjects(false), o => o.Name is "sakura" or "yuki");
    }

    /// <summary>
    /// Step 0 has its own hint, and at step 1 the text depends on the scene. At step 2 in Field the
    /// clock writes none, so the text set in ClockObjects remains.
    /// </summary>
    [Theory]
    [InlineData(0, "Field", "First, go catch some bugs in the forest!")]
    [InlineData(1, "BattleMap", "Click stage 1 and pick a bug to fight.")]
    [InlineData(1, "SampleScene", "This is your home.\nRaise your bugs in the hut!")]
    [InlineData(1, "Koya", "Now take your bugs\ninto a battle!")]
    [InlineData(2, "Field", "from the scene")]
    public void The_hint_line_follows_the_tutorial_then_the_scene(int step, string scene, string hint)
    {
        using var g = Game(scene);
        g.World.MakeCurrent();
        g.Prefs.SetInt("_keyTutorial", step);
        Open(g, scene);
        Assert.Equal(hint, g.H.TextOf("Canvas/Comment"));
    }

    [Fact]
    public void Later_in_the_game_the_forest_map_draws_its_hint_from_its_own_pool()
    {
        var pool = new[]
        {
            "Add more bugs to your book to open new forests.",
            "Use honey to lure bugs that rarely show up.",
            "Watch a video after\na catch for 1000\ncoins per bug!",
        };
        var seen = new HashSet<string>();
        for (var i = 0; i < 12; i++)
        {
            using var g = Game("musitoriMap");
            g.World.Random.Reseed(i);
            g.Prefs.SetInt("_keyTutorial", 3);
            Open(g, "musitoriMap");
            seen.Add(g.H.TextOf("Canvas/Comment")!);
        }
        // Subset takes the allowed set first: a text outside the pool fails, while a pool text
        // that none of the twelve seeds picks does not.
        Assert.Subset(pool.ToHashSet(), seen);
        Assert.True(seen.Count > 1, "the hint varies");
    }
}

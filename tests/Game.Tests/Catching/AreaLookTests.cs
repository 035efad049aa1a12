/*
 * Opens catches and map scenes in a test harness with the day's clock saved at a chosen second,
 * advances simulated time, and reads back the pictures, colours and positions. The clock value is
 * built as quarter times 15 plus one second, so each quarter spans 15 seconds. The clock must be
 * saved before the scene opens, which is why the helper passes it in through the `before` hook and
 * the map tests save it before loading. Layer and tint tests sample a fade at its start or midway
 * and again after its end. Tap tests click through the harness and compare the object that
 * answered.
 */
using System.Numerics;
using BeetleSummer.Engine;
using BeetleSummer.Game;

namespace BeetleSummer.Game.Tests;

// Every area its own place, on the shipped scenes: the stream and the night forest lay their own pictures over the
// shared ones and switch them with the clock, the night forest keeps a swarm of fireflies, none of it stands between
// a tap and a bug; the forest and battle maps take the hour's tint, and the forest map's trees stand clear of its buttons.
public class AreaLookTests
{
    /// <summary>The catch open in <paramref name="area"/> with the clock at <paramref name="seconds"/> into the day.</summary>
    private static GameHarness At(int area, float seconds, int seed = 1) =>
        CatchTests.Catch(area, tutorial: 3, seed: seed, before: w => { w.MakeCurrent(); new dDataMain { _bsNTime = seconds }.MySave(); });

    /// <summary>
    /// Counts an object only while it is active in the hierarchy and not destroyed. A light that
    /// has faded to nothing is therefore still listed, but a hidden layer is not.
    /// </summary>
    private static IEnumerable<SceneObject> Shown(GameHarness h, string name) =>
        h.World.AllObjects(false).Where(o => o.Name == name && o.ActiveInHierarchy && !o.IsDestroyed);

    private static float Alpha(GameHarness h, string path) => h.ColorOf(path)!.Value.a;

    public static TheoryData<int, int, string?, string?> OwnLayers => new()
    {
        // area, quarter, the own lower and upper pictures (none: the area shows only the shared ones)
        { 1, 3, null, null },
        { 2, 0, null, null },
        { 3, 0, "Sprites/map3_3", "Sprites/map3_1" },
        { 3, 2, "Sprites/map3_1", "Sprites/map3_2" },
        { 4, 1, "Sprites/map4_1", "Sprites/map4_1" },
        { 4, 3, "Sprites/map4_2", "Sprites/map4_3" },
    };

    /// <summary>
    /// The upper picture belongs to the running quarter and the lower one to the quarter before it.
    /// A null pair marks an area where neither object may be active.
    /// </summary>
    [Theory, MemberData(nameof(OwnLayers))]
    public void Areas_three_and_four_cross_fade_their_own_layers_by_quarter_and_the_others_have_none(int area, int quarter, string? lower, string? upper)
    {
        // Quarter 2 gives 31, one second into the span from 30 to 45, so the three seconds
        // simulated below cannot cross into the next quarter.
        using var h = At(area, quarter * 15 + 1);
        h.Advance(0.5f);
        if (lower is null)
        {
            Assert.Empty(Shown(h, "own1").Concat(Shown(h, "own2")));
            return;
        }
        var map = "maplvl" + area;
        Assert.Equal((lower, upper), (h.SpriteOf(map + "/own1")!.Path, h.SpriteOf(map + "/own2")!.Path));
        // Half-way through the fade the two pictures share the view; both are partly see-through, so neither is
        // left at full strength under the other.
        Assert.InRange(Alpha(h, map + "/own2"), 0.1f, 0.9f);
        // The weights add up to one, such as 0.3 and 0.7, so the picture keeps its strength during
        // the fade. The sum is compared to three decimals.
        Assert.Equal(1f, Alpha(h, map + "/own1") + Alpha(h, map + "/own2"), 3);
        h.Advance(2.5f);
        Assert.Equal(1f, Alpha(h, map + "/own2"));
        Assert.Null(h.SpriteOf(map + "/own1"));           // faded out: not drawn
    }

    [Fact]
    public void A_quarter_change_during_the_catch_switches_the_streams_own_layers_with_the_shared_ones()
    {
        // Starts two seconds short of the change at 30, so the switch happens while the catch is
        // running and not as it opens.
        using var h = At(3, 28);
        h.Advance(1);
        Assert.Equal("Sprites/map3_1", h.SpriteOf("maplvl3/own2")!.Path);
        h.Advance(1.5f);                                   // past 30 s: evening
        Assert.Equal(("Sprites/map2_2", "Sprites/map3_2"), (h.SpriteOf("maplvl3/map2")!.Path, h.SpriteOf("maplvl3/own2")!.Path));
        // The picture that was on top a moment ago has moved to the lower layer, where it fades
        // out under the new one.
        Assert.Equal("Sprites/map3_1", h.SpriteOf("maplvl3/own1")!.Path);
        // Only about half a second has passed since the change, so the new picture must have begun
        // to show without having taken over.
        Assert.InRange(Alpha(h, "maplvl3/own2"), 0.05f, 0.5f);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 0)]
    [InlineData(4, 14)]
    public void Only_the_night_forest_has_fireflies(int area, int flies)
    {
        using var h = At(area, 40);
        h.Advance(1);
        Assert.Equal(flies, Shown(h, "fly").Count());
    }

    [Fact]
    public void The_fireflies_are_one_swarm_that_drifts_fades_and_comes_back_without_making_anything_new()
    {
        using var h = At(4, 20);
        var flies = Shown(h, "fly").ToArray();
        var start = flies.Select(f => f.Position).ToArray();
        // The lows start at 1 and the highs at 0, so the first alpha read replaces them and each
        // ends as a value the light really had.
        var low = flies.Select(_ => 1f).ToArray();
        var high = new float[flies.Length];
        // Samples after every one of 1,200 single steps, because a coarser sampling could miss the
        // short moment when a light is at its darkest or brightest.
        for (var i = 0; i < 20 * 60; i++)
        {
            h.Step();
            for (var k = 0; k < flies.Length; k++)
            {
                var a = flies[k].GetComponent<SpriteRenderer>()!.color.a;
                low[k] = MathF.Min(low[k], a);
                high[k] = MathF.Max(high[k], a);
            }
        }
        // Compares the objects in order, so replacing a light with a new one fails even when the
        // count stays the same.
        Assert.Equal(flies, Shown(h, "fly"));                // the same lights, none made or lost
        Assert.All(low, a => Assert.True(a < 0.05f, $"a light that never went out ({a})"));
        Assert.All(high, a => Assert.True(a > 0.4f, $"a light that never shone ({a})"));
        Assert.All(flies.Zip(start), p => Assert.NotEqual(p.Second, p.First.Position));
        var cam = h.World.MainCamera!;
        Assert.All(flies, f =>
        {
            var s = cam.WorldToScreen(new Vector2(f.Position.X, f.Position.Y));
            Assert.True(s.X is > 0 and < 1280 && s.Y is > 0 and < 720, $"a light off the view at {s}");
        });
    }

    [Fact]
    public void The_swarm_replays_from_the_seed()
    {
        Vector3[] Swarm(int seed)
        {
            using var h = At(4, 20, seed);
            h.Advance(3);
            // The positions are copied into an array before the harness is disposed on return. A
            // lazy query would be read only after the world is gone.
            return [.. Shown(h, "fly").Select(f => f.Position)];
        }
        Assert.Equal(Swarm(5), Swarm(5));
        // Without this second check, a swarm that ignored its seed and always took the same places
        // would pass.
        Assert.NotEqual(Swarm(5), Swarm(6));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void A_tap_on_a_resting_bug_catches_it_through_the_areas_layers_and_fireflies_even_drawn_over_it(int area)
    {
        using var h = At(area, 50);
        var m = h.Get("Main").GetComponent<mMain>()!;
        var bug = m.btls[0].GetComponent<mBtl>()!;
        // Waits for the bug to settle by itself, for at most 10 seconds, since the tap is meant
        // for a resting one.
        Assert.True(h.StepUntil(() => bug.stp == 1, 10));
        var over = Shown(h, "own1").Concat(Shown(h, "own2")).Concat(Shown(h, "fly")).ToArray();
        // An empty list would let the loop below do nothing and the test pass without anything
        // lying over the bug.
        Assert.NotEmpty(over);
        foreach (var o in over)
        {
            // Puts the layer or light in front of the bug, the hardest case for a tap: only what
            // takes pointers may decide who gets it, not what is drawn on top.
            o.GetComponent<SpriteRenderer>()!.sortingOrder = 100;
            if (o.Name == "fly") o.Position = bug.Owner.Position with { Z = o.Position.Z };
        }
        // Area 3 has no swarm, so this is null there.
        var fireflies = h.World.AllComponents<Fireflies>().SingleOrDefault();
        if (fireflies is not null) fireflies.Enabled = false;   // keep the lights where they were put

        Assert.Same(bug.Owner, h.Click(bug.Owner));
        Assert.Single(m.getBtls);
    }

    // ---- the maps' tint ----

    public static TheoryData<string, int, string, string> HourTints => new()
    {
        // scene, quarter, the last quarter's tint, this quarter's
        { "musitoriMap", 0, "#141F5C75", "#FFD69E29" },
        { "musitoriMap", 1, "#FFD69E29", "#FFFFFF00" },
        { "musitoriMap", 2, "#FFFFFF00", "#FF853842" },
        { "musitoriMap", 3, "#FF853842", "#141F5C75" },
        { "BattleMap", 0, "#141F5C75", "#FFD69E29" },
        { "BattleMap", 1, "#FFD69E29", "#FFFFFF00" },
        { "BattleMap", 2, "#FFFFFF00", "#FF853842" },
        { "BattleMap", 3, "#FF853842", "#141F5C75" },
        { "SampleScene", 0, "#141F5C75", "#FFD69E29" },
        { "SampleScene", 3, "#FF853842", "#141F5C75" },
    };

    /// <summary>
    /// Each row's starting tint is the end tint of the quarter before, and quarter 0 wraps round to
    /// the tint of quarter 3.
    /// </summary>
    [Theory, MemberData(nameof(HourTints))]
    public void The_maps_and_the_hub_fade_from_the_last_quarters_tint_to_this_ones_over_the_whole_view(string scene, int quarter, string from, string to)
    {
        using var h = new GameHarness(new HarnessOptions { AssetRoot = TestGame.ShippedAssets, ComponentAssemblies = [GameEntry.Assembly], Boot = GameEntry.Boot });
        h.Prefs.SetInt("_keyTutorial", 3);
        h.World.MakeCurrent();
        new dDataMain { _bsNTime = quarter * 15 + 1, mushitoriMapLvl = 4 }.MySave();
        h.LoadScene(scene);
        h.Step();
        var (a, b) = (Parse(from), Parse(to));
        // One step has already moved the fade slightly, so the start is compared with a tolerance,
        // while the finished tint must match its hex text exactly.
        Assert.True(Near(h.ColorOf("daytint")!.Value, a), $"{h.ColorOf("daytint")} at the start, not {from}");
        h.Advance(1);
        var mid = h.ColorOf("daytint")!.Value;
        Assert.True(Between(mid, a, b), $"{mid} is not between {from} and {to}");
        h.Advance(1.5f);
        Assert.Equal(to, h.ColorOf("daytint")!.Value.ToHex());

        // Stretched over the view, under every button: a tap at night still reaches what it is aimed at.
        var view = h.Get("daytint").GetComponent<SpriteRenderer>()!.WorldBounds;
        var cam = h.World.MainCamera!;
        var (lb, rt) = (cam.WorldToScreen(new Vector2(view.X, view.Y)), cam.WorldToScreen(new Vector2(view.X + view.Width, view.Y + view.Height)));
        // World Y grows upward and screen Y downward, so the lower left corner must land at or
        // beyond (0, 720) and the upper right at or beyond (1280, 0), with half a pixel of slack.
        Assert.True(lb.X <= 0.5f && lb.Y >= 719.5f && rt.X >= 1279.5f && rt.Y <= 0.5f, $"the tint spans {lb}..{rt}");
        var button = scene switch { "musitoriMap" => "trbtn1", "BattleMap" => "btlst1", _ => "btnmori" };
        Assert.Same(h.Get(button), h.Click(button));
    }

    /// <summary>
    /// Throws on a badly written colour in the table, so that a typing slip is not compared as a
    /// default colour.
    /// </summary>
    private static Color Parse(string hex) => Color.TryParse(hex, out var c) ? c : throw new ArgumentException(hex);

    /// <summary>
    /// Adds the differences of all four channels: 0.01 in three of them passes at 0.03, but 0.02 in
    /// three fails at 0.06.
    /// </summary>
    private static bool Near(Color c, Color d) =>
        MathF.Abs(c.r - d.r) + MathF.Abs(c.g - d.g) + MathF.Abs(c.b - d.b) + MathF.Abs(c.a - d.a) < 0.04f;

    /// <summary>
    /// Each channel must lie between its two ends, whichever is larger, with 0.01 of slack. Unless
    /// both ends are equal, the colour must also have left the start by more than 0.02 in total, so
    /// a fade that never began fails.
    /// </summary>
    private static bool Between(Color c, Color a, Color b)
    {
        static bool In(float v, float x, float y) => v >= MathF.Min(x, y) - 0.01f && v <= MathF.Max(x, y) + 0.01f;
        var moved = MathF.Abs(c.r - a.r) + MathF.Abs(c.g - a.g) + MathF.Abs(c.b - a.b) + MathF.Abs(c.a - a.a);
        return In(c.r, a.r, b.r) && In(c.g, a.g, b.g) && In(c.b, a.b, b.b) && In(c.a, a.a, b.a) && (a == b || moved > 0.02f);
    }

    [Fact]
    public void No_button_of_the_forest_map_stands_over_one_of_its_trees()
    {
        using var h = new GameHarness(new HarnessOptions { AssetRoot = TestGame.ShippedAssets, ComponentAssemblies = [GameEntry.Assembly], Boot = GameEntry.Boot });
        h.Prefs.SetInt("_keyTutorial", 3);
        h.World.MakeCurrent();
        new dDataMain { mushitoriMapLvl = 4 }.MySave();
        h.LoadScene("musitoriMap");
        h.Step(5);
        var cam = h.World.MainCamera!;
        var trees = h.World.FindWithTag("tree").ToArray();
        // Also keeps the loop from passing on an empty list.
        Assert.Equal(3, trees.Length);
        foreach (var t in trees)
        {
            // The middle of the tree's picture (its crown and trunk, not the empty margins) shows the tree itself.
            var b = t.GetComponent<SpriteRenderer>()!.WorldBounds;
            for (var fx = 0.25f; fx <= 0.75f; fx += 0.25f)
            {
                // With widths of 0.25, 0.5 and 0.75 and heights of 0.15, 0.5 and 0.85, nine points
                // are probed on each tree.
                for (var fy = 0.15f; fy <= 0.85f; fy += 0.35f)
                {
                    var p = cam.WorldToScreen(new Vector2(b.X + b.Width * fx, b.Y + b.Height * fy));
                    // Asks for a handler of pointers at the point, so a picture that takes no taps
                    // does not count as covering the tree.
                    var over = PointerRouter.HandlerFor<IPointerTarget>(h.World.Input.HitTest(p));
                    Assert.True(over is null, $"\"{over?.Name}\" covers the tree at {p}");
                }
            }
        }
    }
}

using System.Numerics;
using BeetleSummer.Engine;
using BeetleSummer.Tests.Shared;

namespace BeetleSummer.Game.Tests;

/// <summary>The shipped screens played by the keys: whatever the mouse can press on a screen, Tab reaches; in the catch
/// the focus goes only to a bug that can be caught and Enter catches it; in a battle Space attacks.</summary>
public class KeysTests
{
    public static TheoryData<string> Scenes => [.. SteadyScenes.Names];

    private static GameHarness Open(string scene, bool withBugs = false)
    {
        var h = new GameHarness(new HarnessOptions
        {
            AssetRoot = TestGame.ShippedAssets, ComponentAssemblies = [GameEntry.Assembly], Boot = GameEntry.Boot, Seed = 7,
        });
        SteadyScenes.Prepare(h.World, scene);
        if (withBugs)
        {
            // Two adults to list, so that the hut's and the training room's lists show cards.
            var d = new dDataBeetle().MyLoad();
            foreach (var kind in new[] { "kabuto01", "kuwagata02" })
                d.myBugs.Add(new MyBugs { keyIMG = kind, lvl = 2, nenrei = 1, maxNenrei = 3, idx = d.myBugs.Count + 1 });
            DataMng.Save(typeof(dDataBeetle), d);
        }
        h.LoadScene(scene);
        h.Step(SteadyScenes.Settle(scene));
        return h;
    }

    private static string PathOf(SceneObject o) => o.Parent is null ? o.Name : PathOf(o.Parent) + "/" + o.Name;

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_control_the_mouse_can_press_on_a_shipped_screen_is_reached_by_tab(string scene) => AllReached(scene, null);

    [Theory]
    [InlineData("SampleScene", "Canvas/setbtn")]
    [InlineData("BattleMap", "btlst1")]
    [InlineData("Koya", "lvlupbtn")]
    [InlineData("Koya", "hansyokubtn")]
    [InlineData("Traning", "trng0")]
    public void Every_control_of_an_open_panel_is_reached_by_tab(string scene, string opener) => AllReached(scene, opener);

    private static void AllReached(string scene, string? opener)
    {
        using var h = Open(scene, withBugs: opener is not null);
        var pressable = Pressable(h);
        if (opener is not null)
        {
            h.World.MakeCurrent();
            h.Click(opener);
            h.Step(60);
            var before = pressable;
            pressable = Pressable(h);
            Assert.False(pressable.SetEquals(before), $"{opener} opened nothing that can be pressed");
        }
        var reached = new HashSet<SceneObject>();
        for (var i = 0; i < pressable.Count + 2; i++)
        {
            h.World.Focus.Key(NavKey.Tab);
            h.Frame();
            if (h.World.Focus.Focused is { } f) reached.Add(f);
        }
        var missed = pressable.Where(o => !reached.Contains(o)).Select(PathOf).ToList();
        Assert.True(missed.Count == 0, $"{scene}: Tab never reaches {string.Join(", ", missed)}");
        // The title has nothing to press; every other screen has something, so the scan above found what it checks.
        Assert.Equal(scene != "Title", pressable.Count > 0);
        Assert.DoesNotContain(h.Log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>What a mouse can press: the handlers under a point every 8 design pixels. A backdrop that only stops
    /// taps and a bug of the catch (focused only while it can be caught, below) are no controls.</summary>
    private static HashSet<SceneObject> Pressable(GameHarness h)
    {
        var pressable = new HashSet<SceneObject>();
        for (var y = 4; y < 720; y += 8)
        {
            for (var x = 4; x < 1280; x += 8)
            {
                var hit = h.World.Input.HitTest(new Vector2(x, y));
                var taker = PointerRouter.HandlerFor<IPointerClickHandler>(hit) ?? PointerRouter.HandlerFor<IPointerDownHandler>(hit);
                if (taker is null || taker.GetComponent<mBtl>() is not null) continue;
                if (taker.GetComponent<EventTrigger>() is { } e && e.pointerClick.Count + e.pointerDown.Count + e.pointerUp.Count == 0) continue;
                pressable.Add(taker);
            }
        }
        return pressable;
    }

    [Fact]
    public void In_a_catch_the_focus_goes_only_to_bugs_that_can_be_caught_and_enter_catches_the_focused_one()
    {
        using var h = Open("mushitori");
        var main = h.World.Find("Main")!.GetComponent<mMain>()!;
        mBtl? Out() => main.btls.Count > 0 ? main.btls[0].GetComponent<mBtl>() : null;
        List<string> TabAround()
        {
            var seen = new List<string>();
            for (var i = 0; i < 4; i++)
            {
                h.World.Focus.Key(NavKey.Tab);
                h.Frame();
                seen.Add(h.World.Focus.Focused is { } f ? PathOf(f) : "");
            }
            return seen;
        }

        // A bug on its way to a tree cannot be caught yet: Tab passes it by.
        Assert.True(h.StepUntil(() => Out() is { stp: 0 }, 20), "no bug walks to a tree");
        Assert.DoesNotContain(TabAround(), p => p.EndsWith("btlbs", StringComparison.Ordinal));
        Assert.True(Out() is { stp: 0 }, "the bug reached its tree while Tab went round: the check above saw too little");
        // Resting on its tree it can: Tab comes to it.
        Assert.True(h.StepUntil(() => Out() is { CanCatchNow: true }, 20), "no bug rests on a tree");
        var focusedBugs = TabAround().Where(p => p.EndsWith("btlbs", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(focusedBugs);
        // Arrows reach bugs too: from the honey button, the nearest to its left.
        h.World.Focus.Set(h.Get("Canvas/humybtn"));
        var caught = main.getBtls.Count;
        for (var i = 0; i < 6 && h.World.Focus.Focused?.GetComponent<mBtl>() is null; i++)
        {
            h.World.Focus.Key(i % 2 == 0 ? NavKey.Left : NavKey.Up);
            h.Frame();
        }
        var target = h.World.Focus.Focused?.GetComponent<mBtl>();
        Assert.NotNull(target);
        Assert.True(target.CanCatchNow);
        h.World.Focus.Key(NavKey.Enter);
        h.Step(2);
        Assert.Equal(caught + 1, main.getBtls.Count);
        Assert.False(target.CanCatchNow);
    }

    [Fact]
    public void In_a_battle_space_attacks_with_the_focus_hidden()
    {
        // One frame after the fighter is ready: with nothing pressed, with Space, and with a click on the attack
        // button; Space must charge as the click does (the click's own frames make the two differ a little).
        float Closing(Action<GameHarness>? press)
        {
            using var h = Open("Battle1");
            var mine = h.World.Find("mybeetle")!;
            var foe = h.World.Find("enemy")!;
            var control = mine.GetComponent<bBtlControl>()!;
            Assert.True(h.StepUntil(() => !control.htb, 10), "the fighter is never ready to charge");
            var before = MathF.Abs(foe.Position.X - mine.Position.X);
            Assert.False(h.World.Focus.Showing);
            press?.Invoke(h);
            h.Frame();
            return before - MathF.Abs(foe.Position.X - mine.Position.X);
        }
        var still = Closing(null);
        var space = Closing(h => h.World.Focus.Key(NavKey.Space));
        var click = Closing(h => h.Click("Canvas/tsnbtn"));
        Assert.True(click > still * 2, $"a click on the attack button closed the gap by {click}, no press by {still}");
        Assert.True(space > still * 2, $"a frame with Space closed the gap by {space}, one without by {still}");
    }
}

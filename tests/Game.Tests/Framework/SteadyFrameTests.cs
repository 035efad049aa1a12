using BeetleSummer.Engine;
using BeetleSummer.Tests.Shared;

namespace BeetleSummer.Game.Tests;

/// <summary>A steady frame of every shipped scene allocates nothing headless: a collection every few seconds would show
/// as a hitch. Frames that make something new (a bug comes out, a petal falls, a line is added to the battle's log)
/// are left out: the world counts objects put in and destroyed, and a frame that leaves the count as it was is held.</summary>
public class SteadyFrameTests
{
    public static TheoryData<string> Scenes => [.. SteadyScenes.Names];

    [Fact]
    public void Every_shipped_scene_is_held()
    {
        var shipped = Directory.GetFiles(Path.Combine(TestGame.ShippedAssets, "Scenes"), "*.yaml").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal);
        Assert.Equal(shipped, SteadyScenes.Names.Order(StringComparer.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_steady_frame_of_a_shipped_scene_allocates_nothing(string scene) => Hold(scene, focused: false);

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_steady_frame_with_the_keys_focus_shown_allocates_nothing(string scene) => Hold(scene, focused: true);

    private static void Hold(string scene, bool focused)
    {
        using var h = new GameHarness(new HarnessOptions
        {
            AssetRoot = TestGame.ShippedAssets, ComponentAssemblies = [GameEntry.Assembly], Boot = GameEntry.Boot,
        });
        SteadyScenes.Prepare(h.World, scene);
        h.LoadScene(scene);
        h.Step(SteadyScenes.Settle(scene));
        if (focused)
        {
            // The focus shown on the screen's first control: it is looked for and drawn around every frame.
            h.World.Focus.Key(NavKey.Tab);
            h.Frame();
            Assert.Equal(scene != "Title", h.World.Focus.Showing);
        }
        var held = new List<long>();
        var changes = SteadyScenes.Changes(h.World, scene);
        var madeBefore = true;
        for (var i = 0; i < 180; i++)
        {
            Assert.Null(SteadyScenes.NotRunning(h.World, scene));
            var last = changes;
            var before = GC.GetAllocatedBytesForCurrentThread();
            h.Frame();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            changes = SteadyScenes.Changes(h.World, scene);
            if (changes == last && !madeBefore) held.Add(bytes);
            madeBefore = changes != last;
        }
        Assert.True(held.Count >= 120, $"only {held.Count} of 180 frames created and destroyed nothing");
        Assert.All(held, b => Assert.Equal(0, b));
        Assert.DoesNotContain(h.Log.Lines, l => l.Level == LogLevel.Error);
    }
}

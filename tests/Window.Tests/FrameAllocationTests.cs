using BeetleSummer.Engine;
using BeetleSummer.Game;
using BeetleSummer.Tests.Shared;

namespace BeetleSummer.Window.Tests;

/// <summary>A whole window frame of a still screen (input, step, drawing list, sprites, nine-slices, fills, masks,
/// texts, present) allocates nothing once its pictures and glyphs are in: a collection every few seconds would
/// show as a hitch.</summary>
public sealed class FrameAllocationTests
{
    [SkippableFact]
    public void A_window_frame_with_nothing_new_allocates_nothing()
    {
        Display.Require();
        using var assets = Gallery.Make();
        using var run = new WindowRun(assets.Root);
        run.Load("Gallery");
        run.Frames(130); // past the text renderer's first sweeps
        var before = GC.GetAllocatedBytesForCurrentThread();
        run.Frames(130);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [SkippableFact]
    public void A_window_frame_with_the_keys_focus_drawn_allocates_nothing()
    {
        Display.Require();
        using var assets = Gallery.Make();
        using var run = new WindowRun(assets.Root);
        run.Load("Gallery");
        run.Frames(2);
        run.World.Focus.Set(run.Get("Canvas/button"));
        run.Frames(130);
        Assert.True(run.World.Focus.Showing);
        var before = GC.GetAllocatedBytesForCurrentThread();
        run.Frames(130);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }


    /// <summary>What moves when a window frame makes or loads something: the scene's own changes, and the pictures the
    /// window uploads and the glyphs it rasterises (a digit the countdown shows for the first time).</summary>
    private static long Changes(WindowRun run, string scene) => SteadyScenes.Changes(run.World, scene) + run.Window.Loads;

    /// <summary>Each shipped scene in the window, held as the headless test holds it: frames that make or load
    /// something (a clone, a destruction, a line of the battle's log, a new glyph) and the frame after one are left out.</summary>
    public static TheoryData<string> Scenes => [.. SteadyScenes.Names];

    [SkippableTheory]
    [MemberData(nameof(Scenes))]
    public void A_steady_window_frame_of_a_shipped_scene_allocates_nothing(string scene)
    {
        Display.Require();
        using var run = new WindowRun(TestAssets.GameAssets, components: [GameEntry.Assembly], boot: GameEntry.Boot, title: "Beetle Summer steady " + scene);
        SteadyScenes.Prepare(run.World, scene);
        run.Load(scene);
        run.Frames(SteadyScenes.Settle(scene));
        var held = new List<long>();
        var changes = Changes(run, scene);
        var madeBefore = true;
        for (var i = 0; i < 180; i++)
        {
            Assert.Null(SteadyScenes.NotRunning(run.World, scene));
            var last = changes;
            var before = GC.GetAllocatedBytesForCurrentThread();
            run.Window.Frame();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            changes = Changes(run, scene);
            if (changes == last && !madeBefore) held.Add(bytes);
            madeBefore = changes != last;
        }
        Assert.True(held.Count >= 120, $"only {held.Count} of 180 frames made nothing new");
        Assert.All(held, b => Assert.Equal(0, b));
        Assert.DoesNotContain(run.Log.Lines, l => l.Level == LogLevel.Error);
    }
}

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
}

namespace BeetleSummer.Engine;

/// <summary>What the window can do ahead of time, so that a panel's first showing builds nothing in its frame.</summary>
public interface IDrawingBackend
{
    /// <summary>Readies the pictures and texts of <paramref name="root"/> and its descendants (shown or hidden) as they
    /// would be drawn now: textures uploaded, glyphs rasterised. They are kept ready while it waits to be shown.</summary>
    void Prepare(SceneObject root);
}

public sealed partial class World
{
    /// <summary>The window's drawing; tests and scripts leave it null (nothing to ready).</summary>
    public IDrawingBackend? Drawing { get; set; }

    /// <summary>Asks the window to ready a hidden panel before it is first shown (nothing happens without a window).</summary>
    public void PrepareToShow(SceneObject? root)
    {
        if (root is not null && !root.IsDestroyed) Drawing?.Prepare(root);
    }
}

namespace BeetleSummer.Engine;

/// <summary>The 2D physics of a world, stepped by the frame loop.</summary>
public sealed class PhysicsWorld(World world)
{
    internal World World { get; } = world;

    internal void Step(float dt)
    {
        _ = dt;
    }
}

namespace BeetleSummer.Engine;

public sealed partial class World
{
    /// <summary>Where video players get their pictures; the window sets it, tests and scripts leave it null (nothing shown).</summary>
    public IVideoBackend? Video { get; set; }
}

namespace BeetleSummer.Engine;

/// <summary>The one seedable random source of a world: the same seed replays the same game.</summary>
public sealed class GameRandom
{
    private Random _rng;

    public GameRandom(int seed) => _rng = new Random(seed);

    public void Reseed(int seed) => _rng = new Random(seed);

    /// <summary>An integer from <paramref name="min"/> to <paramref name="max"/> − 1; <paramref name="min"/> when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : _rng.Next(min, max);

    /// <summary>A real from <paramref name="min"/> to <paramref name="max"/>, both ends included.</summary>
    public float Range(float min, float max)
    {
        // 2^24 + 1 steps so that both ends can come up, at float resolution.
        const int steps = 1 << 24;
        var t = _rng.Next(0, steps + 1) / (double)steps;
        return (float)(min + (max - min) * t);
    }
}

namespace BeetleSummer.ArtGen.Core;

/// <summary>
/// Small seeded generator (SplitMix64). Every sprite seeds its own from its resource path,
/// so a sprite looks the same whatever else was drawn before it or on another thread.
/// </summary>
public sealed class Rng
{
    private ulong _state;

    public Rng(ulong seed) => _state = seed;

    public static Rng For(string name)
    {
        // FNV-1a over the name: stable across runs and platforms (string.GetHashCode is not).
        ulong h = 14695981039346656037UL;
        foreach (char ch in name)
        {
            h ^= ch;
            h *= 1099511628211UL;
        }
        return new Rng(h);
    }

    public ulong Next()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Real number in [0, 1).</summary>
    public float F() => (Next() >> 40) / (float)(1UL << 24);

    public float F(float a, float b) => a + ((b - a) * F());

    /// <summary>Integer from a to b - 1.</summary>
    public int I(int a, int b) => a + (int)(Next() % (ulong)(b - a));
}

namespace BeetleSummer.SoundGen.Dsp;

/// <summary>
/// SplitMix64: tiny, fast and fully defined here, so noise bursts and velocity jitter are the same on every
/// run and every machine (System.Random's algorithm is an implementation detail of the runtime).
/// </summary>
internal sealed class Rng(ulong seed)
{
    private ulong _state = seed;

    public ulong Next()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double NextDouble() => (Next() >> 11) * (1.0 / 9007199254740992.0);

    /// <summary>Uniform white noise in [−1, 1).</summary>
    public double Noise() => NextDouble() * 2 - 1;

    /// <summary>Derives an independent seed, e.g. one per part and note.</summary>
    public static ulong Mix(ulong a, ulong b) => new Rng(a ^ ((b + 1) * 0xD1B54A32D192ED03UL)).Next();
}

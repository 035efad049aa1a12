using BeetleSummer.SoundGen.Dsp;

namespace BeetleSummer.SoundGen.Synth;

/// <summary>Summer ambience rendered straight at loop length.</summary>
internal static class Textures
{
    /// <summary>
    /// Distant cicadas: a high buzzing tone in rising-and-falling calls, swelling and fading over the loop.
    /// Every rate is rounded to a whole number of cycles per loop, so the texture is periodic and the loop
    /// seam stays invisible.
    /// </summary>
    public static double[] Cicadas(int length, int sr, ulong seed)
    {
        var rng = new Rng(seed);
        var b = new double[length];
        double loopSec = (double)length / sr;
        double Whole(double hz) => Math.Max(1, Math.Round(hz * loopSec)) / loopSec;
        // Two insects at different pitches and call rates, not in step with each other.
        for (int bug = 0; bug < 2; bug++)
        {
            double carrier = Whole(3900 + 700 * bug + 200 * rng.NextDouble());
            double callRate = Whole(1.6 + 0.5 * bug + 0.3 * rng.NextDouble());
            double buzz = Whole(85 + 20 * rng.NextDouble());
            double swell = Whole(1.0 / loopSec * (1 + bug));
            double offset = rng.NextDouble();
            double depth = 0.012 * carrier; // the pitch bends up through each call
            for (int i = 0; i < length; i++)
            {
                double t = (double)i / sr;
                double call = (callRate * t + offset) % 1.0;
                double shape = call < 0.75 ? DMath.SinCycles(call / 1.5) : 0; // on 3/4 of the cycle
                double phase = carrier * t - depth / (DMath.TwoPi * callRate) * DMath.SinCycles(callRate * t + offset + 0.25);
                double am = 0.55 + 0.45 * DMath.SinCycles(buzz * t);
                double sw = 0.5 - 0.5 * DMath.SinCycles(swell * t + 0.25 + 0.5 * bug);
                b[i] += shape * shape * am * sw * DMath.SinCycles(phase);
            }
        }
        return b;
    }
}

namespace BeetleSummer.SoundGen.Dsp;

/// <summary>
/// Sine and exponential in plain arithmetic. The C runtime's libm may differ in the last bit between
/// machines; these use only IEEE +, −, ×, ÷, floor and round, so the committed WAV files come out byte
/// for byte wherever the tool runs.
/// </summary>
internal static class DMath
{
    public const double TwoPi = 6.283185307179586;
    private const double Ln2 = 0.6931471805599453;
    private const double Log2E = 1.4426950408889634;

    /// <summary>sin(2π·cycles): oscillators keep their phase in cycles.</summary>
    public static double SinCycles(double cycles)
    {
        double p = cycles - Math.Floor(cycles);
        // Fold onto [−¼, ¼] cycle, where the Taylor series below is accurate to ~1e-12.
        double q = p < 0.25 ? p : p < 0.75 ? 0.5 - p : p - 1.0;
        double x = q * TwoPi;
        double x2 = x * x;
        return x * (1.0 + x2 * (-1.0 / 6 + x2 * (1.0 / 120 + x2 * (-1.0 / 5040 + x2 * (1.0 / 362880
            + x2 * (-1.0 / 39916800 + x2 * (1.0 / 6227020800 + x2 * (-1.0 / 1307674368000
            + x2 * (1.0 / 355687428096000)))))))));
    }

    public static double Sin(double radians) => SinCycles(radians / TwoPi);

    public static double Cos(double radians) => SinCycles(radians / TwoPi + 0.25);

    public static double Exp(double x)
    {
        if (x < -700)
        {
            return 0;
        }
        double k = Math.Round(x * Log2E);
        double f = x - k * Ln2; // |f| ≤ ln2/2
        double s = 1 + f * (1 + f * (1.0 / 2 + f * (1.0 / 6 + f * (1.0 / 24 + f * (1.0 / 120 + f * (1.0 / 720
            + f * (1.0 / 5040 + f * (1.0 / 40320 + f * (1.0 / 362880 + f * (1.0 / 3628800 + f * (1.0 / 39916800
            + f * (1.0 / 479001600 + f * (1.0 / 6227020800)))))))))))));
        return Math.ScaleB(s, (int)k);
    }

    public static double Exp2(double x) => Exp(x * Ln2);

    public static double Tanh(double x)
    {
        if (x > 19)
        {
            return 1;
        }
        if (x < -19)
        {
            return -1;
        }
        double e = Exp(2 * x);
        return (e - 1) / (e + 1);
    }

    /// <summary>Equal temperament, A4 (MIDI 69) = 440 Hz.</summary>
    public static double MidiHz(double midi) => 440 * Exp2((midi - 69) / 12);

    /// <summary>Per-sample factor of an exponential decay with time constant <paramref name="tau"/> seconds.</summary>
    public static double DecayFactor(double tau, int sr) => Exp(-1 / (tau * sr));

    public static double DbToGain(double db) => Exp(db * 0.11512925464970229); // ln(10)/20
}

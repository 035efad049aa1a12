namespace BeetleSummer.SoundGen.Dsp;

/// <summary>One-pole low-pass (and its complementary high-pass): cheap tone shaping for noise and clicks.</summary>
internal sealed class OnePole(double hz, int sr)
{
    private readonly double _a = 1 - DMath.Exp(-DMath.TwoPi * hz / sr);
    private double _y;

    public double Low(double x) => _y += _a * (x - _y);

    public double High(double x) => x - Low(x);
}

/// <summary>Second-order filter with the usual audio-cookbook low, high and band-pass shapes.</summary>
internal sealed class Biquad
{
    private double _b0, _b1, _b2, _a1, _a2;
    private double _x1, _x2, _y1, _y2;

    public static Biquad LowPass(double hz, double q, int sr) => new Biquad().SetLowPass(hz, q, sr);

    public static Biquad HighPass(double hz, double q, int sr) => new Biquad().SetHighPass(hz, q, sr);

    public static Biquad BandPass(double hz, double q, int sr) => new Biquad().SetBandPass(hz, q, sr);

    /// <summary>Coefficients can be changed while running, for sweeps; the state is kept.</summary>
    public Biquad SetLowPass(double hz, double q, int sr)
    {
        (double c, double alpha) = Prewarp(hz, q, sr);
        return Set((1 - c) / 2, 1 - c, (1 - c) / 2, 1 + alpha, -2 * c, 1 - alpha);
    }

    public Biquad SetHighPass(double hz, double q, int sr)
    {
        (double c, double alpha) = Prewarp(hz, q, sr);
        return Set((1 + c) / 2, -(1 + c), (1 + c) / 2, 1 + alpha, -2 * c, 1 - alpha);
    }

    /// <summary>Band-pass with 0 dB gain at the centre.</summary>
    public Biquad SetBandPass(double hz, double q, int sr)
    {
        (double c, double alpha) = Prewarp(hz, q, sr);
        return Set(alpha, 0, -alpha, 1 + alpha, -2 * c, 1 - alpha);
    }

    public double Process(double x)
    {
        double y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return y;
    }

    private static (double Cos, double Alpha) Prewarp(double hz, double q, int sr)
    {
        // Keep the centre safely below Nyquist whatever the caller asks for.
        double w = DMath.TwoPi * Math.Min(hz, 0.45 * sr) / sr;
        return (DMath.Cos(w), DMath.Sin(w) / (2 * q));
    }

    private Biquad Set(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        _b0 = b0 / a0;
        _b1 = b1 / a0;
        _b2 = b2 / a0;
        _a1 = a1 / a0;
        _a2 = a2 / a0;
        return this;
    }
}

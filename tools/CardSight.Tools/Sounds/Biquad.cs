/*
 * Filters a signal one sample at a time. A setter turns frequency and q into coefficients through
 * Prewarp and Set, which Process then applies to the current sample and two past inputs and
 * outputs. Setters leave that history alone, so a sweep can retune mid-signal, but an unrelated
 * signal needs a new instance.
 */
namespace CardSight.Tools.Sounds;

/// <summary>Second-order filter (direct form I); coefficients may be retuned between samples for sweeps.</summary>
internal sealed class Biquad
{
    private double b0, b1, b2, a1, a2;
    private double x1, x2, y1, y2;

    public static Biquad LowPass(double freq, double q) => new Biquad().SetLowPass(freq, q);

    public static Biquad HighPass(double freq, double q) => new Biquad().SetHighPass(freq, q);

    public static Biquad BandPass(double freq, double q) => new Biquad().SetBandPass(freq, q);

    public Biquad SetLowPass(double freq, double q)
    {
        var (w, alpha) = Prewarp(freq, q);
        var cos = Math.Cos(w);
        // At 0 Hz both coefficient sums equal 2 - 2cos, so steady input passes at gain 1.
        return Set((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public Biquad SetHighPass(double freq, double q)
    {
        var (w, alpha) = Prewarp(freq, q);
        var cos = Math.Cos(w);
        return Set((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>Band-pass with unit gain at the centre.</summary>
    public Biquad SetBandPass(double freq, double q)
    {
        var (w, alpha) = Prewarp(freq, q);
        return Set(alpha, 0, -alpha, 1 + alpha, -2 * Math.Cos(w), 1 - alpha);
    }

    public float Process(float x)
    {
        var y = (b0 * x) + (b1 * x1) + (b2 * x2) - (a1 * y1) - (a2 * y2);
        // Shift the older slot first, or x2 would receive the new sample.
        x2 = x1;
        x1 = x;
        y2 = y1;
        y1 = y;
        return (float)y;
    }

    private static (double W, double Alpha) Prewarp(double freq, double q)
    {
        // At 44100 Hz this limits freq to 10..21950, keeping sin(w) above zero and, for positive
        // q, the filter stable.
        var f = Math.Clamp(freq, 10, (Synth.Rate / 2.0) - 100);
        var w = 2 * Math.PI * f / Synth.Rate;
        return (w, Math.Sin(w) / (2 * q));
    }

    private Biquad Set(double nb0, double nb1, double nb2, double na0, double na1, double na2)
    {
        b0 = nb0 / na0;
        b1 = nb1 / na0;
        b2 = nb2 / na0;
        a1 = na1 / na0;
        a2 = na2 / na0;
        return this;
    }
}

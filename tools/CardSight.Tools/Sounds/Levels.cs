namespace CardSight.Tools.Sounds;

/// <summary>Level measurement and matching, so clips played side by side sound equally loud.</summary>
internal static class Levels
{
    private const int Window = Synth.Rate / 20;

    public static double Peak(ReadOnlySpan<float> x)
    {
        var p = 0.0;
        foreach (var v in x) p = Math.Max(p, Math.Abs(v));
        return p;
    }

    public static double Rms(ReadOnlySpan<float> x)
    {
        if (x.Length == 0) return 0;
        var s = 0.0;
        foreach (var v in x) s += v * (double)v;
        return Math.Sqrt(s / x.Length);
    }

    /// <summary>Loudest 50 ms stretch: what the ear takes as the level of a short effect.</summary>
    public static double ShortTermRms(ReadOnlySpan<float> x)
    {
        if (x.Length <= Window) return Rms(x);
        var best = 0.0;
        for (var i = 0; i + Window <= x.Length; i += Window / 4) best = Math.Max(best, Rms(x.Slice(i, Window)));
        return best;
    }

    /// <summary>
    /// Short-term level after a high-pass at 150 Hz and a gentle lift of the presence band: the ear
    /// (and a phone speaker) makes little of a low thump and much of 2-5 kHz.
    /// </summary>
    public static double Perceived(ReadOnlySpan<float> x)
    {
        var hp = Biquad.HighPass(150, 0.7);
        var presence = Biquad.BandPass(3000, 0.8);
        var w = new float[x.Length];
        for (var i = 0; i < x.Length; i++)
        {
            var y = hp.Process(x[i]);
            w[i] = y + (0.6f * presence.Process(y));
        }
        return ShortTermRms(w);
    }

    public static double Db(double v) => v <= 0 ? -120 : 20 * Math.Log10(v);

    /// <summary>
    /// Scales the clip so its perceived level reaches <paramref name="targetDb"/>, unless that would
    /// push the peak past <paramref name="ceilingDb"/>; then the peak decides.
    /// </summary>
    public static void Match(float[] x, double targetDb, double ceilingDb)
    {
        var level = Perceived(x);
        var peak = Peak(x);
        if (level <= 0 || peak <= 0) return;
        var gain = Math.Pow(10, targetDb / 20) / level;
        gain = Math.Min(gain, Math.Pow(10, ceilingDb / 20) / peak);
        for (var i = 0; i < x.Length; i++) x[i] = (float)(x[i] * gain);
    }
}

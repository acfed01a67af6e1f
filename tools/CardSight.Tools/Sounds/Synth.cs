namespace CardSight.Tools.Sounds;

/// <summary>The voices the clips are built from; each adds itself into a buffer at a start time.</summary>
internal static class Synth
{
    public const int Rate = 44100;
    private const double TwoPi = 2 * Math.PI;

    public static float[] Buffer(double seconds) => new float[(int)Math.Ceiling(seconds * Rate)];

    public static double Midi(double note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    /// <summary>Linear rise then exponential fall; zero before the start, so clips begin silent.</summary>
    public static double Envelope(double t, double attack, double decay)
    {
        if (t < 0) return 0;
        if (t < attack) return t / attack;
        return Math.Exp(-(t - attack) / decay);
    }

    /// <summary>
    /// FM bell or mallet: a carrier modulated at <paramref name="ratio"/> times its frequency, the
    /// brightness (index) dying faster than the tone, as struck metal and wood do.
    /// </summary>
    public static void Fm(float[] buf, double start, double freq, double seconds, double amp, double ratio, double index, double decay, double attack = 0.002, double indexDecay = -1)
    {
        if (indexDecay < 0) indexDecay = decay * 0.4;
        var s0 = (int)(start * Rate);
        var n = (int)(seconds * Rate);
        var release = Math.Min(0.01, seconds / 4);
        for (var i = 0; i < n && s0 + i < buf.Length; i++)
        {
            if (s0 + i < 0) continue;
            var t = i / (double)Rate;
            var idx = index * Math.Exp(-t / indexDecay);
            var mod = idx * Math.Sin(TwoPi * freq * ratio * t);
            var env = Envelope(t, attack, decay) * Tail(t, seconds, release);
            buf[s0 + i] += (float)(amp * env * Math.Sin((TwoPi * freq * t) + mod));
        }
    }

    /// <summary>Additive tone: partials given as (ratio, amplitude, decay seconds).</summary>
    public static void Partials(float[] buf, double start, double freq, double seconds, double amp, (double Ratio, double Amp, double Decay)[] partials, double attack = 0.002)
    {
        var s0 = (int)(start * Rate);
        var n = (int)(seconds * Rate);
        var release = Math.Min(0.01, seconds / 4);
        for (var i = 0; i < n && s0 + i < buf.Length; i++)
        {
            if (s0 + i < 0) continue;
            var t = i / (double)Rate;
            var v = 0.0;
            foreach (var p in partials)
            {
                if (freq * p.Ratio >= Rate / 2.0) continue;
                v += p.Amp * Envelope(t, attack, p.Decay) * Math.Sin(TwoPi * freq * p.Ratio * t);
            }
            buf[s0 + i] += (float)(amp * v * Tail(t, seconds, release));
        }
    }

    /// <summary>A sine whose pitch glides exponentially from <paramref name="f0"/> to <paramref name="f1"/>.</summary>
    public static void Glide(float[] buf, double start, double f0, double f1, double seconds, double amp, double attack, double decay, double glideTime = -1)
    {
        if (glideTime < 0) glideTime = seconds;
        var s0 = (int)(start * Rate);
        var n = (int)(seconds * Rate);
        var phase = 0.0;
        var release = Math.Min(0.01, seconds / 4);
        for (var i = 0; i < n && s0 + i < buf.Length; i++)
        {
            var t = i / (double)Rate;
            var k = Math.Min(1, t / glideTime);
            var f = f0 * Math.Pow(f1 / f0, k);
            phase += TwoPi * f / Rate;
            if (s0 + i < 0) continue;
            buf[s0 + i] += (float)(amp * Envelope(t, attack, decay) * Tail(t, seconds, release) * Math.Sin(phase));
        }
    }

    /// <summary>Soft pad: detuned triangles through a gentle low-pass, slow in and out.</summary>
    public static void Pad(float[] buf, double start, double freq, double seconds, double amp, double attack, double releaseTime)
    {
        var s0 = (int)(start * Rate);
        var n = (int)((seconds + releaseTime) * Rate);
        var lp = Biquad.LowPass(Math.Min(freq * 4, 3000), 0.7);
        double[] detune = [0.996, 1.0, 1.004];
        var phases = new double[detune.Length];
        for (var i = 0; i < n && s0 + i < buf.Length; i++)
        {
            var t = i / (double)Rate;
            var env = t < attack ? t / attack : t < seconds ? 1 : Math.Max(0, 1 - ((t - seconds) / releaseTime));
            env = env * env * (3 - (2 * env));
            var v = 0.0;
            for (var d = 0; d < detune.Length; d++)
            {
                phases[d] += freq * detune[d] / Rate;
                phases[d] -= Math.Floor(phases[d]);
                v += 1 - (4 * Math.Abs(phases[d] - 0.5));
            }
            var y = lp.Process((float)(v / detune.Length));
            if (s0 + i >= 0) buf[s0 + i] += (float)(amp * env * y);
        }
    }

    /// <summary>Noise through a band-pass whose centre and loudness follow the given curves (whooshes, shakers, clicks).</summary>
    public static void NoiseBand(float[] buf, double start, double seconds, double amp, Func<double, double> centre, Func<double, double> envelope, double q, uint seed)
    {
        var s0 = (int)(start * Rate);
        var n = (int)(seconds * Rate);
        var noise = new Noise(seed);
        var bp = new Biquad();
        for (var i = 0; i < n && s0 + i < buf.Length; i++)
        {
            var t = i / (double)Rate;
            if ((i & 31) == 0) bp.SetBandPass(centre(t / seconds), q);
            var y = bp.Process(noise.Next());
            if (s0 + i >= 0) buf[s0 + i] += (float)(amp * envelope(t / seconds) * y);
        }
    }

    /// <summary>Soft kick: a sine falling from 140 to 48 Hz.</summary>
    public static void Kick(float[] buf, double start, double amp) => Glide(buf, start, 140, 48, 0.3, amp, 0.001, 0.09, 0.06);

    /// <summary>Short high noise tick (shaker, hi-hat).</summary>
    public static void Shaker(float[] buf, double start, double amp, uint seed) =>
        NoiseBand(buf, start, 0.06, amp, _ => 7000, p => Envelope(p * 0.06, 0.004, 0.012), 1.2, seed);

    /// <summary>A one-millisecond rise, so even a click starts from silence rather than a step.</summary>
    public static void FadeIn(float[] buf)
    {
        var n = Math.Min(buf.Length, Rate / 1000);
        for (var i = 0; i < n; i++) buf[i] *= i / (float)n;
    }

    /// <summary>Fades the last samples to zero so a clip never ends on a step.</summary>
    public static void FadeOut(float[] buf, double seconds)
    {
        var n = Math.Min(buf.Length, (int)(seconds * Rate));
        for (var i = 0; i < n; i++) buf[buf.Length - 1 - i] *= i / (float)n;
    }

    private static double Tail(double t, double length, double release) =>
        t > length - release ? Math.Max(0, (length - t) / release) : 1;
}

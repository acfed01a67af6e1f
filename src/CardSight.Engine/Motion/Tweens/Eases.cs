namespace CardSight.Engine;

/// <summary>The easing functions, evaluated on a progress from 0 to 1.</summary>
public static class Eases
{
    /// <summary>The Back eases' overshoot when none is given (about a tenth past the target).</summary>
    public const float DefaultOvershoot = 1.70158f;

    /// <summary>The elastic eases' amplitude when none is given.</summary>
    public const float DefaultAmplitude = 1f;

    /// <summary>The elastic eases' period, as a fraction of the duration, when none is given.</summary>
    public const float DefaultPeriod = 0.3f;

    /// <summary>The ease of this name ("OutBack", "outback"), or an error naming it and the choices.</summary>
    public static Ease Parse(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (Enum.TryParse<Ease>(name.Trim(), ignoreCase: true, out var e) && Enum.IsDefined(e) && !int.TryParse(name, out _)) return e;
        throw new ArgumentException($"unknown ease \"{name}\" (expected one of {string.Join(", ", Enum.GetNames<Ease>())})", nameof(name));
    }

    /// <summary>
    /// The eased progress. <paramref name="overshootOrAmplitude"/> is the Back overshoot or the
    /// elastic amplitude, <paramref name="period"/> the elastic period; NaN means the default.
    /// Back and elastic curves leave 0..1 between the ends, by design.
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshootOrAmplitude = float.NaN, float period = float.NaN)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Unset:
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - ((1f - t) * (1f - t));
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - (Pow(-2f * t + 2f, 2) / 2f);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Pow(1f - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - (Pow(-2f * t + 2f, 3) / 2f);
            case Ease.InQuart: return Pow(t, 4);
            case Ease.OutQuart: return 1f - Pow(1f - t, 4);
            case Ease.InOutQuart: return t < 0.5f ? 8f * Pow(t, 4) : 1f - (Pow(-2f * t + 2f, 4) / 2f);
            case Ease.InQuint: return Pow(t, 5);
            case Ease.OutQuint: return 1f - Pow(1f - t, 5);
            case Ease.InOutQuint: return t < 0.5f ? 16f * Pow(t, 5) : 1f - (Pow(-2f * t + 2f, 5) / 2f);
            case Ease.InExpo: return MathF.Pow(2f, (10f * t) - 10f);
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo: return t < 0.5f ? MathF.Pow(2f, (20f * t) - 10f) / 2f : (2f - MathF.Pow(2f, (-20f * t) + 10f)) / 2f;
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - (t * t));
            case Ease.OutCirc: return MathF.Sqrt(1f - Pow(t - 1f, 2));
            case Ease.InOutCirc: return t < 0.5f ? (1f - MathF.Sqrt(1f - Pow(2f * t, 2))) / 2f : (MathF.Sqrt(1f - Pow(-2f * t + 2f, 2)) + 1f) / 2f;
            case Ease.InBack: return InBack(t, Overshoot(overshootOrAmplitude));
            case Ease.OutBack: return 1f - InBack(1f - t, Overshoot(overshootOrAmplitude));
            case Ease.InOutBack:
            {
                // The overshoot is scaled so that each half overshoots as much as a whole In/Out curve would.
                var s = Overshoot(overshootOrAmplitude) * 1.525f;
                return t < 0.5f
                    ? Pow(2f * t, 2) * (((s + 1f) * 2f * t) - s) / 2f
                    : ((Pow((2f * t) - 2f, 2) * (((s + 1f) * ((t * 2f) - 2f)) + s)) + 2f) / 2f;
            }
            case Ease.InElastic: return InElastic(t, overshootOrAmplitude, period);
            case Ease.OutElastic: return 1f - InElastic(1f - t, overshootOrAmplitude, period);
            case Ease.InOutElastic:
                return t < 0.5f
                    ? InElastic(2f * t, overshootOrAmplitude, period) / 2f
                    : 1f - (InElastic(2f - (2f * t), overshootOrAmplitude, period) / 2f);
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - (2f * t))) / 2f : (1f + OutBounce((2f * t) - 1f)) / 2f;
            default: return t;
        }
    }

    private static float Pow(float x, int n)
    {
        var r = 1f;
        for (var i = 0; i < n; i++) r *= x;
        return r;
    }

    private static float Overshoot(float v) => float.IsNaN(v) ? DefaultOvershoot : v;

    private static float InBack(float t, float s) => t * t * (((s + 1f) * t) - s);

    private static float InElastic(float t, float amplitude, float period)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        var p = float.IsNaN(period) || period <= 0f ? DefaultPeriod : period;
        var a = float.IsNaN(amplitude) ? DefaultAmplitude : amplitude;
        float s;
        if (a < 1f)
        {
            a = 1f;
            s = p / 4f;
        }
        else
        {
            s = p / (2f * MathF.PI) * MathF.Asin(1f / a);
        }
        var u = t - 1f;
        return -(a * MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * (2f * MathF.PI) / p));
    }

    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return (n * t * t) + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return (n * t * t) + 0.9375f;
        }
        t -= 2.625f / d;
        return (n * t * t) + 0.984375f;
    }
}

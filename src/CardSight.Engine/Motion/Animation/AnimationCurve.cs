/*
 * Samples keyed values at a given time by finding the two keys around it and blending between
 * them. The constructor checks the keys once and, for smooth curves, works out a tangent per
 * value, so Evaluate can rely on ordered times and matching array lengths. Nothing is written
 * after construction.
 */
namespace CardSight.Engine;

/// <summary>
/// Keys of one or more values (a position's x, y, z together) over time. Immutable, shared by
/// every animator that plays its clip; evaluation allocates nothing.
/// </summary>
public sealed class AnimationCurve
{
    private readonly float[] times;
    /// <summary>
    /// Flat layout: component c of key i is at i * Dimensions + c. The tangents use the same
    /// layout, and stay empty unless the curve is smooth.
    /// </summary>
    private readonly float[] values;
    private readonly float[] tangents;

    public AnimationCurve(int dimensions, float[] times, float[] values, CurveInterpolation interpolation = CurveInterpolation.Linear)
    {
        ArgumentNullException.ThrowIfNull(times);
        ArgumentNullException.ThrowIfNull(values);
        if (dimensions < 1) throw new ArgumentOutOfRangeException(nameof(dimensions), dimensions, "a curve has at least one value per key");
        if (times.Length == 0) throw new ArgumentException("a curve needs at least one key", nameof(times));
        if (values.Length != times.Length * dimensions) throw new ArgumentException($"{times.Length} keys of {dimensions} values need {times.Length * dimensions} values, not {values.Length}", nameof(values));
        // Equal neighbouring times are accepted and make a jump; only a step back in time is
        // refused, because the binary search in Evaluate needs ordered keys.
        for (var i = 1; i < times.Length; i++)
            if (times[i] < times[i - 1]) throw new ArgumentException($"key {i} at {times[i]} s comes before the key before it ({times[i - 1]} s)", nameof(times));
        Dimensions = dimensions;
        // The arrays are kept, not copied, so the caller must not change them afterwards.
        this.times = times;
        this.values = values;
        Interpolation = interpolation;
        tangents = interpolation == CurveInterpolation.Smooth ? AutoTangents(dimensions, times, values) : [];
    }

    public int Dimensions { get; }

    public CurveInterpolation Interpolation { get; }

    public int KeyCount => times.Length;

    public float StartTime => times[0];

    public float EndTime => times[^1];

    /// <summary>Writes the values at <paramref name="time"/> (held before the first and after the last key).</summary>
    public void Evaluate(float time, Span<float> into)
    {
        var d = Dimensions;
        var last = times.Length - 1;
        if (time <= times[0] || last == 0)
        {
            values.AsSpan(0, d).CopyTo(into);
            return;
        }
        if (time >= times[last])
        {
            values.AsSpan(last * d, d).CopyTo(into);
            return;
        }
        // The segment [k, k + 1] holding the time.
        int lo = 0, hi = last;
        // Keeps times[lo] <= time < times[hi]. With keys at 0, 1, 3, 4 and time 2, lo becomes 1,
        // then hi becomes 2. Of several inner keys at exactly this time, the last one wins.
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid;
            else hi = mid;
        }
        var t0 = times[lo];
        var span = times[hi] - t0;
        if (Interpolation == CurveInterpolation.Step || span <= 0f)
        {
            values.AsSpan(lo * d, d).CopyTo(into);
            return;
        }
        var u = (time - t0) / span;
        for (var c = 0; c < d; c++)
        {
            var a = values[(lo * d) + c];
            var b = values[(hi * d) + c];
            if (Interpolation == CurveInterpolation.Linear)
            {
                into[c] = a + ((b - a) * u);
                continue;
            }
            // Tangents are slopes per second while u runs from 0 to 1, so they are scaled by the
            // segment's length.
            var ma = tangents[(lo * d) + c] * span;
            var mb = tangents[(hi * d) + c] * span;
            var u2 = u * u;
            var u3 = u2 * u;
            // Cubic Hermite blend: gives a at u = 0 and b at u = 1; halfway the weights are 0.5,
            // 0.125, 0.5 and -0.125.
            into[c] = (((2 * u3) - (3 * u2) + 1) * a) + ((u3 - (2 * u2) + u) * ma) + ((-2 * u3 + (3 * u2)) * b) + ((u3 - u2) * mb);
        }
    }

    public float Evaluate(float time)
    {
        // The buffer needs room for every component, since the other overload writes them all;
        // only the first is returned.
        Span<float> one = stackalloc float[Dimensions];
        Evaluate(time, one);
        return one[0];
    }

    /// <summary>Monotone cubic tangents (slopes per second): flat at the ends and where the curve turns.</summary>
    private static float[] AutoTangents(int d, float[] times, float[] values)
    {
        var n = times.Length;
        var m = new float[n * d];
        for (var c = 0; c < d; c++)
        {
            for (var i = 1; i < n - 1; i++)
            {
                var h0 = times[i] - times[i - 1];
                var h1 = times[i + 1] - times[i];
                // A zero-length neighbour segment would divide by zero, so the tangent stays 0.
                if (h0 <= 0 || h1 <= 0) continue;
                var s0 = (values[(i * d) + c] - values[((i - 1) * d) + c]) / h0;
                var s1 = (values[((i + 1) * d) + c] - values[(i * d) + c]) / h1;
                if (s0 * s1 <= 0) continue;
                var slope = (values[((i + 1) * d) + c] - values[((i - 1) * d) + c]) / (h0 + h1);
                // Limiting the slope keeps each segment monotone, so the curve never passes a key's value.
                var limit = 3f * MathF.Min(MathF.Abs(s0), MathF.Abs(s1));
                // For values 0, 1, 10 at 0, 1, 2 s the slopes are 1 and 9, the mean slope is 5 and
                // the limit 3, so the tangent is 3.
                m[(i * d) + c] = MathF.CopySign(MathF.Min(MathF.Abs(slope), limit), slope);
            }
        }
        return m;
    }
}

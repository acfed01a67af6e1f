using System.Numerics;

namespace CardSight.App;

/// <summary>The drifting step shared by the random-movement and shake components.</summary>
internal static class UIMotion
{
    public static Vector2 RandomInsideUnitCircle(Random random)
    {
        // The square root spreads the points evenly over the disc rather than bunching them at the centre.
        var angle = random.NextSingle() * MathF.Tau;
        var radius = MathF.Sqrt(random.NextSingle());
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
    }

    /// <summary>One frame towards the target; true when it arrived (snapped onto it).</summary>
    public static bool StepTowards(ref Vector2 position, Vector2 target, float speed, float deltaTime)
    {
        var travel = speed * deltaTime;
        var d = Vector2.Distance(position, target);
        if (d < travel)
        {
            position = target;
            return true;
        }
        position = Vector2.Lerp(position, target, Math.Clamp(travel / d, 0f, 1f));
        return false;
    }
}

using CardSight.Engine;

namespace CardSight.App;

/// <summary>Thins (or thickens) its line over a time when it first shows: a shock ring, a fading beam.</summary>
public sealed class ScaleLine : Behaviour
{
    public float ScaleFrom = 2f;
    public float ScaleTo;
    public float Duration = 1f;

    protected override void Start()
    {
        var line = GetComponent<LineRenderer>();
        if (line == null) return;
        line.WidthMultiplier = ScaleFrom;
        line.TweenWidthMultiplier(ScaleTo, Duration);
    }
}

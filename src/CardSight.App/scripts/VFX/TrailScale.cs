using CardSight.Engine;

namespace CardSight.App;

/// <summary>Keeps a trail's width true to the content's size when the content is shown scaled.</summary>
public sealed class TrailScale : Behaviour
{
    public float startLossyScale = 1f;

    protected override void Start()
    {
        var trail = GetComponent<TrailRenderer>();
        var scale = Transform.LossyScale.X;
        if (trail != null && scale != 0f) trail.WidthMultiplier *= startLossyScale / scale;
    }
}

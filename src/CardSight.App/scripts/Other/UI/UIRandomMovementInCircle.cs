using System.Numerics;
using CardSight.Engine;

namespace CardSight.App;

/// <summary>Lets an element drift from one random point to the next within a circle about its anchor.</summary>
public sealed class UIRandomMovementInCircle : Behaviour
{
    public float Range = 20;

    /// <summary>Units per second.</summary>
    public float Speed = 10;

    public Vector2 _target;

    public RectTransform? _rect;

    /// <summary>Where the random points come from; tests seed it.</summary>
    public Random Random { get; set; } = Random.Shared;

    protected override void Start()
    {
        _rect = GetComponent<RectTransform>();
        _target = UIMotion.RandomInsideUnitCircle(Random) * Range;
    }

    protected override void Update()
    {
        if (_rect == null) return;
        var p = _rect.AnchoredPosition;
        if (UIMotion.StepTowards(ref p, _target, Speed, Time.DeltaTime)) _target = UIMotion.RandomInsideUnitCircle(Random) * Range;
        _rect.AnchoredPosition = p;
    }
}

using System.Numerics;
using CardSight.Engine;

namespace CardSight.App;

/// <summary>A uniform size drawn between two limits each time it shows, so repeated effects do not look stamped.</summary>
public sealed class RandomScaleOnEnable : Behaviour
{
    public float MinScale = 0.5f;
    public float MaxScale = 2f;

    protected override void Start() => Draw();

    protected override void OnEnable() => Draw();

    private void Draw()
    {
        var s = MinScale + ((MaxScale - MinScale) * Random.Shared.NextSingle());
        Transform.LocalScale = new Vector3(s, s, s);
    }
}

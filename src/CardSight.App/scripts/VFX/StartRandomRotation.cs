using CardSight.Engine;

namespace CardSight.App;

/// <summary>Turns its object to a random whole-degree angle about the chosen axes each time it shows.</summary>
public sealed class StartRandomRotation : Behaviour
{
    public bool RandomX;
    public bool RandomY = true;
    public bool RandomZ;

    protected override void Start() => Draw();

    protected override void OnEnable() => Draw();

    private void Draw()
    {
        var e = Transform.LocalEulerAngles;
        if (RandomX) e.X = Random.Shared.Next(0, 360);
        if (RandomY) e.Y = Random.Shared.Next(0, 360);
        if (RandomZ) e.Z = Random.Shared.Next(0, 360);
        Transform.LocalEulerAngles = e;
    }
}

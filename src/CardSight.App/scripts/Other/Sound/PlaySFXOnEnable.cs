using CardSight.Engine;

namespace CardSight.App;

/// <summary>Plays an effect each time it is enabled.</summary>
public sealed class PlaySFXOnEnable : Behaviour
{
    public string SFXName = "stars_explode";

    protected override void OnEnable() => SFXManager.PlaySFX(SFXName);
}

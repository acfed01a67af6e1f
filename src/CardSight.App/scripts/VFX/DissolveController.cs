using CardSight.Engine;

namespace CardSight.App;

/// <summary>Feeds an animated value to every dissolve material at once, through the global "CartoonDissolve".</summary>
public sealed class DissolveController : Behaviour
{
    public float GlobalDissolveValue;

    protected override void Update() => Shader.SetGlobalFloat("CartoonDissolve", GlobalDissolveValue);
}

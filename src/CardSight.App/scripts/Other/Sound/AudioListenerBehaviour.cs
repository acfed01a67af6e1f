using CardSight.Engine;

namespace CardSight.App;

/// <summary>Keeps the scene's ears where the main camera is, after everything else has moved this frame.</summary>
public sealed class AudioListenerBehaviour : Behaviour
{
    protected override void LateUpdate()
    {
        var main = Camera.Main;
        if (main != null) Transform.Position = main.Transform.Position;
    }
}

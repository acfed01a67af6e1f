namespace CardSight.Engine;

/// <summary>The enabled animators of one host, advanced once a frame.</summary>
public sealed class AnimatorSystem
{
    private readonly EngineHost host;

    internal AnimatorSystem(EngineHost host) => this.host = host;

    internal void Advance()
    {
        _ = host;
    }
}

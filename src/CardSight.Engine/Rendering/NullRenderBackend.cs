namespace CardSight.Engine;

/// <summary>Draws nothing; the frame loop is the same as with a window.</summary>
public sealed class NullRenderBackend : IRenderBackend
{
    public void Render(EngineHost host)
    {
    }

    public bool ApplyOrientation(ScreenOrientation requested) => false;
}

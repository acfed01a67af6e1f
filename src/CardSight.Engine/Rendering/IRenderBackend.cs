namespace CardSight.Engine;

/// <summary>Draws the scene once a frame (cameras in depth order, then overlay canvases).</summary>
public interface IRenderBackend
{
    void Render(EngineHost host);

    /// <summary>Applies an orientation request (a window resize) and reports the new screen; false when the backend has no screen of its own.</summary>
    bool ApplyOrientation(ScreenOrientation requested);
}

namespace CardSight.Engine;

/// <summary>A backend that can draw a camera into an off-screen target and read pixels back.</summary>
public interface IOffscreenRenderer
{
    void RenderCamera(Camera camera, RenderTexture target);

    /// <summary>Copies an area of the target as RGBA, rows top first.</summary>
    void ReadPixels(RenderTexture source, int x, int y, int width, int height, Span<byte> rgba);

    /// <summary>The window as last drawn, RGBA, rows top first.</summary>
    Texture2D ReadScreen();

    void Release(RenderTexture texture);
}

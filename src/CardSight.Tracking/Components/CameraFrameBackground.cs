using System.Numerics;
using CardSight.Engine;
using CardSight.Tracking.Vision;

namespace CardSight.Tracking.Components;

/// <summary>
/// Shows camera frames behind everything the AR camera draws, and keeps the camera's projection equal to the
/// frame's optics: the renderer fills the camera's viewport with the frame cropped to the viewport's aspect
/// (centred), so the vertical field of view is that of the visible part of the frame. Content posed from a
/// frame's tracking result then lies exactly over that frame's picture of the card.
/// </summary>
public sealed class CameraFrameBackground : Behaviour
{
    private Camera? camera;
    private Texture2D? own;
    private Texture2D? shown;
    private CameraFrameSource? shownFrom;

    /// <summary>The frame shown now, if any.</summary>
    public CameraFrame? Frame { get; private set; }

    /// <summary>Horizontal field of view of the camera that took <see cref="Frame"/>, in degrees.</summary>
    public double HorizontalFieldOfView { get; private set; } = CameraIntrinsics.DefaultFieldOfViewDegrees;

    protected override void Awake() => camera = GetComponent<Camera>();

    /// <summary>Shows a frame; its texture comes from <paramref name="source"/> if the camera thread made one.</summary>
    public void Present(CameraFrame frame, double horizontalFieldOfView, CameraFrameSource? source = null)
    {
        ArgumentNullException.ThrowIfNull(frame);
        if (ReferenceEquals(frame, Frame)) return;
        Frame = frame;
        HorizontalFieldOfView = horizontalFieldOfView;
        var texture = source?.ClaimTexture(frame);
        if (texture == null)
        {
            if (own == null || own.Width != frame.Width || own.Height != frame.Height)
                own = new Texture2D(frame.Width, frame.Height, name: "camera frame");
            FrameTexturePool.Convert(frame, own);
            texture = own;
        }
        if (shownFrom != null && shown != null && !ReferenceEquals(shown, own)) shownFrom.ReturnTexture(shown);
        shown = texture;
        shownFrom = ReferenceEquals(texture, own) ? null : source;
        texture.Apply();
        camera ??= GetComponent<Camera>();
        if (camera != null) camera.BackgroundTexture = texture;
        UpdateProjection();
    }

    protected override void LateUpdate() => UpdateProjection();

    private void UpdateProjection()
    {
        if (camera == null || Frame == null) return;
        var (_, visibleHeight) = VisibleFrameSize();
        var fy = Focal();
        camera.FieldOfView = (float)(2 * Math.Atan(visibleHeight / 2 / fy) * 180 / Math.PI);
    }

    private double Focal() => Frame!.Width / 2.0 / Math.Tan(HorizontalFieldOfView * Math.PI / 360);

    /// <summary>The part of the frame the viewport shows, in frame pixels.</summary>
    private (double Width, double Height) VisibleFrameSize()
    {
        var aspect = camera?.Aspect ?? 1f;
        double w = Frame!.Width, h = Frame.Height;
        return w / h > aspect ? (h * aspect, h) : (w, w / aspect);
    }

    /// <summary>The frame pixel (pixel centres at whole numbers) drawn at a viewport point (0..1 from the top-left).</summary>
    public Vector2 ViewportToFramePixel(Vector2 viewport)
    {
        if (Frame == null) throw new InvalidOperationException("no camera frame is shown yet");
        var (vw, vh) = VisibleFrameSize();
        return new Vector2((float)(((Frame.Width - 1) / 2.0) + ((viewport.X - 0.5) * vw)), (float)(((Frame.Height - 1) / 2.0) + ((viewport.Y - 0.5) * vh)));
    }

    /// <summary>The viewport point (0..1 from the top-left) where a frame pixel is drawn.</summary>
    public Vector2 FramePixelToViewport(Vector2 pixel)
    {
        if (Frame == null) throw new InvalidOperationException("no camera frame is shown yet");
        var (vw, vh) = VisibleFrameSize();
        return new Vector2((float)(0.5 + ((pixel.X - ((Frame.Width - 1) / 2.0)) / vw)), (float)(0.5 + ((pixel.Y - ((Frame.Height - 1) / 2.0)) / vh)));
    }

    protected override void OnDestroy()
    {
        if (camera != null && !camera.IsDestroyed && ReferenceEquals(camera.BackgroundTexture, shown)) camera.BackgroundTexture = null;
    }
}

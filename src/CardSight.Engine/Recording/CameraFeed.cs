namespace CardSight.Engine;

/// <summary>
/// Feeds a recording with what some cameras see: once a frame, after the frame was drawn, the cameras
/// draw again into a target of the recording's size, in their drawing order, and the picture is added
/// to the recording. Released by <see cref="Dispose"/>; a camera destroyed meanwhile is left out.
/// </summary>
public sealed class CameraFeed : IDisposable
{
    private readonly VideoRecorder recorder;
    private readonly EngineHost host;
    private readonly Camera[] cameras;
    private readonly List<Camera> ordered = [];
    private readonly RenderTexture target;
    private readonly byte[] pixels;
    private readonly Action hook;
    private bool released;

    public CameraFeed(VideoRecorder recorder, EngineHost host, IReadOnlyList<Camera> cameras)
    {
        ArgumentNullException.ThrowIfNull(recorder);
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(cameras);
        var o = recorder.Options;
        // Read-back gives RGBA rows top first, on the GPU and headless alike.
        if (o.PixelFormat != FramePixelFormat.Rgba32 || o.RowsBottomUp)
            throw new ArgumentException($"a camera feed gives RGBA frames with the top row first; the recording of {recorder.Path} expects {o.PixelFormat}{(o.RowsBottomUp ? " bottom-up" : string.Empty)}", nameof(recorder));
        if (cameras.Count == 0) throw new ArgumentException("a camera feed needs at least one camera", nameof(cameras));
        this.recorder = recorder;
        this.host = host;
        this.cameras = [.. cameras];
        target = new RenderTexture(o.Width, o.Height) { Name = "recording" };
        pixels = new byte[o.Width * o.Height * 4];
        hook = OnFrame;
        host.AddFrameHook(FramePhase.PostRender, hook);
    }

    /// <summary>Frames this feed gave the recording.</summary>
    public long FramesFed { get; private set; }

    private void OnFrame()
    {
        if (released || !recorder.IsRecording) return;
        ordered.Clear();
        foreach (var c in cameras)
            if (EngineObject.IsAlive(c) && c.IsActiveAndEnabled) ordered.Add(c);
        if (ordered.Count == 0) return;
        // Depth order, and the order given for equal depths (a stable insertion sort, as the frame draws them).
        for (var i = 1; i < ordered.Count; i++)
        {
            var c = ordered[i];
            var j = i - 1;
            while (j >= 0 && ordered[j].Depth > c.Depth)
            {
                ordered[j + 1] = ordered[j];
                j--;
            }
            ordered[j + 1] = c;
        }
        foreach (var cam in ordered)
        {
            var own = cam.TargetTexture;
            cam.TargetTexture = target;
            try
            {
                cam.Render();
            }
            finally
            {
                cam.TargetTexture = own;
            }
        }
        target.ReadPixels(0, 0, target.Width, target.Height, pixels);
        recorder.AddFrame(pixels);
        FramesFed++;
    }

    /// <summary>Stops feeding the recording; the recording itself goes on until it is stopped.</summary>
    public void Dispose()
    {
        if (released) return;
        released = true;
        host.RemoveFrameHook(FramePhase.PostRender, hook);
        target.Release();
    }
}

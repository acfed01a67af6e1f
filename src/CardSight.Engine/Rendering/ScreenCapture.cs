namespace CardSight.Engine;

/// <summary>Pictures of the screen: the window as drawn, or headless what the cameras render.</summary>
public static class ScreenCapture
{
    /// <summary>The current screen as an RGB image of the screen's size.</summary>
    public static Texture2D CaptureScreenshotAsTexture()
    {
        var host = EngineHost.Current ?? throw new InvalidOperationException("no engine host is running");
        if (host.Renderer is IOffscreenRenderer gpu) return gpu.ReadScreen();
        var w = host.Screen.Width;
        var h = host.Screen.Height;
        var state = host.State;
        var cameras = state.CaptureCameras;
        var rt = state.CaptureTarget is { Width: var tw, Height: var th } kept && tw == w && th == h ? kept : new RenderTexture(w, h);
        state.CaptureTarget = null;
        try
        {
            rt.ClearHeadless();
            Camera.GetCamerasInDrawOrder(cameras);
            foreach (var cam in cameras)
            {
                if (cam.TargetTexture != null) continue;
                cam.TargetTexture = rt;
                try { cam.Render(); }
                finally { cam.TargetTexture = null; }
            }
            var image = new Texture2D(w, h, TextureFormat.RGB24, false);
            rt.ReadPixels(0, 0, w, h, image.Pixels);
            image.Apply();
            return image;
        }
        finally
        {
            state.CaptureTarget = rt;
            cameras.Clear();
        }
    }

    /// <summary>Writes the current screen as a PNG file, creating its folder.</summary>
    public static void CaptureScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllBytes(path, CaptureScreenshotAsTexture().EncodeToPng());
    }
}

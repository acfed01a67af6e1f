using CardSight.Engine;
using CardSight.Tracking.Vision;
using OpenCvSharp;

namespace CardSight.Tracking.Components;

/// <summary>
/// Camera frames turned into textures on the camera thread, so that showing a frame costs the frame thread
/// nothing but a pointer swap (converting on the frame thread waits for the picture library's worker pool while
/// tracking keeps it busy). A texture is written only while no camera shows it: the frame thread claims the
/// texture of the frame it shows and gives the one shown before back; textures of frames it skipped go back
/// when a later frame is claimed.
/// </summary>
internal sealed class FrameTexturePool
{
    private const int MaxTextures = 6;

    private readonly object gate = new();
    private readonly List<Texture2D> free = [];
    private readonly List<(CameraFrame Frame, Texture2D Texture)> filled = [];
    private int created;

    /// <summary>Camera thread: converts a frame into a free texture (or into the oldest unclaimed one).</summary>
    public void Fill(CameraFrame frame)
    {
        Texture2D? texture = null;
        lock (gate)
        {
            for (var i = free.Count - 1; i >= 0 && texture == null; i--)
            {
                if (free[i].Width == frame.Width && free[i].Height == frame.Height) texture = free[i];
                free.RemoveAt(i);
                if (texture == null) created--;
            }
            if (texture == null && created >= MaxTextures && filled.Count > 0)
            {
                texture = filled[0].Texture;
                filled.RemoveAt(0);
                if (texture.Width != frame.Width || texture.Height != frame.Height)
                {
                    texture = null;
                    created--;
                }
            }
            if (texture == null)
            {
                if (created >= MaxTextures) return;
                created++;
            }
        }
        texture ??= new Texture2D(frame.Width, frame.Height, name: "camera frame");
        Convert(frame, texture);
        lock (gate) filled.Add((frame, texture));
    }

    public static void Convert(CameraFrame frame, Texture2D texture)
    {
        using var rgb = Mat.FromPixelData(frame.Height, frame.Width, MatType.CV_8UC3, frame.Rgb);
        using var rgba = Mat.FromPixelData(frame.Height, frame.Width, MatType.CV_8UC4, texture.Pixels);
        // The destination has the right size and type, so it is written in place, into the texture's own pixels.
        Cv2.CvtColor(rgb, rgba, ColorConversionCodes.RGB2RGBA);
    }

    /// <summary>Frame thread: the texture of a frame, if the camera thread made one; earlier unclaimed ones go back.</summary>
    public Texture2D? Claim(CameraFrame frame)
    {
        lock (gate)
        {
            var at = filled.FindIndex(e => ReferenceEquals(e.Frame, frame));
            if (at < 0) return null;
            var texture = filled[at].Texture;
            for (var i = 0; i < at; i++) free.Add(filled[i].Texture);
            filled.RemoveRange(0, at + 1);
            return texture;
        }
    }

    /// <summary>Frame thread: a texture no camera shows any more.</summary>
    public void Return(Texture2D texture)
    {
        lock (gate) free.Add(texture);
    }
}

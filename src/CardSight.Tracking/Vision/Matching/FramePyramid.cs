using OpenCvSharp;

namespace CardSight.Tracking.Vision;

/// <summary>
/// One frame in grey with a few Gaussian halvings (level pixel i lies on full pixel 2i); the verifier samples
/// them as managed arrays.
/// </summary>
internal sealed class FramePyramid : IDisposable
{
    public const int LevelCount = 4;

    private readonly Mat[] levels = new Mat[LevelCount];
    private readonly byte[]?[] pixels = new byte[LevelCount][];

    public FramePyramid(Mat gray)
    {
        Gray = gray;
        levels[0] = gray;
        for (var i = 1; i < LevelCount; i++)
        {
            levels[i] = new Mat();
            Cv2.PyrDown(levels[i - 1], levels[i]);
        }
    }

    public Mat Gray { get; }

    public int Width => Gray.Width;

    public int Height => Gray.Height;

    public Mat Level(int level) => levels[level];

    public int LevelWidth(int level) => levels[level].Width;

    public int LevelHeight(int level) => levels[level].Height;

    /// <summary>A level as managed bytes, copied on first use (most frames need only one or two levels).</summary>
    public byte[] Pixels(int level) => pixels[level] ??= MatBytes.Copy(levels[level]);

    public void Dispose()
    {
        for (var i = 1; i < LevelCount; i++) levels[i].Dispose();
    }
}

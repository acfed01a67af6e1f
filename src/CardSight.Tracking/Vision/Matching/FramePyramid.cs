using OpenCvSharp;

namespace CardSight.Tracking.Vision;

/// <summary>
/// One frame in grey with a few Gaussian halvings (level pixel i lies on full pixel 2i); the verifier samples
/// them as managed arrays.
/// </summary>
internal sealed class FramePyramid : IDisposable
{
    public const int LevelCount = 4;

    private readonly Mat[] _levels = new Mat[LevelCount];
    private readonly byte[]?[] _pixels = new byte[LevelCount][];

    public FramePyramid(Mat gray)
    {
        Gray = gray;
        _levels[0] = gray;
        for (var i = 1; i < LevelCount; i++)
        {
            _levels[i] = new Mat();
            Cv2.PyrDown(_levels[i - 1], _levels[i]);
        }
    }

    public Mat Gray { get; }

    public int Width => Gray.Width;

    public int Height => Gray.Height;

    public Mat Level(int level) => _levels[level];

    public int LevelWidth(int level) => _levels[level].Width;

    public int LevelHeight(int level) => _levels[level].Height;

    /// <summary>A level as managed bytes, copied on first use (most frames need only one or two levels).</summary>
    public byte[] Pixels(int level) => _pixels[level] ??= MatBytes.Copy(_levels[level]);

    public void Dispose()
    {
        for (var i = 1; i < LevelCount; i++) _levels[i].Dispose();
    }
}

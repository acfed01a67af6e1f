namespace CardSight.Engine.Tests.Recording;

/// <summary>
/// Frames whose top half is red and bottom half blue, with a white bar that moves right each frame, so
/// that a decoded frame tells its orientation and its place in the sequence.
/// </summary>
internal static class TestPictures
{
    public static readonly (byte R, byte G, byte B) Top = (210, 40, 40);
    public static readonly (byte R, byte G, byte B) Bottom = (40, 40, 210);

    public const int BarWidth = 8;

    public static byte[] Frame(int width, int height, int index, int bytesPerPixel, bool bottomUp)
    {
        var px = new byte[width * height * bytesPerPixel];
        var bar = (index * BarWidth) % width;
        for (var y = 0; y < height; y++)
        {
            var row = bottomUp ? height - 1 - y : y;
            var c = y < height / 2 ? Top : Bottom;
            for (var x = 0; x < width; x++)
            {
                var white = x >= bar && x < bar + BarWidth;
                var i = ((row * width) + x) * bytesPerPixel;
                px[i] = white ? (byte)255 : c.R;
                px[i + 1] = white ? (byte)255 : c.G;
                px[i + 2] = white ? (byte)255 : c.B;
                if (bytesPerPixel == 4) px[i + 3] = 255;
            }
        }
        return px;
    }

    /// <summary>Where the bar of a decoded RGB frame is: the first column whose middle pixel of the top half is white.</summary>
    public static int BarColumn(byte[] rgb, int width, int height)
    {
        var y = height / 4;
        for (var x = 0; x < width; x++)
        {
            var i = ((y * width) + x) * 3;
            if (rgb[i] > 200 && rgb[i + 1] > 200 && rgb[i + 2] > 200) return x;
        }
        return -1;
    }

    public static (int R, int G, int B) Pixel(byte[] rgb, int width, int x, int y)
    {
        var i = ((y * width) + x) * 3;
        return (rgb[i], rgb[i + 1], rgb[i + 2]);
    }
}

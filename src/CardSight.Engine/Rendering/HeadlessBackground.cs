namespace CardSight.Engine;

/// <summary>
/// Draws a camera's background picture without a GPU: it fills the camera's viewport, cropped to keep its
/// aspect (centred), as the window draws it, so headless pictures show what an AR camera looks at.
/// </summary>
internal static class HeadlessBackground
{
    private const int FractionBits = 8;
    private const int One = 1 << FractionBits;

    /// <summary>Bilinear, in fixed point: a 640×480 frame into a 540×960 target costs a few milliseconds.</summary>
    public static void Draw(Texture2D picture, Rect viewport, byte[] target, int targetWidth, int targetHeight)
    {
        var x0 = Math.Clamp((int)MathF.Round(viewport.X), 0, targetWidth);
        var y0 = Math.Clamp((int)MathF.Round(viewport.Y), 0, targetHeight);
        var x1 = Math.Clamp((int)MathF.Round(viewport.X + viewport.Width), x0, targetWidth);
        var y1 = Math.Clamp((int)MathF.Round(viewport.Y + viewport.Height), y0, targetHeight);
        int vw = x1 - x0, vh = y1 - y0;
        if (vw == 0 || vh == 0) return;
        double sw = picture.Width, sh = picture.Height;
        // The part of the picture that shows: its full height or its full width, at the viewport's aspect.
        var aspect = (double)vw / vh;
        double visibleW = sw, visibleH = sh;
        if (sw / sh > aspect) visibleW = sh * aspect;
        else visibleH = sw / aspect;
        var offX = (sw - visibleW) / 2;
        var offY = (sh - visibleH) / 2;

        var columns = new int[vw * 2];
        for (var x = 0; x < vw; x++) Sample(offX + ((x + 0.5) * visibleW / vw) - 0.5, picture.Width, out columns[x * 2], out columns[(x * 2) + 1]);
        var src = picture.Pixels;
        var rowBytes = picture.Width * 4;
        for (var y = 0; y < vh; y++)
        {
            Sample(offY + ((y + 0.5) * visibleH / vh) - 0.5, picture.Height, out var sy, out var fy);
            var row0 = sy * rowBytes;
            var row1 = Math.Min(sy + 1, picture.Height - 1) * rowBytes;
            var d = (((y0 + y) * targetWidth) + x0) * 4;
            for (var x = 0; x < vw; x++, d += 4)
            {
                var sx = columns[x * 2];
                var fx = columns[(x * 2) + 1];
                var a = row0 + (sx * 4);
                var b = row0 + (Math.Min(sx + 1, picture.Width - 1) * 4);
                var c = row1 + (sx * 4);
                var e = row1 + (Math.Min(sx + 1, picture.Width - 1) * 4);
                for (var k = 0; k < 3; k++)
                {
                    var top = (src[a + k] * (One - fx)) + (src[b + k] * fx);
                    var bottom = (src[c + k] * (One - fx)) + (src[e + k] * fx);
                    target[d + k] = (byte)(((top * (One - fy)) + (bottom * fy) + (1 << ((2 * FractionBits) - 1))) >> (2 * FractionBits));
                }
                target[d + 3] = 255;
            }
        }
    }

    private static void Sample(double position, int size, out int index, out int fraction)
    {
        var p = Math.Clamp(position, 0, size - 1);
        index = Math.Min((int)p, size - 1);
        fraction = (int)Math.Round((p - index) * One);
        if (fraction == One)
        {
            index = Math.Min(index + 1, size - 1);
            fraction = 0;
        }
    }
}

/*
 * Lays the card pictures out on one white RGB page and returns it as PNG bytes. Make sizes the
 * page from the number of ids, then decodes each card and shrinks it straight into its cell, left
 * to right and top to bottom in the order of the ids.
 */
using CardSight.Engine;

namespace CardSight.Tools.Screens;

/// <summary>
/// The sheet the print offer hands to the share sheet: every card of the campaign on one page,
/// five rows of four, with gutters to cut along (card pictures shrunk by area averaging).
/// </summary>
internal static class PrintSheet
{
    private const int CardWidth = 372;
    private const int CardHeight = 519;
    private const int Gutter = 24;
    private const int Columns = 4;

    public static byte[] Make(string cardsFolder, IReadOnlyList<string> ids)
    {
        // Rounds up so that a part-filled row still gets its space: 20 ids give 5 rows, 21 give 6.
        var rows = (ids.Count + Columns - 1) / Columns;
        // One more gutter than columns, so the outer edges have a margin too: 4 * 372 + 5 * 24 =
        // 1608 pixels.
        var w = (Columns * CardWidth) + ((Columns + 1) * Gutter);
        var h = (rows * CardHeight) + ((rows + 1) * Gutter);
        var sheet = new byte[w * h * 3];
        // White shows through in the gutters and in the unused cells of a last row.
        Array.Fill(sheet, (byte)255);
        for (var n = 0; n < ids.Count; n++)
        {
            var file = Path.Combine(cardsFolder, ids[n] + ".png");
            if (!File.Exists(file)) throw new FileNotFoundException($"the print sheet needs the card picture {file}");
            var (cw, ch, rgba) = Png.Decode(File.ReadAllBytes(file));
            // Card 5 falls in column 1 of row 1, so its corner is x 24 + 396 = 420, y 24 + 543 =
            // 567.
            var x0 = Gutter + ((n % Columns) * (CardWidth + Gutter));
            var y0 = Gutter + ((n / Columns) * (CardHeight + Gutter));
            for (var y = 0; y < CardHeight; y++)
            {
                var sy0 = y * ch / CardHeight;
                // Each target row averages the source rows from sy0 up to but not including sy1,
                // and the next row starts where this one ends. The Max keeps at least one row when
                // the source is smaller than the cell, so count cannot be zero in the division
                // below.
                var sy1 = Math.Max(sy0 + 1, (y + 1) * ch / CardHeight);
                for (var x = 0; x < CardWidth; x++)
                {
                    var sx0 = x * cw / CardWidth;
                    var sx1 = Math.Max(sx0 + 1, (x + 1) * cw / CardWidth);
                    int r = 0, g = 0, b = 0, count = 0;
                    for (var sy = sy0; sy < sy1; sy++)
                        for (var sx = sx0; sx < sx1; sx++)
                        {
                            var i = ((sy * cw) + sx) * 4;
                            // The source has four bytes per pixel; the fourth is not read, so
                            // transparency has no effect on the sheet.
                            r += rgba[i];
                            g += rgba[i + 1];
                            b += rgba[i + 2];
                            count++;
                        }
                    var o = (((y0 + y) * w) + x0 + x) * 3;
                    sheet[o] = (byte)(r / count);
                    sheet[o + 1] = (byte)(g / count);
                    sheet[o + 2] = (byte)(b / count);
                }
            }
        }
        return Png.Encode(w, h, sheet, 3, System.IO.Compression.CompressionLevel.SmallestSize);
    }
}

/*
 * Paints the designs in catalogue order, saves each as a PNG marked 300 dots per inch, and then
 * lays the same pictures out in one PDF.
 */
using System.Globalization;
using CardSight.Tools.Cards;
using OpenCvSharp;

namespace CardSight.Tools;

/// <summary>Draws every printable card into assets/Cards and the A4 print sheets beside them.</summary>
public static class CardGenerator
{
    public static int Run(string[] args)
    {
        var outDir = Path.Combine(Program.RepositoryRoot(), "assets", "Cards");
        for (var i = 0; i < args.Length; i++)
        {
            // The last output option wins; one without a value after it is ignored and the default
            // directory stays.
            if (args[i] is "-o" or "--out" && i + 1 < args.Length) outDir = args[++i];
        }
        Directory.CreateDirectory(outDir);
        var cards = new List<(string, Mat)>();
        try
        {
            var count = CardCatalog.All.Count;
            for (var i = 0; i < count; i++)
            {
                var design = CardCatalog.All[i];
                var card = CardPainter.Paint(design, i + 1, count);
                // The pictures stay in memory because the print sheet needs them after the loop.
                // Listing each one at once lets the finally block free it even when a later card
                // fails.
                cards.Add((design.TargetName, card));
                Cv2.ImEncode(".png", card, out var png, new ImageEncodingParam(ImwriteFlags.PngCompression, 9));
                var path = Path.Combine(outDir, design.TargetName + ".png");
                File.WriteAllBytes(path, CardSight.Engine.Png.WithDotsPerInch(png, 300));
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "card {0,2}/{1}: {2}", i + 1, count, path));
            }
            var sheet = Path.Combine(outDir, "cards_a4.pdf");
            PrintSheetWriter.Write(sheet, cards);
            Console.WriteLine("print sheet: " + sheet);
            return 0;
        }
        finally
        {
            foreach (var (_, m) in cards) m.Dispose();
        }
    }
}

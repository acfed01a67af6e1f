/*
 * Renders each entry of SpriteSet.All to a PNG and keeps its border sidecar in step with the
 * entry. Run parses the options, then draws each entry on a new SpriteCanvas, writes the files and
 * keeps the encoded bytes in a list. WritePreview decodes those same bytes for the contact sheet,
 * while WriteGalleryPreview starts an engine host on the resource folder and so has to come after
 * the sprites are on disk. Run returns 0 for success, 1 when the gallery template does not load
 * and 2 for a bad option.
 */
using System.Globalization;
using System.Text;
using CardSight.Engine;
using CardSight.Tools.Sprites;

namespace CardSight.Tools;

/// <summary>
/// Draws the UI sprites of the house look (buttons, panels, fields, icons) as white antialiased
/// PNGs under assets/Resources/Sprites, with a sidecar file giving each nine-slice sprite its
/// border. Deterministic: the same bytes on every run. <c>--preview FILE</c> also writes a contact
/// sheet of every sprite tinted in the palette, for a look at them side by side.
/// </summary>
public static class SpriteGenerator
{
    public static int Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        string? outRoot = null;
        string? preview = null;
        string? galleryPreview = null;
        for (var i = 0; i < args.Length; i++)
        {
            // An option needs a value after it: a trailing "--out" fails the length test, lands in
            // the else branch and returns 2 before anything is written.
            if (args[i] == "--out" && i + 1 < args.Length) outRoot = args[++i];
            else if (args[i] == "--preview" && i + 1 < args.Length) preview = args[++i];
            else if (args[i] == "--gallery-preview" && i + 1 < args.Length) galleryPreview = args[++i];
            else
            {
                Console.Error.WriteLine(Invariant($"sprites: unknown option '{args[i]}' (--out DIR, --preview FILE, --gallery-preview FILE)"));
                return 2;
            }
        }
        // --out names the resource folder and Sprites is appended to it; the gallery call below
        // strips that last part again to get the host's resource root.
        var root = Path.Combine(outRoot ?? Path.Combine(Program.RepositoryRoot(), "assets", "Resources"), "Sprites");
        var drawn = new List<(SpriteSet.Entry Entry, byte[] Png)>();
        foreach (var e in SpriteSet.All)
        {
            var canvas = new SpriteCanvas(e.Width, e.Height);
            e.Draw(canvas);
            var png = canvas.ToPng();
            var file = Path.Combine(root, e.Path.Replace('/', Path.DirectorySeparatorChar) + ".png");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, png);
            var sidecar = Path.ChangeExtension(file, null) + SpriteImporter.SidecarSuffix;
            // The border goes out as JSON without a byte order mark, for ui/button {"border": [48,
            // 48, 48, 48]}. An entry without a border deletes an old sidecar, which would
            // otherwise go on describing a nine-slice.
            if (e.Border is { } b)
                File.WriteAllText(sidecar, Invariant($"{{\"border\": [{b.X}, {b.Y}, {b.Z}, {b.W}]}}\n"), new UTF8Encoding(false));
            else if (File.Exists(sidecar))
                File.Delete(sidecar);
            Console.WriteLine(Invariant($"{e.Path,-22} {e.Width,4}×{e.Height,-4} {(e.Border is { } bb ? $"nine-slice {bb.X}/{bb.Y}/{bb.Z}/{bb.W}" : "simple")}"));
            drawn.Add((e, png));
        }
        if (preview != null) WritePreview(preview, drawn);
        return galleryPreview == null ? 0 : WriteGalleryPreview(galleryPreview, Path.GetDirectoryName(root)!);
    }

    // The widget gallery as the headless host lays it out, painted in software at window size.
    private static int WriteGalleryPreview(string file, string resourceRoot)
    {
        using var host = new EngineHost(new EngineOptions { ResourceRoot = resourceRoot });
        var template = host.Resources.LoadAsset<Template>("Prefabs/Dev/WidgetGallery");
        if (template == null)
        {
            Console.Error.WriteLine("sprites: the widget gallery template did not load");
            return 1;
        }
        template.Instantiate();
        host.Run(2);
        var lists = new List<UIDrawList>();
        UIRenderer.Build(host, lists);
        var painter = new DrawListPreview(host.Screen.Width, host.Screen.Height, Color.Black);
        // Lists are painted in the order Build added them, so later ones blend over earlier ones.
        foreach (var l in lists) painter.Draw(l);
        File.WriteAllBytes(file, painter.ToPng());
        Console.WriteLine("gallery preview: " + file);
        return 0;
    }

    // Each sprite on a backdrop tile, tinted ink, accent and secondary in turn.
    private static void WritePreview(string file, List<(SpriteSet.Entry Entry, byte[] Png)> drawn)
    {
        const int tile = 240;
        const int cols = 6;
        // Rounds up: 24 sprites give 29 / 6 = 4 rows, while 25 would give 5.
        var rows = (drawn.Count + cols - 1) / cols;
        var w = tile * cols;
        var h = tile * rows;
        var px = new byte[w * h * 4];
        var (br, bg, bb, _) = UIPalette.Backdrop.ToBytes();
        for (var i = 0; i < w * h; i++) { px[i * 4] = br; px[(i * 4) + 1] = bg; px[(i * 4) + 2] = bb; px[(i * 4) + 3] = 255; }
        Color[] tints = [UIPalette.Ink, UIPalette.Accent, UIPalette.Secondary, UIPalette.Success];
        for (var n = 0; n < drawn.Count; n++)
        {
            var (sw, sh, rgba) = Png.Decode(drawn[n].Png);
            var tint = tints[n % tints.Length];
            // Centres the sprite in its tile. A 256 pixel sprite gets (240 - 256) / 2 = -8 and
            // overlaps its neighbours by 8 pixels; the copy loop does no clipping, so such sprites
            // need a place in the list away from the sheet's edges.
            var ox = ((n % cols) * tile) + ((tile - sw) / 2);
            var oy = ((n / cols) * tile) + ((tile - sh) / 2);
            for (var y = 0; y < sh; y++)
            {
                for (var x = 0; x < sw; x++)
                {
                    var s = ((y * sw) + x) * 4;
                    var d = (((oy + y) * w) + ox + x) * 4;
                    // Straight alpha over an opaque backdrop: alpha 0 keeps the backdrop, alpha 1
                    // gives sprite colour times tint. The sheet's own alpha stays 255.
                    var a = rgba[s + 3] / 255f;
                    px[d] = (byte)((px[d] * (1 - a)) + (rgba[s] * tint.R * a));
                    px[d + 1] = (byte)((px[d + 1] * (1 - a)) + (rgba[s + 1] * tint.G * a));
                    px[d + 2] = (byte)((px[d + 2] * (1 - a)) + (rgba[s + 2] * tint.B * a));
                }
            }
        }
        // The full path is taken first so that a bare file name also yields a directory.
        var dir = Path.GetDirectoryName(Path.GetFullPath(file));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllBytes(file, Png.Encode(w, h, px, 4));
        Console.WriteLine("preview: " + file);
    }

    /// <summary>
    /// Keeps the decimal separator a point on every machine, which the JSON numbers in the sidecar
    /// need.
    /// </summary>
    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}

/*
 * Parses the --out and --only options, then writes the sounds, the effects and the catalogue's
 * contents under one resources folder. The options are read to the end before anything is written,
 * so a bad one returns 2 with no file touched. Each content written also prints the world bounds
 * of its model, one line per content.
 */
using System.Globalization;
using CardSight.Tools.Content;

namespace CardSight.Tools;

/// <summary>
/// Builds the twenty card contents from procedural solids: meshes, materials, templates with their
/// animations, sounds and tap effects, and the collection pictures (unlocked and locked) of each.
/// </summary>
public static class ContentGenerator
{
    public static int Run(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        string? outRoot = null;
        string? only = null;
        for (var i = 0; i < args.Length; i++)
        {
            // Stepping i takes the value along with its option. An option given last, with no
            // value after it, falls through to the error branch.
            if (args[i] == "--out" && i + 1 < args.Length) outRoot = args[++i];
            else if (args[i] == "--only" && i + 1 < args.Length) only = args[++i];
            else
            {
                Console.Error.WriteLine(string.Format(CultureInfo.InvariantCulture, "contents: unknown option '{0}' (--out DIR, --only NAME)", args[i]));
                return 2;
            }
        }
        var resources = outRoot ?? Path.Combine(Program.RepositoryRoot(), "assets", "Resources");
        ContentSounds.WriteAll(resources);
        Effects.WriteAll(resources);
        var written = 0;
        foreach (var brief in Catalogue.All())
        {
            // The name must match exactly, letter case included. The filter covers contents only:
            // sounds and effects are already written by now.
            if (only != null && brief.Name != only) continue;
            ContentWriter.Write(brief, resources);
            var (min, max) = Rasterizer.WorldBounds(brief.Model);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-20} x {1,5:0.00}..{2,5:0.00}  y {3,5:0.00}..{4,5:0.00}  z {5,5:0.00}..{6,5:0.00}", brief.Name, min.X, max.X, min.Y, max.Y, min.Z, max.Z));
            written++;
        }
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "wrote {0} contents under {1}", written, resources));
        return 0;
    }
}

/*
 * Picks a generator by the first command-line argument, in any letter case, and hands it the
 * remaining arguments. The generator's return value becomes the exit code; a missing or unknown
 * name gives 2. Generators call back into RepositoryRoot for their base path, so they can be
 * started from any folder inside the repository.
 */
using System.Globalization;

namespace CardSight.Tools;

/// <summary>Generators for the committed assets; each runs again from one command.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0)
        {
            Console.Error.WriteLine("usage: CardSight.Tools cards|sounds|sprites|contents|screens|all [options]");
            return 2;
        }
        var rest = args[1..];
        switch (args[0].ToLowerInvariant())
        {
            case "cards": return CardGenerator.Run(rest);
            case "sounds": return SoundGenerator.Run(rest);
            case "sprites": return SpriteGenerator.Run(rest);
            case "contents": return ContentGenerator.Run(rest);
            case "screens": return ScreenGenerator.Run(rest);
            case "all":
                // Contents before screens: the collection screen lists the contents' pictures.
                foreach (var run in new Func<string[], int>[] { CardGenerator.Run, SoundGenerator.Run, SpriteGenerator.Run, ContentGenerator.Run, ScreenGenerator.Run })
                {
                    // Each generator receives the same options, and the first nonzero code ends
                    // the run, leaving earlier output on disk. For example, an option other than
                    // --out or --only makes ContentGenerator return 2, so the screens are not
                    // written.
                    var code = run(rest);
                    if (code != 0) return code;
                }
                return 0;
            default:
                Console.Error.WriteLine(string.Format(CultureInfo.InvariantCulture, "unknown generator '{0}'", args[0]));
                return 2;
        }
    }

    /// <summary>The repository root, found from the working folder upwards.</summary>
    public static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(Directory.GetCurrentDirectory());
        // Stops at the nearest folder that holds the solution file, or with null after the top of
        // the drive, which the next statement turns into an exception.
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "CardSight.slnx")))
            dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("run the generators inside the repository (CardSight.slnx not found above the working folder)");
    }
}

using System.CommandLine;

namespace CardSight;

public static class Program
{
    public static int Main(string[] args)
    {
        var root = new RootCommand("CardSight: augmented-reality viewer for printed picture cards");
        // subcommands
        return root.Parse(args).Invoke();
    }
}

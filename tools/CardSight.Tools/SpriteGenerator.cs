namespace CardSight.Tools;

public static class SpriteGenerator
{
    public static int Run(string[] args)
    {
        _ = args;
        Console.Error.WriteLine("SpriteGenerator: not written yet");
        return 1;
    }
}

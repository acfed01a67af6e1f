namespace CardSight.Tools;

public static class CardGenerator
{
    public static int Run(string[] args)
    {
        _ = args;
        Console.Error.WriteLine("CardGenerator: not written yet");
        return 1;
    }
}

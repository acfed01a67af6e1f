namespace CardSight.Tools;

public static class SoundGenerator
{
    public static int Run(string[] args)
    {
        _ = args;
        Console.Error.WriteLine("SoundGenerator: not written yet");
        return 1;
    }
}

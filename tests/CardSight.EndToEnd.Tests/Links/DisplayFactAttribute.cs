namespace CardSight.EndToEnd.Tests;

/// <summary>A test that starts window runs of the app; without a display it is skipped with the way to run it.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no display: run under a virtual screen (xvfb-run -a dotnet test)";
    }
}

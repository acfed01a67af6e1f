using Xunit.Sdk;

namespace CardSight.Desktop.Tests;

/// <summary>A test that moves the real pointer of the (virtual) display with xdotool; skipped without either.</summary>
[XunitTestCaseDiscoverer("CardSight.Desktop.Tests.WindowFactDiscoverer", "CardSight.Desktop.Tests")]
public sealed class PointerFactAttribute : FactAttribute
{
    public PointerFactAttribute()
    {
        if (!WindowFixture.DisplayPresent) Skip = WindowFixture.NoDisplayMessage;
        else if (!File.Exists(Xdo.Program)) Skip = "xdotool is not installed (apt-get install xdotool) to move the display's pointer";
    }
}

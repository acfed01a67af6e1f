using Xunit.Sdk;

namespace CardSight.Desktop.Tests;

/// <summary>A test that needs a display; without one it is skipped with the way to run it.</summary>
[XunitTestCaseDiscoverer("CardSight.Desktop.Tests.WindowFactDiscoverer", "CardSight.Desktop.Tests")]
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!WindowFixture.DisplayPresent) Skip = WindowFixture.NoDisplayMessage;
    }
}

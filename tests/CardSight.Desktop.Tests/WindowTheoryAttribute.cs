using Xunit.Sdk;

namespace CardSight.Desktop.Tests;

/// <summary>A table of cases that needs a display; skipped without one.</summary>
[XunitTestCaseDiscoverer("CardSight.Desktop.Tests.WindowTheoryDiscoverer", "CardSight.Desktop.Tests")]
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!WindowFixture.DisplayPresent) Skip = WindowFixture.NoDisplayMessage;
    }
}

namespace CardSight.Analytics.Tests;

/// <summary>Waits for a condition that background work makes true; fails with the condition's description.</summary>
public static class Eventually
{
    public static async Task True(Func<bool> condition, string what, int timeoutMs = 15000)
    {
        var deadline = Environment.TickCount64 + timeoutMs;
        while (!condition())
        {
            if (Environment.TickCount64 > deadline)
                Assert.Fail("Timed out waiting until " + what);
            await Task.Delay(20);
        }
    }
}

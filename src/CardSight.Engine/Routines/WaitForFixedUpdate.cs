namespace CardSight.Engine;

/// <summary>Suspends a routine until after the next fixed step.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

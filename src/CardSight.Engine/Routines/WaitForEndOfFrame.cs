namespace CardSight.Engine;

/// <summary>Suspends a routine until this frame has been rendered.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

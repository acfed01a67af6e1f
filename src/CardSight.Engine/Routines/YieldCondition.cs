namespace CardSight.Engine;

/// <summary>A suspension that is checked once a frame until it no longer holds the routine.</summary>
public abstract class YieldCondition
{
    public abstract bool KeepWaiting { get; }
}

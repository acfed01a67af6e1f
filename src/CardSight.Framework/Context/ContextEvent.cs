namespace CardSight.Framework;

/// <summary>Keys the context itself raises.</summary>
public enum ContextEvent
{
    /// <summary>Raised once, at launch.</summary>
    Start,
}

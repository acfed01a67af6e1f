namespace CardSight.Engine;

/// <summary>How a transition's condition tests its parameter.</summary>
public enum ConditionMode
{
    /// <summary>The bool is true or the trigger is set.</summary>
    If,
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

namespace CardSight.Engine;

/// <summary>How a looping tween starts its next loop.</summary>
public enum LoopMode
{
    /// <summary>Every loop runs from the start value to the end value.</summary>
    Restart,

    /// <summary>Loops alternate: forwards, then backwards.</summary>
    Yoyo,
}

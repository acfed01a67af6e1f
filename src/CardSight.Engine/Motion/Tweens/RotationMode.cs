namespace CardSight.Engine;

/// <summary>How a rotation tween gets from its start to its target.</summary>
public enum RotationMode
{
    /// <summary>The short way round (at most 180 degrees).</summary>
    Shortest,

    /// <summary>
    /// Each Euler angle moves through the whole difference between its read-back value (0..360)
    /// and the target, so a target of 360 from 0 turns once round and 0 from 280 turns 280 back.
    /// </summary>
    WholeDifference,
}

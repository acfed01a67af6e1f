namespace CardSight.Engine;

/// <summary>What a shake moves.</summary>
internal enum ShakeKind
{
    Position,
    Rotation,
    Scale,
}

namespace CardSight.App;

/// <summary>The side a whole screen slides to or from.</summary>
public enum BaseAnimationsShowHideSetings
{
    None = 0,
    Left = 1,
    Right = 2,
}

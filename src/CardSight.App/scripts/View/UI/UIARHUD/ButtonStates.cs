namespace CardSight.App;

/// <summary>Where the photo/video button is: resting, pressed and not yet decided, or filming.</summary>
public enum ButtonStates
{
    Idle = 0,
    Photo = 1,
    Video = 2,
}

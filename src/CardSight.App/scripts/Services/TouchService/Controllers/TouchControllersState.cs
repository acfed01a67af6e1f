namespace CardSight.App;

/// <summary>Where a gesture controller is in its gesture: idle, first frame, running, last frame.</summary>
public enum TouchControllersState
{
    TCS_None = 0,
    TCS_Start = 1,
    TCS_Action = 2,
    TCS_End = 3,
}

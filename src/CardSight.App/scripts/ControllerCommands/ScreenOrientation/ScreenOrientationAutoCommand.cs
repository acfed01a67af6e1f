using CardSight.Engine;

namespace CardSight.App;

/// <summary>Allows rotation to portrait and both landscapes, then turns automatic rotation on.</summary>
public sealed class ScreenOrientationAutoCommand : BaseCommand
{
    public override void Execute()
    {
        Screen.AutorotateToPortrait = true;
        Screen.AutorotateToLandscapeLeft = true;
        Screen.AutorotateToLandscapeRight = true;
        Screen.Orientation = ScreenOrientation.AutoRotation;
    }
}

using CardSight.Engine;

namespace CardSight.App;

/// <summary>Landscape-left: the device's left side down.</summary>
public sealed class ScreenOrientationLandscapeCommand : ScreenOrientationWaitCommand
{
    protected override ScreenOrientation Wanted => ScreenOrientation.LandscapeLeft;
}

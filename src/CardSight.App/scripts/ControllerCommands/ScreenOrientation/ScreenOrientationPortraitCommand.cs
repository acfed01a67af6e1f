/*
 * Supplies portrait as the orientation the base class requests and awaits.
 */
using CardSight.Engine;

namespace CardSight.App;

public sealed class ScreenOrientationPortraitCommand : ScreenOrientationWaitCommand
{
    protected override ScreenOrientation Wanted => ScreenOrientation.Portrait;
}

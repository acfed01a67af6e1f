using System.Collections;
using CardSight.Engine;

namespace CardSight.App;

/// <summary>Requests landscape-left and lives until the screen reports it.</summary>
public sealed class ScreenOrientationLandscapeCommand : BaseCommand
{
    public override void Execute()
    {
        Retain();
        Executer.Execute(WaitForScreen());
    }

    private IEnumerator WaitForScreen()
    {
        Screen.Orientation = ScreenOrientation.LandscapeLeft;
        while (Screen.Orientation != ScreenOrientation.LandscapeLeft) yield return null;
        Release();
    }
}

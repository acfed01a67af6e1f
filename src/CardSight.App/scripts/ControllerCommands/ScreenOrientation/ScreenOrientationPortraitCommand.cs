using System.Collections;
using CardSight.Engine;

namespace CardSight.App;

/// <summary>Requests portrait and lives until the screen reports it.</summary>
public sealed class ScreenOrientationPortraitCommand : BaseCommand
{
    public override void Execute()
    {
        Retain();
        Executer.Execute(WaitForScreen());
    }

    private IEnumerator WaitForScreen()
    {
        Screen.Orientation = ScreenOrientation.Portrait;
        while (Screen.Orientation != ScreenOrientation.Portrait) yield return null;
        Release();
    }
}

using System.Collections;
using CardSight.Engine;

namespace CardSight.App;

/// <summary>Requests one orientation and stays retained, checking once a frame, until the screen reports it.</summary>
public abstract class ScreenOrientationWaitCommand : BaseCommand
{
    protected abstract ScreenOrientation Wanted { get; }

    public override void Execute()
    {
        Retain();
        Executer.Execute(WaitForScreen());
    }

    private IEnumerator WaitForScreen()
    {
        Screen.Orientation = Wanted;
        while (Screen.Orientation != Wanted) yield return null;
        Release();
    }
}

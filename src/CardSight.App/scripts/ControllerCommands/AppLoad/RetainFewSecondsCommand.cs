using System.Collections;

namespace CardSight.App;

/// <summary>Holds the start-up sequence for one frame.</summary>
public sealed class RetainFewSecondsCommand : BaseCommand
{
    public override void Execute()
    {
        Retain();
        Executer.Execute(WaitOneFrame());
    }

    private IEnumerator WaitOneFrame()
    {
        yield return null;
        Release();
    }
}

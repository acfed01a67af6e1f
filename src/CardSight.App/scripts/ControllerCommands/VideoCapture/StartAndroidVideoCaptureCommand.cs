/*
 * Prepares the recorder at once, then starts it from a coroutine about 0.1 seconds later, so
 * Execute returns before recording begins.
 */
using System.Collections;
using CardSight.Engine;

namespace CardSight.App;

public sealed class StartAndroidVideoCaptureCommand : BaseCommand
{
    public override void Execute()
    {
        var capture = VideoCaptureObject.Find<Capture>();
        if (capture == null) return;
        capture.PrepareRecorder();
        Executer.Execute(StartSoon(capture));
    }

    private static IEnumerator StartSoon(Capture capture)
    {
        yield return new WaitForSeconds(0.1f);
        // The object may have been destroyed during the wait, so it is checked again before use.
        if (EngineObject.IsAlive(capture)) capture.StartRecording();
    }
}

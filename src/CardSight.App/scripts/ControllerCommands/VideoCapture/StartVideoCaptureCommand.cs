/*
 * Finds the recording manager on the resident object and starts it; without
 * InitVideoCaptureCommand's object nothing happens.
 */
namespace CardSight.App;

public sealed class StartVideoCaptureCommand : BaseCommand
{
    public override void Execute() => VideoCaptureObject.Find<ScreenRecordingManager>()?.StartRecording();
}

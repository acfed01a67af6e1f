/*
 * Finds the recording manager on the resident object and cancels its recording; does nothing when
 * either is missing.
 */
namespace CardSight.App;

public sealed class CancelVideoCaptureCommand : BaseCommand
{
    public override void Execute() => VideoCaptureObject.Find<ScreenRecordingManager>()?.CancelRecording();
}

/*
 * Finds the recording manager on the resident object and stops its recording; does nothing when
 * either is missing.
 */
namespace CardSight.App;

public sealed class StopVideoCaptureCommand : BaseCommand
{
    public override void Execute() => VideoCaptureObject.Find<ScreenRecordingManager>()?.StopRecording();
}

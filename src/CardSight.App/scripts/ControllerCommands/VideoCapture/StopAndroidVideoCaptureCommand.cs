/*
 * Finds the Capture component on the resident object and stops it; does nothing when either is
 * missing.
 */
namespace CardSight.App;

public sealed class StopAndroidVideoCaptureCommand : BaseCommand
{
    public override void Execute() => VideoCaptureObject.Find<Capture>()?.StopRecording();
}

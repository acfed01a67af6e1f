/*
 * Loads the recorder template, instantiates it under the fixed name that the other capture
 * commands search for, and then clears the resource cache.
 */
using CardSight.Engine;

namespace CardSight.App;

/// <summary>Creates the recorders' object when it is not there yet.</summary>
public sealed class InitVideoCaptureCommand : BaseCommand
{
    public override void Execute()
    {
        // The name is the only guard against a second set of recorders, so a repeated call ends
        // here.
        if (SceneObject.Find(VideoCaptureObject.Name) != null)
        {
            Log.Error("Object VideoCapture is exist");
            return;
        }
        var template = Resources.Load<Template>(UIScreenResourcePath.VideoCapture);
        if (template == null)
        {
            Log.Error($"No template at {UIScreenResourcePath.VideoCapture}");
            return;
        }
        // VideoCaptureObject.Find searches by this name, so an instance named otherwise would
        // never be found.
        template.Instantiate().Name = VideoCaptureObject.Name;
        EngineHost.Current?.Resources.ClearCache();
    }
}

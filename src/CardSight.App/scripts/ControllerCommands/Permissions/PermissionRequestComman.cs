/*
 * Runs the camera request and then the microphone request in one coroutine, with the command
 * retained throughout. Each request gets its own Answer, whose callbacks set Given and so end the
 * wait. The command is released only when both are true; otherwise a new round asks for both
 * again.
 */
using System.Collections;
using CardSight.Engine;

namespace CardSight.App;

/// <summary>Asks for the camera and the microphone, and asks again until both are given.</summary>
public sealed class PermissionRequestComman : BaseCommand
{
    public override void Execute()
    {
        Retain();
        Executer.Execute(Ask());
    }

    private IEnumerator Ask()
    {
        foreach (var name in MediaPlatform.Current.CameraNames) Log.Info("Name: " + name);
        var camera = new Answer();
        PermissionManager.RequestPermission(camera.For(Permission.CAMERA));
        yield return new WaitUntil(() => camera.Given != null);
        Log.Info(camera.Given == true ? "webcam found" : "webcam not found");
        yield return null;
        foreach (var name in MediaPlatform.Current.MicrophoneNames) Log.Info("Name: " + name);
        var microphone = new Answer();
        PermissionManager.RequestPermission(microphone.For(Permission.RECORD_AUDIO));
        yield return new WaitUntil(() => microphone.Given != null);
        Log.Info(microphone.Given == true ? "Microphone found" : "Microphone not found");
        yield return null;
        // The new round starts without another Retain, so the single Retain in Execute stays
        // matched by one Release.
        if (camera.Given == true && microphone.Given == true) Release();
        else Executer.ExecuteOnUpdate(Ask());
    }

    /// <summary>
    /// Null means no reply yet; the last two callbacks both record a refusal.
    /// </summary>
    private sealed class Answer
    {
        public bool? Given { get; private set; }

        public PermissionData For(Permission p) => new(p, () => Given = true, () => Given = false, () => Given = false);
    }
}

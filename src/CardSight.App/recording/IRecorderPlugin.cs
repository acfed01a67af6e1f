namespace CardSight.App;

/// <summary>
/// The recorder plug-in's calls, as the permission service and the plug-in recorder make them: permission
/// state and requests, a video recorder that writes its file when stopped, and the gallery's refresh.
/// Permission states: 1 granted, -1 refused for good, anything else refused.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1716", Justification = "The plug-in's own call names.")]
public interface IRecorderPlugin
{
    int getPermissionState(string permission);

    void requestPermission(string permission, int requestCode);

    void initPermissionCallback(AndroidPermissionCallback callback);

    void setupVideo(int width, int height, int bitRate, int frameRate);

    void setFileCachePath(string folder);

    void setCallback(string receiver, string method);

    void setFileName(string name);

    void prepareRecorder();

    void startRecording();

    void stopRecording();

    void cleanUpRecorder();

    void refreshGallery(string path);

    void openGallery();
}

namespace CardSight.App;

/// <summary>The camera gate of the AR screen: opens the request or the refused-for-good screen when the camera is not allowed.</summary>
public sealed class ARScreenShowCommand : BaseCommand
{
    /// <summary>Kept for the attention notice; nothing in the running application changes it.</summary>
    public static bool _isAttentionPopUpShowed { get; set; }

    public override void Execute()
    {
        switch (PermissionManager.PermissionStatus(Permission.CAMERA))
        {
            case PermissionRequestStatus.Allow:
                break;
            case PermissionRequestStatus.Deny:
                Open(UIScreenResourcePath.UIRequestPermission, new RequestPermissionModel(Permission.CAMERA, LoadARCamera, DenyPermission, DenyPermission));
                break;
            case PermissionRequestStatus.DenyAndNeverAskAgain:
                Open(UIScreenResourcePath.UIPermissionDeny, new RequestPermissionModel(Permission.CAMERA, LoadARCamera, null, null));
                break;
        }
    }

    // Runs from a screen's callback after this pooled command has finished, so it goes through the static dispatch.
    private void DenyPermission() =>
        MainContextView.DispatchStrangeEvent(
            EventKey.Boxed(EventGlobal.E_InstantiateResourcePrefabCommand),
            new ResourcePrefabModel(UIScreenResourcePath.UIPermissionDeny, new RequestPermissionModel(Permission.CAMERA, LoadARCamera, DenyPermission, DenyPermission)));

    // The AR scene objects already exist from start-up; nothing is left to load.
    private void LoadARCamera()
    {
    }

    private void Open(string path, RequestPermissionModel model) =>
        dispatcher.Dispatch(EventKey.Boxed(EventGlobal.E_InstantiateResourcePrefabCommand), new ResourcePrefabModel(path, model));
}

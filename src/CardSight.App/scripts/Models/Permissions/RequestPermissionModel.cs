namespace CardSight.App;

/// <summary>What a permission screen is opened for, and what to do on each answer (each may be absent).</summary>
public sealed class RequestPermissionModel
{
    public RequestPermissionModel(Permission permission, Action? onSuccessPermission, Action? onDenyPermission, Action? onDenyNeverAskAgainPermission)
    {
        RequestedPermission = permission;
        OnSuccessPermission = onSuccessPermission;
        OnDenyPermission = onDenyPermission;
        OnDenyNeverAskAgainPermission = onDenyNeverAskAgainPermission;
    }

    public Permission RequestedPermission { get; set; }

    public Action? OnSuccessPermission { get; set; }

    public Action? OnDenyPermission { get; set; }

    public Action? OnDenyNeverAskAgainPermission { get; set; }

    /// <summary>The word the permission screens' text keys use for a permission ("UIPermission_Camera_Text", …).</summary>
    public static string TextKeyWord(Permission permission) => permission == Permission.RECORD_AUDIO ? "Microphone" : "Camera";
}

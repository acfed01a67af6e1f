namespace CardSight.App;

/// <summary>
/// Where permission answers come from on this platform. The desktop host installs its own (a consent the
/// user gives in the app); tests install a stand-in that answers what the case needs.
/// </summary>
public interface IPermissionService
{
    PermissionRequestStatus PermissionStatus(Permission permission);

    /// <summary>Sends the request and returns at once; the matching reaction of the request runs when the answer comes.</summary>
    void RequestPermission(PermissionData permissionData);
}

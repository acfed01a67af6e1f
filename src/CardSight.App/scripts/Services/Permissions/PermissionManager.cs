namespace CardSight.App;

/// <summary>
/// The permission service the rest of the application calls. Until a platform installs its own service,
/// every permission reads as given: a desktop grants the camera by running the program.
/// </summary>
public static class PermissionManager
{
    private static IPermissionService service = GrantingService.Instance;

    /// <summary>The platform's service; null puts back the one that grants everything.</summary>
    public static IPermissionService Service
    {
        get => service;
        set => service = value ?? GrantingService.Instance;
    }

    public static PermissionRequestStatus PermissionStatus(Permission permission) => service.PermissionStatus(permission);

    public static void RequestPermission(PermissionData permissionData)
    {
        ArgumentNullException.ThrowIfNull(permissionData);
        service.RequestPermission(permissionData);
    }

    /// <summary>Forgets an installed service (between runs in one process).</summary>
    public static void ResetStatics() => service = GrantingService.Instance;

    private sealed class GrantingService : IPermissionService
    {
        public static readonly GrantingService Instance = new();

        public PermissionRequestStatus PermissionStatus(Permission permission) => PermissionRequestStatus.Allow;

        public void RequestPermission(PermissionData permissionData) => permissionData.OnAllow?.Invoke();
    }
}

namespace CardSight.App;

/// <summary>One permission request and the reaction to each possible answer (each may be absent).</summary>
public sealed class PermissionData
{
    public PermissionData(Permission permission, Action? onAllow = null, Action? onDeny = null, Action? onDenyAndNeverAskAgain = null)
    {
        Permission = permission;
        OnAllow = onAllow;
        OnDeny = onDeny;
        OnDenyAndNeverAskAgain = onDenyAndNeverAskAgain;
    }

    public Permission Permission { get; }

    public Action? OnAllow { get; }

    public Action? OnDeny { get; }

    public Action? OnDenyAndNeverAskAgain { get; }
}

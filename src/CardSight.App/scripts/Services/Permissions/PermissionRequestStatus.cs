namespace CardSight.App;

/// <summary>The answer about a permission: given, refused (may ask again), or refused for good.</summary>
public enum PermissionRequestStatus
{
    Allow = 0,
    Deny = 1,
    DenyAndNeverAskAgain = 2,
}

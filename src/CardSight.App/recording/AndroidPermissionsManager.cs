using CardSight.Engine;

namespace CardSight.App;

/// <summary>
/// Reads and requests runtime permissions through the recorder plug-in, matching each answer to its request by
/// a request code that only grows. Answers reach the main thread before their reactions run.
/// </summary>
public static class AndroidPermissionsManager
{
    public const string CLASS_NAME = "AndroidRecorderUtils";
    public const string INTERFACE_NAME = "PermissionCallback";
    public const string PACKAGE_NAME = "com.tarvello.rkit.androidrecorder";

    private static bool _isPermissionCallbackInited;
    private static int _requestCode;
    private static readonly Dictionary<int, PermissionData> _permissions = [];
    private static AndroidPermissionCallback? proxy;

    /// <summary>The plug-in in use; the desktop's stand-in unless a test sets its own.</summary>
    public static IRecorderPlugin Plugin { get; set; } = RecorderPluginStandIn.Instance;

    /// <summary>The code the next request gets.</summary>
    public static int NextRequestCode => _requestCode;

    public static void InitPermissionCallbacks()
    {
        if (_isPermissionCallbackInited) return;
        proxy = new AndroidPermissionCallback();
        proxy.OnPermissionCallback += OnPermissionRequest;
        Plugin.initPermissionCallback(proxy);
        _isPermissionCallbackInited = true;
    }

    public static PermissionRequestStatus PermissionStatus(Permission permission) =>
        AndroidPermissionCallback.FromState(Plugin.getPermissionState(GetPermissionStr(permission)));

    public static void RequestPermission(PermissionData permissionData)
    {
        ArgumentNullException.ThrowIfNull(permissionData);
        InitPermissionCallbacks();
        var code = _requestCode;
        _permissions[code] = permissionData;
        try
        {
            Plugin.requestPermission(GetPermissionStr(permissionData.Permission), code);
        }
        catch
        {
            // A request that was never sent gets no answer; it is not kept waiting for one.
            _permissions.Remove(code);
            throw;
        }
        _requestCode++;
    }

    public static string GetPermissionStr(Permission permission) => "android.permission." + permission;

    /// <summary>Runs the reaction of the request with that code, once; an unknown code is ignored.</summary>
    public static void OnPermissionRequest(int requestCode, PermissionRequestStatus status)
    {
        if (!_permissions.Remove(requestCode, out var data))
        {
            Log.Warning($"Permission answer for an unknown request {requestCode} ignored");
            return;
        }
        var reaction = status switch
        {
            PermissionRequestStatus.Allow => data.OnAllow,
            PermissionRequestStatus.Deny => data.OnDeny,
            _ => data.OnDenyAndNeverAskAgain,
        };
        reaction?.Invoke();
    }

    public static void ResetStatics()
    {
        _isPermissionCallbackInited = false;
        _requestCode = 0;
        _permissions.Clear();
        proxy = null;
        Plugin = RecorderPluginStandIn.Instance;
    }
}

/// <summary>The result callback handed to the plug-in; it may be called on any thread.</summary>
public sealed class AndroidPermissionCallback
{
    public event Action<int, PermissionRequestStatus>? OnPermissionCallback;

    public static PermissionRequestStatus FromState(int state) => state switch
    {
        1 => PermissionRequestStatus.Allow,
        -1 => PermissionRequestStatus.DenyAndNeverAskAgain,
        _ => PermissionRequestStatus.Deny,
    };

    /// <summary>Called by the plug-in with its own coding of the answer; the reaction runs on the main thread.</summary>
    public void OnRequestPermissionsResult(int requestCode, int state)
    {
        var status = FromState(state);
        MainThreadInbox.Post(() => OnPermissionCallback?.Invoke(requestCode, status));
    }
}

/// <summary>The service the rest of the application calls, on the plug-in.</summary>
public sealed class AndroidPermissionService : IPermissionService
{
    public static readonly AndroidPermissionService Instance = new();

    public PermissionRequestStatus PermissionStatus(Permission permission) => AndroidPermissionsManager.PermissionStatus(permission);

    public void RequestPermission(PermissionData permissionData) => AndroidPermissionsManager.RequestPermission(permissionData);
}

/*
 * Links a template's resource path to its object in the scene. The constants are paths for
 * loading; GetFileName reduces a path to its last segment, and the IsContainsInScene overloads
 * search the scene for an object of that name. The lookups work only while instances keep the
 * template's name.
 */
using CardSight.Engine;

namespace CardSight.App;

/// <summary>The resource paths of the system's templates, and lookups by the scene-object name a path gives.</summary>
public static class UIScreenResourcePath
{
    public const string UICamera = "Prefabs/UICamera";
    public const string AudioListener = "Prefabs/AudioListener";
    public const string ScreenShotView = "Prefabs/ScreenShotView";
    /// <summary>
    /// Its last segment equals VideoCaptureObject.Name, so the scene lookups below also find the
    /// object that InitVideoCaptureCommand creates.
    /// </summary>
    public const string VideoCapture = "Prefabs/VideoCapture";
    public const string UIARHUD = "Prefabs/UI/UIARHUD";
    public const string UILoadingScreen = "Prefabs/UI/UILoadingScreen";
    public const string UISharePopUp = "Prefabs/UI/UISharePopUp";
    public const string UISettings = "Prefabs/UI/UISettings";
    public const string UIAndroidExitPopUp = "Prefabs/UI/UIAndroidExitPopUp";
    public const string UIRatePopUp = "Prefabs/UI/UIRatePopUp";
    public const string UIUpdate = "Prefabs/UI/UIUpdate";
    public const string UIIntro = "Prefabs/UI/UIIntro";
    public const string UIScanHelp = "Prefabs/UI/UIScanHelp";
    public const string UICollection = "Prefabs/UI/UICollection";
    public const string TapHint = "Prefabs/UI/TapHint";
    public const string UIHaveMarkers = "Prefabs/UI/UIHaveMarkers";
    public const string UIPrint = "Prefabs/UI/UIPrint";
    public const string UIAttentionPopUp = "Prefabs/UI/UIAttentionPopUp";
    public const string UISplashScreen = "Prefabs/UI/UISplashScreen";
    public const string UIStartScreen = "Prefabs/UI/UIStartScreen";
    public const string UIEmail = "Prefabs/UI/UIEmail";
    public const string UIEmailFail = "Prefabs/UI/UIEmailFail";
    public const string UIEmailSended = "Prefabs/UI/UIEmailSended";
    public const string UIRequestPermission = "Prefabs/UI/UIRequestPermission";
    public const string UIPermissionDeny = "Prefabs/UI/UIPermissionDeny";
    public const string ARCamera = "Prefabs/Vuforia/ARCamera";
    public const string ARTargets = "Prefabs/Vuforia/ARTargets";
    public const string ARSession = "Prefabs/EasyAR/ARSession";
    public const string EasyArTargets = "Prefabs/EasyAR/EasyArTargets";

    /// <summary>The scene-object name of a path: everything after the last "/", or the whole path.</summary>
    public static string GetFileName(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var slash = path.LastIndexOf('/');
        // For "Prefabs/UI/UIPrint" the last slash is at index 10, so the slice from 11 gives
        // "UIPrint". A path ending in a slash gives an empty name.
        return slash < 0 ? path : path[(slash + 1)..];
    }

    /// <summary>
    /// Folders are ignored, so two paths with the same last segment count as the same object; keep
    /// the last segments of the constants distinct. A null path throws in GetFileName.
    /// </summary>
    public static bool IsContainsInScene(string path) => SceneObject.Find(GetFileName(path)) != null;

    /// <summary>
    /// True at the first path found, leaving the rest unread; an empty sequence gives false, and a
    /// null entry throws once it is reached.
    /// </summary>
    public static bool IsContainsInScene(IEnumerable<string> paths)
    {
        ArgumentNullException.ThrowIfNull(paths);
        foreach (var p in paths)
            if (IsContainsInScene(p)) return true;
        return false;
    }
}

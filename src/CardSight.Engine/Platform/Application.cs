namespace CardSight.Engine;

/// <summary>The running host's application services.</summary>
public static class Application
{
    private static IPlatform P => EngineHost.Current?.Platform ?? throw new InvalidOperationException("no engine host is running");

    /// <summary>
    /// True while the host tears its scene down: views that start music or sounds as they close must not ask for
    /// them then, the listener may already be gone and nothing would be heard anyway.
    /// </summary>
    public static bool IsQuitting => EngineHost.Current?.IsQuitting ?? false;

    public static string PersistentDataPath => P.PersistentDataPath;
    public static string ProductName => P.ProductName;
    public static string Version => P.Version;
    public static string Identifier => P.Identifier;
    public static string DeviceModel => P.DeviceModel;
    public static string SystemLanguage => P.SystemLanguage;
    public static string AbsoluteUrl => P.AbsoluteUrl;

    public static string Clipboard
    {
        get => P.Clipboard;
        set => P.Clipboard = value;
    }

    public static int TargetFrameRate
    {
        // Without a host this reads -1, which is also the initial value in ScreenState.
        get => EngineHost.Current?.Screen.TargetFrameRate ?? -1;
        set
        {
            // Without a host the value is dropped, not kept for a later one.
            if (EngineHost.Current is { } h) h.Screen.TargetFrameRate = value;
        }
    }

    public static event Action<string>? DeepLinkActivated
    {
        // The handler is attached to the platform current at this moment, so it must be removed
        // while the same host is current.
        add => P.DeepLinkActivated += value;
        remove => P.DeepLinkActivated -= value;
    }

    public static event Action<bool>? FocusChanged
    {
        add => P.FocusChanged += value;
        remove => P.FocusChanged -= value;
    }

    public static event Action<bool>? PauseChanged
    {
        add => P.PauseChanged += value;
        remove => P.PauseChanged -= value;
    }

    public static void OpenUrl(string url) => P.OpenUrl(url);

    public static void Quit() => P.Quit();
}

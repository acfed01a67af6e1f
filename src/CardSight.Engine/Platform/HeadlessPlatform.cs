namespace CardSight.Engine;

/// <summary>The platform of tests and headless runs: everything in memory, URLs recorded not opened.</summary>
public class HeadlessPlatform : IPlatform
{
    private readonly List<string> openedUrls = [];

    public HeadlessPlatform(string persistentDataPath)
    {
        PersistentDataPath = persistentDataPath;
    }

    public string PersistentDataPath { get; }
    public string ProductName { get; set; } = "CardSight";
    public string Version { get; set; } = "1.0.0";
    public string Identifier { get; set; } = "app.cardsight.viewer";
    public string DeviceModel { get; set; } = "Desktop";
    public string SystemLanguage { get; set; } = "English";
    public string AbsoluteUrl { get; set; } = string.Empty;
    public string Clipboard { get; set; } = string.Empty;
    public bool QuitRequested { get; private set; }

    public IReadOnlyList<string> OpenedUrls => openedUrls;

    public event Action<string>? DeepLinkActivated;

    public event Action<bool>? FocusChanged;

    public event Action<bool>? PauseChanged;

    public virtual void OpenUrl(string url) => openedUrls.Add(url);

    public virtual void Quit() => QuitRequested = true;

    /// <summary>Delivers a deep link as the running platform would (on the main thread).</summary>
    public void RaiseDeepLink(string url)
    {
        AbsoluteUrl = url;
        DeepLinkActivated?.Invoke(url);
    }

    /// <summary>Reports a change of focus as the running platform would (on the main thread).</summary>
    public void RaiseFocus(bool focused) => FocusChanged?.Invoke(focused);

    /// <summary>Reports a pause or resume as the running platform would (on the main thread).</summary>
    public void RaisePause(bool paused) => PauseChanged?.Invoke(paused);
}

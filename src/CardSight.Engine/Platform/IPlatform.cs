namespace CardSight.Engine;

/// <summary>Application and device services that the host's platform provides.</summary>
public interface IPlatform
{
    string PersistentDataPath { get; }
    string ProductName { get; }
    string Version { get; }
    string Identifier { get; }
    string DeviceModel { get; }

    /// <summary>The system language as an English name ("English", "Russian"), as the device reports it.</summary>
    string SystemLanguage { get; }

    /// <summary>The deep link the application was launched with, or empty.</summary>
    string AbsoluteUrl { get; }

    string Clipboard { get; set; }

    /// <summary>Raised on the main thread when a deep link arrives while running.</summary>
    event Action<string>? DeepLinkActivated;

    /// <summary>Raised on the main thread when the application gains (true) or loses (false) the input focus.</summary>
    event Action<bool>? FocusChanged;

    /// <summary>Raised on the main thread when the application is paused (true: hidden, minimised) or resumed.</summary>
    event Action<bool>? PauseChanged;

    /// <summary>Opens an address in the user's handler; must never block the frame.</summary>
    void OpenUrl(string url);

    void Quit();

    bool QuitRequested { get; }
}

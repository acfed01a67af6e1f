using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using CardSight.Engine;

namespace CardSight;

/// <summary>
/// The platform services of a desktop: files in the XDG folders, the system language from the
/// locale, addresses opened by the desktop's handler without waiting, a clipboard.
/// </summary>
public sealed class DesktopPlatform : IPlatform
{
    // Web pages, mail, and the partner application's own link scheme; nothing that runs a local program.
    private static readonly string[] OpenableSchemes = ["http", "https", "mailto", "app"];

    public DesktopPlatform(string persistentDataPath, string launchUrl)
    {
        PersistentDataPath = persistentDataPath;
        AbsoluteUrl = launchUrl;
        var asm = Assembly.GetEntryAssembly() ?? typeof(DesktopPlatform).Assembly;
        Version = asm.GetName().Version?.ToString(3) ?? "1.0.0";
    }

    public string PersistentDataPath { get; }
    public string ProductName => "CardSight";
    public string Version { get; }
    public string Identifier => "app.cardsight.viewer";
    public string DeviceModel { get; } = ReadDeviceModel();
    public string SystemLanguage { get; } = ReadSystemLanguage();
    public string AbsoluteUrl { get; private set; }
    private string clipboard = string.Empty;

    public string Clipboard
    {
        get => ReadClipboard?.Invoke() ?? clipboard;
        set
        {
            clipboard = value ?? string.Empty;
            WriteClipboard?.Invoke(clipboard);
        }
    }
    public bool QuitRequested { get; private set; }

    /// <summary>Set by the window backend to reach the real clipboard.</summary>
    public Func<string>? ReadClipboard { get; set; }

    public Action<string>? WriteClipboard { get; set; }

    public event Action<string>? DeepLinkActivated;

    public event Action<bool>? FocusChanged;

    public event Action<bool>? PauseChanged;

    private bool? focused;
    private bool? paused;

    /// <summary>
    /// Called by the frame loop with the window's state each frame; raises the focus and pause
    /// notifications on a change (a minimised window counts as paused).
    /// </summary>
    public void UpdateWindowState(bool hasFocus, bool minimised)
    {
        if (focused != null && focused != hasFocus) FocusChanged?.Invoke(hasFocus);
        if (paused != null && paused != minimised) PauseChanged?.Invoke(minimised);
        focused = hasFocus;
        paused = minimised;
    }

    public void DeliverDeepLink(string url)
    {
        AbsoluteUrl = url;
        DeepLinkActivated?.Invoke(url);
    }

    public void OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || !OpenableSchemes.Contains(uri.Scheme, StringComparer.OrdinalIgnoreCase))
        {
            Log.Warning($"Not opening \"{url}\": only http, https, mailto and the partner application's addresses are opened");
            return;
        }
        foreach (var opener in new[] { "xdg-open", "gio" })
        {
            try
            {
                var psi = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
                if (opener == "gio") psi.ArgumentList.Add("open");
                psi.ArgumentList.Add(uri.AbsoluteUri);
                var p = Process.Start(psi);
                // Never waited for on the frame thread; the process is reaped in the background.
                if (p != null) _ = p.WaitForExitAsync().ContinueWith(_ => p.Dispose(), TaskScheduler.Default);
                return;
            }
            catch (System.ComponentModel.Win32Exception)
            {
            }
        }
        Log.Warning($"Could not open \"{uri.AbsoluteUri}\": neither xdg-open nor gio is installed");
    }

    public void Quit() => QuitRequested = true;

    private static string ReadSystemLanguage()
    {
        var lang = Environment.GetEnvironmentVariable("LC_ALL");
        if (string.IsNullOrEmpty(lang)) lang = Environment.GetEnvironmentVariable("LC_MESSAGES");
        if (string.IsNullOrEmpty(lang)) lang = Environment.GetEnvironmentVariable("LANG");
        var code = (lang ?? "en").Split('.', '@')[0].Replace('_', '-');
        if (code is "C" or "POSIX" or "") code = "en";
        try
        {
            var culture = CultureInfo.GetCultureInfo(code);
            while (!culture.Parent.Equals(CultureInfo.InvariantCulture)) culture = culture.Parent;
            return culture.EnglishName;
        }
        catch (CultureNotFoundException)
        {
            return "English";
        }
    }

    private static string ReadDeviceModel()
    {
        try
        {
            const string dmi = "/sys/devices/virtual/dmi/id/product_name";
            if (File.Exists(dmi))
            {
                var name = File.ReadAllText(dmi).Trim();
                if (name.Length > 0) return name;
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return Environment.MachineName;
    }
}

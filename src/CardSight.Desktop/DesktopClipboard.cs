using Rl = Raylib_cs;

namespace CardSight.Desktop;

/// <summary>The system clipboard through the window (only while a window is open).</summary>
public static class DesktopClipboard
{
    public static string Get() => Rl.Raylib.GetClipboardText_() ?? string.Empty;

    public static void Set(string text) => Rl.Raylib.SetClipboardText(text ?? string.Empty);
}

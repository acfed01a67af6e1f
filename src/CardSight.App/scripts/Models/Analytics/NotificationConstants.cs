namespace CardSight.App;

/// <summary>The notification channel of the application. Kept for messaging; unused.</summary>
public static class NotificationConstants
{
    public const string ChannelId = "FrostGlyphs";
    public const string ChannelName = "FrostGlyphs";
    public const string ChannelDescription = "FrostGlyphsAndroidNotification";
}

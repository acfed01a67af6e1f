namespace CardSight.App;

/// <summary>Forwards a screen-view record to analytics.</summary>
public sealed class LogScreenCommand : BaseCommand
{
    public override void Execute()
    {
        if (eventData.data is not ScreenInfo info) return;
        eventTracking.LogEventCurrentScreen(info.ScreenName, info.ScreenClass);
    }

    /// <summary>Payload of the screen-view event: the screen's name and class.</summary>
    public readonly struct ScreenInfo(string screenName, string screenClass)
    {
        public string ScreenName { get; } = screenName;

        public string ScreenClass { get; } = screenClass;
    }
}

using CardSight.Engine;
using CardSight.Framework;

namespace CardSight.App;

/// <summary>
/// On the first start of an installation, reports the contents that were unlocked before analytics
/// existed, one "UnlockContent_" event each; the stored flag keeps it from ever running again.
/// </summary>
public sealed class LogNotTrackedEventsCommand : BaseCommand
{
    public const string EventsLoggedPrefsKey = "firebase_first_events";
    public const string UnlockEventPrefix = "UnlockContent_";

    public readonly List<string> _markerNames =
    [
        "aid_band", "box_boy", "box_girl", "butterfly", "car", "duckling", "jellyfish", "keyboard", "koi_fish", "lotus",
        "machine_with_gums", "pinata", "polaroid", "portal", "robot", "rocket", "space_lamp", "underwater_ world", "water_gun",
        "watermelon_dog",
    ];

    public override void Execute()
    {
        if (Settings.GetInt(EventsLoggedPrefsKey, 0) != 0) return;
        Settings.SetInt(EventsLoggedPrefsKey, 1);
        Settings.Save();

        var events = dispatcher;
        foreach (var listed in _markerNames)
        {
            var eventName = listed.Replace(" ", string.Empty, StringComparison.Ordinal);
            Ask(events, listed, eventName);
            // A name once stored with a blank may also be stored without it; both are asked for.
            if (!string.Equals(eventName, listed, StringComparison.Ordinal)) Ask(events, eventName, eventName);
        }
    }

    private static void Ask(IEventDispatcher events, string contentId, string eventName) =>
        events.Dispatch(EventKey.Boxed(EventGlobal.E_CheckContentOpened), new CheckOpenContentModel(contentId, opened =>
        {
            if (opened) events.Dispatch(EventKey.Boxed(EventGlobal.E_FirebaseLogEvent), new LogEventCommand.EventInfo(UnlockEventPrefix + eventName));
        }));
}

using CardSight.Engine;

namespace CardSight.App;

/// <summary>Marks the push-messaging object; messaging itself has no behaviour in this application.</summary>
public sealed class FirebaseCloudMessaging : Behaviour
{
}

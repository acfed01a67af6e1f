using CardSight.Engine;

namespace CardSight.App;

/// <summary>Creates the push-messaging object once; bound to no event.</summary>
public sealed class InitCloudMessagingCommand : BaseCommand
{
    public const string PATH = "Prefabs/Firebase/FirebaseCloudMessaging";
    public const string NAME = "FirebaseCloudMessaging";

    public override void Execute()
    {
        if (SceneObject.Find(NAME) != null)
        {
            Log.Error("Object FirebaseCloudMessaging is exist");
            return;
        }
        var template = Resources.Load<Template>(PATH);
        if (template == null)
        {
            Log.Error($"Resources.Load(\"{PATH}\") gave nothing: no template at this path");
            return;
        }
        var instance = template.Instantiate();
        instance.Name = NAME;
        // Loaded assets stay in the engine's shared cache, which has nothing to unload here.
    }
}

using CardSight.Engine;

namespace CardSight.App;

/// <summary>Opens a template by resource path, once: a second request while it is open creates nothing.</summary>
public sealed class InstantiateResoursePrefabCommand : BaseCommand
{
    public override void Execute()
    {
        if (ResourcePrefabCommands.Instantiate(eventData.data, callActionWithoutView: false))
            Log.Info("InstantiateResoursePrefabCommand End");
    }
}

using CardSight.Engine;

namespace CardSight.App;

/// <summary>The unbound variant: calls the model's action for every instance it creates, with or without a view.</summary>
public sealed class InstantiateResourcePrefabCommand : BaseCommand
{
    public override void Execute()
    {
        if (ResourcePrefabCommands.Instantiate(eventData.data, callActionWithoutView: true))
            Log.Info("InstantiateResoursePrefabCommand End");
    }
}

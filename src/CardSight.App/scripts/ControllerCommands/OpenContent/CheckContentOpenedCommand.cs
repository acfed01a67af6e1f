using CardSight.Engine;

namespace CardSight.App;

/// <summary>Answers, within the dispatch, whether a content has ever been shown (its unlock record).</summary>
public sealed class CheckContentOpenedCommand : BaseCommand
{
    public const string OpenSuffix = "_open";

    public override void Execute()
    {
        if (eventData.data is not CheckOpenContentModel model)
        {
            Log.Error("Check model is null");
            return;
        }
        if (model.CheckOpenedAction == null || string.IsNullOrEmpty(model.ContentId)) return;
        model.CheckOpenedAction(CloudPrefs.GetInt(model.ContentId + OpenSuffix, 0) > 0);
    }
}

/*
 * Answers through the model's callback with the last, high and summed scores from CloudPrefs, and
 * changes none of them.
 */
namespace CardSight.App;

public sealed class GetLastScoreCommand : BaseCommand
{
    public override void Execute()
    {
        if (eventData.data is not GetScoreModel model) return;
        model.scoreResponceAction?.Invoke(new ScoreModel(
            CloudPrefs.GetInt(ScoreKeys.LastScore),
            CloudPrefs.GetInt(ScoreKeys.HightScore),
            CloudPrefs.GetInt(ScoreKeys.SummaryScore)));
    }
}

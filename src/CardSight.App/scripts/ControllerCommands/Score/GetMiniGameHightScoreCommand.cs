namespace CardSight.App;

/// <summary>Answers a mini game's best score, or no model when that game has none yet.</summary>
public sealed class GetMiniGameHightScoreCommand : BaseCommand
{
    public override void Execute()
    {
        if (eventData.data is not GetScoreModel model) return;
        var key = ScoreKeys.MiniGameHightScore(model.GameId);
        if (!CloudPrefs.HasKey(key))
        {
            model.scoreResponceAction?.Invoke(null);
            return;
        }
        var best = CloudPrefs.GetInt(key);
        model.scoreResponceAction?.Invoke(new ScoreModel(best, best, best, model.GameId));
    }
}
